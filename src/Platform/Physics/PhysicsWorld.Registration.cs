namespace Tumbleyard.Platform.Physics;

using Jitter2.Dynamics;
using Tumbleyard.Platform.Core;
using JBody = Jitter2.Dynamics.RigidBody;

internal sealed partial class PhysicsWorld
{
    internal void AddBody(RigidBody rb)
    {
        if (rb.registered) return;
        rb.registered = true;
        rb.tf = rb.transform;
        rb.depth = Depth(rb.tf);
        int at = bodies.Count;
        while (at > 0 && bodies[at - 1].depth > rb.depth) at--;
        bodies.Insert(at, rb);
        bodiesVersion++;
        Queue(rb);
    }

    static int Depth(Transform t)
    {
        int d = 0;
        for (var p = t.parent; p is not null; p = p.parent) d++;
        return d;
    }

    internal void RemoveBody(RigidBody rb)
    {
        if (!rb.registered) return;
        rb.registered = false;
        bodies.Remove(rb);
        bodiesVersion++;
        dirtyBodies.Remove(rb);
        pushedBodies.Remove(rb);
        newBodies.Remove(rb);
        kinematicMoved.Remove(rb);
        rb.pushQueued = false;
        rb.ClearPushes();
        for (int i = rb.joints.Count - 1; i >= 0; i--)
        {
            var j = rb.joints[i];
            Unbuild(j);
            if (j.registered && !j.broken) MarkDirty(j);
        }
        if (rb.jb is not null)
        {
            rb.RememberVelocities();
            Park(rb);
        }
        // Its colliders find a new owner (a body further up, or none).
        foreach (var c in rb.colliders)
        {
            c.body = null;
            c.shape = null;
            if (c.registered) MarkDirty(c);
        }
        rb.colliders.Clear();
    }

    /// <summary>
    /// Keeps a switched-off body's simulation body for its next switch-on, out of everything: no shapes (so no contacts and
    /// no place in the pair tree), no joints (they were taken down before this), static and asleep (so never moved).
    /// </summary>
    readonly List<RigidBody> scratchBodies = new();
    readonly List<ConfigurableJoint> scratchJoints = new();

    void Park(RigidBody rb)
    {
        var jb = rb.jb!;
        PurgePairs(jb);
        DropShapes(jb);
        jb.MotionType = MotionType.Static;
        rb.jb = null;
        bodiesVersion++;
        rb.parked = jb;
        parkedBodies.Add(rb);
    }

    /// <summary>Takes a body's shapes out one by one: clearing them all at once allocates on every call.</summary>
    static void DropShapes(JBody jb)
    {
        for (int i = jb.Shapes.Count - 1; i >= 0; i--) jb.RemoveShape(jb.Shapes[i], MassInertiaUpdateMode.Preserve);
    }

    /// <summary>The kept simulation body of a body switched on again, or a new one.</summary>
    JBody Unpark(RigidBody rb)
    {
        var jb = rb.parked;
        if (jb is null) return world.CreateRigidBody();
        rb.parked = null;
        parkedBodies.Remove(rb);
        return jb;
    }

    /// <summary>
    /// Makes the simulation bodies, joints and shapes of the switched-off bodies, joints and colliders under <paramref name="root"/>
    /// now (at a load), kept as a switched-off body keeps its own, so that their first switch-on in play takes them up
    /// instead of making them.
    /// </summary>
    internal void Prepare(SceneObject root)
    {
        root.GetComponentsInChildren(scratchBodies, includeInactive: true);
        int madeBodies = scratchBodies.Count;
        foreach (var rb in scratchBodies)
        {
            if (rb.registered || rb.parked is not null) continue;
            var jb = world.CreateRigidBody();
            jb.Tag = rb;
            jb.BeginCollide += onBegin;
            jb.EndCollide += onEnd;
            jb.MotionType = MotionType.Static;
            ContactsOf(jb).EnsureCapacity(ContactRoom);
            rb.parked = jb;
            parkedBodies.Add(rb);
        }
        scratchBodies.Clear();
        root.GetComponentsInChildren(scratchJoints, includeInactive: true);
        foreach (var j in scratchJoints) PrepareJoint(j);
        WarmGroups(root);
        ReadyGroups();
        // room for the joints each body will hold, and for the neighbours it will not touch, at its first build
        var room = new Dictionary<RigidBody, (int joints, int apart)>();
        foreach (var j in scratchJoints)
        {
            if (j.registered || j.sceneObject.GetComponent<RigidBody>() is not { registered: false } rb) continue;
            var other = j.connectedBody;
            bool linked = other is { registered: false } && !ReferenceEquals(other, rb);
            int apart = linked && !j.enableCollision ? 1 : 0;
            var r = room.GetValueOrDefault(rb);
            room[rb] = (r.joints + 1, r.apart + apart);
            if (!linked) continue;
            var o = room.GetValueOrDefault(other!);
            room[other!] = (o.joints + 1, o.apart + apart);
        }
        foreach (var (rb, r) in room)
        {
            rb.joints.EnsureCapacity(rb.joints.Count + r.joints);
            rb.noCollide.EnsureCapacity(rb.noCollide.Count + r.apart);
        }
        // room in the world's lists for everything made ahead switched on at once, and for one such object's showing
        int madeJoints = scratchJoints.Count;
        scratchJoints.Clear();
        int madeColliders = PrepareShapes(root);
        bodies.EnsureCapacity(bodies.Count + parkedBodies.Count);
        joints.EnsureCapacity(joints.Count + keptJoints.Count);
        dirtyBodies.EnsureCapacity(madeBodies);
        newBodies.EnsureCapacity(madeBodies);
        dirtyColliders.EnsureCapacity(madeColliders);
        dirtyJoints.EnsureCapacity(madeJoints);
    }

    // The library keeps each body's contacts in a set it makes empty, which grows at the body's first contact: a body made
    // ahead gets room for its first few with the load. A set's order does not depend on its room.
    [System.Runtime.CompilerServices.UnsafeAccessor(System.Runtime.CompilerServices.UnsafeAccessorKind.Field, Name = "InternalContacts")]
    static extern ref HashSet<Arbiter> ContactsOf(JBody body);
    const int ContactRoom = 3;

    /// <summary>
    /// The kept bodies under <paramref name="root"/> are made moving and then still again, joined by their switched-off joints'
    /// parts: the library forms their group and puts it back in its pool, sized, so that the object's first showing in play
    /// takes a grown group instead of growing one body by body. The runs are the same bit for bit.
    /// </summary>
    void WarmGroups(SceneObject root)
    {
        root.GetComponentsInChildren(scratchBodies, includeInactive: true);
        foreach (var rb in scratchBodies) if (rb.parked is { } jb && !rb.registered) jb.MotionType = MotionType.Dynamic;
        foreach (var rb in scratchBodies) if (rb.parked is { } jb && !rb.registered) jb.MotionType = MotionType.Static;
        scratchBodies.Clear();
    }

    /// <summary>A destroyed body's kept simulation body leaves the world.</summary>
    internal void DropParked(RigidBody rb)
    {
        if (rb.parked is null) return;
        world.Remove(rb.parked);
        rb.parked = null;
        parkedBodies.Remove(rb);
    }

    internal void AddCollider(Collider c)
    {
        if (c.registered) return;
        c.registered = true;
        c.layerCached = c.sceneObject.layer;
        MarkDirty(c);
    }

    internal void RemoveCollider(Collider c)
    {
        if (!c.registered) return;
        c.registered = false;
        dirtyColliders.Remove(c);
        c.dirty = false;
        Detach(c);
        if (c.ignored is not null)
        {
            foreach (var o in c.ignored) o.ignored?.Remove(c);
            c.ignored = null;
        }
    }

    internal void AddJoint(ConfigurableJoint j)
    {
        if (j.registered) return;
        j.registered = true;
        j.broken = false;
        joints.Add(j);
        MarkDirty(j);
    }

    internal void RemoveJoint(ConfigurableJoint j)
    {
        if (!j.registered) return;
        j.registered = false;
        joints.Remove(j);
        dirtyJoints.Remove(j);
        j.dirty = false;
        Unbuild(j);
    }

    void Queue(RigidBody rb)
    {
        if (dirtyBodies.Contains(rb)) return;
        dirtyBodies.Add(rb);
        anyDirty = true;
    }

    internal void MarkShapesDirty(RigidBody rb)
    {
        rb.shapesDirty = true;
        Queue(rb);
    }

    internal void MarkDirty(Collider c)
    {
        if (c.dirty) return;
        c.dirty = true;
        dirtyColliders.Add(c);
        anyDirty = true;
    }

    internal void MarkDirty(ConfigurableJoint j)
    {
        if (j.dirty) return;
        j.dirty = true;
        dirtyJoints.Add(j);
        anyDirty = true;
    }

    internal void QueuePush(RigidBody rb)
    {
        rb.pushQueued = true;
        pushedBodies.Add(rb);
    }

    void OnLayerChanged(SceneObject so)
    {
        var comps = so.Components;
        for (int i = 0; i < comps.Count; i++)
            if (comps[i] is Collider c) c.layerCached = so.layer;
    }
}
