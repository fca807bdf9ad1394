/*
 * Measures single strikes by the player against a frozen enemy and prints a row for each attack,
 * hold and distance. Run applies the options, calls Trial once per seed and turns the results into
 * counts, a median and a maximum. Trial loads a new Playground, places the enemy, holds and
 * releases the simulated mouse button and watches what follows. Some findings bypass Result
 * through static fields: handTop, touchTop and touchLimb describe the latest trial, while
 * stayedDown adds up over a row until Run clears it.
 */
namespace Tumbleyard.Bench;

using System.Globalization;
using System.Numerics;
using Tumbleyard.Game.App;
using Tumbleyard.Game.Character.Body;
using Tumbleyard.Game.Character.Brain;
using Tumbleyard.Game.Combat;
using Tumbleyard.Game.Content;
using Tumbleyard.Platform.Core;
using Tumbleyard.Platform.Input;
using Tumbleyard.Platform.IO;
using Tumbleyard.Platform.Physics;
using Tumbleyard.Platform.Rendering;
using static Tumbleyard.Bench.SoloPlayground;

/// <summary>
/// The player's strikes one at a time against a standing enemy that does not fight back, in the Playground with its own
/// sparring partner and dummy taken away: for each attack, hold and distance, over seeded trials (the enemy placed at a
/// random bearing), how often the strike touches, how often it applies a hit and through which limb, its strength m,
/// and how often the enemy goes down and the player falls. Options: "trials=N" (12), "kind=NAME" (Brawler),
/// "holds=0.1,0.9" (seconds), "distances=0.9,1.1" (metres from hip to hip), "attacks=punch,kick".
/// </summary>
[BenchSuite("strikes", "the player's punch and kick against a standing enemy: touches, applied hits by limb, strength, knock-downs, own falls")]
public static class StrikeBench
{
    public static int Run(string[] args)
    {
        int trials = int.Parse(Arg(args, "trials", "12"), CultureInfo.InvariantCulture);
        // A name that matches no kind makes First throw, so a misspelt option stops the bench
        // instead of testing another enemy.
        var kind = EnemyFighters.All.First(k => k.Look.Name == Arg(args, "kind", "Brawler"));
        var holds = Floats(Arg(args, "holds", "0.1,0.9"));
        var distances = Floats(Arg(args, "distances", "0.8,1.0,1.2"));
        var attacks = Arg(args, "attacks", "punch,kick").Split(',');
        Begin("strikes");
        // "tune=field:value,..." sets the attack's numbers for this run: speed, window, aim, hip (forward hip push), or a force ratio by limb name
        foreach (var kv in Arg(args, "tune", "").Split(',', StringSplitOptions.RemoveEmptyEntries))
        {
            // The keys with a field of their own are speed, window, aim and lunge. Any other key
            // is compared, ignoring case, with the ends of the force ratios' names; one that
            // matches none changes nothing.
            var (k, v) = (kv.Split(':')[0], float.Parse(kv.Split(':')[1], CultureInfo.InvariantCulture));
            // The attack data is changed in place before the first trial, and only for attacks
            // chosen by "attacks", so the numbers hold for the whole run.
            foreach (var a in new[] { Attacks.Punch, Attacks.Kick }.Where(a => attacks.Contains(a == Attacks.Punch ? "punch" : "kick")))
            {
                if (k == "speed") a.attackSpeed = v;
                else if (k == "window") a.attackForceApplyPercent = v;
                else if (k == "aim") a.aimHeight = v;
                else if (k == "lunge") a.lunge = v;
                else foreach (var r in a.attackForceRatio) if (r.name.EndsWith(k, StringComparison.OrdinalIgnoreCase)) r.forceRatio = v;
            }
        }
        Console.WriteLine($"{"attack",-6} {"hold",5} {"dist",5} | {"touch",5} {"apply",5} {"arm",5} {"foot",5} {"m med",6} {"m max",6} | {"down",5} {"fell",5}   (of {trials}, against a {kind.Look.Name})");
        foreach (var attack in attacks)
            foreach (float hold in holds)
                foreach (float d in distances)
                {
                    int touched = 0, applied = 0, arm = 0, foot = 0, down = 0, fell = 0;
                    var ms = new List<float>();
                    for (int t = 0; t < trials; t++)
                    {
                        // Every row uses the trial numbers from 0 up as seeds, so rows share their
                        // random starts and differ in attack, hold and distance. Any attack name
                        // other than "punch" is played as the kick.
                        var r = Trial(attack == "punch" ? Attacks.Punch : Attacks.Kick, kind, hold, d, t);
                        if (r.touched) touched++;
                        if (Environment.GetEnvironmentVariable("STRIKE_TRACE") is not null)
                            Console.WriteLine($"    trial {t}: limb top speed {handTop:F1} m/s, strongest touch m {touchTop:F1} by {touchLimb}, applied {r.limb} {r.m:F0}");
                        if (r.limb is not null)
                        {
                            applied++;
                            ms.Add(r.m);
                            // A limb whose name fits neither test, "?" included, counts as applied
                            // only, so arm and foot together can stay below applied.
                            if (r.limb.Contains("Hand") || r.limb.Contains("Forearm")) arm++;
                            if (r.limb.Contains("Foot") || r.limb.Contains("LowerLeg")) foot++;
                        }
                        if (r.down) down++;
                        if (r.fell) fell++;
                    }
                    ms.Sort();
                    // For an even count this takes the upper of the two middle values: of 4 hits,
                    // the third smallest.
                    string med = ms.Count > 0 ? ms[ms.Count / 2].ToString("F0", CultureInfo.InvariantCulture) : "-";
                    string max = ms.Count > 0 ? ms[^1].ToString("F0", CultureInfo.InvariantCulture) : "-";
                    Console.WriteLine($"{attack,-6} {hold,5:F2} {d,5:F2} | {touched,5} {applied,5} {arm,5} {foot,5} {med,6} {max,6} | {down,5} {fell,5}   still down 5 s on: {stayedDown}");
                    // The count has just been printed; without this reset the next row would
                    // include it.
                    stayedDown = 0;
                }
        return 0;
    }

    static float[] Floats(string s) => s.Split(',').Select(x => float.Parse(x, CultureInfo.InvariantCulture)).ToArray();

    readonly record struct Result(bool touched, string? limb, float m, bool down, bool fell);

    /// <summary>
    /// Set back at the start of each strike, so the trace in Run must read them before it calls
    /// Trial again.
    /// </summary>
    static float handTop, touchTop;
    static int stayedDown;
    static string touchLimb = "";

    static Result Trial(AttackData attack, EnemyKind kind, float hold, float distance, int seed)
    {
        var player = Load(1000 + seed, attack);
        player.health!.maxHP.Value = player.health.currentHP.Value = 1000f;
        float bearing = GameRandom.Range(0f, MathF.Tau);
        // The distance is measured from the origin, along the bearing: a quarter turn at 1.2 m
        // gives (1.2, 0, 0). Looking along -at turns the enemy to face the origin.
        var at = new Vector3(MathF.Sin(bearing), 0f, MathF.Cos(bearing)) * distance;
        var enemy = EngineObject.Instantiate(EnemyFighters.Template(kind), at, Quat.LookRotation(Vec3.Normalized(-at)));
        var ai = enemy.GetComponent<CharacterBasicAI>()!;
        var et = enemy.GetComponent<CharacterThinker>()!;
        var eh = enemy.GetComponent<CharacterHealth>()!;
        eh.maxHP.Value = eh.currentHP.Value = 1000f;
        Engine.Frame(1f / 60f);
        ai.frozen = true;
        et.walking = false;
        // turn to the enemy and settle
        var aimAt = Hip(et) with { Y = 0f };
        player.target = aimAt;
        Frames(60);

        bool touched = false, fell = false, down = false, up = false;
        handTop = touchTop = 0f;
        touchLimb = "";
        string? limb = null;
        float m = 0f;
        // Keeps the first hit on this enemy and ignores the rest, so limb and m belong to the same
        // blow. The event reports other victims too, hence the first test.
        void OnHit(CharacterThinker victim, DamageData d, float strength, float hp)
        {
            if (victim != et || limb is not null) return;
            limb = d.collisionCollider ? d.collisionCollider.name : "?";
            m = strength;
        }
        // The part the attack names as its striking limb, whichever that is.
        var hand = player.bpHolder!.bodyParts[attack.bodyPartToHitWith!].bodyPartRb!;
        // Runs on each physics step, since a peak of speed or impulse can fall between two frames.
        // It records touches whether or not they were applied, which lets the trace show contact
        // that led to no hit.
        void OnStep(double _, double __)
        {
            handTop = MathF.Max(handTop, hand.velocity.Length());
            foreach (var d in et.damages)
                if (2f * d.impulseMagnitude > touchTop) { touchTop = 2f * d.impulseMagnitude; touchLimb = d.collisionCollider ? d.collisionCollider.name : "?"; }
        }
        // Subscribed after the enemy is placed and the player has turned, so contacts while
        // settling do not count. Both events outlive the trial; the finally block must remove the
        // handlers or later trials would feed them.
        Engine.FixedStepTimed += OnStep;
        CharacterThinker.HitApplied += OnHit;
        try
        {
            var cam = Camera.main!;
            var sp = cam.WorldToScreenPoint(aimAt);
            Input.simulation.SetPointer(new Vector2(sp.X, sp.Y));
            Input.simulation.SetMouseButton(0, true);
            // Turns seconds into frames: 0.1 s is 6 and 0.9 s is 54. Max keeps at least one frame
            // with the button down, so a hold of 0 still makes a click.
            Frames(Math.Max(1, (int)MathF.Round(hold * 60f)));
            Input.simulation.SetMouseButton(0, false);
            for (int i = 0; i < 300; i++)
            {
                // The first 90 frames, 1.5 s, decide touched, fell and down. From then on only the
                // enemy's getting up is looked for, and the loop ends early when that is seen;
                // otherwise it runs to 300 frames, 5 s after the release.
                if (i >= 90) { Frames(1); if (down && Tilt(et) < BalanceMeter.UpTilt && !et.isHurting) { up = true; break; } continue; }
                Frames(1);
                // These flags are only ever raised, so a state that lasts a single frame is kept.
                // An applied hit counts as a touch by itself.
                touched |= player.youHitMe || limb is not null;
                fell |= Tilt(player) > BalanceMeter.DownTilt;
                down |= Tilt(et) > BalanceMeter.DownTilt;
            }
        }
        finally
        {
            Engine.FixedStepTimed -= OnStep;
            CharacterThinker.HitApplied -= OnHit;
            Input.simulation.Clear();
        }
        if (down && !up) stayedDown++;
        return new Result(touched, limb, m, down, fell);
    }

    static Vector3 Hip(CharacterThinker c) => c.bpHolder!.bodyPartsName["hip"].transform.position;
}
