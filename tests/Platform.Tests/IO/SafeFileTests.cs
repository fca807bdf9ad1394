namespace Platform.Tests.IO;

public class SafeFileTests : IDisposable
{
    readonly string dir = Directory.CreateTempSubdirectory("tumbleyard-safefile-").FullName;

    public SafeFileTests() { Log.Echo = false; Log.Clear(); }

    public void Dispose()
    {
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
            string save = Path.Combine(dir, "a.pso"), elsewhere = Path.Combine(dir + "-other", "b.json");
            SafeFile.WriteAllBytes(save, [1, 2, 3]);
            Application.playerFilesHeld = true;
            Assert.False(SafeFile.WriteAllBytes(save, [9]));
            Assert.False(SafeFile.WriteAllBytes(Path.Combine(dir, "sub", "new.pso"), [9]));
            Assert.Null(SafeFile.SetAside(save));
            Assert.True(SafeFile.WriteAllBytes(elsewhere, [7]));
            Assert.Equal(new byte[] { 1, 2, 3 }, File.ReadAllBytes(save));
            Assert.Equal(["a.pso"], Directory.GetFiles(dir, "*", SearchOption.AllDirectories).Select(Path.GetFileName));
            Assert.Single(Log.Entries, e => e.Text.StartsWith("Nothing in the data folder is written", StringComparison.Ordinal));
            Assert.DoesNotContain(Log.Entries, e => e.Level == LogLevel.Error);
            Application.playerFilesHeld = false;
            Assert.True(SafeFile.WriteAllBytes(save, [9]));
            Directory.Delete(dir + "-other", recursive: true);
        }
        finally
        {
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
        Assert.Equal(new byte[] { 4 }, File.ReadAllBytes(path));
        Assert.Equal(["a.pso"], Directory.GetFiles(dir).Select(Path.GetFileName));
    }

    [Fact]
    public void A_crash_between_the_temporary_file_and_the_rename_leaves_the_old_file_whole()
    {
        string path = Path.Combine(dir, "a.pso");
        SafeFile.WriteAllBytes(path, [1, 2, 3]);
        SafeFile.BeforeReplace = _ => throw new IOException("power cut");
        Assert.False(SafeFile.WriteAllBytes(path, [9, 9, 9, 9]));
        Assert.Equal(new byte[] { 1, 2, 3 }, File.ReadAllBytes(path));
        Assert.True(Log.Contains("the previous file is kept", LogLevel.Error));
    }

    [Fact]
    public void A_write_into_a_folder_that_cannot_be_made_fails_with_an_error()
    {
        string blocker = Path.Combine(dir, "file");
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
        Assert.Equal(path + ".unreadable-2", SafeFile.SetAside(path));
        Assert.False(File.Exists(path));
        Assert.Equal("one", File.ReadAllText(path + ".unreadable-1"));
        Assert.Equal("two", File.ReadAllText(path + ".unreadable-2"));
    }
}
