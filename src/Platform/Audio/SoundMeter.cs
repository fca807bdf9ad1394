namespace Tumbleyard.Platform.Audio;

/// <summary>
/// Measures a sound as a listener hears it: its peak in dB of full scale, its loudness, and for a loop the step at the
/// point where its end joins its start.
/// <para>
/// Loudness is K-weighted (a high shelf of +4 dB from about 1.7 kHz, for the head, and a high pass at 38 Hz) mean
/// square over a 400 ms window, 10·log10 of it less 0.691, in LUFS; a sound's loudness is its loudest window. A clip
/// shorter than the window is heard as one window with silence after it, so a short click reads quieter than a long
/// tone of the same peak, as it sounds.
/// </para>
/// </summary>
public static class SoundMeter
{
    /// <summary>The window of momentary loudness, in seconds.</summary>
    public const float WindowSeconds = 0.4f;
    /// <summary>What silence reads as, in dB (the floor of every figure here).</summary>
    public const float Silence = -120f;

    /// <summary>The largest sample's size in dB of full scale (0 dBFS is a sample of ±1).</summary>
    public static float PeakDb(ReadOnlySpan<float> samples)
    {
        float p = 0f;
        foreach (float s in samples) p = MathF.Max(p, MathF.Abs(s));
        return ToDb(p);
    }

    /// <summary>The loudest 400 ms of a mono sound, in LUFS (windows every 100 ms; a loop's windows wrap round its end).</summary>
    public static float Loudness(ReadOnlySpan<float> samples, int sampleRate, bool loop = false)
    {
        if (samples.IsEmpty) return Silence;
        var weighted = KWeighted(samples, sampleRate, loop);
        int window = Math.Max(1, (int)MathF.Round(WindowSeconds * sampleRate));
        int hop = Math.Max(1, window / 4);
        int n = weighted.Length;
        // prefix sums of the squares; a window past the end of a one-shot hears silence, past the end of a loop its start
        var sums = new double[n + 1];
        for (int i = 0; i < n; i++) sums[i + 1] = sums[i] + weighted[i] * weighted[i];
        double loudest = 0;
        int last = loop ? n - 1 : Math.Max(0, n - window);
        for (int start = 0; start <= last; start += hop)
        {
            double energy = WindowEnergy(sums, start, window, loop);
            loudest = Math.Max(loudest, energy / window);
        }
        return loudest <= 1e-12 ? Silence : (float)(-0.691 + 10.0 * Math.Log10(loudest));
    }

    static double WindowEnergy(double[] sums, int start, int window, bool loop)
    {
        int n = sums.Length - 1;
        int end = start + window;
        if (end <= n) return sums[end] - sums[start];
        double e = sums[n] - sums[start];
        if (!loop) return e;
        int rest = end - n;
        while (rest > n) { e += sums[n]; rest -= n; }
        return e + sums[rest];
    }

    /// <summary>
    /// The loudest single step between neighbouring samples of a loop, at its seam (the last sample to the first) and inside
    /// it. A seam whose step is no larger than the steps the sound takes anyway is heard as part of it, not as a click.
    /// </summary>
    public static (float seam, float inside) LoopSteps(ReadOnlySpan<float> samples)
    {
        if (samples.Length < 2) return (0f, 0f);
        float inside = 0f;
        for (int i = 1; i < samples.Length; i++) inside = MathF.Max(inside, MathF.Abs(samples[i] - samples[i - 1]));
        return (MathF.Abs(samples[0] - samples[^1]), inside);
    }

    /// <summary>A level (1 is full scale) in dB; silence reads <see cref="Silence"/>.</summary>
    public static float ToDb(float level) => level <= 1e-6f ? Silence : 20f * MathF.Log10(level);

    /// <summary>The sound through the two K-weighting stages; a loop runs through twice so that its start hears its end.</summary>
    static float[] KWeighted(ReadOnlySpan<float> samples, int rate, bool loop)
    {
        var shelf = Stage.Shelf(rate);
        var highPass = Stage.HighPass(rate);
        var y = new float[samples.Length];
        for (int pass = loop ? 0 : 1; pass < 2; pass++)
            for (int i = 0; i < samples.Length; i++) y[i] = (float)highPass.Run(shelf.Run(samples[i]));
        return y;
    }

    /// <summary>One biquad of the K-weighting, designed for any rate by the bilinear transform.</summary>
    struct Stage
    {
        double b0, b1, b2, a1, a2, x1, x2, y1, y2;

        public static Stage Shelf(int rate)
        {
            const double f0 = 1681.974450955533, gainDb = 3.999843853973347, q = 0.7071752369554196;
            double k = Math.Tan(Math.PI * f0 / rate);
            double vh = Math.Pow(10.0, gainDb / 20.0), vb = Math.Pow(vh, 0.4996667741545416);
            double a0 = 1.0 + k / q + k * k;
            return new Stage
            {
                b0 = (vh + vb * k / q + k * k) / a0, b1 = 2.0 * (k * k - vh) / a0, b2 = (vh - vb * k / q + k * k) / a0,
                a1 = 2.0 * (k * k - 1.0) / a0, a2 = (1.0 - k / q + k * k) / a0,
            };
        }

        public static Stage HighPass(int rate)
        {
            const double f0 = 38.13547087602444, q = 0.5003270373238773;
            double k = Math.Tan(Math.PI * f0 / rate);
            double a0 = 1.0 + k / q + k * k;
            return new Stage { b0 = 1.0, b1 = -2.0, b2 = 1.0, a1 = 2.0 * (k * k - 1.0) / a0, a2 = (1.0 - k / q + k * k) / a0 };
        }

        public double Run(double x)
        {
            double y = b0 * x + b1 * x1 + b2 * x2 - a1 * y1 - a2 * y2;
            x2 = x1; x1 = x; y2 = y1; y1 = y;
            return y;
        }
    }
}
