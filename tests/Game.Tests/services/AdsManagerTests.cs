/*
 * Runs the ads manager against the platform's ad service, whose mode decides whether a video is
 * ready, skipped or failed. Start launches the game, sets the mode and level, and steps past the
 * loading time; the tests then make requests and run enough frames for the outcome to arrive.
 * Interstitials are judged by the placement's shown count and rewarded videos by the callback
 * lists that fire.
 */
namespace Tumbleyard.Game.Tests.Services;

using Tumbleyard.Game.Content;
using Tumbleyard.Game.Services;
using Tumbleyard.Platform.Core;
using Tumbleyard.Platform.IO;
using Tumbleyard.Platform.Services;

public sealed class AdsManagerTests : TempDataFolderTest
{
    /// <summary>A launch with the ads manager at <paramref name="level"/>, run until both placements are ready.</summary>
    static (PlayerProgress p, AdsManager ads) Start(int level, AdsMode mode = AdsMode.Ready)
    {
        var p = Launch();
        // The mode is set before any frames run, so loading takes place under it. The frame count
        // below turns the loading time into frames at 60 a second, with two to spare.
        AdService.mode = mode;
        p.currentLevel.value = level;
        var ads = AdsManager.Instance;
        Frames((int)(AdService.loadSeconds * 60f) + 2);
        return (p, ads);
    }

    static int Interstitials() => AdService.GetPlacement(AdService.InterstitialPlacementId)!.shownCount;

    [Fact]
    public void EveryThirdRoundOverTriesAnInterstitialButTheFirstMinuteRefusesItAndTheCountStartsAgain()
    {
        var (_, ads) = Start(level: 7);
        Assert.True(ads.isInterstitialAdReady);
        // The third call makes the attempt, which is logged but shows nothing. The count still
        // returns to 0, so after the minute has passed two calls are not enough and a third is
        // needed.
        for (int i = 0; i < 3; i++) ads.OnRoundOver();
        Frames(2);
        Assert.Equal(0, Interstitials());
        Assert.Equal(0, ads.roundOverCount);
        Assert.True(Log.Contains("ShowIterstitialAd"));
        Frames(60 * 60); // past the first minute of game time
        ads.OnRoundOver();
        ads.OnRoundOver();
        Frames(2);
        Assert.Equal(0, Interstitials());
        ads.OnRoundOver();
        Frames(2);
        Assert.Equal(1, Interstitials());
        // Showing an ad sets the timer back to the full interval. It is compared to no decimals
        // because frames have run since then.
        Assert.Equal(ads.timeBetweenAds, ads.timeElapsedTime, 0);
    }

    [Fact]
    public void NoInterstitialAtLevelFiveOrWithAdsRemovedButRewardedVideosStillPlay()
    {
        var (p, ads) = Start(level: 5);
        // Puts the timer well past due, so the waiting time cannot be the reason for the refusal
        // and only the level can.
        ads.timeElapsedTime = -100f;
        ads.ShowInterstitialAd();
        Frames(2);
        Assert.Equal(0, Interstitials());

        p.currentLevel.value = 9;
        p.removeAds.value = true;
        Log.Clear();
        ads.ShowInterstitialAd();
        Frames(2);
        Assert.Equal(0, Interstitials());
        Assert.False(Log.Contains("ShowIterstitialAd"));
        int granted = 0;
        ads.OnFreeCoinsAdSuccess.Add(() => granted++);
        ads.ShowRewardedAd(2);
        Frames((int)(AdService.videoSeconds * 60f) + 3);
        Assert.Equal(1, granted);
    }

    /// <summary>
    /// Only 0 and 1 have rewards of their own; 2 and out-of-range numbers such as 7 and -1 give
    /// FreeCash. The type is recorded even with no video available.
    /// </summary>
    [Theory]
    [InlineData(0, AdsManager.RewardType.Revive)]
    [InlineData(1, AdsManager.RewardType.DoubleCoins)]
    [InlineData(2, AdsManager.RewardType.FreeCash)]
    [InlineData(7, AdsManager.RewardType.FreeCash)]
    [InlineData(-1, AdsManager.RewardType.FreeCash)]
    public void TheRewardAskedForIsTheOneTheOutcomeReports(int reward, AdsManager.RewardType type)
    {
        var (_, ads) = Start(level: 1, AdsMode.Unavailable);
        ads.ShowRewardedAd(reward);
        Assert.Equal(type, ads.rewardType);
    }

    [Theory]
    [InlineData(AdsMode.Ready, "success")]
    [InlineData(AdsMode.Skip, "failure")]
    [InlineData(AdsMode.Fail, "failure")]
    public void AReviveVideoCallsOnlyItsOwnSuccessOrFailureList(AdsMode mode, string expected)
    {
        var (_, ads) = Start(level: 1, mode);
        var heard = new List<string>();
        ads.OnReviveAdSuccess.Add(() => heard.Add("success"));
        ads.OnReviveAdFailure.Add(() => heard.Add("failure"));
        // The four lists of the other rewards share one marker, so a call to any of them, or a
        // second call to the right one, would break the single expected entry.
        foreach (var other in new[] { ads.OnDoubleCoinAdSuccess, ads.OnDoubleCoinAdFailure, ads.OnFreeCoinsAdSuccess, ads.OnFreeCoinsAdFailure })
            other.Add(() => heard.Add("other"));
        ads.ShowRewardedAd(0);
        Frames((int)(AdService.videoSeconds * 60f) + 5);
        Assert.Equal([expected], heard);
    }

    [Fact]
    public void WithoutAReadyVideoARewardedRequestDoesNothingAndIsNotQueued()
    {
        var (_, ads) = Start(level: 1, AdsMode.Unavailable);
        int heard = 0;
        ads.OnReviveAdSuccess.Add(() => heard++);
        ads.OnReviveAdFailure.Add(() => heard++);
        ads.ShowRewardedAd(0);
        // Ten seconds of frames give a queued request time to surface, so silence on both lists
        // shows that the request was dropped.
        Frames(600);
        Assert.Equal(0, heard);
        Assert.False(AdService.isShowing);
    }

    [Fact]
    public void AddCoinsRaisesTheBalanceAndTheRoundAndSavesTheBalance()
    {
        var (p, ads) = Start(level: 1);
        p.cashCollected.value = 100;
        p.cashCollectedThisRound.value = 20;
        ads.AddCoins(50);
        Assert.Equal((150, 70), (p.cashCollected.value, p.cashCollectedThisRound.value));
        // The file must match the encoded record byte for byte, which shows that AddCoins itself
        // wrote the new balance of 100 + 50.
        Assert.Equal(SaveRecord.Write("{\"value\":150}"), File.ReadAllBytes(FileOf("CashCollected")));
    }
}
