/*
 * Checks that player files are replaced whole or not at all, and that whatever cannot be read is
 * moved aside under a numbered name instead of being lost. Writes go through
 * SafeFile.WriteAllBytes, whose BeforeReplace hook lets a test fail it just before the old file is
 * replaced. Loads go through SafeFile.Load, which hands the content to a callback and reports the
 * outcome as a LoadResult. Each test has its own temporary folder, but the hook, the data folder
 * and the hold on player files are static and must be put back.
 */
namespace Tumbleyard.Platform.Tests.IO;

using Tumbleyard.Platform.Core;
using Tumbleyard.Platform.IO;

public class SafeFileTests : IDisposable
{
    readonly string dir = Directory.CreateTempSubdirectory("tumbleyard-safefile-").FullName;

    public SafeFileTests() { Log.Echo = false; Log.Clear(); }

    public void Dispose()
    {
        // Left set, the hook would make writes in later tests throw.
        SafeFile.BeforeReplace = null;
        Directory.Delete(dir, recursive: true);
    }

    [Fact]
    public void While_player_files_are_held_nothing_in_the_data_folder_is_written_or_moved_and_elsewhere_is()
    {
        string before = Application.persistentDataPath;
        Application.UseDataFolder(dir);
        try
        {
            // The second path starts with the same text as the data folder but is a sibling of it,
            // so a plain comparison of prefixes would wrongly hold it back.
            string save = Path.Combine(dir, "a.pso"), elsewhere = Path.Combine(dir + "-other", "b.json");
            SafeFile.WriteAllBytes(save, [1, 2, 3]);
            Application.playerFilesHeld = true;
            Assert.False(SafeFile.WriteAllBytes(save, [9]));
            Assert.False(SafeFile.WriteAllBytes(Path.Combine(dir, "sub", "new.pso"), [9]));
            Assert.Null(SafeFile.SetAside(save));
            Assert.True(SafeFile.WriteAllBytes(elsewhere, [7]));
            Assert.Equal(new byte[] { 1, 2, 3 }, File.ReadAllBytes(save));
            // Searches the subfolders too, so the refused new file, a temporary file or a renamed
            // save would show up here.
            Assert.Equal(["a.pso"], Directory.GetFiles(dir, "*", SearchOption.AllDirectories).Select(Path.GetFileName));
            // Three calls were refused, but the notice is logged once and not as an error.
            Assert.Single(Log.Entries, e => e.Text.StartsWith("Nothing in the data folder is written", StringComparison.Ordinal));
            Assert.DoesNotContain(Log.Entries, e => e.Level == LogLevel.Error);
            Application.playerFilesHeld = false;
            Assert.True(SafeFile.WriteAllBytes(save, [9]));
            // Lies outside the test's own folder, so Dispose does not remove it.
            Directory.Delete(dir + "-other", recursive: true);
        }
        finally
        {
            // Runs after a failed assertion too; otherwise the hold would go on blocking writes in
            // other tests.
            Application.playerFilesHeld = false;
            Application.UseDataFolder(before);
        }
    }

    [Fact]
    public void A_write_replaces_the_file_and_leaves_no_temporary_file_behind()
    {
        string path = Path.Combine(dir, "a.pso");
        Assert.True(SafeFile.WriteAllBytes(path, [1, 2, 3]));
        Assert.True(SafeFile.WriteAllBytes(path, [4]));
        // One byte where there were three: the file is replaced, not written over from its start.
        Assert.Equal(new byte[] { 4 }, File.ReadAllBytes(path));
        Assert.Equal(["a.pso"], Directory.GetFiles(dir).Select(Path.GetFileName));
    }

    [Fact]
    public void A_write_makes_its_folder_when_it_is_missing_and_again_when_it_was_taken_away()
    {
        string folder = Path.Combine(dir, "data", "saves"), path = Path.Combine(folder, "a.pso");
        Assert.True(SafeFile.WriteAllBytes(path, [1, 2]));
        // The first write has already made the folder, so the second must not rely on its still
        // being there.
        Directory.Delete(Path.Combine(dir, "data"), recursive: true);
        Assert.True(SafeFile.WriteAllBytes(path, [3, 4, 5]));
        Assert.Equal(new byte[] { 3, 4, 5 }, File.ReadAllBytes(path));
        Assert.Equal(["a.pso"], Directory.GetFiles(folder).Select(Path.GetFileName));
        Assert.DoesNotContain(Log.Entries, e => e.Level == LogLevel.Error);
    }

    [Fact]
    public void A_crash_between_the_temporary_file_and_the_rename_leaves_the_old_file_whole()
    {
        string path = Path.Combine(dir, "a.pso");
        SafeFile.WriteAllBytes(path, [1, 2, 3]);
        // Throwing here stops the write after the new bytes are prepared but before they take the
        // old file's place. The exception is turned into a false result and a logged error.
        SafeFile.BeforeReplace = _ => throw new IOException("power cut");
        Assert.False(SafeFile.WriteAllBytes(path, [9, 9, 9, 9]));
        Assert.Equal(new byte[] { 1, 2, 3 }, File.ReadAllBytes(path));
        Assert.True(Log.Contains("the previous file is kept", LogLevel.Error));
    }

    [Fact]
    public void A_write_into_a_folder_that_cannot_be_made_fails_with_an_error()
    {
        string blocker = Path.Combine(dir, "file");
        // A plain file stands where the folder should be, so the folder cannot be created.
        File.WriteAllText(blocker, "x");
        Assert.False(SafeFile.WriteAllBytes(Path.Combine(blocker, "a.pso"), [1]));
        Assert.True(Log.Contains("Could not write", LogLevel.Error));
    }

    [Fact]
    public void Set_aside_takes_the_first_free_number()
    {
        string path = Path.Combine(dir, "a.pso");
        File.WriteAllText(path, "one");
        Assert.Equal(path + ".unreadable-1", SafeFile.SetAside(path));
        File.WriteAllText(path, "two");
        // The first name is taken by then, and an earlier copy must not be overwritten.
        Assert.Equal(path + ".unreadable-2", SafeFile.SetAside(path));
        Assert.False(File.Exists(path));
        Assert.Equal("one", File.ReadAllText(path + ".unreadable-1"));
        Assert.Equal("two", File.ReadAllText(path + ".unreadable-2"));
    }

    /// <summary>Things that may stand where a player's file should: each is unreadable, and none may block or be read without end.</summary>
    public static TheoryData<string, Action<string>, string> NotAFileToRead() => new()
    {
        { "a folder", p => { Directory.CreateDirectory(p); File.WriteAllText(Path.Combine(p, "inside"), "kept"); }, "a folder" },
        { "a named pipe (opening it would wait for a writer for ever)", p => Mkfifo(p), "a pipe, socket or device" },
        { "a link to an endless device", p => File.CreateSymbolicLink(p, "/dev/zero"), "a pipe, socket or device" },
        { "a link to nothing", p => File.CreateSymbolicLink(p, Path.Combine(Path.GetDirectoryName(p)!, "gone")), "a link to a file that is not there" },
        { "a file past the size limit", p => { using var f = File.Create(p); f.SetLength(SafeFile.MaxPlayerFileBytes + 1); }, "larger than" },
    };

    [Theory]
    [MemberData(nameof(NotAFileToRead))]
    public async Task What_is_not_a_plain_file_of_sane_size_is_set_aside_as_it_stands_without_being_read(string what, Action<string> make, string reason)
    {
        string path = Path.Combine(dir, "a.pso");
        make(path);
        // Taken before the load, to prove later that the very same thing was moved and not a copy
        // or the target of a link.
        var before = Describe(path);
        bool taken = false;
        // Runs on another thread because opening a pipe without a writer blocks; the wait below
        // can then give up after five seconds.
        var load = Task.Run(() => SafeFile.Load(path, "Save file", "it starts afresh", _ => { taken = true; return null; }));
        var result = await load.WaitAsync(TimeSpan.FromSeconds(5)); // a read that blocks fails here, not by hanging the suite
        Assert.Equal(SafeFile.LoadResult.SetAside, result);
        // The callback must not run at all: the kind and size are judged before any content is
        // handed over.
        Assert.False(taken, what);
        Assert.True(Log.Contains($"'{path}' could not be read: it is {reason}", LogLevel.Error), what);
        Assert.Equal(before, Describe(path + ".unreadable-1"));
        // Asks for a link target as well, so that a link left behind counts even when it points to
        // nothing.
        Assert.False(Path.Exists(path) || new FileInfo(path).LinkTarget is not null, $"{what}: still in the way");
    }

    [Fact]
    public void Any_exception_while_taking_a_file_in_makes_only_that_file_unreadable()
    {
        string path = Path.Combine(dir, "a.pso");
        File.WriteAllBytes(path, [1, 2, 3]);
        // not one of the usual read errors: what a decoder throws when a length in the file asks for more memory than there is
        var result = SafeFile.Load(path, "Save file", "it starts afresh", _ => throw new OutOfMemoryException("asked for 4 GB"));
        // Even an OutOfMemoryException is contained: it costs this one file and does not reach the
        // caller.
        Assert.Equal(SafeFile.LoadResult.SetAside, result);
        Assert.True(Log.Contains("OutOfMemoryException: asked for 4 GB", LogLevel.Error));
        Assert.Equal(new byte[] { 1, 2, 3 }, File.ReadAllBytes(path + ".unreadable-1"));
        // The file was moved aside by the first load, so the second finds nothing and reports
        // Missing rather than an error.
        Assert.Equal(SafeFile.LoadResult.Missing, SafeFile.Load(path, "Save file", "", _ => "never asked"));
    }

    static void Mkfifo(string path)
    {
        using var p = System.Diagnostics.Process.Start("mkfifo", [path]);
        p.WaitForExit();
        // Without this check a failed mkfifo would leave nothing at the path, and the test would
        // fail later for a misleading reason.
        Assert.Equal(0, p.ExitCode);
    }

    /// <summary>What stands at a path, without reading through pipes or devices: its kind, link target, and bytes or entries.</summary>
    static string Describe(string path)
    {
        var info = new FileInfo(path);
        // Links come first because the checks and reads below follow them, and reading a link to
        // an endless device would not finish.
        if (info.LinkTarget is { } target) return "link to " + target;
        if (Directory.Exists(path)) return "folder: " + string.Join(",", Directory.GetFiles(path).Select(f => Path.GetFileName(f) + "=" + File.ReadAllText(f)));
        // Must come before the read below, which would block on a pipe.
        if (FileKinds.Of(path) == FileKind.Special) return "special";
        // Length and hash together stand for the content, so a large file can be compared as a
        // short string.
        return "file of " + info.Length + " bytes: " + Convert.ToHexString(System.Security.Cryptography.SHA256.HashData(File.ReadAllBytes(path)));
    }
}
