namespace Tumbleyard.Platform.Physics;

using System.Runtime.InteropServices;
using Jitter2;
using Jitter2.Dynamics;
using JBody = Jitter2.Dynamics.RigidBody;
using JParallel = Jitter2.Parallelization.Parallel;

/// <summary>
/// The world's own contact pass on the worker threads. Its contacts fall into groups that share no body (the limbs pressed
/// together at one place in a crowd); a group's contacts change only its own bodies, so groups may be solved on different
/// threads at once. Each group is solved in the pass's own order (its contacts' keys), so every body sees the very same
/// sequence of impulses as in the pass on one thread, and the result is the same bit for bit. Few contacts, or one group
/// holding nearly all, are solved on the stepping thread while the workers rest.
/// </summary>
internal sealed partial class PhysicsWorld
{
    // The live cross pairs group after group (each group in key order), and where each batch of whole groups begins.
    ContactPair[] groupedPairs = [];
    int[] pairUp = [], pairGroup = [], crossGroupAt = [];
    readonly List<int> crossBatchStarts = new();
    readonly Dictionary<JBody, int> pairOfBody = new(ReferenceEqualityComparer.Instance);
    Action<JParallel.Batch>? solveCrossBatch, relaxCrossBatch, addPointsBatch;
    TimeStep crossStep;
    bool crossOnWorkers; // this step's pass runs on the workers

    /// <summary>Batches the last step's contact pass ran in on the worker threads (0: on the stepping thread alone).</summary>
    internal int CrossBatchCount => crossOnWorkers ? crossBatchStarts.Count - 1 : 0;

    /// <summary>
    /// The points of this step's found contacts join their pairs, each contact in key order to a pair of its own, so on the
    /// workers when there are many (the library's point keeping is most of taking the contacts in).
    /// </summary>
    void AddFoundPoints(int count)
    {
        bool apart = true; // every contact has a pair of its own
        for (int o = 1; o < count && apart; o++) apart = foundOrder[o].CompareTo(foundOrder[o - 1]) != 0;
        if (onWorkers && apart && count >= Physics.crossThreadThreshold)
        {
            addPointsBatch ??= AddPointsBatch;
            JParallel.ForBatch(0, count, Math.Min(count, Jitter2.Parallelization.ThreadPool.Instance.ThreadCount * 2), addPointsBatch);
        }
        else AddPointsBatch(new JParallel.Batch(0, count));
    }

    void AddPointsBatch(JParallel.Batch batch)
    {
        bool reset = !world.PersistentContactManifold;
        for (int o = batch.Start; o < batch.End; o++)
        {
            if (foundPairs[o] is not { } pair) continue;
            ref var f = ref crossFound[foundOrder[o].index];
            ref var cd = ref pair.Data;
            if (reset) cd.UsageMask = 0;
            cd.ResetMode();
            if (f.useManifold)
            {
                var ma = f.manifold.ManifoldA; var mb = f.manifold.ManifoldB;
                for (int k = 0; k < f.manifold.Count; k++) cd.AddContact(in ma[k], in mb[k], in f.normal);
            }
            else cd.AddContact(in f.pointA, in f.pointB, in f.normal);
        }
    }

    /// <summary>Before the step's first substep, once its contacts are taken in: the groups of this step's pairs, in batches.</summary>
    void GroupCross()
    {
        crossOnWorkers = false;
        var list = crossPairs;
        int n = list.Count;
        if (!onWorkers || n < Physics.crossThreadThreshold) return;
        if (pairUp.Length < n)
        {
            int size = Math.Max(n, pairUp.Length * 2);
            pairUp = new int[size];
            pairGroup = new int[size];
            crossGroupAt = new int[size + 1];
            groupedPairs = new ContactPair[size];
        }
        // Pairs that share a moving body join one group (only moving bodies are changed by the pass).
        pairOfBody.Clear();
        for (int i = 0; i < n; i++)
        {
            pairUp[i] = i;
            Join(list[i].body1!, i);
            Join(list[i].body2!, i);
        }
        // Groups numbered in the order of their first pairs, then counted.
        int groups = 0;
        for (int i = 0; i < n; i++)
        {
            int r = Root(i);
            pairGroup[i] = r == i ? groups++ : pairGroup[r];
        }
        Array.Clear(crossGroupAt, 0, groups + 1);
        for (int i = 0; i < n; i++) crossGroupAt[pairGroup[i] + 1]++;
        // Batches of whole groups, of about equal numbers of contacts, a few for each thread.
        int want = Math.Min(groups, Jitter2.Parallelization.ThreadPool.Instance.ThreadCount * 4);
        crossBatchStarts.Clear();
        crossBatchStarts.Add(0);
        for (int g = 0; g < groups; g++)
        {
            crossGroupAt[g + 1] += crossGroupAt[g];
            int end = crossGroupAt[g + 1];
            if (g < groups - 1 && (long)end * want >= (long)n * crossBatchStarts.Count) crossBatchStarts.Add(end);
        }
        crossBatchStarts.Add(n);
        if (crossBatchStarts.Count < 3) return; // one batch: nothing to gain on the workers
        for (int i = 0; i < n; i++) groupedPairs[crossGroupAt[pairGroup[i]]++] = list[i];
        crossOnWorkers = true;
    }

    void Join(JBody body, int pair)
    {
        if (body.MotionType != MotionType.Dynamic) return;
        ref int first = ref CollectionsMarshal.GetValueRefOrAddDefault(pairOfBody, body, out bool seen);
        if (!seen) { first = pair; return; }
        int a = Root(first), b = Root(pair);
        if (a < b) pairUp[b] = a;
        else if (b < a) pairUp[a] = b;
    }

    /// <summary>The first pair of a pair's group (halving the path on the way).</summary>
    int Root(int i)
    {
        while (pairUp[i] != i)
        {
            pairUp[i] = pairUp[pairUp[i]];
            i = pairUp[i];
        }
        return i;
    }

    /// <summary>The pass with bias for one substep: prepare, then the solver iterations, on the workers or on this thread.</summary>
    void SolveCross(in TimeStep ts)
    {
        if (crossPairs.Count == 0) return;
        if (crossOnWorkers)
        {
            crossStep = ts;
            solveCrossBatch ??= SolveCrossBatch;
            JParallel.ForBatch(0, crossBatchStarts.Count - 1, crossBatchStarts.Count - 1, solveCrossBatch);
            return;
        }
        RestWorkers();
        Solve(CollectionsMarshal.AsSpan(crossPairs), in ts);
    }

    /// <summary>The relaxation iterations of one substep, on the workers or on this thread.</summary>
    void RelaxCross()
    {
        if (crossPairs.Count == 0) return;
        if (crossOnWorkers)
        {
            relaxCrossBatch ??= RelaxCrossBatch;
            JParallel.ForBatch(0, crossBatchStarts.Count - 1, crossBatchStarts.Count - 1, relaxCrossBatch);
            return;
        }
        RestWorkers();
        Relax(CollectionsMarshal.AsSpan(crossPairs));
    }

    void SolveCrossBatch(JParallel.Batch batch)
    {
        for (int b = batch.Start; b < batch.End; b++) Solve(BatchPairs(b), in crossStep);
    }

    void RelaxCrossBatch(JParallel.Batch batch)
    {
        for (int b = batch.Start; b < batch.End; b++) Relax(BatchPairs(b));
    }

    Span<ContactPair> BatchPairs(int b) => groupedPairs.AsSpan(crossBatchStarts[b], crossBatchStarts[b + 1] - crossBatchStarts[b]);

    void Solve(Span<ContactPair> pairs, in TimeStep ts)
    {
        for (int i = 0; i < pairs.Length; i++) pairs[i].Data.PrepareForIteration(in ts);
        int n = world.SolverIterations.solver;
        for (int it = 0; it < n; it++)
            for (int i = 0; i < pairs.Length; i++) pairs[i].Data.Iterate(applyBias: true);
    }

    void Relax(Span<ContactPair> pairs)
    {
        int n = world.SolverIterations.relaxation;
        for (int it = 0; it < n; it++)
            for (int i = 0; i < pairs.Length; i++) pairs[i].Data.Iterate(applyBias: false);
    }
}
