namespace Tumbleyard.Platform.Rendering;

using Tumbleyard.Platform.Core;
using RL = Raylib_cs;

/// <summary>
/// A picture of 24-bit RGB pixels, rows from the top: the screen read back with <see cref="ReadScreen"/>, or one made in
/// code. <see cref="EncodeToPng"/> gives its PNG file bytes (this works without a window).
/// </summary>
public sealed class RgbImage
{
    public readonly int width, height;
    /// <summary>width × height × 3 bytes: red, green, blue of each pixel, left to right, top row first.</summary>
    public readonly byte[] pixels;

    public RgbImage(int width, int height)
    {
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(width);
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(height);
        this.width = width;
        this.height = height;
        pixels = new byte[width * height * 3];
    }

    public void SetPixel(int x, int y, Color c)
    {
        int i = (y * width + x) * 3;
        pixels[i] = ToByte(c.r); pixels[i + 1] = ToByte(c.g); pixels[i + 2] = ToByte(c.b);
    }

    public Color GetPixel(int x, int y)
    {
        int i = (y * width + x) * 3;
        return Color.FromBytes(pixels[i], pixels[i + 1], pixels[i + 2]);
    }

    static byte ToByte(float v) => (byte)Math.Clamp((int)MathF.Round(v * 255f), 0, 255);

    /// <summary>
    /// The screen as drawn so far this frame (call it once the frame is drawn: after a wait for the end of the frame);
    /// null with a warning when there is no window.
    /// </summary>
    public static unsafe RgbImage? ReadScreen()
    {
        if (!Window.IsOpen) { Log.Warning("No window: there is no screen to read"); return null; }
        RL.Rlgl.DrawRenderBatchActive();
        var img = RL.Raylib.LoadImageFromScreen();
        if (img.Data == null) { Log.Error("The screen could not be read"); return null; }
        try
        {
            RL.Raylib.ImageFormat(ref img, RL.PixelFormat.UncompressedR8G8B8);
            var r = new RgbImage(img.Width, img.Height);
            new ReadOnlySpan<byte>(img.Data, r.pixels.Length).CopyTo(r.pixels);
            return r;
        }
        finally { RL.Raylib.UnloadImage(img); }
    }

    /// <summary>The picture as the bytes of a PNG file; null (logged) when it cannot be encoded.</summary>
    public unsafe byte[]? EncodeToPng()
    {
        fixed (byte* p = pixels)
        {
            var img = new RL.Image { Data = p, Width = width, Height = height, Mipmaps = 1, Format = RL.PixelFormat.UncompressedR8G8B8 };
            int size = 0;
            byte* ext = stackalloc byte[] { (byte)'.', (byte)'p', (byte)'n', (byte)'g', 0 };
            byte* data = RL.Raylib.ExportImageToMemory(img, (sbyte*)ext, &size);
            if (data == null || size <= 0) { Log.Error("The picture could not be encoded as PNG"); return null; }
            try { return new ReadOnlySpan<byte>(data, size).ToArray(); }
            finally { RL.Raylib.MemFree(data); }
        }
    }

    /// <summary>Reads a PNG (or another picture file's bytes) back as RGB; null when they are not a picture.</summary>
    public static unsafe RgbImage? DecodePng(byte[] file)
    {
        fixed (byte* p = file)
        {
            byte* ext = stackalloc byte[] { (byte)'.', (byte)'p', (byte)'n', (byte)'g', 0 };
            var img = RL.Raylib.LoadImageFromMemory((sbyte*)ext, p, file.Length);
            if (img.Data == null) return null;
            try
            {
                RL.Raylib.ImageFormat(ref img, RL.PixelFormat.UncompressedR8G8B8);
                var r = new RgbImage(img.Width, img.Height);
                new ReadOnlySpan<byte>(img.Data, r.pixels.Length).CopyTo(r.pixels);
                return r;
            }
            finally { RL.Raylib.UnloadImage(img); }
        }
    }
}
