namespace Tumbleyard.Game.Character.Brain;

using Tumbleyard.Platform.Input;

/// <summary>
/// The keys, pointer and button a playtest bot holds, read by the input layer each frame like a person's device: what the
/// bot set in one frame is what the game sees in the next.
/// </summary>
public sealed class BotHands : IInputSource
{
    public bool up, down, left, right;
    public bool button;
    public Vector2? pointer;
    /// <summary>The keys walking uses (the first keyboard layout's direction keys).</summary>
    public KeyCode upKey = KeyCode.W, downKey = KeyCode.S, leftKey = KeyCode.A, rightKey = KeyCode.D;

    public void Release()
    {
        up = down = left = right = button = false;
    }

    public void Sample(InputState state)
    {
        if (up) state.SetKey(upKey, true);
        if (down) state.SetKey(downKey, true);
        if (left) state.SetKey(leftKey, true);
        if (right) state.SetKey(rightKey, true);
        if (button) state.mouseButtons[0] = true;
        if (pointer is Vector2 p) { state.pointer = p; state.pointerSet = true; }
    }
}
