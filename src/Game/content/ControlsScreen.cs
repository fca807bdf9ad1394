/*
 * Build lays out one card of widgets and connects them to a single ControlsMenu, which does the
 * work when they are used. The menu is created first because the handlers refer to it, and
 * receives its key buttons, size button and toggle as they are made. Rows follow
 * PlayerKeys.Actions, matched by index with KeyButtonNames.
 */
namespace Tumbleyard.Game.Content;

using Tumbleyard.Game.App;
using Tumbleyard.Platform.Core;
using Tumbleyard.Platform.Rendering;
using Tumbleyard.Platform.UI;

/// <summary>
/// The controls screen, reached from the settings: the four walking keys, a reset to the game's keys, the window's size
/// and fullscreen, and the way back to the settings.
/// </summary>
public static class ControlsScreen
{
    public const string SceneName = "Controls";
    public const string BackScene = SettingsScreen.SceneName;
    /// <summary>The buttons' object names, as scripts click them: one per key, in the order of the rows.</summary>
    public static readonly string[] KeyButtonNames = ["KeyUpButton", "KeyDownButton", "KeyLeftButton", "KeyRightButton"];
    public const string ResetName = "ResetKeysButton", WindowSizeName = "WindowSizeButton", FullscreenName = "FullscreenToggle";
    /// <summary>The window sizes offered, in pixels, smallest first: the common 16:9 sizes from 960 x 540 to 2560 x 1440.</summary>
    public static readonly (int width, int height)[] WindowSizes = [(960, 540), (1280, 720), (1600, 900), (1920, 1080), (2560, 1440)];
    static readonly Vector2 CardSize = new(760f, 620f);
    /// <summary>
    /// Offsets are taken from the card's top left corner, so lower rows are more negative. Key rows
    /// fall at -100, -158, -216 and -274; a fifth, at -332, would run into the reset button at
    /// -340.
    /// </summary>
    const float LabelX = 56f, KeyX = 380f, KeyWidth = 260f, RowHeight = 50f, FirstRowY = -100f, RowStep = 58f;
    const float ResetY = -340f, WindowRowY = -405f, FullscreenRowY = -465f;

    public static void Build(Scene scene)
    {
        AppServices.Ensure();
        var canvas = MenuLook.Screen();
        var card = MenuLook.CardPanel(canvas, CardSize).transform;
        MenuLook.Title(card, "Controls");
        var menu = new SceneObject("ControlsMenu", canvas.transform).AddComponent(new ControlsMenu { windowSizes = WindowSizes });
        var top = new Vector2(0f, 1f);

        // One button per action: with more actions than KeyButtonNames has entries, the loop would
        // index past that array's end.
        var buttons = new Button[PlayerKeys.Actions.Length];
        for (int i = 0; i < buttons.Length; i++)
        {
            float y = FirstRowY - i * RowStep;
            Widgets.Label(KeyButtonNames[i] + "Label", card, PlayerKeys.Actions[i].label, top, new Vector2(LabelX, y), new Vector2(300f, RowHeight), 26f);
            buttons[i] = Widgets.Button(KeyButtonNames[i], card, "", top, new Vector2(KeyX, y), new Vector2(KeyWidth, RowHeight));
            MenuLook.AddSound(buttons[i], "ButtonClick");
            // A for loop's variable is shared by all its passes, so each handler captures its own
            // copy; capturing i would make every button pass the final value, buttons.Length.
            int index = i;
            buttons[i].onClick.Add(menu, nameof(ControlsMenu.Listen), () => menu.Listen(index));
        }
        menu.keyButtons = buttons;
        var reset = Widgets.Button(ResetName, card, "Reset keys", top, new Vector2(KeyX, ResetY), new Vector2(KeyWidth, RowHeight));
        MenuLook.AddSound(reset, "ButtonClick");
        reset.onClick.Add(menu, nameof(ControlsMenu.ResetKeys), menu.ResetKeys);

        Widgets.Label("WindowSizeLabel", card, "Window size", top, new Vector2(LabelX, WindowRowY), new Vector2(300f, RowHeight), 26f);
        menu.windowSizeButton = Widgets.Button(WindowSizeName, card, "", top, new Vector2(KeyX, WindowRowY), new Vector2(KeyWidth, RowHeight));
        MenuLook.AddSound(menu.windowSizeButton, "ButtonClick");
        menu.windowSizeButton.onClick.Add(menu, nameof(ControlsMenu.NextWindowSize), menu.NextWindowSize);
        // The toggle starts at the window's present state, and its handler is added only
        // afterwards, so setting that first value cannot call SetFullscreen.
        menu.fullscreenToggle = Widgets.Toggle(FullscreenName, card, "Fullscreen (F11)", top, new Vector2(LabelX, FullscreenRowY),
            new Vector2(600f, 36f), Screen.fullScreen);
        menu.fullscreenToggle.onValueChanged.AddDynamic(menu, nameof(ControlsMenu.SetFullscreen), menu.SetFullscreen);

        var back = MenuLook.SceneButton("Back", card, "Back", new Vector2(0.5f, 0f), new Vector2(0f, 40f), new Vector2(240f, MenuLook.ButtonHeight),
            BackScene, "BackButton", MenuLook.BackColor);
        back.padFirst = true;

        new SceneObject("Music").AddComponent(new MusicCue { music = "BGM2", fadeOut = ["BGM1"] });
    }
}
