namespace Tumbleyard.Platform.Audio;

using NAudio.Wave;

/// <summary>Writes clips as 16-bit PCM WAV files, so that every sound the game makes can be played and measured outside it.</summary>
public static class WavFile
{
    /// <summary>
    /// Writes <paramref name="clip"/> to <paramref name="path"/> at its own rate and channel count, each sample rounded to
    /// the nearest 16-bit step (a full-scale sample is ±32767). The file is written beside the target and renamed over it.
    /// </summary>
    public static void Write(AudioClip clip, string path)
    {
        var samples = new float[clip.samples * clip.channels];
        clip.GetData(samples, 0);
        var pcm = ToPcm16(samples);
        string temp = path + ".tmp";
        using (var writer = new WaveFileWriter(temp, new WaveFormat(clip.frequency, 16, clip.channels)))
            writer.WriteSamples(pcm, 0, pcm.Length);
        File.Move(temp, path, overwrite: true);
    }

    /// <summary>Samples in -1..1 as 16-bit steps, rounded; values past full scale are held at it.</summary>
    public static short[] ToPcm16(ReadOnlySpan<float> samples)
    {
        var pcm = new short[samples.Length];
        for (int i = 0; i < samples.Length; i++)
            pcm[i] = (short)Math.Clamp(MathF.Round(samples[i] * short.MaxValue), -short.MaxValue, short.MaxValue);
        return pcm;
    }

    /// <summary>The samples of a 16-bit PCM WAV file as floats in -1..1, with its rate and channel count.</summary>
    public static float[] Read(string path, out int sampleRate, out int channels)
    {
        using var reader = new WaveFileReader(path);
        if (reader.WaveFormat.Encoding != WaveFormatEncoding.Pcm || reader.WaveFormat.BitsPerSample != 16)
            throw new InvalidDataException($"'{path}' is not 16-bit PCM");
        sampleRate = reader.WaveFormat.SampleRate;
        channels = reader.WaveFormat.Channels;
        var bytes = new byte[reader.Length];
        int read = reader.Read(bytes, 0, bytes.Length);
        var samples = new float[read / 2];
        for (int i = 0; i < samples.Length; i++) samples[i] = BitConverter.ToInt16(bytes, i * 2) / (float)short.MaxValue;
        return samples;
    }
}
