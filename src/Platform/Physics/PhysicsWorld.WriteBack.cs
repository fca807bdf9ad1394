namespace Tumbleyard.Platform.Physics;

using System.Runtime.CompilerServices;
using System.Runtime.Intrinsics.X86;
using Jitter2;
using Tumbleyard.Platform.Core;
using JParallel = Jitter2.Parallelization.Parallel;

internal sealed partial class PhysicsWorld
{
    // The write-back's groups: the bodies under one hierarchy root, each group in the body list's order (parents first).
    // A group touches only the transforms under its root, so groups may be written on different threads.
    RigidBody[] grouped = [];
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
        Regroup();
        NumberWriteBack();
        int groups = groupStarts.Count - 1;
        if (groups < 2) return;
        var pool = Jitter2.Parallelization.ThreadPool.Instance;
        JParallel.ForBatch(0, groups, Math.Min(groups, pool.ThreadCount * 4), writeBackBatch);
        wroteBack = true;
        if (Stats.enabled) writeBackMs = System.Diagnostics.Stopwatch.GetElapsedTime(t0).TotalMilliseconds;
    }

    double writeBackMs;

    void WriteBackGroups(JParallel.Batch batch)
    {
        for (int g = batch.Start; g < batch.End; g++)
            WriteBack(grouped.AsSpan(groupStarts[g], groupStarts[g + 1] - groupStarts[g]), writeBackPass);
    }

    // The numbering of the bodies' transforms in the write-back's order; numberings of every world count from one counter,
    // so a transform numbered by an older numbering (or another world) never matches.
    static int writeBackPasses;
    int writeBackPass, numberedBodiesVersion = -1, numberedHierarchyVersion = -1;

    /// <summary>
    /// Numbers each body's transform with its place in the write-back when bodies came or went, got or lost their library
    /// bodies, or any object changed parent (a body without one is not written, so it is not numbered).
    /// Only when every body comes after all the bodies above it: else the numbering stays empty and every write marks.
    /// </summary>
    void NumberWriteBack()
    {
        if (numberedBodiesVersion == bodiesVersion && numberedHierarchyVersion == Transform.HierarchyVersion) return;
        numberedBodiesVersion = bodiesVersion;
        numberedHierarchyVersion = Transform.HierarchyVersion;
        int pass = ++writeBackPasses;
        writeBackPass = ++writeBackPasses;
        if (!Physics.writeBackSkipsWrittenChildren) return;
        for (int i = 0; i < bodies.Count; i++)
        {
            if (bodies[i].jb is null) continue;
            var t = bodies[i].tf!;
            t.writeBackPass = pass;
            t.writeBackOrder = i;
        }
        for (int i = 0; i < bodies.Count; i++)
        {
            if (bodies[i].jb is null) continue;
            for (var a = bodies[i].tf!.parent; a is not null; a = a.parent)
                if (a.writeBackPass == pass && a.writeBackOrder > i) return;
        }
        writeBackPass = pass;
    }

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
            grouped = new RigidBody[n];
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
        for (int i = 0; i < bodies.Count; i++) grouped[groupNext[groupOf[i]]++] = bodies[i];
        groupOfRoot.Clear();
    }

    /// <summary>
    /// Speed limit, then poses of the bodies back to their transforms, parents first; a body that did not move is left as it
    /// is. The library's bodies here sweep no bounds, so a capped spin touches only the body's own data.
    /// </summary>
    static void WriteBack(ReadOnlySpan<RigidBody> list, int pass)
    {
        bool fetch = Sse.IsSupported;
        for (int i = 0; i < list.Length; i++)
        {
            if (fetch) FetchAhead(list, i);
            var rb = list[i];
            var jb = rb.jb;
            if (jb is null) continue;
            ref var d = ref jb.Data;
            if (!rb.isKinematic)
            {
                float max = rb.maxAngularVelocity;
                if (d.AngularVelocity.LengthSquared() > max * max)
                    jb.AngularVelocity = Vec3.ClampMagnitude(d.AngularVelocity.N(), max).J();
            }
            var t = rb.tf!;
            var p = d.Position.N();
            var q = d.Orientation.N();
            if (p != rb.lastPos || q != rb.lastRot || t.hasChanged)
            {
                t.SetWorldPoseFromPhysics(p - Vector3.Transform(rb.comLocal, q), q, pass);
                rb.lastPos = p;
                rb.lastRot = q;
            }
            t.hasChanged = false;
        }
    }

    // How many bodies ahead the write-back asks for each body's memory: its own fields first, then its transform and
    // library body, then the library body's data, each a stage nearer. The loop is bound by memory, not by arithmetic:
    // a body's data lies behind three or four pointers, and asking early lets the fetches of several bodies overlap.
    const int BodyAhead = 12, LinksAhead = 6, DataAhead = 3;

    static void FetchAhead(ReadOnlySpan<RigidBody> list, int i)
    {
        if (i + BodyAhead < list.Length) FetchLines(list[i + BodyAhead], 5);
        if (i + LinksAhead < list.Length)
        {
            var rb = list[i + LinksAhead];
            if (rb.tf is not null) FetchLines(rb.tf, 5);
            if (rb.jb is not null) FetchLines(rb.jb, 2);
        }
        if (i + DataAhead < list.Length && list[i + DataAhead].jb is { } jb) FetchData(ref jb.Data);
    }

    /// <summary>Asks for the first cache lines of an object. Only a hint: it changes nothing, and an object the collector
    /// moved meanwhile is simply not fetched.</summary>
    static unsafe void FetchLines(object o, int lines)
    {
        byte* at = (byte*)Unsafe.As<object, nint>(ref o);
        for (int k = 0; k < lines; k++) Sse.Prefetch0(at + 64 * k);
    }

    static unsafe void FetchData(ref Jitter2.Dynamics.RigidBodyData d)
    {
        byte* at = (byte*)Unsafe.AsPointer(ref d);
        Sse.Prefetch0(at);
        Sse.Prefetch0(at + 64);
        Sse.Prefetch0(at + 128);
    }
}
