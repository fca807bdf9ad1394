namespace Tumbleyard.Platform.Replay;

/// <summary>
/// The shape of a highlight's clip: its picture size, its pace, and the stretch of the round it shows: a lead at full speed,
/// then the moment itself slowed down.
/// </summary>
public sealed class ClipSettings
{
    /// <summary>Pixels.</summary>
    public int width = 640, height = 360;
    /// <summary>Frames a second of the clip as it plays.</summary>
    public int framesPerSecond = 20;
    /// <summary>Game seconds shown at full speed before the slowed part.</summary>
    public double leadSeconds = 1.9;
    /// <summary>Game seconds before and after the moment that are shown slowed.</summary>
    public double slowBeforeSeconds = 0.3, slowAfterSeconds = 0.5;
    /// <summary>The slowed part plays this many times slower than the round did.</summary>
    public int slowFactor = 3;
    /// <summary>Start of the file's name, before its time stamp.</summary>
    public string filePrefix = "clip_";
}
