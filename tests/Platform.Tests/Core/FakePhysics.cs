namespace Tumbleyard.Platform.Tests.Core;

using Tumbleyard.Platform.Core;

/// <summary>Stands in for the physics world: writes its steps to the probe log.</summary>
public sealed class FakePhysics : IPhysicsStepper
{
    public int steps;
    public readonly List<float> stepLengths = new();
    public void SyncTransforms() { }
    public void Step(float dt) { steps++; stepLengths.Add(dt); Probe.Calls.Add("Physics.Step"); }
    public void DispatchCallbacks() => Probe.Calls.Add("Physics.Callbacks");
    public void Reset() { }
}
