/*
 * Counts how often the player falls over by itself when striking on the move, and in which phase.
 * Run plays a series of seeded trials per attack, prints the falls with medians and upper values
 * of tilt, speed and foot height, and returns 1 if there was any fall. Trial draws a plan from its
 * seed, then walks, charges, releases and moves on by simulated keys, calling the local Watch
 * after each of those frames. The first fall fixes the phase; the worst tilt goes on being updated
 * to the end.
 */
namespace Tumbleyard.Bench;

using System.Globalization;
using System.Numerics;
using Tumbleyard.Game.App;
using Tumbleyard.Game.Character.Brain;
using Tumbleyard.Game.Content;
using Tumbleyard.Platform.Core;
using Tumbleyard.Platform.Input;
using Tumbleyard.Platform.IO;
using Tumbleyard.Platform.Physics;
using Tumbleyard.Platform.Rendering;
using static Tumbleyard.Bench.SoloPlayground;

/// <summary>
/// The player's own strikes thrown on the move, with nobody to hit: in the emptied Playground the fighter walks, charges
/// while walking (a random hold), lets go and walks on, steps back or stops, as a player closing in and getting out does.
/// Over seeded trials, how often the fighter falls by itself, and where in the strike: in the wind-up, in the strike,
/// or in the second after it. Options: "trials=N" (40), "attacks=kick,punch", "seed=N" (1).
/// </summary>
[BenchSuite("walkstrikes", "the player's strikes thrown while walking, nobody to hit: own falls by phase of the strike")]
public static class WalkStrikeBench
{
    public static int Run(string[] args)
    {
        int trials = int.Parse(Arg(args, "trials", "40"), CultureInfo.InvariantCulture);
        // Each seed opens its own block of a thousand: trial 5 runs on 1005 with seed 1 and on
        // 2005 with seed 2, so series of up to 1000 trials share no seed.
        int seed0 = int.Parse(Arg(args, "seed", "1"), CultureInfo.InvariantCulture);
        var attacks = Arg(args, "attacks", "kick,punch").Split(',');
        // With "stand=0" each trial switches off standThroughStrikes on the player's legs, for
        // comparing falls with and without it; any other value leaves the legs as they are.
        stand = Arg(args, "stand", "1") != "0";
        bool trace = Environment.GetEnvironmentVariable("WALK_TRACE") is not null;
        Begin("walkstrikes");
        Console.WriteLine($"{"attack",-6} | {"trials",6} {"fell",5} {"windup",6} {"strike",6} {"after",6} | {"tilt",5} {"v wind",6} {"v out",6} {"foot",6} {"p90",6} {"max",6}  (falls: chest past {BalanceMeter.DownTilt}°; median worst tilt; median hip speed m/s, charging and in the 0.6 s after; the left foot's highest in the half second after the release, median, 90th percentile, most)");
        int allFalls = 0;
        foreach (var name in attacks)
        {
            var attack = name == "punch" ? Attacks.Punch : Attacks.Kick;
            int fell = 0, inWind = 0, inStrike = 0, after = 0;
            var worst = new List<float>();
            var vWind = new List<float>();
            var vOut = new List<float>();
            var tops = new List<float>();
            for (int t = 0; t < trials; t++)
            {
                var r = Trial(attack, seed0 * 1000 + t, trace);
                // Measurements are stored before the test for a fall, so the medians cover all
                // trials, the upright ones included.
                worst.Add(r.worstTilt);
                vWind.Add(r.windSpeed);
                vOut.Add(r.outSpeed);
                tops.Add(r.standTop);
                if (r.phase is null) continue;
                fell++;
                if (r.phase == "windup") inWind++;
                else if (r.phase == "strike") inStrike++;
                else after++;
                if (trace) Console.WriteLine($"    trial {t}: fell in the {r.phase} ({r.detail})");
            }
            worst.Sort(); vWind.Sort(); vOut.Sort(); tops.Sort();
            allFalls += fell;
            // The indexes rely on the sort above: with 40 trials the median is item 20, the 90th
            // percentile item 36 and the maximum item 39, counted from 0.
            Console.WriteLine($"{name,-6} | {trials,6} {fell,5} {inWind,6} {inStrike,6} {after,6} | {worst[worst.Count / 2],5:F1} {vWind[vWind.Count / 2],6:F2} {vOut[vOut.Count / 2],6:F2} {tops[tops.Count / 2],6:F2} {tops[tops.Count * 9 / 10],6:F2} {tops[^1],6:F2}");
        }
        return allFalls == 0 ? 0 : 1;
    }

    /// <summary>
    /// A null phase means the fighter never fell; detail is then empty.
    /// </summary>
    readonly record struct Result(string? phase, string detail, float worstTilt, float windSpeed, float outSpeed, float standTop);

    static bool stand = true;

    /// <summary>
    /// A seed picks its directions by index, so adding or reordering entries changes what the
    /// existing seeds play.
    /// </summary>
    static readonly KeyCode[][] Ways =
        [[KeyCode.W], [KeyCode.S], [KeyCode.A], [KeyCode.D], [KeyCode.W, KeyCode.A], [KeyCode.W, KeyCode.D], [KeyCode.S, KeyCode.A], [KeyCode.S, KeyCode.D]];

    static Result Trial(AttackData attack, int seed, bool trace)
    {
        var player = Load(seed, attack);
        // The plan has a generator of its own, apart from GameRandom, so it does not shift when
        // the game draws more or fewer numbers. The order of the draws below is part of what a
        // seed means: a new one in between changes all that follow.
        var random = new SeededRandom(seed);
        // Load removes the other fighters; the dummy is looked up by name as well, so that nothing
        // is left there to strike.
        if (SceneObject.Find("PracticeDummy") is { } dummy) EngineObject.Destroy(dummy);
        Frames(60);
        if (!stand) player.legs!.standThroughStrikes = false;
        var hipPart = player.bpHolder!.bodyPartsName["hip"].transform;
        Vector3 Flat(Vector3 v) => v with { Y = 0f };
        float windSpeed = 0f, outSpeed = 0f, standTop = 0f;
        var standingFoot = player.bpHolder!.bodyPartsName["leftFoot"].transform;

        var sim = Input.simulation;
        float bearing = random.Range(0f, MathF.Tau);
        var aim = new Vector3(MathF.Sin(bearing), 0f, MathF.Cos(bearing)) * 3f;
        var sp = Camera.main!.WorldToScreenPoint(aim);
        // Set once and not moved again: the pointer keeps its place on the screen while the
        // fighter walks.
        sim.SetPointer(new Vector2(sp.X, sp.Y));
        var walk = Ways[random.Range(0, Ways.Length)];
        var then = Ways[random.Range(0, Ways.Length)];
        int plan = random.Range(0, 3); // after the strike: walk on, step back, stop
        float hold = random.Range(0.1f, 1f);
        float worst = 0f;
        string? phase = null, detail = "";
        string Phase(float sinceRelease) => player.windUp ? "windup" : player.attack ? "strike" : sinceRelease < 1.5f ? "after" : "rest";

        void Keys(KeyCode[] keys, bool down) { foreach (var k in keys) sim.SetKey(k, down); }
        // Takes the seconds since the release, negative for frames before it. The phase is read in
        // the very frame the tilt first passes the limit, since the strike's flags may have
        // changed by the time the trial ends.
        void Watch(float sinceRelease)
        {
            float tilt = Tilt(player);
            worst = MathF.Max(worst, tilt);
            if (phase is not null || tilt <= BalanceMeter.DownTilt) return;
            phase = Phase(sinceRelease);
            var legs = player.legs!;
            detail = $"{sinceRelease:F2} s after the release, walking {player.walking}, swing leg {legs.LegIndex} at {legs.LegsCounter:F2}, "
                + $"feet down L {player.bpHolder!.bodyPartsName["leftFoot"].partOnGround} R {player.bpHolder.bodyPartsName["rightFoot"].partOnGround}";
        }

        try
        {
            Keys(walk, true);
            for (int i = 0; i < 30; i++) { Frames(1); Watch(-9f); }
            sim.SetMouseButton(0, true);
            int holdFrames = Math.Max(1, (int)MathF.Round(hold * 60f));
            var from = hipPart.position;
            for (int i = 0; i < holdFrames; i++) { Frames(1); Watch(-1f); }
            // Net ground distance over the charging time, not the path walked: 1.2 m in 30 frames
            // gives 2.4 m/s, and a fighter that circles back scores low.
            windSpeed = (Flat(hipPart.position - from)).Length() / (holdFrames / 60f);
            // Starts a new measurement at the release, so the later speed leaves out the ground
            // covered while charging.
            from = hipPart.position;
            sim.SetMouseButton(0, false);
            Keys(walk, false);
            var next = plan switch { 0 => walk, 1 => Opposite(walk), _ => [] };
            Keys(next, true);
            for (int i = 0; i < 120; i++)
            {
                // At i = 36 exactly 36 frames have been stepped since the release, which is the
                // 0.6 s divided by.
                if (i == 36) outSpeed = Flat(hipPart.position - from).Length() / 0.6f;
                // The planned move lasts 40 frames, the second direction another 40, and the last
                // 40 pass with no key down. The old keys go up before the new ones go down; in
                // reverse order, a key found in both sets would end up released.
                if (i == 40) { Keys(next, false); Keys(then, true); }
                if (i == 80) Keys(then, false);
                Frames(1);
                Watch(i / 60f);
                // Only the first half second counts, so steps taken later do not raise the foot's
                // figure.
                if (i < 30) standTop = MathF.Max(standTop, standingFoot.position.Y);
            }
        }
        finally { sim.Clear(); }
        if (trace && phase is null) Console.WriteLine($"    seed {seed}: stood, worst tilt {worst:F1}");
        return new Result(phase, detail, worst, windSpeed, outSpeed, standTop);
    }

    /// <summary>
    /// Turns each key round by itself, so a diagonal gives the opposite diagonal: W with A becomes
    /// S with D.
    /// </summary>
    static KeyCode[] Opposite(KeyCode[] keys) => keys.Select(k => k switch
    {
        KeyCode.W => KeyCode.S,
        KeyCode.S => KeyCode.W,
        KeyCode.A => KeyCode.D,
        _ => KeyCode.A,
    }).ToArray();
}
