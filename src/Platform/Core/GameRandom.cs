namespace Platform;

/// <summary>
/// The game's seeded random source. Integer ranges exclude the upper bound,
/// float ranges include both ends. It starts, and starts again at every engine reset, from <see cref="DefaultSeed"/>,
/// so a run without a seed of its own is a replay too.
/// </summary>
public static class GameRandom
{
    public const int DefaultSeed = 1;

    static Random rng = new(DefaultSeed);

    public static int Seed { get; private set; } = DefaultSeed;

    public static void InitState(int seed)
    {
        Seed = seed;
        rng = new Random(seed);
    }

    /// <summary>Uniform integer in [min, max); max &lt;= min gives min.</summary>
    public static int Range(int min, int max) => max <= min ? min : rng.Next(min, max);

    /// <summary>Uniform float in [min, max], both ends included.</summary>
    public static float Range(float min, float max)
    {
        if (max < min) (min, max) = (max, min);
        // Steps + 1 equally likely steps, so both ends can come up.
        return FromStep(min, max, rng.Next(0, Steps + 1));
    }

    internal const int Steps = 1 << 24;

    /// <summary>Step <paramref name="k"/> of <see cref="Steps"/> from min to max: exactly min at 0, exactly max at the last.</summary>
    internal static float FromStep(float min, float max, int k)
    {
        if (k <= 0) return min;
        if (k >= Steps) return max;
        float v = min + (max - min) * (k / (float)Steps);
        return v < min ? min : v > max ? max : v;
    }

    /// <summary>Uniform float in [0, 1].</summary>
    public static float Value => Range(0f, 1f);

    public static Vector3 InsideUnitSphere
    {
        get
        {
            while (true)
            {
                var v = new Vector3(Range(-1f, 1f), Range(-1f, 1f), Range(-1f, 1f));
                if (v.LengthSquared() <= 1f) return v;
            }
        }
    }

    public static Vector3 OnUnitSphere
    {
        get
        {
            while (true)
            {
                var v = InsideUnitSphere;
                float l = v.Length();
                if (l > 1e-4f) return v / l;
            }
        }
    }

    public static Vector2 InsideUnitCircle
    {
        get
        {
            while (true)
            {
                var v = new Vector2(Range(-1f, 1f), Range(-1f, 1f));
                if (v.LengthSquared() <= 1f) return v;
            }
        }
    }
}
