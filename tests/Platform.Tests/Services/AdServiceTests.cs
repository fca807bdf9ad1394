/*
 * Drives the ad service frame by frame through loading, showing, reporting and loading again. A
 * test sets the mode if it needs one, calls Initialize, runs frames until a placement is ready,
 * takes its content and shows it; the outcome arrives through a callback in a later frame. Around
 * that path the tests watch what a showing video does to the rest of the engine: held game time,
 * withheld input and a card that outlives its scene. The service's state is static, and outcomes
 * are also read from RunEvents.
 */
namespace Tumbleyard.Platform.Tests.Services;

using Tumbleyard.Platform.Core;
using Tumbleyard.Platform.Input;
using Tumbleyard.Platform.Rendering;
using Tumbleyard.Platform.Services;
using Tumbleyard.Platform.Tests.Core;
using Tumbleyard.Platform.UI;

public class AdServiceTests : EngineTest
{
    public AdServiceTests() => Screen.SetSize(1280, 720);

    /// <summary>Runs frames until <paramref name="done"/> holds; the number of frames it took.</summary>
    static int FramesUntil(Func<bool> done, int max = 2000)
    {
        // A frame runs before the first check, so the answer is at least 1 even when the condition
        // already holds.
        for (int i = 1; i <= max; i++)
        {
            Engine.Frame(Dt);
            if (done()) return i;
        }
        throw new Xunit.Sdk.XunitException($"not done after {max} frames");
    }

    /// <summary>
    /// Shows the loaded rewarded video and hands back a list that is still empty; the callback
    /// fills it while the caller runs frames. The placement must be ready first, or the content is
    /// null and the assertion stops the test.
    /// </summary>
    static List<ShowResult> ShowRewarded()
    {
        var results = new List<ShowResult>();
        var video = AdService.GetPlacementContent(AdService.RewardedPlacementId);
        Assert.NotNull(video);
        video!.Show(results.Add);
        Assert.Empty(results); // never from inside the call
        return results;
    }

    [Fact]
    public void A_placement_loads_becomes_ready_shows_over_held_game_time_and_loads_again()
    {
        Assert.False(AdService.IsReady(AdService.RewardedPlacementId)); // not before the service starts
        AdService.Initialize("1234567", test: true);
        int frames = FramesUntil(() => AdService.IsReady(AdService.RewardedPlacementId));
        // Load time is counted in whole frames, so it may miss the set seconds by one frame either
        // way.
        Assert.InRange(frames * Dt, AdService.DefaultLoadSeconds - Dt, AdService.DefaultLoadSeconds + Dt);
        Assert.True(AdService.IsReady(AdService.InterstitialPlacementId));

        var results = ShowRewarded();
        Assert.True(AdService.isShowing);
        Assert.False(AdService.IsReady(AdService.RewardedPlacementId));
        Assert.False(AdService.IsReady(AdService.InterstitialPlacementId)); // nothing else while one shows
        var card = SceneObject.Find("AdCard");
        Assert.NotNull(card);
        Assert.Equal(AdCard.SortingOrder, card!.GetComponent<Canvas>()!.sortingOrder);
        Assert.NotNull(SceneObject.Find(AdCard.SkipButtonName)!.GetComponent<Button>());

        // game time stands still behind the card; real time runs on
        int steps = Time.fixedStepCount;
        // Both the step count and the clock are kept, since either could run on without the other;
        // FramesUntil below still advances real time, which is what ends the video.
        float gameTime = Time.time;
        frames = FramesUntil(() => results.Count > 0);
        Assert.Equal(steps, Time.fixedStepCount);
        Assert.Equal(gameTime, Time.time);
        Assert.InRange(frames * Dt, AdService.DefaultVideoSeconds - Dt, AdService.DefaultVideoSeconds + Dt);
        Assert.Equal([ShowResult.Finished], results);
        Assert.False(Time.gameTimeHeld);
        // Game time is released as soon as the result is in, but the card's removal and the next
        // fixed step are checked only after one more frame.
        Frames(1);
        Assert.Null(SceneObject.Find("AdCard"));
        Assert.True(Time.fixedStepCount > steps);

        Assert.False(AdService.IsReady(AdService.RewardedPlacementId)); // loading the next one
        frames = FramesUntil(() => AdService.IsReady(AdService.RewardedPlacementId));
        // The next load starts when the video ends, and the single frame run above has already
        // used part of it. Counting begins one frame late, so the lower limit is two frames below
        // the load time instead of one.
        Assert.InRange(frames * Dt, AdService.DefaultLoadSeconds - 2 * Dt, AdService.DefaultLoadSeconds + Dt);
        Assert.Equal(1, AdService.GetPlacement(AdService.RewardedPlacementId)!.shownCount);

        var shown = RunEvents.OfType("adShown");
        var ended = RunEvents.OfType("adEnded");
        Assert.Equal("rewardedVideo", Assert.Single(shown)["placement"]);
        Assert.Equal("finished", Assert.Single(ended)["result"]);
    }

    [Theory]
    [InlineData(AdsMode.Ready, ShowResult.Finished, AdService.DefaultVideoSeconds)]
    [InlineData(AdsMode.Skip, ShowResult.Skipped, AdService.DefaultSkipModeSeconds)]
    [InlineData(AdsMode.Fail, ShowResult.Failed, 0f)]
    public void Each_mode_reports_its_outcome(AdsMode mode, ShowResult expected, float afterSeconds)
    {
        // The mode is set before Initialize, so loading and showing both run under it.
        AdService.mode = mode;
        AdService.Initialize("1234567", false);
        FramesUntil(() => AdService.IsReady(AdService.RewardedPlacementId));
        var results = ShowRewarded();
        int frames = FramesUntil(() => results.Count > 0);
        Assert.Equal([expected], results);
        // FramesUntil gives at least one frame, so a failure expected after 0 s is measured as one
        // Dt. The upper limit of 1.5 Dt lets that through but not a second frame.
        Assert.InRange(frames * Dt, afterSeconds - Dt, afterSeconds + 1.5 * Dt);
        Assert.False(AdService.isShowing);
        Assert.False(Time.gameTimeHeld);
        // The event carries the result's name in lower case, so Skipped is looked for as
        // "skipped".
        Assert.Equal(expected.ToString().ToLowerInvariant(), Assert.Single(RunEvents.OfType("adEnded"))["result"]);
    }

    [Fact]
    public void Unavailable_never_has_a_video_and_an_empty_game_identifier_starts_nothing()
    {
        AdService.mode = AdsMode.Unavailable;
        AdService.Initialize("1234567", false);
        Frames(600);
        Assert.False(AdService.IsReady(AdService.RewardedPlacementId));
        Assert.Null(AdService.GetPlacementContent(AdService.RewardedPlacementId));

        // Starts afresh for the second half. The log is emptied too, so the error found below can
        // only come from the call with the empty identifier.
        Engine.Reset();
        Log.Clear();
        AdService.Initialize("", false);
        Frames(300);
        Assert.False(AdService.isInitialized);
        Assert.False(AdService.IsReady(AdService.InterstitialPlacementId));
        Assert.True(Log.Contains("no game identifier", LogLevel.Error));
    }

    [Fact]
    public void The_skip_button_pressed_with_the_pointer_skips_and_a_used_video_fails()
    {
        AdService.Initialize("1234567", false);
        FramesUntil(() => AdService.IsReady(AdService.RewardedPlacementId));
        var video = AdService.GetPlacementContent(AdService.RewardedPlacementId)!;
        var results = new List<ShowResult>();
        video.Show(results.Add);
        Frames(30);
        var r = SceneObject.Find(AdCard.SkipButtonName)!.GetComponent<RectTransform>()!.screenRect;
        // The rectangle holds X and Y as its corner and Z and W as width and height, so this is
        // the button's centre.
        Input.simulation.SetPointer(new Vector2(r.X + r.Z / 2, r.Y + r.W / 2));
        Input.simulation.SetMouseButton(0, true);
        // Press and release each get a frame of their own, so that the button sees both halves of
        // the click.
        Frames(1);
        Input.simulation.SetMouseButton(0, false);
        Frames(1);
        Assert.Equal([ShowResult.Skipped], results);

        // The same content object is shown again. The refusal also comes a frame later through the
        // callback, and no second adShown event is written.
        video.Show(results.Add); // a video plays once
        Frames(1);
        Assert.Equal([ShowResult.Skipped, ShowResult.Failed], results);
        Assert.Single(RunEvents.OfType("adShown"));
    }

    [Fact]
    public void An_interstitial_without_a_callback_still_plays_and_is_reported()
    {
        AdService.Initialize("1234567", false);
        FramesUntil(() => AdService.IsReady(AdService.InterstitialPlacementId));
        AdService.GetPlacementContent(AdService.InterstitialPlacementId)!.Show();
        Assert.Equal("Video ends in 5 s", SceneObject.Find("AdCountdown")!.GetComponent<Text>()!.text);
        // The text is read at once, after 2 frames and after 62: it must be right before any frame
        // has run, and must not drop a second too early.
        Frames(2);
        Assert.Equal("Video ends in 5 s", SceneObject.Find("AdCountdown")!.GetComponent<Text>()!.text);
        Frames(60);
        Assert.Equal("Video ends in 4 s", SceneObject.Find("AdCountdown")!.GetComponent<Text>()!.text);
        FramesUntil(() => !AdService.isShowing);
        var e = Assert.Single(RunEvents.OfType("adEnded"));
        Assert.Equal("video", e["placement"]);
        Assert.Equal("finished", e["result"]);
        Assert.True(AdService.IsReady(AdService.RewardedPlacementId)); // the other placement stayed loaded
    }

    [Fact]
    public void While_a_video_shows_the_game_gets_no_input_and_the_back_key_that_skips_it_never_reaches_the_game()
    {
        AdService.Initialize("1234567", false);
        FramesUntil(() => AdService.IsReady(AdService.RewardedPlacementId));
        var seen = new List<string>();
        // The probe stands in for the game: in each update it notes the frame number with what it
        // could read, so the checks below can tell exactly when input was withheld.
        Probe.On("Game", setup: p => p.onUpdate = _ =>
        {
            if (Input.GetKey(KeyCode.W)) seen.Add($"{Time.frameCount} W");
            if (Input.backKeyDown) seen.Add($"{Time.frameCount} back");
        });
        // W stays down for the whole test, so a frame without a W entry is one in which input was
        // kept from the game.
        Input.simulation.SetKey(KeyCode.W, true);
        Frames(1);
        int shownAt = Time.frameCount;
        var results = ShowRewarded();
        // These are frames shownAt + 1 to shownAt + 10. The back key goes down in shownAt + 11,
        // which closes the card but still counts as covered, and W is back in shownAt + 12.
        Frames(10);
        Input.simulation.SetKey(KeyCode.Escape, true);
        Frames(1);
        Assert.Equal([ShowResult.Skipped], results);
        Frames(3);
        // The key has to come up before it can count as pressed anew; the second press, with no
        // card showing, is the one the game must see.
        Input.simulation.SetKey(KeyCode.Escape, false);
        Frames(2);
        Input.simulation.SetKey(KeyCode.Escape, true);
        Frames(1);
        // W before the video and again after it; no back key while the card was up nor from the press that closed it
        int back = Time.frameCount;
        Assert.Equal(seen.Where(s => s.EndsWith(" back")), [$"{back} back"]);
        Assert.Contains($"{shownAt} W", seen);
        Assert.DoesNotContain(seen, s => s.EndsWith(" W") && int.Parse(s.Split(' ')[0]) is var f && f > shownAt && f <= shownAt + 11);
        Assert.Contains($"{shownAt + 12} W", seen);
    }

    [Fact]
    public void The_card_survives_a_scene_load()
    {
        SceneManager.Register("AdsA", _ => new SceneObject("A"));
        SceneManager.Register("AdsB", _ => new SceneObject("B"));
        SceneManager.LoadScene("AdsA");
        AdService.Initialize("1234567", false);
        FramesUntil(() => AdService.IsReady(AdService.RewardedPlacementId));
        var results = ShowRewarded();
        // The scene changes in the middle of the video: the card must still be found, and the
        // callback must still bring Finished, not a skip or a failure.
        SceneManager.LoadScene("AdsB");
        Assert.NotNull(SceneObject.Find("AdCard"));
        FramesUntil(() => results.Count > 0);
        Assert.Equal([ShowResult.Finished], results);
    }
}
