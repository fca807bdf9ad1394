namespace Platform.Synthesis;

public enum Waveform { Sine, Square, Saw, Triangle }

/// <summary>Periodic waveforms of a phase in cycles (0..1 is one period), and pitch helpers.</summary>
public static class Oscillator
{
    /// <summary>One sample of <paramref name="w"/> at <paramref name="phase"/> cycles, in -1..1.</summary>
    public static float Sample(Waveform w, double phase)
    {
        double p = phase - Math.Floor(phase);
        return w switch
        {
            Waveform.Sine => (float)Math.Sin(2.0 * Math.PI * p),
            Waveform.Square => p < 0.5 ? 1f : -1f,
            Waveform.Saw => (float)(2.0 * p - 1.0),
            _ => (float)(p < 0.5 ? 4.0 * p - 1.0 : 3.0 - 4.0 * p),
        };
    }

    /// <summary>Equal-tempered frequency of a note number (69 is A at 440 Hz, 60 middle C).</summary>
    public static float NoteToHz(float note) => 440f * MathF.Pow(2f, (note - 69f) / 12f);

    /// <summary>
    /// Adds a tone to <paramref name="target"/> from <paramref name="start"/> for <paramref name="length"/> samples:
    /// frequency gliding exponentially from <paramref name="fromHz"/> to <paramref name="toHz"/>, shaped by
    /// <paramref name="envelope"/> with its gate open for <paramref name="gateSeconds"/> (the whole length when not given)
    /// and scaled by <paramref name="gain"/>.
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
            target.AddAt(start + i, Sample(w, phase) * envelope.Level(t, gateSeconds ?? seconds) * gain);
            phase += hz / rate;
        }
    }
}
