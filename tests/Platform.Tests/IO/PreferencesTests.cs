/*
 * Checks that preferences reach the disk only through Save and that a damaged file is moved aside
 * instead of being overwritten. The store and the data folder are static, so each test points the
 * application at its own temporary folder and reloads the store before and after. Reload drops
 * what is in memory; the file is read when a value is next asked for.
 */
namespace Tumbleyard.Platform.Tests.IO;

using Tumbleyard.Platform.Core;
using Tumbleyard.Platform.IO;

public class PreferencesTests : IDisposable
{
    readonly string dir = Directory.CreateTempSubdirectory("tumbleyard-prefs-").FullName;

    public PreferencesTests()
    {
        Log.Echo = false;
        Log.Clear();
        // The folder has to be set before the reload, or the store could read from the previous
        // one.
        Application.UseDataFolder(dir);
        Preferences.Reload();
    }

    public void Dispose()
    {
        Preferences.Reload();
        Directory.Delete(dir, recursive: true);
    }

    [Fact]
    public void Values_survive_a_reload_only_after_save()
    {
        Assert.False(Preferences.HasKey("musicVol"));
        Assert.Equal(-3f, Preferences.GetFloat("musicVol", -3f));
        Preferences.SetFloat("musicVol", -12.5f);
        Preferences.SetFloat("sfxVol", 0f);
        Preferences.Reload();
        Assert.False(Preferences.HasKey("musicVol"));

        Preferences.SetFloat("musicVol", -12.5f);
        Preferences.SetFloat("sfxVol", 0f);
        // NaN does not make the save fail; the key is simply absent afterwards.
        Preferences.SetFloat("bad", float.NaN);
        Assert.True(Preferences.Save());
        Preferences.Reload();
        Assert.Equal(-12.5f, Preferences.GetFloat("musicVol"));
        // A stored 0 counts as a value and wins over the fallback of 5.
        Assert.Equal(0f, Preferences.GetFloat("sfxVol", 5f));
        Assert.False(Preferences.HasKey("bad"));
    }

    [Theory]
    [InlineData("not json")]
    [InlineData("[1]")]
    [InlineData("{\"musicVol\":\"loud\"}")]
    [InlineData("{\"musicVol\":-3")]
    public void AnUnreadableFileIsSetAsideAndTheStoreStartsEmpty(string content)
    {
        // Written after the constructor's reload, so the HasKey call below is the first to read
        // it.
        File.WriteAllText(Preferences.FilePath, content);
        Assert.False(Preferences.HasKey("musicVol"));
        Assert.True(Log.Contains(Preferences.FilePath, LogLevel.Error));
        Assert.Equal(content, File.ReadAllText(Preferences.FilePath + ".unreadable-1"));
        Preferences.SetFloat("sfxVol", -6f);
        Assert.True(Preferences.Save());
        // The new save goes to the normal path and leaves the copy set aside as it was.
        Assert.Equal(content, File.ReadAllText(Preferences.FilePath + ".unreadable-1"));
    }
}
