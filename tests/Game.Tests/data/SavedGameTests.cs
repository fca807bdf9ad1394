namespace Tumbleyard.Game.Tests.Data;

using Tumbleyard.Game.App;
using Tumbleyard.Game.Data;
using Tumbleyard.Platform.Core;
using Tumbleyard.Platform.IO;

/// <summary>
/// A data folder as an earlier build left it after a visit (coins earned, the second fighter unlocked, a health step,
/// the tutorial turned off, half-resolution drawing, two launches): a later build reads every file of it as it was.
/// </summary>
public sealed class SavedGameTests : TempDataFolderTest
{
    static readonly string Saved = Path.Combine(AppContext.BaseDirectory, "data", "saves");

    [Fact]
    public void A_data_folder_written_by_an_earlier_build_loads_whole()
    {
        var files = Directory.GetFiles(Saved);
        Assert.Contains(files, f => f.EndsWith(".pso", StringComparison.Ordinal));
        foreach (var f in files) File.Copy(f, Path.Combine(dir, Path.GetFileName(f)));
        Preferences.Reload();

        var p = Launch();
        Assert.Equal(0, Log.Count(LogLevel.Error));
        Assert.Empty(Directory.GetFiles(dir, "*.unreadable-*"));
        Assert.Equal(324, p.cashCollected.value);
        Assert.Equal(100, p.cashCollectedThisRound.value);
        Assert.Equal(10, p.expLeft.value);
        Assert.Equal(1, p.selectedLevel.value);
        Assert.False(p.showTutorialOnStart.value);
        Assert.False(p.removeAds.value);
        Assert.Equal(3, p.noOfTimesPlayed.value); // two launches saved, this one counted
        Assert.Equal((true, 30, 1), (p.levels[0].isUnlocked, p.levels[0].currentHealth, p.levels[0].currentPow));
        Assert.Equal((true, "Sprinter"), (p.levels[1].isUnlocked, p.levels[1].charName));
        Assert.False(p.levels[2].isUnlocked);
        Assert.Equal(0.5f, Preferences.GetFloat(ScreenResolution.PreferenceKey, 1f));

        // saved again unchanged, every file but the launch counter keeps its bytes
        AssetPersistence.Instance!.Save();
        foreach (var f in files.Where(f => !f.EndsWith("NoOfTimesPlayed.pso", StringComparison.Ordinal) && f.EndsWith(".pso", StringComparison.Ordinal)))
            Assert.True(File.ReadAllBytes(f).AsSpan().SequenceEqual(File.ReadAllBytes(Path.Combine(dir, Path.GetFileName(f)))), $"{Path.GetFileName(f)} changed");
    }
}
