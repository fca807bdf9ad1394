namespace Tumbleyard.Platform.Rendering;

/// <summary>A timed burst of particles after the system starts playing.</summary>
public struct Burst
{
    public float time;
    public int count;
    public Burst(float time, int count) { this.time = time; this.count = count; }
}
