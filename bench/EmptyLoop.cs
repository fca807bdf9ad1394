/*
 * Steps a scene named Empty through a warm-up and then 6000 timed frames, printing the median and
 * p99 frame time and the mean bytes per frame.
 */
namespace Tumbleyard.Bench;

using Tumbleyard.Game.Content;
using Tumbleyard.Platform.Core;

/// <summary>Frame cost of the bare loop, a floor for every other figure.</summary>
[BenchSuite("empty", "the frame loop of an empty scene: ms and bytes per frame")]
public static class EmptyLoop
{
    public static int Run(string[] args)
    {
        Log.Echo = false;
        GameContent.RegisterAll();
        SceneManager.LoadScene("Empty");
        // These 600 frames go unrecorded, which keeps first-call compilation out of the figures.
        for (int i = 0; i < 600; i++) Engine.Frame(1f / 60f);
        const int frames = 6000;
        var ms = new List<double>(frames);
        // Read after the list has its full capacity, so storing the samples adds no bytes; the
        // counter covers this thread only.
        long a0 = GC.GetAllocatedBytesForCurrentThread();

        for (int i = 0; i < frames; i++)
        {
            long t0 = System.Diagnostics.Stopwatch.GetTimestamp();
            Engine.Frame(1f / 60f);
            ms.Add(System.Diagnostics.Stopwatch.GetElapsedTime(t0).TotalMilliseconds);
        }
        long bytes = GC.GetAllocatedBytesForCurrentThread() - a0;
        Console.WriteLine($"empty scene: median {RunReport.Percentile(ms, 0.5):F4} ms/frame, p99 {RunReport.Percentile(ms, 0.99):F4} ms, {bytes / (double)frames:F1} bytes/frame");
        return 0;
    }
}
