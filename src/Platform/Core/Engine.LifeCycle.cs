namespace Tumbleyard.Platform.Core;

// Registration and activation: awake, enable, start queueing and disable as objects come and go.
public static partial class Engine
{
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

    /// <summary>
    /// Wakes <paramref name="so"/> and the objects under it at once, even while a scene is being built (whose objects
    /// otherwise wake together once it is built). For the kept services a scene makes for itself when it is the first of
    /// a run: the rest of that scene is then built against awake services, just as every later scene is.
    /// </summary>
    public static void WakeNow(SceneObject so)
    {
        if (batchDepth == 0) return;
        var mine = new List<Component>();
        batchComponents.RemoveAll(c => IsUnder(c.sceneObject, so) && Add(mine, c));
        batchObjects.RemoveAll(o => IsUnder(o, so) && Settle(o));
        int depth = batchDepth;
        batchDepth = 0; // what the services add as they wake (their players) wakes with them
        BeginDefer();
        try
        {
            foreach (var c in mine)
                if (!c.IsDestroyed && c.sceneObject.activeInHierarchy) AwakeAndEnable(c);
        }
        finally
        {
            EndDefer();
            batchDepth = depth;
        }

        static bool IsUnder(SceneObject o, SceneObject top)
        {
            for (var t = o.transform; t is not null; t = t.parent)
                if (ReferenceEquals(t.sceneObject, top)) return true;
            return false;
        }
        static bool Add(List<Component> into, Component c) { into.Add(c); return true; }
        static bool Settle(SceneObject o)
        {
            if (!o.IsDestroyed) o.SetActiveInHierarchyFlag(o.ComputeActiveInHierarchy());
            return true;
        }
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
        // snapshots from a shared pool: components and children may change while they are called
        var comps = Snapshot(so.components, out int nc);
        try
        {
            if (now)
            {
                // Parent first, then children; each component awakes then enables.
                for (int i = 0; i < nc; i++)
                {
                    var c = comps[i];
                    if (c is Transform || c.IsDestroyed) continue;
                    if (!so.activeInHierarchy) return; // switched off again by one of its own components
                    AwakeAndEnable(c);
                }
            }
            else
            {
                for (int i = 0; i < nc; i++)
                    if (comps[i].enabledCalled) CallDisable(comps[i]);
                Routines.StopAllOn(so);
            }
        }
        finally { Release(comps, nc); }
        var kids = Snapshot(so.transform.ChildList, out int nk);
        try { for (int i = 0; i < nk; i++) Refresh(kids[i].sceneObject); }
        finally { Release(kids, nk); }
    }

    internal static T[] Snapshot<T>(List<T> list, out int count) where T : class
    {
        count = list.Count;
        var a = System.Buffers.ArrayPool<T>.Shared.Rent(Math.Max(1, count));
        list.CopyTo(a);
        return a;
    }

    internal static void Release<T>(T[] a, int count) where T : class
    {
        Array.Clear(a, 0, count);
        System.Buffers.ArrayPool<T>.Shared.Return(a);
    }

    static void PropagateFlag(SceneObject so)
    {
        var kids = so.transform.ChildList;
        for (int i = 0; i < kids.Count; i++)
        {
            var child = kids[i];
            child.sceneObject.SetActiveInHierarchyFlag(child.sceneObject.ComputeActiveInHierarchy());
            PropagateFlag(child.sceneObject);
        }
    }
}
