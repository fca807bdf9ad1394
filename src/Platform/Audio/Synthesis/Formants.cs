namespace Platform.Synthesis;

/// <summary>One resonance of the voice: centre frequency, bandwidth (Hz) and gain.</summary>
public readonly record struct Formant(float hz, float bandwidth, float gain);

/// <summary>
/// Voiced sounds: a glottal pulse train (a saw with a little pitch wobble and breath noise) through a bank of band-pass
/// filters at the formants of a vowel. Grunts, cries and yells are vowels with a pitch contour and an envelope.
/// </summary>
public static class Formants
{
    /// <summary>"ah" as in father.</summary>
    public static readonly Formant[] Ah = [new(730f, 90f, 1f), new(1090f, 110f, 0.5f), new(2440f, 170f, 0.25f)];
    /// <summary>"uh" as in hut.</summary>
    public static readonly Formant[] Uh = [new(640f, 80f, 1f), new(1190f, 100f, 0.45f), new(2390f, 160f, 0.2f)];
    /// <summary>"oh".</summary>
    public static readonly Formant[] Oh = [new(450f, 70f, 1f), new(800f, 80f, 0.6f), new(2830f, 170f, 0.15f)];
    /// <summary>"eh".</summary>
    public static readonly Formant[] Eh = [new(530f, 70f, 1f), new(1840f, 120f, 0.5f), new(2480f, 170f, 0.25f)];

    /// <summary>
    /// Adds a vowel: pitch follows <paramref name="pitch"/> (pairs of time share and hertz), <paramref name="breath"/>
    /// mixes in aspiration noise (0 clean, 1 a whisper).
    /// </summary>
    public static void AddVowel(Span<float> dst, int rate, Formant[] vowel, (float at, float hz)[] pitch, float amp, float breath, uint seed)
    {
        int n = dst.Length;
        var source = new float[n];
        double phase = 0;
        uint s = seed;
        float wobble = 0f;
        for (int i = 0; i < n; i++)
        {
            float u = (float)i / n;
            wobble = wobble * 0.999f + Synth.NextNoise(ref s) * 0.002f;
            float hz = Synth.Curve(pitch, u) * (1f + wobble);
            phase += hz / rate;
            phase -= Math.Floor(phase);
            // a saw softened at its edge sounds more like a throat than a buzzer
            float pulse = (float)(1.0 - 2.0 * phase);
            source[i] = pulse * (1f - breath) + Synth.NextNoise(ref s) * breath;
        }
        var band = new float[n];
        foreach (var f in vowel)
        {
            source.AsSpan().CopyTo(band);
            Synth.Filter(band, rate, FilterKind.BandPass, f.hz, f.hz / Math.Max(10f, f.bandwidth));
            for (int i = 0; i < n; i++) dst[i] += band[i] * f.gain * amp;
        }
    }
}
