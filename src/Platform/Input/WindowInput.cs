/*
 * Reads the devices of the raylib window into an InputState. Two static tables pair raylib keys
 * and pad buttons with KeyCode values, and Sample walks them, asking raylib whether each is down.
 * Keys and mouse buttons are only ever switched on here, so what is already held in the state
 * stays held, but scroll and the axes of connected pads are overwritten. Sampling order therefore
 * matters when several sources fill one state.
 */
namespace Tumbleyard.Platform.Input;

using Tumbleyard.Platform.Rendering;
using static Raylib_cs.Raylib;
using RL = Raylib_cs;

/// <summary>The window's keyboard, mouse, touch screen and game pads.</summary>
internal sealed class WindowInput : IInputSource
{
    static readonly (RL.KeyboardKey rl, KeyCode key)[] map = BuildMap();

    /// <summary>
    /// Builds the table once, when the type is initialised. A key with no pair here is not seen by
    /// Sample, so supporting another key means adding it to this list.
    /// </summary>
    static (RL.KeyboardKey, KeyCode)[] BuildMap()
    {
        var m = new List<(RL.KeyboardKey, KeyCode)>();
        // The loops rely on both enums numbering these runs consecutively and in the same order: i
        // = 2 pairs C with C, and in the last loop i = 11 pairs F12 with F12.
        for (int i = 0; i < 26; i++) m.Add((RL.KeyboardKey.A + i, KeyCode.A + i));
        for (int i = 0; i < 10; i++) m.Add((RL.KeyboardKey.Zero + i, KeyCode.Alpha0 + i));
        for (int i = 0; i < 10; i++) m.Add((RL.KeyboardKey.Kp0 + i, KeyCode.Keypad0 + i));
        for (int i = 0; i < 12; i++) m.Add((RL.KeyboardKey.F1 + i, KeyCode.F1 + i));
        // These keys are paired one by one because the two enums don't share names or a common
        // run, such as Enter with Return or Apostrophe with Quote.
        m.AddRange([
            (RL.KeyboardKey.Space, KeyCode.Space), (RL.KeyboardKey.Enter, KeyCode.Return), (RL.KeyboardKey.Escape, KeyCode.Escape),
            (RL.KeyboardKey.Tab, KeyCode.Tab), (RL.KeyboardKey.Backspace, KeyCode.Backspace), (RL.KeyboardKey.Delete, KeyCode.Delete),
            (RL.KeyboardKey.Insert, KeyCode.Insert), (RL.KeyboardKey.Home, KeyCode.Home), (RL.KeyboardKey.End, KeyCode.End),
            (RL.KeyboardKey.PageUp, KeyCode.PageUp), (RL.KeyboardKey.PageDown, KeyCode.PageDown),
            (RL.KeyboardKey.Up, KeyCode.UpArrow), (RL.KeyboardKey.Down, KeyCode.DownArrow), (RL.KeyboardKey.Left, KeyCode.LeftArrow), (RL.KeyboardKey.Right, KeyCode.RightArrow),
            (RL.KeyboardKey.LeftShift, KeyCode.LeftShift), (RL.KeyboardKey.RightShift, KeyCode.RightShift),
            (RL.KeyboardKey.LeftControl, KeyCode.LeftControl), (RL.KeyboardKey.RightControl, KeyCode.RightControl),
            (RL.KeyboardKey.LeftAlt, KeyCode.LeftAlt), (RL.KeyboardKey.RightAlt, KeyCode.RightAlt),
            (RL.KeyboardKey.LeftSuper, KeyCode.LeftCommand), (RL.KeyboardKey.RightSuper, KeyCode.RightCommand),
            (RL.KeyboardKey.Comma, KeyCode.Comma), (RL.KeyboardKey.Period, KeyCode.Period), (RL.KeyboardKey.Slash, KeyCode.Slash),
            (RL.KeyboardKey.Semicolon, KeyCode.Semicolon), (RL.KeyboardKey.Apostrophe, KeyCode.Quote), (RL.KeyboardKey.Minus, KeyCode.Minus),
            (RL.KeyboardKey.Equal, KeyCode.Equals), (RL.KeyboardKey.LeftBracket, KeyCode.LeftBracket), (RL.KeyboardKey.RightBracket, KeyCode.RightBracket),
            (RL.KeyboardKey.Backslash, KeyCode.Backslash), (RL.KeyboardKey.Grave, KeyCode.BackQuote),
            (RL.KeyboardKey.CapsLock, KeyCode.CapsLock), (RL.KeyboardKey.ScrollLock, KeyCode.ScrollLock), (RL.KeyboardKey.NumLock, KeyCode.Numlock),
            (RL.KeyboardKey.PrintScreen, KeyCode.Print), (RL.KeyboardKey.Pause, KeyCode.Pause), (RL.KeyboardKey.KeyboardMenu, KeyCode.Menu),
            (RL.KeyboardKey.KpDecimal, KeyCode.KeypadPeriod), (RL.KeyboardKey.KpDivide, KeyCode.KeypadDivide), (RL.KeyboardKey.KpMultiply, KeyCode.KeypadMultiply),
            (RL.KeyboardKey.KpSubtract, KeyCode.KeypadMinus), (RL.KeyboardKey.KpAdd, KeyCode.KeypadPlus), (RL.KeyboardKey.KpEnter, KeyCode.KeypadEnter), (RL.KeyboardKey.KpEqual, KeyCode.KeypadEquals),
        ]);
        return m.ToArray();
    }

    // the triggers are read as axes; the middle (guide) button belongs to the system
    static readonly (RL.GamepadButton rl, KeyCode key)[] padMap =
    [
        (RL.GamepadButton.RightFaceDown, GamePad.A), (RL.GamepadButton.RightFaceRight, GamePad.B),
        (RL.GamepadButton.RightFaceLeft, GamePad.X), (RL.GamepadButton.RightFaceUp, GamePad.Y),
        (RL.GamepadButton.LeftTrigger1, GamePad.LeftBumper), (RL.GamepadButton.RightTrigger1, GamePad.RightBumper),
        (RL.GamepadButton.MiddleLeft, GamePad.Back), (RL.GamepadButton.MiddleRight, GamePad.Start),
        (RL.GamepadButton.LeftThumb, GamePad.LeftStickPress), (RL.GamepadButton.RightThumb, GamePad.RightStickPress),
        (RL.GamepadButton.LeftFaceUp, GamePad.DPadUp), (RL.GamepadButton.LeftFaceDown, GamePad.DPadDown),
        (RL.GamepadButton.LeftFaceLeft, GamePad.DPadLeft), (RL.GamepadButton.LeftFaceRight, GamePad.DPadRight),
    ];

    public void Sample(InputState s)
    {
        // Leaves the state untouched when there is no open window, before any raylib input call is
        // made.
        if (!Window.IsOpen) return;
        foreach (var (rl, key) in map) if (IsKeyDown(rl)) s.SetKey(key, true);
        s.mousePresent = true;
        var mp = GetMousePosition();
        // A NaN or infinite coordinate is dropped, and the pointer and its flag keep what they
        // had.
        if (float.IsFinite(mp.X) && float.IsFinite(mp.Y)) { s.pointer = mp; s.pointerSet = true; }
        // The index order is left, right, middle, side, extra. Combining with or keeps a button
        // down that the state already holds.
        s.mouseButtons[0] |= IsMouseButtonDown(RL.MouseButton.Left);
        s.mouseButtons[1] |= IsMouseButtonDown(RL.MouseButton.Right);
        s.mouseButtons[2] |= IsMouseButtonDown(RL.MouseButton.Middle);
        s.mouseButtons[3] |= IsMouseButtonDown(RL.MouseButton.Side);
        s.mouseButtons[4] |= IsMouseButtonDown(RL.MouseButton.Extra);
        // Plain assignment: the wheel movement replaces any scroll already in the state, even when
        // it is zero.
        s.scroll = GetMouseWheelMoveV();
        // on desktop GLFW the touch count mirrors the mouse; only trust it beyond one point
        int touches = GetTouchPointCount();
        // A lone touch adds no finger and leaves touchDevice as it was, so it arrives only as the
        // mouse. From two points on, all are added, the first included.
        if (touches > 1)
        {
            s.touchDevice = true;
            for (int i = 0; i < touches; i++) s.AddFinger(GetTouchPointId(i), GetTouchPosition(i));
        }
        for (int pad = 0; pad < InputState.GamepadCount; pad++)
        {
            // An absent pad is skipped, so its axis slots keep their earlier values.
            if (!IsGamepadAvailable(pad)) continue;
            // Each pad owns a block of AxesPerPad slots, so pad 0 starts at 0 and pad 1 at
            // AxesPerPad. The offsets 0 to 5 below are left stick, right stick, then the triggers.
            int o = pad * InputState.AxesPerPad;
            s.padAxes[o + 0] = GetGamepadAxisMovement(pad, RL.GamepadAxis.LeftX);
            s.padAxes[o + 1] = GetGamepadAxisMovement(pad, RL.GamepadAxis.LeftY);
            s.padAxes[o + 2] = GetGamepadAxisMovement(pad, RL.GamepadAxis.RightX);
            s.padAxes[o + 3] = GetGamepadAxisMovement(pad, RL.GamepadAxis.RightY);
            // Raylib reports a trigger from -1 released to 1 fully pressed; this maps it to 0 to
            // 1, so -1 gives 0, 0 gives 0.5 and 1 gives 1.
            s.padAxes[o + 4] = (GetGamepadAxisMovement(pad, RL.GamepadAxis.LeftTrigger) + 1f) * 0.5f;
            s.padAxes[o + 5] = (GetGamepadAxisMovement(pad, RL.GamepadAxis.RightTrigger) + 1f) * 0.5f;
            // The key carries no pad number, so a button held on any connected pad sets the same
            // key.
            foreach (var (rl, key) in padMap) if (IsGamepadButtonDown(pad, rl)) s.SetKey(key, true);
        }
    }
}
