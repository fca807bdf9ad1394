namespace Tumbleyard.Game.Content;

using Tumbleyard.Game.App;
using Tumbleyard.Game.Effects;
using Tumbleyard.Platform.Audio;
using Tumbleyard.Platform.Core;
using Tumbleyard.Platform.UI;

/// <summary>
/// The settings screen: music and effects volume (0 to 100 % of the channel's level), whether the tutorial opens the next
/// match, half-resolution drawing, the privacy and terms page, and the way back to the main menu.
/// </summary>
public static class SettingsScreen
{
    public const string SceneName = "Settings";
    public const string BackScene = MainMenu.SceneName;
    /// <summary>The volume sliders' range, per cent of the channel's full level: from silence to full.</summary>
    public const float MinVolume = 0f, MaxVolume = 100f;
    static readonly Vector2 CardSize = new(760f, 620f);
    const float LabelX = 56f, SliderX = 220f, SliderWidth = 380f, SliderHeight = 22f, ReadoutX = 620f, RowHeight = 48f;
    /// <summary>The three buttons of the bottom row (privacy, controls, terms), each this wide.</summary>
    const float LinkWidth = 200f;
    public const string ControlsButtonName = "ControlsButton";
    const float MusicRowY = -130f, EffectsRowY = -205f, ToggleRowY = -290f, RenderRowY = -340f, LinksRowY = -430f;

    public static void Build(Scene scene)
    {
        AppServices.Ensure();
        var canvas = MenuLook.Screen();
        var card = MenuLook.CardPanel(canvas, CardSize).transform;
        MenuLook.Title(card, "Settings");

        var mixer = AppServices.Mixer;
        var menu = new SceneObject("SettingsMenu", canvas.transform).AddComponent(new SettingsMenu
        {
            mainMixer = mixer,
            showTutorialOnStart = AppServices.Progress?.showTutorialOnStart,
        });
        menu.musicVolumeSlider = VolumeRow(card, "MusicVolume", "Music", MusicRowY, mixer, AudioManager.MusicVolumeKey);
        menu.musicVolumeSlider.onValueChanged.AddDynamic(menu, nameof(SettingsMenu.SetMusicVolume), menu.SetMusicVolume);
        menu.sfxVolumeSlider = VolumeRow(card, "EffectsVolume", "Effects", EffectsRowY, mixer, AudioManager.SfxVolumeKey);
        menu.sfxVolumeSlider.onValueChanged.AddDynamic(menu, nameof(SettingsMenu.SetSFXVolume), menu.SetSFXVolume);

        var top = new Vector2(0f, 1f);
        menu.tutorialOnStart = Widgets.Toggle("TutorialOnStart", card, "Show the tutorial at the start of a match", top,
            new Vector2(LabelX, ToggleRowY), new Vector2(600f, 36f), menu.showTutorialOnStart?.value ?? true);
        menu.tutorialOnStart.onValueChanged.AddDynamic(menu, nameof(SettingsMenu.SetTutorialOnStart), menu.SetTutorialOnStart);

        // half-resolution drawing: the desktop's form of the phone's halved screen, off until the player chooses it
        var half = Widgets.Toggle("HalfResolution", card, "Draw the world at half resolution (faster)", top,
            new Vector2(LabelX, RenderRowY), new Vector2(600f, 36f), ScreenResolution.halfResolution);
        if (EngineObject.FindFirstObjectByType<ScreenResolution>() is { } resolution)
            half.onValueChanged.AddDynamic(resolution, nameof(ScreenResolution.SetHalfResolution), resolution.SetHalfResolution);

        var privacy = Widgets.Button("Privacy", card, "Privacy", top, new Vector2(LabelX, LinksRowY), new Vector2(LinkWidth, MenuLook.ButtonHeight));
        MenuLook.AddSound(privacy, "ButtonClick");
        privacy.onClick.Add(menu, nameof(SettingsMenu.ShowPrivacy), menu.ShowPrivacy);
        var terms = Widgets.Button("Terms", card, "Terms", new Vector2(1f, 1f), new Vector2(-LabelX, LinksRowY), new Vector2(LinkWidth, MenuLook.ButtonHeight));
        MenuLook.AddSound(terms, "ButtonClick");
        terms.onClick.Add(menu, nameof(SettingsMenu.ShowTerms), menu.ShowTerms);
        // keys, window size and fullscreen have a screen of their own
        MenuLook.SceneButton(ControlsButtonName, card, "Controls", new Vector2(0.5f, 1f), new Vector2(0f, LinksRowY),
            new Vector2(LinkWidth, MenuLook.ButtonHeight), ControlsScreen.SceneName, "ButtonClick");

        MenuLook.SceneButton("Back", card, "Back", new Vector2(0.5f, 0f), new Vector2(0f, 40f), new Vector2(240f, MenuLook.ButtonHeight),
            BackScene, "BackButton", MenuLook.BackColor);

        new SceneObject("Music").AddComponent(new MusicCue { music = "BGM2", fadeOut = ["BGM1"] });
    }

    /// <summary>A label, a slider in per cent starting at the mixer's current level, and a readout of it.</summary>
    static Slider VolumeRow(Transform card, string name, string label, float y, AudioMixer? mixer, string parameter)
    {
        var top = new Vector2(0f, 1f);
        Widgets.Label(name + "Label", card, label, top, new Vector2(LabelX, y), new Vector2(150f, RowHeight), 26f);
        float current = mixer is not null && mixer.GetFloat(parameter, out float db) ? SettingsMenu.Percent(db) : MaxVolume;
        var slider = Widgets.Slider(name, card, top, new Vector2(SliderX, y - (RowHeight - SliderHeight) / 2f),
            new Vector2(SliderWidth, SliderHeight), MinVolume, MaxVolume, current);
        var readout = Widgets.Label(name + "Readout", card, "", top, new Vector2(ReadoutX, y), new Vector2(100f, RowHeight), 22f,
            TextAnchor.MiddleRight, MenuLook.Muted);
        slider.sceneObject.AddComponent(new SliderReadout { slider = slider, label = readout, format = "{0:0} %" });
        return slider;
    }
}
