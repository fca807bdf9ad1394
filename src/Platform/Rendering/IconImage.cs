namespace Tumbleyard.Platform.Rendering;

using Tumbleyard.Platform.Core;
using RL = Raylib_cs;

/// <summary>
/// A square picture with transparency, painted in code for the window's and the desktop's icon: rounded squares, discs
/// and capsules (a line with round ends) laid one over another, their edges softened over one pixel so that small sizes
/// stay smooth. Pixels are straight (not premultiplied) 8-bit red, green, blue and alpha, top row first.
/// </summary>
public sealed class IconImage
{
    public readonly int size;
    public readonly byte[] pixels;

    public IconImage(int size)
    {
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(size);
        this.size = size;
        pixels = new byte[size * size * 4];
    }

    /// <summary>The colour at a pixel (alpha included).</summary>
    public Color GetPixel(int x, int y)
    {
        int i = (y * size + x) * 4;
        return Color.FromBytes(pixels[i], pixels[i + 1], pixels[i + 2], pixels[i + 3]);
    }

    /// <summary>A square with rounded corners, in pixel units of the picture, filled with a vertical blend from <paramref name="top"/> to <paramref name="bottom"/>.</summary>
    public void FillRoundedSquare(float left, float topY, float side, float radius, Color top, Color bottom)
    {
        float cx = left + side / 2f, cy = topY + side / 2f, half = side / 2f - radius;
        Paint((x, y) =>
        {
            float qx = MathF.Max(MathF.Abs(x - cx) - half, 0f), qy = MathF.Max(MathF.Abs(y - cy) - half, 0f);
            return MathF.Sqrt(qx * qx + qy * qy) - radius;
        }, y => Color.Lerp(top, bottom, (y - topY) / side));
    }

    public void FillDisc(Vector2 centre, float radius, Color color)
        => Paint((x, y) => Vector2.Distance(new Vector2(x, y), centre) - radius, _ => color);

    /// <summary>A thick line from <paramref name="a"/> to <paramref name="b"/> with round ends, <paramref name="width"/> across.</summary>
    public void FillCapsule(Vector2 a, Vector2 b, float width, Color color)
    {
        var ab = b - a;
        float len2 = MathF.Max(ab.LengthSquared(), 1e-6f);
        Paint((x, y) =>
        {
            var p = new Vector2(x, y);
            float t = Math.Clamp(Vector2.Dot(p - a, ab) / len2, 0f, 1f);
            return Vector2.Distance(p, a + ab * t) - width / 2f;
        }, _ => color);
    }

    /// <summary>Lays a shape given by its signed distance (negative inside, in pixels) over the picture, "over" blending.</summary>
    void Paint(Func<float, float, float> distance, Func<float, Color> colorAt)
    {
        for (int y = 0; y < size; y++)
            for (int x = 0; x < size; x++)
            {
                float cover = Math.Clamp(0.5f - distance(x + 0.5f, y + 0.5f), 0f, 1f);
                if (cover <= 0f) continue;
                var c = colorAt(y + 0.5f);
                float a = c.a * cover;
                int i = (y * size + x) * 4;
                float da = pixels[i + 3] / 255f, outA = a + da * (1f - a);
                for (int k = 0; k < 3; k++)
                {
                    float src = k == 0 ? c.r : k == 1 ? c.g : c.b;
                    float dst = pixels[i + k] / 255f;
                    float v = outA > 0f ? (src * a + dst * da * (1f - a)) / outA : 0f;
                    pixels[i + k] = (byte)Math.Clamp((int)MathF.Round(v * 255f), 0, 255);
                }
                pixels[i + 3] = (byte)Math.Clamp((int)MathF.Round(outA * 255f), 0, 255);
            }
    }

    /// <summary>The picture as the bytes of a PNG file with its transparency; null (logged) when it cannot be encoded.</summary>
    public unsafe byte[]? EncodeToPng()
    {
        fixed (byte* p = pixels)
        {
            var img = AsImage(p);
            int length = 0;
            byte* ext = stackalloc byte[] { (byte)'.', (byte)'p', (byte)'n', (byte)'g', 0 };
            byte* data = RL.Raylib.ExportImageToMemory(img, (sbyte*)ext, &length);
            if (data == null || length <= 0) { Log.Error("The icon could not be encoded as PNG"); return null; }
            try { return new ReadOnlySpan<byte>(data, length).ToArray(); }
            finally { RL.Raylib.MemFree(data); }
        }
    }

    /// <summary>Gives the open window this picture as its icon (the title bar, the task bar).</summary>
    internal unsafe void SetAsWindowIcon()
    {
        fixed (byte* p = pixels) RL.Raylib.SetWindowIcon(AsImage(p));
    }

    unsafe RL.Image AsImage(byte* data)
        => new() { Data = data, Width = size, Height = size, Mipmaps = 1, Format = RL.PixelFormat.UncompressedR8G8B8A8 };
}
