using Platform;

namespace Platform.Tests.Core;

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

/// <summary>Writes every life-cycle call to <see cref="Calls"/> as "label.Method", and runs optional hooks.</summary>
public sealed class Probe : Component
{
    public static readonly List<string> Calls = new();
    public string label = "";
    public Action<Probe>? onAwake, onEnable, onStart, onFixed, onUpdate, onLate, onDisable, onDestroy;

    public override void Awake() { Calls.Add(label + ".Awake"); onAwake?.Invoke(this); }
    public override void OnEnable() { Calls.Add(label + ".OnEnable"); onEnable?.Invoke(this); }
    public override void Start() { Calls.Add(label + ".Start"); onStart?.Invoke(this); }
    public override void FixedUpdate() { Calls.Add(label + ".FixedUpdate"); onFixed?.Invoke(this); }
    public override void Update() { Calls.Add(label + ".Update"); onUpdate?.Invoke(this); }
    public override void LateUpdate() { Calls.Add(label + ".LateUpdate"); onLate?.Invoke(this); }
    public override void OnDisable() { Calls.Add(label + ".OnDisable"); onDisable?.Invoke(this); }
    public override void OnDestroy() { Calls.Add(label + ".OnDestroy"); onDestroy?.Invoke(this); }

    /// <summary>A new object named and labelled <paramref name="label"/> carrying a probe.</summary>
    public static Probe On(string label, Transform? parent = null, bool active = true, Action<Probe>? setup = null)
    {
        var so = new SceneObject(label, parent, active);
        var p = new Probe { label = label };
        setup?.Invoke(p);
        return so.AddComponent(p);
    }
}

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
