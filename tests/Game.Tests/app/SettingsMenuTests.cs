/*
 * Drives the settings scene the way a player meets it: each test launches on its own data folder,
 * loads the scene through `OpenSettings`, then changes a control and checks what reached the
 * mixer, the store or the screen. Stored values have to be in place before the scene opens,
 * because the controls are expected to show them on arrival. Frames are run after each scene load,
 * and before each slider's label is read.
 */
namespace Tumbleyard.Game.Tests.App;

using Tumbleyard.Game.App;
using Tumbleyard.Game.Content;
using Tumbleyard.Platform.Audio;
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
        // The test later compares the whole file with this exact text, so even a rewrite of the
        // same two volumes in another layout would fail it.
        const string stored = "{\"musicVol\":-12,\"sfxVol\":-30}";
        File.WriteAllText(Preferences.FilePath, stored);
        Launch();
        var menu = OpenSettings();
        Assert.True(menu.started);
        // the store keeps the mixer's decibels; the sliders show the level as a share of full: 10^(-12/20) = 25.1 %
        Assert.Equal(25.12f, menu.musicVolumeSlider!.value, 2);
        // 10^(-30/20) = 0.0316, so -30 dB shows as 3.16 %.
        Assert.Equal(3.16f, menu.sfxVolumeSlider!.value, 2);
        Assert.Equal(stored, File.ReadAllText(Preferences.FilePath));
        Assert.True(Log.Contains("musicVol : -12"));
        Frames(1);
        Assert.Equal("25 %", menu.musicVolumeSlider.sceneObject.GetComponent<SliderReadout>()!.label!.text);
    }

    /// <summary>Per cent of the full level on the slider, its decibels on the mixer and in the store: 0 % is the mixer's silence.</summary>
    [Theory]
    [InlineData(100f, 0f)]
    [InlineData(50f, -6.02f)]
    [InlineData(10f, -20f)]
    [InlineData(0f, -80f)]
    public void MovingASliderSetsTheMixerAndStoresTheLevelInDecibelsAtOnce(float percent, float db)
    {
        Launch();
        var menu = OpenSettings();
        // from a value apart from the one tried, so that the change is a change
        menu.musicVolumeSlider!.value = 70f;
        menu.sfxVolumeSlider!.value = 70f;
        menu.musicVolumeSlider.value = percent;
        menu.sfxVolumeSlider.value = percent;
        Assert.True(menu.mainMixer!.GetFloat("musicVol", out float music));
        Assert.True(menu.mainMixer.GetFloat("sfxVol", out float sfx));
        // The decibels are 20 · log10(percent / 100): 50 % gives 20 · log10(0.5) = -6.02. Zero has
        // no logarithm, so 0 % is expected at the fixed floor of -80.
        Assert.Equal(db, music, 2);
        Assert.Equal(db, sfx, 2);
        // At the floor the formula gives 10^(-80/20) = 0.0001, which still equals 0 at three
        // decimals.
        Assert.Equal(percent / 100f, AudioMixer.DbToGain(music), 3);
        Preferences.Reload();
        Assert.Equal(db, Preferences.GetFloat("musicVol"), 2);
        Assert.Equal(db, Preferences.GetFloat("sfxVol"), 2);
        Frames(1);
        Assert.Equal($"{percent:0} %", menu.sfxVolumeSlider.sceneObject.GetComponent<SliderReadout>()!.label!.text);
    }

    [Fact]
    public void TheToggleShowsTheSavedTutorialSettingAndChangingItSaves()
    {
        var p = Launch();
        // Turned off before the scene opens, so the toggle has to show the saved value and
        // switching it on is a real change.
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
