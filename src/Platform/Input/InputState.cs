namespace Tumbleyard.Platform.Input;

/// <summary>What the devices report in one frame: held keys and buttons, the pointer, fingers and sticks.</summary>
public sealed class InputState
{
    public const int KeyCount = 512;
    public const int MouseButtonCount = 7;
    public const int MaxFingers = 10;
    public const int GamepadCount = 4;
    /// <summary>Per game pad: left stick x, y, right stick x, y, left trigger, right trigger (stick y positive down).</summary>
    public const int AxesPerPad = 6;

    public readonly bool[] keys = new bool[KeyCount];
    public readonly bool[] mouseButtons = new bool[MouseButtonCount];
    public Vector2 pointer;
    /// <summary>True when some source placed the pointer this frame.</summary>
    public bool pointerSet;
    public Vector2 scroll;
    public int fingerCount;
    public readonly int[] fingerIds = new int[MaxFingers];
    public readonly Vector2[] fingerPositions = new Vector2[MaxFingers];
    public readonly float[] padAxes = new float[GamepadCount * AxesPerPad];
    public bool mousePresent, touchDevice;

    public void Clear()
    {
        Array.Clear(keys);
        Array.Clear(mouseButtons);
        Array.Clear(padAxes);
        pointerSet = false;
        scroll = default;
        fingerCount = 0;
        mousePresent = touchDevice = false;
    }

    public void SetKey(KeyCode k, bool down)
    {
        int i = (int)k;
        if ((uint)i < KeyCount) keys[i] |= down;
    }

    public void AddFinger(int id, Vector2 position)
    {
        if (fingerCount >= MaxFingers) return;
        for (int i = 0; i < fingerCount; i++) if (fingerIds[i] == id) { fingerPositions[i] = position; return; }
        fingerIds[fingerCount] = id;
        fingerPositions[fingerCount] = position;
        fingerCount++;
    }
}
