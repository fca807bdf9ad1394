/*
 * Measures what the physics layer adds to the bare library by stepping two equal scenes of
 * standing ragdolls in turn. Run reads the options into static fields and the layer's global
 * settings, then calls Measure for every pairing of ragdoll count and thread mode and prints a row
 * for each. Measure resets the engine, restores the settings, builds both worlds from the same
 * limb table and joint points, lets them settle and then times them alternately. The settings must
 * be restored before the direct world is built, because it copies them from the layer.
 */
namespace Tumbleyard.Bench;

using System.Diagnostics;
using System.Numerics;
using Jitter2;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.Dynamics.Constraints;
using Jitter2.LinearMath;
using Tumbleyard.Platform.Core;
using Tumbleyard.Platform.Physics;
using JBody = Jitter2.Dynamics.RigidBody;
using JointDrive = Tumbleyard.Platform.Physics.JointDrive;

/// <summary>
/// Standing ragdolls (15 boxes, 14 driven joints each, hip kept upright), stepped at 0.01 s through the physics layer and
/// through a Jitter2 world built directly with the same bodies, joints and settings.
/// Options: a step count, "stages" (the simulation's stages and the layer's parts of each layer step, and the direct world's stages), "gap=US" (that many microseconds
/// of main-thread work before each step, as between a game's fixed steps), "n=N" (only that many ragdolls; may be repeated),
/// "single" or "multi" (only that thread mode), "iters=S+R", "substeps=N" and "aux=off" (the solver's settings, for both worlds).
/// </summary>
[BenchSuite("physics", "N standing ragdolls: median ms per 0.01 s step, layer vs direct Jitter2, single/multi-threaded, bytes per step")]
public static class PhysicsBench
{
    /// <summary>
    /// The position is the box's centre in the ragdoll's own space and the size is its full extent.
    /// The parent is an index into the table, -1 for the root, and a parent has to come before its
    /// children, since the layer's builder looks up the parent object while walking the table.
    /// </summary>
    readonly record struct Limb(string name, int parent, Vector3 pos, Vector3 size, float mass);

    // A 48 kg humanoid of boxes, feet on the floor (y = 0).
    static readonly Limb[] Body =
    [
        new("hip", -1, new(0f, 1.0f, 0f), new(0.3f, 0.2f, 0.2f), 8f),
        new("chest", 0, new(0f, 1.3f, 0f), new(0.35f, 0.4f, 0.2f), 12f),
        new("head", 1, new(0f, 1.65f, 0f), new(0.2f, 0.25f, 0.2f), 4f),
        new("upperArmL", 1, new(-0.32f, 1.4f, 0f), new(0.25f, 0.1f, 0.1f), 2f),
        new("lowerArmL", 3, new(-0.57f, 1.4f, 0f), new(0.25f, 0.08f, 0.08f), 1.5f),
        new("handL", 4, new(-0.745f, 1.4f, 0f), new(0.1f, 0.08f, 0.08f), 0.5f),
        new("upperArmR", 1, new(0.32f, 1.4f, 0f), new(0.25f, 0.1f, 0.1f), 2f),
        new("lowerArmR", 6, new(0.57f, 1.4f, 0f), new(0.25f, 0.08f, 0.08f), 1.5f),
        new("handR", 7, new(0.745f, 1.4f, 0f), new(0.1f, 0.08f, 0.08f), 0.5f),
        new("thighL", 0, new(-0.1f, 0.7f, 0f), new(0.14f, 0.4f, 0.14f), 5f),
        new("shinL", 9, new(-0.1f, 0.3f, 0f), new(0.12f, 0.4f, 0.12f), 3.5f),
        new("footL", 10, new(-0.1f, 0.05f, 0.05f), new(0.12f, 0.1f, 0.25f), 1f),
        new("thighR", 0, new(0.1f, 0.7f, 0f), new(0.14f, 0.4f, 0.14f), 5f),
        new("shinR", 12, new(0.1f, 0.3f, 0f), new(0.12f, 0.4f, 0.12f), 3.5f),
        new("footR", 13, new(0.1f, 0.05f, 0.05f), new(0.12f, 0.1f, 0.25f), 1f),
    ];

    /// <summary>
    /// Both builders take this one drive, so the joints of the two worlds are driven with the same
    /// numbers.
    /// </summary>
    static readonly JointDrive Drive = new(1000f, 100f, 1000f);
    const float Dt = 0.01f;

    /// <summary>The joint of a limb sits where it meets its parent: the middle of the faces that touch.</summary>
    static Vector3 JointPoint(int i)
    {
        // Needs a limb with a parent: the hip's index of -1 would fall outside the table, which is
        // why the joint loops start at 1.
        var l = Body[i];
        var p = Body[l.parent];
        // For each axis, the distance between centres less both half sizes gives the space between
        // the boxes, negative where they overlap. The largest value marks the axis along which
        // they are stacked.
        var d = l.pos - p.pos;
        // Along the axis where the two boxes meet.
        var gap = new Vector3(MathF.Abs(d.X) - (l.size.X + p.size.X) / 2f, MathF.Abs(d.Y) - (l.size.Y + p.size.Y) / 2f, MathF.Abs(d.Z) - (l.size.Z + p.size.Z) / 2f);
        // The point lies on the limb's own face towards its parent. The chest's gaps are (-0.325,
        // 0, -0.2), so Y wins and the joint is at 1.3 - 0.2 = 1.1, the top of the hip. The left
        // upper arm has 0.02 on X and its joint is at -0.32 + 0.125 = -0.195.
        if (gap.X >= gap.Y && gap.X >= gap.Z) return l.pos - new Vector3(MathF.Sign(d.X) * l.size.X / 2f, 0f, 0f);
        if (gap.Y >= gap.Z) return l.pos - new Vector3(0f, MathF.Sign(d.Y) * l.size.Y / 2f, 0f);
        return l.pos - new Vector3(0f, 0f, MathF.Sign(d.Z) * l.size.Z / 2f);
    }

    /// <summary>
    /// Rows of eight, 1.8 m apart: ragdoll 13 stands at (9, 0, 1.8). The outstretched arms span
    /// 1.59 m, so neighbours start without touching, and 64 ragdolls reach 12.6 m both ways, well
    /// inside the floor, which runs from -14 to 26.
    /// </summary>
    static Vector3 Place(int k) => new((k % 8) * 1.8f, 0f, (k / 8) * 1.8f);

    public static int Run(string[] args)
    {
        Log.Echo = false;
        // The step count is read from the first argument only; if that is an option or missing,
        // 1000 steps are run.
        int steps = args.Length > 0 && int.TryParse(args[0], out var s) ? s : 1000;
        stages = args.Contains("stages");
        var counts = new List<int>();
        var modes = new List<bool>();
        foreach (var a in args)
        {
            // Options may come in any order, and one that doesn't match or parse is passed over
            // without a message. A gap or count of zero or less is ignored too.
            if (a.StartsWith("gap=") && int.TryParse(a.AsSpan(4), out var g) && g > 0) gapUs = g;
            if (a.StartsWith("n=") && int.TryParse(a.AsSpan(2), out var c) && c > 0) counts.Add(c);
            if (a is "single" or "multi") modes.Add(a == "multi");
            // the solver's settings, for both worlds: "iters=S+R" (solver and relaxation iterations), "substeps=N", "aux=off"
            if (a.StartsWith("iters=") && a[6..].Split('+') is [var si, var ri] && int.TryParse(si, out var sv) && int.TryParse(ri, out var rv))
            {
                // With "iters=8+2" the solver gets 8 iterations and relaxation 2; the text must
                // hold exactly one plus sign between two integers.
                Tumbleyard.Platform.Physics.Physics.solverIterations = sv;
                Tumbleyard.Platform.Physics.Physics.relaxationIterations = rv;
            }
            if (a.StartsWith("substeps=") && int.TryParse(a.AsSpan(9), out var sub)) Tumbleyard.Platform.Physics.Physics.substeps = sub;
            if (a == "aux=off") Tumbleyard.Platform.Physics.Physics.auxiliaryContactPoints = false;
        }
        // Read back from the layer rather than from the arguments, so a setting that no option
        // named keeps its current value. The copy is needed because each measurement begins with
        // an engine reset.
        settings = (Tumbleyard.Platform.Physics.Physics.substeps, Tumbleyard.Platform.Physics.Physics.solverIterations,
            Tumbleyard.Platform.Physics.Physics.relaxationIterations, Tumbleyard.Platform.Physics.Physics.auxiliaryContactPoints);
        // Without explicit choices, four counts are run in both thread modes, making eight rows.
        if (counts.Count == 0) counts.AddRange([1, 13, 40, 64]);
        if (modes.Count == 0) modes.AddRange([false, true]);
        Console.WriteLine($"physics: standing ragdolls (15 bodies, 14 slerp-driven joints), {Tumbleyard.Platform.Physics.Physics.substeps} substeps, " +
            $"{Tumbleyard.Platform.Physics.Physics.solverIterations}+{Tumbleyard.Platform.Physics.Physics.relaxationIterations} iterations, " +
            $"auxiliary contact points {(Tumbleyard.Platform.Physics.Physics.auxiliaryContactPoints ? "on" : "off")}, step {Dt} s, median of {steps} steps " +
            "(layer and direct steps interleaved" + (gapUs > 0 ? $", {gapUs} µs of main-thread work before each" : "") + ")");
        Console.WriteLine($"solve order: {(Tumbleyard.Platform.Physics.Physics.deterministic ? "fixed (replayable)" : "the simulation's own")}");
        Console.WriteLine($"{"N",4} {"threads",8} {"layer ms",10} {"direct ms",10} {"ratio",7} {"layer B/step",13} {"direct B/step",14} {"hip height",11}");
        foreach (int n in counts)
            foreach (bool mt in modes)
            {
                var r = Measure(n, mt, steps);
                Console.WriteLine($"{n,4} {(mt ? "multi" : "single"),8} {r.layerMs,10:F3} {r.directMs,10:F3} {r.layerMs / r.directMs,7:F2} " +
                    $"{r.layerBytes,13:F1} {r.directBytes,14:F1} {r.hipHeight,11:F3}");
            }
        return 0;
    }

    static bool stages;
    static (int substeps, int solver, int relaxation, bool aux) settings = (4, 4, 2, true);

    /// <summary>The solver's settings asked for on the command line (an engine reset puts them back to the defaults).</summary>
    static void ApplySettings()
    {
        // Has to run after the engine reset and before BuildDirect, which reads these same
        // statics.
        Tumbleyard.Platform.Physics.Physics.substeps = settings.substeps;
        Tumbleyard.Platform.Physics.Physics.solverIterations = settings.solver;
        Tumbleyard.Platform.Physics.Physics.relaxationIterations = settings.relaxation;
        Tumbleyard.Platform.Physics.Physics.auxiliaryContactPoints = settings.aux;
    }
    // Main-thread work before each step, as a game's frame has between its fixed steps (the workers go cold meanwhile).
    static int gapUs;

    static void Gap()
    {
        if (gapUs <= 0) return;
        // Spins instead of sleeping, so the main thread stays busy for the whole gap as it would
        // in a game.
        long t = Stopwatch.GetTimestamp();
        while (Stopwatch.GetElapsedTime(t).TotalMicroseconds < gapUs) { }
    }

    readonly record struct Result(double layerMs, double directMs, double layerBytes, double directBytes, float hipHeight);

    /// <summary>Both worlds side by side, stepped in turn, so that both see the same machine.</summary>
    static Result Measure(int n, bool mt, int steps)
    {
        Engine.Reset();
        ApplySettings();
        // The thread mode reaches the two worlds differently: the layer takes it from this static,
        // the direct world as an argument of each Step.
        Tumbleyard.Platform.Physics.Physics.multithreaded = mt;
        Tumbleyard.Platform.Physics.Physics.multithreadThreshold = 0;
        var ground = new SceneObject("Ground") { layer = 8 };
        ground.transform.position = new Vector3(6f, -0.5f, 6f);
        ground.AddComponent(new BoxCollider { size = new Vector3(40f, 1f, 40f) });
        var hips = new List<Tumbleyard.Platform.Physics.RigidBody>();
        for (int k = 0; k < n; k++) hips.Add(BuildLayerRagdoll(Place(k)));
        var layer = PhysicsWorld.Current!;
        void LayerStep()
        {
            // The layer is charged for the transform sync and the callbacks as well as its step,
            // while the direct world is timed on its step alone. The ratio therefore shows the
            // layer's full cost.
            layer.SyncTransforms();
            layer.Step(Dt);
            layer.DispatchCallbacks();
        }
        var direct = BuildDirect(n);

        // Two seconds of simulated time, untimed, let the ragdolls settle on the floor and the
        // code warm up in both worlds.
        for (int i = 0; i < 200; i++) { LayerStep(); direct.Step(Dt, mt); }
        var lt = new List<double>(steps);
        var dt = new List<double>(steps);
        long lb = 0, db = 0;
        var st = stages ? new StageTimings() : null;
        // One list per stage: the enum's Last member serves as the number of stages, and the loops
        // below index the library's timings with the same numbers.
        var directStages = stages ? Enumerable.Range(0, (int)World.Timings.Last).Select(_ => new List<double>(steps)).ToArray() : null;
        for (int i = 0; i < steps; i++)
        {
            Gap();
            // Counts allocations on all threads, since workers may allocate as well. The precise
            // reading is costly, so it stays outside the stopwatch span, and the gap comes before
            // it so as not to be counted.
            long a = GC.GetTotalAllocatedBytes(true);
            long t0 = Stopwatch.GetTimestamp();
            LayerStep();
            lt.Add(Stopwatch.GetElapsedTime(t0).TotalMilliseconds);
            long b = GC.GetTotalAllocatedBytes(true);
            // Recorded after b is read and before b2, so this bookkeeping is charged to neither
            // world.
            st?.Add(lt[^1]);
            Gap();
            long b2 = GC.GetTotalAllocatedBytes(true);
            long t1 = Stopwatch.GetTimestamp();
            direct.Step(Dt, mt);
            dt.Add(Stopwatch.GetElapsedTime(t1).TotalMilliseconds);
            long c = GC.GetTotalAllocatedBytes(true);
            // Copied after the closing reading for the same reason; the next step overwrites these
            // timings.
            if (directStages is not null)
                for (int k = 0; k < directStages.Length; k++) directStages[k].Add(direct.DebugTimings[k]);
            lb += b - a;
            db += c - b2;
        }
        st?.Print();
        if (directStages is not null)
        {
            // the same stages of the direct world, to tell which of them the layer's world part differs in
            Console.Write("  direct stages (median ms):");
            for (int k = 0; k < directStages.Length; k++) Console.Write($" {(World.Timings)k} {Median(directStages[k]):F3}");
            Console.WriteLine();
        }
        // The mean hip height checks that the scene is still what it claims to be: hips start at
        // 1.0 m, so a much lower figure means ragdolls fell over. It is read before the reset
        // clears the scene.
        float h = 0f;
        foreach (var hip in hips) h += hip.transform.position.Y;
        direct.Dispose();
        Engine.Reset();
        return new Result(Median(lt), Median(dt), lb / (double)steps, db / (double)steps, h / n);
    }

    static Tumbleyard.Platform.Physics.RigidBody BuildLayerRagdoll(Vector3 at)
    {
        var root = new SceneObject("Ragdoll");
        root.transform.position = at;
        var objs = new SceneObject[Body.Length];
        var rbs = new Tumbleyard.Platform.Physics.RigidBody[Body.Length];
        for (int i = 0; i < Body.Length; i++)
        {
            var l = Body[i];
            // Each limb hangs under its parent limb's transform, so its place is then set in world
            // space, which avoids working out offsets from the parent.
            var so = new SceneObject(l.name, l.parent < 0 ? root.transform : objs[l.parent].transform);
            so.transform.position = at + l.pos;
            so.AddComponent(new BoxCollider { size = l.size });
            rbs[i] = so.AddComponent(new Tumbleyard.Platform.Physics.RigidBody { mass = l.mass });
            objs[i] = so;
        }
        // Leaves the hip free to turn about the vertical only; the direct world does the same
        // through AllowedMotion.
        rbs[0].constraints = RigidbodyConstraints.FreezeRotationX | RigidbodyConstraints.FreezeRotationZ;
        // As a fighter's body does: its own limbs never touch (the direct world's filter does the same).
        var own = new List<Collider>(Body.Length);
        foreach (var so in objs) own.Add(so.GetComponent<Collider>()!);
        Tumbleyard.Platform.Physics.Physics.IgnoreCollisionAmong(own);
        for (int i = 1; i < Body.Length; i++)
        {
            var l = Body[i];
            // The anchor is in the limb's local space, so the world point is converted: for the
            // unrotated chest, 1.1 - 1.3 gives (0, -0.2, 0), the middle of its underside.
            objs[i].AddComponent(new ConfigurableJoint
            {
                connectedBody = rbs[l.parent],
                anchor = objs[i].transform.InverseTransformPoint(at + JointPoint(i)),
                rotationDriveMode = RotationDriveMode.Slerp,
                slerpDrive = Drive,
            });
        }
        // The hip stands for the whole ragdoll when the heights are averaged.
        return rbs[0];
    }

    // ---------- straight on Jitter2 ----------

    /// <summary>A ragdoll's own limbs never become a candidate pair (nor do two shapes of one body, as by default).</summary>
    static bool NotSameRagdoll(IDynamicTreeProxy a, IDynamicTreeProxy b)
    {
        // Returning true keeps the pair. Proxies that are not body shapes are let through.
        if (a is not RigidBodyShape sa || b is not RigidBodyShape sb) return true;
        if (ReferenceEquals(sa.RigidBody, sb.RigidBody)) return false;
        var ta = sa.RigidBody.Tag as Doll;
        // The ground carries no tag, so it is kept against every limb whichever side it comes on;
        // limbs of two different ragdolls are kept as well.
        return ta is null || !ReferenceEquals(ta, sb.RigidBody.Tag);
    }

    /// <summary>
    /// Has no content: one instance tags all the limbs of a ragdoll, and the filter compares tags
    /// by reference.
    /// </summary>
    sealed class Doll;

    static World BuildDirect(int n)
    {
        var w = new World
        {
            SubstepCount = Tumbleyard.Platform.Physics.Physics.substeps,
            SolverIterations = (Tumbleyard.Platform.Physics.Physics.solverIterations, Tumbleyard.Platform.Physics.Physics.relaxationIterations),
            AllowDeactivation = false,
            EnableAuxiliaryContactPoints = Tumbleyard.Platform.Physics.Physics.auxiliaryContactPoints,
            // the layer's solve order, so both worlds do the same work
            SolveMode = Tumbleyard.Platform.Physics.Physics.deterministic ? SolveMode.Deterministic : SolveMode.Regular,
        };
        w.Gravity = new JVector(0f, -9.81f, 0f);
        w.DynamicTree.Filter = NotSameRagdoll;
        // Same size and place as the layer's ground, with its top at y = 0.
        var ground = w.CreateRigidBody();
        ground.AddShape(new BoxShape(40f, 1f, 40f));
        ground.Position = new JVector(6f, -0.5f, 6f);
        ground.MotionType = MotionType.Static;
        // Turns a damping rate of 0.05 per second into the share of spin lost per step: 1 - 1 /
        // 1.0005, about 0.0005. It depends on Dt, so a different step length changes it.
        float angularDamping = 1f - 1f / (1f + 0.05f * Dt);
        for (int k = 0; k < n; k++)
        {
            var at = Place(k);
            var doll = new Doll();
            var bodies = new JBody[Body.Length];
            for (int i = 0; i < Body.Length; i++)
            {
                var l = Body[i];
                var b = w.CreateRigidBody();
                b.AddShape(new BoxShape(l.size.X, l.size.Y, l.size.Z));
                // Comes after the shape is added, because the inertia is worked out from the
                // body's shapes and scaled to this mass.
                b.SetMassInertia(l.mass);
                var p = at + l.pos;
                b.Position = new JVector(p.X, p.Y, p.Z);
                b.Damping = (0f, angularDamping);
                b.Friction = 0.6f;
                b.Tag = doll;
                bodies[i] = b;
            }
            bodies[0].AllowedMotion = MotionAxes.Linear | MotionAxes.AngularY;
            for (int i = 1; i < Body.Length; i++)
            {
                var jp = at + JointPoint(i);
                var b1 = bodies[Body[i].parent];
                var b2 = bodies[i];
                // Two constraints do the work of the layer's one joint: the ball socket pins the
                // limbs at the shared point and the angular joint carries the drive. No body has
                // been turned yet, so identity frames fit.
                w.CreateConstraint<BallSocket>(b1, b2).Initialize(new JVector(jp.X, jp.Y, jp.Z));
                w.CreateConstraint<AngularJoint>(b1, b2).Setup(Quaternion.Identity, Quaternion.Identity, Quaternion.Identity, Vector3.Zero, Drive);
            }
        }
        return w;
    }

    /// <summary>
    /// Sorts the caller's list in place, so the order of the steps is lost, and needs at least one
    /// value. For an even count it takes the upper of the two middle values: index 500 of 1000.
    /// </summary>
    static double Median(List<double> v)
    {
        v.Sort();
        return v[v.Count / 2];
    }
}
