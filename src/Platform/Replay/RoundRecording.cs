namespace Tumbleyard.Platform.Replay;

using Tumbleyard.Platform.Core;
using Tumbleyard.Platform.Input;

/// <summary>
/// One round as it was played, kept in memory: its scene and seed, the engine's clocks and the input layer's state at its
/// load, the player's progress it began with, its input from the load on as an input script (the format of
/// <c>--record</c>), and where its fighters stood every <see cref="RoundRecorder.CheckpointFrames"/> frames and at its end.
/// </summary>
public sealed partial class RoundRecording
{
    public string scene = "";
    /// <summary>The build that recorded the round (<see cref="BuildStamp"/>); null for a file from before builds signed their recordings.</summary>
    public string? build;
    public int seed;
    /// <summary>Draws the random source had made since <see cref="seed"/> when the round began.</summary>
    public long draws;
    /// <summary>The clocks at the load; null for a recording read from a file that starts a run.</summary>
    public RoundClocks? clocks;
    internal Input.Carry? inputCarry;
    /// <summary>Every data asset as it stood before the round's scene was built, and once it was built and awake.</summary>
    internal DataSnapshot? beforeBuild, afterBuild;
    /// <summary>The progress the round began with (the game's JSON), or null when the game keeps none.</summary>
    public string? progress;
    /// <summary>The input script: events timed from the load, and the length of every frame.</summary>
    public string script = "";
    /// <summary>Frames the round ran after its load.</summary>
    public int frames;
    public double startGameTime, endGameTime;

    /// <summary>Where the fighters stood after frame <c>checkpointFrames[i]</c>: <c>checkpointCounts[i]</c> positions in <see cref="positions"/>.</summary>
    public readonly List<int> checkpointFrames = new(), checkpointCounts = new();
    public readonly List<Vector3> positions = new();
    /// <summary>The strongest hits and the deaths, in time order.</summary>
    public List<ReplayMoment> highlights = new();

    /// <summary>The positions of checkpoint <paramref name="i"/>.</summary>
    public ReadOnlySpan<Vector3> Checkpoint(int i)
    {
        int from = 0;
        for (int k = 0; k < i; k++) from += checkpointCounts[k];
        return System.Runtime.InteropServices.CollectionsMarshal.AsSpan(positions).Slice(from, checkpointCounts[i]);
    }

    public int CheckpointCount => checkpointFrames.Count;
}
