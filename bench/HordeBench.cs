namespace Tumbleyard.Bench;

using Tumbleyard.Platform.Core;
using Tumbleyard.Platform.Physics;

/// <summary>
/// The level bench with 63 enemies round the player: 64 fighters brawling. Then, in the same run, the raw library on
/// the same bodies and joints as they stand at the end: once as they are (the crowd touching, in one island or few)
/// and once with every fighter on a patch of its own (an island each), stepped alone, beside the game's step.
/// </summary>
[BenchSuite("horde", "Level21 with 64 fighters brawling: median ms per frame and per physics step, where the time goes, and raw Jitter2 on the same bodies")]
public static class HordeBench
{
    // Short, so the copies stay close to the state they were taken in: without the fighters' balance they slump in a second or two.
    const int RawSteps = 60;

    public static int Run(string[] args)
    {
        int rc = LevelBench.Fight(args, 63, "horde");
        if (rc != 0 || PhysicsWorld.Current is not { } layer) return rc;
        var from = layer.JitterWorld;
        Console.WriteLine($"  state hash (every body's pose and velocities at the end): {StateHash(from):x16}");
        var groups = layer.SolverGroupSizes();
        Console.WriteLine($"  solver groups: {groups.Count}, the largest {(groups.Count > 0 ? groups.Max() : 0)} bodies; contacts between fighters solved by the world: {layer.CrossPairCount}, in {layer.CrossBatchCount} batches on the worker threads");
        bool mt = layer.Stats.lastStepMultithreaded;
        double game = LevelBench.LastPhysicsStepMs;
        Console.WriteLine($"  raw Jitter2, the same bodies and joints ({(mt ? "multi" : "single")}-threaded, {Physics.workerThreads} threads, median of {RawSteps} steps of {Time.fixedDeltaTime} s):");
        foreach (bool apart in new[] { false, true })
        {
            using var raw = new RawCopy(from, apart);
            double ms = raw.MedianStepMs(Time.fixedDeltaTime, RawSteps, mt);
            var (islands, largest) = raw.Islands();
            Console.WriteLine($"    {(apart ? "fighters apart" : "as they stand"),-14} {ms,7:F3} ms a step ({raw.Bodies} moving and {raw.Statics} static bodies, {raw.Constraints} constraints, {islands} islands, the largest {largest} bodies); the game's step {game:F3} ms is {game / ms:F2} of it");
            if (args.Contains("stages")) Console.WriteLine($"      stages (median ms): {raw.StageLine()}");
        }
        return 0;
    }

    /// <summary>FNV-1a over the bits of every body's position, orientation and velocities, in the world's own order.</summary>
    static ulong StateHash(Jitter2.World w)
    {
        ulong h = 14695981039346656037UL;
        void Add(float v) { h = (h ^ (uint)BitConverter.SingleToInt32Bits(v)) * 1099511628211UL; }
        foreach (var b in w.RigidBodies)
        {
            var p = b.Position; var q = b.Orientation; var v = b.Velocity; var a = b.AngularVelocity;
            Add(p.X); Add(p.Y); Add(p.Z); Add(q.X); Add(q.Y); Add(q.Z); Add(q.W);
            Add(v.X); Add(v.Y); Add(v.Z); Add(a.X); Add(a.Y); Add(a.Z);
        }
        return h;
    }
}
