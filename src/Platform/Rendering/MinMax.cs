namespace Tumbleyard.Platform.Rendering;

/// <summary>A float fixed or drawn uniformly from a range for each particle.</summary>
public struct MinMax
{
    public float min, max;
    public MinMax(float value) { min = max = value; }
    public MinMax(float min, float max) { this.min = min; this.max = max; }
    public static implicit operator MinMax(float v) => new(v);
    internal readonly float Pick(ref uint rng) => min == max ? min : min + (max - min) * ParticleSystem.Next01(ref rng);
}
