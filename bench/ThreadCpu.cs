namespace Tumbleyard.Bench;

using System.Runtime.InteropServices;

/// <summary>
/// The calling thread's own processor time. Beside a frame's wall time it tells work from waiting: a slow frame whose thread
/// ran for as long did the work; one whose thread ran far shorter was kept off the processor (by the machine, not the game).
/// </summary>
static partial class ThreadCpu
{
    [StructLayout(LayoutKind.Sequential)]
    struct TimeSpec { public long sec, nsec; }

    [LibraryImport("libc", EntryPoint = "clock_gettime")]
    private static partial int ClockGetTime(int clock, out TimeSpec ts);

    const int ThreadCpuClock = 3;

    /// <summary>Milliseconds of processor time this thread has used, or 0 where the clock is missing (not Linux).</summary>
    public static double Ms()
    {
        if (!OperatingSystem.IsLinux()) return 0;
        return ClockGetTime(ThreadCpuClock, out var t) == 0 ? t.sec * 1e3 + t.nsec / 1e6 : 0;
    }
}
