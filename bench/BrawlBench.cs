namespace Tumbleyard.Bench;

using System.Diagnostics;
using System.Numerics;
using Tumbleyard.Game.Character.Brain;
using Tumbleyard.Game.Combat;
using Tumbleyard.Game.Content;
using Tumbleyard.Platform.Core;
using Tumbleyard.Platform.Input;
using Tumbleyard.Platform.Physics;
using Tumbleyard.Platform.Rendering;

/// <summary>
/// The whole loop in the Playground: the player's fighter and 12 copies of it on the same keys, all walking back and forth
/// (W, then S, every 2 s) while the player aims and throws a charged strike every 1.5 s. Each copy has a sparring enemy of
/// its own standing in front of it, which it faces and strikes as an enemy's brain would, so hits land all along: they
/// knock enemies down, drop coins, throw sparks and numbers, and kill and revive them. The per-hit cost is the mean frame
/// with hits above the median frame without, shared among its hits; its game part leaves out the world steps (a hit's slow
/// motion makes its frame take more of them).
/// Options: a frame count, "still" (no input: the same fighters standing), "single" (single-threaded physics), "multi" (multi-threaded
/// whatever the world's size), "regular" (the simulation's own solve order in place of the fixed one, which no run can replay),
/// "stages" (the simulation's stages and the layer's parts of each step).
/// </summary>
[BenchSuite("brawl", "Playground with 13 walking fighters: median ms per frame and per physics step, bytes allocated per frame")]
public static class BrawlBench
{
    public static int Run(string[] args)
    {
        int frames = args.Length > 0 && int.TryParse(args[0], out var f) ? f : 1800;
        bool still = args.Contains("still"), single = args.Contains("single"), stages = args.Contains("stages");
        Log.Echo = false;
        GameContent.RegisterAll();
        Engine.Reset();
        SceneManager.LoadScene(Playground.SceneName);
        if (single) Physics.multithreaded = false;
        if (args.Contains("multi")) Physics.multithreadThreshold = 0;
        if (args.Contains("regular")) Physics.deterministic = false;
        var walker = FighterTemplate.Create(FighterLook.Blue with { Name = "Walker" }, (root, body) => PlayerFighter.Configure(root, body, player: false));
        int made = 0;
        foreach (float z in new[] { -3.5f, 3.5f })
            foreach (float x in new[] { -6f, -4f, -2f, 2f, 4f, 6f })
            {
                var w = EngineObject.Instantiate(walker, new Vector3(x, 0f, z), Quaternion.Identity).GetComponent<CharacterThinker>()!;
                var enemy = Playground.SparringEnemy(new Vector3(x, 0f, z + EnemyAhead)).GetComponent<CharacterThinker>()!;
                Spar(w, enemy);
                made++;
            }
        var thinkers = EngineObject.FindObjectsByType<CharacterThinker>();
        int hits = 0, hitsThisFrame = 0, heavy = 0;
        float strongest = 0f;
        CharacterThinker.HitApplied += (_, _, m, _) =>
        {
            hits++; hitsThisFrame++;
            strongest = MathF.Max(strongest, m);
            if (m > CharacterThinker.HeavyHitThreshold) heavy++;
        };
        int deathsBefore = HitReport.Instance.Events.Count(e => e.death);

        var fixedMs = new List<double>(frames * 2);
        var physicsMs = new List<double>(frames * 2);
        var stageMs = new StageTimings();
        double physicsThisFrame = 0;
        Engine.FixedStepTimed += (total, physics) =>
        {
            fixedMs.Add(total); physicsMs.Add(physics); physicsThisFrame += physics;
            if (stages) stageMs.Add(physics);
        };
        var frameMs = new List<double>(frames);
        var bytes = new List<double>(frames);
        var quietMs = new List<double>(frames);
        var hitMs = new List<double>(frames);
        var hitBytes = new List<double>(frames);
        // the frame less its world steps, and the steps taken, with and without hits
        var quietGameMs = new List<double>(frames);
        var hitGameMs = new List<double>(frames);
        double hitSteps = 0, quietSteps = 0;
        int measuredHits = 0;

        var cam = Camera.main!;
        var aim = cam.WorldToScreenPoint(Playground.DummyPosition + new Vector3(0f, 1f, 0f));
        Input.simulation.SetPointer(new Vector2(aim.X, aim.Y));

        int warm = 300;
        for (int i = 0; i < warm + frames; i++)
        {
            if (!still) Script(i);
            hitsThisFrame = 0;
            physicsThisFrame = 0;
            var a0 = FrameAllocations.Take();
            long t0 = Stopwatch.GetTimestamp();
            Engine.Frame(1f / 60f);
            double ms = Stopwatch.GetElapsedTime(t0).TotalMilliseconds;
            long a = FrameAllocations.Since(a0);
            if (i == warm) { fixedMs.Clear(); physicsMs.Clear(); stageMs.Clear(); }
            if (i == warm) hits = 0;
            if (i >= warm)
            {
                frameMs.Add(ms); bytes.Add(a);
                if (hitsThisFrame > 0) { hitMs.Add(ms); hitBytes.Add(a); measuredHits += hitsThisFrame; hitGameMs.Add(ms - physicsThisFrame); hitSteps += Engine.LastFrameFixedSteps; }
                else { quietMs.Add(ms); quietGameMs.Add(ms - physicsThisFrame); quietSteps += Engine.LastFrameFixedSteps; }
                if ((a > 0 || hitsThisFrame > 0) && Environment.GetEnvironmentVariable("BRAWL_ALLOC") is not null) Console.WriteLine($"frame {i}: {ms:F2} ms {Engine.LastFrameFixedSteps} steps {a} B{(hitsThisFrame > 0 ? $", {hitsThisFrame} hits" : "")}");
            }
        }

        // the game's own per-step and per-frame code, called directly: brains, legs and balance components
        var comps = new List<Component>();
        foreach (var t in thinkers)
        {
            comps.Add(t);
            if (t.legs is not null) comps.Add(t.legs);
            if (t.input is not null) comps.Add(t.input);
            foreach (var part in t.bpHolder!.bodyParts.Values)
            {
                if (part.bodyPartMaintainHeight is { } mh) comps.Add(mh);
                if (part.bodyPartUpright is { } up) comps.Add(up);
                if (part.bodyPartFaceDirection is { } fd) comps.Add(fd);
            }
        }
        foreach (var c in comps) { c.FixedUpdate(); c.Update(); }
        long g0 = GC.GetAllocatedBytesForCurrentThread();
        for (int r = 0; r < 100; r++)
            foreach (var c in comps) { c.FixedUpdate(); c.Update(); }
        long gameBytes = GC.GetAllocatedBytesForCurrentThread() - g0;

        int standing = 0, side = 0;
        foreach (var t in thinkers)
        {
            if (t.teamID != 1) continue; // the sparring enemies are knocked down on purpose
            side++;
            if (t.bpHolder!.bodyPartsName["hip"].transform.position.Y > 0.7f) standing++;
        }
        double fixedMed = RunReport.Percentile(fixedMs, 0.5), physMed = RunReport.Percentile(physicsMs, 0.5);
        Console.WriteLine($"brawl: {thinkers.Count} fighters ({made} copies and the player, {(still ? "standing still" : "walking and striking")}), {frames} frames of 1/60 s after {warm} of warm-up, physics threads: {(PhysicsWorld.Current?.Stats.lastStepMultithreaded == true ? "multi" : "single")}" +
            $" (multi-threaded {(Physics.multithreaded ? "allowed" : "off")}, from {Physics.multithreadThreshold} bodies; {PhysicsWorld.Current?.BodyCount} here; {(Physics.deterministic ? "fixed" : "regular")} solve order)");
        Console.WriteLine($"  frame:        median {RunReport.Percentile(frameMs, 0.5):F3} ms, p99 {RunReport.Percentile(frameMs, 0.99):F3} ms");
        Console.WriteLine($"  physics step: median {fixedMed:F3} ms in all ({physMed:F3} ms stepping the world, {fixedMed - physMed:F3} ms of game code: balance, legs, actions)");
        Console.WriteLine($"  allocated:    median {RunReport.Percentile(bytes, 0.5):F0} B/frame, mean {bytes.Average():F1} B/frame");
        Console.WriteLine($"  game code alone ({comps.Count} brains, legs, inputs and balance components, 100 steps and frames): {gameBytes} B");
        Console.WriteLine($"  standing at the end: {standing} of {side} on the player's side");
        double quiet = RunReport.Percentile(quietMs, 0.5);
        double perHit = hitMs.Count == 0 ? 0 : (hitMs.Average() - quiet) * hitMs.Count / Math.Max(1, measuredHits);
        int deaths = HitReport.Instance.Events.Count(e => e.death) - deathsBefore;
        Console.WriteLine($"  hits:         {measuredHits} applied in {hitMs.Count} frames ({deaths} deaths and {heavy} heavy hits in the whole run, the strongest of strength {strongest:F0}); frame with hits: mean {(hitMs.Count == 0 ? 0 : hitMs.Average()):F3} ms, " +
            $"{(hitBytes.Count == 0 ? 0 : hitBytes.Average()):F0} B; without: median {quiet:F3} ms; per hit about {perHit:F3} ms and {(measuredHits == 0 ? 0 : hitBytes.Sum() / measuredHits):F0} B");
        if (hitMs.Count > 0)
        {
            double gamePerHit = (hitGameMs.Average() - RunReport.Percentile(quietGameMs, 0.5)) * hitMs.Count / Math.Max(1, measuredHits);
            Console.WriteLine($"  of which:     the game's own work about {gamePerHit:F3} ms a hit (the frame less its world steps); frames with hits take {hitSteps / hitMs.Count:F2} world steps, others {quietSteps / Math.Max(1, quietMs.Count):F2}" +
                " (slow motion that begins within a frame steps the rest of that frame's time in its shorter steps)");
        }
        if (stages) stageMs.Print();
        return standing == side && gameBytes == 0 && (still || measuredHits > 0) ? 0 : 1;
    }

    /// <summary>How far in front of each copy its enemy stands, metres.</summary>
    const float EnemyAhead = 0.95f;

    /// <summary>
    /// The copy faces its own enemy instead of the pointer, and its strikes count as an enemy's strikes do (a fighter that
    /// is not the player hurts with its AI strike flag); the copy and its enemy hurt each other at 10 a hit.
    /// </summary>
    static void Spar(CharacterThinker walker, CharacterThinker enemy)
    {
        var set = DataAsset.Create<CharacterRuntimeSet>("SparSet");
        set.Add(enemy);
        var face = DataAsset.Create<SetTargetToOpponent>("FaceOwnEnemy");
        face.opponents = set;
        int aim = walker.actions.FindIndex(a => a is PlayerCharacterSetTargetInput);
        walker.actions[aim] = face;
        walker.actions.Add(StrikeAsAnAi);
        walker.attackPow = Playground.PlayerAttackPow;
    }

    static readonly MirrorStrike StrikeAsAnAi = DataAsset.Create<MirrorStrike>("MirrorStrike");

    /// <summary>Raises the AI strike flag while the player's strike flag is up.</summary>
    sealed class MirrorStrike : CharacterAction
    {
        public override void OnUpdate(CharacterThinker c) => c.simpleattack = c.attack;
        public override void OnFixedUpdate(CharacterThinker c) => c.simpleattack = c.attack;
    }

    /// <summary>W for 2 s, then S for 2 s; the pointer button down for 0.5 s every 1.5 s.</summary>
    static void Script(int frame)
    {
        bool forward = frame / 120 % 2 == 0;
        Input.simulation.SetKey(KeyCode.W, forward);
        Input.simulation.SetKey(KeyCode.S, !forward);
        Input.simulation.SetMouseButton(0, frame % 90 < 30);
    }
}

/// <summary>Medians of the simulation's own stages per physics step, and of the layer's work around them.</summary>
sealed class StageTimings
{
    readonly List<double>[] stages = new List<double>[(int)Jitter2.World.Timings.Last];
    readonly List<double> layer = new(), calls = new(), ncalls = new(), pcalls = new(), arbiters = new();
    readonly List<double>[] parts = PhysicsStats.PartNames.Select(_ => new List<double>()).ToArray();
    readonly List<double> totals = new();
    readonly List<int> collections = new();

    public StageTimings()
    {
        PhysicsWorld.Ensure().Stats.enabled = true;
        for (int i = 0; i < stages.Length; i++) stages[i] = new List<double>();
    }

    /// <summary>Records the stages of the step just taken; <paramref name="totalMs"/> is the layer's whole step.</summary>
    public void Add(double totalMs)
    {
        var w = PhysicsWorld.Current?.JitterWorld;
        if (w is null) return;
        var t = w.DebugTimings;
        double sum = 0;
        for (int i = 0; i < stages.Length; i++) { stages[i].Add(t[i]); sum += t[i]; }
        layer.Add(totalMs - sum);
        totals.Add(totalMs);
        collections.Add(GC.CollectionCount(0));
        var stats = PhysicsWorld.Current!.Stats;
        calls.Add(stats.broadCalls); ncalls.Add(stats.narrowCalls); pcalls.Add(stats.broadPassed);
        stats.ClearCounts();
        arbiters.Add(w.RawData.ActiveContacts.Length);
        for (int i = 0; i < parts.Length; i++) parts[i].Add(stats.partMs[i]);
    }

    public void Clear()
    {
        foreach (var s in stages) s.Clear();
        foreach (var s in parts) s.Clear();
        layer.Clear(); calls.Clear(); ncalls.Clear(); pcalls.Clear(); arbiters.Clear(); totals.Clear(); collections.Clear();
    }

    public void Print()
    {
        Console.Write("  stages (median ms):");
        for (int i = 0; i < stages.Length; i++)
            if (stages[i].Count > 0) Console.Write($" {(Jitter2.World.Timings)i} {RunReport.Percentile(stages[i], 0.5):F3}");
        if (layer.Count > 0) Console.Write($" outside {RunReport.Percentile(layer, 0.5):F3}");
        Console.WriteLine();
        Console.WriteLine($"  broad-phase filter calls {RunReport.Percentile(calls, 0.5)}, passed {RunReport.Percentile(pcalls, 0.5)}, narrow {RunReport.Percentile(ncalls, 0.5)}, contacts {RunReport.Percentile(arbiters, 0.5)}");
        var slow = Enumerable.Range(0, totals.Count).OrderByDescending(i => totals[i]).Take(5);
        foreach (int k in slow)
        {
            Console.Write($"  slow step {k}: {totals[k]:F2} ms, collections so far {collections[k] - collections[0]}{(k > 0 && collections[k] != collections[k - 1] ? " (a collection in it)" : "")}:");
            for (int i = 0; i < stages.Length; i++)
                if (stages[i][k] >= 0.2) Console.Write($" {(Jitter2.World.Timings)i} {stages[i][k]:F2}");
            Console.WriteLine($" outside {layer[k]:F2}");
        }
        Console.Write("  layer parts (median ms):");
        for (int i = 0; i < parts.Length; i++)
            if (parts[i].Count > 0) Console.Write($" {PhysicsStats.PartNames[i]} {RunReport.Percentile(parts[i], 0.5):F3}");
        Console.WriteLine();
    }
}
