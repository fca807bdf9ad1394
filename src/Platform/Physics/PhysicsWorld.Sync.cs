namespace Tumbleyard.Platform.Physics;

using Tumbleyard.Platform.Core;

internal sealed partial class PhysicsWorld
{
    int[] movedSlots = [];
    bool syncEveryBody;

    /// <summary>
    /// Poses that game code gave the bodies' transforms go to the library's bodies. Only the transforms queued as changed
    /// since the last sync are looked at (every body after a write-back that could leave some marked), in the body
    /// list's order, as a visit of every body would take them.
    /// </summary>
    void SyncBodies()
    {
        var moved = Transform.MovedBodies;
        if (syncEveryBody || Physics.syncVisitsEveryBody)
        {
            syncEveryBody = false;
            moved.Clear();
            for (int i = 0; i < bodies.Count; i++) SyncBody(bodies[i]);
            return;
        }
        if (moved.Count == 0) return;
        Restock();
        if (movedSlots.Length < moved.Count) movedSlots = new int[Math.Max(moved.Count, states.Length)];
        int n = 0;
        foreach (var t in moved)
            if (t.body is RigidBody rb && rb.registered && rb.stateStamp == statesStamp && ReferenceEquals(rb.tf, t))
                movedSlots[n++] = rb.stateSlot;
        moved.Clear();
        var slots = movedSlots.AsSpan(0, n);
        slots.Sort();
        for (int k = 0; k < slots.Length; k++)
            if (k == 0 || slots[k] != slots[k - 1]) SyncBody(bodies[slots[k]]);
    }

    void SyncBody(RigidBody rb)
    {
        var t = rb.tf!;
        if (!t.hasChanged || rb.jb is null) return;
        var rot = t.rotation;
        var jb = rb.jb;
        var p = (t.position + Vector3.Transform(rb.comLocal, rot)).J();
        var q = rot.J();
        ref var d = ref jb.Data;
        bool moved = false;
        if (!d.Position.Equals(p)) { jb.Position = p; moved = true; }
        if (!d.Orientation.Equals(q)) { jb.Orientation = q; moved = true; }
        if (moved) ForgetCrossPoints(jb);
        SetLastPose(rb, p.N(), rot);
        t.hasChanged = false;
    }
}
