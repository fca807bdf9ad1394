namespace Tumbleyard.Bench;

using System.Diagnostics;
using System.Runtime.CompilerServices;
using Jitter2;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.Dynamics.Constraints;
using Jitter2.LinearMath;
using Tumbleyard.Platform.Core;
using Tumbleyard.Platform.Physics;
using JBody = Jitter2.Dynamics.RigidBody;

/// <summary>
/// A Jitter2 world built straight from the game's: the same bodies (shapes, masses, poses, velocities, damping, friction),
/// the same joints (their solver data copied as it stands, drives and limits included) and the same settings, with a
/// plain filter in place of the physics layer's (no contacts inside one fighter, the layer matrix). Triggers are left
/// out, as they make no contacts. Stepped with nothing else around it, it is what the library alone costs for the scene.
/// With <c>apart</c>, every fighter stands on its own patch of one wide floor, so no two touch: each is an island.
/// </summary>
sealed class RawCopy : IBroadPhaseFilter, IDisposable
{
    /// <summary>Which fighter (scene root) a body belongs to and its layer, for the filter.</summary>
    sealed record Owner(int fighter, int layer);

    const float PatchSpacing = 12f; // m between two fighters' patches when apart
    const int ConstraintHeaderBytes = 32; // the library's header: int, uint dispatch id, ulong id, two body handles

    readonly World world;
    /// <summary>Moving bodies (the fighters' limbs and props) and static ones (the level's colliders, each a body of its own in the library).</summary>
    public int Bodies { get; private set; }
    public int Statics { get; private set; }
    public int Constraints { get; private set; }

    public RawCopy(World from, bool apart)
    {
        world = new World
        {
            SubstepCount = from.SubstepCount,
            SolverIterations = from.SolverIterations,
            SolveMode = from.SolveMode,
            AllowDeactivation = false,
            BroadPhaseFilter = this,
        };
        world.Gravity = from.Gravity;
        var copies = new Dictionary<JBody, JBody>(ReferenceEqualityComparer.Instance); // looked up, never walked
        var fighters = new Dictionary<Transform, int>(ReferenceEqualityComparer.Instance);
        var constraints = new List<Constraint>();
        var seen = new HashSet<Constraint>(ReferenceEqualityComparer.Instance);
        if (apart)
        {
            var floor = world.CreateRigidBody();
            floor.AddShape(new BoxShape(2000f, 1f, 2000f));
            floor.Position = new JVector(0f, -0.5f, 0f);
            floor.MotionType = MotionType.Static;
            floor.Tag = new Owner(-1, 8);
            Statics++;
        }
        foreach (var jb in from.RigidBodies)
        {
            if (ReferenceEquals(jb, from.NullBody)) continue;
            var (fighter, layer, trigger) = Describe(jb, fighters);
            if (trigger || (apart && jb.MotionType == MotionType.Static)) continue;
            var nb = world.CreateRigidBody();
            foreach (var s in jb.Shapes)
                if (Clone(s) is { } c) nb.AddShape(c, MassInertiaUpdateMode.Preserve);
            nb.MotionType = jb.MotionType;
            if (jb.MotionType == MotionType.Dynamic) nb.SetMassInertia(jb.InverseInertia, jb.Mass, setAsInverse: true);
            var shift = apart && fighter >= 0 ? new JVector(fighter % 8 * PatchSpacing, 0f, fighter / 8 * PatchSpacing) : JVector.Zero;
            nb.Position = jb.Position + shift;
            nb.Orientation = jb.Orientation;
            nb.AllowedMotion = jb.AllowedMotion;
            nb.AffectedByGravity = jb.AffectedByGravity;
            nb.Damping = jb.Damping;
            nb.Friction = jb.Friction;
            nb.Restitution = jb.Restitution;
            if (jb.MotionType != MotionType.Static)
            {
                nb.Velocity = jb.Velocity;
                nb.AngularVelocity = jb.AngularVelocity;
            }
            nb.Tag = new Owner(fighter, layer);
            copies[jb] = nb;
            if (jb.MotionType == MotionType.Static) Statics++; else Bodies++;
            foreach (var c in jb.Constraints)
                if (seen.Add(c)) constraints.Add(c);
        }
        // in the order the game made them, as its world solves them
        constraints.Sort((a, b) => a.Handle.Data.ConstraintId.CompareTo(b.Handle.Data.ConstraintId));
        foreach (var c in constraints)
        {
            if (!c.IsEnabled) continue;
            var b1 = ReferenceEquals(c.Body1, from.NullBody) ? world.NullBody : copies.GetValueOrDefault(c.Body1);
            var b2 = ReferenceEquals(c.Body2, from.NullBody) ? world.NullBody : copies.GetValueOrDefault(c.Body2);
            if (b1 is null || b2 is null) continue;
            switch (c)
            {
                case BallSocket s: CopyData(s, world.CreateConstraint<BallSocket>(b1, b2)); break;
                case FixedAngle f: CopyData(f, world.CreateConstraint<FixedAngle>(b1, b2)); break;
                case AngularJoint a: CopyData(a, world.CreateConstraint<AngularJoint>(b1, b2)); break;
                default: continue;
            }
            Constraints++;
        }
    }

    static (int fighter, int layer, bool trigger) Describe(JBody jb, Dictionary<Transform, int> fighters)
    {
        switch (jb.Tag)
        {
            case Tumbleyard.Platform.Physics.RigidBody rb:
                bool trigger = rb.colliders.Count > 0;
                foreach (var c in rb.colliders) trigger &= c.isTrigger;
                var root = rb.transform.root;
                if (!fighters.TryGetValue(root, out int k)) fighters[root] = k = fighters.Count;
                return (k, rb.sceneObject.layer, trigger);
            case Collider sc:
                return (-1, sc.sceneObject.layer, sc.isTrigger);
            default:
                return (-1, 0, false);
        }
    }

    static RigidBodyShape? Clone(RigidBodyShape s) => s switch
    {
        IColliderShape { Owner.isTrigger: true } => null,
        TransformedShape t => Clone(t.OriginalShape) is { } inner ? new TransformedShape(inner, t.Translation, t.Transformation) : null,
        BoxShape b => new BoxShape(b.Size),
        CapsuleShape c => new CapsuleShape(c.Radius, c.Length),
        SphereShape p => new SphereShape(p.Radius),
        _ => null,
    };

    /// <summary>Everything after the header: anchors, frames, drives, limits and the accumulated impulses that warm-start them.</summary>
    static void CopyData<T>(Constraint<T> from, Constraint<T> to) where T : unmanaged
    {
        ref byte src = ref Unsafe.As<T, byte>(ref from.Data);
        ref byte dst = ref Unsafe.As<T, byte>(ref to.Data);
        Unsafe.CopyBlockUnaligned(ref Unsafe.Add(ref dst, ConstraintHeaderBytes), ref Unsafe.Add(ref src, ConstraintHeaderBytes),
            (uint)(Unsafe.SizeOf<T>() - ConstraintHeaderBytes));
    }

    public bool Filter(IDynamicTreeProxy a, IDynamicTreeProxy b)
    {
        if (a is not RigidBodyShape sa || b is not RigidBodyShape sb) return true;
        if (sa.RigidBody.Tag is not Owner oa || sb.RigidBody.Tag is not Owner ob) return true;
        if (oa.fighter >= 0 && oa.fighter == ob.fighter) return false;
        return (Tumbleyard.Platform.Physics.Physics.layerCollides[oa.layer] & (1u << ob.layer)) != 0;
    }

    /// <summary>Median milliseconds of a step of <paramref name="dt"/> over <paramref name="steps"/> steps, after a few untimed.</summary>
    public double MedianStepMs(float dt, int steps, bool multiThread)
    {
        for (int i = 0; i < 5; i++) world.Step(dt, multiThread);
        var ms = new List<double>(steps);
        var stages = new List<double>[(int)World.Timings.Last];
        for (int k = 0; k < stages.Length; k++) stages[k] = new List<double>(steps);
        for (int i = 0; i < steps; i++)
        {
            long t0 = Stopwatch.GetTimestamp();
            world.Step(dt, multiThread);
            ms.Add(Stopwatch.GetElapsedTime(t0).TotalMilliseconds);
            var t = world.DebugTimings;
            for (int k = 0; k < stages.Length; k++) stages[k].Add(t[k]);
        }
        StageMedians = new double[stages.Length];
        for (int k = 0; k < stages.Length; k++) StageMedians[k] = RunReport.Percentile(stages[k], 0.5);
        return RunReport.Percentile(ms, 0.5);
    }

    /// <summary>The median milliseconds of each of the library's stages over the last <see cref="MedianStepMs"/>.</summary>
    public double[] StageMedians { get; private set; } = [];

    /// <summary>The stages that took time, as "Name ms" pairs.</summary>
    public string StageLine()
    {
        var parts = new List<string>();
        for (int k = 0; k < StageMedians.Length; k++)
            if (StageMedians[k] >= 0.0005) parts.Add($"{(World.Timings)k} {StageMedians[k]:F3}");
        return string.Join(" ", parts);
    }

    public (int count, int largest) Islands()
    {
        int n = 0, largest = 0;
        foreach (var island in world.Islands) { n++; largest = Math.Max(largest, island.Bodies.Count); }
        return (n, largest);
    }

    public void Dispose() => world.Dispose();
}
