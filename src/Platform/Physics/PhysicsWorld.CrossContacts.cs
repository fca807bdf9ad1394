namespace Tumbleyard.Platform.Physics;

using Jitter2;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;
using Tumbleyard.Platform.Core;
using JBody = Jitter2.Dynamics.RigidBody;

/// <summary>
/// Contacts between two moving bodies that belong to different fighters (or a fighter and a prop: different scene roots).
/// The library merges the bodies of any such contact into one group for its solver, so a crowd becomes one group solved
/// on one thread. These contacts are kept out of the library instead: the narrow-phase filter records them and refuses
/// them, and the world solves them itself with the library's own contact maths (the same manifold, warm start, softness,
/// friction and bounce), once every substep, in the order of their two shapes' ids (groups of them that share no body on
/// the worker threads at once). Each fighter then stays a group of its own, the groups are solved in parallel, and a run
/// gives the same result on one thread or many.
/// They report begin and end, points, impulses and the relative velocity exactly as the library's contacts do.
/// </summary>
internal sealed partial class PhysicsWorld
{
    /// <summary>A contact the narrow phase found between two bodies of different roots, waiting for the step's first substep.</summary>
    struct CrossFound
    {
        public RigidBodyShape a, b;   // a has the lower shape id
        public JVector pointA, pointB, normal;
        public CollisionManifold manifold;
        public bool useManifold;
    }

    readonly object crossLock = new();
    CrossFound[] crossFound = new CrossFound[64];
    int crossFoundCount;
    // live cross contacts, in the order they are solved (their keys)
    readonly List<ContactPair> crossPairs = new();
    readonly Dictionary<ArbiterKey, ContactPair> pairOfKey = new(); // looked up, never walked
    bool crossPending;      // the step's found contacts are not yet taken in
    bool crossOrderDirty;

    /// <summary>A found contact's place in <see cref="crossFound"/> under its two shape ids, sorted by them.</summary>
    readonly record struct FoundKey(ulong key1, ulong key2, int index) : IComparable<FoundKey>
    {
        public int CompareTo(FoundKey o) => key1 != o.key1 ? key1.CompareTo(o.key1) : key2.CompareTo(o.key2);
    }

    FoundKey[] foundOrder = [];
    ContactPair?[] foundPairs = []; // the pair of each found contact, in key order
    static readonly Comparison<ContactPair> PairByKey = static (x, y) =>
        x.key.Key1 != y.key.Key1 ? x.key.Key1.CompareTo(y.key.Key1) : x.key.Key2.CompareTo(y.key.Key2);

    /// <summary>Whether a touching pair is the world's to solve: two moving bodies of different roots. Runs on worker threads.</summary>
    static bool IsCross(Collider a, Collider b)
    {
        var ba = a.body; var bb = b.body;
        if (ba?.jb is not { } ja || bb?.jb is not { } jb) return false;
        if (ja.MotionType == MotionType.Static || jb.MotionType == MotionType.Static) return false;
        return !ReferenceEquals(ba.rootOf ?? ba.transform.root, bb.rootOf ?? bb.transform.root);
    }

    int rootsBodiesVersion = -1, rootsHierarchyVersion = -1;

    /// <summary>Before the narrow phase: each body's root, found again when bodies or parents changed (the filter asks for
    /// it several times a pair, and walking up a limb's parents is a chain of cache misses).</summary>
    void OnPreStep(TimeStep ts)
    {
        SweepPairs();
        if (rootsBodiesVersion == bodiesVersion && rootsHierarchyVersion == Transform.HierarchyVersion) return;
        rootsBodiesVersion = bodiesVersion;
        rootsHierarchyVersion = Transform.HierarchyVersion;
        for (int i = 0; i < bodies.Count; i++) bodies[i].rootOf = bodies[i].transform.root;
    }

    /// <summary>Keeps a contact the narrow phase found for the world's own pass (called from the narrow-phase filter, maybe on a worker thread).</summary>
    void FoundCross(RigidBodyShape a, RigidBodyShape b, in JVector pointA, in JVector pointB, in JVector normal)
    {
        CrossFound f;
        f.a = a; f.b = b;
        f.pointA = pointA; f.pointB = pointB; f.normal = normal;
        f.useManifold = world.EnableAuxiliaryContactPoints;
        f.manifold = default;
        if (f.useManifold) f.manifold.BuildManifold(a, b, in pointA, in pointB, in normal);
        lock (crossLock)
        {
            if (crossFoundCount == crossFound.Length) Array.Resize(ref crossFound, crossFound.Length * 2);
            crossFound[crossFoundCount++] = f;
        }
    }

    /// <summary>Before the first substep: the contacts found this step join their pairs (new pairs begin), in key order.</summary>
    void TakeCrossFound()
    {
        crossPending = false;
        var found = crossFound.AsSpan(0, crossFoundCount);
        // sorted through their keys: a found contact carries its whole manifold, and moving those is most of a sort's cost
        if (foundOrder.Length < found.Length) foundOrder = new FoundKey[crossFound.Length];
        var order = foundOrder.AsSpan(0, found.Length);
        for (int i = 0; i < found.Length; i++) order[i] = new FoundKey(found[i].a.ShapeId, found[i].b.ShapeId, i);
        order.Sort();
        if (foundPairs.Length < found.Length) foundPairs = new ContactPair?[crossFound.Length];
        for (int o = 0; o < order.Length; o++)
        {
            ref var f = ref found[order[o].index];
            var key = new ArbiterKey(order[o].key1, order[o].key2);
            if (!pairOfKey.TryGetValue(key, out var pair)) pair = BeginCross(f.a, f.b, key);
            foundPairs[o] = pair;
        }
        AddFoundPoints(order.Length);
        Array.Clear(foundPairs, 0, order.Length);
        found.Clear();
        crossFoundCount = 0;
        if (crossOrderDirty)
        {
            crossPairs.Sort(PairByKey);
            crossOrderDirty = false;
        }
    }

    ContactPair? BeginCross(RigidBodyShape sa, RigidBodyShape sb, ArbiterKey key)
    {
        if (sa is not IColliderShape { Owner: var ca } || sb is not IColliderShape { Owner: var cb }) return null;
        var b1 = sa.RigidBody; var b2 = sb.RigidBody;
        var pair = pairPool.Count > 0 ? pairPool.Pop() : new ContactPair();
        pair.arbiter = null;
        pair.cross = true;
        pair.crossBroken = false;
        pair.key = key;
        pair.crossData ??= GC.AllocateArray<ContactData>(1, pinned: true);
        ref var cd = ref pair.crossData[0];
        cd = default;
        cd.Init(b1, b2);
        cd.Key = key;
        StartPair(pair, b1, b2, ca, cb, ref cd);
        pairOfKey[key] = pair;
        crossPairs.Add(pair);
        crossOrderDirty = true;
        return pair;
    }

    double crossPassMs; // this step's time in the pass, when timed

    void OnPreSubStep(TimeStep ts)
    {
        long t0 = Stats.enabled ? System.Diagnostics.Stopwatch.GetTimestamp() : 0;
        if (crossPending)
        {
            TakeCrossFound();
            GroupCross();
        }
        SolveCross(in ts);
        if (Stats.enabled) crossPassMs += System.Diagnostics.Stopwatch.GetElapsedTime(t0).TotalMilliseconds;
    }

    void OnPostSubStep(TimeStep ts)
    {
        long t0 = Stats.enabled ? System.Diagnostics.Stopwatch.GetTimestamp() : 0;
        RelaxCross();
        RestWorkers();
        GatherBegan();
        if (Stats.enabled) crossPassMs += System.Diagnostics.Stopwatch.GetElapsedTime(t0).TotalMilliseconds;
    }

    /// <summary>
    /// After the step, as the library does with its own contacts: pairs that came apart at the end of the last step and got
    /// no new point in this one end; then every pair's points follow their bodies, and points that moved apart are dropped.
    /// </summary>
    void UpdateCross()
    {
        if (crossPending) TakeCrossFound(); // a step with no substeps
        Stats.partMs[(int)PhysicsStats.Part.CrossPass] = crossPassMs;
        crossPassMs = 0;
        for (int i = crossPairs.Count - 1; i >= 0; i--)
        {
            var p = crossPairs[i];
            if (!p.crossBroken) continue;
            p.crossBroken = false;
            if ((p.Data.UsageMask & ContactData.MaskContactAll) != 0) continue;
            Unlive(p);
            ended.Add(p);
        }
        for (int i = 0; i < crossPairs.Count; i++)
        {
            var p = crossPairs[i];
            ref var cd = ref p.Data;
            cd.UpdatePosition();
            if ((cd.UsageMask & ContactData.MaskContactAll) == 0) p.crossBroken = true;
        }
    }

    /// <summary>Live contacts between fighters (and props) that the world solves itself.</summary>
    internal int CrossPairCount => crossPairs.Count;

    /// <summary>How many moving bodies each of the library's solver groups holds, in its own order (for tests and benchmarks).</summary>
    internal List<int> SolverGroupSizes()
    {
        var sizes = new List<int>();
        foreach (var island in world.Islands)
        {
            int n = 0;
            foreach (var b in island.Bodies) if (b.MotionType != MotionType.Static) n++;
            if (n > 0) sizes.Add(n);
        }
        return sizes;
    }

    /// <summary>A body was placed by hand: its cross contacts forget their points, as the library's do.</summary>
    internal void ForgetCrossPoints(JBody body)
    {
        for (int i = 0; i < crossPairs.Count; i++)
        {
            var p = crossPairs[i];
            if (ReferenceEquals(p.body1, body) || ReferenceEquals(p.body2, body)) p.Data.UsageMask = 0;
        }
    }

    /// <summary>Takes a cross pair out of the solved ones (on its end or purge).</summary>
    void UnliveCross(ContactPair pair)
    {
        pair.cross = false;
        pairOfKey.Remove(pair.key);
        crossPairs.Remove(pair);
    }
}
