namespace Tumbleyard.Game.Content;

using Tumbleyard.Platform.Audio;
using Tumbleyard.Platform.Audio.Synthesis;

/// <summary>
/// The short sounds the audio manager plays by name: menu buttons, the coin pick-up, the enemy's wind-up
/// warning, and the knocks, cracks and breaks of wood. Each is made once per run.
/// </summary>
public static class InterfaceSounds
{
    public const int SampleRate = 22050;
    /// <summary>Knocks, cracks and breaks of wood, by number.</summary>
    public const int WoodImpacts = 3, WoodBreaks = 5;

    static readonly Dictionary<string, AudioClip> made = new(StringComparer.Ordinal);

    /// <summary>The clip for a sound name of the catalogue.</summary>
    public static AudioClip Get(string name)
    {
        if (made.TryGetValue(name, out var clip)) return clip;
        var b = Make(name);
        b.FadeEdges();
        b.Normalize(GameSounds.PeakLimit);
        clip = b.ToClip(name);
        made[name] = clip;
        return clip;
    }

    static SampleBuffer Make(string name)
    {
        if (name.StartsWith("WoodImpact", StringComparison.Ordinal)) return WoodImpact(Number(name, "WoodImpact"));
        if (name.StartsWith("WoodBreak", StringComparison.Ordinal)) return WoodBreak(Number(name, "WoodBreak"));
        return name switch
        {
            "NextButton" => Blip([72f, 79f], 0.055f, Waveform.Triangle),
            "ButtonClick" => Blip([67f], 0.05f, Waveform.Triangle),
            "BackButton" => Blip([79f, 72f], 0.055f, Waveform.Triangle),
            "PlayButton" => Chime([72f, 76f, 79f, 84f], 0.07f, 0.5f),
            "ShopButton" => Register(),
            "CoinDrop1" => Coin(),
            "EnemyAlert" => Alert(),
            "WoodCrack1" => WoodCrack(1),
            _ => throw new ArgumentException($"no recipe for the sound '{name}'"),
        };
    }

    static int Number(string name, string prefix) => int.TryParse(name.AsSpan(prefix.Length), out int n) ? n : 1;

    /// <summary>Quick notes one after another, each a soft click of a tone.</summary>
    static SampleBuffer Blip(float[] notes, float each, Waveform w)
    {
        var b = SampleBuffer.OfSeconds(SampleRate, each * notes.Length + 0.08f);
        for (int i = 0; i < notes.Length; i++)
        {
            float hz = Oscillator.NoteToHz(notes[i]);
            Oscillator.AddTone(b, b.ToSamples(i * each), b.ToSamples(each + 0.08f), w, hz, hz, Envelope.Percussive(0.07f, 0.003f), 0.6f);
            Oscillator.AddTone(b, b.ToSamples(i * each), b.ToSamples(0.03f), Waveform.Sine, hz * 2f, hz * 2f, Envelope.Percussive(0.02f), 0.2f);
        }
        return b;
    }

    /// <summary>A rising arpeggio of bell-like tones (a sine and its inharmonic partial) that rings out.</summary>
    static SampleBuffer Chime(float[] notes, float each, float ring)
    {
        var b = SampleBuffer.OfSeconds(SampleRate, each * notes.Length + ring);
        for (int i = 0; i < notes.Length; i++)
        {
            float hz = Oscillator.NoteToHz(notes[i]);
            int at = b.ToSamples(i * each), len = b.Length - at;
            Oscillator.AddTone(b, at, len, Waveform.Sine, hz, hz, Envelope.Percussive(ring * 0.6f), 0.5f);
            Oscillator.AddTone(b, at, len, Waveform.Sine, hz * 2.76f, hz * 2.76f, Envelope.Percussive(ring * 0.2f), 0.15f);
        }
        return b;
    }

    /// <summary>A purchase: two bright square blips and a bell on top.</summary>
    static SampleBuffer Register()
    {
        var b = SampleBuffer.OfSeconds(SampleRate, 0.45f);
        Oscillator.AddTone(b, 0, b.ToSamples(0.08f), Waveform.Square, 1046f, 1046f, Envelope.Percussive(0.05f), 0.25f);
        Oscillator.AddTone(b, b.ToSamples(0.07f), b.ToSamples(0.1f), Waveform.Square, 1568f, 1568f, Envelope.Percussive(0.06f), 0.25f);
        Oscillator.AddTone(b, b.ToSamples(0.07f), b.ToSamples(0.38f), Waveform.Sine, 2093f, 2093f, Envelope.Percussive(0.3f), 0.35f);
        var lp = Biquad.LowPass(SampleRate, 6000f);
        lp.Process(b, 0, b.Length);
        return b;
    }

    /// <summary>A coin: two high pings a fourth apart, the second longer.</summary>
    static SampleBuffer Coin()
    {
        var b = SampleBuffer.OfSeconds(SampleRate, 0.35f);
        Oscillator.AddTone(b, 0, b.ToSamples(0.09f), Waveform.Square, 1976f, 1976f, Envelope.Percussive(0.06f), 0.18f);
        Oscillator.AddTone(b, 0, b.ToSamples(0.09f), Waveform.Sine, 1976f, 1976f, Envelope.Percussive(0.06f), 0.3f);
        Oscillator.AddTone(b, b.ToSamples(0.075f), b.ToSamples(0.27f), Waveform.Square, 2637f, 2637f, Envelope.Percussive(0.2f), 0.14f);
        Oscillator.AddTone(b, b.ToSamples(0.075f), b.ToSamples(0.27f), Waveform.Sine, 2637f, 2637f, Envelope.Percussive(0.22f), 0.35f);
        var lp = Biquad.LowPass(SampleRate, 7000f);
        lp.Process(b, 0, b.Length);
        return b;
    }

    /// <summary>A warning: a saw swept up twice through a resonant band, like a short siren.</summary>
    static SampleBuffer Alert()
    {
        var b = SampleBuffer.OfSeconds(SampleRate, 0.36f);
        var env = new Envelope(0.01f, 0.05f, 0.8f, 0.04f);
        Oscillator.AddTone(b, 0, b.ToSamples(0.16f), Waveform.Saw, 420f, 760f, env, 0.5f, 0.12f);
        Oscillator.AddTone(b, b.ToSamples(0.17f), b.ToSamples(0.18f), Waveform.Saw, 420f, 820f, env, 0.5f, 0.14f);
        var band = Biquad.BandPass(SampleRate, 1100f, 1.4f);
        band.Process(b, 0, b.Length);
        return b;
    }

    /// <summary>A knock on wood: a resonant band of noise over a short hollow tone; the number shifts its pitch.</summary>
    static SampleBuffer WoodImpact(int n)
    {
        var b = SampleBuffer.OfSeconds(SampleRate, 0.22f);
        float body = 150f + 35f * n;
        var noise = new NoiseSource(10 + n);
        var band = Biquad.BandPass(SampleRate, 450f + 120f * n, 2.5f);
        var env = Envelope.Percussive(0.06f, 0.001f);
        for (int i = 0; i < b.Length; i++) b.Data[i] = band.Process(noise.Next()) * env.Level(i / (float)SampleRate, 1f) * 2.2f;
        Oscillator.AddTone(b, 0, b.Length, Waveform.Sine, body * 1.3f, body, Envelope.Percussive(0.09f, 0.001f), 0.6f);
        Oscillator.AddTone(b, 0, b.ToSamples(0.08f), Waveform.Triangle, body * 2.7f, body * 2.5f, Envelope.Percussive(0.04f, 0.001f), 0.2f);
        return b;
    }

    /// <summary>A crack: a few sharp high clicks close together over a dull thump.</summary>
    static SampleBuffer WoodCrack(int seed)
    {
        var b = SampleBuffer.OfSeconds(SampleRate, 0.3f);
        AddSplinters(b, seed, 0f, 0.09f, 6, 0.9f);
        Oscillator.AddTone(b, 0, b.Length, Waveform.Sine, 130f, 80f, Envelope.Percussive(0.12f, 0.001f), 0.5f);
        return b;
    }

    /// <summary>A break: a crack, then a spray of smaller knocks and splinters dying away, with a low rumble.</summary>
    static SampleBuffer WoodBreak(int n)
    {
        var b = SampleBuffer.OfSeconds(SampleRate, 0.7f);
        AddSplinters(b, 20 + n, 0f, 0.06f, 5, 1f);
        AddSplinters(b, 40 + n, 0.05f, 0.5f, 14 + n * 2, 0.45f);
        var noise = new NoiseSource(60 + n);
        var low = Biquad.LowPass(SampleRate, 260f + 20f * n);
        var env = new Envelope(0.005f, 0.35f, 0f, 0.05f);
        for (int i = 0; i < b.Length; i++) b.AddAt(i, low.Process(noise.Next()) * env.Level(i / (float)SampleRate, 1f) * 1.4f);
        Oscillator.AddTone(b, 0, b.ToSamples(0.25f), Waveform.Sine, 110f + 8f * n, 60f, Envelope.Percussive(0.15f, 0.001f), 0.5f);
        return b;
    }

    /// <summary>Adds <paramref name="count"/> short band-passed noise clicks at random moments of [from, to] seconds, fading in level.</summary>
    static void AddSplinters(SampleBuffer b, int seed, float from, float to, int count, float level)
    {
        var rng = new NoiseSource(seed);
        for (int k = 0; k < count; k++)
        {
            float at = from + (to - from) * (rng.Next() * 0.5f + 0.5f) * ((k + 1f) / count);
            float centre = 1800f + 1600f * (rng.Next() * 0.5f + 0.5f);
            var band = Biquad.BandPass(SampleRate, centre, 1.5f);
            var env = Envelope.Percussive(0.012f + 0.01f * (rng.Next() * 0.5f + 0.5f), 0.0005f);
            float g = level * (1f - 0.6f * k / count);
            int start = b.ToSamples(at), len = b.ToSamples(0.05f);
            for (int i = 0; i < len; i++) b.AddAt(start + i, band.Process(rng.Next()) * env.Level(i / (float)SampleRate, 1f) * g * 2.5f);
        }
    }
}
