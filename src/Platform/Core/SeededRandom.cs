namespace Tumbleyard.Platform.Core;

/// <summary>
/// A random source of its own, fixed by its seed, for choices that must come out the same whatever else the game has
/// drawn (a level's waves from the level's number). The same rules as <see cref="GameRandom"/>: integer ranges exclude
/// the upper bound, float ranges include both ends. <see cref="InitState"/> starts the sequence again from a seed.
/// </summary>
public sealed class SeededRandom
{
    Random rng;

    public SeededRandom(int seed) { rng = new Random(seed); }

    public void InitState(int seed) => rng = new Random(seed);

    /// <summary>Uniform integer in [min, max); max &lt;= min gives min.</summary>
    public int Range(int min, int max) => max <= min ? min : rng.Next(min, max);

    /// <summary>Uniform float in [min, max], both ends included.</summary>
    public float Range(float min, float max)
    {
        if (max < min) (min, max) = (max, min);
        return GameRandom.FromStep(min, max, rng.Next(0, GameRandom.Steps + 1));
    }
}
