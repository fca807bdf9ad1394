/*
 * Builds the scene that tells the player which files the game keeps and on what terms it is
 * played. Build lays one card on the menu screen, fills it with the text Body puts together around
 * the run's data folder, then adds the way back and the music.
 */
namespace Tumbleyard.Game.Content;

using Tumbleyard.Game.App;
using Tumbleyard.Platform.Core;
using Tumbleyard.Platform.IO;
using Tumbleyard.Platform.UI;

/// <summary>The privacy and terms page: what the game keeps, where, how to remove it, and the terms of play.</summary>
public static class PrivacyPage
{
    /// <summary>
    /// Differs from the class's name, so refer to this constant when loading the scene.
    /// </summary>
    public const string SceneName = "PrivacyDemo";
    static readonly Vector2 CardSize = new(1040f, 640f);

    /// <summary>The page's text for a data folder, one short line each (labels do not wrap).</summary>
    public static string Body(string dataFolder) =>
        "Everything Tumbleyard keeps stays on this computer, in this folder:\n" +
        $"      {dataFolder}\n" +
        "\n" +
        "  •  Progress_*.pso: coins, level and experience, unlocked fighters\n" +
        "     and upgrades, the tutorial and ad-free settings, and how many\n" +
        "     times the game was started\n" +
        "  •  preferences.json: the music and effects volumes\n" +
        "\n" +
        "Nothing is sent anywhere: no account, no network, no tracking,\n" +
        "no advertising identifier. To start over, close the game and delete\n" +
        "that folder (or start it with --data-dir elsewhere).\n" +
        "\n" +
        "Terms: the game is offered as it is, for fun, with no warranty.\n" +
        "Play fair, take breaks.";

    public static void Build(Scene scene)
    {
        AppServices.Ensure();
        var canvas = MenuLook.Screen();
        var card = MenuLook.CardPanel(canvas, CardSize).transform;
        MenuLook.Title(card, "Privacy and terms");
        // The label's width follows the card's, 1040 - 80 = 960, but the line breaks are fixed in
        // Body, so a narrower card needs shorter lines there.
        Widgets.Label("Body", card, Body(Application.persistentDataPath), new Vector2(0.5f, 0.5f), new Vector2(0f, 10f),
            new Vector2(CardSize.X - 80f, 420f), MenuLook.BodySize + 1f, TextAnchor.MiddleLeft);
        // Leads to the settings, whose own Back goes on to the main menu.
        MenuLook.SceneButton("Back", card, "Back", new Vector2(0.5f, 0f), new Vector2(0f, 36f), new Vector2(240f, MenuLook.ButtonHeight),
            SettingsScreen.SceneName, "BackButton", MenuLook.BackColor);
        // The same cue as on the settings screen, so both ask for the same track.
        new SceneObject("Music").AddComponent(new MusicCue { music = "BGM2", fadeOut = ["BGM1"] });
    }
}
