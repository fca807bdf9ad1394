namespace Tumbleyard.Platform.Audio.Synthesis;

/// <summary>
/// A second-order filter (direct form I) with the usual low-pass, high-pass and band-pass responses:
/// coefficients from the bilinear transform of the analogue prototypes, cutoff <c>f0</c> and quality <c>Q</c>
/// (0.7071 is the flattest pass band). One filter holds the state of one signal.
/// </summary>
public struct Biquad
{
    float b0, b1, b2, a1, a2;
    float x1, x2, y1, y2;

    public static Biquad LowPass(float sampleRate, float cutoff, float q = 0.7071f)
    {
        Prepare(sampleRate, cutoff, q, out float cos, out float alpha);
        return Normalized((1f - cos) / 2f, 1f - cos, (1f - cos) / 2f, 1f + alpha, -2f * cos, 1f - alpha);
    }

    public static Biquad HighPass(float sampleRate, float cutoff, float q = 0.7071f)
    {
        Prepare(sampleRate, cutoff, q, out float cos, out float alpha);
        return Normalized((1f + cos) / 2f, -(1f + cos), (1f + cos) / 2f, 1f + alpha, -2f * cos, 1f - alpha);
    }

    /// <summary>Band-pass with 0 dB at the centre frequency.</summary>
    public static Biquad BandPass(float sampleRate, float centre, float q = 1f)
    {
        Prepare(sampleRate, centre, q, out float cos, out float alpha);
        return Normalized(alpha, 0f, -alpha, 1f + alpha, -2f * cos, 1f - alpha);
    }

    static void Prepare(float sampleRate, float f0, float q, out float cos, out float alpha)
    {
        // kept below the Nyquist frequency so the transform stays stable
        float w0 = 2f * MathF.PI * Math.Clamp(f0, 1f, sampleRate * 0.49f) / sampleRate;
        cos = MathF.Cos(w0);
        alpha = MathF.Sin(w0) / (2f * Math.Max(0.05f, q));
    }

    static Biquad Normalized(float b0, float b1, float b2, float a0, float a1, float a2)
        => new() { b0 = b0 / a0, b1 = b1 / a0, b2 = b2 / a0, a1 = a1 / a0, a2 = a2 / a0 };

    /// <summary>Takes the coefficients of <paramref name="tuned"/> and keeps this filter's state, so a sweep moves without clicks.</summary>
    public void Retune(in Biquad tuned)
    {
        b0 = tuned.b0; b1 = tuned.b1; b2 = tuned.b2; a1 = tuned.a1; a2 = tuned.a2;
    }

    public float Process(float x)
    {
        float y = b0 * x + b1 * x1 + b2 * x2 - a1 * y1 - a2 * y2;
        x2 = x1; x1 = x;
        y2 = y1; y1 = y;
        return y;
    }

    /// <summary>Filters samples [start, start + length) of a buffer in place.</summary>
    public void Process(SampleBuffer buffer, int start, int length)
    {
        var d = buffer.Data;
        int end = Math.Min(d.Length, start + length);
        for (int i = Math.Max(0, start); i < end; i++) d[i] = Process(d[i]);
    }
}
