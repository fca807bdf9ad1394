namespace Tumbleyard.Platform.Core;

using System.Collections;
using Tumbleyard.Platform.Physics;

/// <summary>
/// A piece of behaviour on a scene object. The engine calls, in this order:
/// Awake (once, when the object is first active), OnEnable, Start (before the first step or frame),
/// FixedUpdate, Update, LateUpdate, OnDisable, OnDestroy.
/// </summary>
public abstract class Component : EngineObject
{
    SceneObject? owner;
    bool enabledSelf = true;

    internal bool awakened, started, enabledCalled, startQueued;
    internal int fixedIndex = -1, updateIndex = -1, lateIndex = -1;
    internal readonly CallbackMask mask;

    protected Component()
    {
        mask = CallbackMasks.For(GetType());
    }

    public SceneObject sceneObject => owner ?? throw new InvalidOperationException($"{GetType().Name} is not on a scene object");
    internal SceneObject? ownerOrNull => owner;
    internal void Attach(SceneObject so) => owner = so;

    public Transform transform => sceneObject.transform;
    public override string name { get => owner?.name ?? ""; set { if (owner is not null) owner.name = value; } }
    public string tag { get => sceneObject.tag; set => sceneObject.tag = value; }
    public bool CompareTag(string t) => sceneObject.CompareTag(t);

    /// <summary>Whether the component wants its callbacks; turning it off calls OnDisable.</summary>
    public bool enabled
    {
        get => enabledSelf;
        set
        {
            if (enabledSelf == value) return;
            enabledSelf = value;
            if (IsDestroyed || owner is null) return;
            Engine.ComponentEnabledChanged(this);
        }
    }

    public bool isActiveAndEnabled => enabledCalled && !IsDestroyed;

    // ---- life cycle ----
    public virtual void Awake() { }
    public virtual void OnEnable() { }
    public virtual void Start() { }
    public virtual void FixedUpdate() { }
    public virtual void Update() { }
    public virtual void LateUpdate() { }
    public virtual void OnDisable() { }
    public virtual void OnDestroy() { }

    /// <summary>
    /// Called at the load on a copy built switched off (a pooled or kept copy, <see cref="Template.InstantiateInactive"/>),
    /// before anything in it wakes: makes now the stores the component will need when it first wakes in play, so that
    /// its first showing allocates nothing. It must change nothing the game sees: no random draw, no registration, no
    /// call into another object.
    /// </summary>
    protected internal virtual void PrepareAhead() { }

    // ---- physics callbacks (dispatched after the physics step) ----
    public virtual void OnCollisionEnter(Collision collision) { }
    public virtual void OnCollisionExit(Collision collision) { }
    public virtual void OnTriggerEnter(Collider other) { }
    public virtual void OnTriggerExit(Collider other) { }
    public virtual void OnJointBreak(float breakForce) { }

    // ---- look-ups ----
    public T? GetComponent<T>() where T : class => sceneObject.GetComponent<T>();
    public bool TryGetComponent<T>(out T? c) where T : class => sceneObject.TryGetComponent(out c);
    public T[] GetComponents<T>() where T : class => sceneObject.GetComponents<T>();
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class => sceneObject.GetComponentInChildren<T>(includeInactive);
    public T[] GetComponentsInChildren<T>(bool includeInactive = false) where T : class => sceneObject.GetComponentsInChildren<T>(includeInactive);
    public T? GetComponentInParent<T>(bool includeInactive = false) where T : class => sceneObject.GetComponentInParent<T>(includeInactive);
    public T[] GetComponentsInParent<T>(bool includeInactive = false) where T : class => sceneObject.GetComponentsInParent<T>(includeInactive);

    // ---- routines ----
    /// <summary>Starts a time-sliced routine owned by this component.</summary>
    public Coroutine StartCoroutine(IEnumerator routine) => Engine.Routines.Start(this, routine);
    /// <summary>
    /// Starts <paramref name="routine"/> like <see cref="StartCoroutine"/>, reusing <paramref name="spent"/> (a routine of
    /// this component that has ended, and that nothing waits on) instead of making a new record.
    /// </summary>
    public Coroutine RestartCoroutine(Coroutine? spent, IEnumerator routine) => Engine.Routines.Restart(spent, this, routine);
    public void StopCoroutine(Coroutine? c) { if (c is not null) Engine.Routines.Stop(c); }
    public void StopAllCoroutines() => Engine.Routines.StopAll(this);

    // ---- delayed and repeating calls ----
    /// <summary>Calls <paramref name="action"/> after <paramref name="delay"/> scaled seconds.</summary>
    public void Invoke(Action action, float delay) => Engine.Invokes.Add(this, action, null, delay, -1f);
    /// <summary>Calls <paramref name="action"/> after <paramref name="delay"/>, then every <paramref name="rate"/> scaled seconds.</summary>
    public void InvokeRepeating(Action action, float delay, float rate) => Engine.Invokes.Add(this, action, null, delay, rate);
    /// <summary>Calls a parameterless method of this component by name after a delay.</summary>
    public void Invoke(string methodName, float delay) => AddNamedInvoke(methodName, delay, -1f);
    public void InvokeRepeating(string methodName, float delay, float rate) => AddNamedInvoke(methodName, delay, rate);
    public void CancelInvoke() => Engine.Invokes.Cancel(this, null);
    public void CancelInvoke(string methodName) => Engine.Invokes.Cancel(this, methodName);
    public bool IsInvoking() => Engine.Invokes.IsInvoking(this, null);
    public bool IsInvoking(string methodName) => Engine.Invokes.IsInvoking(this, methodName);

    // the methods called by name so far, bound once each: a delayed call asked for again makes nothing new
    List<(string name, Action call)>? namedCalls;

    Action? BoundCall(string methodName)
    {
        if (namedCalls is not null)
            foreach (var (n, call) in namedCalls)
                if (string.Equals(n, methodName, StringComparison.Ordinal)) return call;
        var bound = NamedCalls.Bind(this, methodName);
        if (bound is not null) (namedCalls ??= new()).Add((methodName, bound));
        return bound;
    }

    void AddNamedInvoke(string methodName, float delay, float rate)
    {
        var action = BoundCall(methodName);
        if (action is null)
        {
            Log.Error($"Delayed call refused: {GetType().Name} on '{name}' has no parameterless method '{methodName}'");
            return;
        }
        Engine.Invokes.Add(this, action, methodName, delay, rate);
    }
}
