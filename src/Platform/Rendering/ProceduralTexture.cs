namespace Tumbleyard.Platform.Rendering;

/// <summary>
/// Surfaces painted in code: tiling value noise and the patterns built on it (worn ground, planks, bricks, lit
/// windows, a rough bark-and-leaf mottle). Every pattern repeats seamlessly across its edges, and the same arguments
/// always paint the same pixels (the noise is hashed from the seed, not drawn from a shared random source).
/// </summary>
public static class ProceduralTexture
{
    /// <summary>A hash of a lattice point to 0..1.</summary>
    static float Hash(int x, int y, int seed)
    {
        unchecked
        {
            uint h = (uint)(x * 374761393 + y * 668265263 + seed * 982451653);
            h = (h ^ (h >> 13)) * 1274126177u;
            h ^= h >> 16;
            return (h & 0xFFFFFF) / 16777215f;
        }
    }

    /// <summary>Smooth value noise at (u, v) over a lattice of <paramref name="period"/> cells that wraps round, 0..1.</summary>
    public static float Noise(float u, float v, int period, int seed)
    {
        float x = u * period, y = v * period;
        int x0 = (int)MathF.Floor(x), y0 = (int)MathF.Floor(y);
        float fx = x - x0, fy = y - y0;
        fx = fx * fx * (3f - 2f * fx);
        fy = fy * fy * (3f - 2f * fy);
        int Wrap(int i) => ((i % period) + period) % period;
        float a = Hash(Wrap(x0), Wrap(y0), seed), b = Hash(Wrap(x0 + 1), Wrap(y0), seed);
        float c = Hash(Wrap(x0), Wrap(y0 + 1), seed), d = Hash(Wrap(x0 + 1), Wrap(y0 + 1), seed);
        return a + (b - a) * fx + (c - a) * fy + (a - b - c + d) * fx * fy;
    }

    /// <summary>Several octaves of <see cref="Noise"/>, each twice as fine and half as strong, 0..1.</summary>
    public static float Fractal(float u, float v, int period, int octaves, int seed)
    {
        float sum = 0f, amp = 0.5f, norm = 0f;
        for (int o = 0; o < octaves; o++)
        {
            sum += Noise(u, v, period << o, seed + o * 17) * amp;
            norm += amp;
            amp *= 0.5f;
        }
        return sum / norm;
    }

    /// <summary>Paints <paramref name="size"/>² pixels with <paramref name="paint"/>(u, v), u and v in 0..1 at pixel centres.</summary>
    public static Texture Paint(string name, int size, Func<float, float, Color> paint)
    {
        var px = new Color[size * size];
        for (int y = 0; y < size; y++)
            for (int x = 0; x < size; x++)
                px[y * size + x] = paint((x + 0.5f) / size, (y + 0.5f) / size);
        return Texture.Create(name, size, size, px);
    }

    /// <summary>
    /// Worn ground: <paramref name="base"/> mottled towards <paramref name="dark"/>, with patches of
    /// <paramref name="worn"/> where the fractal noise runs high, and small specks of grit.
    /// </summary>
    public static Texture Ground(string name, int size, Color @base, Color dark, Color worn, int seed)
        => Paint(name, size, (u, v) =>
        {
            float mottle = Fractal(u, v, 8, 4, seed);
            float patch = Fractal(u, v, 4, 3, seed + 101);
            float grit = Hash((int)(u * size), (int)(v * size), seed + 7);
            var c = Color.Lerp(@base, dark, Smooth(0.35f, 0.75f, mottle));
            c = Color.Lerp(c, worn, Smooth(0.5f, 0.75f, patch) * 0.55f);
            if (grit > 0.985f) c = Color.Lerp(c, dark, 0.6f);
            else if (grit < 0.012f) c = Color.Lerp(c, Color.white, 0.25f);
            return c with { a = 1f };
        });

    /// <summary>
    /// Boards running along u: <paramref name="boards"/> of them across v, each its own shade between
    /// <paramref name="light"/> and <paramref name="dark"/>, with grain, dark gaps and a nail at each end.
    /// </summary>
    public static Texture Planks(string name, int size, int boards, Color light, Color dark, int seed)
        => Paint(name, size, (u, v) =>
        {
            float row = v * boards;
            int board = (int)row;
            float across = row - board;
            float shade = Hash(board, 0, seed);
            float grain = Noise(u * 0.25f, across * 0.25f + board * 0.37f, 16, seed + board) * 0.5f
                + Noise(u, across, 32, seed + 3) * 0.5f;
            var c = Color.Lerp(light, dark, shade * 0.5f + grain * 0.45f);
            float gap = MathF.Min(across, 1f - across);
            if (gap < 0.06f) c = Color.Lerp(c, dark * 0.5f, 1f - gap / 0.06f);
            float nail = MathF.Min(MathF.Abs(u - 0.06f), MathF.Abs(u - 0.94f));
            if (nail < 0.012f && MathF.Abs(across - 0.5f) < 0.08f) c = new Color(0.25f, 0.25f, 0.27f);
            return c with { a = 1f };
        });

    /// <summary>Bricks in running bond: <paramref name="rows"/> courses of bricks twice as long as tall, each its own shade, in mortar.</summary>
    public static Texture Bricks(string name, int size, int rows, Color brick, Color mortar, int seed)
        => Paint(name, size, (u, v) =>
        {
            float y = v * rows;
            int course = (int)y;
            float x = u * rows * 0.5f + (course % 2) * 0.5f;
            int col = (int)x;
            float fx = x - col, fy = y - course;
            bool joint = fx < 0.05f || fy < 0.1f;
            if (joint) return Color.Lerp(mortar, mortar * 0.8f, Noise(u, v, 32, seed)) with { a = 1f };
            float shade = Hash(col % Math.Max(1, rows / 2), course, seed);
            var c = Color.Lerp(brick, brick * 0.7f, shade * 0.7f + Noise(u, v, 24, seed + 5) * 0.3f);
            return c with { a = 1f };
        });

    /// <summary>
    /// A wall face with windows: <paramref name="columns"/> by <paramref name="floors"/> panes on <paramref name="wall"/>,
    /// each framed, a few lit warm and the rest dark glass.
    /// </summary>
    public static Texture Windows(string name, int size, int columns, int floors, Color wall, Color glass, Color lit, int seed)
        => Paint(name, size, (u, v) =>
        {
            float cx = u * columns, cy = v * floors;
            int i = (int)cx, j = (int)cy;
            float fx = cx - i, fy = cy - j;
            var w = Color.Lerp(wall, wall * 0.82f, Fractal(u, v, 8, 3, seed));
            bool pane = fx > 0.22f && fx < 0.78f && fy > 0.2f && fy < 0.72f;
            bool frame = fx > 0.18f && fx < 0.82f && fy > 0.16f && fy < 0.76f;
            if (pane)
            {
                var g = Hash(i, j, seed) > 0.72f ? lit : glass;
                // a sash bar across the middle
                if (MathF.Abs(fx - 0.5f) < 0.02f || MathF.Abs(fy - 0.46f) < 0.025f) g = wall * 0.6f;
                return g with { a = 1f };
            }
            if (frame) return (wall * 0.55f) with { a = 1f };
            // a sill under each window
            if (fx > 0.16f && fx < 0.84f && fy > 0.76f && fy < 0.8f) return (wall * 1.1f) with { a = 1f };
            return w with { a = 1f };
        });

    /// <summary>A rough mottle between <paramref name="a"/> and <paramref name="b"/> (bark, foliage, stone).</summary>
    public static Texture Mottle(string name, int size, Color a, Color b, int period, int seed)
        => Paint(name, size, (u, v) => Color.Lerp(a, b, Smooth(0.25f, 0.8f, Fractal(u, v, period, 4, seed))) with { a = 1f });

    static float Smooth(float e0, float e1, float x)
    {
        float t = Math.Clamp((x - e0) / (e1 - e0), 0f, 1f);
        return t * t * (3f - 2f * t);
    }
}
