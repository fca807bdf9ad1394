namespace Tumbleyard.Game.Tests.App;

using Tumbleyard.Game.App;
using Tumbleyard.Game.Content;
using Tumbleyard.Platform.Core;
using Tumbleyard.Platform.IO;
using Tumbleyard.Platform.UI;

public sealed class SettingsMenuTests : TempDataFolderTest
{
    public SettingsMenuTests() => GameContent.RegisterAll();

    static SettingsMenu OpenSettings()
    {
        SceneManager.LoadScene(SettingsScreen.SceneName);
        Frames(2);
        return EngineObject.FindFirstObjectByType<SettingsMenu>()!;
    }

    [Fact]
    public void OpeningWithStoredVolumesMovesTheSlidersWithoutWritingTheStore()
    {
        const string stored = "{\"musicVol\":-12,\"sfxVol\":-30}";
        File.WriteAllText(Preferences.FilePath, stored);
        Launch();
        var menu = OpenSettings();
        Assert.True(menu.started);
        Assert.Equal(-12f, menu.musicVolumeSlider!.value);
        Assert.Equal(-30f, menu.sfxVolumeSlider!.value);
        Assert.Equal(stored, File.ReadAllText(Preferences.FilePath));
        Assert.True(Log.Contains("musicVol : -12"));
        Assert.Equal("-12 dB", menu.musicVolumeSlider.sceneObject.GetComponent<SliderReadout>()!.label!.text);
    }

    [Fact]
    public void MovingASliderSetsTheMixerAndStoresTheValueAtOnce()
    {
        Launch();
        var menu = OpenSettings();
        menu.musicVolumeSlider!.value = -18f;
        menu.sfxVolumeSlider!.value = -6f;
        Assert.True(menu.mainMixer!.GetFloat("musicVol", out float music) && music == -18f);
        Assert.True(menu.mainMixer.GetFloat("sfxVol", out float sfx) && sfx == -6f);
        Preferences.Reload();
        Assert.Equal(-18f, Preferences.GetFloat("musicVol"));
        Assert.Equal(-6f, Preferences.GetFloat("sfxVol"));
    }

    [Fact]
    public void TheToggleShowsTheSavedTutorialSettingAndChangingItSaves()
    {
        var p = Launch();
        p.showTutorialOnStart.value = false;
        var menu = OpenSettings();
        Assert.False(menu.tutorialOnStart!.isOn);
        menu.tutorialOnStart.isOn = true;
        Assert.True(p.showTutorialOnStart.value);
        Assert.Equal(SaveRecord.Write("{\"value\":true}"), File.ReadAllBytes(FileOf("ShowTutorialOnStart")));
    }

    [Fact]
    public void PrivacyAndTermsOpenThePrivacyPageWhichSaysWhereTheFilesAreAndLeadsBack()
    {
        Launch();
        var menu = OpenSettings();
        menu.ShowTerms();
        Frames(2);
        Assert.Equal(PrivacyPage.SceneName, SceneManager.GetActiveScene().name);
        var body = EngineObject.FindObjectsByType<Text>().First(t => t.name == "Body");
        Assert.Contains(dir, body.text);
        Assert.Contains("preferences.json", body.text);
        EngineObject.FindObjectsByType<Button>().First(b => b.name == "Back").onClick.Invoke();
        Frames(2);
        Assert.Equal(SettingsScreen.SceneName, SceneManager.GetActiveScene().name);
    }
}
