/*
 * Times path planning for a fixed crowd of agents and prints the results to the console. Run
 * builds the arena from boxes, bakes a navigation grid over it, then runs a warm-up followed by
 * the measured frames, in which every agent replans before the engine's own frame runs. Counters
 * gathered along the way show what kind of plans the times stand for. Afterwards the engine is
 * reset and the Playground scene is loaded just to time its bake.
 */
namespace Tumbleyard.Bench;

using System.Diagnostics;
using System.Numerics;
using Tumbleyard.Game.Content;
using Tumbleyard.Platform.Core;
using Tumbleyard.Platform.Navigation;
using Tumbleyard.Platform.Physics;

/// <summary>
/// Planning cost of 20 agents that replan every frame: a 24 × 24 m walled arena with a pillar, two long walls and four crates;
/// the agents stand still on a ring 10 m out (each frame their position is set back, as a fighter's would be, so every plan
/// runs the whole way), and each frame every one of them sets its destination to a target circling the pillar.
/// Also the bake of the arena's grid and of the Playground scene. Options: a frame count.
/// </summary>
[BenchSuite("nav", "20 agents replanning every frame on an arena with obstacles: median ms per frame, bytes allocated")]
public static class NavBench
{
    const int Agents = 20;

    public static int Run(string[] args)
    {
        // A first argument that is missing or not an integer gives 3000 measured frames, which is
        // 50 s of simulated time.
        int frames = args.Length > 0 && int.TryParse(args[0], out var f) ? f : 3000;
        Log.Echo = false;
        Engine.Reset();
        Arena();
        var bake = new List<double>();
        NavGrid? grid = null;
        // Twenty bakes of the same scene give a median that a slow first run hardly moves. The
        // last grid is kept for its size and its per-plan counter.
        for (int i = 0; i < 20; i++)
        {
            long b0 = Stopwatch.GetTimestamp();
            grid = NavGrid.BakeScene();
            bake.Add(Stopwatch.GetElapsedTime(b0).TotalMilliseconds);
        }
        var g = grid!;

        var agents = new NavAgent[Agents];
        var homes = new Vector3[Agents];
        for (int i = 0; i < Agents; i++)
        {
            // The agents sit 18° apart; the 0.1 rad offset keeps them off the axes, so agent 0
            // starts at about (9.95, 0, 1.0).
            float a = i * MathF.Tau / Agents + 0.1f;
            homes[i] = new Vector3(10f * MathF.Cos(a), 0f, 10f * MathF.Sin(a));
            var so = new SceneObject("Agent" + i);
            so.transform.position = homes[i];
            agents[i] = so.AddComponent(new NavAgent { speed = 3f, updatePosition = false, updateRotation = false });
        }

        var planMs = new List<double>(frames);
        var frameMs = new List<double>(frames);
        long corners = 0, expanded = 0, partial = 0, straight = 0;
        // The first 300 frames do the same work uncounted, so start-up costs stay out of the
        // figures. They cover 5 s, in which the target turns 3 rad, just under half a lap.
        int warm = 300;
        long a0 = 0;
        for (int frame = 0; frame < warm + frames; frame++)
        {
            // Taken at the first measured frame, so the warm-up's allocations are left out; it
            // counts this thread only.
            if (frame == warm) a0 = GC.GetAllocatedBytesForCurrentThread();
            float t = frame / 60f;
            var target = new Vector3(3.2f * MathF.Cos(t * 0.6f), 0f, 3.2f * MathF.Sin(t * 0.6f));
            long t0 = Stopwatch.GetTimestamp();
            for (int i = 0; i < Agents; i++)
            {
                var agent = agents[i];
                agent.nextPosition = homes[i];
                agent.SetDestination(target);
                if (frame < warm) continue;
                corners += agent.path.cornerCount;
                // The grid holds a single count, so it has to be read before the next agent plans.
                expanded += g.lastExpanded;
                if (agent.pathStatus == NavPathStatus.Partial) partial++;
                if (agent.path.cornerCount == 2) straight++;
            }
            double plan = Stopwatch.GetElapsedTime(t0).TotalMilliseconds;
            // The frame runs after the planning time is taken, and the next reading still starts
            // from t0, so the whole-frame figure includes planning.
            Engine.Frame(1f / 60f);
            double whole = Stopwatch.GetElapsedTime(t0).TotalMilliseconds;
            if (frame >= warm) { planMs.Add(plan); frameMs.Add(whole); }
        }
        long bytes = GC.GetAllocatedBytesForCurrentThread() - a0;
        double plans = (double)frames * Agents;

        Console.WriteLine($"arena grid: {g.width} × {g.depth} cells of {g.cellSize} m, {g.walkableCellCount} walkable, {g.regionCount} regions; " +
                          $"bake median {RunReport.Percentile(bake, 0.5):F2} ms");
        Console.WriteLine($"{Agents} agents replanning every frame, {frames} frames: planning median {RunReport.Percentile(planMs, 0.5):F3} ms/frame, " +
                          $"p99 {RunReport.Percentile(planMs, 0.99):F3} ms; whole frame median {RunReport.Percentile(frameMs, 0.5):F3} ms; " +
                          $"{bytes / (double)frames:F1} bytes allocated/frame");
        Console.WriteLine($"per plan: {planMs.Sum() / plans * 1000.0:F1} µs, {expanded / plans:F0} cells expanded, {corners / plans:F2} corners; " +
                          $"{straight / plans:P0} straight, {partial / plans:P0} partial");

        Engine.Reset();
        GameContent.RegisterAll();
        SceneManager.LoadScene(Playground.SceneName);
        var pgBake = new List<double>();
        NavGrid? pg = null;
        for (int i = 0; i < 5; i++)
        {
            long p0 = Stopwatch.GetTimestamp();
            pg = NavGrid.BakeScene()!;
            pgBake.Add(Stopwatch.GetElapsedTime(p0).TotalMilliseconds);
        }
        int statics = 0;
        foreach (var c in EngineObject.FindObjectsByType<Collider>()) if (c.attachedRigidbody is null) statics++;
        Console.WriteLine($"Playground grid: {pg!.width} × {pg.depth} cells from {statics} static colliders, bake median {RunReport.Percentile(pgBake, 0.5):F2} ms");
        return 0;
    }

    /// <summary>
    /// The ground's top is at y = 0 and the walls' inner faces are at 12 m, flush with its edge.
    /// The pillar reaches 1.25 m out along each axis, leaving the target's 3.2 m circle clear of
    /// it, while the long walls stand between that circle and the agents' 10 m ring.
    /// </summary>
    static void Arena()
    {
        Box("Ground", new Vector3(0f, -0.5f, 0f), new Vector3(24f, 1f, 24f), layer: 8);
        Box("WallN", new Vector3(0f, 1f, 12.25f), new Vector3(25f, 2f, 0.5f));
        Box("WallS", new Vector3(0f, 1f, -12.25f), new Vector3(25f, 2f, 0.5f));
        Box("WallE", new Vector3(12.25f, 1f, 0f), new Vector3(0.5f, 2f, 24f));
        Box("WallW", new Vector3(-12.25f, 1f, 0f), new Vector3(0.5f, 2f, 24f));
        Box("Pillar", new Vector3(0f, 1.5f, 0f), new Vector3(2.5f, 3f, 2.5f));
        Box("LongWallA", new Vector3(-2f, 1f, 6.5f), new Vector3(9f, 2f, 0.5f));
        Box("LongWallB", new Vector3(2f, 1f, -6.5f), new Vector3(9f, 2f, 0.5f));
        Box("CrateA", new Vector3(6.5f, 0.6f, 4f), new Vector3(1.2f, 1.2f, 1.2f), 20f);
        Box("CrateB", new Vector3(-6.5f, 0.6f, -4f), new Vector3(1.2f, 1.2f, 1.2f), 35f);
        Box("CrateC", new Vector3(6f, 0.6f, -3.5f), new Vector3(1.6f, 1.2f, 1f));
        Box("CrateD", new Vector3(-6f, 0.6f, 3.5f), new Vector3(1.6f, 1.2f, 1f));
    }

    static void Box(string name, Vector3 at, Vector3 size, float turn = 0f, int layer = 0)
    {
        var so = new SceneObject(name) { layer = layer };
        so.transform.SetPositionAndRotation(at, Quat.Euler(0f, turn, 0f));
        so.AddComponent(new BoxCollider { size = size });
    }
}
