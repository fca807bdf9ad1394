namespace Tumbleyard.Platform.Rendering;

using static Raylib_cs.Raylib;
using RL = Raylib_cs;

/// <summary>
/// The world drawn through the main camera into a picture of its own size, off the screen: what the window would show at
/// that size, without the interface. Needs a window (a hidden one will do) for its drawing context.
/// </summary>
public sealed class OffscreenPicture : IDisposable
{
    public readonly int width, height;
    RL.RenderTexture2D target;
    bool disposed;

    OffscreenPicture(int width, int height, RL.RenderTexture2D target)
    {
        this.width = width;
        this.height = height;
        this.target = target;
    }

    /// <summary>A target of the given size; null, with the reason, when there is no window or it cannot be made.</summary>
    public static OffscreenPicture? Create(int width, int height, out string? error)
    {
        error = null;
        if (!Window.IsOpen) { error = "pictures can only be drawn with a window open (a hidden or virtual one will do)"; return null; }
        if (width < 1 || height < 1) { error = $"a picture of {width}x{height} pixels cannot be drawn"; return null; }
        var t = LoadRenderTexture(width, height);
        if (t.Id == 0) { error = $"the {width}x{height} picture could not be made"; return null; }
        return new OffscreenPicture(width, height, t);
    }

    /// <summary>Draws the world as it stands now and reads it into <paramref name="rgb"/> (width × height × 3 bytes, rows from the top).</summary>
    public unsafe void Draw(byte[] rgb)
    {
        ObjectDisposedException.ThrowIf(disposed, this);
        if (rgb.Length != width * height * 3) throw new ArgumentException("the buffer must hold the picture's RGB pixels", nameof(rgb));
        int sw = Screen.width, sh = Screen.height;
        Screen.SetSize(width, height); // the camera's projection and the texts' places follow the picture's size
        try { SceneRenderer.Render(target); }
        finally { Screen.SetSize(sw, sh); }
        var img = LoadImageFromTexture(target.Texture);
        try
        {
            ImageFormat(ref img, RL.PixelFormat.UncompressedR8G8B8);
            var src = new ReadOnlySpan<byte>(img.Data, width * height * 3);
            int row = width * 3;
            // the target's rows run bottom to top
            for (int y = 0; y < height; y++) src.Slice((height - 1 - y) * row, row).CopyTo(rgb.AsSpan(y * row, row));
        }
        finally { UnloadImage(img); }
    }

    public void Dispose()
    {
        if (disposed) return;
        disposed = true;
        if (Window.IsOpen && target.Id != 0) UnloadRenderTexture(target);
        target = default;
    }
}
