namespace Tumbleyard.Platform.Audio.Synthesis;

/// <summary>
/// Noise bursts, filter sweeps and envelopes laid onto a <see cref="SampleBuffer"/>: the pieces of hits, cracks, thuds
/// and swings. Every random choice comes from the seed passed in, so a sound is the same on every run.
/// </summary>
public static class SoundShaping
{
    /// <summary>A filter of the kind at <paramref name="hz"/>.</summary>
    public static Biquad Make(FilterKind kind, float sampleRate, float hz, float q) => kind switch
    {
        FilterKind.LowPass => Biquad.LowPass(sampleRate, hz, q),
        FilterKind.HighPass => Biquad.HighPass(sampleRate, hz, q),
        _ => Biquad.BandPass(sampleRate, hz, q),
    };

    /// <summary>
    /// Adds a burst of noise from <paramref name="start"/> seconds for <paramref name="seconds"/>, through a filter of
    /// <paramref name="kind"/> at <paramref name="hz"/>, shaped by <paramref name="envelope"/>. <paramref name="brown"/>
    /// integrates the noise first (a rumble rather than a hiss).
    /// </summary>
    public static void AddNoise(SampleBuffer target, float start, float seconds, Envelope envelope, float gain, int seed,
        FilterKind kind = FilterKind.LowPass, float hz = 20000f, float q = 0.7071f, bool brown = false)
    {
        var noise = new NoiseSource(seed);
        var filter = Make(kind, target.SampleRate, hz, q);
        int from = target.ToSamples(start), n = target.ToSamples(seconds);
        float rate = target.SampleRate, b = 0f;
        for (int i = 0; i < n; i++)
        {
            float x = noise.Next();
            if (brown) { b = b * 0.98f + x * 0.12f; x = b * 2.5f; }
            target.AddAt(from + i, filter.Process(x) * envelope.Level(i / rate, seconds) * gain);
        }
    }

    /// <summary>
    /// Runs the whole buffer through a filter whose frequency follows <paramref name="points"/> (pairs of time share 0..1
    /// and hertz), retuned every 32 samples: swept noise for swings and scrapes.
    /// </summary>
    public static void Sweep(SampleBuffer target, FilterKind kind, float q, params (float at, float hz)[] points)
    {
        if (points.Length == 0) return;
        var d = target.Data;
        var f = Make(kind, target.SampleRate, points[0].hz, q);
        const int block = 32;
        for (int start = 0; start < d.Length; start += block)
        {
            f.Retune(Make(kind, target.SampleRate, Curve(points, (float)start / d.Length), q));
            int end = Math.Min(d.Length, start + block);
            for (int i = start; i < end; i++) d[i] = f.Process(d[i]);
        }
    }

    /// <summary>The value of a piecewise-linear curve of (share, value) points at <paramref name="u"/>, held past its ends.</summary>
    public static float Curve((float at, float hz)[] points, float u)
    {
        if (u <= points[0].at) return points[0].hz;
        for (int i = 1; i < points.Length; i++)
            if (u <= points[i].at)
            {
                var (a, b) = (points[i - 1], points[i]);
                float t = b.at > a.at ? (u - a.at) / (b.at - a.at) : 1f;
                return a.hz + (b.hz - a.hz) * t;
            }
        return points[^1].hz;
    }

    /// <summary>Multiplies the whole buffer by a smooth rise and fall peaking at <paramref name="peakAt"/> (share of the length).</summary>
    public static void Swell(SampleBuffer target, float peakAt = 0.5f, float sharpness = 1f)
    {
        var d = target.Data;
        for (int i = 0; i < d.Length; i++)
        {
            float u = (float)i / d.Length;
            float x = u < peakAt ? u / peakAt * 0.5f : 0.5f + (u - peakAt) / (1f - peakAt) * 0.5f;
            d[i] *= MathF.Pow(MathF.Sin(x * MathF.PI), sharpness);
        }
    }
}
