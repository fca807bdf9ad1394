namespace Platform.Synthesis;

/// <summary>Amplitude shapes multiplied onto a buffer.</summary>
public static class Envelope
{
    /// <summary>
    /// A linear rise over <paramref name="attack"/> seconds, then an exponential fall that loses 60 dB over
    /// <paramref name="decay"/> seconds: the shape of every hit, knock and thud.
    /// </summary>
    public static void Percussive(Span<float> dst, int rate, float attack, float decay, float offset = 0f)
    {
        int start = Math.Max(0, (int)(offset * rate));
        int a = Math.Max(1, (int)(attack * rate));
        // e^(-6.9) is 60 dB down
        float k = 6.9f / Math.Max(1e-4f, decay * rate);
        for (int i = 0; i < dst.Length; i++)
        {
            int j = i - start;
            float g = j < 0 ? 0f : j < a ? (float)j / a : MathF.Exp(-(j - a) * k);
            dst[i] *= g;
        }
    }

    /// <summary>Attack, decay to <paramref name="sustain"/>, hold, and release over the last <paramref name="release"/> seconds.</summary>
    public static void Adsr(Span<float> dst, int rate, float attack, float decay, float sustain, float release)
    {
        int n = dst.Length;
        int a = Math.Max(1, (int)(attack * rate)), d = Math.Max(1, (int)(decay * rate)), r = Math.Max(1, (int)(release * rate));
        for (int i = 0; i < n; i++)
        {
            float g = i < a ? (float)i / a
                : i < a + d ? 1f + (sustain - 1f) * (i - a) / d
                : sustain;
            int left = n - i;
            if (left < r) g *= (float)left / r;
            dst[i] *= g;
        }
    }

    /// <summary>A smooth rise and fall over the whole buffer (a sine hump raised to <paramref name="sharpness"/>): swings and sweeps.</summary>
    public static void Swell(Span<float> dst, float peakAt = 0.5f, float sharpness = 1f)
    {
        int n = dst.Length;
        for (int i = 0; i < n; i++)
        {
            float u = (float)i / n;
            float x = u < peakAt ? u / peakAt * 0.5f : 0.5f + (u - peakAt) / (1f - peakAt) * 0.5f;
            dst[i] *= MathF.Pow(MathF.Sin(x * MathF.PI), sharpness);
        }
    }
}
