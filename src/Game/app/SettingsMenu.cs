namespace Tumbleyard.Game.App;

using Tumbleyard.Game.Data;
using Tumbleyard.Game.Effects;
using Tumbleyard.Platform.Audio;
using Tumbleyard.Platform.Core;
using Tumbleyard.Platform.IO;
using Tumbleyard.Platform.UI;

/// <summary>
/// The settings screen: music and effects volumes on the mixer, kept in the preference store; the tutorial
/// switch, kept with the saved progress; and the privacy and terms page. The volume sliders run from 0 to 100 % of the
/// channel's level (its gain: 50 % is half the amplitude, 0 % silence); the mixer and the store take that level in
/// decibels, the mixer's own unit.
/// </summary>
public class SettingsMenu : Component
{
    public const string PrivacyScene = "PrivacyDemo";

    public AudioMixer? mainMixer;
    public Slider? sfxVolumeSlider, musicVolumeSlider;
    public Toggle? tutorialOnStart;
    public BoolVariable? showTutorialOnStart;
    /// <summary>True once the controls show the stored settings; the slider handlers ignore changes before that.</summary>
    public bool started;

    public override void Start()
    {
        if (Preferences.HasKey(AudioManager.SfxVolumeKey))
        {
            float v = Preferences.GetFloat(AudioManager.SfxVolumeKey);
            if (sfxVolumeSlider is not null) sfxVolumeSlider.value = Percent(v);
            Log.Debug("sfxVol : " + v);
        }
        if (Preferences.HasKey(AudioManager.MusicVolumeKey))
        {
            float v = Preferences.GetFloat(AudioManager.MusicVolumeKey);
            if (musicVolumeSlider is not null) musicVolumeSlider.value = Percent(v);
            Log.Debug("musicVol : " + v);
        }
        started = true;
        if (tutorialOnStart is not null && showTutorialOnStart is not null) tutorialOnStart.isOn = showTutorialOnStart.value;
    }

    public void SetMusicVolume(float volume) => SetVolume(AudioManager.MusicVolumeKey, volume);
    public void SetSFXVolume(float volume) => SetVolume(AudioManager.SfxVolumeKey, volume);

    void SetVolume(string key, float percent)
    {
        if (!started) return;
        float db = Decibels(percent);
        mainMixer?.SetFloat(key, db);
        Preferences.SetFloat(key, db);
        Preferences.Save();
    }

    /// <summary>A level in decibels as a share of the full level, in per cent, and back.</summary>
    public static float Percent(float db) => AudioMixer.DbToGain(db) * 100f;
    public static float Decibels(float percent) => AudioMixer.GainToDb(percent / 100f);

    public void SetTutorialOnStart(bool value)
    {
        if (showTutorialOnStart is null) { Log.Error("SettingsMenu has no tutorial setting to change"); return; }
        showTutorialOnStart.value = value;
        AssetPersistence.Instance.Save();
    }

    public void ShowPrivacy() => SceneManager.LoadScene(PrivacyScene);
    public void ShowTerms() => SceneManager.LoadScene(PrivacyScene);
}
