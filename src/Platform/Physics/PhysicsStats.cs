namespace Tumbleyard.Platform.Physics;

/// <summary>
/// What the world's steps cost, for the benchmarks: the parts of the last step and the filter calls since the counts were cleared.
/// Timings and counts are gathered only while <see cref="enabled"/> is set; the filters may count from worker threads.
/// </summary>
internal sealed class PhysicsStats
{
    public bool enabled;

    /// <summary>Whether the last step ran on worker threads.</summary>
    public bool lastStepMultithreaded;

    /// <summary>Whether the last step's poses went back to the transforms on worker threads.</summary>
    public bool lastWriteBackMultithreaded;

    /// <summary>Milliseconds of the last step's parts, indexed by <see cref="Part"/>.</summary>
    public readonly double[] partMs = new double[(int)Part.Count];

    public int broadCalls, broadPassed, narrowCalls, exactCalls;

    /// <summary>The parts of a step: the write-back (poses back to the transforms) is counted on its own, outside the world's
    /// step and the work after it, wherever it ran. The pass over contacts between fighters is a part of the world's step.</summary>
    public enum Part { Sync, Pushes, World, After, WriteBack, CrossPass, Count }

    public static readonly string[] PartNames = ["sync", "pushes", "world", "after", "write-back", "(in world: contacts between fighters)"];

    public void ClearCounts() => broadCalls = broadPassed = narrowCalls = exactCalls = 0;
}
