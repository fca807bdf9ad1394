namespace Tumbleyard.Platform.UI;

using Tumbleyard.Platform.Core;
using Tumbleyard.Platform.Rendering;

/// <summary>
/// A bar that fills from left to right to show progress from 0 to 1: a rounded track and a fill that eases
/// towards the value set, so jumps read as movement. Built by <see cref="Create"/>.
/// </summary>
public sealed class ProgressBar : Component
{
    /// <summary>How quickly the shown fill catches up with the progress (per second, as a share of the gap).</summary>
    public float catchUpRate = 8f;
    public RectTransform? fill;
    float target, shown;
    bool placed;

    /// <summary>The progress last set, 0 to 1.</summary>
    public float progress => target;
    /// <summary>The fill as drawn now.</summary>
    public float shownProgress => shown;

    /// <summary>Sets the progress (held to 0..1; not a number counts as 0). The first value is shown at once.</summary>
    public void SetProgress(float value)
    {
        target = float.IsNaN(value) ? 0f : Math.Clamp(value, 0f, 1f);
        if (!placed) { shown = target; placed = true; Layout(); }
    }

    public override void Update()
    {
        if (shown == target) return;
        float k = 1f - MathF.Exp(-catchUpRate * Time.unscaledDeltaTime);
        shown += (target - shown) * k;
        if (MathF.Abs(target - shown) < 1e-3f) shown = target;
        Layout();
    }

    void Layout()
    {
        if (fill is null) return;
        fill.anchorMin = Vector2.Zero;
        fill.anchorMax = new Vector2(shown, 1f);
        fill.sizeDelta = Vector2.Zero;
        fill.anchoredPosition = Vector2.Zero;
    }

    /// <summary>The track: darker than the house panels, so an empty bar still reads as a bar on one.</summary>
    public static readonly Color TrackColor = new(0.03f, 0.04f, 0.06f, 0.9f);

    /// <summary>A bar of the house style: a dark track with a coloured fill.</summary>
    public static ProgressBar Create(string name, Transform parent, Vector2 anchor, Vector2 position, Vector2 size, Color? fillColor = null)
    {
        var rt = Widgets.Rect(name, parent, anchor, position, size);
        var track = rt.sceneObject.AddComponent<Image>();
        track.color = TrackColor;
        track.cornerRadius = size.Y * 0.5f;
        track.raycastTarget = false;
        var fillSo = new SceneObject("Fill", rt.transform);
        var fillRt = fillSo.AddComponent<RectTransform>();
        var img = fillSo.AddComponent<Image>();
        img.color = fillColor ?? Widgets.AccentColor;
        img.cornerRadius = size.Y * 0.5f;
        img.raycastTarget = false;
        var bar = rt.sceneObject.AddComponent(new ProgressBar { fill = fillRt });
        bar.SetProgress(0f);
        return bar;
    }
}
