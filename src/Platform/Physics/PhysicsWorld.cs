using Jitter2;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.DataStructures;
using Jitter2.Dynamics;
using Jitter2.Dynamics.Constraints;
using Jitter2.LinearMath;
using JBody = Jitter2.Dynamics.RigidBody;
using JSolveMode = Jitter2.SolveMode;

namespace Platform;

/// <summary>
/// The simulation behind the physics components: one Jitter2 world, stepped by the engine's fixed step.
/// Created when the first body, collider or joint is enabled.
/// </summary>
internal sealed class PhysicsWorld : IPhysicsStepper, IBroadPhaseFilter, INarrowPhaseFilter
{
    internal static PhysicsWorld? Current { get; private set; }

    public static PhysicsWorld Ensure()
    {
        Current ??= new PhysicsWorld();
        if (Engine.Physics is null) Engine.Physics = Current;
        return Current;
    }

    readonly World world;
    int appliedSettings = -1;
    internal float lastSubstepDt = 0.01f / 4f;
    internal bool lastStepMultithreaded;

    // bodies in hierarchy-depth order (parents are written back before their children)
    readonly List<RigidBody> bodies = new();
    readonly List<Collider> statics = new();
    readonly List<ConfigurableJoint> joints = new();
    readonly List<RigidBody> dirtyBodies = new();
    readonly List<Collider> dirtyColliders = new();
    readonly List<ConfigurableJoint> dirtyJoints = new();
    readonly List<RigidBody> pushedBodies = new();
    readonly List<RigidBody> kinematicMoved = new();
    readonly List<RigidBody> newBodies = new();
    bool anyDirty;

    // contacts
    readonly Dictionary<Arbiter, ContactPair> livePairs = new();
    readonly List<ContactPair> began = new();
    readonly List<ContactPair> ended = new();
    readonly Stack<ContactPair> pairPool = new();
    readonly List<ContactPair> purge = new();
    readonly Action<Arbiter> onBegin, onEnd;

    // triggers
    readonly object triggerLock = new();
    HashSet<ColliderPair> triggersNow = new(ColliderPair.Comparer);
    HashSet<ColliderPair> triggersBefore = new(ColliderPair.Comparer);
    readonly List<ColliderPair> triggerEnter = new();
    readonly List<ColliderPair> triggerExit = new();

    // joint breaks
    readonly List<(ConfigurableJoint joint, float force)> breaks = new();

    // dispatch scratch
    readonly List<Component> callTargets = new();
    readonly List<Collider> scratchColliders = new();

    PhysicsWorld()
    {
        world = new World
        {
            AllowDeactivation = false,
            BroadPhaseFilter = this,
            NarrowPhaseFilter = this,
        };
        world.PostSubStep += OnPostSubStep;
        onBegin = OnBeginCollide;
        onEnd = OnEndCollide;
        SceneObject.LayerChanged += OnLayerChanged;
    }

    internal World JitterWorld => world;
    internal int BodyCount => bodies.Count;

    // ---------- registration ----------

    internal void AddBody(RigidBody rb)
    {
        if (rb.registered) return;
        rb.registered = true;
        rb.depth = Depth(rb.transform);
        int at = bodies.Count;
        while (at > 0 && bodies[at - 1].depth > rb.depth) at--;
        bodies.Insert(at, rb);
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
            PurgePairs(rb.jb);
            world.Remove(rb.jb);
            rb.jb = null;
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

    // ---------- building ----------

    /// <summary>Builds whatever was added or changed since the last step.</summary>
    internal void Flush()
    {
        if (!anyDirty) return;
        anyDirty = false;

        // New bodies, and the colliders below them that may now belong to them.
        for (int i = 0; i < dirtyBodies.Count; i++)
        {
            var rb = dirtyBodies[i];
            if (!rb.registered) continue;
            if (rb.jb is null)
            {
                CreateBody(rb);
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
            var rb = dirtyBodies[i];
            if (rb.registered && rb.jb is not null && (rb.shapesDirty || rb.materialDirty)) RebuildShapes(rb);
        }
        dirtyBodies.Clear();

        for (int i = 0; i < dirtyJoints.Count; i++)
        {
            var j = dirtyJoints[i];
            j.dirty = false;
            if (!j.registered || j.broken) continue;
            Unbuild(j);
            Build(j);
        }
        dirtyJoints.Clear();
    }

    internal void FlushBody(RigidBody rb)
    {
        if (rb.registered && anyDirty) Flush();
    }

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
        var jb = world.CreateRigidBody();
        jb.Tag = rb;
        rb.jb = jb;
        var rot = t.rotation;
        jb.Orientation = rot.J();
        jb.Position = (t.position + Vector3.Transform(rb.comLocal, rot)).J();
        jb.AffectedByGravity = rb.useGravity;
        jb.AllowedMotion = RigidBody.AllowedMotion(rb.constraints);
        ApplyMotionType(rb);
        ApplyMass(rb);
        if (!rb.isKinematic)
        {
            jb.Velocity = rb.StoredVelocity.J();
            jb.AngularVelocity = rb.StoredAngularVelocity.J();
        }
        jb.BeginCollide += onBegin;
        jb.EndCollide += onEnd;
        rb.dampingDt = -1f;
        rb.shapesDirty = true;
        rb.lastPos = jb.Position.N();
        rb.lastRot = jb.Orientation.N();
        if (rb.pushed && !rb.pushQueued) QueuePush(rb);
        if (rb.sleepRequested) jb.SetActivationState(false);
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
            jb.SetMassInertia(JSymmetricMatrix.Multiply(JSymmetricMatrix.Identity, rb.mass / 6f), rb.mass);
        }
    }

    internal static void ApplyMotionType(RigidBody rb)
    {
        var jb = rb.jb;
        if (jb is null) return;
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
            jb.ClearShapes(MassInertiaUpdateMode.Preserve);
        }

        var oldCom = rb.comLocal;
        if (!rb.comCustom)
        {
            Vector3 sum = Vector3.Zero; float vol = 0f;
            bool triggersOnly = true;
            foreach (var c in rb.colliders) if (!c.isTrigger) { triggersOnly = false; break; }
            foreach (var c in rb.colliders)
            {
                if (c.isTrigger && !triggersOnly) continue;
                float v = MathF.Max(c.Volume(AbsScale(c.transform)), 1e-9f);
                sum += Vector3.Transform(c.transform.TransformPoint(c.CenterLocal) - origin, inv) * v;
                vol += v;
            }
            rb.comLocal = vol > 0f ? sum / vol : Vector3.Zero;
        }

        bool first = true;
        foreach (var c in rb.colliders)
        {
            var raw = c.MakeShape(AbsScale(c.transform));
            var off = Vector3.Transform(c.transform.TransformPoint(c.CenterLocal) - origin, inv) - rb.comLocal;
            var rel = Quaternion.Normalize(inv * c.transform.rotation * c.ShapeRotation);
            RigidBodyShape shape = off.LengthSquared() < 1e-12f && MathF.Abs(rel.W) > 0.9999999f
                ? raw
                : new ColliderOffsetShape(c, raw, off.J(), JConv.Matrix(rel));
            c.shape = shape;
            jb.AddShape(shape, MassInertiaUpdateMode.Preserve);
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
        jb.Orientation = rot.J();
        jb.Position = (origin + Vector3.Transform(rb.comLocal, rot)).J();
        rb.lastPos = jb.Position.N();
        rb.lastRot = jb.Orientation.N();

        if (oldCom != rb.comLocal)
            foreach (var j in rb.joints) MarkDirty(j);
    }

    static Vector3 AbsScale(Transform t) => Vector3.Abs(t.lossyScale);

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

    void CreateStatic(Collider c)
    {
        var jb = world.CreateRigidBody();
        jb.Tag = c;
        c.staticBody = jb;
        var shape = c.MakeShape(AbsScale(c.transform));
        c.shape = shape;
        jb.AddShape(shape, MassInertiaUpdateMode.Preserve);
        jb.MotionType = MotionType.Static;
        SetStaticMaterial(c);
        PlaceStatic(c);
        statics.Add(c);
    }

    void RebuildStatic(Collider c)
    {
        if (c.staticBody is null) { CreateStatic(c); return; }
        PurgePairs(c.staticBody);
        c.staticBody.ClearShapes(MassInertiaUpdateMode.Preserve);
        var shape = c.MakeShape(AbsScale(c.transform));
        c.shape = shape;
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
        c.lastStaticPos = t.position;
        c.lastStaticRot = t.rotation;
    }

    // ---------- joints ----------

    void Build(ConfigurableJoint j)
    {
        var rb = j.sceneObject.GetComponent<RigidBody>();
        if (rb is null || !rb.registered || rb.jb is null)
        {
            if (rb is null) Log.Warning($"ConfigurableJoint on '{j.name}' needs a RigidBody on the same object");
            return;
        }
        var other = j.connectedBody;
        if (other is not null && (!EngineObject.Alive(other) || !other.registered || other.jb is null)) return; // waits for that body
        if (ReferenceEquals(other, rb))
        {
            Log.Error($"ConfigurableJoint on '{j.name}' is connected to its own body");
            return;
        }

        var b2 = rb.jb;
        var b1 = other?.jb ?? world.NullBody;
        var worldAnchor = j.transform.TransformPoint(j.anchor);
        Vector3 worldAnchor1;
        if (j.autoConfigureConnectedAnchor)
        {
            j.SetConnectedAnchorFromBuild(other is not null ? other.transform.InverseTransformPoint(worldAnchor) : worldAnchor);
            worldAnchor1 = worldAnchor;
        }
        else worldAnchor1 = other is not null ? other.transform.TransformPoint(j.connectedAnchor) : j.connectedAnchor;

        j.body = rb;
        j.builtConnected = other;
        var q1 = b1.Orientation.N();
        var q2 = b2.Orientation.N();
        j.restRelative = Quaternion.Normalize(Quaternion.Conjugate(q1) * q2);
        j.jointFrame = j.ComputeJointFrame();

        try
        {
            bool linLocked = j.xMotion != ConfigurableJointMotion.Free && j.yMotion != ConfigurableJointMotion.Free && j.zMotion != ConfigurableJointMotion.Free;
            bool linFree = j.xMotion == ConfigurableJointMotion.Free && j.yMotion == ConfigurableJointMotion.Free && j.zMotion == ConfigurableJointMotion.Free;
            if (!linLocked && !linFree)
                Log.Warning($"ConfigurableJoint on '{j.name}': partly free linear motion is not supported; its anchor is locked");
            if (!linFree)
            {
                var s = world.CreateConstraint<BallSocket>(b1, b2);
                s.Initialize(worldAnchor.J());
                if (!j.autoConfigureConnectedAnchor) s.Anchor1 = worldAnchor1.J();
                j.socket = s;
            }

            bool angLocked = j.angularXMotion == ConfigurableJointMotion.Locked && j.angularYMotion == ConfigurableJointMotion.Locked
                && j.angularZMotion == ConfigurableJointMotion.Locked;
            if (angLocked)
            {
                var f = world.CreateConstraint<FixedAngle>(b1, b2);
                f.Initialize();
                j.fixedAngle = f;
            }
            else
            {
                bool drive = j.rotationDriveMode == RotationDriveMode.Slerp;
                bool limited = j.angularXMotion != ConfigurableJointMotion.Free || j.angularYMotion != ConfigurableJointMotion.Free
                    || j.angularZMotion != ConfigurableJointMotion.Free;
                if (drive || limited)
                {
                    var a = world.CreateConstraint<AngularJoint>(b1, b2);
                    a.Setup(j.TargetRelative(), Quaternion.Normalize(j.restRelative * j.jointFrame), j.jointFrame, j.targetAngularVelocity,
                        drive ? j.slerpDrive : null);
                    j.ApplyLimits(a);
                    j.angular = a;
                }
            }
        }
        catch (Exception e)
        {
            Log.Error($"ConfigurableJoint on '{j.name}' could not be made: {e.Message}");
            Unbuild(j);
            return;
        }

        rb.joints.Add(j);
        if (other is not null)
        {
            other.joints.Add(j);
            if (!j.enableCollision)
            {
                rb.noCollide.Add(other);
                other.noCollide.Add(rb);
            }
        }
    }

    void Unbuild(ConfigurableJoint j)
    {
        RemoveConstraint(j.socket); j.socket = null;
        RemoveConstraint(j.angular); j.angular = null;
        RemoveConstraint(j.fixedAngle); j.fixedAngle = null;
        var rb = j.body;
        var other = j.builtConnected;
        if (rb is not null)
        {
            rb.joints.Remove(j);
            if (other is not null && !j.enableCollision) rb.noCollide.Remove(other);
        }
        if (other is not null)
        {
            other.joints.Remove(j);
            if (rb is not null && !j.enableCollision) other.noCollide.Remove(rb);
        }
        j.body = null;
        j.builtConnected = null;
    }

    void RemoveConstraint(Constraint? c)
    {
        if (c is not null && c.IsValid) world.Remove(c);
    }

    // ---------- the step ----------

    /// <summary>With true each step records how long its parts took, in <see cref="ProfileMs"/>.</summary>
    internal static bool Profile;
    /// <summary>Milliseconds of the last step's parts: transforms in, pushes and settings, the simulation, poses out.</summary>
    internal readonly double[] ProfileMs = new double[4];

    public void SyncTransforms()
    {
        long t0 = Profile ? System.Diagnostics.Stopwatch.GetTimestamp() : 0;
        Flush();
        for (int i = 0; i < bodies.Count; i++)
        {
            var rb = bodies[i];
            var t = rb.transform;
            if (!t.hasChanged || rb.jb is null) continue;
            var rot = t.rotation;
            var jb = rb.jb;
            var p = (t.position + Vector3.Transform(rb.comLocal, rot)).J();
            var q = rot.J();
            ref var d = ref jb.Data;
            if (!d.Position.Equals(p)) jb.Position = p;
            if (!d.Orientation.Equals(q)) jb.Orientation = q;
            rb.lastPos = p.N();
            rb.lastRot = rot;
            t.hasChanged = false;
        }
        for (int i = 0; i < statics.Count; i++)
        {
            var c = statics[i];
            var t = c.transform;
            if (!t.hasChanged) continue;
            t.hasChanged = false;
            if (t.position != c.lastStaticPos || t.rotation != c.lastStaticRot) PlaceStatic(c);
        }
        if (Profile) ProfileMs[0] = System.Diagnostics.Stopwatch.GetElapsedTime(t0).TotalMilliseconds;
    }

    public void Step(float dt)
    {
        if (!(dt > 0f)) return;
        long t0 = Profile ? System.Diagnostics.Stopwatch.GetTimestamp() : 0;
        Flush();
        ApplySettings();
        lastSubstepDt = dt / world.SubstepCount;

        for (int i = 0; i < pushedBodies.Count; i++) ApplyPushes(pushedBodies[i], dt);
        pushedBodies.Clear();

        // The library leaves gravity out of a new body's first step; give it that step's share here.
        for (int i = 0; i < newBodies.Count; i++)
        {
            var rb = newBodies[i];
            if (rb.jb is null || rb.isKinematic || !rb.useGravity) continue;
            rb.jb.Velocity = rb.jb.Velocity + Physics.gravity.J() * dt;
        }
        newBodies.Clear();

        for (int i = 0; i < bodies.Count; i++)
        {
            var rb = bodies[i];
            if (rb.dampingDt != dt && rb.jb is not null)
            {
                rb.dampingDt = dt;
                rb.jb.Damping = (Damping(rb.drag, dt), Damping(rb.angularDrag, dt));
            }
        }

        began.Clear();
        bool mt = Physics.multithreaded && !Physics.deterministic && bodies.Count >= Physics.multithreadThreshold;
        long t1 = Profile ? System.Diagnostics.Stopwatch.GetTimestamp() : 0;
        world.Step(dt, mt);
        lastStepMultithreaded = mt;
        long t2 = Profile ? System.Diagnostics.Stopwatch.GetTimestamp() : 0;

        AfterStep(dt);
        if (Profile)
        {
            ProfileMs[1] = System.Diagnostics.Stopwatch.GetElapsedTime(t0, t1).TotalMilliseconds;
            ProfileMs[2] = System.Diagnostics.Stopwatch.GetElapsedTime(t1, t2).TotalMilliseconds;
            ProfileMs[3] = System.Diagnostics.Stopwatch.GetElapsedTime(t2).TotalMilliseconds;
        }
    }

    static float Damping(float drag, float dt) => drag <= 0f ? 0f : Math.Clamp(1f - 1f / (1f + drag * dt), 0f, 1f);

    void ApplySettings()
    {
        if (appliedSettings == Physics.settingsVersion) return;
        appliedSettings = Physics.settingsVersion;
        world.Gravity = Physics.gravity.J();
        world.SubstepCount = Physics.substeps;
        world.SolverIterations = (Physics.solverIterations, Physics.relaxationIterations);
        world.SolveMode = Physics.deterministic ? JSolveMode.Deterministic : JSolveMode.Regular;
    }

    void ApplyPushes(RigidBody rb, float dt)
    {
        rb.pushQueued = false;
        var jb = rb.jb;
        if (jb is null || !rb.pushed) { rb.ClearPushes(); return; }
        if (rb.isKinematic)
        {
            if (rb.hasMoveTarget)
            {
                var from = rb.position;
                jb.Velocity = ((rb.moveTarget - from) / dt).J();
            }
            if (rb.hasRotTarget)
            {
                var q = jb.Orientation.N();
                var d = rb.rotTarget * Quaternion.Conjugate(q);
                if (d.W < 0f) d = Quaternion.Negate(d);
                var v = new Vector3(d.X, d.Y, d.Z);
                float s = v.Length();
                var w = s > 1e-7f ? v * (2f * MathF.Atan2(s, d.W) / s) : v * 2f;
                jb.AngularVelocity = (w / dt).J();
            }
            if (rb.hasMoveTarget || rb.hasRotTarget) kinematicMoved.Add(rb);
            rb.ClearPushes();
            return;
        }

        if (rb.hasRotTarget)
        {
            var origin = rb.position;
            jb.Orientation = rb.rotTarget.J();
            jb.Position = (origin + Vector3.Transform(rb.comLocal, rb.rotTarget)).J();
        }
        if (rb.hasMoveTarget)
            jb.Position = (rb.moveTarget + Vector3.Transform(rb.comLocal, jb.Orientation.N())).J();

        float invMass = 1f / rb.mass;
        var dv = rb.pushDv + rb.pushAcc * dt + (rb.pushImpulse + rb.pushForce * dt) * invMass;
        var angImpulse = rb.pushAngImpulse + rb.pushTorque * dt;
        var dw = rb.pushDw + rb.pushAngAcc * dt;
        if (angImpulse != Vector3.Zero)
        {
            // Through the inverse inertia, in world axes.
            var q = jb.Orientation;
            var local = JVector.ConjugatedTransform(angImpulse.J(), q);
            local = JVector.Transform(local, jb.InverseInertia);
            dw += JVector.Transform(local, q).N();
        }
        if (dv != Vector3.Zero) jb.Velocity = (jb.Velocity.N() + dv).J();
        if (dw != Vector3.Zero) jb.AngularVelocity = Vec3.ClampMagnitude(jb.AngularVelocity.N() + dw, rb.maxAngularVelocity).J();
        rb.ClearPushes();
    }

    void AfterStep(float dt)
    {
        // Speed limit, then poses back to the transforms, parents first.
        for (int i = 0; i < bodies.Count; i++)
        {
            var rb = bodies[i];
            var jb = rb.jb;
            if (jb is null) continue;
            ref var d = ref jb.Data;
            if (!rb.isKinematic)
            {
                float max = rb.maxAngularVelocity;
                if (d.AngularVelocity.LengthSquared() > max * max)
                    jb.AngularVelocity = Vec3.ClampMagnitude(d.AngularVelocity.N(), max).J();
            }
            var t = rb.transform;
            var p = d.Position.N();
            var q = d.Orientation.N();
            if (p != rb.lastPos || q != rb.lastRot || t.hasChanged)
            {
                t.SetWorldPoseFromPhysics(p - Vector3.Transform(rb.comLocal, q), q);
                rb.lastPos = p;
                rb.lastRot = q;
            }
            t.hasChanged = false;
        }

        for (int i = 0; i < kinematicMoved.Count; i++)
        {
            var jb = kinematicMoved[i].jb;
            if (jb is null) continue;
            jb.Velocity = JVector.Zero;
            jb.AngularVelocity = JVector.Zero;
        }
        kinematicMoved.Clear();

        // Breakable joints.
        float h = lastSubstepDt;
        for (int i = joints.Count - 1; i >= 0; i--)
        {
            var j = joints[i];
            if (j.broken || (float.IsPositiveInfinity(j.breakForce) && float.IsPositiveInfinity(j.breakTorque))) continue;
            var force = JointForce(j, h);
            var torque = JointTorque(j, h);
            float fl = force.Length(), tl = torque.Length();
            if (fl > j.breakForce || tl > j.breakTorque)
            {
                j.broken = true;
                j.lastForce = force;
                j.lastTorque = torque;
                Unbuild(j);
                breaks.Add((j, fl > j.breakForce ? fl : tl));
            }
        }

        // Triggers: compare this step's overlaps with the last one's.
        lock (triggerLock)
        {
            foreach (var p in triggersNow)
                if (!triggersBefore.Contains(p)) triggerEnter.Add(p);
            foreach (var p in triggersBefore)
                if (!triggersNow.Contains(p)) triggerExit.Add(p);
            (triggersBefore, triggersNow) = (triggersNow, triggersBefore);
            triggersNow.Clear();
        }
    }

    internal static Vector3 JointForce(ConfigurableJoint j, float h)
        => j.socket is not null && j.socket.IsValid ? j.socket.Impulse.N() / h : Vector3.Zero;

    internal static Vector3 JointTorque(ConfigurableJoint j, float h)
    {
        var t = Vector3.Zero;
        if (j.angular is not null && j.angular.IsValid) t += j.angular.Impulse;
        if (j.fixedAngle is not null && j.fixedAngle.IsValid) t += j.fixedAngle.Impulse.N();
        return t / h;
    }

    // ---------- contacts ----------

    sealed class ContactPair
    {
        public Arbiter? arbiter;
        public Collider a = null!, b = null!;   // a on the arbiter's body 1
        public Vector3 relVel;                  // v(b) − v(a) before the step
        public Vector3 impulseOnB;              // the solver's impulse on b over the step
        public bool alive, reported;
        public int count;
        public readonly Vector3[] pa = new Vector3[4], pb = new Vector3[4];
        public readonly Vector3[] normal = new Vector3[4];
        public readonly float[] imp = new float[4];
        public readonly Collision forA = new(), forB = new();
    }

    void OnBeginCollide(Arbiter arb)
    {
        if (livePairs.ContainsKey(arb)) return;
        ref var cd = ref arb.Handle.Data;
        var b1 = arb.Body1; var b2 = arb.Body2;
        var ca = FindCollider(b1, cd.Key.Key1) ?? FindCollider(b1, cd.Key.Key2);
        var cb = FindCollider(b2, cd.Key.Key2) ?? FindCollider(b2, cd.Key.Key1);
        if (ca is null || cb is null) return;
        var pair = pairPool.Count > 0 ? pairPool.Pop() : new ContactPair();
        pair.arbiter = arb;
        pair.a = ca; pair.b = cb;
        pair.relVel = b2.Velocity.N() - b1.Velocity.N();
        pair.impulseOnB = Vector3.Zero;
        pair.alive = true;
        pair.reported = false;
        pair.count = 0;
        // Friction is read at every solve, so the pair's own combination applies; bounciness was already fixed when the points were made.
        var ma = ca.material; var mb = cb.material;
        cd.Friction = MathF.Max(0f, PhysicsMaterial.Combine(ma.dynamicFriction, mb.dynamicFriction, ma.frictionCombine, mb.frictionCombine));
        livePairs[arb] = pair;
        began.Add(pair);
    }

    void OnEndCollide(Arbiter arb)
    {
        if (!livePairs.Remove(arb, out var pair)) return;
        pair.alive = false;
        pair.arbiter = null;
        ended.Add(pair);
    }

    static Collider? FindCollider(JBody body, ulong shapeId)
    {
        switch (body.Tag)
        {
            case RigidBody rb:
                foreach (var c in rb.colliders)
                    if (c.shape is not null && c.shape.ShapeId == shapeId) return c;
                return null;
            case Collider sc:
                return sc.shape is not null && sc.shape.ShapeId == shapeId ? sc : null;
            default:
                return null;
        }
    }

    /// <summary>Ends, without reports, the contacts the filters would now refuse (a pair or layers just ignored, detection switched off).</summary>
    internal void DropRefusedContacts()
    {
        foreach (var kv in livePairs)
        {
            var p = kv.Value;
            if (p.a.shape is null || p.b.shape is null || !Filter(p.a.shape, p.b.shape)) purge.Add(p);
        }
        ReleasePurged(removeArbiters: true);
    }

    /// <summary>Drops the live contacts of a body that is losing shapes; such removals report no exit.</summary>
    void PurgePairs(JBody body)
    {
        foreach (var kv in livePairs)
            if (ReferenceEquals(kv.Key.Body1, body) || ReferenceEquals(kv.Key.Body2, body)) purge.Add(kv.Value);
        ReleasePurged(removeArbiters: false);
    }

    /// <summary>Ends the pairs gathered in <see cref="purge"/>, taking their arbiters out of the world too when asked;
    /// a pair not waiting to be reported goes back to the pool.</summary>
    void ReleasePurged(bool removeArbiters)
    {
        foreach (var p in purge)
        {
            var arb = p.arbiter!;
            livePairs.Remove(arb);
            if (removeArbiters) world.Remove(arb);
            p.alive = false;
            p.arbiter = null;
            if (!began.Contains(p) && !ended.Contains(p)) pairPool.Push(p);
        }
        purge.Clear();
    }

    void OnPostSubStep(TimeStep ts)
    {
        // Gather impulses and points of the contacts that began in this step.
        for (int i = 0; i < began.Count; i++)
        {
            var p = began[i];
            if (!p.alive || p.arbiter is null) continue;
            ref var cd = ref p.arbiter.Handle.Data;
            var p1 = cd.Body1.Data.Position;
            var p2 = cd.Body2.Data.Position;
            int n = 0;
            uint mask = cd.UsageMask;
            Vector3 sum = Vector3.Zero;
            for (int k = 0; k < 4; k++)
            {
                if ((mask & (1u << k)) == 0 && (mask & (16u << k)) == 0) continue;
                ref var c = ref ContactAt(ref cd, k);
                var nrm = c.Normal.N();
                sum += nrm * c.Impulse + c.Tangent1.N() * c.TangentImpulse1 + c.Tangent2.N() * c.TangentImpulse2;
                if ((mask & (1u << k)) == 0) continue;
                p.pa[n] = (p1 + c.RelativePosition1).N();
                p.pb[n] = (p2 + c.RelativePosition2).N();
                p.normal[n] = nrm;
                p.imp[n] = c.Impulse;
                n++;
            }
            p.impulseOnB += sum;
            if (n > 0) p.count = n;
        }
    }

    static ref ContactData.Contact ContactAt(ref ContactData cd, int k)
    {
        switch (k)
        {
            case 0: return ref cd.Contact0;
            case 1: return ref cd.Contact1;
            case 2: return ref cd.Contact2;
            default: return ref cd.Contact3;
        }
    }

    // ---------- filters (may run on worker threads) ----------

    internal static int broadCalls, narrowCalls, passCalls;
    public bool Filter(IDynamicTreeProxy proxyA, IDynamicTreeProxy proxyB)
    {
        if (Profile) Interlocked.Increment(ref broadCalls);
        if (proxyA is not IColliderShape sa || proxyB is not IColliderShape sb) return true;
        var a = sa.Owner; var b = sb.Owner;
        if ((Physics.layerCollides[a.layerCached] & (1u << b.layerCached)) == 0) return false;
        var ba = a.body; var bb = b.body;
        if (ba is not null && !ba.detectCollisions) return false;
        if (bb is not null && !bb.detectCollisions) return false;
        if (a.ignored is not null && a.Ignores(b)) return false;
        if (ba is not null && bb is not null)
        {
            var l = ba.noCollide;
            for (int i = 0; i < l.Count; i++)
                if (ReferenceEquals(l[i], bb)) return false;
        }
        if (Profile) Interlocked.Increment(ref passCalls);
        return true;
    }

    public bool Filter(RigidBodyShape shapeA, RigidBodyShape shapeB, ref JVector pointA, ref JVector pointB, ref JVector normal, ref float penetration)
    {
        if (Profile) Interlocked.Increment(ref narrowCalls);
        if (shapeA is not IColliderShape sa || shapeB is not IColliderShape sb) return true;
        // The broad phase may keep a pair it accepted earlier; settings changed since then are applied here.
        if (!Filter(shapeA, shapeB)) return false;
        var a = sa.Owner; var b = sb.Owner;
        if (!a.isTrigger && !b.isTrigger) return true;
        if (penetration < 0f) return false;
        lock (triggerLock) triggersNow.Add(new ColliderPair(a, b));
        return false;
    }

    readonly struct ColliderPair
    {
        public readonly Collider a, b;

        public ColliderPair(Collider x, Collider y)
        {
            if (x.InstanceId <= y.InstanceId) { a = x; b = y; } else { a = y; b = x; }
        }

        public static readonly IEqualityComparer<ColliderPair> Comparer = new PairComparer();

        sealed class PairComparer : IEqualityComparer<ColliderPair>
        {
            public bool Equals(ColliderPair x, ColliderPair y) => ReferenceEquals(x.a, y.a) && ReferenceEquals(x.b, y.b);
            public int GetHashCode(ColliderPair p) => HashCode.Combine(p.a.InstanceId, p.b.InstanceId);
        }
    }

    // ---------- callbacks ----------

    public void DispatchCallbacks()
    {
        // Contacts that began this step.
        for (int i = 0; i < began.Count; i++)
        {
            var p = began[i];
            if (p.reported) continue;
            p.reported = true;
            if (p.count == 0 && p.alive && p.arbiter is not null) OnPostSubStep(default);
            Fill(p, p.forA, true);
            Fill(p, p.forB, false);
            SendCollision(p.a, p.forA, true);
            SendCollision(p.b, p.forB, true);
        }
        began.Clear();

        for (int i = 0; i < ended.Count; i++)
        {
            var p = ended[i];
            p.forA.count = 0; p.forB.count = 0;
            p.forA.impulse = Vector3.Zero; p.forB.impulse = Vector3.Zero;
            SetSides(p, p.forA, true);
            SetSides(p, p.forB, false);
            SendCollision(p.a, p.forA, false);
            SendCollision(p.b, p.forB, false);
        }
        foreach (var p in ended) if (!p.alive) pairPool.Push(p);
        ended.Clear();

        for (int i = 0; i < triggerEnter.Count; i++)
        {
            var tp = triggerEnter[i];
            if (!tp.a.registered || !tp.b.registered) continue;
            SendTrigger(tp.a, tp.b, true);
            SendTrigger(tp.b, tp.a, true);
        }
        triggerEnter.Clear();
        for (int i = 0; i < triggerExit.Count; i++)
        {
            var tp = triggerExit[i];
            if (!tp.a.registered || !tp.b.registered) continue;
            SendTrigger(tp.a, tp.b, false);
            SendTrigger(tp.b, tp.a, false);
        }
        triggerExit.Clear();

        for (int i = 0; i < breaks.Count; i++)
        {
            var (j, force) = breaks[i];
            if (!EngineObject.Alive(j)) continue;
            Collect(j.sceneObject, null);
            foreach (var c in callTargets)
            {
                if (!EngineObject.Alive(c)) continue;
                try { c.OnJointBreak(force); }
                catch (Exception e) { Log.Error($"{c.GetType().Name}.OnJointBreak on '{c.name}' threw: {e}"); }
            }
            callTargets.Clear();
            EngineObject.Destroy(j);
        }
        breaks.Clear();
    }

    static void SetSides(ContactPair p, Collision col, bool sideA)
    {
        var self = sideA ? p.a : p.b;
        var other = sideA ? p.b : p.a;
        col.thisCollider = self;
        col.collider = other;
        col.rigidbody = other.body;
        col.relativeVelocity = sideA ? p.relVel : -p.relVel;
    }

    static void Fill(ContactPair p, Collision col, bool sideA)
    {
        SetSides(p, col, sideA);
        col.impulse = sideA ? -p.impulseOnB : p.impulseOnB;
        col.count = p.count;
        for (int k = 0; k < p.count; k++)
        {
            var n = p.normal[k];   // pushes b along n
            ref var cp = ref col.points[k];
            cp.point = sideA ? p.pa[k] : p.pb[k];
            cp.normal = sideA ? -n : n;
            cp.separation = Vector3.Dot(p.pb[k] - p.pa[k], n);
            cp.thisCollider = col.thisCollider;
            cp.otherCollider = col.collider;
            cp.impulse = p.imp[k];
        }
    }

    void SendCollision(Collider self, Collision col, bool enter)
    {
        if (!EngineObject.Alive(self)) return;
        Collect(self.sceneObject, self.body);
        foreach (var c in callTargets)
        {
            if (!EngineObject.Alive(c) || !c.isActiveAndEnabled) continue;
            try
            {
                if (enter) c.OnCollisionEnter(col);
                else c.OnCollisionExit(col);
            }
            catch (Exception e) { Log.Error($"{c.GetType().Name}.OnCollision{(enter ? "Enter" : "Exit")} on '{c.name}' threw: {e}"); }
        }
        callTargets.Clear();
    }

    void SendTrigger(Collider self, Collider other, bool enter)
    {
        if (!EngineObject.Alive(self)) return;
        Collect(self.sceneObject, self.body);
        foreach (var c in callTargets)
        {
            if (!EngineObject.Alive(c) || !c.isActiveAndEnabled) continue;
            try
            {
                if (enter) c.OnTriggerEnter(other);
                else c.OnTriggerExit(other);
            }
            catch (Exception e) { Log.Error($"{c.GetType().Name}.OnTrigger{(enter ? "Enter" : "Exit")} on '{c.name}' threw: {e}"); }
        }
        callTargets.Clear();
    }

    /// <summary>The components to tell: those on the collider's object, then those on its body's object.</summary>
    void Collect(SceneObject so, RigidBody? body)
    {
        callTargets.Clear();
        var comps = so.Components;
        for (int i = 0; i < comps.Count; i++)
            if (comps[i] is not Transform) callTargets.Add(comps[i]);
        if (body is not null && !ReferenceEquals(body.sceneObject, so))
        {
            comps = body.sceneObject.Components;
            for (int i = 0; i < comps.Count; i++)
                if (comps[i] is not Transform) callTargets.Add(comps[i]);
        }
    }

    // ---------- queries ----------

    static int queryMask;
    static bool queryTriggers;
    static readonly DynamicTree.RayCastFilterPre rayPre = RayPre;
    static readonly DynamicTree.RayCastFilterPost rayPost = RayPost;
    readonly List<Collider> overlapResults = new();
    readonly List<IDynamicTreeProxy> candidates = new();

    static bool RayPre(IDynamicTreeProxy proxy)
        => proxy is IColliderShape s && s.Owner.registered && (queryMask & (1 << s.Owner.layerCached)) != 0 && (queryTriggers || !s.Owner.isTrigger);

    // A ray that starts inside a collider does not hit it.
    static bool RayPost(DynamicTree.RayCastResult r) => r.Lambda > 0f || r.Normal.LengthSquared() > 0f;

    internal bool Raycast(Vector3 origin, Vector3 direction, out RaycastHit hit, float maxDistance, int layerMask, bool hitTriggers)
    {
        hit = default;
        float len = direction.Length();
        if (!(len > 1e-12f) || !(maxDistance > 0f) || float.IsNaN(origin.X + origin.Y + origin.Z)) return false;
        Flush();
        var dir = direction / len;
        queryMask = layerMask;
        queryTriggers = hitTriggers;
        float maxLambda = float.IsPositiveInfinity(maxDistance) ? float.MaxValue : maxDistance;
        if (!world.DynamicTree.RayCast(origin.J(), dir.J(), maxLambda, rayPre, rayPost, out var proxy, out var normal, out var lambda))
            return false;
        if (proxy is not IColliderShape s) return false;
        hit.collider = s.Owner;
        hit.distance = lambda;
        hit.point = origin + dir * lambda;
        hit.normal = normal.N();
        return true;
    }

    struct ProxySink(List<IDynamicTreeProxy> into) : ISink<IDynamicTreeProxy>
    {
        public void Add(in IDynamicTreeProxy item) => into.Add(item);
    }

    /// <summary>Colliders touching a sphere, in a list owned by the world (valid until the next query).</summary>
    internal List<Collider> OverlapSphere(Vector3 center, float radius, int layerMask, bool hitTriggers)
    {
        overlapResults.Clear();
        if (!(radius >= 0f) || float.IsNaN(center.X + center.Y + center.Z)) return overlapResults;
        Flush();
        candidates.Clear();
        var sink = new ProxySink(candidates);
        var box = new JBoundingBox((center - new Vector3(radius)).J(), (center + new Vector3(radius)).J());
        world.DynamicTree.Query(ref sink, in box);
        var sphere = new SupportPrimitives.Sphere(MathF.Max(radius, 1e-5f));
        var c = center.J();
        foreach (var proxy in candidates)
        {
            if (proxy is not IColliderShape s || proxy is not RigidBodyShape shape) continue;
            var owner = s.Owner;
            if (!owner.registered || (layerMask & (1 << owner.layerCached)) == 0 || (!hitTriggers && owner.isTrigger)) continue;
            var jb = shape.RigidBody;
            if (jb is null) continue;
            var q = jb.Orientation;
            var pos = jb.Position - c;
            if (NarrowPhase.Overlap(in sphere, in shape, in q, in pos) && !overlapResults.Contains(owner)) overlapResults.Add(owner);
        }
        candidates.Clear();
        return overlapResults;
    }

    // ---------- reset ----------

    public void Reset()
    {
        foreach (var rb in bodies) { rb.jb = null; rb.registered = false; rb.colliders.Clear(); rb.joints.Clear(); rb.noCollide.Clear(); }
        foreach (var c in statics) { c.staticBody = null; c.registered = false; c.shape = null; }
        foreach (var j in joints) { j.registered = false; j.socket = null; j.angular = null; j.fixedAngle = null; }
        bodies.Clear(); statics.Clear(); joints.Clear();
        dirtyBodies.Clear(); dirtyColliders.Clear(); dirtyJoints.Clear();
        pushedBodies.Clear(); kinematicMoved.Clear(); newBodies.Clear();
        livePairs.Clear(); began.Clear(); ended.Clear();
        lock (triggerLock) { triggersNow.Clear(); triggersBefore.Clear(); }
        triggerEnter.Clear(); triggerExit.Clear();
        breaks.Clear();
        anyDirty = false;
        // A fresh world for the next run: a cleared one keeps the buffers and partitions of the last.
        world.Clear();
        world.Dispose();
        SceneObject.LayerChanged -= OnLayerChanged;
        if (ReferenceEquals(Engine.Physics, this)) Engine.Physics = null;
        Current = null;
        Physics.ResetSettings();
    }
}
