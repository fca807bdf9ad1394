namespace Tumbleyard.Platform.Input;

// What the input layer carries from one frame to the next, so that a replay can start from the very state a round did.
public static partial class Input
{
    /// <summary>The held keys and buttons, pointer, sticks, fingers and key smoothing as they stand between frames.</summary>
    internal sealed class Carry
    {
        internal readonly bool[] keys = new bool[InputState.KeyCount];
        internal readonly bool[] buttons = new bool[InputState.MouseButtonCount];
        internal readonly float[] axes = new float[InputState.GamepadCount * InputState.AxesPerPad];
        internal readonly Touch[] touches = new Touch[InputState.MaxFingers * 2];
        internal int touchCount;
        internal Vector2 pointer;
        internal bool hasPointer, capturedByUI;
        internal float horizontal, vertical;
    }

    /// <summary>Copies the state the next frame will start from.</summary>
    internal static Carry SaveCarry()
    {
        var c = new Carry();
        Array.Copy(keysNow, c.keys, keysNow.Length);
        Array.Copy(buttonsNow, c.buttons, buttonsNow.Length);
        Array.Copy(padAxes, c.axes, padAxes.Length);
        Array.Copy(touches, c.touches, touchCountValue);
        c.touchCount = touchCountValue;
        c.pointer = pointer;
        c.hasPointer = hasPointerBefore;
        c.capturedByUI = pointerCapturedByUI;
        c.horizontal = horizontalSmooth;
        c.vertical = verticalSmooth;
        return c;
    }

    /// <summary>Puts back a state saved by <see cref="SaveCarry"/>: the next frame sees it as its last.</summary>
    internal static void RestoreCarry(Carry c)
    {
        Array.Copy(c.keys, keysNow, keysNow.Length);
        Array.Copy(c.buttons, buttonsNow, buttonsNow.Length);
        Array.Copy(c.axes, padAxes, padAxes.Length);
        Array.Copy(c.touches, touches, c.touchCount);
        touchCountValue = c.touchCount;
        pointer = c.pointer;
        hasPointerBefore = c.hasPointer;
        pointerCapturedByUI = c.capturedByUI;
        horizontalSmooth = c.horizontal;
        verticalSmooth = c.vertical;
    }
}
