namespace Platform.Synthesis;

public enum Waveform { Sine, Triangle, Saw, Square }

/// <summary>
/// Building blocks for sounds made in code: mono float buffers, noise, pitched tones with a pitch glide, filter sweeps,
/// envelopes, mixing and normalising, and the step that turns a buffer into an <see cref="AudioClip"/>.
/// Every random choice comes from the seed passed in, so a sound is the same on every run.
/// </summary>
public static class Synth
{
    public const int DefaultRate = 22050;

    /// <summary>A silent buffer of <paramref name="seconds"/>.</summary>
    public static float[] Buffer(float seconds, int rate = DefaultRate) => new float[Math.Max(1, (int)(seconds * rate))];

    /// <summary>A uniform random value in [-1, 1] from an xorshift state (never zero).</summary>
    public static float NextNoise(ref uint state)
    {
        if (state == 0) state = 0x2545F491u;
        state ^= state << 13; state ^= state >> 17; state ^= state << 5;
        return state / (float)uint.MaxValue * 2f - 1f;
    }

    /// <summary>Adds white noise of amplitude <paramref name="amp"/>.</summary>
    public static void AddNoise(Span<float> dst, float amp, uint seed)
    {
        for (int i = 0; i < dst.Length; i++) dst[i] += NextNoise(ref seed) * amp;
    }

    /// <summary>Adds brown (integrated, low-heavy) noise of roughly amplitude <paramref name="amp"/>: rumbles and thuds.</summary>
    public static void AddBrownNoise(Span<float> dst, float amp, uint seed)
    {
        float v = 0f;
        for (int i = 0; i < dst.Length; i++)
        {
            v = v * 0.98f + NextNoise(ref seed) * 0.12f;
            dst[i] += v * amp;
        }
    }

    /// <summary>
    /// Adds a tone whose pitch glides from <paramref name="startHz"/> to <paramref name="endHz"/> exponentially
    /// (a falling thump sounds like a drum), starting at <paramref name="offset"/> seconds.
    /// </summary>
    public static void AddTone(Span<float> dst, int rate, float startHz, float endHz, float amp, Waveform wave = Waveform.Sine, float offset = 0f, float length = -1f)
    {
        int from = Math.Clamp((int)(offset * rate), 0, dst.Length);
        int n = length < 0f ? dst.Length - from : Math.Min(dst.Length - from, (int)(length * rate));
        if (n <= 0) return;
        double phase = 0;
        float ratio = endHz / Math.Max(1e-3f, startHz);
        for (int i = 0; i < n; i++)
        {
            float u = (float)i / n;
            float hz = startHz * MathF.Pow(ratio, u);
            phase += hz / rate;
            phase -= Math.Floor(phase);
            dst[from + i] += Wave(wave, (float)phase) * amp;
        }
    }

    /// <summary>One cycle of a waveform at phase <paramref name="p"/> (0..1), in [-1, 1].</summary>
    public static float Wave(Waveform w, float p) => w switch
    {
        Waveform.Sine => MathF.Sin(p * MathF.Tau),
        Waveform.Triangle => 1f - 4f * MathF.Abs(p - 0.5f),
        Waveform.Saw => 2f * p - 1f,
        _ => p < 0.5f ? 1f : -1f,
    };

    /// <summary>Runs a filter over the buffer.</summary>
    public static void Filter(Span<float> dst, int rate, FilterKind kind, float hz, float q = 0.707f)
    {
        var f = Biquad.Make(kind, rate, hz, q);
        f.Process(dst);
    }

    /// <summary>
    /// A filter whose frequency moves through <paramref name="points"/> (pairs of time share 0..1 and hertz), updated
    /// every 32 samples: swept noise for swings and scrapes.
    /// </summary>
    public static void Sweep(Span<float> dst, int rate, FilterKind kind, float q, params (float at, float hz)[] points)
    {
        if (points.Length == 0) return;
        var f = Biquad.Make(kind, rate, points[0].hz, q);
        const int block = 32;
        for (int start = 0; start < dst.Length; start += block)
        {
            float u = (float)start / dst.Length;
            f.Set(kind, rate, Curve(points, u), q);
            int end = Math.Min(dst.Length, start + block);
            for (int i = start; i < end; i++) dst[i] = f.Next(dst[i]);
        }
    }

    /// <summary>The value of a piecewise-linear curve of (share, value) points at <paramref name="u"/>.</summary>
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

    /// <summary>Adds <paramref name="src"/> times <paramref name="gain"/> into <paramref name="dst"/> from <paramref name="offset"/> seconds.</summary>
    public static void Mix(Span<float> dst, ReadOnlySpan<float> src, float gain, int rate, float offset = 0f)
    {
        int from = Math.Max(0, (int)(offset * rate));
        int n = Math.Min(src.Length, dst.Length - from);
        for (int i = 0; i < n; i++) dst[from + i] += src[i] * gain;
    }

    /// <summary>Scales the buffer so its loudest sample is <paramref name="peak"/> (a silent buffer stays silent).</summary>
    public static void Normalize(Span<float> dst, float peak = 0.9f)
    {
        float max = 0f;
        foreach (var s in dst) max = Math.Max(max, MathF.Abs(s));
        if (max < 1e-6f) return;
        float k = peak / max;
        for (int i = 0; i < dst.Length; i++) dst[i] *= k;
    }

    /// <summary>Soft saturation: loud parts round off instead of clipping (grit for cracks and crunches).</summary>
    public static void Saturate(Span<float> dst, float drive)
    {
        float norm = MathF.Tanh(drive);
        for (int i = 0; i < dst.Length; i++) dst[i] = MathF.Tanh(dst[i] * drive) / norm;
    }

    /// <summary>The peak absolute sample.</summary>
    public static float Peak(ReadOnlySpan<float> src)
    {
        float max = 0f;
        foreach (var s in src) max = Math.Max(max, MathF.Abs(s));
        return max;
    }

    /// <summary>Root-mean-square level of a stretch of the buffer.</summary>
    public static float Rms(ReadOnlySpan<float> src)
    {
        if (src.Length == 0) return 0f;
        double sum = 0;
        foreach (var s in src) sum += s * s;
        return (float)Math.Sqrt(sum / src.Length);
    }

    /// <summary>A mono clip of the buffer; the ends are faded over 2 ms so no clip starts or stops with a click.</summary>
    public static AudioClip ToClip(string name, float[] samples, int rate = DefaultRate)
    {
        int edge = Math.Min(samples.Length / 2, rate / 500);
        for (int i = 0; i < edge; i++)
        {
            float k = (float)i / edge;
            samples[i] *= k;
            samples[^(i + 1)] *= k;
        }
        return AudioClip.Create(name, samples, 1, rate);
    }
}
