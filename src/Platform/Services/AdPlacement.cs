namespace Tumbleyard.Platform.Services;

/// <summary>
/// One placement of the advertising service: a slot that loads one video at a time. A fresh placement, and one whose
/// video has just been shown, loads for <see cref="AdService.loadSeconds"/> of real time and is then ready.
/// </summary>
public sealed class AdPlacement
{
    public readonly string id;
    public readonly PlacementType type;
    /// <summary>Real seconds left before the next video is loaded; 0 when ready or while showing.</summary>
    public float loadLeft { get; internal set; }
    /// <summary>True once a video is loaded and none of this placement is showing.</summary>
    public bool isReady { get; internal set; }
    /// <summary>Videos of this placement shown so far.</summary>
    public int shownCount { get; internal set; }

    internal AdPlacement(string id, PlacementType type) { this.id = id; this.type = type; }

    internal void StartLoading(float seconds)
    {
        isReady = false;
        loadLeft = Math.Max(0f, seconds);
    }
}
