namespace Tumbleyard.Platform.UI;

using Tumbleyard.Platform.Core;

/// <summary>A widget the pointer can work: it is hit through its graphics and tints its target graphic.</summary>
public abstract class Selectable : Component
{
    RectTransform? rt;
    public bool interactable = true;
    public Graphic? targetGraphic;
    public ColorBlock colors = ColorBlock.defaultColorBlock;
    /// <summary>The widget a pad's focus lands on first on its screen (the main action: PLAY, Continue).</summary>
    public bool padFirst;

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
