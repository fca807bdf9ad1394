/*
 * Plays whole rounds of Level21 and WaveMode frame by frame on simulated input and judges each
 * one. Run reads the options, calls Play once per seed, prints a line per round and returns 1 if
 * any round is at fault. Play sets up a new engine state, then repeats one cycle: press (Mash),
 * step (Engine.Frame), measure (Watch); at the end it counts the logged RunEvents and checks the
 * totals against each other. Its local functions write into one Round, while bossSeen and lostSeen
 * are static, so rounds must run one after another.
 */
namespace Tumbleyard.Bench;

using System.Numerics;
using Tumbleyard.Game.Character.Body;
using Tumbleyard.Game.Character.Brain;
using Tumbleyard.Game.Content;
using Tumbleyard.Game.Match;
using Tumbleyard.Platform.Core;
using Tumbleyard.Platform.Input;
using Tumbleyard.Platform.IO;
using Tumbleyard.Platform.Physics;
using Tumbleyard.Platform.Rendering;

/// <summary>
/// Whole rounds over many seeds, played to their end headless through the real game: an idle player and a masher
/// (a strike every 0.6 s at a point 1.6 m from its hip, an eighth of a circle further round each time) in Level21 for
/// 200 s, and an idle player in WaveMode for 300 s. For each round: the longest time any fighter's hip spent below the
/// floor or past the walls, the falls out of the arena, the player's deaths, the continue offers and round-over screens
/// (Level21) or lost cards (WaveMode), the most enemies alive against the cap, the boss rounds and the rounds cleared.
/// Options: "level21", "waves" (one part only), "seeds=N", "seconds=S".
/// </summary>
[BenchSuite("rounds", "Level21 (idle and masher, 20 seeds, 200 s) and WaveMode (10 seeds, 300 s): every fighter stays inside, every round ends")]
public static class RoundsBench
{
    const float Dt = 1f / 60f;
    /// <summary>What counts as out: the hip below this height, or past the walls' outer faces.</summary>
    const float FloorLimit = -1f, WallLimit = Arena.HalfSize + Arena.WallThickness;
    /// <summary>
    /// The hold is shorter than the interval, so the button is up for about 0.2 s before the next
    /// press; a hold as long as the interval would leave no gap between strikes.
    /// </summary>
    const float StrikeEvery = 0.6f, StrikeHold = 0.4f, StrikeReach = 1.6f;

    sealed class Round
    {
        public string label = "";
        public int seed;
        public float maxOutSeconds;
        public string worstFighter = "";
        /// <summary>
        /// overCap counts frames, not enemies, and cap is the highest limit seen during the round.
        /// reloads counts every scene load, the opening one included.
        /// </summary>
        public int ringOuts, deaths, offers, continues, roundOvers, lostCards, maxLive, cap, overCap, bossRounds, cleared, reloads;
        /// <summary>
        /// Starts true and is only ever cleared, by Fault, so a round passes unless some check
        /// objects.
        /// </summary>
        public bool endedWell = true;
        public string why = "";
    }

    public static int Run(string[] args)
    {
        // Zero stands for "not given": the loops below then fall back to their own seed counts and
        // lengths, so seeds=0 does the same as leaving the option out.
        int seeds = Option(args, "seeds=", 0);
        float seconds = Option(args, "seconds=", 0);
        bool onlyLevel = args.Contains("level21"), onlyWaves = args.Contains("waves");
        Log.Echo = false;
        var rounds = new List<Round>();
        if (!onlyWaves)
        {
            // The idle and the masher loop use the same seeds from 1 up, so two rounds with equal
            // seeds start from the same random state and differ in the input.
            for (int s = 1; s <= (seeds > 0 ? seeds : 20); s++) rounds.Add(Play(Level21.SceneName, s, seconds > 0 ? seconds : 200f, masher: false));
            for (int s = 1; s <= (seeds > 0 ? seeds : 20); s++) rounds.Add(Play(Level21.SceneName, s, seconds > 0 ? seconds : 200f, masher: true));
        }
        if (!onlyLevel)
            for (int s = 1; s <= (seeds > 0 ? seeds : 10); s++) rounds.Add(Play(WaveMode.SceneName, s, seconds > 0 ? seconds : 300f, masher: false));

        int bad = 0;
        foreach (var r in rounds)
        {
            // maxOutSeconds is the longest unbroken stretch outside, not a sum: two trips of 0.9 s
            // pass, a single one of 1.1 s fails.
            bool ok = r.endedWell && r.maxOutSeconds <= 1f && r.overCap == 0;
            if (!ok) bad++;
            Console.WriteLine($"{r.label,-16} seed {r.seed,2}: out {r.maxOutSeconds,5:F2} s{(r.worstFighter != "" ? $" ({r.worstFighter})" : ""),-12} ring-outs {r.ringOuts,2}, deaths {r.deaths}, offers {r.offers}, continues {r.continues}, round-over {r.roundOvers}, lost {r.lostCards}, live ≤ {r.maxLive} (cap {r.cap}), boss rounds {r.bossRounds}, cleared {r.cleared}{(ok ? "" : "  FAULT: " + r.why)}");
        }
        Console.WriteLine($"rounds: {rounds.Count}, faults: {bad}, longest out {rounds.Max(r => r.maxOutSeconds):F2} s, ring-outs {rounds.Sum(r => r.ringOuts)}, deaths {rounds.Sum(r => r.deaths)}, offers {rounds.Sum(r => r.offers)}, continues {rounds.Sum(r => r.continues)}, round-over screens {rounds.Sum(r => r.roundOvers)}");
        return bad == 0 ? 0 : 1;
    }

    /// <summary>
    /// Plays one round and returns its tallies. The order of the setup matters: the data folder is
    /// switched before the preferences are reloaded, so they are read from the empty folder, and
    /// the random state is seeded before the scene loads, so that whatever the scene draws follows
    /// from the seed.
    /// </summary>
    static Round Play(string scene, int seed, float seconds, bool masher)
    {
        var r = new Round { label = scene + (masher ? " masher" : " idle"), seed = seed };
        var dir = Directory.CreateTempSubdirectory("tumbleyard-rounds-").FullName;
        try
        {
            Engine.Reset();
            Log.Clear();
            Application.UseDataFolder(dir);
            Preferences.Reload();
            Physics.deterministic = true;
            GameRandom.InitState(seed);
            GameContent.RegisterAll();
            var sim = Input.simulation;
            sim.Clear();
            // Counts the main player's deaths only. The event outlives the round, so the handler
            // is taken off in the finally block below; left on, it would go on counting later
            // rounds' deaths into this Round.
            void Died(CharacterHealth h) { if (h.character is { amIMainPlayer: true }) r.deaths++; }
            CharacterHealth.Died += Died;
            SceneManager.LoadScene(scene);
            var outFor = new Dictionary<CharacterBodyPartHolder, float>();
            // Static fields keep their values from the round before, so they are cleared here; a
            // lostSeen left true would hide this round's lost card.
            bossSeen = lostSeen = false;
            // The first strike is due at 4 s. In release and lastDeath a negative value means
            // there is no button to let go and no death pending.
            float nextStrike = 4f, release = -1f, lastDeath = -1f;
            int k = 0;
            try
            {
                while (Time.unscaledTime < seconds)
                {
                    // Input goes in before the step, so this frame already sees it; Watch comes
                    // after, so it measures the state the step produced.
                    if (masher) Mash();
                    Engine.Frame(Dt);
                    Watch();
                }
            }
            finally { CharacterHealth.Died -= Died; sim.Clear(); }

            foreach (var e in RunEvents.Entries)
                switch (e.type)
                {
                    case ArenaBounds.RingOutEvent: r.ringOuts++; break;
                    case "continueOffered": r.offers++; break;
                    case "roundOver": r.roundOvers++; break;
                    case "continue": r.continues++; break;
                    case "sceneLoaded": r.reloads++; break;
                }
            if (scene == WaveMode.SceneName)
            {
                // The opening load and the lost cards are taken off the loads: 5 loads with 1 lost
                // card give 3. Max stops a card with no load after it from giving 1 - 1 - 1 = -1.
                r.cleared = Math.Max(0, r.reloads - 1 - r.lostCards);
                if (r.deaths > 0 && r.lostCards == 0) Fault(r, "the player died and no card offered the round again");
            }
            else
            {
                if (r.offers != r.deaths) Fault(r, $"{r.deaths} deaths but {r.offers} continue offers");
                // neither the idle player nor the masher ever chooses to continue
                if (r.continues > 0) Fault(r, $"{r.continues} continues nobody chose");
                // the last death's offer runs out in 5 s; a round that ends later than that must be on the round-over screen
                if (lastDeath >= 0f && lastDeath < seconds - 7f && r.roundOvers == 0) Fault(r, "the offer ran out and no round-over screen followed");
            }
            if (r.maxOutSeconds > 1f) Fault(r, $"'{r.worstFighter}' stayed out for {r.maxOutSeconds:F2} s");
            if (r.overCap > 0) Fault(r, $"{r.overCap} frames with more enemies alive than the cap plus one");
            return r;

            void Mash()
            {
                float t = Time.unscaledTime;
                // Checked before any return below, so a button still held when the round-over
                // screen appears is let go on time.
                if (release >= 0f && t >= release) { sim.SetMouseButton(0, false); release = -1f; }
                // the round is over once its screen shows: what the player does there is a choice, not a strike
                if (SceneManager.GetActiveScene().name != scene || SceneObject.Find("RoundOver") is { activeInHierarchy: true }) return;
                if (t < nextStrike) return;
                // Added to the due time, not to the current time, so frame rounding does not pile
                // up: strikes fall due at 4.0, 4.6, 5.2 s.
                nextStrike += StrikeEvery;
                var player = SceneObject.FindWithTag(PlayerFighter.Tag);
                // With no player or no hip to be found, the aim circles the origin instead.
                var hip = player?.GetComponent<CharacterBodyPartHolder>() is { } h && h.bodyPartsName.TryGetValue("hip", out var p) ? p.transform.position : Vector3.Zero;
                // k counts the strikes made, each turning the aim by 45 degrees: at k = 2 the sine
                // is 1 and the cosine 0, so the point lies 1.6 m along +X from the hip.
                float a = k++ * MathF.PI / 4f;
                var aim = hip with { Y = 0f } + new Vector3(MathF.Sin(a), 0f, MathF.Cos(a)) * StrikeReach;
                if (Camera.main is { } cam)
                {
                    var sp = cam.WorldToScreenPoint(aim);
                    sim.SetPointer(new Vector2(sp.X, sp.Y));
                }
                sim.SetMouseButton(0, true);
                release = t + StrikeHold;
            }

            void Watch()
            {
                var live = FighterReport.Live;
                for (int i = 0; i < live.Count; i++)
                {
                    var h = live[i];
                    // Fighters that are gone or have lost their hip are passed over; a maximum
                    // they set earlier stays.
                    if (!h || !h.bodyPartsName.TryGetValue("hip", out var hip) || !hip) continue;
                    var p = hip.transform.position;
                    bool isOut = p.Y < FloorLimit || MathF.Abs(p.X) > WallLimit || MathF.Abs(p.Z) > WallLimit;
                    // One frame back inside puts the fighter's count to zero, which makes the
                    // maximum a continuous time.
                    float o = isOut ? outFor.GetValueOrDefault(h) + Time.unscaledDeltaTime : 0f;
                    outFor[h] = o;
                    if (o > r.maxOutSeconds) { r.maxOutSeconds = o; r.worstFighter = h.name; }
                }
                // Keeps the time of the first frame that finds the player dead. The next line
                // wipes it once a living player is seen, so after the loop it is set only if the
                // last player found was dead.
                if (SceneObject.FindWithTag(PlayerFighter.Tag)?.GetComponent<CharacterHealth>() is { alive: false } && lastDeath < 0f) lastDeath = Time.unscaledTime;
                if (SceneObject.FindWithTag(PlayerFighter.Tag)?.GetComponent<CharacterHealth>() is { alive: true }) lastDeath = -1f;
                if (EngineObject.FindFirstObjectByType<EnemySpawner>() is { } tm)
                {
                    int n = tm.LiveCount;
                    r.maxLive = Math.Max(r.maxLive, n);
                    r.cap = Math.Max(r.cap, tm.currentEnemies);
                    // One enemy above the limit is tolerated: with a limit of 4, a frame with 5
                    // alive passes and one with 6 is counted.
                    if (n > tm.currentEnemies + 1) r.overCap++;
                }
                if (EngineObject.FindFirstObjectByType<EnemyWaveSpawner>() is { } ws)
                {
                    r.maxLive = Math.Max(r.maxLive, EnemyFighters.EnemySet.Items.Count);
                    // The alert stays up for many frames; bossSeen makes it count once, until the
                    // alert shows something else.
                    if (ws.roundType == EnemyWaveSpawner.RoundType.Boss && WaveMode.Alert.value == ws.bossRoundName && !bossSeen) { r.bossRounds++; bossSeen = true; }
                    if (WaveMode.Alert.value != ws.bossRoundName) bossSeen = false;
                    var lost = SceneObject.Find(WaveModeHud.LostName);
                    if (lost is not null && lost.activeInHierarchy && !lostSeen) { r.lostCards++; lostSeen = true; }
                }
            }
        }
        finally
        {
            // The engine is reset before its data folder is deleted. A folder that cannot be
            // removed is left behind rather than failing the bench.
            Engine.Reset();
            try { Directory.Delete(dir, recursive: true); } catch (IOException) { }
        }
    }

    static bool bossSeen, lostSeen;

    /// <summary>
    /// Marks the round as failed and joins the reasons with "; ", so a round that breaks several
    /// rules reports them all.
    /// </summary>
    static void Fault(Round r, string why)
    {
        r.endedWell = false;
        r.why = r.why == "" ? why : r.why + "; " + why;
    }

    /// <summary>
    /// Returns the first argument with this prefix that holds a whole number. A value such as
    /// "seconds=1.5" does not parse and is passed over, which ends in the fallback if no other
    /// fits.
    /// </summary>
    static int Option(string[] args, string prefix, int fallback)
    {
        foreach (var a in args)
            if (a.StartsWith(prefix, StringComparison.Ordinal) && int.TryParse(a[prefix.Length..], out var v)) return v;
        return fallback;
    }
}
