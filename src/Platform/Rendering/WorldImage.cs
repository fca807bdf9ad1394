namespace Tumbleyard.Platform.Rendering;

using Tumbleyard.Platform.Core;

/// <summary>A flat image lying in the transform's XZ plane (facing its up axis): a marker on the floor, say.</summary>
public sealed class WorldImage : Renderer
{
    public Color color = Color.white;
    /// <summary>Null draws a plain quad, or use <see cref="RingTexture"/> for a ring.</summary>
    public Texture? texture;
    /// <summary>Width (along X) and length (along Z) in world units before the transform's scale.</summary>
    public Vector2 size = new(1f, 1f);
    public bool additive;

    public WorldImage() { castShadows = false; receiveShadows = false; }

    static Texture? ring, disc;

    /// <summary>A soft white ring on a clear background.</summary>
    public static Texture RingTexture => ring ??= MakeRound("ring", 128, (r) => MathF.Exp(-MathF.Pow((r - 0.8f) / 0.07f, 2f)));
    /// <summary>A soft white disc fading at its edge.</summary>
    public static Texture DiscTexture => disc ??= MakeRound("disc", 64, (r) => Mathf.Clamp01((1f - r) / 0.25f));

    static Texture MakeRound(string name, int n, Func<float, float> alphaAt)
    {
        var px = new Color[n * n];
        for (int y = 0; y < n; y++)
            for (int x = 0; x < n; x++)
            {
                float dx = (x + 0.5f) / n * 2f - 1f, dy = (y + 0.5f) / n * 2f - 1f;
                float r = MathF.Sqrt(dx * dx + dy * dy);
                px[y * n + x] = new Color(1f, 1f, 1f, r > 1f ? 0f : Mathf.Clamp01(alphaAt(r)));
            }
        return Texture.Create(name, n, n, px);
    }
}
