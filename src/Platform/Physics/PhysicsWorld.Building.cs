/*
 * Turns registered bodies, colliders and joints into library bodies, shapes and constraints. Flush
 * drives it from the dirty lists in a fixed order: bodies, then the owners of colliders, then
 * shapes and mass, then joints, because each stage relies on the one before and may queue work for
 * a later one. A collider with a registered body at or above it becomes a shape of that body; one
 * without gets a static library body of its own. A dynamic body's library position is its centre
 * of mass, not its transform's position, so poses are converted through comLocal.
 */
namespace Tumbleyard.Platform.Physics;

using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;
using Tumbleyard.Platform.Core;

internal sealed partial class PhysicsWorld
{
    readonly List<Collider> scratchColliders = new();

    /// <summary>Builds whatever was added or changed since the last step.</summary>
    internal void Flush()
    {
        if (!anyDirty) return;
        // Cleared before the work rather than after it, so that a mark made while the lists are
        // worked through is not wiped.
        anyDirty = false;

        // New bodies, and the colliders below them that may now belong to them.
        for (int i = 0; i < dirtyBodies.Count; i++)
        {
            var rb = dirtyBodies[i];
            if (!rb.registered) continue;
            if (rb.jb is null)
            {
                CreateBody(rb);
                // Colliders below the new body may have been static or part of a body further up,
                // so their owner is looked up again. Those under a nested body are marked too, but
                // FindOwner still gives them to the nearer one.
                rb.sceneObject.GetComponentsInChildren(scratchColliders, includeInactive: false);
                foreach (var c in scratchColliders)
                    if (c.registered) MarkDirty(c);
                scratchColliders.Clear();
                // Joints waiting for this body.
                foreach (var j in joints)
                    if (j.angular is null && j.socket is null && j.fixedAngle is null && !j.broken) MarkDirty(j);
            }
        }

        // Colliders find their owner.
        for (int i = 0; i < dirtyColliders.Count; i++)
        {
            var c = dirtyColliders[i];
            c.dirty = false;
            if (!c.registered) continue;
            var owner = FindOwner(c);
            // True when the owner changed, or when the collider has neither an owner nor a static
            // body yet. Otherwise it stays where it is and just has its shape made again.
            if (!ReferenceEquals(owner, c.body) || (owner is null && c.staticBody is null))
            {
                Detach(c);
                if (owner is not null)
                {
                    c.body = owner;
                    owner.colliders.Add(c);
                    owner.shapesDirty = true;
                    if (!dirtyBodies.Contains(owner)) dirtyBodies.Add(owner);
                }
                else CreateStatic(c);
            }
            else if (owner is not null)
            {
                owner.shapesDirty = true;
                if (!dirtyBodies.Contains(owner)) dirtyBodies.Add(owner);
            }
            else RebuildStatic(c);
        }
        dirtyColliders.Clear();

        // Shapes, mass and centre of mass of changed bodies.
        for (int i = 0; i < dirtyBodies.Count; i++)
        {
            // The collider pass above may have added bodies to this list, so shapes are rebuilt
            // after it, once per body however many of its colliders changed.
            var rb = dirtyBodies[i];
            if (rb.registered && rb.jb is not null && (rb.shapesDirty || rb.materialDirty)) RebuildShapes(rb);
        }
        dirtyBodies.Clear();

        for (int i = 0; i < dirtyJoints.Count; i++)
        {
            var j = dirtyJoints[i];
            j.dirty = false;
            if (!j.registered || j.broken) continue;
            // The old constraint goes first, so a changed joint is not held twice. Both ends have
            // their final centre of mass by now.
            Unbuild(j);
            Build(j);
        }
        dirtyJoints.Clear();
    }

    /// <summary>
    /// Brings one body up to date on demand by flushing everything that waits, not that body alone,
    /// since its shapes may hang on queued colliders.
    /// </summary>
    internal void FlushBody(RigidBody rb)
    {
        if (rb.registered && anyDirty) Flush();
    }

    /// <summary>
    /// Walks up from the collider's own object, so the nearest registered body wins: a hand
    /// collider below an arm body below a torso body belongs to the arm. Null means the collider is
    /// static.
    /// </summary>
    static RigidBody? FindOwner(Collider c)
    {
        for (var t = c.transform; t is not null; t = t.parent)
        {
            var comps = t.sceneObject.Components;
            for (int i = 0; i < comps.Count; i++)
                if (comps[i] is RigidBody rb && rb.registered) return rb;
        }
        return null;
    }

    void CreateBody(RigidBody rb)
    {
        var t = rb.transform;
        bool kept = rb.parked is not null;
        var jb = Unpark(rb);
        jb.Tag = rb;
        rb.jb = jb;
        bodiesVersion++;    // the write-back numbers only bodies that have a library body
        var rot = t.rotation;
        jb.Orientation = rot.J();
        // With comLocal (0, 1, 0) and an unturned transform at (2, 0, 0), the library body sits at
        // (2, 1, 0).
        jb.Position = (t.position + Vector3.Transform(rb.comLocal, rot)).J();
        jb.AffectedByGravity = rb.useGravity;
        jb.AllowedMotion = RigidBody.AllowedMotion(rb.constraints);
        // Must come before the velocities are set below, since it writes velocities itself.
        ApplyMotionType(rb);
        ApplyMass(rb);
        if (!rb.isKinematic)
        {
            jb.Velocity = rb.StoredVelocity.J();
            jb.AngularVelocity = rb.StoredAngularVelocity.J();
        }
        // A body taken back from parking skips this; subscribing a second time would have a
        // handler that is still attached called twice per event.
        if (!kept)
        {
            jb.BeginCollide += onBegin;
            jb.EndCollide += onEnd;
        }
        Redamp(rb);
        rb.shapesDirty = true;
        SetLastPose(rb, jb.Position.N(), jb.Orientation.N());
        t.body = rb;
        Transform.MovedBodies.Add(t);   // the next sync looks at it once, as at every body it does not know unchanged
        if (rb.pushed && !rb.pushQueued) QueuePush(rb);
        // A fresh body with no sleep request keeps the library's own state; a kept one is set
        // explicitly, as it may still carry the state it was parked in.
        if (rb.sleepRequested || kept) jb.SetActivationState(!rb.sleepRequested);
        newBodies.Add(rb);
    }

    internal static void ApplyMass(RigidBody rb)
    {
        var jb = rb.jb;
        if (jb is null) return;
        try { jb.SetMassInertia(rb.mass); }
        catch (Exception e)
        {
            Log.Error($"RigidBody '{rb.name}': cannot derive inertia from its colliders ({e.Message}); using a unit box");
            // A solid cube of side 1 has inertia mass / 6 about each axis, so a mass of 3 gives
            // 0.5. The body stays usable although its real shape gave no valid inertia.
            jb.SetMassInertia(JSymmetricMatrix.Multiply(JSymmetricMatrix.Identity, rb.mass / 6f), rb.mass);
        }
    }

    internal static void ApplyMotionType(RigidBody rb)
    {
        var jb = rb.jb;
        if (jb is null) return;
        // Read before the switch and put back after it, so a dynamic body keeps its motion
        // whatever the switch does to it. A kinematic one is stopped instead.
        var v = jb.Velocity; var w = jb.AngularVelocity;
        jb.MotionType = rb.isKinematic ? MotionType.Kinematic : MotionType.Dynamic;
        if (rb.isKinematic) { jb.Velocity = JVector.Zero; jb.AngularVelocity = JVector.Zero; }
        else { jb.Velocity = v; jb.AngularVelocity = w; }
    }

    void RebuildShapes(RigidBody rb)
    {
        var jb = rb.jb!;
        rb.shapesDirty = false;
        rb.materialDirty = false;
        var t = rb.transform;
        var origin = t.position;
        var rot = t.rotation;
        var inv = Quaternion.Conjugate(rot);

        // Drop the old shapes (and the contacts they had).
        if (jb.Shapes.Count > 0)
        {
            PurgePairs(jb);
            DropShapes(jb);
        }

        var oldCom = rb.comLocal;
        // Unless set by hand, the centre of mass is the average of the collider centres weighted
        // by volume: volume 1 at x = 0 and volume 3 at x = 4 give x = 3. Triggers count only when
        // the body has nothing else.
        if (!rb.comCustom)
        {
            Vector3 sum = Vector3.Zero; float vol = 0f;
            bool triggersOnly = true;
            foreach (var c in rb.colliders) if (!c.isTrigger) { triggersOnly = false; break; }
            foreach (var c in rb.colliders)
            {
                if (c.isTrigger && !triggersOnly) continue;
                // The floor gives a flat or zero-scaled collider a tiny weight, so the division
                // below has a positive total as soon as one collider counts.
                float v = MathF.Max(c.Volume(AbsScale(c.transform)), 1e-9f);
                sum += Vector3.Transform(c.transform.TransformPoint(c.CenterLocal) - origin, inv) * v;
                vol += v;
            }
            rb.comLocal = vol > 0f ? sum / vol : Vector3.Zero;
        }

        bool first = true;
        foreach (var c in rb.colliders)
        {
            var raw = RawShape(c, AbsScale(c.transform));
            // Measured from the centre of mass, where the library body has its origin, so comLocal
            // must be final before this loop.
            var off = Vector3.Transform(c.transform.TransformPoint(c.CenterLocal) - origin, inv) - rb.comLocal;
            var rel = Quaternion.Normalize(inv * c.transform.rotation * c.ShapeRotation);
            // A shape within a millionth of a unit of the centre and practically unturned is used
            // bare, without a placing wrapper. W is compared without its sign because q and -q are
            // the same turn.
            RigidBodyShape shape = off.LengthSquared() < 1e-12f && MathF.Abs(rel.W) > 0.9999999f
                ? raw
                : PlacedShape(c, raw, off.J(), JConv.Matrix(rel));
            Took(c, shape);
            // Preserve leaves the mass alone for each shape; ApplyMass works it out once after the
            // loop.
            jb.AddShape(shape, MassInertiaUpdateMode.Preserve);
            // The first collider's material stands for the whole body.
            if (first)
            {
                var m = c.material;
                rb.friction = m.dynamicFriction;
                rb.restitution = m.bounciness;
                rb.frictionCombine = m.frictionCombine;
                rb.bounceCombine = m.bounceCombine;
                first = false;
            }
        }
        ApplyMass(rb);
        // The library keeps one friction and bounciness per body and takes the larger of two bodies'.
        jb.Friction = MathF.Max(0f, rb.friction);
        jb.Restitution = Math.Clamp(rb.restitution, 0f, 1f);
        // The centre of mass may have moved, so the library pose is set again from the transform,
        // and the write-back's copies of pose and comLocal are refreshed with it.
        jb.Orientation = rot.J();
        jb.Position = (origin + Vector3.Transform(rb.comLocal, rot)).J();
        SetLastPose(rb, jb.Position.N(), jb.Orientation.N());
        Restate(rb);

        // Joints are attached relative to the library body's origin, which has just shifted.
        if (oldCom != rb.comLocal)
            foreach (var j in rb.joints) MarkDirty(j);
    }

    static Vector3 AbsScale(Transform t) => Vector3.Abs(t.lossyScale);

    /// <summary>
    /// Leaves the collider with no owner, no static body and no shape, ready for either kind of
    /// home. Contact pairs are purged before the shape or body they refer to is removed.
    /// </summary>
    void Detach(Collider c)
    {
        if (c.body is not null)
        {
            var rb = c.body;
            rb.colliders.Remove(c);
            c.body = null;
            if (rb.registered)
            {
                rb.shapesDirty = true;
                Queue(rb);
                if (c.shape is not null && rb.jb is not null)
                {
                    PurgePairs(rb.jb);
                    rb.jb.RemoveShape(c.shape, MassInertiaUpdateMode.Preserve);
                }
            }
            c.shape = null;
        }
        if (c.staticBody is not null)
        {
            PurgePairs(c.staticBody);
            world.Remove(c.staticBody);
            statics.Remove(c);
            c.staticBody = null;
            c.shape = null;
        }
    }

    /// <summary>
    /// The shape goes in without an offset, because the library body itself is placed at the
    /// collider's centre. Its Tag is the collider, where a moving body's Tag is its RigidBody.
    /// </summary>
    void CreateStatic(Collider c)
    {
        var jb = world.CreateRigidBody();
        jb.Tag = c;
        c.staticBody = jb;
        var shape = RawShape(c, AbsScale(c.transform));
        Took(c, shape);
        jb.AddShape(shape, MassInertiaUpdateMode.Preserve);
        jb.MotionType = MotionType.Static;
        SetStaticMaterial(c);
        PlaceStatic(c);
        statics.Add(c);
    }

    /// <summary>
    /// Keeps the library body and swaps only its shape, material and pose.
    /// </summary>
    void RebuildStatic(Collider c)
    {
        if (c.staticBody is null) { CreateStatic(c); return; }
        PurgePairs(c.staticBody);
        DropShapes(c.staticBody);
        var shape = RawShape(c, AbsScale(c.transform));
        Took(c, shape);
        c.staticBody.AddShape(shape, MassInertiaUpdateMode.Preserve);
        SetStaticMaterial(c);
        PlaceStatic(c);
    }

    static void SetStaticMaterial(Collider c)
    {
        var m = c.material;
        c.staticBody!.Friction = MathF.Max(0f, m.dynamicFriction);
        c.staticBody.Restitution = Math.Clamp(m.bounciness, 0f, 1f);
    }

    static void PlaceStatic(Collider c)
    {
        var t = c.transform;
        var jb = c.staticBody!;
        jb.Orientation = (t.rotation * c.ShapeRotation).J();
        jb.Position = t.TransformPoint(c.CenterLocal).J();
        // These hold the transform's pose, not the library body's, which differs by the collider's
        // centre and own rotation.
        c.lastStaticPos = t.position;
        c.lastStaticRot = t.rotation;
    }
}
