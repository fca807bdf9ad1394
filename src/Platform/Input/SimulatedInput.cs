/*
 * Keeps a hand-set picture of keys, mouse buttons, pad axes, fingers and pointer, and Sample
 * merges it into an InputState. The setters only change the private fields, so nothing shows in an
 * InputState until Sample runs, and each later Sample repeats the same state until a setter or
 * Clear changes it.
 */
namespace Tumbleyard.Platform.Input;

using Tumbleyard.Platform.Core;

/// <summary>Input set by hand: keys and buttons stay held until released, the pointer stays where it was put.</summary>
public sealed class SimulatedInput : IInputSource
{
    readonly bool[] keys = new bool[InputState.KeyCount];
    readonly bool[] buttons = new bool[InputState.MouseButtonCount];
    readonly float[] axes = new float[InputState.GamepadCount * InputState.AxesPerPad];
    readonly List<(int id, Vector2 pos)> fingers = new();
    Vector2? pointer;

    /// <summary>
    /// The cast to uint turns a negative index into a huge one, so one comparison rejects both
    /// ends; an out-of-range key is silently ignored.
    /// </summary>
    public void SetKey(KeyCode key, bool down) { int i = (int)key; if ((uint)i < keys.Length) keys[i] = down; }
    public void SetMouseButton(int button, bool down) { if ((uint)button < buttons.Length) buttons[button] = down; }
    public void SetPointer(Vector2 screenPosition) => pointer = screenPosition;

    /// <summary>Puts a finger down, or moves it if it is down.</summary>
    public void SetTouch(int fingerId, Vector2 screenPosition)
    {
        for (int i = 0; i < fingers.Count; i++)
            if (fingers[i].id == fingerId) { fingers[i] = (fingerId, screenPosition); return; }
        fingers.Add((fingerId, screenPosition));
    }

    public void ReleaseTouch(int fingerId) => fingers.RemoveAll(f => f.id == fingerId);

    /// <summary>Sets a raw pad axis such as "L_XAxis_1".</summary>
    public void SetAxis(string padAxisName, float value)
    {
        int slot = Input.PadAxisSlot(padAxisName);
        if (slot < 0) { Log.Error($"No input axis is named '{padAxisName}'; nothing was set"); return; }
        axes[slot] = Math.Clamp(value, -1f, 1f);
    }

    public void Clear()
    {
        Array.Clear(keys); Array.Clear(buttons); Array.Clear(axes);
        fingers.Clear();
        // Null means no pointer was set, so Sample leaves the state's pointer alone; a zero vector
        // would move it to the corner.
        pointer = null;
    }

    public void Sample(InputState s)
    {
        for (int i = 0; i < keys.Length; i++) s.keys[i] |= keys[i];
        for (int i = 0; i < buttons.Length; i++) s.mouseButtons[i] |= buttons[i];
        // A zero axis is skipped, so an axis at rest keeps the value already in the state, while a
        // non-zero one replaces it.
        for (int i = 0; i < axes.Length; i++) if (axes[i] != 0f) s.padAxes[i] = axes[i];
        if (pointer is Vector2 p) { s.pointer = p; s.pointerSet = true; }
        foreach (var f in fingers) s.AddFinger(f.id, f.pos);
        if (fingers.Count > 0) s.touchDevice = true;
    }
}
