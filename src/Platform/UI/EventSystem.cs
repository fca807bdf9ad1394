namespace Tumbleyard.Platform.UI;

using Tumbleyard.Platform.Core;
using Tumbleyard.Platform.Input;
using Tumbleyard.Platform.Rendering;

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
        clicked = null;
        clickFrame = -1;
        scratch.Clear();
        PadNavigation.ResetState();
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
                if (ReferenceEquals(p, hover) && p.IsInteractable()) Clicked(p);
            }
        }
        if (!Input.RawButton(0) && !Input.RawButtonUp(0) && Input.pointerCapturedByUI && !releaseCapture) Input.pointerCapturedByUI = false;

        PadNavigation.Process();
        TintAll();
    }

    /// <summary>The widget clicked in this frame (by the pointer or by a script), or null.</summary>
    public static Selectable? clickedThisFrame => clickFrame == Time.frameCount ? clicked : null;
    /// <summary>
    /// True when the widget clicked this frame was, as it was clicked, the one widget a player could press by its name
    /// (so a script can press it by name); what the click itself opens over it does not count.
    /// </summary>
    public static bool clickedByOwnName => clickFrame == Time.frameCount && clickedOwnName;
    static Selectable? clicked;
    static int clickFrame = -1;
    static bool clickedOwnName;

    static void Clicked(Selectable s, bool foundByName = false)
    {
        clicked = s;
        clickFrame = Time.frameCount;
        clickedOwnName = foundByName || (!string.IsNullOrEmpty(s.name) && ReferenceEquals(FindPressable(s.name, out _), s));
        if (s is Button or Toggle) RunEvents.Add("click", new RunEvents.Field("button", s.name));
        Safe(s, static (x, _) => x.PointerClick(), default);
    }

    /// <summary>
    /// Presses the one button or toggle named <paramref name="name"/> that a player could press now, as a click of the
    /// pointer would (input scripts). False, with the reason in <paramref name="why"/>, when there is none: no widget has
    /// that name, it is inactive, not interactable, faded out, off the screen or covered by another widget, or several
    /// such widgets can be pressed.
    /// </summary>
    public static bool PressByName(string name, out string? why)
    {
        if (FindPressable(name, out why) is not { } s) return false;
        usedFrame = Time.frameCount;
        Clicked(s, foundByName: true);
        return true;
    }

    /// <summary>The one button or toggle of that name a player could press now, or null with the reason.</summary>
    public static Selectable? FindPressable(string name, out string? why)
    {
        Selectable? found = null;
        string? firstWhy = null;
        int candidates = 0, pressable = 0;
        var all = Engine.AllObjects;
        for (int i = 0; i < all.Count; i++)
        {
            var so = all[i];
            if (so.name != name || so.IsDestroyed) continue;
            for (int k = 0; k < so.components.Count; k++)
            {
                if (so.components[k] is not (Button or Toggle) || so.components[k].IsDestroyed) continue;
                var s = (Selectable)so.components[k];
                candidates++;
                string? reason = WhyNotPressable(s);
                if (reason is null) { found ??= s; pressable++; }
                else firstWhy ??= reason;
            }
        }
        if (pressable == 1) { why = null; return found; }
        why = candidates == 0 ? $"no button is named '{name}'"
            : pressable > 1 ? $"{pressable} buttons named '{name}' can be pressed; give one a name of its own"
            : $"button '{name}' {firstWhy}";
        return null;
    }

    /// <summary>Presses the widget the pad's focus is on, as a click of the pointer would.</summary>
    internal static void PressFocused(Selectable s)
    {
        usedFrame = Time.frameCount;
        Clicked(s);
    }

    /// <summary>Why a player could not press the widget now, or null when one could.</summary>
    internal static string? WhyNotPressable(Selectable s)
    {
        if (!s.sceneObject.activeInHierarchy) return "is hidden (inactive)";
        if (!s.enabled) return "is switched off";
        if (!s.IsInteractable()) return CanvasGroup.SettlingOver(s.transform) ? "is not interactable yet (its card has only just opened)" : "is not interactable";
        var canvas = s.rectTransform.canvas;
        if (canvas is null || !canvas.isActiveAndEnabled) return "is not on a shown canvas";
        CanvasGroup.Resolve(s.transform, out float alpha, out _, out _);
        if (alpha <= 0.001f) return "is hidden (faded out)";
        var r = s.rectTransform.screenRect;
        var centre = new Vector2(r.X + r.Z * 0.5f, r.Y + r.W * 0.5f);
        if (centre.X < 0 || centre.Y < 0 || centre.X > Screen.width || centre.Y > Screen.height) return "is off the screen";
        var top = Raycast(centre);
        if (top is null) return "has nothing the pointer can hit";
        if (!ReferenceEquals(SelectableOf(top), s)) return $"is covered by '{top.name}'";
        return null;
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
                s.ApplyTint(ReferenceEquals(s, hover) || (PadNavigation.ringShown && ReferenceEquals(s, PadNavigation.focused)),
                    ReferenceEquals(s, pressed) && Input.RawButton(0));
        for (int i = 0; i < t.childCount; i++) Tint(t.GetChild(i));
    }
}
