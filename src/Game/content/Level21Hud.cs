namespace Tumbleyard.Game.Content;

using Tumbleyard.Game.Data;
using Tumbleyard.Platform.UI;

/// <summary>The fight's help line along the bottom and a status line across the middle (empty until the fight ends).</summary>
public static class Level21Hud
{
    public const string StatusName = "Status";

    public static Canvas Create(StringVariable statusValue)
    {
        var canvas = Widgets.Canvas("Canvas");
        var bottom = new Vector2(0.5f, 0f);
        var panel = Widgets.Panel("Help", canvas.transform, bottom, new Vector2(0f, 18f), new Vector2(860f, 44f), cornerRadius: 22f);
        panel.raycastTarget = false; // a press on the help line still strikes
        Widgets.FillLabel(panel.transform, PlaygroundHud.HelpText, 20f);
        // across the middle, under the status word, clear of the match display along the top
        var status = Widgets.Label(StatusName, canvas.transform, "", new Vector2(0.5f, 0.5f), new Vector2(0f, -40f), new Vector2(900f, 60f),
            fontSize: 34f, alignment: TextAnchor.MiddleCenter);
        status.shadow = true;
        status.raycastTarget = false;
        var binder = status.sceneObject.AddComponent<UpdateStringTextValue>();
        binder.inputValue = statusValue;
        return canvas;
    }
}
