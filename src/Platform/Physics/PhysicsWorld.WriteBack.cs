namespace Tumbleyard.Platform.Physics;

using System.Runtime.CompilerServices;
using System.Runtime.Intrinsics.X86;
using Jitter2;
using Jitter2.Dynamics;
using Tumbleyard.Platform.Core;
using JParallel = Jitter2.Parallelization.Parallel;

internal sealed partial class PhysicsWorld
{
    // The write-back's groups: the bodies under one hierarchy root (their places in the body list), each group in the body
    // list's order (parents first). A group touches only the transforms under its root, so groups may be written on
    // different threads.
    int[] grouped = [];
    int[] groupOf = [], groupNext = [0];                // scratch of the sort: each body's group, and where its next member goes
    readonly List<int> groupStarts = new();     // where each group begins in `grouped`, and one past the last
    readonly Dictionary<Transform, int> groupOfRoot = new(ReferenceEqualityComparer.Instance);
    int bodiesVersion, groupedBodiesVersion = -1, groupedHierarchyVersion = -1;
    readonly Action<JParallel.Batch> writeBackBatch;
    bool writeBackInStep, wroteBack;

    /// <summary>
    /// At the end of a step on worker threads, while they are still awake, the poses go back to the transforms a group at a
    /// time on all of them. Each group's transforms come out the same whichever thread writes them.
    /// </summary>
    void OnPostStep(TimeStep ts)
    {
        if (!writeBackInStep) return;
        long t0 = Stats.enabled ? System.Diagnostics.Stopwatch.GetTimestamp() : 0;
        Restock();
        Regroup();
        NumberWriteBack();
        int groups = groupStarts.Count - 1;
        if (groups < 2) return;
        var pool = Jitter2.Parallelization.ThreadPool.Instance;
        HoldMoved();
        try { JParallel.ForBatch(0, groups, Math.Min(groups, pool.ThreadCount * 4), writeBackBatch); }
        finally { Transform.HoldMovedBodies = false; }
        wroteBack = true;
        if (Stats.enabled) writeBackMs = System.Diagnostics.Stopwatch.GetElapsedTime(t0).TotalMilliseconds;
    }

    double writeBackMs;

    void WriteBackGroups(JParallel.Batch batch)
    {
        for (int g = batch.Start; g < batch.End; g++)
            WriteBack(states, kidsBelow, grouped.AsSpan(groupStarts[g], groupStarts[g + 1] - groupStarts[g]));
    }

    /// <summary>
    /// Lists again, when bodies came or went, got or lost their library bodies, or any object changed parent, what each
    /// body's write marks below it: each child transform, or the place of a child's body written later in the same pass
    /// (a body without a library body is not written). That child gets its whole pose then and marks what is below it
    /// itself, so marking its subtree now would only be undone; it is flagged, so that its write happens. A child is
    /// only ever left so when every body comes after all the bodies above it.
    /// </summary>
    void NumberWriteBack()
    {
        if (numberedBodiesVersion == bodiesVersion && numberedHierarchyVersion == Transform.HierarchyVersion) return;
        numberedBodiesVersion = bodiesVersion;
        numberedHierarchyVersion = Transform.HierarchyVersion;
        int pass = ++writeBackPasses;
        for (int i = 0; i < bodies.Count; i++)
        {
            if (bodies[i].jb is null) continue;
            var t = bodies[i].tf!;
            t.writeBackPass = pass;
            t.writeBackOrder = i;
        }
        bool ordered = true;
        for (int i = 0; i < bodies.Count && ordered; i++)
        {
            if (bodies[i].jb is null) continue;
            for (var a = bodies[i].tf!.parent; a is not null && ordered; a = a.parent)
                if (a.writeBackPass == pass && a.writeBackOrder > i) ordered = false;
        }
        writeBackOrdered = ordered;
        ordered &= Physics.writeBackSkipsWrittenChildren;
        int n = 0;
        for (int i = 0; i < bodies.Count; i++)
        {
            ref var s = ref states[i];
            s.kidsStart = n;
            var kids = s.tf.ChildList;
            if (kidsBelow.Length < n + kids.Count) Array.Resize(ref kidsBelow, Math.Max(n + kids.Count, Math.Max(kidsBelow.Length, states.Length) * 2));
            for (int k = 0; k < kids.Count; k++)
            {
                var c = kids[k];
                bool later = ordered && c.writeBackPass == pass && c.writeBackOrder > i;
                kidsBelow[n++] = later ? new Kid(null, c.writeBackOrder) : new Kid(c, -1);
            }
            s.kidsEnd = n;
        }
        Array.Clear(kidsBelow, n, kidsBelow.Length - n);
    }

    /// <summary>A child of a body's transform: marked changed by the body's write, or its own body flagged for its write.</summary>
    readonly record struct Kid(Transform? tf, int slot);

    Kid[] kidsBelow = [];
    // The numberings of the bodies' transforms in the write-back's order; numberings of every world count from one counter,
    // so a transform numbered by an older numbering (or another world) never matches.
    static int writeBackPasses;
    int numberedBodiesVersion = -1, numberedHierarchyVersion = -1;

    /// <summary>Sorts the bodies into groups again when bodies came or went or any object changed parent.</summary>
    void Regroup()
    {
        if (groupedBodiesVersion == bodiesVersion && groupedHierarchyVersion == Transform.HierarchyVersion) return;
        groupedBodiesVersion = bodiesVersion;
        groupedHierarchyVersion = Transform.HierarchyVersion;
        groupOfRoot.Clear();
        groupStarts.Clear();
        if (grouped.Length < bodies.Count)
        {
            int n = Math.Max(bodies.Count, grouped.Length * 2);
            grouped = new int[n];
            groupOf = new int[n];
            groupNext = new int[n + 1];
        }
        // Count the members of each root, in order of first appearance, then place them (a stable sort by group).
        var sizes = groupStarts;
        for (int i = 0; i < bodies.Count; i++)
        {
            var root = bodies[i].tf!.root;
            if (!groupOfRoot.TryGetValue(root, out int g))
            {
                g = sizes.Count;
                groupOfRoot[root] = g;
                sizes.Add(0);
            }
            groupOf[i] = g;
            sizes[g]++;
        }
        int at = 0;
        for (int g = 0; g < sizes.Count; g++) { int n = sizes[g]; sizes[g] = at; at += n; }
        sizes.Add(at);
        for (int g = 0; g < sizes.Count; g++) groupNext[g] = sizes[g];
        for (int i = 0; i < bodies.Count; i++) grouped[groupNext[groupOf[i]]++] = i;
        groupOfRoot.Clear();
    }

    /// <summary>
    /// Speed limit, then poses of the bodies back to their transforms, parents first; a body that did not move is left as it
    /// is. The library's bodies here sweep no bounds, so a capped spin touches only the body's own data.
    /// </summary>
    void WriteBackAll()
    {
        HoldMoved();
        try { WriteBackAll(states, kidsBelow, bodies.Count); }
        finally { Transform.HoldMovedBodies = false; }
    }

    static void WriteBackAll(BodyState[] all, Kid[] kids, int count)
    {
        bool fetch = Sse.IsSupported;
        for (int i = 0; i < count; i++)
        {
            if (fetch)
            {
                if (i + LinksAhead < count) FetchTransform(all[i + LinksAhead].tf);
                if (i + DataAhead < count) FetchData(in all[i + DataAhead]);
            }
            WriteBack(all, kids, i);
        }
    }

    /// <summary>
    /// While the poses go back, marking a body's transform changed does not queue it for the next sync: when every body
    /// comes after all the bodies above it, each body it marks is written after, and its write leaves it unchanged; else
    /// the next sync looks at every body.
    /// </summary>
    void HoldMoved()
    {
        Transform.HoldMovedBodies = true;
        if (!writeBackOrdered) syncEveryBody = true;
    }

    bool writeBackOrdered;

    /// <summary>The write-back of the bodies at <paramref name="slots"/> (places in the body list), in that order.</summary>
    static void WriteBack(BodyState[] all, Kid[] kids, ReadOnlySpan<int> slots)
    {
        bool fetch = Sse.IsSupported;
        for (int i = 0; i < slots.Length; i++)
        {
            if (fetch)
            {
                if (i + LinksAhead < slots.Length) FetchTransform(all[slots[i + LinksAhead]].tf);
                if (i + DataAhead < slots.Length) FetchData(in all[slots[i + DataAhead]]);
            }
            WriteBack(all, kids, slots[i]);
        }
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    static void WriteBack(BodyState[] all, Kid[] kids, int slot)
    {
        ref var s = ref all[slot];
        var jb = s.jb;
        if (jb is null) return;
        ref var d = ref s.data.Data;
        if (d.MotionType != MotionType.Kinematic)
        {
            float max = s.maxAngular;
            if (d.AngularVelocity.LengthSquared() > max * max)
                jb.AngularVelocity = Vec3.ClampMagnitude(d.AngularVelocity.N(), max).J();
        }
        var t = s.tf;
        var p = d.Position.N();
        var q = d.Orientation.N();
        if (p != s.lastPos || q != s.lastRot || t.hasChanged || s.parentWritten)
        {
            if (t.SetWorldPoseFromPhysics(p - Vector3.Transform(s.comLocal, q), q))
                for (int k = s.kidsStart; k < s.kidsEnd; k++)
                {
                    var kid = kids[k];
                    if (kid.tf is null) all[kid.slot].parentWritten = true;
                    else kid.tf.MarkDirty();
                }
            s.lastPos = p;
            s.lastRot = q;
        }
        s.parentWritten = false;
        t.hasChanged = false;
    }

    // How many bodies ahead the write-back asks for a body's memory: its transform, then its library data, a stage nearer.
    // The loop is bound by memory, not by arithmetic, and asking early lets the fetches of several bodies overlap; the
    // bodies' own states lie side by side and come in order.
    const int LinksAhead = 6, DataAhead = 3;

    static void FetchTransform(Transform t)
    {
        if (t is not null) FetchLines(t, 5);
    }

    /// <summary>Asks for the first cache lines of an object. Only a hint: it changes nothing, and an object the collector
    /// moved meanwhile is simply not fetched.</summary>
    static unsafe void FetchLines(object o, int lines)
    {
        byte* at = (byte*)Unsafe.As<object, nint>(ref o);
        for (int k = 0; k < lines; k++) Sse.Prefetch0(at + 64 * k);
    }

    static unsafe void FetchData(in BodyState s)
    {
        if (s.jb is null) return;
        byte* at = (byte*)Unsafe.AsPointer(ref s.data.Data);
        Sse.Prefetch0(at);
        Sse.Prefetch0(at + 64);
        Sse.Prefetch0(at + 128);
    }
}
