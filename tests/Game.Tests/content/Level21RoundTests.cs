namespace Tumbleyard.Game.Tests.Content;

using System.Text;
using Tumbleyard.Game.Character.Body;
using Tumbleyard.Game.Character.Brain;
using Tumbleyard.Game.Combat;
using Tumbleyard.Game.Content;
using Tumbleyard.Game.Match;
using Tumbleyard.Platform.Core;
using Tumbleyard.Platform.Input;
using Tumbleyard.Platform.Physics;

/// <summary>
/// "Level21" for 40 s of scripted strikes all round the player, through the real engine: every strike's verdict, the
/// combo and score they feed, and the coins that fly home, checked frame by frame against what happened.
/// </summary>
public sealed class Level21RoundTests : TempDataFolderTest
{
    const float Seconds = 40f;

    /// <summary>From 4 s on, a strike every 0.9 s at a point 1.6 m out, turning an eighth of a circle each time.</summary>
    static string Sweep()
    {
        var sb = new StringBuilder("[");
        int k = 0;
        for (float t = 4f; t < Seconds - 1f; t += 0.9f, k++)
        {
            float a = k * MathF.PI / 4f;
            string x = (1.6f * MathF.Sin(a)).ToString("F2", System.Globalization.CultureInfo.InvariantCulture);
            string z = (1.6f * MathF.Cos(a)).ToString("F2", System.Globalization.CultureInfo.InvariantCulture);
            string T(float s) => s.ToString("F2", System.Globalization.CultureInfo.InvariantCulture);
            if (k > 0) sb.Append(',');
            sb.Append($$"""{"t": {{T(t)}}, "pointerWorld": [{{x}}, 0, {{z}}]}, {"t": {{T(t + 0.05f)}}, "button": 0, "down": true}, {"t": {{T(t + 0.45f)}}, "button": 0, "down": false}""");
        }
        return sb.Append(']').ToString();
    }

    sealed record Frame(float t, int combo, int score, int balance, int round, int collected, int kills);

    [Trait("Speed", "Slow")]
    [Fact]
    public void Every_strike_is_judged_once_and_feeds_the_combo_the_score_and_the_coins_that_fly_home()
    {
        Launch();
        Physics.deterministic = true;
        GameRandom.InitState(GameRandom.DefaultSeed);
        GameContent.RegisterAll();
        Input.script = ScriptedInput.Parse(Sweep(), "sweep", out var error) ?? throw new InvalidOperationException(error);
        SceneManager.LoadScene(Level21.SceneName);
        Engine.Frame(Dt);
        var player = SceneObject.FindWithTag(PlayerFighter.Tag)!.GetComponent<CharacterThinker>()!;
        var sc = EngineObject.FindFirstObjectByType<ScoreController>()!;
        var progress = AppServices.Progress!;

        // strikes as the physics sees them, and whether a damage record of each was applied
        var recorded = new List<bool>();
        bool wasStriking = false;
        float lastTimer = 0f;
        void Step(double _, double __)
        {
            if (player.attack && (!wasStriking || player.attackTimer < lastTimer)) recorded.Add(false);
            if (player.hitLanded && recorded.Count > 0) recorded[^1] = true; // a board torn off the practice target
            wasStriking = player.attack;
            lastTimer = player.attackTimer;
        }
        // what the player's verdicts, hurts and the enemies' deaths were, and in which frame (the index of its sample below)
        var events = new List<(int frame, char what)>();
        int frameNo = 0;
        void Applied(CharacterThinker victim, DamageData d, float m, float hp)
        {
            if (d.collisionRigidbody.transform.root == player.transform && recorded.Count > 0) recorded[^1] = true;
        }
        void Judged(CharacterThinker c, bool hit) { if (c == player) events.Add((frameNo, hit ? 'h' : 'm')); }
        void Died(CharacterHealth h) { if (h.character != player) events.Add((frameNo, 'k')); }
        player.health!.OnHurtEvent.Add(() => events.Add((frameNo, 'g')), "test");
        Engine.FixedStepTimed += Step;
        HitMissTracker.Judged += Judged;
        CharacterThinker.HitApplied += Applied;
        CharacterHealth.Died += Died;
        var frames = new List<Frame>();
        var following = new HashSet<Cash>();
        try
        {
            while (Time.time < Seconds)
            {
                Engine.Frame(Dt);
                frameNo++;
                int collected = 0;
                foreach (var c in following) if (!c.isActiveAndEnabled) collected++;
                following.RemoveWhere(c => !c.isActiveAndEnabled);
                foreach (var c in EngineObject.FindObjectsByType<Cash>()) if (c.isActiveAndEnabled && c.IsFollowing) following.Add(c);
                frames.Add(new Frame(Time.time, MatchAssets.Combo.value, MatchAssets.Score.value, progress.cashCollected.value,
                    progress.cashCollectedThisRound.value, collected, events.Count(e => e.what == 'k')));
            }
        }
        finally
        {
            Engine.FixedStepTimed -= Step;
            HitMissTracker.Judged -= Judged;
            CharacterThinker.HitApplied -= Applied;
            CharacterHealth.Died -= Died;
            Input.script = null;
        }

        // one verdict per ended strike, a hit exactly when a damage record of it was applied
        var verdicts = events.Where(e => e.what is 'h' or 'm').Select(e => e.what == 'h').ToList();
        int ended = player.attack ? recorded.Count - 1 : recorded.Count;
        Assert.True(ended >= 20, $"only {ended} strikes");
        Assert.Equal(ended, verdicts.Count);
        Assert.Equal(recorded.Take(ended), verdicts);
        Assert.Contains(true, verdicts);
        Assert.Contains(false, verdicts);

        // a landed strike raises the combo; the second miss or hurt since the last one leaves it 0 in the next frame
        int since = 0;
        foreach (var (frame, what) in events)
        {
            if (what == 'h') { since = 0; Assert.True(frames[frame].combo >= 1, $"combo {frames[frame].combo} after a hit at frame {frame}"); }
            else if (what is 'm' or 'g' && ++since == 2 && frame + 1 < frames.Count)
                Assert.True(frames[frame + 1].combo == 0 || events.Any(e => e.what == 'h' && e.frame == frame + 1), $"combo {frames[frame + 1].combo} the frame after the second miss at frame {frame}");
        }

        // the score rises only by whole kills at the combo in force when it rises
        int scoredKills = 0;
        for (int i = 1; i < frames.Count; i++)
        {
            int gained = frames[i].score - frames[i - 1].score;
            if (gained == 0) continue;
            Assert.True(frames[i].combo > 0 && gained % frames[i].combo == 0, $"score +{gained} at combo {frames[i].combo}");
            scoredKills += gained / frames[i].combo;
            Assert.True(scoredKills <= frames[i].kills, $"{scoredKills} kills scored of {frames[i].kills}");
        }
        Assert.True(frames[^1].score > 0, $"nothing scored: {frames[^1].kills} kills, {verdicts.Count(v => v)} of {verdicts.Count} strikes landed, combo at the end {frames[^1].combo}");
        Assert.Equal(Math.Max(frames[^1].score, 0), MatchAssets.Score.value);

        // every collected coin adds its value to the balance and the round's coins alike
        int coins = frames.Sum(f => f.collected);
        Assert.True(coins >= 8, $"only {coins} coins came home");
        for (int i = 1; i < frames.Count; i++)
        {
            int db = frames[i].balance - frames[i - 1].balance;
            Assert.Equal(db, frames[i].round - frames[i - 1].round);
            Assert.True(db >= frames[i].collected, $"{frames[i].collected} coins collected, balance +{db}");
        }

        // and the balance is there after a restart
        int balance = progress.cashCollected.value;
        var again = Launch();
        Assert.Equal(balance, again.cashCollected.value);
    }
}
