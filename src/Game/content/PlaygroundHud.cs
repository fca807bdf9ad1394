using Platform;
using Platform.UI;

namespace tumbleyard;

/// <summary>The practice ground's one line of help along the bottom of the screen, and the way to the settings.</summary>
public static class PlaygroundHud
{
    public const string HelpText = "Point to aim  ·  hold the left button to wind up  ·  release to strike  ·  W A S D to walk";

    public static Canvas Create()
    {
        var canvas = Widgets.Canvas("Canvas");
        var bottom = new Vector2(0.5f, 0f);
        var panel = Widgets.Panel("Help", canvas.transform, bottom, new Vector2(0f, 18f), new Vector2(860f, 44f), cornerRadius: 22f);
        panel.raycastTarget = false; // a press on the help line still strikes
        Widgets.FillLabel(panel.transform, HelpText, 20f);
        MenuLook.SceneButton("Settings", canvas.transform, "Settings", new Vector2(1f, 1f), new Vector2(-18f, -18f), new Vector2(150f, 48f),
            SettingsScreen.SceneName, "ButtonClick");
        return canvas;
    }
}
