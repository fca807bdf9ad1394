namespace Tumbleyard.Platform.Core;

/// <summary>A system that steps physics inside the fixed-step loop.</summary>
public interface IPhysicsStepper
{
    /// <summary>Push transform changes made by game code into the simulation.</summary>
    void SyncTransforms();
    /// <summary>One simulation step of <paramref name="dt"/> seconds.</summary>
    void Step(float dt);
    /// <summary>Contact, trigger and joint-break callbacks of the last step, on the main thread.</summary>
    void DispatchCallbacks();
    /// <summary>Forget every body (a full engine reset).</summary>
    void Reset();
}
