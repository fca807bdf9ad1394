namespace Tumbleyard.Platform.Audio.Synthesis;

/// <summary>
/// Voiced sounds: a glottal pulse train (a falling saw with a little pitch wobble and breath noise) through a bank of
/// band-pass filters at the formants of a vowel. Grunts, cries and yells are vowels with a pitch contour and an envelope.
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
    /// Adds a vowel over the whole buffer: the pitch follows <paramref name="pitch"/> (pairs of time share and hertz),
    /// <paramref name="breath"/> mixes aspiration noise into the source (0 clean, 1 a whisper), <paramref name="envelope"/>
    /// shapes the loudness with its gate over the whole buffer.
    /// </summary>
    public static void AddVowel(SampleBuffer target, Formant[] vowel, (float at, float hz)[] pitch, Envelope envelope, float gain, float breath, int seed)
    {
        int n = target.Length;
        float rate = target.SampleRate, seconds = target.Seconds;
        var noise = new NoiseSource(seed);
        var filters = new Biquad[vowel.Length];
        for (int k = 0; k < vowel.Length; k++)
            filters[k] = Biquad.BandPass(rate, vowel[k].hz, vowel[k].hz / Math.Max(10f, vowel[k].bandwidth));
        double phase = 0;
        float wobble = 0f;
        for (int i = 0; i < n; i++)
        {
            float u = (float)i / n;
            wobble = wobble * 0.999f + noise.Next() * 0.002f;
            phase += SoundShaping.Curve(pitch, u) * (1f + wobble) / rate;
            phase -= Math.Floor(phase);
            float source = (float)(1.0 - 2.0 * phase) * (1f - breath) + noise.Next() * breath;
            float y = 0f;
            for (int k = 0; k < filters.Length; k++) y += filters[k].Process(source) * vowel[k].gain;
            target.AddAt(i, y * envelope.Level(i / rate, seconds) * gain);
        }
    }
}
