/*
 * Records engine callbacks in the order they arrive, so that tests can compare them with an
 * expected list, and lets a test act from inside a callback through a hook.
 */
namespace Tumbleyard.Platform.Tests.Core;

using Tumbleyard.Platform.Core;

/// <summary>Writes every life-cycle call to <see cref="Calls"/> as "label.Method", and runs optional hooks.</summary>
public sealed class Probe : Component
{
    /// <summary>
    /// Shared by all probes, so entries from different objects interleave in true call order.
    /// Nothing in this class clears it.
    /// </summary>
    public static readonly List<string> Calls = new();
    public string label = "";
    public Action<Probe>? onAwake, onEnable, onStart, onFixed, onUpdate, onLate, onDisable, onDestroy;

    /// <summary>
    /// The entry is written before the hook runs, here and in the methods below, so calls that a
    /// hook sets off appear after the call that caused them.
    /// </summary>
    public override void Awake() { Calls.Add(label + ".Awake"); onAwake?.Invoke(this); }
    public override void OnEnable() { Calls.Add(label + ".OnEnable"); onEnable?.Invoke(this); }
    public override void Start() { Calls.Add(label + ".Start"); onStart?.Invoke(this); }
    public override void FixedUpdate() { Calls.Add(label + ".FixedUpdate"); onFixed?.Invoke(this); }
    public override void Update() { Calls.Add(label + ".Update"); onUpdate?.Invoke(this); }
    public override void LateUpdate() { Calls.Add(label + ".LateUpdate"); onLate?.Invoke(this); }
    public override void OnDisable() { Calls.Add(label + ".OnDisable"); onDisable?.Invoke(this); }
    public override void OnDestroy() { Calls.Add(label + ".OnDestroy"); onDestroy?.Invoke(this); }
    protected internal override void PrepareAhead() => Calls.Add(label + ".PrepareAhead");

    /// <summary>A new object named and labelled <paramref name="label"/> carrying a probe.</summary>
    public static Probe On(string label, Transform? parent = null, bool active = true, Action<Probe>? setup = null)
    {
        var so = new SceneObject(label, parent, active);
        var p = new Probe { label = label };
        // Must come before AddComponent, which runs Awake and OnEnable at once on an active
        // object; hooks set later would miss both.
        setup?.Invoke(p);
        return so.AddComponent(p);
    }
}
