namespace Tumbleyard.Platform.Services;

/// <summary>
/// A loaded video of one placement, as <see cref="AdService.GetPlacementContent"/> hands it out. <see cref="Show"/> plays
/// it once as a full-screen card over the game with a countdown of <see cref="AdService.videoSeconds"/> real seconds;
/// the result (finished, skipped or failed) comes to the callback on a later frame, on the main thread.
/// </summary>
public sealed class AdVideo
{
    public readonly AdPlacement placement;
    internal Action<ShowResult>? onFinish;
    internal bool used, skipAsked;
    internal float elapsed;

    internal AdVideo(AdPlacement placement) { this.placement = placement; }

    public string placementId => placement.id;
    public bool isRewarded => placement.type == PlacementType.Rewarded;
    /// <summary>The video's length in real seconds.</summary>
    public float duration => AdService.videoSeconds;
    /// <summary>Real seconds left of the countdown (the full length before it shows).</summary>
    public float timeLeft => Math.Max(0f, duration - elapsed);
    /// <summary>True from <see cref="Show"/> until its result is reported.</summary>
    public bool isShowing => ReferenceEquals(AdService.showing, this);

    /// <summary>
    /// Plays the video, reporting its result to <paramref name="onFinish"/> (which may be null: no callback). A video plays
    /// once; showing it again, while another video shows, or once its placement is no longer ready reports Failed.
    /// </summary>
    public void Show(Action<ShowResult>? onFinish = null) => AdService.Show(this, onFinish);

    /// <summary>The viewer skips the rest of the video (the card's skip button); reported as Skipped.</summary>
    public void Skip()
    {
        if (isShowing) skipAsked = true;
    }
}
