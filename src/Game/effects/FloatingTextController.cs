namespace Tumbleyard.Game.Effects;

using Tumbleyard.Platform.Core;
using Tumbleyard.Platform.Rendering;
using Tumbleyard.Platform.UI;

/// <summary>Places screen popups: a copy of the popup template on the canvas named "Canvas", over a world point.</summary>
public static class FloatingTextController
{
    public const string CanvasName = "Canvas";
    public const string PopupPath = "Templates/PopUpHolder";
    /// <summary>Popups land within this many world units of the asked point on each axis.</summary>
    public const float Scatter = 0.2f;

    public static Template? popupText;
    static Canvas? canvas;

    /// <summary>Finds the canvas and, when no template is set, loads it from the resources.</summary>
    public static void Initialize()
    {
        canvas = SceneObject.Find(CanvasName)?.GetComponent<Canvas>();
        popupText ??= Resources.Load<Template>(PopupPath);
    }

    /// <summary>A popup of <paramref name="text"/> in <paramref name="color"/> over <paramref name="location"/>; none without a canvas or template.</summary>
    public static FloatingText? CreateFloatingText(string text, Vector3 location, Color color)
    {
        if (!EngineObject.Alive(canvas) || popupText is null) Initialize();
        if (!EngineObject.Alive(canvas) || popupText is null || Camera.main is null) return null;
        var so = EngineObject.Instantiate(popupText, canvas.transform);
        var jitter = new Vector3(GameRandom.Range(-Scatter, Scatter), GameRandom.Range(-Scatter, Scatter), GameRandom.Range(-Scatter, Scatter));
        var screen = Camera.main.WorldToScreenPoint(location + jitter);
        if (so.GetComponent<RectTransform>() is { } rt)
        {
            // screen pixels, top-left origin, to canvas units from the canvas's bottom-left
            float s = canvas.scaleFactor;
            rt.SetAnchor(Vector2.Zero);
            rt.anchoredPosition = new Vector2(screen.X / s, (Screen.height - screen.Y) / s);
        }
        var popup = so.GetComponent<FloatingText>() ?? so.GetComponentInChildren<FloatingText>();
        popup?.SetText(text, color);
        return popup;
    }
}
