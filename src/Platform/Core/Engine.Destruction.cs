/*
 * Tears down objects at once, at the end of the frame or after a delay. Timed requests wait in
 * timedDestroy until RunTimedDestroys moves the due ones to pendingDestroy, which FlushDestroyed
 * empties late in the frame or, outside one, when the outermost deferral ends. DestroyNow picks
 * the teardown by kind and ignores what is already destroyed.
 */
namespace Tumbleyard.Platform.Core;

// Destruction, immediate, deferred to the end of the frame or after a delay.
public static partial class Engine
{
    internal static void Destroy(EngineObject o, float delay)
    {
        if (delay > 0f) { timedDestroy.Add((o, Time.frameTime + delay)); return; }
        if (o is DataAsset a) { a.Unload(); return; }
        if (!InFrame && deferDestroyDepth == 0) { DestroyNow(o); return; }
        if (!pendingDestroy.Contains(o)) pendingDestroy.Add(o);
    }

    static void RunTimedDestroys()
    {
        // Walks backwards so that RemoveAt shifts only entries already visited.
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
        // Repeats because OnDisable and OnDestroy may queue more; the copy lets them add to
        // pendingDestroy meanwhile.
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
        // Each child disables its own components in its turn, so a child's OnDestroy runs after
        // this object's OnDisable but before its OnDestroy. Children are not detached one by one,
        // as only the top of the subtree leaves its parent or scene.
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
        // Marked last, so the callbacks above still find a live object and transform.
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
        // A component that never awoke gets no OnDestroy.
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
}
