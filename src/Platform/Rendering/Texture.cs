namespace Tumbleyard.Platform.Rendering;

using Tumbleyard.Platform.Core;
using RL = Raylib_cs;

/// <summary>An image for widgets and world quads: made from pixels or read from a file, sent to the GPU when first drawn.</summary>
public sealed class Texture
{
    readonly Color[]? pixels;
    readonly string? path;
    RL.Texture2D gpu;
    bool uploaded, failed;

    public string name { get; }
    public int width { get; private set; }
    public int height { get; private set; }

    Texture(string name, int w, int h, Color[]? pixels, string? path)
    {
        this.name = name; width = w; height = h; this.pixels = pixels; this.path = path;
        all.Add(this);
    }

    static readonly List<Texture> all = new();

    /// <summary>A texture from rows of pixels, top row first.</summary>
    public static Texture Create(string name, int width, int height, Color[] pixels)
    {
        if (width < 1 || height < 1 || pixels.Length != width * height)
            throw new ArgumentException($"texture '{name}': {pixels.Length} pixels do not make {width}x{height}");
        return new Texture(name, width, height, (Color[])pixels.Clone(), null);
    }

    /// <summary>A texture from an image file (PNG); a missing or broken file draws as plain white, with one error in the log.</summary>
    public static Texture Load(string path) => new(Path.GetFileNameWithoutExtension(path), 1, 1, null, path);

    /// <summary>The GPU texture, uploading on first use; false when it cannot be had.</summary>
    internal unsafe bool TryGet(out RL.Texture2D t)
    {
        t = gpu;
        if (uploaded) return true;
        if (failed || !Window.IsOpen) return false;
        if (pixels is not null)
        {
            var bytes = new byte[pixels.Length * 4];
            for (int i = 0; i < pixels.Length; i++)
            {
                var c = pixels[i].ToRaylib();
                bytes[i * 4] = c.R; bytes[i * 4 + 1] = c.G; bytes[i * 4 + 2] = c.B; bytes[i * 4 + 3] = c.A;
            }
            fixed (byte* p = bytes)
            {
                var img = new RL.Image { Data = p, Width = width, Height = height, Mipmaps = 1, Format = RL.PixelFormat.UncompressedR8G8B8A8 };
                gpu = RL.Raylib.LoadTextureFromImage(img);
            }
        }
        else
        {
            if (path is null || !File.Exists(path)) { Log.Error($"Texture file '{path}' is missing"); failed = true; return false; }
            gpu = RL.Raylib.LoadTexture(path);
        }
        if (gpu.Id == 0) { Log.Error($"Texture '{name}' could not be loaded"); failed = true; return false; }
        width = gpu.Width; height = gpu.Height;
        fixed (RL.Texture2D* g = &gpu) RL.Raylib.GenTextureMipmaps(g);
        RL.Raylib.SetTextureFilter(gpu, gpu.Mipmaps > 1 ? RL.TextureFilter.Trilinear : RL.TextureFilter.Bilinear);
        uploaded = true;
        t = gpu;
        return true;
    }

    /// <summary>Forgets GPU copies when the window closes.</summary>
    internal static void ReleaseAll()
    {
        foreach (var t in all)
        {
            if (t.uploaded && Window.IsOpen) RL.Raylib.UnloadTexture(t.gpu);
            t.uploaded = false;
        }
    }
}
