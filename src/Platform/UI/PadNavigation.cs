namespace Tumbleyard.Platform.UI;

using Tumbleyard.Platform.Core;
using Tumbleyard.Platform.Input;
using RL = Raylib_cs;

/// <summary>
/// Works the widgets from a game pad: the pad's directions move a focus from widget to widget, the nearest one that way
/// (the sticks stay the fighter's); A presses the focused button or toggle, as a click of the pointer would; left
/// and right move a focused slider by a tenth of its range. The first press of the pad on a screen only shows the focus,
/// on the screen's first button (<see cref="Selectable.padFirst"/>, else the largest), so that a press never lands
/// where the player has not looked. A widget can be focused when a player could press it now (shown, interactable, on
/// the screen and not covered). The focus is drawn as a ring while the pad is in use; moving the pointer hides it.
/// </summary>
public static class PadNavigation
{
    /// <summary>A slider moves by this share of its range a step.</summary>
    const float SliderStep = 0.1f;
    /// <summary>A widget counts as lying in a direction within this many units across for each unit along it.</summary>
    const float ConeSlope = 2f;

    static readonly List<Selectable> candidates = new(64);
    static Selectable? focus;
    static Vector2 lastPointer;

    /// <summary>The focused widget, or null.</summary>
    public static Selectable? focused => focus is { IsDestroyed: false } ? focus : null;
    /// <summary>True while the focus ring shows (the pad was used since the pointer last moved).</summary>
    public static bool ringShown { get; private set; }

    internal static void ResetState()
    {
        focus = null;
        ringShown = false;
        candidates.Clear();
    }

    /// <summary>Runs once a frame after the pointer's turn.</summary>
    internal static void Process()
    {
        var pointer = Input.RawPointer;
        if (pointer != lastPointer) { ringShown = false; lastPointer = pointer; }

        var step = StepThisFrame();
        bool press = Input.RawKeyDown(GamePad.A);
        if (step == Vector2.Zero && !press) return;

        bool wasShown = ringShown;
        ringShown = true;
        if (focus is null || focus.IsDestroyed || EventSystem.WhyNotPressable(focus) is not null || !wasShown)
        {
            // a new screen, a card over the old one, or the pad taken up again: show where the focus is first
            if (focus is null || focus.IsDestroyed || EventSystem.WhyNotPressable(focus) is not null) focus = First();
            return;
        }
        if (step != Vector2.Zero)
        {
            if (focus is Slider slider && step.Y == 0f)
                slider.value += step.X * SliderStep * (slider.maxValue - slider.minValue);
            else if (Neighbour(focus, step) is { } next) focus = next;
        }
        if (press && focus is Button or Toggle) EventSystem.PressFocused(focus);
    }

    /// <summary>The direction asked for this frame (screen axes, y down), or zero.</summary>
    static Vector2 StepThisFrame()
    {
        if (Input.RawKeyDown(GamePad.DPadUp)) return new Vector2(0f, -1f);
        if (Input.RawKeyDown(GamePad.DPadDown)) return new Vector2(0f, 1f);
        if (Input.RawKeyDown(GamePad.DPadLeft)) return new Vector2(-1f, 0f);
        return Input.RawKeyDown(GamePad.DPadRight) ? new Vector2(1f, 0f) : Vector2.Zero;
    }

    static void Collect()
    {
        candidates.Clear();
        var canvases = Canvas.all;
        for (int c = 0; c < canvases.Count; c++)
            if (canvases[c].isActiveAndEnabled) CollectUnder(canvases[c].transform);
    }

    static void CollectUnder(Transform t)
    {
        var so = t.sceneObject;
        if (!so.activeInHierarchy) return;
        for (int i = 0; i < so.components.Count; i++)
            if (so.components[i] is Selectable s and (Button or Toggle or Slider) && !s.IsDestroyed && EventSystem.WhyNotPressable(s) is null)
                candidates.Add(s);
        for (int i = 0; i < t.childCount; i++) CollectUnder(t.GetChild(i));
    }

    /// <summary>The screen's first widget: one marked <see cref="Selectable.padFirst"/>, else the largest button, else any.</summary>
    static Selectable? First()
    {
        Collect();
        Selectable? best = null;
        float bestArea = -1f;
        foreach (var s in candidates)
        {
            var r = s.rectTransform.screenRect;
            float area = s.padFirst ? float.MaxValue : s is Button ? r.Z * r.W : 0f;
            if (area > bestArea) { best = s; bestArea = area; }
        }
        return best;
    }

    /// <summary>The nearest widget lying in <paramref name="direction"/> from <paramref name="from"/>, or null.</summary>
    static Selectable? Neighbour(Selectable from, Vector2 direction)
    {
        Collect();
        var c = Centre(from);
        Selectable? best = null;
        float bestScore = float.MaxValue;
        foreach (var s in candidates)
        {
            if (ReferenceEquals(s, from)) continue;
            var d = Centre(s) - c;
            float along = Vector2.Dot(d, direction);
            float across = MathF.Abs(d.X * direction.Y - d.Y * direction.X);
            if (along <= 1f || across > along * ConeSlope) continue;
            float score = along + 2f * across;
            if (score < bestScore) { best = s; bestScore = score; }
        }
        return best;
    }

    static Vector2 Centre(Selectable s)
    {
        var r = s.rectTransform.screenRect;
        return new Vector2(r.X + r.Z * 0.5f, r.Y + r.W * 0.5f);
    }

    /// <summary>Draws the focus ring (window build, after the canvases).</summary>
    internal static void Draw()
    {
        if (!ringShown || focused is not { } f || !f.isActiveAndEnabled) return;
        var r = f.rectTransform.screenRect;
        const float pad = 4f, thick = 4f;
        RL.Raylib.DrawRectangleLinesEx(new RL.Rectangle(r.X - pad, r.Y - pad, r.Z + 2 * pad, r.W + 2 * pad), thick, new RL.Color(255, 214, 64, 255));
    }
}
