namespace Tumbleyard.Platform.Audio;

using Tumbleyard.Platform.Core;
using RL = Raylib_cs;

/// <summary>A sound made of PCM samples (floats in -1..1, channels interleaved).</summary>
public sealed class AudioClip
{
    float[] data;
    int lengthSamples;
    Func<float[]>? deferred;
    internal RL.Sound sound;
    internal bool soundLoaded;
    internal int version;

    public string name { get; set; }
    public int channels { get; }
    public int frequency { get; }
    /// <summary>Samples per channel.</summary>
    public int samples => lengthSamples;
    /// <summary>Seconds.</summary>
    public float length => (float)samples / frequency;

    AudioClip(string name, int lengthSamples, int channels, int frequency)
    {
        this.name = name;
        this.channels = channels;
        this.frequency = frequency;
        this.lengthSamples = lengthSamples;
        data = new float[lengthSamples * channels];
    }

    /// <summary>
    /// A clip of known length whose samples are made by <paramref name="make"/> the first time they are needed (played on
    /// a device, read or written), so a run without sound never pays for them. Samples past the length are dropped and
    /// missing ones are silent.
    /// </summary>
    public static AudioClip CreateDeferred(string name, int lengthSamples, int channels, int frequency, Func<float[]> make)
    {
        var c = Create(name, 0, channels, frequency);
        c.lengthSamples = Math.Max(0, lengthSamples);
        c.deferred = make ?? throw new ArgumentNullException(nameof(make));
        return c;
    }

    /// <summary>True until a deferred clip's samples have been made.</summary>
    public bool isDeferred => deferred is not null;

    void MakeDeferred()
    {
        var make = deferred;
        if (make is null) return;
        deferred = null;
        data = new float[lengthSamples * channels];
        SetData(make(), 0);
    }

    /// <summary>A clip from interleaved samples; bad channel counts or rates are refused with an error.</summary>
    public static AudioClip Create(string name, float[] samples, int channels, int frequency)
    {
        if (channels < 1 || channels > 2) throw new ArgumentException($"clip '{name}': {channels} channels (1 or 2 are supported)");
        if (frequency < 1000 || frequency > 192000) throw new ArgumentException($"clip '{name}': sample rate {frequency} Hz out of range");
        ArgumentNullException.ThrowIfNull(samples);
        var c = new AudioClip(name, samples.Length / channels, channels, frequency);
        c.SetData(samples, 0);
        return c;
    }

    /// <summary>An empty clip of <paramref name="lengthSamples"/> samples per channel, filled later with <see cref="SetData"/>.</summary>
    public static AudioClip Create(string name, int lengthSamples, int channels, int frequency, bool stream = false)
        => Create(name, new float[Math.Max(0, lengthSamples) * Math.Max(1, channels)], channels, frequency);

    /// <summary>Copies samples in from sample frame <paramref name="offsetSamples"/>; non-finite values become 0, others are clamped.</summary>
    public bool SetData(float[] source, int offsetSamples)
    {
        MakeDeferred();
        int start = offsetSamples * channels;
        if (start < 0 || start > data.Length) { Log.Error($"AudioClip '{name}': offset {offsetSamples} outside the clip"); return false; }
        int n = Math.Min(source.Length, data.Length - start);
        for (int i = 0; i < n; i++)
        {
            float s = source[i];
            data[start + i] = float.IsFinite(s) ? Math.Clamp(s, -1f, 1f) : 0f;
        }
        version++;
        return true;
    }

    public bool GetData(float[] target, int offsetSamples)
    {
        MakeDeferred();
        int start = offsetSamples * channels;
        if (start < 0 || start > data.Length) return false;
        Array.Copy(data, start, target, 0, Math.Min(target.Length, data.Length - start));
        return true;
    }

    internal ReadOnlySpan<float> Data
    {
        get { MakeDeferred(); return data; }
    }
}
