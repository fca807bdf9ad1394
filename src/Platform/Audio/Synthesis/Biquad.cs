namespace Platform.Synthesis;

public enum FilterKind { LowPass, HighPass, BandPass }

/// <summary>
/// A second-order filter (the audio-EQ cookbook's low-pass, high-pass and constant-peak band-pass), run in place over
/// a buffer. <see cref="Set"/> may be called between blocks to sweep it; its state carries over, so a sweep is smooth.
/// </summary>
public struct Biquad
{
    float b0, b1, b2, a1, a2;
    float x1, x2, y1, y2;

    public static Biquad Make(FilterKind kind, int rate, float hz, float q)
    {
        var f = new Biquad();
        f.Set(kind, rate, hz, q);
        return f;
    }

    /// <summary>Sets the coefficients for cutoff (or centre) <paramref name="hz"/> and quality <paramref name="q"/>; the state is kept.</summary>
    public void Set(FilterKind kind, int rate, float hz, float q)
    {
        hz = Math.Clamp(hz, 10f, rate * 0.45f);
        q = Math.Max(0.05f, q);
        float w = 2f * MathF.PI * hz / rate;
        float cos = MathF.Cos(w), alpha = MathF.Sin(w) / (2f * q);
        float a0;
        switch (kind)
        {
            case FilterKind.LowPass:
                b0 = (1f - cos) * 0.5f; b1 = 1f - cos; b2 = b0; break;
            case FilterKind.HighPass:
                b0 = (1f + cos) * 0.5f; b1 = -(1f + cos); b2 = b0; break;
            default: // band-pass with 0 dB at the centre
                b0 = alpha; b1 = 0f; b2 = -alpha; break;
        }
        a0 = 1f + alpha;
        a1 = -2f * cos / a0;
        a2 = (1f - alpha) / a0;
        b0 /= a0; b1 /= a0; b2 /= a0;
    }

    public float Next(float x)
    {
        float y = b0 * x + b1 * x1 + b2 * x2 - a1 * y1 - a2 * y2;
        x2 = x1; x1 = x; y2 = y1; y1 = y;
        return y;
    }

    public void Process(Span<float> buffer)
    {
        for (int i = 0; i < buffer.Length; i++) buffer[i] = Next(buffer[i]);
    }
}
