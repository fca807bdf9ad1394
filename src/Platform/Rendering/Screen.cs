namespace Tumbleyard.Platform.Rendering;

/// <summary>The screen the game draws to: the window's size, or the virtual size when headless.</summary>
public static class Screen
{
    public const int DefaultWidth = 1280, DefaultHeight = 720;

    static int widthValue = DefaultWidth, heightValue = DefaultHeight;

    /// <summary>Width in pixels.</summary>
    public static int width => widthValue;
    /// <summary>Height in pixels.</summary>
    public static int height => heightValue;
    public static float aspect => heightValue > 0 ? (float)widthValue / heightValue : 1f;
    public static float dpi => 96f;

    /// <summary>
    /// The share of the screen's resolution the 3D picture is drawn at, from 0.25 to 1 (the default): at 0.5 the world is
    /// drawn at half the width and half the height and stretched over the window, a cheaper picture for a slow machine,
    /// while the interface and texts stay sharp at the full resolution. The window keeps the size the player gave it.
    /// </summary>
    public static float renderScale
    {
        get => renderScaleValue;
        set => renderScaleValue = float.IsNaN(value) ? 1f : Math.Clamp(value, MinRenderScale, 1f);
    }
    static float renderScaleValue = 1f;
    public const float MinRenderScale = 0.25f;

    /// <summary>Asks the window to go fullscreen or back (ignored headless).</summary>
    public static bool fullScreen
    {
        get => fullScreenValue;
        set { if (fullScreenValue == value) return; fullScreenValue = value; FullScreenRequested?.Invoke(value); }
    }
    static bool fullScreenValue;
    internal static event Action<bool>? FullScreenRequested;
    internal static void SetFullScreenFlag(bool v) => fullScreenValue = v;

    /// <summary>
    /// Asks the window for a new windowed size, each side at least 64 (headless, only the size the game sees changes).
    /// While fullscreen the window keeps the screen and takes the size when it goes back to a window.
    /// </summary>
    public static void SetResolution(int w, int h)
    {
        w = Math.Max(64, w); h = Math.Max(64, h);
        if (ResolutionRequested is null) { SetSize(w, h); return; }
        ResolutionRequested.Invoke(w, h);
    }
    internal static event Action<int, int>? ResolutionRequested;

    /// <summary>Sets the size the game sees (the window does this each frame; headless runs once).</summary>
    public static void SetSize(int w, int h)
    {
        if (w < 1 || h < 1)
        {
            // a minimised window reports 0: keep the last good size so projections stay finite
            return;
        }
        widthValue = w;
        heightValue = h;
    }
}
