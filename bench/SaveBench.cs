/*
 * Times 200 saves, each followed by a load, in a temporary data folder, and prints the median and
 * 99th percentile of both with the median allocation of a save. Run switches the folder before it
 * sets up AppServices, and in the end resets the engine before deleting the folder.
 */
namespace Tumbleyard.Bench;

using Tumbleyard.Game.Content;
using Tumbleyard.Game.Data;
using Tumbleyard.Platform.Core;
using Tumbleyard.Platform.IO;

/// <summary>What a save costs the frame it happens in: the whole progress group, written the safe way.</summary>
[BenchSuite("save", "one save of the player's progress (every file: temporary, flushed, renamed) and one load: ms each")]
public static class SaveBench
{
    public static int Run(string[] args)
    {
        Log.Echo = false;
        string dir = Directory.CreateTempSubdirectory("tumbleyard-bench-").FullName;
        try
        {
            Application.UseDataFolder(dir);
            AppServices.Ensure();
            Engine.Frame(1f / 60f);
            var persistence = AssetPersistence.Instance;
            var progress = AppServices.Progress!;
            const int rounds = 200;
            // The lists get their full capacity here, so the Add that falls between the two
            // allocation readings never grows a list and adds nothing to the figure.
            var save = new List<double>(rounds);
            var load = new List<double>(rounds);
            var bytes = new List<double>(rounds);
            for (int i = 0; i < rounds; i++)
            {
                // The value differs from the previous pass, so each later save has a change to
                // write.
                progress.cashCollected.value = i;
                long a0 = GC.GetAllocatedBytesForCurrentThread();
                long t0 = System.Diagnostics.Stopwatch.GetTimestamp();
                persistence.Save();
                save.Add(System.Diagnostics.Stopwatch.GetElapsedTime(t0).TotalMilliseconds);
                // Counts this thread's allocations only; work a save hands to another thread would
                // not show.
                bytes.Add(GC.GetAllocatedBytesForCurrentThread() - a0);
                t0 = System.Diagnostics.Stopwatch.GetTimestamp();
                persistence.Load();
                load.Add(System.Diagnostics.Stopwatch.GetElapsedTime(t0).TotalMilliseconds);
            }
            int files = persistence.objectsToPersist.Count;
            Console.WriteLine($"save of {files} files: median {RunReport.Percentile(save, 0.5):F3} ms, p99 {RunReport.Percentile(save, 0.99):F3} ms; " +
                              $"load: median {RunReport.Percentile(load, 0.5):F3} ms, p99 {RunReport.Percentile(load, 0.99):F3} ms; " +
                              $"a save (one file changed) allocates {RunReport.Percentile(bytes, 0.5):F0} B");
            return 0;
        }
        finally
        {
            Engine.Reset();
            Directory.Delete(dir, recursive: true);
        }
    }
}
