namespace Tumbleyard.Game.Content;

using Tumbleyard.Game.App;
using Tumbleyard.Game.Character.Brain;
using Tumbleyard.Game.Data;
using Tumbleyard.Platform.Rendering;
using Tumbleyard.Platform.UI;

/// <summary>
/// The practice ground's one line of help along the bottom of the screen, the player's level, coins and experience
/// in the top left corner (bound to the saved progress), and the way to the settings.
/// </summary>
public static class PlaygroundHud
{
    /// <summary>The line of help under the fight, naming the walking keys as the player has bound them.</summary>
    public static string HelpText => "Point to aim  ·  hold the left button, release to strike  ·  " + WalkKeys() + " to walk";

    static string WalkKeys()
    {
        var k = InputReader.bindings;
        return string.Join(" ", new[] { k.Player1Up, k.Player1Left, k.Player1Down, k.Player1Right }.Select(ControlsMenu.KeyName));
    }

    public static Canvas Create()
    {
        var canvas = Widgets.Canvas("Canvas");
        var bottom = new Vector2(0.5f, 0f);
        var panel = Widgets.Panel("Help", canvas.transform, bottom, new Vector2(0f, 18f), new Vector2(860f, 44f), cornerRadius: 22f);
        panel.raycastTarget = false; // a press on the help line still strikes
        Widgets.FillLabel(panel.transform, HelpText, 20f);
        MenuLook.SceneButton("Settings", canvas.transform, "Settings", new Vector2(1f, 1f), new Vector2(-18f, -18f), new Vector2(150f, 48f),
            SettingsScreen.SceneName, "ButtonClick");
        if (AppServices.Progress is { } progress) ProgressPanel(canvas, progress);
        return canvas;
    }

    static readonly Vector2 PanelSize = new(300f, 84f);
    static readonly Color Coin = new(0.98f, 0.78f, 0.22f);

    /// <summary>"LEVEL n" and the coin balance over a bar of the experience towards the next level.</summary>
    static void ProgressPanel(Canvas canvas, PlayerProgress p)
    {
        var topLeft = new Vector2(0f, 1f);
        // under the match display's player panel
        var panel = Widgets.Panel("Progress", canvas.transform, topLeft, new Vector2(MatchHud.Margin, -(MatchHud.PlayerPanelBottom + 12f)), PanelSize, cornerRadius: 14f);
        panel.raycastTarget = false;
        var t = panel.transform;
        Widgets.Label("LevelCaption", t, "LEVEL", topLeft, new Vector2(16f, -10f), new Vector2(70f, 34f), 16f, TextAnchor.MiddleLeft, MenuLook.Muted);
        var level = Widgets.Label("Level", t, "", topLeft, new Vector2(78f, -8f), new Vector2(60f, 38f), 28f);
        level.bold = true;
        level.sceneObject.AddComponent(new UpdateTextValue { inputValue = p.currentLevel });

        var coin = Widgets.Panel("CoinIcon", t, new Vector2(1f, 1f), new Vector2(-104f, -17f), new Vector2(22f, 22f), Coin, 11f);
        coin.raycastTarget = false;
        var coins = Widgets.Label("Coins", t, "", new Vector2(1f, 1f), new Vector2(-16f, -8f), new Vector2(80f, 38f), 26f, TextAnchor.MiddleRight);
        coins.bold = true;
        coins.sceneObject.AddComponent(new UpdateTextValue { inputValue = p.cashCollected });

        var bar = ProgressBar.Create("Experience", t, new Vector2(0.5f, 0f), new Vector2(0f, 14f), new Vector2(PanelSize.X - 32f, 14f));
        bar.sceneObject.AddComponent(new UpdateSliderValuePercentage { currentValue = p.currentExp, maxValue = p.expLeft, progress = bar });
    }
}
