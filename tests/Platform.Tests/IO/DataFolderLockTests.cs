namespace Tumbleyard.Platform.Tests.IO;

using System.Diagnostics;
using Tumbleyard.Platform.Core;
using Tumbleyard.Platform.IO;

public class DataFolderLockTests : IDisposable
{
    readonly string dir = Directory.CreateTempSubdirectory("tumbleyard-lock-").FullName;

    public DataFolderLockTests() { Log.Echo = false; Log.Clear(); }

    public void Dispose() => Directory.Delete(dir, recursive: true);

    [Fact]
    public void A_second_holder_is_told_the_folder_is_taken_until_the_first_lets_it_go()
    {
        using (var first = DataFolderLock.Take(dir))
        {
            Assert.True(first.held);
            using var second = DataFolderLock.Take(dir);
            Assert.False(second.held);
            Assert.False(second.unlockable);
        }
        using var third = DataFolderLock.Take(dir);
        Assert.True(third.held);
    }

    [Fact]
    public void A_copy_killed_while_it_holds_the_folder_leaves_a_file_that_blocks_nobody()
    {
        if (!File.Exists("/usr/bin/flock")) return; // the system's lock tool stands in for another copy of the game
        string file = Path.Combine(dir, DataFolderLock.FileName);
        using var other = Process.Start("/usr/bin/flock", ["--exclusive", "--close", file, "sleep", "60"]); // only the lock tool holds it
        var waited = Stopwatch.StartNew();
        while (true)
        {
            using var probe = DataFolderLock.Take(dir);
            if (!probe.held) break; // the other process holds it now
            Assert.True(waited.Elapsed < TimeSpan.FromSeconds(30), "the other process never took the lock");
            probe.Dispose();
            Thread.Sleep(20);
        }
        other.Kill(entireProcessTree: true); // as a crash would: no chance to let go
        other.WaitForExit();
        Assert.True(File.Exists(file));
        // the system lets the lock go as the process ends; a loaded machine may take a moment to reap it
        var after = DataFolderLock.Take(dir);
        for (var since = Stopwatch.StartNew(); !after.held && since.Elapsed < TimeSpan.FromSeconds(30); after = DataFolderLock.Take(dir))
        {
            after.Dispose();
            Thread.Sleep(20);
        }
        Assert.True(after.held, "the killed copy's lock still blocks");
        after.Dispose();
    }
}
