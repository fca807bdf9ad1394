namespace Tumbleyard.Game.Content;

using Tumbleyard.Platform.Audio;
using Tumbleyard.Platform.Audio.Synthesis;

/// <summary>
/// Every sound the effects name, made once at start-up from noise, filters, pitched thumps and formant vowels. Arrays
/// chosen by strength run from the weakest clip to the strongest. Nothing here is read from a file.
/// </summary>
public sealed class GameSounds
{
    public const int Rate = 22050;
    /// <summary>No clip's loudest sample goes past this: -1 dBFS, headroom for the 16-bit rounding and the player's filters.</summary>
    public const float PeakLimit = 0.89f;
    /// <summary>How much louder each clip of a family chosen by strength is than the one below it, at the least, in dB.</summary>
    public const float StrengthStepDb = 1.5f;

    public readonly AudioClip[] impacts, weaponImpacts, bloodSpurts, boneBreaks, grunts, footsteps, landings,
        swings, weaponSwings, windups, playerWindups, playerWeaponWindups, enemyAlerts, playerYells;

    static GameSounds? made;

    /// <summary>The run's sounds, synthesized on first use.</summary>
    public static GameSounds Bank => made ??= new GameSounds();

    GameSounds()
    {
        impacts = Strengths(4, (k, s) => Impact(k, s), "Impact");
        weaponImpacts = Strengths(3, (k, s) => Clank(k, s), "WeaponImpact");
        bloodSpurts = Strengths(3, (k, s) => Spurt(k, s), "BloodSpurt");
        boneBreaks = Strengths(3, (k, s) => Crunch(k, s), "BoneBreak");
        grunts =
        [
            Voice("Grunt1", Formants.Uh, [(0f, 150f), (1f, 105f)], 0.28f, 0.15f, 11),
            Voice("Grunt2", Formants.Oh, [(0f, 135f), (0.3f, 150f), (1f, 95f)], 0.32f, 0.2f, 12),
            Voice("Grunt3", Formants.Eh, [(0f, 165f), (1f, 115f)], 0.24f, 0.25f, 13),
            Voice("Cry1", Formants.Ah, [(0f, 210f), (0.25f, 240f), (1f, 110f)], 0.75f, 0.12f, 14),
            Voice("Cry2", Formants.Oh, [(0f, 190f), (0.3f, 205f), (1f, 90f)], 0.85f, 0.18f, 15),
        ];
        footsteps = Strengths(3, (k, s) => Thud(0.06f + 0.04f * k, 90f + 40f * k, 500f + 500f * k, 0.5f + 0.5f * k, s), "Footstep");
        landings = Strengths(3, (k, s) => Thud(0.22f + 0.06f * k, 70f, 700f, 1f, s + 40), "Landing");
        swings = Strengths(3, (k, s) => Swoosh(0.22f + 0.04f * k, 500f, 1800f + 300f * k, 2.5f, s), "Swing");
        weaponSwings = Strengths(2, (k, s) => Swoosh(0.3f, 900f, 3200f, 7f, s + 20), "WeaponSwing");
        windups = Strengths(2, (k, s) => Rise(0.5f, 180f + 60f * k, 700f + 200f * k, s), "Windup");
        playerWindups = Strengths(2, (k, s) => Rise(0.6f, 120f + 40f * k, 480f + 120f * k, s + 30), "PlayerWindup");
        playerWeaponWindups = Strengths(2, (k, s) => Scrape(0.55f, 1400f + 500f * k, s), "PlayerWeaponWindup");
        enemyAlerts = Strengths(2, (k, s) => Alert(k), "EnemyAlert");
        playerYells =
        [
            Yell("Yell1", [(0f, 170f), (0.35f, 260f), (1f, 190f)], 21),
            Yell("Yell2", [(0f, 185f), (0.3f, 280f), (1f, 210f)], 22),
        ];
    }

    /// <summary>
    /// <paramref name="n"/> clips from the weakest (k = 0) to the strongest (k = 1), named 1 to n. Each is at least
    /// <see cref="StrengthStepDb"/> louder than the one below (a weaker one that would be as loud is turned down), and the
    /// family together is turned down as far as its loudest sample needs to stay under <see cref="PeakLimit"/>.
    /// </summary>
    static AudioClip[] Strengths(int n, Func<float, int, SampleBuffer> make, string name)
    {
        var buffers = new SampleBuffer[n];
        for (int i = 0; i < n; i++)
        {
            float k = n == 1 ? 1f : (float)i / (n - 1);
            buffers[i] = make(k, 100 * (i + 1) + name.Length);
            buffers[i].FadeEdges();
        }
        var gains = new float[n];
        float allowed = float.MaxValue, loudest = 0f;
        for (int i = n - 1; i >= 0; i--)
        {
            float loudness = SoundMeter.Loudness(buffers[i].Data, Rate);
            float level = MathF.Min(loudness, allowed);
            gains[i] = MathF.Pow(10f, (level - loudness) / 20f);
            allowed = level - StrengthStepDb;
            loudest = MathF.Max(loudest, buffers[i].Peak() * gains[i]);
        }
        float fit = loudest > PeakLimit ? PeakLimit / loudest : 1f;
        var clips = new AudioClip[n];
        for (int i = 0; i < n; i++)
        {
            var d = buffers[i].Data;
            for (int j = 0; j < d.Length; j++) d[j] *= gains[i] * fit;
            clips[i] = buffers[i].ToClip(name + (i + 1));
        }
        return clips;
    }

    /// <summary>Every family chosen by strength, by the name its clips share, weakest clip first.</summary>
    public IEnumerable<(string family, AudioClip[] clips)> StrengthFamilies() =>
    [
        ("Impact", impacts), ("WeaponImpact", weaponImpacts), ("BloodSpurt", bloodSpurts), ("BoneBreak", boneBreaks),
        ("Footstep", footsteps), ("Landing", landings), ("Swing", swings), ("WeaponSwing", weaponSwings),
        ("Windup", windups), ("PlayerWindup", playerWindups), ("PlayerWeaponWindup", playerWeaponWindups),
        ("EnemyAlert", enemyAlerts),
    ];

    /// <summary>Every clip of the bank: the families chosen by strength, then the voices.</summary>
    public IEnumerable<AudioClip> All()
    {
        foreach (var (_, clips) in StrengthFamilies()) foreach (var c in clips) yield return c;
        foreach (var c in grunts) yield return c;
        foreach (var c in playerYells) yield return c;
    }

    /// <summary>A body blow: a falling thump under a slap of filtered noise, deeper, longer and brighter with strength.</summary>
    static SampleBuffer Impact(float k, int seed)
    {
        float len = 0.18f + 0.17f * k;
        var b = SampleBuffer.OfSeconds(Rate, len);
        Oscillator.AddTone(b, 0, b.Length, Waveform.Sine, 150f - 40f * k, 45f, Envelope.Percussive(0.12f + 0.14f * k), 0.9f);
        SoundShaping.AddNoise(b, 0f, 0.09f + 0.06f * k, Envelope.Percussive(0.05f + 0.05f * k, 0.001f), 0.6f + 0.3f * k, seed,
            FilterKind.LowPass, 900f + 2600f * k, 0.9f);
        SoundShaping.AddNoise(b, 0f, 0.3f, Envelope.Percussive(0.18f + 0.1f * k), 0.35f, seed + 1, FilterKind.LowPass, 180f, 0.7f, brown: true);
        b.Saturate(1.5f + 1.5f * k);
        b.Normalize(0.55f + 0.34f * k);
        return b;
    }

    /// <summary>A weapon on a body: a click and inharmonic ringing partials.</summary>
    static SampleBuffer Clank(float k, int seed)
    {
        var b = SampleBuffer.OfSeconds(Rate, 0.45f);
        float f = 480f + 160f * k;
        foreach (var (ratio, gain) in new[] { (1f, 0.6f), (2.76f, 0.35f), (5.4f, 0.2f), (8.93f, 0.1f) })
            Oscillator.AddTone(b, 0, b.Length, Waveform.Sine, f * ratio, f * ratio * 0.99f, Envelope.Percussive(0.35f / MathF.Sqrt(ratio)), gain);
        SoundShaping.AddNoise(b, 0f, 0.03f, Envelope.Percussive(0.02f, 0.0005f), 0.8f, seed, FilterKind.HighPass, 2500f);
        b.Normalize(0.8f);
        return b;
    }

    /// <summary>A wet spurt: band-passed hiss with a gurgle in its loudness.</summary>
    static SampleBuffer Spurt(float k, int seed)
    {
        float len = 0.2f + 0.15f * k;
        var b = SampleBuffer.OfSeconds(Rate, len);
        SoundShaping.AddNoise(b, 0f, len, new Envelope(0.015f, len * 0.8f, 0.1f, 0.05f), 1f, seed, FilterKind.BandPass, 1800f + 900f * k, 1.4f);
        for (int i = 0; i < b.Length; i++)
            b.Data[i] *= 0.6f + 0.4f * MathF.Sin(i / (float)Rate * MathF.Tau * (28f + 10f * k));
        SoundShaping.Sweep(b, FilterKind.LowPass, 0.8f, (0f, 5000f), (1f, 1500f));
        b.Normalize(0.5f + 0.3f * k);
        return b;
    }

    /// <summary>A bone break: a few sharp cracks over a dull thump, more of them with strength.</summary>
    static SampleBuffer Crunch(float k, int seed)
    {
        var b = SampleBuffer.OfSeconds(Rate, 0.3f);
        var pick = new NoiseSource(seed);
        int cracks = 2 + (int)(3f * k);
        for (int c = 0; c < cracks; c++)
        {
            float at = 0.004f + (pick.Next() * 0.5f + 0.5f) * 0.06f;
            SoundShaping.AddNoise(b, at, 0.025f, Envelope.Percussive(0.012f, 0.0005f), 0.9f, seed + c, FilterKind.HighPass, 1800f + 1200f * k);
        }
        Oscillator.AddTone(b, 0, b.Length, Waveform.Triangle, 110f, 55f, Envelope.Percussive(0.08f), 0.4f);
        b.Saturate(3f);
        b.Normalize(0.85f);
        return b;
    }

    /// <summary>A thud on the floor: low noise and a short low tone.</summary>
    static SampleBuffer Thud(float len, float hz, float cutoff, float loudness, int seed)
    {
        var b = SampleBuffer.OfSeconds(Rate, len + 0.05f);
        SoundShaping.AddNoise(b, 0f, len, Envelope.Percussive(len * 0.8f, 0.002f), 1f, seed, FilterKind.LowPass, cutoff, 0.8f);
        Oscillator.AddTone(b, 0, b.Length, Waveform.Sine, hz, hz * 0.6f, Envelope.Percussive(len), 0.6f);
        b.Normalize(0.45f + 0.4f * loudness);
        return b;
    }

    /// <summary>A swing: noise through a band that sweeps up and back down, swelling and dying.</summary>
    static SampleBuffer Swoosh(float len, float low, float high, float q, int seed)
    {
        var b = SampleBuffer.OfSeconds(Rate, len);
        SoundShaping.AddNoise(b, 0f, len, new Envelope(0f, 0f, 1f, 0f), 1f, seed);
        SoundShaping.Sweep(b, FilterKind.BandPass, q, (0f, low), (0.45f, high), (1f, low * 0.8f));
        SoundShaping.Swell(b, 0.4f, 1.5f);
        b.Normalize(0.7f);
        return b;
    }

    /// <summary>A wind-up: a soft rising rumble with a tone climbing under it.</summary>
    static SampleBuffer Rise(float len, float from, float to, int seed)
    {
        var b = SampleBuffer.OfSeconds(Rate, len);
        SoundShaping.AddNoise(b, 0f, len, new Envelope(0f, 0f, 1f, 0f), 0.8f, seed, brown: true);
        SoundShaping.Sweep(b, FilterKind.BandPass, 2f, (0f, from * 2f), (1f, to * 2f));
        Oscillator.AddTone(b, 0, b.Length, Waveform.Triangle, from, to, new Envelope(len * 0.8f, 0f, 1f, len * 0.2f), 0.25f);
        SoundShaping.Swell(b, 0.8f, 1f);
        b.Normalize(0.6f);
        return b;
    }

    /// <summary>A blade drawn: a narrow band of noise sliding up.</summary>
    static SampleBuffer Scrape(float len, float hz, int seed)
    {
        var b = SampleBuffer.OfSeconds(Rate, len);
        SoundShaping.AddNoise(b, 0f, len, new Envelope(0f, 0f, 1f, 0f), 1f, seed);
        SoundShaping.Sweep(b, FilterKind.BandPass, 12f, (0f, hz), (1f, hz * 1.8f));
        SoundShaping.Swell(b, 0.7f, 1f);
        b.Normalize(0.6f);
        return b;
    }

    /// <summary>The enemy alert: two quick bright pings a fifth apart.</summary>
    static SampleBuffer Alert(float k)
    {
        var b = SampleBuffer.OfSeconds(Rate, 0.32f);
        float f = 880f * (1f + 0.12f * k);
        Oscillator.AddTone(b, 0, b.ToSamples(0.14f), Waveform.Sine, f, f, Envelope.Percussive(0.12f, 0.003f), 0.7f);
        Oscillator.AddTone(b, b.ToSamples(0.1f), b.ToSamples(0.2f), Waveform.Sine, f * 1.5f, f * 1.5f, Envelope.Percussive(0.18f, 0.003f), 0.6f);
        b.Normalize(0.7f);
        return b;
    }

    /// <summary>A grunt or cry: a vowel with a falling pitch, a quick attack and a tail.</summary>
    static AudioClip Voice(string name, Formant[] vowel, (float, float)[] pitch, float len, float breath, int seed)
    {
        var b = SampleBuffer.OfSeconds(Rate, len);
        Formants.AddVowel(b, vowel, pitch, new Envelope(0.02f, len * 0.6f, 0.5f, len * 0.35f), 1f, breath, seed);
        b.Saturate(1.8f);
        b.Normalize(0.8f);
        b.FadeEdges();
        return b.ToClip(name);
    }

    /// <summary>The player's yell: a breathy "h" into a rising, then falling "ah".</summary>
    static AudioClip Yell(string name, (float, float)[] pitch, int seed)
    {
        var b = SampleBuffer.OfSeconds(Rate, 0.5f);
        SoundShaping.AddNoise(b, 0f, 0.07f, new Envelope(0.01f, 0.05f, 0.3f, 0.02f), 0.35f, seed, FilterKind.BandPass, 1300f, 1f);
        Formants.AddVowel(b, Formants.Ah, pitch, new Envelope(0.06f, 0.2f, 0.7f, 0.15f), 1f, 0.1f, seed + 1);
        b.Saturate(2f);
        b.Normalize(0.8f);
        b.FadeEdges();
        return b.ToClip(name);
    }
}
