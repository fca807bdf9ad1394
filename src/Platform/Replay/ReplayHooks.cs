namespace Tumbleyard.Platform.Replay;

/// <summary>
/// What the game tells the replays: which scenes are rounds, how to keep and put back the player's progress, where its
/// fighters stand and what its strongest moments were. The platform knows none of these by itself.
/// </summary>
public static class ReplayHooks
{
    /// <summary>Scenes whose every load starts a round that is recorded.</summary>
    public static readonly HashSet<string> roundScenes = new(StringComparer.Ordinal);
    /// <summary>The player's progress as one JSON object (level, experience, upgrades, balance...).</summary>
    public static Func<string?>? saveProgress;
    /// <summary>Puts back progress written by <see cref="saveProgress"/>, in memory only.</summary>
    public static Action<string>? restoreProgress;
    /// <summary>Appends the position of every fighter in play, in a fixed order (it must not allocate).</summary>
    public static Action<List<Vector3>>? fighterPositions;
    /// <summary>The round's hits and deaths from the given game time on, for the highlights.</summary>
    public static Func<double, IEnumerable<ReplayMoment>>? moments;
}
