namespace Tumbleyard.Game.Tests.Match;

using Tumbleyard.Game.Data;
using Tumbleyard.Game.Match;
using Tumbleyard.Platform.Core;

public sealed class ScoreControllerTests : IDisposable
{
    const float Dt = 1f / 60f;
    readonly IntVariable score = DataAsset.Create<IntVariable>("Score"), combo = DataAsset.Create<IntVariable>("Combo"),
        best = DataAsset.Create<IntVariable>("HighScore"), coins = DataAsset.Create<IntVariable>("RoundCoins");
    readonly BoolVariable newBest = DataAsset.Create<BoolVariable>("NewBest");
    readonly List<string> refreshes = new();
    readonly ScoreController sc;

    public ScoreControllerTests()
    {
        Engine.Reset();
        Log.Echo = false;
        score.value = 7; combo.value = 4; coins.value = 9; newBest.value = true; // left from a round before
        var so = new SceneObject("Score");
        so.SetActive(false);
        sc = so.AddComponent<ScoreController>();
        (sc.currentScore, sc.comboMultiplier, sc.highScore, sc.currentCoinsCollected, sc.newBest) = (score, combo, best, coins, newBest);
        Hook(sc.updateScoreUI, "score"); Hook(sc.updateCoinsUI, "coins"); Hook(sc.updateComboUI, "combo");
        Hook(sc.updateComboIncreaseUI, "up"); Hook(sc.updateComboDecreaseUI, "down"); Hook(sc.updateComboBrokenUI, "broken");
        Hook(sc.OnNewHighScoreUI, "best");
        so.SetActive(true);
        Engine.Frame(Dt);
        refreshes.Clear();
    }

    public void Dispose() => Engine.Reset();

    void Hook(CallbackList list, string what) => list.Add(() => refreshes.Add(what), what);

    /// <summary>h a landed strike, m a miss, g a hit taken, d the player's death, k a kill, . one frame, w 0.4 s.</summary>
    void Run(string script)
    {
        foreach (char c in script)
            switch (c)
            {
                case 'h': sc.PlayerHit(); break;
                case 'm': sc.PlayerMiss(); break;
                case 'g': sc.PlayerGotHit(); break;
                case 'd': sc.PlayerDead(); break;
                case 'k': sc.EnemyDead(); break;
                case '.': Engine.Frame(Dt); break;
                case 'w': for (int i = 0; i < 24; i++) Engine.Frame(Dt); break;
                case ' ': break;
                default: throw new ArgumentException($"step '{c}'");
            }
    }

    [Fact]
    public void A_new_round_starts_at_nothing_but_keeps_the_high_score_and_tells_the_interface()
    {
        var so = new SceneObject("Again");
        so.SetActive(false);
        best.value = 30;
        var again = so.AddComponent<ScoreController>();
        (again.currentScore, again.comboMultiplier, again.highScore, again.currentCoinsCollected, again.newBest) = (score, combo, best, coins, newBest);
        score.value = 5; combo.value = 2; coins.value = 3; newBest.value = true;
        Hook(again.updateScoreUI, "score"); Hook(again.updateCoinsUI, "coins");
        so.SetActive(true);
        Assert.Equal((0, 0, 0, false, 30), (score.value, combo.value, coins.value, newBest.value, best.value));
        coins.value = 2; // a coin picked up between creation and the first frame is not this round's
        Engine.Frame(Dt);
        Assert.Equal(["score", "coins"], refreshes);
        Assert.Equal(0, coins.value);
    }

    [Theory]
    [InlineData("h. h. k. w", 2, 2, 0)]      // two landed strikes, one kill: 1 per kill x combo 2
    [InlineData("h k k. w", 2, 1, 0)]        // two kills in one frame with one strike: one routine, 2 x combo 1
    [InlineData("k. w", 0, 0, 1)]            // a kill with no landed strike waits...
    [InlineData("k. w h. w", 1, 1, 0)]       // ...and is scored with the next one, at the combo then
    [InlineData("h k. h. w", 2, 2, 0)]       // the combo in force 0.3 s after, not at the kill
    [InlineData("h k. d. w", 0, 0, 0)]       // death before the routine ends: scored at combo 0, and cleared
    [InlineData("h k. d. w h. w", 0, 1, 0)]  // the cleared kill is not scored again
    [InlineData("h. m. m. k h. w", 1, 1, 0)] // two misses broke the combo; the next strike starts it at 1
    [InlineData("h. g. g. h. h k. w", 2, 2, 0)] // hits taken break it the same way
    [InlineData("h. h. m. h k. w", 3, 3, 0)] // one miss does not lower the combo
    public void Kills_are_scored_with_a_landed_strike_at_the_combo_in_force_a_moment_later(string script, int expectedScore, int expectedCombo, int pendingKills)
    {
        Run(script);
        Assert.Equal((expectedScore, expectedCombo, pendingKills), (score.value, combo.value, sc.enemyDead));
    }

    [Fact]
    public void The_score_waits_three_tenths_of_a_second_of_game_time()
    {
        Run("h k.");
        Run("................"); // 17 frames: 0.283 s
        Assert.Equal(0, score.value);
        Run("..");
        Assert.Equal(1, score.value);
    }

    [Fact]
    public void One_miss_signals_a_decrease_and_the_second_breaks_the_combo_in_the_next_frame()
    {
        Run("h. h. h.");
        refreshes.Clear();
        Run("m");
        Assert.Equal(["combo", "down"], refreshes);
        Assert.Equal(3, combo.value);
        refreshes.Clear();
        Run("m");
        Assert.Empty(refreshes);
        Assert.Equal(3, combo.value); // broken only when the frame runs
        Run(".");
        Assert.Equal(["broken"], refreshes);
        Assert.Equal(0, combo.value);
        Assert.Equal(0, sc.MissTracker);
    }

    [Fact]
    public void With_no_combo_a_miss_refreshes_nothing_and_the_second_still_reports_it_broken()
    {
        Run("m.");
        Assert.Empty(refreshes);
        Run("g.");
        Assert.Equal(["broken"], refreshes);
    }

    [Fact]
    public void A_landed_strike_raises_the_combo_and_refreshes_combo_increase_and_coins_in_that_order()
    {
        Run("m h");
        Assert.Equal(["combo", "up", "coins"], refreshes);
        Assert.Equal((1, 0), (combo.value, sc.MissTracker));
    }

    [Fact]
    public void Beating_the_high_score_raises_it_and_signals_a_new_best_at_every_scoring_above_it()
    {
        best.value = 2;
        Run("h. h k. w");
        Assert.Equal((2, 2, false), (score.value, best.value, newBest.value)); // equal is not beaten
        Assert.DoesNotContain("best", refreshes);
        Run("h k. w");
        Assert.Equal((5, 5, true), (score.value, best.value, newBest.value));
        Run("h k. w");
        Assert.Equal(2, refreshes.Count(r => r == "best"));
        Assert.Equal(9, best.value);
        Assert.Equal("score", refreshes[^1]);
    }
}
