namespace Tumbleyard.Platform.Core;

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
        Draws = 0;
    }

    /// <summary>
    /// The generator's samples drawn since it was seeded. With <see cref="Seed"/> it is the generator's whole state: a round
    /// records both at its start, and its replay seeds again and draws as many, so every later draw comes out the same
    /// without the game's own sequence being changed by a fresh seed.
    /// </summary>
    public static long Draws { get; private set; }

    /// <summary>Seeds the generator and draws <paramref name="draws"/> samples, to stand where it stood.</summary>
    public static void RestoreState(int seed, long draws)
    {
        InitState(seed);
        for (long i = 0; i < draws; i++) rng.Next();
        Draws = draws;
    }

    /// <summary>Uniform integer in [min, max); max &lt;= min gives min.</summary>
    public static int Range(int min, int max)
    {
        if (max <= min) return min;
        // a range wider than an int takes two samples of the generator
        Draws += (long)max - min > int.MaxValue ? 2 : 1;
        return rng.Next(min, max);
    }

    /// <summary>Uniform float in [min, max], both ends included.</summary>
    public static float Range(float min, float max)
    {
        if (max < min) (min, max) = (max, min);
        // Steps + 1 equally likely steps, so both ends can come up.
        Draws++;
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
