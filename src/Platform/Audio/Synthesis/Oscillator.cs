namespace Tumbleyard.Platform.Audio.Synthesis;

/// <summary>
/// Periodic waveforms of a phase in cycles (0..1 is one period), and pitch helpers. Tones are band-limited: a square,
/// saw or triangle is summed from its harmonics below the Nyquist frequency (half the sample rate) and none above, so a
/// high note does not fold its overtones back as unrelated, audible pitches. The sum runs by the angle-addition
/// recurrence, two multiplications a harmonic. A tone with more than <see cref="MaxSummedHarmonics"/> harmonics under the
/// Nyquist frequency (a low one) smooths the jumps of the bare waveform with a two-sample polynomial step (polyBLEP) and
/// the triangle's corners with its integral (polyBLAMP) instead: that folds back some 16 dB less than the bare waveform
/// (a 330 Hz saw: 33 dB under the tone), where the sum would cost the music seconds. A band-limited edge rings a little past full scale (about 9 % for the
/// square and the saw); the recipes set their own levels afterwards.
/// </summary>
public static class Oscillator
{
    /// <summary>One sample of <paramref name="w"/> at <paramref name="phase"/> cycles, in -1..1, with no band limit.</summary>
    public static float Sample(Waveform w, double phase) => Sample(w, phase, 0.0);

    /// <summary>
    /// One sample of <paramref name="w"/> at <paramref name="phase"/> cycles whose phase moves by <paramref name="step"/>
    /// cycles a sample (frequency over sample rate): band-limited for any step above 0, the bare waveform for 0.
    /// </summary>
    public static float Sample(Waveform w, double phase, double step)
    {
        double p = phase - Math.Floor(phase);
        if (w == Waveform.Sine) return (float)Math.Sin(2.0 * Math.PI * p);
        double dt = Math.Abs(step);
        if (dt <= 0.0)
            return w switch
            {
                Waveform.Square => p < 0.5 ? 1f : -1f,
                Waveform.Saw => (float)(2.0 * p - 1.0),
                _ => (float)(p < 0.5 ? 4.0 * p - 1.0 : 3.0 - 4.0 * p),
            };
        // harmonics k with k·f below half the rate: k·dt < 0.5
        int harmonics = Math.Max(1, (int)Math.Ceiling(0.5 / dt) - 1);
        if (harmonics > MaxSummedHarmonics) return Smoothed(w, p, dt);
        double angle = 2.0 * Math.PI * p;
        double c1 = Math.Cos(angle), s1 = Math.Sin(angle);
        double ck = c1, sk = s1, sum = 0.0;
        for (int k = 1; k <= harmonics; k++)
        {
            switch (w)
            {
                case Waveform.Saw: sum += sk / k; break;
                case Waveform.Square: if ((k & 1) == 1) sum += sk / k; break;
                default: if ((k & 1) == 1) sum += ck / ((double)k * k); break;
            }
            // cos and sin of (k + 1)·angle from those of k·angle
            double next = ck * c1 - sk * s1;
            sk = sk * c1 + ck * s1;
            ck = next;
        }
        return w switch
        {
            Waveform.Saw => (float)(-2.0 / Math.PI * sum),
            Waveform.Square => (float)(4.0 / Math.PI * sum),
            _ => (float)(-8.0 / (Math.PI * Math.PI) * sum),
        };
    }

    /// <summary>The most harmonics a tone is summed from; lower tones are smoothed instead.</summary>
    public const int MaxSummedHarmonics = 32;

    static float Smoothed(Waveform w, double p, double dt)
    {
        switch (w)
        {
            case Waveform.Square: return (float)((p < 0.5 ? 1.0 : -1.0) + Blep(p, dt) - Blep(Wrap(p + 0.5), dt));
            case Waveform.Saw: return (float)(2.0 * p - 1.0 - Blep(p, dt));
            // the slope turns by 8 a cycle at each corner: up at the trough (0), down at the crest (0.5)
            default: return (float)((p < 0.5 ? 4.0 * p - 1.0 : 3.0 - 4.0 * p) + 8.0 * dt * (Blamp(p, dt) - Blamp(Wrap(p + 0.5), dt)));
        }
    }

    static double Wrap(double p) => p - Math.Floor(p);

    /// <summary>The correction of a unit upward jump at phase 0, for the sample at <paramref name="p"/> cycles past it.</summary>
    static double Blep(double p, double dt)
    {
        if (p < dt) { double u = p / dt; return u + u - u * u - 1.0; }
        if (p > 1.0 - dt) { double u = (p - 1.0) / dt; return u * u + u + u + 1.0; }
        return 0.0;
    }

    /// <summary>The correction of a unit turn of slope at phase 0 (the integral of <see cref="Blep"/>), in steps of the phase.</summary>
    static double Blamp(double p, double dt)
    {
        if (p < dt) { double u = p / dt - 1.0; return -u * u * u / 3.0; }
        if (p > 1.0 - dt) { double u = (p - 1.0) / dt + 1.0; return u * u * u / 3.0; }
        return 0.0;
    }

    /// <summary>Equal-tempered frequency of a note number (69 is A at 440 Hz, 60 middle C).</summary>
    public static float NoteToHz(float note) => 440f * MathF.Pow(2f, (note - 69f) / 12f);

    /// <summary>
    /// Adds a tone to <paramref name="target"/> from <paramref name="start"/> for <paramref name="length"/> samples:
    /// frequency gliding exponentially from <paramref name="fromHz"/> to <paramref name="toHz"/>, shaped by
    /// <paramref name="envelope"/> with its gate open for <paramref name="gateSeconds"/> (the whole length when not given)
    /// and scaled by <paramref name="gain"/>. The tone is band-limited.
    /// </summary>
    public static void AddTone(SampleBuffer target, int start, int length, Waveform w, float fromHz, float toHz, Envelope envelope, float gain, float? gateSeconds = null)
    {
        double phase = 0;
        float rate = target.SampleRate;
        float seconds = length / rate;
        float ratio = fromHz > 0f && toHz > 0f ? toHz / fromHz : 1f;
        for (int i = 0; i < length; i++)
        {
            float t = i / rate;
            float hz = ratio == 1f ? fromHz : fromHz * MathF.Pow(ratio, seconds > 0f ? t / seconds : 0f);
            double step = hz / rate;
            target.AddAt(start + i, Sample(w, phase, step) * envelope.Level(t, gateSeconds ?? seconds) * gain);
            phase += step;
        }
    }
}
