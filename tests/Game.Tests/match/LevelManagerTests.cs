/*
 * Checks how experience turns into levels, thresholds and coins, and when the result is saved.
 * Most tests call Launch for the player's variables, take the scene's LevelManager through Levels,
 * set the variables directly and then call GainExp. A level-up opens a delay of 1.5 s in which
 * experience is ignored, so tests step past it with Frames (60 frames to the second) before the
 * next gain. Scene loads are covered as well, both at rest and inside that delay.
 */
namespace Tumbleyard.Game.Tests.Match;

using Tumbleyard.Game.Content;
using Tumbleyard.Game.Data;
using Tumbleyard.Game.Match;
using Tumbleyard.Game.Services;
using Tumbleyard.Platform.Core;
using Tumbleyard.Platform.IO;

public sealed class LevelManagerTests : TempDataFolderTest
{
    /// <summary>
    /// The product is cut to a whole number and held to the range: 33 x 1.5 = 49.5 gives 49. The
    /// 1e9 row reaches 1e10, beyond an int, and must still end at 50, while NaN ends at the lower
    /// bound.
    /// </summary>
    [Theory]
    [InlineData(10, 1.5f, 15)]
    [InlineData(15, 1.5f, 22)]   // 22.5 truncated
    [InlineData(33, 1.5f, 49)]
    [InlineData(49, 1.5f, 50)]   // 73.5 held to 50
    [InlineData(30, 0.5f, 15)]
    [InlineData(12, 0.5f, 10)]   // 6 held to 10
    [InlineData(10, 0f, 10)]
    [InlineData(10, -2f, 10)]
    [InlineData(10, 1e9f, 50)]
    [InlineData(10, float.NaN, 10)]
    public void EachThresholdIsTheLastTimesTheModifierHeldToTenToFifty(int threshold, float modifier, int next)
        => Assert.Equal(next, LevelManager.NextThreshold(threshold, modifier));

    /// <summary>
    /// Call it after Launch: the result is taken as present, and a scene without a LevelManager
    /// would only show up as a null reference in the test.
    /// </summary>
    static LevelManager Levels() => EngineObject.FindFirstObjectByType<LevelManager>()!;

    [Fact]
    public void ALevelUpCarriesTheSurplusIgnoresExperienceForItsDelayThenPaysTwiceTheLevelAndSaves()
    {
        var p = Launch();
        var lm = Levels();
        int ups = 0;
        lm.OnLevelUp.Add(() => ups++);
        p.currentExp.value = 8;
        p.cashCollected.value = 5;

        // 8 + 5 = 13 against a threshold of 10: level 2 with 3 left over, the next threshold 10 x
        // 1.5 = 15, and a reward of 2 x 2 = 4 that is not paid yet.
        lm.GainExp(5);
        Assert.Equal((2, 3, 15, 4, 1), (p.currentLevel.value, p.currentExp.value, p.expLeft.value, p.currentLevelReward.value, ups));
        Assert.Equal(10, lm.previousExpLeft);
        Frames(60);
        lm.GainExp(100);                       // 1 s in: still ignored, and not queued
        Assert.Equal((2, 3, 5), (p.currentLevel.value, p.currentExp.value, p.cashCollected.value));

        Frames(31);                            // past 1.5 s: the reward is paid and saved
        Assert.Equal(9, p.cashCollected.value);
        Assert.Equal(4, p.cashCollectedThisRound.value);
        Assert.Equal(SaveRecord.Write("{\"value\":9}"), File.ReadAllBytes(FileOf("CashCollected")));
        // 3 + 12 meets the threshold of 15 exactly, which is enough for the level and leaves 0.
        lm.GainExp(12);
        Assert.Equal((3, 0), (p.currentLevel.value, p.currentExp.value));
    }

    /// <summary>The ways coins come in, each with a balance a few coins short of the largest integer.</summary>
    public static TheoryData<string, Action<LevelManager>> Earnings() => new()
    {
        { "a level-up's reward", lm => { lm.AddCoins(1000); AssetPersistence.Instance.Save(); } },
        { "a video's free coins", _ => EngineObject.FindFirstObjectByType<AdsManager>()!.AddCoins(1000) },
        { "a level-up at the highest level", lm => { lm.GainExp(1000); Frames(95); } },
    };

    [Theory]
    [MemberData(nameof(Earnings))]
    public void ABalanceNearTheLargestIntegerStopsThereInsteadOfTurningNegative(string how, Action<LevelManager> earn)
    {
        var p = Launch();
        p.cashCollected.value = int.MaxValue - 10;
        // With the level at its limit too, neither the next level nor a reward of twice the level
        // fits in an int, so both have to be held as well as the balance.
        p.currentLevel.value = int.MaxValue;
        earn(Levels());
        Assert.True(p.cashCollected.value == int.MaxValue, $"{how}: {p.cashCollected.value}");
        Assert.True(p.currentLevel.value == int.MaxValue, $"{how}: level {p.currentLevel.value}");
        // A second launch shows that the held balance also survives being saved and read back.
        p = Launch();
        Assert.Equal(int.MaxValue, p.cashCollected.value);
        Assert.Equal(0, Log.Count(LogLevel.Error));
    }

    [Fact]
    public void OneGainRaisesOneLevelEvenWhenItCoversTheNextThresholdToo()
    {
        var p = Launch();
        var lm = Levels();
        // A modifier of 1 keeps the threshold at 10, so 35 leaves 25, enough for another level.
        // That one waits for the next call after the delay: even GainExp(0) triggers it, leaving
        // 15.
        p.expModifier.value = 1f;
        lm.GainExp(35);
        Assert.Equal((2, 25, 10), (p.currentLevel.value, p.currentExp.value, p.expLeft.value));
        Frames(95);
        lm.GainExp(0);
        Assert.Equal((3, 15), (p.currentLevel.value, p.currentExp.value));
        Frames(95);
        lm.GainExp(-40);                       // experience can go below zero; the level never goes down
        Assert.Equal((3, -25), (p.currentLevel.value, p.currentExp.value));
    }

    [Fact]
    public void ASceneLoadClearsTheExperienceButKeepsTheLevelAndThreshold()
    {
        GameContent.RegisterAll();
        var p = Launch();
        p.currentLevel.value = 6;
        p.currentExp.value = 7;
        p.expLeft.value = 33;
        Frames(1);
        Assert.Equal(7, p.nextLevel.value);
        Assert.Equal("Level6", Levels().levelName);
        SceneManager.LoadScene("Empty");
        Frames(2);
        Assert.Equal((6, 0, 33), (p.currentLevel.value, p.currentExp.value, p.expLeft.value));
    }

    [Fact]
    public void A_scene_load_inside_a_level_ups_delay_pays_the_reward_once_and_the_next_scene_gains_experience_at_once()
    {
        GameContent.RegisterAll();
        var p = Launch();
        var lm = Levels();
        p.currentExp.value = 8;
        p.cashCollected.value = 5;
        lm.GainExp(5);                         // level 2: 4 coins owed in 1.5 s
        Frames(30);
        SceneManager.LoadScene("Empty");       // a retry half a second in
        Frames(2);
        Assert.Equal(9, p.cashCollected.value);
        Assert.Equal(SaveRecord.Write("{\"value\":9}"), File.ReadAllBytes(FileOf("CashCollected")));
        Assert.False(lm.frozen);
        // The level-up had left a surplus of 3. The scene load cleared it, so this gain gives 3
        // and not 6.
        lm.GainExp(3);
        Assert.Equal(3, p.currentExp.value);
        // 120 frames are 2 s, well past the second that was left of the delay; a second payment
        // would bring the balance to 13.
        Frames(120);                           // the old delay's end pays nothing more
        Assert.Equal(9, p.cashCollected.value);
    }

    [Fact]
    public void StoppingAndStartingAfterADelayWaitsInGameTime()
    {
        Launch();
        var lm = Levels();
        lm.StopGainingExpAfterXSec(0.5f);
        // 20 frames are 0.33 s, short of the 0.5 s wait; the 12 after them bring it to 0.53 s. The
        // 0.2 s wait further down takes 12 frames of running time, so 13 are given once the pause
        // ends.
        Frames(20);
        Assert.False(lm.frozen);
        Frames(12);
        Assert.True(lm.frozen);
        lm.StartGainingExpAfterXSec(0.2f);
        Time.timeScale = 0f;
        Frames(30);
        Assert.True(lm.frozen);         // paused time holds the wait
        Time.timeScale = 1f;
        Frames(13);
        Assert.False(lm.frozen);
    }
}
