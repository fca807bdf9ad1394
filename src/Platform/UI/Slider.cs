/*
 * Keeps a number within two limits and shows it by moving the anchors of an optional fill and
 * handle. The limits, the value, the normalized value and the pointer all feed Set, which clamps,
 * lays out and then notifies if asked. A press or drag becomes a 0..1 share of the slider's screen
 * rectangle and goes in through normalizedValue.
 */
namespace Tumbleyard.Platform.UI;

using Tumbleyard.Platform.Core;

/// <summary>
/// A value between <see cref="minValue"/> and <see cref="maxValue"/>, dragged along the slider's rectangle.
/// <see cref="onValueChanged"/> runs only when the value really changes.
/// </summary>
public sealed class Slider : Selectable
{
    float minV, maxV = 1f, v;
    public bool wholeNumbers;
    public SliderDirection direction = SliderDirection.LeftToRight;
    /// <summary>Stretched from the start to the value.</summary>
    public RectTransform? fillRect;
    /// <summary>Placed at the value.</summary>
    public RectTransform? handleRect;
    public CallbackList<float> onValueChanged = new();

    /// <summary>
    /// Moving a limit can move the value, and listeners hear of it: with the value at 0.8, setting
    /// maxValue to 0.5 makes it 0.5.
    /// </summary>
    public float minValue { get => minV; set { minV = value; Set(v, true); } }
    public float maxValue { get => maxV; set { maxV = value; Set(v, true); } }
    public float value { get => v; set => Set(value, true); }

    public float normalizedValue
    {
        // Equal limits leave no span to divide by, so the share is 0.
        get => Mathf.Approximately(minV, maxV) ? 0f : Mathf.InverseLerp(minV, maxV, v);
        set => this.value = Mathf.Lerp(minV, maxV, value);
    }

    public void SetValueWithoutNotify(float value) => Set(value, false);

    float Clamp(float x)
    {
        // Math.Clamp would pass NaN through, and NaN never equals itself, so Set would take it for
        // a change each time.
        if (float.IsNaN(x)) x = minV;
        // Sorted because the limits may be given in reverse, and Math.Clamp throws when the lower
        // exceeds the upper.
        float lo = Math.Min(minV, maxV), hi = Math.Max(minV, maxV);
        x = Math.Clamp(x, lo, hi);
        if (wholeNumbers) x = MathF.Round(x);
        return x;
    }

    void Set(float x, bool notify)
    {
        x = Clamp(x);
        // An unchanged value still needs a layout, since a moved limit changes its share of the
        // range.
        if (x == v) { Layout(); return; }
        v = x;
        // Laid out before the callback, so listeners find the fill and handle already in place.
        Layout();
        if (notify) onValueChanged.Invoke(v);
    }

    public override void Awake() { base.Awake(); Layout(); }

    /// <summary>Places the fill and the handle for the current value.</summary>
    internal void Layout()
    {
        float n = normalizedValue;
        bool vertical = direction is SliderDirection.BottomToTop or SliderDirection.TopToBottom;
        bool reverse = direction is SliderDirection.RightToLeft or SliderDirection.TopToBottom;
        if (fillRect is not null)
        {
            // Starts from a full stretch, then pulls in one edge: at n = 0.25, left to right spans
            // 0 to 0.25 and right to left 0.75 to 1.
            fillRect.anchorMin = Vector2.Zero; fillRect.anchorMax = Vector2.One;
            if (vertical)
            {
                if (reverse) fillRect.anchorMin = new Vector2(0f, 1f - n); else fillRect.anchorMax = new Vector2(1f, n);
            }
            else
            {
                if (reverse) fillRect.anchorMin = new Vector2(1f - n, 0f); else fillRect.anchorMax = new Vector2(n, 1f);
            }
            fillRect.sizeDelta = Vector2.Zero; fillRect.anchoredPosition = Vector2.Zero;
        }
        if (handleRect is not null)
        {
            float at = reverse ? 1f - n : n;
            // Both anchors meet at the value along the slider and span it crosswise; the handle's
            // sizeDelta is left alone.
            if (vertical) { handleRect.anchorMin = new Vector2(0f, at); handleRect.anchorMax = new Vector2(1f, at); }
            else { handleRect.anchorMin = new Vector2(at, 0f); handleRect.anchorMax = new Vector2(at, 1f); }
            handleRect.anchoredPosition = Vector2.Zero;
        }
    }

    internal override void PointerDown(Vector2 p) => PointerDrag(p);

    internal override void PointerDrag(Vector2 p)
    {
        var r = rectTransform.screenRect;
        // Screen y grows downwards, so bottom to top is the flipped case. The floor of 1 pixel
        // avoids dividing by an empty rectangle.
        float t = direction switch
        {
            SliderDirection.LeftToRight => (p.X - r.X) / Math.Max(1f, r.Z),
            SliderDirection.RightToLeft => 1f - (p.X - r.X) / Math.Max(1f, r.Z),
            SliderDirection.BottomToTop => 1f - (p.Y - r.Y) / Math.Max(1f, r.W),
            _ => (p.Y - r.Y) / Math.Max(1f, r.W),
        };
        // Dragging beyond the rectangle holds the value at that end.
        normalizedValue = Mathf.Clamp01(t);
    }
}
