namespace Tumbleyard.Platform.Animation;

using Tumbleyard.Platform.Core;

/// <summary>
/// The named parameters of an object's animation state (floats and bools, by name or by their hash) and a small state
/// machine driven by the bools. The game animates nothing from clips: interface pieces read these parameters, or play
/// states whose motions move them.
/// <para>
/// A parameter exists once it is set; one never set reads 0 or false. For a state machine add the states
/// (<see cref="AddState"/>; the first is where it starts) and the transitions between them (<see cref="AddTransition"/>),
/// then <see cref="SetBool(string, bool)"/> from the game, any number of times a frame. Each frame the animator takes the
/// first transition out of its state whose bool has the wanted value and plays the states' motions, blending the state it
/// left out while the new one blends in. <see cref="PulseMotion.AddTo"/> builds the usual one: a widget that pulses while
/// a bool (such as "HighLightInfo") is set. <see cref="useUnscaledTime"/> keeps an interface animation going in a paused game.
/// </para>
/// </summary>
public sealed class Animator : Component
{
    readonly Dictionary<int, float> floats = new();
    readonly Dictionary<int, bool> bools = new();
    readonly List<AnimatorState> states = new();
    readonly List<AnimatorTransition> transitions = new();
    AnimatorState? current, previous;
    float timeInState, timeInPrevious, blend = 1f, blendDuration;
    bool bound;

    /// <summary>Play on real time, so that pause (time scale 0) does not stop it.</summary>
    public bool useUnscaledTime;
    /// <summary>How fast the motions play (1 is as authored).</summary>
    public float speed = 1f;

    /// <summary>A name's hash (FNV-1a of its UTF-16 code units): the same in every run, unlike the runtime's string hash.</summary>
    public static int StringToHash(string name)
    {
        uint h = 2166136261;
        foreach (char c in name) { h ^= c; h *= 16777619; }
        return unchecked((int)h);
    }

    public void SetFloat(int id, float value) => floats[id] = value;
    public void SetFloat(string name, float value) => SetFloat(StringToHash(name), value);
    public float GetFloat(int id) => floats.TryGetValue(id, out float v) ? v : 0f;
    public float GetFloat(string name) => GetFloat(StringToHash(name));
    public void SetBool(int id, bool value) => bools[id] = value;
    public void SetBool(string name, bool value) => SetBool(StringToHash(name), value);
    public bool GetBool(int id) => bools.TryGetValue(id, out bool v) && v;
    public bool GetBool(string name) => GetBool(StringToHash(name));

    public Animator AddState(AnimatorState state)
    {
        states.Add(state);
        current ??= state;
        return this;
    }

    public Animator AddTransition(AnimatorTransition t)
    {
        transitions.Add(t);
        return this;
    }

    /// <summary>The state playing now (the one blending in during a transition), or "" with no states.</summary>
    public string currentStateName => current?.name ?? "";
    /// <summary>Seconds since the current state was entered.</summary>
    public float currentStateTime => timeInState;
    /// <summary>True while a transition's blend runs.</summary>
    public bool isInTransition => previous is not null;

    public override void Start() => Bind();

    void Bind()
    {
        if (bound) return;
        bound = true;
        foreach (var s in states) s.motion?.Bind(this);
    }

    public override void Update()
    {
        if (current is null) return;
        Bind();
        float dt = (useUnscaledTime ? Time.unscaledDeltaTime : Time.deltaTime) * speed;
        timeInState += dt;
        timeInPrevious += dt;
        if (previous is not null)
            blend = blendDuration > 0f ? Math.Min(1f, blend + dt / blendDuration) : 1f;
        // one transition a frame, so a pair of opposite ones cannot loop within it
        for (int i = 0; i < transitions.Count; i++)
        {
            var t = transitions[i];
            if (t.from != current.name || GetBool(t.parameterId) != t.value) continue;
            var next = Find(t.to);
            if (next is null || ReferenceEquals(next, current)) continue;
            // a state still blending out when another transition comes is put back at rest
            previous?.motion?.Apply(this, timeInPrevious, 0f);
            previous = current;
            timeInPrevious = timeInState;
            current = next;
            timeInState = 0f;
            blendDuration = t.duration;
            blend = t.duration > 0f ? 0f : 1f;
            break;
        }
        if (previous is not null && blend >= 1f) { previous.motion?.Apply(this, timeInPrevious, 0f); previous = null; }
        previous?.motion?.Apply(this, timeInPrevious, 1f - blend);
        current.motion?.Apply(this, timeInState, blend);
    }

    AnimatorState? Find(string name)
    {
        foreach (var s in states) if (s.name == name) return s;
        return null;
    }
}
