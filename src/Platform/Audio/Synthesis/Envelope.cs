namespace Tumbleyard.Platform.Audio.Synthesis;

/// <summary>
/// An attack-decay-sustain-release envelope in seconds: rises linearly to 1 over <see cref="attack"/>, falls
/// exponentially towards <see cref="sustain"/> (to within 1 % after <see cref="decay"/>), and after the gate closes
/// falls from wherever it is to silence over <see cref="release"/>.
/// </summary>
public readonly record struct Envelope(float attack, float decay, float sustain, float release)
{
    /// <summary>A hit that starts at once and dies away over <paramref name="decay"/> seconds.</summary>
    public static Envelope Percussive(float decay, float attack = 0.002f) => new(attack, decay, 0f, 0.01f);

    /// <summary>Level at <paramref name="t"/> seconds of a note whose gate stays open for <paramref name="gate"/> seconds.</summary>
    public float Level(float t, float gate)
    {
        if (t < 0f) return 0f;
        if (t <= gate) return Held(t);
        if (release <= 0f) return 0f;
        float r = (t - gate) / release;
        return r >= 1f ? 0f : Held(gate) * (1f - r);
    }

    float Held(float t)
    {
        if (t < attack) return attack > 0f ? t / attack : 1f;
        float d = t - attack;
        if (decay <= 0f) return sustain;
        // 4.6 time constants take e^-x to 1 %
        return sustain + (1f - sustain) * MathF.Exp(-4.6f * d / decay);
    }
}
