namespace Platform;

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

/// <summary>Hooks the window build adds around the frame: input sampling, drawing and presenting.</summary>
public interface IFrameHost
{
    void SampleInput();
    void Draw();
    void EndOfFrame();
}

/// <summary>
/// The frame loop and the registries of live objects and components.
/// All of it runs on the main thread.
/// </summary>
public static class Engine
{
    static readonly List<SceneObject> objects = new();
    static readonly BehaviourList fixedList = new(CallbackMask.FixedUpdate);
    static readonly BehaviourList updateList = new(CallbackMask.Update);
    static readonly BehaviourList lateList = new(CallbackMask.LateUpdate);
    static readonly List<Component> pendingStarts = new();
    static readonly List<Component> startBatch = new();
    static readonly List<EngineObject> pendingDestroy = new();
    static readonly List<(EngineObject obj, double at)> timedDestroy = new();
    static readonly List<SceneObject> batchObjects = new();
    static readonly List<Component> batchComponents = new();
    static int batchDepth;
    static double accumulator;
    /// <summary>While above zero (a scene being built, components waking), destruction waits as it does inside a frame.</summary>
    internal static int deferDestroyDepth;

    internal static readonly RoutineScheduler Routines = new();
    internal static readonly InvokeScheduler Invokes = new();

    public static IPhysicsStepper? Physics { get; set; }
    public static IFrameHost? Host { get; set; }

    /// <summary>Called after the host samples input, before the fixed steps (the input layer and other systems).</summary>
    public static event Action? BeforeFrame;

    public static bool InFrame { get; private set; }
    public static int ObjectCount => objects.Count;
    public static int RoutineCount => Routines.Count;

    /// <summary>Duration of the last fixed steps' physics in milliseconds (for reports).</summary>
    public static double LastPhysicsStepMs { get; private set; }
    public static int LastFrameFixedSteps { get; private set; }
    /// <summary>Raised after each fixed step with its whole duration and the physics part of it, in milliseconds.</summary>
    public static event Action<double, double>? FixedStepTimed;

    // ---------- the frame ----------

    /// <summary>Runs one frame that took <paramref name="realDelta"/> seconds of real time.</summary>
    public static void Frame(float realDelta)
    {
        if (realDelta < 0f || float.IsNaN(realDelta)) realDelta = 0f;
        InFrame = true;
        try
        {
            // 1. clocks
            Time.frameCount++;
            Time.frameUnscaledDelta = realDelta;
            Time.unscaledTimeValue += realDelta;
            float capped = Math.Min(realDelta, Time.maximumDeltaTime);
            float delta = capped * Time.timeScale;
            Time.frameDelta = delta;

            // 2. input
            Host?.SampleInput();
            BeforeFrame?.Invoke();

            // 3. fixed steps (each runs the starts that are due first)
            LastFrameFixedSteps = 0;
            if (Time.timeScale > 0f)
            {
                accumulator += delta;
                float fdt = Time.fixedDeltaTime;
                // Guard against a spiral: never more steps than the capped frame allows.
                while (accumulator >= fdt - 1e-7)
                {
                    accumulator -= fdt;
                    FixedStep(fdt);
                    fdt = Time.fixedDeltaTime;
                    if (Time.timeScale <= 0f) break;
                }
            }
            Time.frameTime += delta;

            // 4. starts, updates, routines, delayed calls
            RunPendingStarts();
            Run(updateList, static c => c.Update());
            Routines.Resume(WaitKind.NextFrame);
            Invokes.Run();
            RunTimedDestroys();

            // 5. late updates, drawing, end of frame, destruction, scene load
            Run(lateList, static c => c.LateUpdate());
            Host?.Draw();
            Routines.Resume(WaitKind.EndOfFrame);
            Host?.EndOfFrame();
            FlushDestroyed();
            SceneManager.TickAsync();
            SceneManager.RunPendingLoad();
            FlushDestroyed();
        }
        finally { InFrame = false; }
    }

    static void FixedStep(float fdt)
    {
        Time.inFixedStep = true;
        long start = System.Diagnostics.Stopwatch.GetTimestamp();
        try
        {
            // A component enabled during an earlier step of this frame starts and takes part in this one.
            RunPendingStarts();
            Run(fixedList, static c => c.FixedUpdate());
            var ph = Physics;
            double physicsMs = 0;
            if (ph is not null)
            {
                long t0 = System.Diagnostics.Stopwatch.GetTimestamp();
                ph.SyncTransforms();
                ph.Step(fdt);
                physicsMs = System.Diagnostics.Stopwatch.GetElapsedTime(t0).TotalMilliseconds;
                LastPhysicsStepMs = physicsMs;
            }
            Time.fixedTimeValue += fdt;
            Time.fixedUnscaledTimeValue += fdt / Math.Max(Time.timeScale, 1e-6f);
            Time.fixedStepCount++;
            LastFrameFixedSteps++;
            ph?.DispatchCallbacks();
            Routines.Resume(WaitKind.FixedStep);
            FixedStepTimed?.Invoke(System.Diagnostics.Stopwatch.GetElapsedTime(start).TotalMilliseconds, physicsMs);
        }
        finally { Time.inFixedStep = false; }
    }

    static void Run(BehaviourList list, Action<Component> call)
    {
        list.iterating++;
        try
        {
            int n = list.items.Count;
            for (int i = 0; i < n; i++)
            {
                var c = list.items[i];
                if (c is null || !c.started || !c.enabledCalled) continue;
                try { call(c); }
                catch (Exception e) { Log.Error($"{c.GetType().Name} on '{c.name}' threw: {e}"); }
            }
        }
        finally
        {
            list.iterating--;
            list.CompactIfIdle();
        }
    }

    static void RunPendingStarts()
    {
        while (pendingStarts.Count > 0)
        {
            startBatch.Clear();
            startBatch.AddRange(pendingStarts);
            pendingStarts.Clear();
            foreach (var c in startBatch)
            {
                c.startQueued = false;
                if (c.started || c.IsDestroyed || !c.enabledCalled) continue;
                c.started = true;
                try { c.Start(); }
                catch (Exception e) { Log.Error($"{c.GetType().Name}.Start on '{c.name}' threw: {e}"); }
            }
        }
        startBatch.Clear();
    }

    // ---------- registration and activation ----------

    internal static void Register(SceneObject so)
    {
        objects.Add(so);
        if (batchDepth > 0) batchObjects.Add(so);
    }

    internal static void ComponentAdded(Component c)
    {
        if (batchDepth > 0) { batchComponents.Add(c); return; }
        if (!c.sceneObject.activeInHierarchy) return;
        BeginDefer();
        try { AwakeAndEnable(c); }
        finally { EndDefer(); }
    }

    // Outside a frame, an object destroyed from a life-cycle call (a copy of a kept manager destroying itself
    // in Awake) goes once the calls under way are done, not under their feet.
    static void BeginDefer() => deferDestroyDepth++;

    static void EndDefer()
    {
        if (--deferDestroyDepth == 0 && !InFrame) FlushDestroyed();
    }

    internal static void BeginBatch() => batchDepth++;

    internal static void EndBatch()
    {
        if (--batchDepth > 0) return;
        // Settle activation flags first, then wake components in the order they were added.
        foreach (var so in batchObjects)
            if (!so.IsDestroyed) so.SetActiveInHierarchyFlag(so.ComputeActiveInHierarchy());
        var comps = batchComponents.ToArray();
        batchObjects.Clear();
        batchComponents.Clear();
        BeginDefer();
        try
        {
            foreach (var c in comps)
                if (!c.IsDestroyed && c.sceneObject.activeInHierarchy) AwakeAndEnable(c);
        }
        finally { EndDefer(); }
    }

    static void AwakeAndEnable(Component c)
    {
        if (!c.awakened)
        {
            c.awakened = true;
            try { c.Awake(); }
            catch (Exception e) { Log.Error($"{c.GetType().Name}.Awake on '{c.name}' threw: {e}"); }
            if (c.IsDestroyed || !c.sceneObject.activeInHierarchy) return;
        }
        if (c.enabled && !c.enabledCalled) CallEnable(c);
    }

    static void CallEnable(Component c)
    {
        c.enabledCalled = true;
        fixedList.Add(c); updateList.Add(c); lateList.Add(c);
        if (!c.started && !c.startQueued) { c.startQueued = true; pendingStarts.Add(c); }
        try { c.OnEnable(); }
        catch (Exception e) { Log.Error($"{c.GetType().Name}.OnEnable on '{c.name}' threw: {e}"); }
    }

    static void CallDisable(Component c)
    {
        c.enabledCalled = false;
        fixedList.Remove(c); updateList.Remove(c); lateList.Remove(c);
        try { c.OnDisable(); }
        catch (Exception e) { Log.Error($"{c.GetType().Name}.OnDisable on '{c.name}' threw: {e}"); }
    }

    internal static void ComponentEnabledChanged(Component c)
    {
        if (batchDepth > 0 && !c.awakened) return;
        BeginDefer();
        try { EnabledChanged(c); }
        finally { EndDefer(); }
    }

    static void EnabledChanged(Component c)
    {
        if (c.enabled)
        {
            if (c.sceneObject.activeInHierarchy)
            {
                if (!c.awakened) AwakeAndEnable(c);
                else if (!c.enabledCalled) CallEnable(c);
            }
        }
        else if (c.enabledCalled) CallDisable(c);
    }

    /// <summary>Re-derives active-in-hierarchy under <paramref name="so"/> and runs the calls that follow.</summary>
    internal static void RefreshActivation(SceneObject so)
    {
        BeginDefer();
        try { Refresh(so); }
        finally { EndDefer(); }
    }

    static void Refresh(SceneObject so)
    {
        bool now = so.ComputeActiveInHierarchy();
        bool before = so.activeInHierarchy;
        if (batchDepth > 0 && batchObjects.Contains(so)) { so.SetActiveInHierarchyFlag(now); PropagateFlag(so); return; }
        if (now == before) return;
        so.SetActiveInHierarchyFlag(now);
        if (now)
        {
            // Parent first, then children; each component awakes then enables.
            var comps = so.components.ToArray();
            foreach (var c in comps)
            {
                if (c is Transform || c.IsDestroyed) continue;
                if (!so.activeInHierarchy) return; // switched off again by one of its own components
                AwakeAndEnable(c);
            }
            foreach (var child in so.transform.Children.ToArray())
                Refresh(child.sceneObject);
        }
        else
        {
            foreach (var c in so.components.ToArray())
                if (c.enabledCalled) CallDisable(c);
            Routines.StopAllOn(so);
            foreach (var child in so.transform.Children.ToArray())
                Refresh(child.sceneObject);
        }
    }

    static void PropagateFlag(SceneObject so)
    {
        foreach (var child in so.transform.Children)
        {
            child.sceneObject.SetActiveInHierarchyFlag(child.sceneObject.ComputeActiveInHierarchy());
            PropagateFlag(child.sceneObject);
        }
    }

    // ---------- destruction ----------

    internal static void Destroy(EngineObject o, float delay)
    {
        if (delay > 0f) { timedDestroy.Add((o, Time.frameTime + delay)); return; }
        if (o is DataAsset a) { a.Unload(); return; }
        if (!InFrame && deferDestroyDepth == 0) { DestroyNow(o); return; }
        if (!pendingDestroy.Contains(o)) pendingDestroy.Add(o);
    }

    static void RunTimedDestroys()
    {
        for (int i = timedDestroy.Count - 1; i >= 0; i--)
        {
            if (Time.frameTime >= timedDestroy[i].at - 1e-9)
            {
                var o = timedDestroy[i].obj;
                timedDestroy.RemoveAt(i);
                if (EngineObject.Alive(o) && !pendingDestroy.Contains(o)) pendingDestroy.Add(o);
            }
        }
    }

    internal static void FlushDestroyed()
    {
        while (pendingDestroy.Count > 0)
        {
            var list = pendingDestroy.ToArray();
            pendingDestroy.Clear();
            foreach (var o in list) DestroyNow(o);
        }
    }

    internal static void DestroyNow(EngineObject o)
    {
        if (o.IsDestroyed) return;
        switch (o)
        {
            case SceneObject so: DestroyObject(so, true); break;
            case Transform t: DestroyObject(t.sceneObject, true); break;
            case Component c: DestroyComponent(c); break;
            case DataAsset a: a.Unload(); break;
        }
    }

    static void DestroyObject(SceneObject so, bool detach)
    {
        if (so.IsDestroyed) return;
        // Disable the whole subtree first, then destroy children, then self.
        if (so.activeInHierarchy)
        {
            foreach (var c in so.components.ToArray())
                if (c.enabledCalled) CallDisable(c);
        }
        foreach (var child in so.transform.Children.ToArray())
            DestroyObject(child.sceneObject, false);
        foreach (var c in so.components.ToArray())
        {
            if (c is Transform) continue;
            DestroyComponent(c);
        }
        Routines.StopAllOn(so);
        Invokes.CancelAllOn(so);
        if (detach)
        {
            if (so.transform.parent is null) so.scene.RemoveRoot(so);
            else so.transform.parent.RemoveChildInternal(so.transform);
        }
        so.transform.IsDestroyed = true;
        so.IsDestroyed = true;
        so.SetActiveInHierarchyFlag(false);
        objects.Remove(so);
    }

    static void DestroyComponent(Component c)
    {
        if (c.IsDestroyed) return;
        if (c is Transform) { DestroyObject(c.sceneObject, true); return; }
        if (c.enabledCalled) CallDisable(c);
        if (c.awakened)
        {
            try { c.OnDestroy(); }
            catch (Exception e) { Log.Error($"{c.GetType().Name}.OnDestroy on '{c.name}' threw: {e}"); }
        }
        Routines.StopAll(c);
        Invokes.Cancel(c, null);
        c.IsDestroyed = true;
        c.sceneObject.RemoveComponentInternal(c);
    }

    // ---------- look-ups ----------

    internal static SceneObject? FindByName(string name)
    {
        foreach (var o in objects)
            if (o.activeInHierarchy && o.name == name) return o;
        return null;
    }

    internal static SceneObject? FindByTag(string tag)
    {
        foreach (var o in objects)
            if (o.activeInHierarchy && o.CompareTag(tag)) return o;
        return null;
    }

    internal static SceneObject[] FindAllByTag(string tag)
    {
        var r = new List<SceneObject>();
        foreach (var o in objects)
            if (o.activeInHierarchy && o.CompareTag(tag)) r.Add(o);
        return r.ToArray();
    }

    internal static T? FindFirstOfType<T>(bool includeInactive) where T : Component
    {
        foreach (var o in objects)
        {
            if (!includeInactive && !o.activeInHierarchy) continue;
            foreach (var c in o.components)
                if (c is T t && !c.IsDestroyed && (includeInactive || c.enabled)) return t;
        }
        return null;
    }

    internal static List<T> FindAllOfType<T>(bool includeInactive) where T : Component
    {
        var r = new List<T>();
        foreach (var o in objects)
        {
            if (!includeInactive && !o.activeInHierarchy) continue;
            foreach (var c in o.components)
                if (c is T t && !c.IsDestroyed && (includeInactive || c.enabled)) r.Add(t);
        }
        return r;
    }

    public static IReadOnlyList<SceneObject> AllObjects => objects;

    // ---------- reset ----------

    /// <summary>Destroys everything and returns the clocks to zero (tests and fresh runs).</summary>
    public static void Reset(bool keepSceneRegistrations = true)
    {
        InFrame = false;
        foreach (var o in objects.ToArray())
            if (o.transform.parent is null) DestroyNow(o);
        objects.Clear();
        fixedList.Clear(); updateList.Clear(); lateList.Clear();
        pendingStarts.Clear(); pendingDestroy.Clear(); timedDestroy.Clear();
        batchObjects.Clear(); batchComponents.Clear(); batchDepth = 0; deferDestroyDepth = 0;
        Routines.Clear();
        Invokes.Clear();
        accumulator = 0;
        Physics?.Reset();
        SceneManager.ResetAll(keepSceneRegistrations);
        Time.ResetAll();
        ResetHooks?.Invoke();
    }

    /// <summary>Static state elsewhere (singletons, input) that a reset must clear.</summary>
    public static event Action? ResetHooks;
}

/// <summary>A list of components wanting one callback; removal leaves a hole until the list is idle.</summary>
internal sealed class BehaviourList(CallbackMask kind)
{
    public readonly List<Component?> items = new();
    public int iterating;
    bool holes;

    ref int Slot(Component c)
    {
        switch (kind)
        {
            case CallbackMask.FixedUpdate: return ref c.fixedIndex;
            case CallbackMask.Update: return ref c.updateIndex;
            default: return ref c.lateIndex;
        }
    }

    public void Add(Component c)
    {
        if ((c.mask & kind) == 0) return;
        ref int slot = ref Slot(c);
        if (slot >= 0) return;
        slot = items.Count;
        items.Add(c);
    }

    public void Remove(Component c)
    {
        if ((c.mask & kind) == 0) return;
        ref int slot = ref Slot(c);
        if (slot < 0) return;
        items[slot] = null;
        slot = -1;
        holes = true;
        CompactIfIdle();
    }

    public void CompactIfIdle()
    {
        if (!holes || iterating > 0) return;
        int w = 0;
        for (int r = 0; r < items.Count; r++)
        {
            var c = items[r];
            if (c is null) continue;
            items[w] = c;
            Slot(c) = w;
            w++;
        }
        items.RemoveRange(w, items.Count - w);
        holes = false;
    }

    public void Clear()
    {
        foreach (var c in items) if (c is not null) Slot(c) = -1;
        items.Clear();
        holes = false;
    }
}
