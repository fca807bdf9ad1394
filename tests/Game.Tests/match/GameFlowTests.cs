/*
 * Checks what surrounds a round: the revive countdown, the continue offer and upgrade buttons, the
 * pause button, and the end and reopening of the round itself. Each test puts the component on a
 * scene object, hangs counters or lists on its events, calls it directly and steps the engine with
 * Frames where time has to pass. Countdown and pause both depend on the global Time.timeScale, so
 * tests set it or read it back as part of the case. The death test starts from Launch, since it
 * compares a saved file too.
 */
namespace Tumbleyard.Game.Tests.Match;

using Tumbleyard.Game.Data;
using Tumbleyard.Game.Match;
using Tumbleyard.Platform.Animation;
using Tumbleyard.Platform.Core;
using Tumbleyard.Platform.IO;
using Tumbleyard.Platform.UI;

public sealed class GameFlowTests : TempDataFolderTest
{
    /// <summary>
    /// Gives each call a scene object of its own. A test that needs a neighbour on that object,
    /// such as the Image or the Animator, adds it through sceneObject before its first Frames call.
    /// </summary>
    static T Make<T>(string name = "Flow") where T : Component, new() => new SceneObject(name).AddComponent<T>();

    [Fact]
    public void TheCountdownOfFiveSecondsEndsAfterFiveHundredStepsThenResetsFullOneStepLater()
    {
        var timer = Make<TimedEventSlider>();
        var fill = timer.sceneObject.AddComponent<Image>();
        timer.timer = fill;
        timer.waitTime = 5f;
        // -1 means not fired yet, and the loop below relies on it. The step number is taken inside
        // the callback, since one frame can hold more than one 0.01 s step and a reading after
        // Frames would blur the one-step gap between the events.
        int over = -1, reset = -1;
        timer.OnReviveTimeOver.Add(() => over = Time.fixedStepCount);
        timer.OnReviveButtonReset.Add(() => reset = Time.fixedStepCount);
        Frames(1);
        Assert.Equal(0.01f, Time.fixedDeltaTime);
        // Steps are counted from here: 5 s at 0.01 s is 500 decrements, and with the first taken
        // at once the last falls about 499 steps later. If the reset never comes, the cap of 600
        // ends the loop and the checks after it fail on the -1.
        int start = Time.fixedStepCount;
        timer.StartTimer();
        Assert.True(fill.fillAmount < 1f);
        while (reset < 0 && Time.fixedStepCount - start < 600) Frames(1);
        // the first step is taken when the timer starts, then one per physics step
        Assert.InRange(over - start, 498, 500);
        Assert.Equal(over + 1, reset);
        Assert.Equal(5f, timer.currentTime);
        Assert.Equal(1f, fill.fillAmount);
        Assert.False(timer.revived);
    }

    [Fact]
    public void ARevivedCountdownEndsWithTheResetAloneAndStandsStillWhileTimeIsStopped()
    {
        var timer = Make<TimedEventSlider>();
        int over = 0, reset = 0;
        timer.OnReviveTimeOver.Add(() => over++);
        timer.OnReviveButtonReset.Add(() => reset++);
        Frames(1);
        timer.StartTimer();
        Frames(30);
        Time.timeScale = 0f;
        float held = timer.currentTime;
        Frames(30);
        Assert.Equal(held, timer.currentTime);
        Time.timeScale = 1f;
        // Two frames are enough here although about 4.5 s are left on the clock: being revived
        // cuts the countdown short, so the reset fires once and the time-over event not at all.
        timer.SetRevived(true);
        Frames(2);
        Assert.Equal((0, 1), (over, reset));
        Assert.Equal(timer.waitTime, timer.currentTime);
    }

    [Fact]
    public void TwoStartsRunTwoCountdownsOnOneClockThatFallsTwiceAsFast()
    {
        // waitTime keeps its default here. 200 decrements of 0.01 s take 2 s off, so the range
        // around 3 also relies on that default being 5 s.
        var timer = Make<TimedEventSlider>();
        Frames(1);
        timer.StartTimer();
        timer.StartTimer();
        Frames(60); // 1 s: 100 steps, 200 decrements
        Assert.InRange(timer.currentTime, 2.9f, 3.1f);
    }

    /// <summary>
    /// The revive costs 50, and a balance of exactly 50 covers it. Either a ready video or enough
    /// coins makes the continue available, so a balance of 0 with a video still offers it. The
    /// expected string also fixes the order of the events: continue, video, coins.
    /// </summary>
    [Theory]
    [InlineData(30, false, "continueUnavailable adUnavailable notEnoughCash")]
    [InlineData(60, false, "continueAvailable adUnavailable gotEnoughCash")]
    [InlineData(0, true, "continueAvailable adAvailable notEnoughCash")]
    [InlineData(50, true, "continueAvailable adAvailable gotEnoughCash")]
    public void TheContinueOfferShowsAVideoWhileOneIsReadyAndCoinsWhileTheyCoverTheRevive(int balance, bool video, string expected)
    {
        var ui = Make<UIController>();
        ui.cashValue = Int(balance);
        ui.resurrectionCost = Int(50);
        ui.rewardedAdReady = () => video;
        var said = new List<string>();
        foreach (var (list, name) in new[]
        {
            (ui.continueAvailable, "continueAvailable"), (ui.continueUnavailable, "continueUnavailable"), (ui.adAvailable, "adAvailable"),
            (ui.adUnavailable, "adUnavailable"), (ui.gotEnoughCash, "gotEnoughCash"), (ui.notEnoughCash, "notEnoughCash"),
        })
            list.Add(() => said.Add(name));
        ui.OnGameEnd();
        Assert.Equal(expected, string.Join(' ', said));
        Assert.True(Log.Contains(expected.StartsWith("continueAvailable") ? "ContinueAvailable" : "ContinueUnAvailable"));
    }

    [Fact]
    public void TheUpgradeButtonsHearEveryFrameWhetherOneStepIsAffordableAndTheHighlightReachesTheAnimator()
    {
        var ui = Make<UIController>();
        var anim = ui.sceneObject.AddComponent<Animator>();
        ui.cashValue = Int(99);
        int yes = 0, no = 0;
        ui.upgradeCashAvailable.Add(() => yes++);
        ui.upgradeCashUnavailable.Add(() => no++);
        ui.HighlightInfo(true);
        Frames(3);
        Assert.Equal((0, 3), (yes, no));
        Assert.True(anim.GetBool(UIController.HighlightParameter));
        // The variable is changed in place, so the controller has to read its value again each
        // frame. 100 is the first balance that pays for a step; the two frames add two to yes and
        // leave no at 3.
        ui.cashValue.value = 100;
        Frames(2);
        Assert.Equal((2, 3), (yes, no));
    }

    /// <summary>
    /// The second row resumes a stop that Pause did not make. The third shows that a slowed game,
    /// at 0.3, passes through both calls unchanged.
    /// </summary>
    [Theory]
    [InlineData(1f, 0f, 1f)]
    [InlineData(0f, 0f, 1f)]
    [InlineData(0.3f, 0.3f, 0.3f)]
    public void PauseStopsOnlyFullSpeedAndResumeStartsOnlyAFullStop(float scale, float afterPause, float afterResume)
    {
        var pause = Make<PauseButton>();
        Time.timeScale = scale;
        pause.Pause();
        Assert.Equal(afterPause, Time.timeScale);
        pause.UnPause();
        Assert.Equal(afterResume, Time.timeScale);
    }

    [Fact]
    public void EachPressOfThePauseButtonFlipsItAndTheFlowFollows()
    {
        var button = Widgets.Button("PauseButton", Widgets.Canvas().transform, "II", default, default, new(64f, 64f));
        var pause = button.sceneObject.AddComponent<PauseButton>();
        var gm = Make<GamePlayManager>("GameFlow");
        pause.onPause.Add(gm, nameof(gm.OnGamePaused), gm.OnGamePaused);
        pause.onPause.Add(pause, nameof(pause.Pause), pause.Pause);
        pause.onUnPause.Add(gm, nameof(gm.OnGameUnPaused), gm.OnGameUnPaused);
        pause.onUnPause.Add(pause, nameof(pause.UnPause), pause.UnPause);
        var order = new List<string>();
        gm.OnGamePause.Add(() => order.Add("pause"));
        gm.OnGameUnPause.Add(() => order.Add("unpause"));
        // Nothing here adds a listener to onClick; PauseButton has to hook itself to the button on
        // its own object by the end of this frame.
        Frames(1);
        button.onClick.Invoke(); // registered before the first frame
        Assert.True(gm.gamePaused && Time.timeScale == 0f);
        button.onClick.Invoke();
        Assert.False(gm.gamePaused);
        Assert.Equal(1f, Time.timeScale);
        Assert.Equal(["pause", "unpause"], order);
    }

    [Fact]
    public void ThePlayersDeathEndsTheRoundAndSavesAndARespawnOpensItAgain()
    {
        var p = Launch();
        var gm = Make<GamePlayManager>("GameFlow");
        int ended = 0;
        gm.OnGameEnd.Add(() => ended++);
        Frames(1);
        p.cashCollected.value = 42;
        gm.OnPlayerDeath();
        Assert.Equal(1, ended);
        Assert.True(gm.gameEnded);
        // No frame runs between the death and this comparison, so the save has to be on disk when
        // OnPlayerDeath returns.
        Assert.Equal(SaveRecord.Write("{\"value\":42}"), File.ReadAllBytes(FileOf("CashCollected")));
        gm.OnPlayerReSpawned();
        Assert.False(gm.gameEnded);
    }

    static IntVariable Int(int v)
    {
        var i = DataAsset.Create<IntVariable>("Value");
        i.value = v;
        return i;
    }
}
