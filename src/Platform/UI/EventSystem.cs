namespace Platform.UI;

/// <summary>
/// Routes the pointer to widgets before the game's frame runs: hover, press, drag, release and click.
/// A press that begins on a widget is the UI's until released; the game does not see it (see <see cref="Input.pointerCapturedByUI"/>).
/// </summary>
public static class EventSystem
{
    static readonly List<Graphic> scratch = new(256);
    static Graphic? hoverGraphic;
    static Selectable? hover, pressed;
    static bool releaseCapture;
    static int usedFrame = -1;

    /// <summary>Off: widgets still work, but the game also sees every press.</summary>
    public static bool capturePointer { get; set; } = true;

    /// <summary>True when the pointer is over a widget that catches it.</summary>
    public static bool IsPointerOverGameObject() => hoverGraphic is not null;
    /// <summary>Same as <see cref="IsPointerOverGameObject"/>.</summary>
    public static bool IsPointerOverWidget() => hoverGraphic is not null;
    /// <summary>True in a frame in which a press or release went to a widget.</summary>
    public static bool clickUsedThisFrame => usedFrame == Time.frameCount;
    /// <summary>The widget under the pointer (the topmost that catches it), or null.</summary>
    public static Graphic? hovered => hoverGraphic;
    /// <summary>The selectable being pressed, or null.</summary>
    public static Selectable? pressedSelectable => pressed;

    internal static void ResetState()
    {
        hoverGraphic = null; hover = pressed = null;
        releaseCapture = false;
        usedFrame = -1;
        scratch.Clear();
    }

    /// <summary>Runs once per frame from the input sampling.</summary>
    internal static void Process()
    {
        if (releaseCapture) { Input.pointerCapturedByUI = false; releaseCapture = false; }
        var pos = Input.RawPointer;
        hoverGraphic = Raycast(pos);
        hover = hoverGraphic is null ? null : SelectableOf(hoverGraphic);
        if (hover is not null && !hover.IsInteractable()) hover = null;

        if (Input.RawButtonDown(0) && hoverGraphic is not null)
        {
            usedFrame = Time.frameCount;
            if (capturePointer) Input.pointerCapturedByUI = true;
            pressed = hover;
            Safe(pressed, static (s, p) => s.PointerDown(p), pos);
        }
        else if (Input.RawButton(0) && pressed is not null)
        {
            if (pressed.IsInteractable()) Safe(pressed, static (s, p) => s.PointerDrag(p), pos);
        }
        if (Input.RawButtonUp(0))
        {
            if (Input.pointerCapturedByUI) { usedFrame = Time.frameCount; releaseCapture = true; }
            var p = pressed;
            pressed = null;
            if (p is not null && p.isActiveAndEnabled)
            {
                Safe(p, static (s, q) => s.PointerUp(q), pos);
                if (ReferenceEquals(p, hover) && p.IsInteractable()) Safe(p, static (s, _) => s.PointerClick(), pos);
            }
        }
        if (!Input.RawButton(0) && !Input.RawButtonUp(0) && Input.pointerCapturedByUI && !releaseCapture) Input.pointerCapturedByUI = false;

        TintAll();
    }

    static void Safe(Selectable? s, Action<Selectable, Vector2> call, Vector2 p)
    {
        if (s is null) return;
        try { call(s, p); }
        catch (Exception e) { Log.Error($"{s.GetType().Name} on '{s.name}' threw: {e}"); }
    }

    static Selectable? SelectableOf(Graphic g)
    {
        for (var t = g.transform; t is not null; t = t.parent)
        {
            var so = t.sceneObject;
            for (int i = 0; i < so.components.Count; i++)
                if (so.components[i] is Selectable s && s.enabled && !s.IsDestroyed) return s;
            if (so.GetComponent<Canvas>() is not null) break;
        }
        return null;
    }

    /// <summary>The topmost widget under a screen point that catches the pointer, or null.</summary>
    public static Graphic? Raycast(Vector2 screenPoint)
    {
        var canvases = Canvas.all;
        for (int c = canvases.Count - 1; c >= 0; c--)
        {
            scratch.Clear();
            Collect(canvases[c].transform, scratch);
            for (int i = scratch.Count - 1; i >= 0; i--)
            {
                var g = scratch[i];
                if (!g.raycastTarget) continue;
                if (!g.rectTransform.Contains(screenPoint)) continue;
                CanvasGroup.Resolve(g.transform, out _, out _, out bool blocks);
                if (!blocks) continue;
                return g;
            }
        }
        return null;
    }

    /// <summary>Every active, enabled graphic under a transform, parents before children (the drawing order).</summary>
    internal static void Collect(Transform t, List<Graphic> into)
    {
        var so = t.sceneObject;
        if (!so.activeInHierarchy) return;
        for (int i = 0; i < so.components.Count; i++)
            if (so.components[i] is Graphic g && g.enabled && !g.IsDestroyed) into.Add(g);
        for (int i = 0; i < t.childCount; i++) Collect(t.GetChild(i), into);
    }

    static void TintAll()
    {
        var canvases = Canvas.all;
        for (int c = 0; c < canvases.Count; c++) Tint(canvases[c].transform);
    }

    static void Tint(Transform t)
    {
        var so = t.sceneObject;
        if (!so.activeInHierarchy) return;
        for (int i = 0; i < so.components.Count; i++)
            if (so.components[i] is Selectable s && !s.IsDestroyed)
                s.ApplyTint(ReferenceEquals(s, hover), ReferenceEquals(s, pressed) && Input.RawButton(0));
        for (int i = 0; i < t.childCount; i++) Tint(t.GetChild(i));
    }
}
