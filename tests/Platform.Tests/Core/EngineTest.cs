namespace Tumbleyard.Platform.Tests.Core;

using Tumbleyard.Platform.Core;

/// <summary>Resets the engine before each test and quiets the console; tests read <see cref="Log"/> instead.</summary>
public abstract class EngineTest : IDisposable
{
    protected const float Dt = 1f / 60f;

    protected EngineTest()
    {
        Engine.Reset();
        Log.Echo = false;
        Log.Clear();
        Probe.Calls.Clear();
    }

    public virtual void Dispose() => Engine.Reset();

    protected static void Frames(int n)
    {
        for (int i = 0; i < n; i++) Engine.Frame(Dt);
    }

    /// <summary>Probe calls made while <paramref name="act"/> runs, fixed steps left out unless asked for.</summary>
    protected static List<string> CallsDuring(Action act, bool withFixed = false)
    {
        int from = Probe.Calls.Count;
        act();
        var r = Probe.Calls.Skip(from).ToList();
        return withFixed ? r : r.Where(c => !c.EndsWith(".FixedUpdate")).ToList();
    }
}
