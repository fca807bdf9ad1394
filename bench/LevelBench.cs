namespace Tumbleyard.Bench;

using System.Diagnostics;
using System.Numerics;
using Tumbleyard.Game.Camera;
using Tumbleyard.Game.Character.Body;
using Tumbleyard.Game.Combat;
using Tumbleyard.Game.Content;
using Tumbleyard.Game.Match;
using Tumbleyard.Platform.Core;
using Tumbleyard.Platform.Input;
using Tumbleyard.Platform.IO;
using Tumbleyard.Platform.Navigation;
using Tumbleyard.Platform.Physics;
using Tumbleyard.Platform.Rendering;

/// <summary>
/// Level21 with the player and a fixed crowd of enemies fighting it: 12 by default ("horde": 63, the player making 64),
/// taken from the level's own enemy kinds and placed in a ring, while the player strikes round itself every 0.9 s. The
/// spawner is frozen so the count stays. Reports the median frame, physics step and game code, and bytes per frame.
/// Options: a frame count, "single" (single-threaded physics), "multi" (multi-threaded whatever the world's size), "threads=N" (the threads of a multi-threaded step), "calm" (no
/// strikes on either side: the loop, brains, AI, paths and balance without the hits' effects), "paced" (each frame given its 1/60 s
/// as the window build's frame cap gives it, the process waiting out the rest: its processor time then is what a player's
/// machine spends at 60 frames a second), "stages" (the simulation's stages), "substeps=N", "iterations=N", "relaxation=N" (the solver's settings, to see what they cost). ALLOC_PROBE=1 in the
/// environment lists the commonest per-frame allocations and the types allocated most.
/// </summary>
[BenchSuite("level", "Level21 with the player and 12 enemies fighting: median ms per frame, per physics step, game code; bytes per frame")]
public static class LevelBench
{
    public static int Run(string[] args) => Fight(args, 12, "level");

    /// <summary>The last fight's median physics step (the world and the layer's own work around it), in milliseconds.</summary>
    public static double LastPhysicsStepMs { get; private set; }

    public static int Fight(string[] args, int enemies, string label)
    {
        int frames = args.Length > 0 && int.TryParse(args[0], out var f) ? f : 1200;
        bool calm = args.Contains("calm"), paced = args.Contains("paced");
        Log.Echo = false;
        Application.UseDataFolder(Path.Combine(Path.GetTempPath(), $"tumbleyard-bench-{Environment.ProcessId}"));
        GameContent.RegisterAll();
        Engine.Reset();
        SceneManager.LoadScene(Level21.SceneName);
        if (args.Contains("single")) Physics.multithreaded = false;
        if (args.Contains("multi")) Physics.multithreadThreshold = 0;
        foreach (var a in args)
        {
            if (a.StartsWith("substeps=", StringComparison.Ordinal)) Physics.substeps = int.Parse(a[9..]);
            if (a.StartsWith("iterations=", StringComparison.Ordinal)) Physics.solverIterations = int.Parse(a[11..]);
            if (a.StartsWith("relaxation=", StringComparison.Ordinal)) Physics.relaxationIterations = int.Parse(a[11..]);
            if (a.StartsWith("threads=", StringComparison.Ordinal)) Physics.workerThreads = int.Parse(a[8..]);
            if (a == "persistent" && PhysicsWorld.Current?.JitterWorld is { } pw) pw.ThreadModel = Jitter2.World.ThreadModelType.Persistent;
        }
        var tm = Crowd(enemies, calm);
        // as the game does at start-up (and before the first fight, 1.4 s later): the code compiled ahead, not mid-fight
        CodeWarmup.Start(typeof(Level21).Assembly);
        while (!CodeWarmup.Done) Thread.Sleep(10);

        var fixedMs = new List<double>(frames * 2);
        var physicsMs = new List<double>(frames * 2);
        double physicsThisFrame = 0;
        var stageMs = args.Contains("stages") ? new StageTimings() : null;
        Engine.FixedStepTimed += (total, physics) => { fixedMs.Add(total); physicsMs.Add(physics); physicsThisFrame += physics; stageMs?.Add(physics); };
        var gameMs = new List<double>(frames);
        var frameMs = new List<double>(frames);
        var bytes = new List<double>(frames);
        var cam = Camera.main!;
        int warm = 300;
        var probe = Environment.GetEnvironmentVariable("ALLOC_PROBE") is not null ? new AllocProbe() : null;
        var frameSteps = new List<(double ms, int steps, double physics, long bytes, double cpu)>(frames);
        var process = System.Diagnostics.Process.GetCurrentProcess();
        TimeSpan cpu0 = default;
        long wall0 = 0;
        for (int i = 0; i < warm + frames; i++)
        {
            if (i == warm) { process.Refresh(); cpu0 = process.TotalProcessorTime; wall0 = Stopwatch.GetTimestamp(); }
            if (!calm) Script(i, cam);
            physicsThisFrame = 0;
            var a0 = FrameAllocations.Take(everyThread: probe is null);
            double c0f = ThreadCpu.Ms();
            long t0 = Stopwatch.GetTimestamp();
            Engine.Frame(1f / 60f);
            double ms = Stopwatch.GetElapsedTime(t0).TotalMilliseconds;
            double cpuMs = ThreadCpu.Ms() - c0f;
            if (paced && ms < 1000.0 / 60.0) Thread.Sleep(TimeSpan.FromMilliseconds(1000.0 / 60.0 - ms));
            long al = FrameAllocations.Since(a0);
            if (i == warm) { fixedMs.Clear(); physicsMs.Clear(); stageMs?.Clear(); if (probe is not null) probe.on = true; }
            if (i >= warm) { frameMs.Add(ms); bytes.Add(al); gameMs.Add(ms - physicsThisFrame); frameSteps.Add((ms, Engine.LastFrameFixedSteps, physicsThisFrame, al, cpuMs)); }
        }
        process.Refresh();
        double cpuMsAll = (process.TotalProcessorTime - cpu0).TotalMilliseconds, wallMsAll = Stopwatch.GetElapsedTime(wall0).TotalMilliseconds;
        double cpuPerWall = cpuMsAll / wallMsAll;
        // a quarter second with no frame: the worker threads must rest, not wait for work on the processor
        var idle0 = process.TotalProcessorTime;
        Thread.Sleep(250);
        process.Refresh();
        double idleCpuMs = (process.TotalProcessorTime - idle0).TotalMilliseconds;
        if (probe is not null)
            foreach (var g in bytes.GroupBy(b => b).OrderByDescending(g => g.Count()).Take(8)) Console.WriteLine($"  {g.Count()} frames allocated {g.Key} B");
        if (probe is not null) foreach (var (k, v) in probe.counts.OrderByDescending(p => p.Value)) Console.WriteLine($"  alloc tick {v} {k}");
        // the level's own per-step and per-frame code, called directly: AI, path targets, agents, spawner, ramp and camera rig
        var comps = new List<Component>();
        foreach (var t in EnemyFighters.EnemySet.Items)
        {
            comps.Add(t.GetComponent<CharacterBasicAI>()!);
            comps.Add(t.GetComponent<CharacterNavMeshTarget>()!);
            comps.Add(t.GetComponent<NavAgent>()!);
        }
        comps.Add(EngineObject.FindFirstObjectByType<DifficultyController>()!);
        comps.Add(EngineObject.FindFirstObjectByType<FightCamera>()!);
        tm.frozen = false; // the spawner's own frame, its set at the cap
        tm.minimumEnemies = tm.maxEnemies = 20;
        comps.Add(tm);
        foreach (var c in comps) { c.FixedUpdate(); c.Update(); c.LateUpdate(); }
        long g0 = GC.GetAllocatedBytesForCurrentThread();
        long c0 = Stopwatch.GetTimestamp();
        for (int r = 0; r < 100; r++)
            foreach (var c in comps) { c.FixedUpdate(); c.Update(); c.LateUpdate(); }
        double levelMs = Stopwatch.GetElapsedTime(c0).TotalMilliseconds / 100;
        long levelBytes = GC.GetAllocatedBytesForCurrentThread() - g0;
        int alive = 0, standing = 0;
        foreach (var t in EnemyFighters.EnemySet.Items)
        {
            if (!t.IsDead()) alive++;
            if (t.bpHolder!.bodyPartsName["hip"].transform.position.Y > 0.6f) standing++;
        }
        double frameMed = RunReport.Percentile(frameMs, 0.5), fixedMed = RunReport.Percentile(fixedMs, 0.5), physMed = RunReport.Percentile(physicsMs, 0.5);
        LastPhysicsStepMs = physMed;
        double stepsPerFrame = (double)fixedMs.Count / frames;
        double gamePerFrame = RunReport.Percentile(gameMs, 0.5);
        Console.WriteLine($"{label}: the player and {enemies} enemies in Level21{(calm ? " closing in and standing round it without striking" : "")}, {frames} frames of 1/60 s after {warm} of warm-up, physics threads: {(PhysicsWorld.Current?.Stats.lastStepMultithreaded == true ? "multi" : "single")} ({PhysicsWorld.Current?.BodyCount} bodies)");
        Console.WriteLine($"  frame:        median {frameMed:F3} ms, p99 {RunReport.Percentile(frameMs, 0.99):F3} ms ({stepsPerFrame:F2} physics steps per frame)");
        Console.WriteLine($"  physics step: median {fixedMed:F3} ms in all ({physMed:F3} ms stepping the world, {fixedMed - physMed:F3} ms of game code per step)");
        Console.WriteLine($"  game code:    median {gamePerFrame:F3} ms per frame (the frame less its world steps: brains, AI, navigation, balance, effects, camera)");
        Console.WriteLine($"  process CPU:  {cpuPerWall:F2} ms per ms of the frames' wall time (every thread of the process; {cpuMsAll / frames:F2} ms a frame{(paced ? ", frames paced at 60 a second" : "")}); {idleCpuMs:F0} ms in 250 ms without frames");
        Console.WriteLine($"  allocated:    median {RunReport.Percentile(bytes, 0.5):F0} B/frame, mean {bytes.Average():F1} B/frame");
        Console.WriteLine($"  level code alone ({comps.Count} AI, path, agent, spawner, ramp and camera components, 100 rounds): {levelMs:F3} ms a round (each planning a path), {levelBytes} B");
        if (stageMs is not null)
        {
            frameSteps.Sort((a, b) => b.ms.CompareTo(a.ms));
            Console.WriteLine("  slowest frames (ms, steps, ms in steps, bytes, ms on the main thread's own processor time): " + string.Join("; ", frameSteps.Take(8).Select(f => $"{f.ms:F1}, {f.steps}, {f.physics:F1}, {f.bytes}, {f.cpu:F1}")));
        }
        stageMs?.Print();
        if (stageMs is not null && PhysicsWorld.Current?.JitterWorld is { } jw)
        {
            var sizes = new List<int>();
            foreach (var island in jw.Islands) sizes.Add(island.Bodies.Count);
            sizes.Sort();
            sizes.Reverse();
            Console.WriteLine($"  islands: {sizes.Count}, the largest {string.Join(", ", sizes.Take(6))} bodies");
        }
        Console.WriteLine($"  hits applied {HitReport.Instance.Events.Count(e => !e.death)}, deaths {HitReport.Instance.Events.Count(e => e.death)}; enemies alive at the end {alive}, standing {standing}");
        return 0;
    }

    /// <summary>
    /// After a load of Level21: one frame, the spawner and the difficulty ramp frozen, and <paramref name="enemies"/> of the
    /// level's own kinds placed in a ring round the player, every fighter unable to fall for the run.
    /// </summary>
    public static EnemySpawner Crowd(int enemies, bool calm)
    {
        Engine.Frame(1f / 60f);
        var tm = EngineObject.FindFirstObjectByType<EnemySpawner>()!;
        tm.SetFrozen(true);
        EngineObject.FindFirstObjectByType<DifficultyController>()!.SetFrozen(true);
        // the player must not fall for the length of the run
        var player = SceneObject.FindWithTag(PlayerFighter.Tag)!.GetComponent<CharacterHealth>()!;
        player.maxHP.Value = player.currentHP.Value = 1e6f;
        for (int i = 0; i < enemies; i++)
        {
            float a = i * MathF.Tau / enemies, r = enemies > 16 ? 3f + (i % 3) * 1.6f : 5.5f;
            var kind = EnemyFighters.All[i % EnemyFighters.All.Length];
            var at = new Vector3(MathF.Sin(a) * r, 0f, MathF.Cos(a) * r);
            var e = EngineObject.Instantiate(EnemyFighters.Template(kind), at, Quat.LookRotation(Vec3.Normalized(-at)));
            var h = e.GetComponent<CharacterHealth>()!;
            h.maxHP.Value = h.currentHP.Value = 1e6f; // they fight on for the whole run
            if (calm) e.GetComponent<CharacterBasicAI>()!.stopAttack = true;
        }
        return tm;
    }

    /// <summary>The pointer swept round the player, a charged strike every 0.9 s.</summary>
    internal static void Script(int frame, Camera cam)
    {
        int k = frame / 54;
        float a = k * MathF.PI / 4f;
        var s = cam.WorldToScreenPoint(new Vector3(MathF.Sin(a) * 1.6f, 0f, MathF.Cos(a) * 1.6f));
        Input.simulation.SetPointer(new Vector2(s.X, s.Y));
        Input.simulation.SetMouseButton(0, frame % 54 is > 3 and < 27);
    }
}
