namespace Tumbleyard.Platform.Audio.Synthesis;

/// <summary>White noise from a seed (xorshift32): the same seed always gives the same sound.</summary>
public struct NoiseSource
{
    uint state;

    public NoiseSource(int seed) { state = (uint)seed * 2654435761u + 0x9E3779B9u; if (state == 0) state = 1; }

    /// <summary>The next sample, uniform in -1..1.</summary>
    public float Next()
    {
        state ^= state << 13;
        state ^= state >> 17;
        state ^= state << 5;
        return (state >> 8) * (2f / 16777216f) - 1f;
    }
}
