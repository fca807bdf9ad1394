namespace Tumbleyard.Platform.Physics;

using Jitter2;
using JParallel = Jitter2.Parallelization.Parallel;

/// <summary>
/// The world's pass over contacts between fighters, split into groups that share no body: a contact's solve reads and
/// writes its two bodies alone, so contacts of different groups never see each other's work, and each group solved on
/// its own, its contacts in their key order, gives the very numbers of the whole pass in key order. The groups are
/// solved on the worker threads in a multi-threaded step (all of a substep's iterations for a group at once), and the
/// result is the same bit for bit on one thread or many.
/// </summary>
internal sealed partial class PhysicsWorld
{
    ContactPair[] crossOrder = new ContactPair[64];   // the pairs, group by group, each group in key order
    int[] crossGroupStart = new int[65];             // where each group starts in crossOrder, and the end
    int[] crossParent = new int[64];                 // union-find over the pairs
    int[] crossGroupOf = new int[64];
    int crossGroups;
    int crossStamp;
    TimeStep crossStep;
    Action<JParallel.Batch>? solveCrossBatch, relaxCrossBatch;

    /// <summary>Groups the live pairs by the bodies they share, once a step, after they are taken in.</summary>
    void GroupCross()
    {
        var list = crossPairs;
        int n = list.Count;
        if (crossParent.Length < n)
        {
            int size = Math.Max(n, crossParent.Length * 2);
            crossParent = new int[size];
            crossGroupOf = new int[size];
            crossOrder = new ContactPair[size];
            crossGroupStart = new int[size + 1];
        }
        int stamp = ++crossStamp;
        for (int i = 0; i < n; i++)
        {
            crossParent[i] = i;
            Join(i, list[i].body1, stamp);
            Join(i, list[i].body2, stamp);
        }
        // groups in the order of their first pair; a pair's place in its group follows the key order
        crossGroups = 0;
        for (int i = 0; i < n; i++) crossGroupOf[i] = -1;
        Span<int> counts = crossGroupStart.AsSpan(0, n + 1);
        counts.Clear();
        for (int i = 0; i < n; i++)
        {
            int r = Find(i);
            if (crossGroupOf[r] < 0) crossGroupOf[r] = crossGroups++;
            counts[crossGroupOf[r] + 1]++;
        }
        for (int g = 0; g < crossGroups; g++) counts[g + 1] += counts[g];
        // counts[g] is now group g's start; fill, moving each start on, then shift back
        for (int i = 0; i < n; i++)
        {
            int g = crossGroupOf[Find(i)];
            crossOrder[counts[g]++] = list[i];
        }
        for (int g = crossGroups; g > 0; g--) counts[g] = counts[g - 1];
        counts[0] = 0;
    }

    void Join(int pair, Jitter2.Dynamics.RigidBody? jb, int stamp)
    {
        if (jb?.Tag is not RigidBody rb) return;
        if (rb.crossStamp == stamp) Union(pair, rb.crossLastPair);
        rb.crossStamp = stamp;
        rb.crossLastPair = pair;
    }

    int Find(int i)
    {
        while (crossParent[i] != i)
        {
            crossParent[i] = crossParent[crossParent[i]];
            i = crossParent[i];
        }
        return i;
    }

    void Union(int a, int b)
    {
        a = Find(a); b = Find(b);
        if (a == b) return;
        // the lower index stays the root, so a group's root is its first pair
        if (a < b) crossParent[b] = a; else crossParent[a] = b;
    }

    /// <summary>The last step's groups of contacts between fighters: how many, and the most contacts in one (for benchmarks).</summary>
    internal (int groups, int largest) CrossGroupSizes()
    {
        int largest = 0;
        for (int g = 0; g < crossGroups; g++) largest = Math.Max(largest, crossGroupStart[g + 1] - crossGroupStart[g]);
        return (crossGroups, largest);
    }

    bool CrossOnWorkers => onWorkers && crossPairs.Count >= Physics.crossThreadThreshold && crossGroups > 1;

    /// <summary>A substep's prepare and iterations with bias, group by group.</summary>
    void SolveCross(TimeStep ts)
    {
        crossStep = ts;
        if (CrossOnWorkers)
        {
            Stats.lastCrossOnWorkers = true;
            solveCrossBatch ??= SolveCrossGroups;
            JParallel.ForBatch(0, crossGroups, Math.Min(crossGroups, Jitter2.Parallelization.ThreadPool.Instance.ThreadCount * 4), solveCrossBatch);
        }
        else SolveCrossGroups(new JParallel.Batch(0, crossGroups));
    }

    void SolveCrossGroups(JParallel.Batch batch)
    {
        int n = world.SolverIterations.solver;
        for (int g = batch.Start; g < batch.End; g++)
        {
            int s = crossGroupStart[g], e = crossGroupStart[g + 1];
            for (int i = s; i < e; i++) crossOrder[i].Data.PrepareForIteration(in crossStep);
            for (int it = 0; it < n; it++)
                for (int i = s; i < e; i++) crossOrder[i].Data.Iterate(applyBias: true);
        }
    }

    /// <summary>A substep's relaxation iterations, group by group.</summary>
    void RelaxCross()
    {
        if (CrossOnWorkers)
        {
            relaxCrossBatch ??= RelaxCrossGroups;
            JParallel.ForBatch(0, crossGroups, Math.Min(crossGroups, Jitter2.Parallelization.ThreadPool.Instance.ThreadCount * 4), relaxCrossBatch);
        }
        else RelaxCrossGroups(new JParallel.Batch(0, crossGroups));
    }

    void RelaxCrossGroups(JParallel.Batch batch)
    {
        int n = world.SolverIterations.relaxation;
        for (int g = batch.Start; g < batch.End; g++)
        {
            int s = crossGroupStart[g], e = crossGroupStart[g + 1];
            for (int it = 0; it < n; it++)
                for (int i = s; i < e; i++) crossOrder[i].Data.Iterate(applyBias: false);
        }
    }
}
