namespace Tumbleyard.Platform.Replay;

using Tumbleyard.Platform.Input;
using Tumbleyard.Platform.Rendering;

/// <summary>
/// The replay's controls, laid out along the bottom of the screen: the timeline with the highlights marked, and buttons for
/// pause, 1×, ½×, ¼×, skip 5 s, next highlight, the orbit camera, share clip and back. They take the player's own pointer and keys
/// (the round's recorded input goes to the game): a click on a button, a drag on the picture to turn the orbit camera,
/// the wheel to zoom, and the keys Space, 1, 2, 4, Right, N, C, S and Escape.
/// </summary>
public sealed class ReplayControls
{
    public enum Control { None, PlayPause, Speed1, SpeedHalf, SpeedQuarter, Skip, NextHighlight, Orbit, ShareClip, Back }

    /// <summary>The buttons in the order they stand, with their width at scale 1 (back stands apart, at the right).</summary>
    public static readonly (Control control, float width)[] Buttons =
    [
        (Control.PlayPause, 112f), (Control.Speed1, 64f), (Control.SpeedHalf, 64f), (Control.SpeedQuarter, 64f),
        (Control.Skip, 96f), (Control.NextHighlight, 184f), (Control.Orbit, 176f), (Control.ShareClip, 140f), (Control.Back, 200f),
    ];

    /// <summary>Layout at a 720-pixel-high screen; everything scales with the height.</summary>
    public const float Margin = 24f, PanelHeight = 124f, ButtonHeight = 50f, Gap = 10f, BarHeight = 14f;
    /// <summary>Seconds a short notice ("No highlight left") stays up.</summary>
    public const float NoticeSeconds = 2f;

    readonly ReplaySession session;
    bool held;
    Vector2 lastPointer;
    bool dragging;
    readonly bool[] keysBefore = new bool[InputState.KeyCount];

    /// <summary>The control under the pointer, and the one a press began on.</summary>
    public Control hover { get; private set; }
    public Control pressed { get; private set; }
    public string? notice { get; private set; }
    float noticeLeft;

    internal ReplayControls(ReplaySession session) { this.session = session; }

    public static float Scale => Math.Max(0.5f, Screen.height / 720f);

    /// <summary>The panel behind the controls: x, y, width, height in screen pixels.</summary>
    public static Vector4 Panel
    {
        get
        {
            float s = Scale;
            return new Vector4(Margin * s, Screen.height - (Margin + PanelHeight) * s, Screen.width - 2f * Margin * s, PanelHeight * s);
        }
    }

    /// <summary>The timeline bar inside the panel.</summary>
    public static Vector4 Bar
    {
        get
        {
            float s = Scale;
            var p = Panel;
            return new Vector4(p.X + 20f * s, p.Y + 24f * s, p.Z - 40f * s - 170f * s, BarHeight * s);
        }
    }

    /// <summary>Where a button stands.</summary>
    public static Vector4 RectOf(Control c)
    {
        float s = Scale;
        var p = Panel;
        float y = p.Y + p.W - (ButtonHeight + 18f) * s;
        if (c == Control.Back)
        {
            float w = Buttons[^1].width * s;
            return new Vector4(p.X + p.Z - 20f * s - w, y, w, ButtonHeight * s);
        }
        float x = p.X + 20f * s;
        foreach (var (control, width) in Buttons)
        {
            if (control == c) return new Vector4(x, y, width * s, ButtonHeight * s);
            x += (width + Gap) * s;
        }
        return default;
    }

    static bool Inside(Vector4 r, Vector2 p) => p.X >= r.X && p.Y >= r.Y && p.X < r.X + r.Z && p.Y < r.Y + r.W;

    public static Control At(Vector2 p)
    {
        foreach (var (c, _) in Buttons) if (Inside(RectOf(c), p)) return c;
        return Control.None;
    }

    /// <summary>The caption of a button as the session stands.</summary>
    public string Caption(Control c) => c switch
    {
        Control.PlayPause => session.clock.paused ? "Play" : "Pause",
        Control.Speed1 => "1×",
        Control.SpeedHalf => "½×",
        Control.SpeedQuarter => "¼×",
        Control.Skip => "+5 s",
        Control.NextHighlight => "Next highlight",
        Control.Orbit => session.orbiting ? "Game camera" : "Orbit camera",
        Control.ShareClip => "Share clip",
        Control.Back => session.endsRun ? "Close" : "Back to round end",
        _ => "",
    };

    /// <summary>True for the speed chosen (paused or not), for play while paused, and for the orbit button while the orbit camera shows.</summary>
    public bool IsOn(Control c) => c switch
    {
        Control.Speed1 => session.clock.speed == 1f,
        Control.SpeedHalf => session.clock.speed == 0.5f,
        Control.SpeedQuarter => session.clock.speed == 0.25f,
        Control.PlayPause => session.clock.paused,
        Control.Orbit => session.orbiting,
        _ => false,
    };

    /// <summary>Reads the player's pointer and keys for one window frame.</summary>
    public void Update(InputState hands, float realDelta)
    {
        if (noticeLeft > 0f && (noticeLeft -= realDelta) <= 0f) notice = null;
        var p = hands.pointer;
        bool down = hands.mouseButtons[0];
        hover = hands.pointerSet ? At(p) : Control.None;
        if (down && !held)
        {
            pressed = hover;
            dragging = pressed == Control.None && !Inside(Panel, p);
            if (dragging && !session.orbiting) session.ToggleOrbit(); // a drag on the picture takes the camera over
        }
        else if (down && dragging && session.orbiting) session.orbit.Drag(p - lastPointer);
        else if (!down && held)
        {
            if (pressed != Control.None && pressed == hover) Activate(pressed);
            pressed = Control.None;
            dragging = false;
        }
        held = down;
        if (hands.pointerSet) lastPointer = p;

        if (hands.scroll.Y != 0f && !Inside(Panel, p))
        {
            if (!session.orbiting) session.ToggleOrbit();
            session.orbit.Zoom(hands.scroll.Y);
        }

        if (Pressed(hands, KeyCode.Space)) Activate(Control.PlayPause);
        if (Pressed(hands, KeyCode.Alpha1)) Activate(Control.Speed1);
        if (Pressed(hands, KeyCode.Alpha2)) Activate(Control.SpeedHalf);
        if (Pressed(hands, KeyCode.Alpha4)) Activate(Control.SpeedQuarter);
        if (Pressed(hands, KeyCode.RightArrow)) Activate(Control.Skip);
        if (Pressed(hands, KeyCode.N)) Activate(Control.NextHighlight);
        if (Pressed(hands, KeyCode.C)) Activate(Control.Orbit);
        if (Pressed(hands, KeyCode.S)) Activate(Control.ShareClip);
        if (Pressed(hands, KeyCode.Escape) || Pressed(hands, KeyCode.Backspace)) Activate(Control.Back);
        Array.Copy(hands.keys, keysBefore, keysBefore.Length);
    }

    bool Pressed(InputState hands, KeyCode k) => hands.keys[(int)k] && !keysBefore[(int)k];

    public void Activate(Control c)
    {
        switch (c)
        {
            case Control.PlayPause:
                if (session.atEnd) { Notify("The round is over: nothing left to play"); break; }
                session.TogglePause();
                break;
            case Control.Speed1: session.SetSpeed(1f); break;
            case Control.SpeedHalf: session.SetSpeed(0.5f); break;
            case Control.SpeedQuarter: session.SetSpeed(0.25f); break;
            case Control.Skip: session.SkipForward(); break;
            case Control.NextHighlight:
                if (!session.NextHighlight()) Notify("No highlight left in this round");
                break;
            case Control.Orbit: session.ToggleOrbit(); break;
            case Control.ShareClip:
                if (!session.MakeClip(null, out var why)) Notify($"No clip: {why}");
                break;
            case Control.Back: session.Back(); break;
        }
    }

    internal void Notify(string text)
    {
        notice = text;
        noticeLeft = NoticeSeconds;
    }
}
