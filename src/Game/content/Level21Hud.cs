namespace Tumbleyard.Game.Content;

using Tumbleyard.Game.Data;
using Tumbleyard.Platform.UI;

/// <summary>The fight's help line along the bottom and a status line across the middle (empty until the fight ends).</summary>
public static class Level21Hud
{
    public const string StatusName = "Status";
    /// <summary>The status line: its height of two lines, its font size and its middle under the screen's (canvas units), and the room it keeps from the edges.</summary>
    const float StatusHeight = 90f, StatusSize = 34f, StatusY = -40f, StatusMargin = 18f;

    public static Canvas Create(StringVariable statusValue)
    {
        var canvas = Widgets.Canvas("Canvas");
        var bottom = new Vector2(0.5f, 0f);
        var panel = Widgets.Panel("Help", canvas.transform, bottom, new Vector2(0f, 18f), new Vector2(860f, 44f), cornerRadius: 22f);
        panel.raycastTarget = false; // a press on the help line still strikes
        panel.sceneObject.AddComponent<WorldTextKeepOut>();
        Widgets.FillLabel(panel.transform, PlaygroundHud.HelpText, 20f);
        // across the middle, under the status word, clear of the match display along the top; it tells of the player's
        // fall while the continue card stands at the right edge, so it keeps to the room left of the card
        var status = Widgets.Label(StatusName, canvas.transform, "", new Vector2(0.5f, 0.5f), new Vector2(0f, StatusY), new Vector2(900f, StatusHeight),
            fontSize: StatusSize, alignment: TextAnchor.MiddleCenter);
        var rt = status.rectTransform;
        rt.anchorMin = new Vector2(0f, 0.5f);
        rt.anchorMax = new Vector2(1f, 0.5f);
        float right = Level21Flow.OfferReach + StatusMargin;
        rt.anchoredPosition = new Vector2((StatusMargin - right) * 0.5f, StatusY);
        rt.sizeDelta = new Vector2(-(StatusMargin + right), StatusHeight);
        status.shadow = true;
        status.raycastTarget = false;
        var binder = status.sceneObject.AddComponent<UpdateStringTextValue>();
        binder.inputValue = statusValue;
        return canvas;
    }
}
