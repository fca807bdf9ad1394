namespace Tumbleyard.Platform.Core;

/// <summary>
/// Counts the managed bytes a frame allocates: take a reading before the frame, and <see cref="Since"/> after it.
/// </summary>
/// <remarks>
/// Every thread counts. The physics library's workers run parts of each multi-threaded step (and our own contact pass
/// and write-back), so a count of the frame's own thread alone would miss whatever they allocate, and a frame could
/// read 0 B while the heap grew. The precise reading adds up every thread's allocation buffer, about 10 µs a call with
/// a few busy threads, and allocates nothing itself; the benches take it. A run's report counts the frame's own thread
/// only: there every thread would also count the runtime's finalizer thread, which allocates when it finalizes
/// generated code thrown away earlier, in whichever frame a collection lets it run, and the report's no-garbage checks
/// must not fail on that. Below the world size where physics goes multi-threaded (`Physics.multithreadThreshold`) the
/// step runs on the frame's thread, so there the two counts differ only by that.
/// While the code warm-up thread is still at work (<see cref="CodeWarmup"/>, the first second or two of a process; a
/// headless run steps its frames far faster than real time, so its first seconds of play can overlap it) its reflection
/// would be counted to whichever frame ran beside it, so until it is done only the frame's own thread is counted.
/// </remarks>
public static class FrameAllocations
{
    /// <summary>A reading taken before a frame: which count it read, and its value.</summary>
    public readonly record struct Reading(bool everyThread, long bytes);

    /// <param name="everyThread">False counts the frame's own thread only: for a run that listens to the runtime's
    /// allocation events, whose listener allocates on a thread of its own for every event.</param>
    public static Reading Take(bool everyThread = true) => everyThread && (CodeWarmup.Done || !CodeWarmup.Started)
        ? new(true, GC.GetTotalAllocatedBytes(precise: true))
        : new(false, GC.GetAllocatedBytesForCurrentThread());

    /// <summary>Bytes allocated since <paramref name="before"/>, by the same count.</summary>
    public static long Since(Reading before) => (before.everyThread ? GC.GetTotalAllocatedBytes(precise: true) : GC.GetAllocatedBytesForCurrentThread()) - before.bytes;
}
