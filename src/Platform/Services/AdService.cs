namespace Tumbleyard.Platform.Services;

using Tumbleyard.Platform.Core;
using Tumbleyard.Platform.Input;

/// <summary>
/// The advertising service the game shows videos through: a local service with the same contract as an online one.
/// <list type="bullet">
/// <item><see cref="Initialize"/> with the game's identifier (a setting of the game) and a test flag; before that no
/// placement is ready.</item>
/// <item>Placements: rewarded "rewardedVideo" and interstitial "video" (<see cref="AddPlacement"/> adds others). Each loads
/// for <see cref="loadSeconds"/> of real time after initialisation and again after each show, then <see cref="IsReady"/>.</item>
/// <item><see cref="GetPlacementContent"/> gives a ready placement's <see cref="AdVideo"/>; <see cref="AdVideo.Show"/> draws
/// it as a full-screen card over the game with a countdown and a skip button ("AdSkipButton"). It ends Finished when the
/// countdown runs out (in a window and headless alike), Skipped when the viewer skips, Failed when it cannot play.</item>
/// <item>While a video shows, game time stands still (<see cref="Time.gameTimeHeld"/>) and the game gets no input
/// (<see cref="Input.heldByOverlay"/>); the back key skips the video.</item>
/// <item><see cref="mode"/> (<c>--ads</c>) chooses the behaviour for headless runs and tests.</item>
/// </list>
/// Every callback and notice comes on the main thread, from the frame loop after input is read; none comes from inside
/// the call that caused it. Timings use real (unscaled) time, so pause and slow motion do not hold a load or a video.
/// Each show and outcome is added to the run report's events ("adShown", "adEnded").
/// </summary>
public static class AdService
{
    public const string RewardedPlacementId = "rewardedVideo", InterstitialPlacementId = "video";
    public const float DefaultLoadSeconds = 1.5f, DefaultVideoSeconds = 5f, DefaultSkipModeSeconds = 1f;

    /// <summary>How the service behaves (<c>--ads ready|unavailable|skip|fail</c>).</summary>
    public static AdsMode mode { get; set; } = AdsMode.Ready;
    /// <summary>Real seconds a placement takes to load a video.</summary>
    public static float loadSeconds = DefaultLoadSeconds;
    /// <summary>Real seconds a video lasts.</summary>
    public static float videoSeconds = DefaultVideoSeconds;
    /// <summary>In <see cref="AdsMode.Skip"/>, real seconds into a video at which it is skipped.</summary>
    public static float skipModeSeconds = DefaultSkipModeSeconds;

    public static bool isInitialized { get; private set; }
    public static string gameId { get; private set; } = "";
    public static bool testMode { get; private set; }

    /// <summary>The video on screen, or null.</summary>
    public static AdVideo? showing { get; private set; }
    public static bool isShowing => showing is not null;

    /// <summary>Raised when a video starts to show, and when any video's result is reported.</summary>
    public static event Action<AdVideo>? VideoStarted;
    public static event Action<AdVideo, ShowResult>? VideoEnded;

    static readonly List<AdPlacement> placements = new();
    static readonly List<(AdVideo video, ShowResult result)> due = new();
    static readonly HashSet<string> warnedUnknown = new(StringComparer.Ordinal);
    static AdCard? card;
    static bool inputReleaseDue;

    // a sum of frame times falls short of a round figure by a rounding error: that still counts as reached
    const float TimeSlack = 1e-4f;

    static AdService() => AddDefaultPlacements();

    public static IReadOnlyList<AdPlacement> Placements => placements;

    static void AddDefaultPlacements()
    {
        placements.Add(new AdPlacement(RewardedPlacementId, PlacementType.Rewarded));
        placements.Add(new AdPlacement(InterstitialPlacementId, PlacementType.Interstitial));
    }

    /// <summary>Adds a placement (it starts loading at once if the service is initialised); an id already known is kept.</summary>
    public static AdPlacement AddPlacement(string id, PlacementType type)
    {
        var p = Find(id);
        if (p is not null) return p;
        p = new AdPlacement(id, type);
        placements.Add(p);
        if (isInitialized) p.StartLoading(loadSeconds);
        return p;
    }

    public static AdPlacement? GetPlacement(string id) => Find(id);

    /// <summary>
    /// Starts the service for <paramref name="gameIdentifier"/>; every placement begins to load. An empty identifier is
    /// logged and leaves the service off (no video is ever ready). A second call is ignored.
    /// </summary>
    public static void Initialize(string gameIdentifier, bool test)
    {
        if (isInitialized) { Log.Warning($"Advertising service is already running for game '{gameId}'"); return; }
        if (string.IsNullOrWhiteSpace(gameIdentifier))
        {
            Log.Error("Advertising service: no game identifier is set; no video will load");
            return;
        }
        gameId = gameIdentifier;
        testMode = test;
        isInitialized = true;
        foreach (var p in placements) p.StartLoading(loadSeconds);
        Log.Message($"Advertising service started for game '{gameId}'{(test ? " in test mode" : "")} ({mode.ToString().ToLowerInvariant()})");
    }

    /// <summary>True when the placement has a video loaded and none is showing.</summary>
    public static bool IsReady(string placementId)
    {
        var p = Find(placementId);
        if (p is null) { WarnUnknown(placementId); return false; }
        return isInitialized && p.isReady && showing is null;
    }

    /// <summary>The ready placement's video, or null when the placement is unknown or has none ready.</summary>
    public static AdVideo? GetPlacementContent(string placementId)
    {
        var p = Find(placementId);
        if (p is null) { WarnUnknown(placementId); return null; }
        return IsReady(placementId) ? new AdVideo(p) : null;
    }

    internal static void Show(AdVideo v, Action<ShowResult>? onFinish)
    {
        if (v.used) { Log.Warning($"A video of '{v.placementId}' is shown only once"); Report(v, onFinish, ShowResult.Failed); return; }
        v.used = true;
        v.onFinish = onFinish;
        if (showing is not null) { Log.Warning($"A video of '{v.placementId}' was asked for while another shows"); Due(v, ShowResult.Failed); return; }
        if (!isInitialized || !v.placement.isReady) { Log.Warning($"Placement '{v.placementId}' has no video ready"); Due(v, ShowResult.Failed); return; }
        v.placement.StartLoading(loadSeconds);
        v.placement.shownCount++;
        if (mode == AdsMode.Fail)
        {
            Log.Warning($"The video of '{v.placementId}' failed to play");
            Due(v, ShowResult.Failed);
            return;
        }
        showing = v;
        v.elapsed = 0f;
        Time.gameTimeHeld = true;
        Input.heldByOverlay = true;
        card = AdCard.Open(v);
        RunEvents.Add("adShown", new("placement", v.placementId), new("rewarded", v.isRewarded));
        Safe(() => VideoStarted?.Invoke(v));
    }

    static void Report(AdVideo v, Action<ShowResult>? onFinish, ShowResult r)
    {
        var copy = new AdVideo(v.placement) { used = true, onFinish = onFinish };
        Due(copy, r);
    }

    static void Due(AdVideo v, ShowResult r) => due.Add((v, r));

    /// <summary>Loads, the video's countdown and results due; once per frame, after input is read.</summary>
    internal static void Tick(float realDelta)
    {
        if (inputReleaseDue && showing is null) Input.heldByOverlay = false;
        inputReleaseDue = false;
        if (isInitialized && mode != AdsMode.Unavailable)
            foreach (var p in placements)
            {
                if (p.isReady || showing?.placement == p) continue;
                p.loadLeft -= realDelta;
                if (p.loadLeft <= TimeSlack) { p.loadLeft = 0f; p.isReady = true; }
            }
        if (showing is { } v)
        {
            v.elapsed += realDelta;
            // the back key closes a video, as a phone's back button does
            if (Input.RawKeyDown(KeyCode.Escape)) v.skipAsked = true;
            if (v.skipAsked || (mode == AdsMode.Skip && v.elapsed >= skipModeSeconds)) End(v, ShowResult.Skipped);
            else if (v.elapsed >= v.duration - TimeSlack) End(v, ShowResult.Finished);
            else card?.Refresh(v);
        }
        if (due.Count == 0) return;
        // results of this frame, in the order they came; a callback that shows another video adds to the next frame's
        var now = due.ToArray();
        due.Clear();
        foreach (var (video, result) in now) Deliver(video, result);
    }

    static void End(AdVideo v, ShowResult r)
    {
        showing = null;
        Time.gameTimeHeld = false;
        // the game gets its input back next frame, so the key that closed the video does not also reach it
        inputReleaseDue = true;
        card?.Close();
        card = null;
        Deliver(v, r);
    }

    static void Deliver(AdVideo v, ShowResult r)
    {
        RunEvents.Add("adEnded", new("placement", v.placementId), new("result", r.ToString().ToLowerInvariant()));
        var cb = v.onFinish;
        v.onFinish = null;
        if (cb is not null) Safe(() => cb(r));
        Safe(() => VideoEnded?.Invoke(v, r));
    }

    static void Safe(Action a)
    {
        try { a(); }
        catch (Exception e) { Log.Error($"An advertising callback threw: {e}"); }
    }

    static AdPlacement? Find(string id)
    {
        foreach (var p in placements) if (p.id == id) return p;
        return null;
    }

    static void WarnUnknown(string id)
    {
        if (warnedUnknown.Add(id ?? "")) Log.Warning($"Advertising service: no placement is named '{id}'");
    }

    /// <summary>Back to a fresh, uninitialised service with the default placements and settings (engine reset).</summary>
    internal static void ResetAll()
    {
        placements.Clear();
        AddDefaultPlacements();
        due.Clear();
        warnedUnknown.Clear();
        showing = null;
        card = null;
        inputReleaseDue = false;
        isInitialized = false;
        gameId = "";
        testMode = false;
        mode = AdsMode.Ready;
        loadSeconds = DefaultLoadSeconds;
        videoSeconds = DefaultVideoSeconds;
        skipModeSeconds = DefaultSkipModeSeconds;
    }
}
