namespace Tumbleyard.Platform.Physics;

using Jitter2.LinearMath;
using Tumbleyard.Platform.Core;
using JSolveMode = Jitter2.SolveMode;

internal sealed partial class PhysicsWorld
{
    public void SyncTransforms()
    {
        long t0 = Stats.enabled ? System.Diagnostics.Stopwatch.GetTimestamp() : 0;
        Flush();
        SyncBodies();
        for (int i = 0; i < statics.Count; i++)
        {
            var c = statics[i];
            var t = c.transform;
            if (!t.hasChanged) continue;
            t.hasChanged = false;
            if (t.position != c.lastStaticPos || t.rotation != c.lastStaticRot) PlaceStatic(c);
        }
        if (Stats.enabled) Stats.partMs[(int)PhysicsStats.Part.Sync] = System.Diagnostics.Stopwatch.GetElapsedTime(t0).TotalMilliseconds;
    }

    public void Step(float dt)
    {
        if (!(dt > 0f)) return;
        long t0 = Stats.enabled ? System.Diagnostics.Stopwatch.GetTimestamp() : 0;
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

        // The library's damping is per step: worked out again for every body when the step's length changes, else only for
        // the bodies whose drag changed or that are new.
        if (dt != dampedDt)
        {
            dampedDt = dt;
            for (int i = 0; i < bodies.Count; i++) Damp(bodies[i], dt);
        }
        else
            for (int i = 0; i < redamped.Count; i++) Damp(redamped[i], dt);
        redamped.Clear();

        began.Clear();
        // In the fixed-order solve, worker threads give the very same result as one thread (each group of touching bodies is solved
        // on one thread, in the order of its contacts' and joints' ids), so big worlds may use them and still replay exactly.
        bool mt = Physics.multithreaded && bodies.Count >= Physics.multithreadThreshold;
        if (mt) SetWorkerThreads(Physics.workerThreads);
        long t1 = Stats.enabled ? System.Diagnostics.Stopwatch.GetTimestamp() : 0;
        writeBackInStep = mt && bodies.Count >= Physics.writeBackThreadThreshold;
        crossPending = true;
        onWorkers = mt;
        world.Step(dt, mt);
        writeBackInStep = false;
        onWorkers = false;
        UpdateCross();
        Stats.lastStepMultithreaded = mt;
        long t2 = Stats.enabled ? System.Diagnostics.Stopwatch.GetTimestamp() : 0;

        AfterStep(dt);
        if (Stats.enabled)
        {
            // The write-back ran inside the world's step on worker threads, or after it on this one.
            double world = System.Diagnostics.Stopwatch.GetElapsedTime(t1, t2).TotalMilliseconds;
            double after = System.Diagnostics.Stopwatch.GetElapsedTime(t2).TotalMilliseconds;
            Stats.partMs[(int)PhysicsStats.Part.Pushes] = System.Diagnostics.Stopwatch.GetElapsedTime(t0, t1).TotalMilliseconds;
            Stats.partMs[(int)PhysicsStats.Part.World] = Stats.lastWriteBackMultithreaded ? world - writeBackMs : world;
            Stats.partMs[(int)PhysicsStats.Part.After] = Stats.lastWriteBackMultithreaded ? after : after - writeBackMs;
            Stats.partMs[(int)PhysicsStats.Part.WriteBack] = writeBackMs;
            writeBackMs = 0;
        }
    }

    bool onWorkers; // the step now running uses the worker threads

    /// <summary>
    /// Between the parallel parts of a step the library's idle workers keep polling for work; while this thread works
    /// alone (the world's own contact pass, the substep's bookkeeping) they are told to wait instead, and the library
    /// wakes them with its next parallel part.
    /// </summary>
    void RestWorkers()
    {
        if (onWorkers) Jitter2.Parallelization.ThreadPool.Instance.PauseWorkers();
    }

    /// <summary>The library's worker pool is shared by the process; it is resized only when the setting changes.</summary>
    static void SetWorkerThreads(int n)
    {
        var pool = Jitter2.Parallelization.ThreadPool.Instance;
        if (pool.ThreadCount != n) pool.ChangeThreadCount(n);
    }

    readonly List<RigidBody> redamped = new();
    float dampedDt = float.NaN;

    /// <summary>The body's drag changed, or it is new: its damping is worked out again at the next step.</summary>
    internal void Redamp(RigidBody rb)
    {
        rb.dampingDt = -1f;
        redamped.Add(rb);
    }

    static void Damp(RigidBody rb, float dt)
    {
        if (rb.dampingDt == dt || rb.jb is null) return;
        rb.dampingDt = dt;
        rb.jb.Damping = (Damping(rb.drag, dt), Damping(rb.angularDrag, dt));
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
        world.EnableAuxiliaryContactPoints = Physics.auxiliaryContactPoints;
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
        if (rb.hasRotTarget || rb.hasMoveTarget) ForgetCrossPoints(jb);

        float invMass = 1f / rb.mass;
        // Forces, accelerations and impulses are pushes held through the step: every substep takes its share, as it
        // takes gravity's (the library rebuilds that share from gravity after each step, so ours lasts one step).
        // Landing all at once, a push the game repeats every step is a jolt in the first substep that the contacts
        // and joints only partly absorb; a foot pressed into the floor at 500 N gets 3.3 m/s in it, and the jolts
        // slowly walk a standing fighter's planted feet apart. Velocity changes (strikes, knock-backs) are one blow
        // and land at once; so do angular pushes, bounded by the maximum angular velocity as they land.
        var held = rb.pushAcc * dt + (rb.pushImpulse + rb.pushForce * dt) * invMass;
        var dv = rb.pushDv;
        if (held != Vector3.Zero)
        {
            if (jb.IsActive) jb.Data.DeltaVelocity += (held / world.SubstepCount).J();
            else dv += held;
        }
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
        // Speed limit and poses back to the transforms, unless the step did it on its worker threads.
        if (!wroteBack)
        {
            long w0 = Stats.enabled ? System.Diagnostics.Stopwatch.GetTimestamp() : 0;
            Restock();
            NumberWriteBack();
            WriteBackAll();
            if (Stats.enabled) writeBackMs = System.Diagnostics.Stopwatch.GetElapsedTime(w0).TotalMilliseconds;
        }
        Stats.lastWriteBackMultithreaded = wroteBack;
        wroteBack = false;

        for (int i = 0; i < kinematicMoved.Count; i++)
        {
            var jb = kinematicMoved[i].jb;
            if (jb is null) continue;
            jb.Velocity = JVector.Zero;
            jb.AngularVelocity = JVector.Zero;
        }
        kinematicMoved.Clear();

        CheckBreaks();
        CompareTriggers();
    }
}
