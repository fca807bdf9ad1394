namespace Tumbleyard.Game.Content;

using Tumbleyard.Platform.Audio.Synthesis;

/// <summary>The voices the music is played on, each a small recipe of oscillators, noise, filters and envelopes.</summary>
public static class Instruments
{
    const int Rate = GameMusic.SampleRate;

    /// <summary>A sine dropping from 150 to 45 Hz under a short click.</summary>
    public static void Kick(SampleBuffer b, float hz, float gate, float v)
    {
        Oscillator.AddTone(b, 0, b.Length, Waveform.Sine, 150f, 45f, Envelope.Percussive(0.3f), v);
        var noise = new NoiseSource(1);
        var click = Biquad.HighPass(Rate, 2500f);
        int n = b.ToSamples(0.006f);
        for (int i = 0; i < n; i++) b.AddAt(i, click.Process(noise.Next()) * 0.4f * v * (1f - (float)i / n));
    }

    /// <summary>Band-passed noise over a short 185 Hz body.</summary>
    public static void Snare(SampleBuffer b, float hz, float gate, float v)
    {
        var noise = new NoiseSource(2);
        var band = Biquad.BandPass(Rate, 1900f, 0.7f);
        var env = Envelope.Percussive(0.18f);
        for (int i = 0; i < b.Length; i++) b.Data[i] = band.Process(noise.Next()) * env.Level(i / (float)Rate, 1f) * 1.3f * v;
        Oscillator.AddTone(b, 0, b.ToSamples(0.12f), Waveform.Triangle, 200f, 170f, Envelope.Percussive(0.08f), 0.6f * v);
    }

    public static void ClosedHat(SampleBuffer b, float hz, float gate, float v) => Hat(b, 0.035f, v, 3);
    public static void OpenHat(SampleBuffer b, float hz, float gate, float v) => Hat(b, 0.22f, v, 4);

    static void Hat(SampleBuffer b, float decay, float v, int seed)
    {
        var noise = new NoiseSource(seed);
        var high = Biquad.HighPass(Rate, 7000f);
        var env = Envelope.Percussive(decay, 0.001f);
        for (int i = 0; i < b.Length; i++) b.Data[i] = high.Process(noise.Next()) * env.Level(i / (float)Rate, 1f) * v;
    }

    /// <summary>A saw through a low-pass whose cutoff closes after the attack: round but punchy.</summary>
    public static void Bass(SampleBuffer b, float hz, float gate, float v)
    {
        var env = new Envelope(0.004f, 0.18f, 0.55f, 0.05f);
        double phase = 0;
        var lp = Biquad.LowPass(Rate, 520f, 1.1f);
        for (int i = 0; i < b.Length; i++)
        {
            float t = i / (float)Rate;
            double step = hz / Rate;
            float x = Oscillator.Sample(Waveform.Saw, phase, step) * 0.7f + Oscillator.Sample(Waveform.Square, phase * 0.5, step * 0.5) * 0.3f;
            b.Data[i] = lp.Process(x) * env.Level(t, gate) * v;
            phase += hz / Rate;
        }
    }

    /// <summary>Two saws a few cents apart, filtered: a short bright chord hit.</summary>
    public static void Stab(SampleBuffer b, float hz, float gate, float v)
    {
        var env = new Envelope(0.003f, 0.16f, 0.25f, 0.12f);
        Oscillator.AddTone(b, 0, b.Length, Waveform.Saw, hz * 1.004f, hz * 1.004f, env, v * 0.5f, gate);
        Oscillator.AddTone(b, 0, b.Length, Waveform.Saw, hz * 0.996f, hz * 0.996f, env, v * 0.5f, gate);
        var lp = Biquad.LowPass(Rate, 2200f);
        lp.Process(b, 0, b.Length);
    }

    /// <summary>A square lead with a gentle vibrato that sets in after the attack.</summary>
    public static void Lead(SampleBuffer b, float hz, float gate, float v)
    {
        var env = new Envelope(0.01f, 0.12f, 0.7f, 0.12f);
        double phase = 0;
        var lp = Biquad.LowPass(Rate, 2600f, 0.9f);
        for (int i = 0; i < b.Length; i++)
        {
            float t = i / (float)Rate;
            float vibrato = 1f + 0.006f * MathF.Min(1f, t * 4f) * MathF.Sin(2f * MathF.PI * 5.5f * t);
            double step = hz * vibrato / Rate;
            float x = Oscillator.Sample(Waveform.Square, phase, step) * 0.6f + Oscillator.Sample(Waveform.Triangle, phase * 2.0, step * 2.0) * 0.4f;
            b.Data[i] = lp.Process(x) * env.Level(t, gate) * v;
            phase += hz * vibrato / Rate;
        }
    }

    /// <summary>Three detuned triangles with a slow swell and a long release.</summary>
    public static void Pad(SampleBuffer b, float hz, float gate, float v)
    {
        var env = new Envelope(0.8f, 1.2f, 0.75f, 1.4f);
        foreach (float detune in new[] { 0.995f, 1f, 1.005f })
            Oscillator.AddTone(b, 0, b.Length, Waveform.Triangle, hz * detune, hz * detune, env, v / 3f, gate);
        var lp = Biquad.LowPass(Rate, 1400f);
        lp.Process(b, 0, b.Length);
    }

    /// <summary>A sine with a touch of its octave, struck and left to ring.</summary>
    public static void Pluck(SampleBuffer b, float hz, float gate, float v)
    {
        var env = new Envelope(0.003f, 0.7f, 0f, 0.2f);
        Oscillator.AddTone(b, 0, b.Length, Waveform.Sine, hz, hz, env, v * 0.8f, gate);
        Oscillator.AddTone(b, 0, b.Length, Waveform.Triangle, hz * 2f, hz * 2f, Envelope.Percussive(0.25f), v * 0.2f);
    }

    public static void SoftBass(SampleBuffer b, float hz, float gate, float v)
        => Oscillator.AddTone(b, 0, b.Length, Waveform.Sine, hz, hz, new Envelope(0.03f, 0.5f, 0.6f, 0.3f), v, gate);

    /// <summary>Soft band-passed noise with a slow rise: a brushed shaker.</summary>
    public static void Shaker(SampleBuffer b, float hz, float gate, float v)
    {
        var noise = new NoiseSource(5);
        var band = Biquad.BandPass(Rate, 6000f, 1.2f);
        var env = new Envelope(0.02f, 0.06f, 0f, 0.02f);
        for (int i = 0; i < b.Length; i++) b.Data[i] = band.Process(noise.Next()) * env.Level(i / (float)Rate, 1f) * v;
    }
}
