namespace Tumbleyard.Platform.Audio.Synthesis;

/// <summary>A mono buffer of float samples being built up, mixed into, filtered and finally made a clip.</summary>
public sealed class SampleBuffer
{
    public int SampleRate { get; }
    public float[] Data { get; }
    public int Length => Data.Length;
    public float Seconds => (float)Data.Length / SampleRate;

    public SampleBuffer(int sampleRate, int length)
    {
        if (sampleRate < 1000) throw new ArgumentOutOfRangeException(nameof(sampleRate));
        SampleRate = sampleRate;
        Data = new float[Math.Max(0, length)];
    }

    public static SampleBuffer OfSeconds(int sampleRate, float seconds) => new(sampleRate, (int)MathF.Round(seconds * sampleRate));

    public int ToSamples(float seconds) => (int)MathF.Round(seconds * SampleRate);

    /// <summary>Adds to one sample; outside the buffer nothing happens.</summary>
    public void AddAt(int i, float v)
    {
        if ((uint)i < (uint)Data.Length) Data[i] += v;
    }

    /// <summary>Adds to one sample, wrapping round the end (for seamless loops).</summary>
    public void AddWrapped(int i, float v)
    {
        int n = Data.Length;
        if (n == 0) return;
        i %= n;
        if (i < 0) i += n;
        Data[i] += v;
    }

    /// <summary>Mixes another buffer in at <paramref name="start"/>, scaled; wraps past the end when <paramref name="wrap"/>.</summary>
    public void Mix(SampleBuffer other, int start, float gain = 1f, bool wrap = false)
    {
        var src = other.Data;
        for (int i = 0; i < src.Length; i++)
        {
            if (wrap) AddWrapped(start + i, src[i] * gain);
            else AddAt(start + i, src[i] * gain);
        }
    }

    public float Peak()
    {
        float p = 0f;
        foreach (float s in Data) p = Math.Max(p, MathF.Abs(s));
        return p;
    }

    /// <summary>Root mean square level of the samples [start, start + length).</summary>
    public float Rms(int start, int length)
    {
        int end = Math.Min(Data.Length, start + length);
        double sum = 0;
        int n = 0;
        for (int i = Math.Max(0, start); i < end; i++) { sum += Data[i] * Data[i]; n++; }
        return n == 0 ? 0f : (float)Math.Sqrt(sum / n);
    }

    /// <summary>Scales the buffer so its loudest sample is <paramref name="peak"/> (a silent buffer stays silent).</summary>
    public void Normalize(float peak = 0.9f)
    {
        float p = Peak();
        if (p <= 1e-9f) return;
        float k = peak / p;
        for (int i = 0; i < Data.Length; i++) Data[i] *= k;
    }

    /// <summary>Soft saturation (tanh) with the given drive, for warmth and to keep peaks inside -1..1.</summary>
    public void Saturate(float drive)
    {
        float norm = MathF.Tanh(drive);
        for (int i = 0; i < Data.Length; i++) Data[i] = MathF.Tanh(Data[i] * drive) / norm;
    }

    /// <summary>Short linear fades at both ends, so a one-shot starts and stops without a click.</summary>
    public void FadeEdges(float seconds = 0.003f)
    {
        int n = Math.Min(Data.Length / 2, ToSamples(seconds));
        for (int i = 0; i < n; i++)
        {
            float k = (float)i / n;
            Data[i] *= k;
            Data[^(i + 1)] *= k;
        }
    }

    /// <summary>
    /// A feedback echo: each repeat comes <paramref name="delaySeconds"/> after the last, <paramref name="feedback"/>
    /// times as loud, mixed in at <paramref name="mix"/>. With <paramref name="wrap"/> the repeats run round the end,
    /// so a loop's echoes carry over into its start. Repeats stop below 1/1000 of the first.
    /// </summary>
    public void Echo(float delaySeconds, float feedback, float mix, bool wrap = false)
    {
        int d = Math.Max(1, ToSamples(delaySeconds));
        feedback = Math.Clamp(feedback, 0f, 0.95f);
        var dry = (float[])Data.Clone();
        float gain = mix;
        for (int k = 1; gain > 1e-3f * mix && k < 64; k++, gain *= feedback)
            for (int i = 0; i < dry.Length; i++)
            {
                if (dry[i] == 0f) continue;
                int j = i + k * d;
                if (wrap) AddWrapped(j, dry[i] * gain);
                else AddAt(j, dry[i] * gain);
            }
    }

    public AudioClip ToClip(string name) => AudioClip.Create(name, Data, 1, SampleRate);
}
