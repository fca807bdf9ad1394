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
