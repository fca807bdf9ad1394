namespace Tumbleyard.Platform.Physics;

using Tumbleyard.Platform.Core;

internal sealed partial class PhysicsWorld
{
    public void Reset()
    {
        foreach (var rb in bodies) { rb.tf!.body = null; rb.jb = null; rb.registered = false; rb.colliders.Clear(); rb.joints.Clear(); rb.noCollide.Clear(); }
        bodiesVersion++;
        foreach (var c in statics) { c.staticBody = null; c.registered = false; c.shape = null; }
        foreach (var j in joints) { j.registered = false; j.socket = null; j.angular = null; j.fixedAngle = null; }
        foreach (var rb in parkedBodies) rb.parked = null;
        foreach (var j in keptJoints) { j.keptSocket = null; j.keptAngular = null; j.keptFixedAngle = null; j.keeps = false; }
        keptJoints.Clear();
        bodies.Clear(); statics.Clear(); joints.Clear(); parkedBodies.Clear();
        dirtyBodies.Clear(); dirtyColliders.Clear(); dirtyJoints.Clear();
        pushedBodies.Clear(); kinematicMoved.Clear(); newBodies.Clear(); redamped.Clear(); breakable.Clear();
        livePairs.Clear(); pairOfArbiter.Clear(); began.Clear(); ended.Clear();
        crossPairs.Clear(); pairOfKey.Clear(); crossFoundCount = 0; crossPending = false;
        lock (triggerLock) { triggersNow.Clear(); triggersBefore.Clear(); }
        triggerEnter.Clear(); triggerExit.Clear();
        breaks.Clear();
        anyDirty = false;
        Transform.MovedBodies.Clear();
        Transform.HoldMovedBodies = false;
        syncEveryBody = false;
        // A fresh world for the next run: a cleared one keeps the buffers and partitions of the last.
        world.Clear();
        world.Dispose();
        SceneObject.LayerChanged -= OnLayerChanged;
        if (ReferenceEquals(Engine.Physics, this)) Engine.Physics = null;
        Current = null;
    }

    /// <summary>
    /// Starts a new simulation when nothing is left in this one (between two scenes, with nothing kept across the load):
    /// the next scene's bodies then meet a world with no history, whose pair tree and contact numbering grow exactly as
    /// they did the last time the same scene was built the same way. A world still holding kept objects is left alone;
    /// false then.
    /// </summary>
    internal static bool StartAfreshIfEmpty()
    {
        var w = Current;
        if (w is null) return true;
        if (w.bodies.Count > 0 || w.statics.Count > 0 || w.joints.Count > 0) return false;
        w.Reset();
        return true;
    }
}
