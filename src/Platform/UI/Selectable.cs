namespace Platform.UI;

/// <summary>The tints a selectable puts on its target graphic.</summary>
public struct ColorBlock
{
    public Color normalColor, highlightedColor, pressedColor, disabledColor;

    public static ColorBlock defaultColorBlock => new()
    {
        normalColor = Color.white,
        highlightedColor = new Color(0.92f, 0.92f, 0.92f),
        pressedColor = new Color(0.75f, 0.75f, 0.75f),
        disabledColor = new Color(0.7f, 0.7f, 0.7f, 0.5f),
    };
}

/// <summary>A widget the pointer can work: it is hit through its graphics and tints its target graphic.</summary>
public abstract class Selectable : Component
{
    RectTransform? rt;
    public bool interactable = true;
    public Graphic? targetGraphic;
    public ColorBlock colors = ColorBlock.defaultColorBlock;

    public RectTransform rectTransform
    {
        get
        {
            if (rt is null || rt.IsDestroyed) rt = sceneObject.GetComponent<RectTransform>() ?? sceneObject.AddComponent<RectTransform>();
            return rt;
        }
    }

    public override void Awake()
    {
        _ = rectTransform;
        targetGraphic ??= GetComponent<Graphic>();
    }

    /// <summary>Interactable itself and under every canvas group above it.</summary>
    public bool IsInteractable()
    {
        if (!interactable || !isActiveAndEnabled) return false;
        CanvasGroup.Resolve(transform, out _, out bool groups, out _);
        return groups;
    }

    internal virtual void PointerDown(Vector2 p) { }
    internal virtual void PointerDrag(Vector2 p) { }
    internal virtual void PointerUp(Vector2 p) { }
    internal virtual void PointerClick() { }

    internal void ApplyTint(bool hovered, bool pressed)
    {
        if (targetGraphic is null) return;
        targetGraphic.tint = !IsInteractable() ? colors.disabledColor : pressed ? colors.pressedColor : hovered ? colors.highlightedColor : colors.normalColor;
    }
}

/// <summary>Runs <see cref="onClick"/> when a press that began on it is let go over it.</summary>
public sealed class Button : Selectable
{
    public CallbackList onClick = new();
    internal override void PointerClick() => onClick.Invoke();
}

/// <summary>Flips <see cref="isOn"/> on a click; <see cref="graphic"/> shows while it is on.</summary>
public sealed class Toggle : Selectable
{
    bool on;
    public Graphic? graphic;
    public CallbackList<bool> onValueChanged = new();

    public bool isOn
    {
        get => on;
        set
        {
            if (on == value) return;
            on = value;
            Refresh();
            onValueChanged.Invoke(value);
        }
    }

    public void SetIsOnWithoutNotify(bool value) { on = value; Refresh(); }

    public override void Awake() { base.Awake(); Refresh(); }

    void Refresh()
    {
        if (graphic is not null) graphic.enabled = on;
    }

    internal override void PointerClick() => isOn = !isOn;
}

public enum SliderDirection { LeftToRight, RightToLeft, BottomToTop, TopToBottom }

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

    public float minValue { get => minV; set { minV = value; Set(v, true); } }
    public float maxValue { get => maxV; set { maxV = value; Set(v, true); } }
    public float value { get => v; set => Set(value, true); }

    public float normalizedValue
    {
        get => Mathf.Approximately(minV, maxV) ? 0f : Mathf.InverseLerp(minV, maxV, v);
        set => this.value = Mathf.Lerp(minV, maxV, value);
    }

    public void SetValueWithoutNotify(float value) => Set(value, false);

    float Clamp(float x)
    {
        if (float.IsNaN(x)) x = minV;
        float lo = Math.Min(minV, maxV), hi = Math.Max(minV, maxV);
        x = Math.Clamp(x, lo, hi);
        if (wholeNumbers) x = MathF.Round(x);
        return x;
    }

    void Set(float x, bool notify)
    {
        x = Clamp(x);
        if (x == v) { Layout(); return; }
        v = x;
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
            if (vertical) { handleRect.anchorMin = new Vector2(0f, at); handleRect.anchorMax = new Vector2(1f, at); }
            else { handleRect.anchorMin = new Vector2(at, 0f); handleRect.anchorMax = new Vector2(at, 1f); }
            handleRect.anchoredPosition = Vector2.Zero;
        }
    }

    internal override void PointerDown(Vector2 p) => PointerDrag(p);

    internal override void PointerDrag(Vector2 p)
    {
        var r = rectTransform.screenRect;
        float t = direction switch
        {
            SliderDirection.LeftToRight => (p.X - r.X) / Math.Max(1f, r.Z),
            SliderDirection.RightToLeft => 1f - (p.X - r.X) / Math.Max(1f, r.Z),
            SliderDirection.BottomToTop => 1f - (p.Y - r.Y) / Math.Max(1f, r.W),
            _ => (p.Y - r.Y) / Math.Max(1f, r.W),
        };
        normalizedValue = Mathf.Clamp01(t);
    }
}
