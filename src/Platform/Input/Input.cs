namespace Tumbleyard.Platform.Input;

using Tumbleyard.Platform.Core;
using Tumbleyard.Platform.Replay;

/// <summary>
/// Keys, pointer, touches and axes, sampled once per frame before the fixed steps.
/// The mouse acts as the first finger, and the first finger as pointer button 0.
/// A press that begins on a widget belongs to the UI: the game sees neither the button nor the finger until it is let go.
/// </summary>
public static partial class Input
{
    static readonly InputState state = new();
    static readonly bool[] keysNow = new bool[InputState.KeyCount], keysBefore = new bool[InputState.KeyCount];
    static readonly bool[] buttonsNow = new bool[InputState.MouseButtonCount], buttonsBefore = new bool[InputState.MouseButtonCount];
    static readonly Touch[] touches = new Touch[InputState.MaxFingers * 2];
    static readonly Touch[] touchesBefore = new Touch[InputState.MaxFingers * 2];
    static int touchCountValue, touchCountBefore;
    static readonly float[] padAxes = new float[InputState.GamepadCount * InputState.AxesPerPad];
    static Vector2 pointer, pointerBefore, pointerDelta, scroll;
    static bool hasPointerBefore, mousePresentValue, touchDeviceValue, anyKeyValue, anyKeyDownValue;
    static float horizontalSmooth, verticalSmooth;
    static readonly HashSet<string> unknownAxes = new(StringComparer.Ordinal);
    static readonly SimulatedInput simulated = new();

    /// <summary>The device source (the window's keyboard, mouse and pads); null when headless.</summary>
    public static IInputSource? device { get; set; }
    /// <summary>A scripted timeline laid over the device (from --input).</summary>
    public static ScriptedInput? script { get; set; }
    /// <summary>Writes down each frame's input as a script (from --record); null when nothing records.</summary>
    public static InputRecorder? recorder { get; set; }
    static readonly List<IInputSource> extraSources = new();

    /// <summary>
    /// Adds a source read every frame after the device and the script, in the order added: hands that play the game as a
    /// person would (a playtest bot). Adding one twice has no effect.
    /// </summary>
    public static void AddSource(IInputSource source) { if (!extraSources.Contains(source)) extraSources.Add(source); }
    public static void RemoveSource(IInputSource source) => extraSources.Remove(source);
    /// <summary>
    /// On while a replay shows: the recorded input already holds what the other sources gave, so hands that act anew (a
    /// playtest bot's, on the fighter the replay builds) are not read on top of it.
    /// </summary>
    internal static bool sourcesMuted;

    /// <summary>Input set by hand (tests); laid over everything else.</summary>
    public static SimulatedInput simulation => simulated;
    /// <summary>Report the mouse as the first finger when no real finger is down.</summary>
    public static bool simulateTouchesWithMouse { get; set; } = true;

    /// <summary>True while the UI owns the current press (it began on a widget).</summary>
    public static bool pointerCapturedByUI { get; internal set; }

    // ---------- sampling ----------

    /// <summary>
    /// True when the player's own hands (the device, or the script standing in for them) gave any input this frame: a key
    /// or button held, a finger down, the pointer moved, the wheel turned or a stick off centre. Other sources (a playtest
    /// bot's hands) do not count.
    /// </summary>
    public static bool playerTouched => playerTouchedValue;
    static bool playerTouchedValue, playerPointerKnown;
    static Vector2 playerPointer;
    /// <summary>A stick this far off centre counts as touched (resting sticks drift a little).</summary>
    public const float StickDeadZone = 0.25f;

    static bool PlayerTouched(InputState s)
    {
        bool touched = s.fingerCount > 0 || s.scroll != Vector2.Zero;
        for (int i = 1; i < s.keys.Length && !touched; i++) touched = s.keys[i];
        for (int i = 0; i < s.mouseButtons.Length && !touched; i++) touched = s.mouseButtons[i];
        for (int i = 0; i < s.padAxes.Length && !touched; i++) touched = MathF.Abs(s.padAxes[i]) > StickDeadZone;
        if (s.pointerSet)
        {
            if (playerPointerKnown && Vector2.DistanceSquared(s.pointer, playerPointer) > 0.25f) touched = true;
            playerPointer = s.pointer;
            playerPointerKnown = true;
        }
        return touched;
    }

    /// <summary>
    /// Takes what the hands hold now (keys and pointer buttons) as already held, so that keys and buttons held over from
    /// somewhere else (the replay's controls) are not new presses to the game.
    /// </summary>
    internal static void TakeAsHeld(InputState held)
    {
        for (int i = 0; i < keysNow.Length && i < held.keys.Length; i++) keysNow[i] = held.keys[i];
        for (int i = 0; i < buttonsNow.Length && i < held.mouseButtons.Length; i++) buttonsNow[i] = held.mouseButtons[i];
    }

    /// <summary>Reads every source for this frame; the engine calls it before the fixed steps.</summary>
    public static void Sample()
    {
        Array.Copy(keysNow, keysBefore, keysNow.Length);
        Array.Copy(buttonsNow, buttonsBefore, buttonsNow.Length);
        Array.Copy(touches, touchesBefore, touchCountValue);
        touchCountBefore = touchCountValue;
        pointerBefore = pointer;

        state.Clear();
        try { device?.Sample(state); }
        catch (Exception e) { Log.Error($"Input device failed: {e.Message}"); }
        script?.Sample(state);
        playerTouchedValue = PlayerTouched(state);
        if (!sourcesMuted) for (int i = 0; i < extraSources.Count; i++) extraSources[i].Sample(state);
        simulated.Sample(state);

        // the first finger is pointer button 0, at the finger
        if (state.fingerCount > 0)
        {
            state.mouseButtons[0] = true;
            state.pointer = state.fingerPositions[0];
            state.pointerSet = true;
        }
        else if (simulateTouchesWithMouse && state.mouseButtons[0])
        {
            state.AddFinger(0, state.pointerSet ? state.pointer : pointer);
        }

        if (state.pointerSet) pointer = state.pointer;
        pointerDelta = hasPointerBefore ? pointer - pointerBefore : Vector2.Zero;
        if (state.pointerSet) hasPointerBefore = true;
        scroll = state.scroll;
        mousePresentValue = state.mousePresent || state.pointerSet || hasPointerBefore;
        touchDeviceValue = state.touchDevice;

        Array.Copy(state.keys, keysNow, keysNow.Length);
        Array.Copy(state.mouseButtons, buttonsNow, buttonsNow.Length);
        for (int i = 0; i < InputState.MouseButtonCount; i++) keysNow[(int)KeyCode.Mouse0 + i] |= buttonsNow[i];
        Array.Copy(state.padAxes, padAxes, padAxes.Length);

        BuildTouches();

        anyKeyValue = anyKeyDownValue = false;
        for (int i = 1; i < keysNow.Length; i++)
        {
            if (!keysNow[i]) continue;
            anyKeyValue = true;
            if (!keysBefore[i]) { anyKeyDownValue = true; break; }
        }

        float dt = Time.unscaledDeltaTime;
        horizontalSmooth = Smooth(horizontalSmooth, RawDigital(KeyCode.D, KeyCode.RightArrow, KeyCode.A, KeyCode.LeftArrow), dt);
        verticalSmooth = Smooth(verticalSmooth, RawDigital(KeyCode.W, KeyCode.UpArrow, KeyCode.S, KeyCode.DownArrow), dt);

        UI.EventSystem.Process();
        script?.PlayClicks();
        recorder?.Capture();
        RoundRecorder.Capture();
    }

    static void BuildTouches()
    {
        float dt = Time.unscaledDeltaTime;
        int n = 0;
        for (int i = 0; i < state.fingerCount; i++)
        {
            int id = state.fingerIds[i];
            var pos = state.fingerPositions[i];
            int before = FindBefore(id);
            var t = new Touch { fingerId = id, position = pos, deltaTime = dt, tapCount = 1 };
            if (before < 0) t.phase = TouchPhase.Began;
            else
            {
                t.deltaPosition = pos - touchesBefore[before].position;
                t.phase = t.deltaPosition.LengthSquared() > 1e-6f ? TouchPhase.Moved : TouchPhase.Stationary;
            }
            touches[n++] = t;
        }
        // a finger that was down and is gone has ended (reported for one frame)
        for (int i = 0; i < touchCountBefore; i++)
        {
            var b = touchesBefore[i];
            if (b.phase is TouchPhase.Ended or TouchPhase.Canceled) continue;
            bool still = false;
            for (int j = 0; j < state.fingerCount; j++) if (state.fingerIds[j] == b.fingerId) { still = true; break; }
            if (still || n >= touches.Length) continue;
            touches[n++] = new Touch { fingerId = b.fingerId, position = b.position, deltaTime = dt, phase = TouchPhase.Ended, tapCount = 1 };
        }
        touchCountValue = n;
    }

    static int FindBefore(int id)
    {
        for (int i = 0; i < touchCountBefore; i++)
            if (touchesBefore[i].fingerId == id && touchesBefore[i].phase is not (TouchPhase.Ended or TouchPhase.Canceled)) return i;
        return -1;
    }

    static float RawDigital(KeyCode pos1, KeyCode pos2, KeyCode neg1, KeyCode neg2)
    {
        float v = 0f;
        if (keysNow[(int)pos1] || keysNow[(int)pos2]) v += 1f;
        if (keysNow[(int)neg1] || keysNow[(int)neg2]) v -= 1f;
        return v;
    }

    // Keyboard axes ease towards their target at 3 units a second and snap through zero when reversed.
    static float Smooth(float current, float target, float dt)
    {
        const float rate = 3f;
        if (target != 0f && MathF.Sign(target) != MathF.Sign(current) && current != 0f) current = 0f;
        return Mathf.MoveTowards(current, target, rate * dt);
    }

    /// <summary>Back to no input and no sources but the device (engine reset).</summary>
    public static void Reset()
    {
        state.Clear();
        Array.Clear(keysNow); Array.Clear(keysBefore);
        Array.Clear(buttonsNow); Array.Clear(buttonsBefore);
        Array.Clear(padAxes);
        touchCountValue = touchCountBefore = 0;
        pointer = pointerBefore = pointerDelta = scroll = default;
        hasPointerBefore = false;
        horizontalSmooth = verticalSmooth = 0f;
        anyKeyValue = anyKeyDownValue = false;
        playerTouchedValue = playerPointerKnown = false;
        pointerCapturedByUI = false;
        heldByOverlay = false;
        script = null;
        recorder = null;
        extraSources.Clear();
        sourcesMuted = false;
        simulated.Clear();
        unknownAxes.Clear();
        UI.EventSystem.ResetState();
    }

    // ---------- keys ----------

    /// <summary>
    /// True while a full-screen card (a video of the advertising service) covers the game: the game sees no keys, buttons,
    /// fingers or sticks, as a phone's app behind a full-screen video gets none; the card's own widgets still work.
    /// </summary>
    public static bool heldByOverlay { get; internal set; }

    static bool Hidden(int key) => heldByOverlay || (pointerCapturedByUI && key == (int)KeyCode.Mouse0);

    public static bool GetKey(KeyCode key) { int i = (int)key; return (uint)i < InputState.KeyCount && keysNow[i] && !Hidden(i); }
    public static bool GetKeyDown(KeyCode key) { int i = (int)key; return (uint)i < InputState.KeyCount && keysNow[i] && !keysBefore[i] && !Hidden(i); }
    public static bool GetKeyUp(KeyCode key) { int i = (int)key; return (uint)i < InputState.KeyCount && !keysNow[i] && keysBefore[i] && !Hidden(i); }
    /// <summary>The back key: Escape on a keyboard, B or Start on a pad, the back button of a phone. Held this frame.</summary>
    public static bool backKey => GetKey(KeyCode.Escape) || GetKey(GamePad.B) || GetKey(GamePad.Start);
    /// <summary>True in the one frame the back key went down (what opens a pause menu or leaves a screen).</summary>
    public static bool backKeyDown => GetKeyDown(KeyCode.Escape) || GetKeyDown(GamePad.B) || GetKeyDown(GamePad.Start);
    public static bool anyKey => anyKeyValue && !heldByOverlay;
    public static bool anyKeyDown => anyKeyDownValue && !heldByOverlay;
    /// <summary>
    /// The first keyboard key (not a pointer or pad button) that went down this frame, lowest code first, or
    /// <see cref="KeyCode.None"/>: what a settings screen binds when it waits for a key.
    /// </summary>
    public static KeyCode KeyboardKeyDown()
    {
        if (heldByOverlay) return KeyCode.None;
        for (int i = 1; i < (int)KeyCode.Mouse0; i++)
            if (keysNow[i] && !keysBefore[i]) return (KeyCode)i;
        return KeyCode.None;
    }

    /// <summary>The key went down this frame, whatever covers the game (for the covering card itself).</summary>
    internal static bool RawKeyDown(KeyCode key) { int i = (int)key; return (uint)i < InputState.KeyCount && keysNow[i] && !keysBefore[i]; }

    // ---------- pointer ----------

    static bool HiddenButton(int b) => heldByOverlay || (b == 0 && pointerCapturedByUI);

    public static bool GetMouseButton(int button) => (uint)button < InputState.MouseButtonCount && buttonsNow[button] && !HiddenButton(button);
    public static bool GetMouseButtonDown(int button) => (uint)button < InputState.MouseButtonCount && buttonsNow[button] && !buttonsBefore[button] && !HiddenButton(button);
    public static bool GetMouseButtonUp(int button) => (uint)button < InputState.MouseButtonCount && !buttonsNow[button] && buttonsBefore[button] && !HiddenButton(button);

    /// <summary>Pointer position in screen pixels, origin top-left, y down (z is 0).</summary>
    public static Vector3 mousePosition => new(pointer.X, pointer.Y, 0f);
    public static Vector2 mouseScrollDelta => scroll;
    public static bool mousePresent => mousePresentValue;

    // the same state as the game sees it, without the UI's capture (the widgets read this)
    internal static bool RawButton(int b) => buttonsNow[b];
    internal static bool RawButtonDown(int b) => buttonsNow[b] && !buttonsBefore[b];
    internal static bool RawButtonUp(int b) => !buttonsNow[b] && buttonsBefore[b];
    internal static Vector2 RawPointer => pointer;
    // what the recorder writes down: this frame's keys, buttons and sticks, and whether a source placed the pointer
    internal static bool[] RawKeys => keysNow;
    internal static bool[] RawButtons => buttonsNow;
    internal static float[] RawPadAxes => padAxes;
    internal static bool PointerPlacedThisFrame => state.pointerSet;

    // ---------- touches ----------

    public static int touchCount
    {
        get
        {
            if (heldByOverlay) return 0;
            if (!pointerCapturedByUI) return touchCountValue;
            int n = 0;
            for (int i = 0; i < touchCountValue; i++) if (touches[i].fingerId != CapturedFinger) n++;
            return n;
        }
    }

    static int CapturedFinger => touchCountValue > 0 ? touches[0].fingerId : -1;

    public static Touch GetTouch(int index)
    {
        if (heldByOverlay) throw new ArgumentOutOfRangeException(nameof(index), "No touches reach the game while a full-screen card covers it");
        int seen = 0;
        for (int i = 0; i < touchCountValue; i++)
        {
            if (pointerCapturedByUI && i == 0) continue;
            if (seen == index) return touches[i];
            seen++;
        }
        throw new ArgumentOutOfRangeException(nameof(index), $"Index {index} out of bounds of {touchCount} touches");
    }

    /// <summary>True when fingers can be reported (a touch screen, or the mouse acting as one).</summary>
    public static bool touchSupported => touchDeviceValue || simulateTouchesWithMouse;
    /// <summary>A real touch screen was seen (not the mouse standing in for a finger): words for the player say "tap" only then.</summary>
    public static bool touchScreen => touchDeviceValue;

    // ---------- axes ----------

    /// <summary>A named axis, smoothed for the keyboard axes "Horizontal" and "Vertical".</summary>
    public static float GetAxis(string axisName)
    {
        if (heldByOverlay) return 0f;
        switch (axisName)
        {
            case "Horizontal": return Combine(horizontalSmooth, padAxes[0]);
            case "Vertical": return Combine(verticalSmooth, -padAxes[1]);
            default: return GetAxisRaw(axisName);
        }
    }

    /// <summary>
    /// A named axis with no smoothing: "Horizontal", "Vertical" (keys, or the first pad's left stick),
    /// "Mouse X", "Mouse Y" (pointer motion, a tenth of a pixel, up positive), "Mouse ScrollWheel",
    /// and the pads' "L_XAxis_N", "L_YAxis_N", "R_XAxis_N", "R_YAxis_N", "TriggersL_N", "TriggersR_N" for N = 1..4 (stick y positive down).
    /// </summary>
    public static float GetAxisRaw(string axisName)
    {
        if (heldByOverlay) return 0f;
        switch (axisName)
        {
            case "Horizontal": return Combine(RawDigital(KeyCode.D, KeyCode.RightArrow, KeyCode.A, KeyCode.LeftArrow), padAxes[0]);
            case "Vertical": return Combine(RawDigital(KeyCode.W, KeyCode.UpArrow, KeyCode.S, KeyCode.DownArrow), -padAxes[1]);
            case "Mouse X": return pointerDelta.X * 0.1f;
            case "Mouse Y": return -pointerDelta.Y * 0.1f;
            case "Mouse ScrollWheel": return scroll.Y * 0.1f;
        }
        int slot = PadAxisSlot(axisName);
        if (slot >= 0) return padAxes[slot];
        if (unknownAxes.Add(axisName)) Log.Error($"No input axis is named '{axisName}'; it reads 0");
        return 0f;
    }

    /// <summary>
    /// A stick of pad <paramref name="pad"/> (1 to 4) as a vector, x right and y up, no longer than 1: centred inside the
    /// dead zone (<see cref="GamePad.DeadZone"/>), and from its edge rescaled so that a push starts from nothing.
    /// </summary>
    public static Vector2 GetStick(int pad, bool right = false)
    {
        if (heldByOverlay || (uint)(pad - 1) >= InputState.GamepadCount) return Vector2.Zero;
        int o = (pad - 1) * InputState.AxesPerPad + (right ? 2 : 0);
        var v = new Vector2(padAxes[o], -padAxes[o + 1]);
        float length = v.Length();
        if (!(length > GamePad.DeadZone)) return Vector2.Zero;
        float scaled = MathF.Min(1f, (length - GamePad.DeadZone) / (1f - GamePad.DeadZone));
        return v / length * scaled;
    }

    static float Combine(float keys, float stick)
    {
        const float dead = GamePad.DeadZone;
        if (MathF.Abs(stick) < dead) return keys;
        return MathF.Abs(stick) > MathF.Abs(keys) ? stick : keys;
    }

    /// <summary>Index into the pad axes for a stick axis name, or -1.</summary>
    internal static int PadAxisSlot(string name)
    {
        int axis;
        int prefix;
        if (name.StartsWith("L_XAxis_", StringComparison.Ordinal)) { axis = 0; prefix = 8; }
        else if (name.StartsWith("L_YAxis_", StringComparison.Ordinal)) { axis = 1; prefix = 8; }
        else if (name.StartsWith("R_XAxis_", StringComparison.Ordinal)) { axis = 2; prefix = 8; }
        else if (name.StartsWith("R_YAxis_", StringComparison.Ordinal)) { axis = 3; prefix = 8; }
        else if (name.StartsWith("TriggersL_", StringComparison.Ordinal)) { axis = 4; prefix = 10; }
        else if (name.StartsWith("TriggersR_", StringComparison.Ordinal)) { axis = 5; prefix = 10; }
        else return -1;
        if (name.Length != prefix + 1) return -1;
        int pad = name[prefix] - '1';
        if ((uint)pad >= InputState.GamepadCount) return -1;
        return pad * InputState.AxesPerPad + axis;
    }
}
