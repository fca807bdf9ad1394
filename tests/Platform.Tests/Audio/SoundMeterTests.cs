namespace Tumbleyard.Platform.Tests.Audio;

using Tumbleyard.Platform.Audio;
using Tumbleyard.Platform.Audio.Synthesis;

public class SoundMeterTests
{
    const int Rate = 22050;

    static float[] Sine(float hz, float seconds, float level)
    {
        var b = SampleBuffer.OfSeconds(Rate, seconds);
        Oscillator.AddTone(b, 0, b.Length, Waveform.Sine, hz, hz, new Envelope(0f, 0f, 1f, 0f), level);
        return b.Data;
    }

    [Fact]
    public void A_full_scale_1kHz_sine_reads_0_dBFS_and_minus_3_LUFS_and_each_halving_takes_6_dB_off_both()
    {
        // the reference tone of K-weighted loudness: at 1 kHz the weighting is within a few tenths of a dB of flat
        var full = Sine(1000f, 1f, 1f);
        Assert.Equal(0f, SoundMeter.PeakDb(full), 1);
        Assert.Equal(-3.01f, SoundMeter.Loudness(full, Rate), 0);
        var half = Sine(1000f, 1f, 0.5f);
        Assert.Equal(-6.02f, SoundMeter.PeakDb(half), 1);
        Assert.Equal(SoundMeter.Loudness(full, Rate) - 6.02f, SoundMeter.Loudness(half, Rate), 1);
        Assert.Equal(SoundMeter.Silence, SoundMeter.Loudness(new float[Rate], Rate));
    }

    [Fact]
    public void A_clip_shorter_than_the_window_is_heard_with_the_silence_after_it_and_the_weighting_drops_the_deep_bass()
    {
        // a tenth of the 400 ms window holds a quarter of its energy: 6 dB under the long tone
        Assert.Equal(SoundMeter.Loudness(Sine(1000f, 1f, 1f), Rate) - 6.02f, SoundMeter.Loudness(Sine(1000f, 0.1f, 1f), Rate), 0);
        Assert.True(SoundMeter.Loudness(Sine(20f, 1f, 1f), Rate) < SoundMeter.Loudness(Sine(1000f, 1f, 1f), Rate) - 10f);
    }

    [Fact]
    public void A_loop_of_whole_cycles_joins_at_its_seam_with_an_ordinary_step_and_a_loop_cut_mid_cycle_jumps()
    {
        var whole = Sine(441f, 1f, 0.8f);       // 441 cycles in 22050 samples: the seam is one more step of the wave
        var (seam, inside) = SoundMeter.LoopSteps(whole);
        Assert.True(seam <= inside * 1.01f, $"seam {seam}, largest step inside {inside}");
        var cut = whole[..^13];                 // a quarter of a cycle short: it ends at a trough
        (seam, inside) = SoundMeter.LoopSteps(cut);
        Assert.True(seam > 5f * inside, $"seam {seam}, largest step inside {inside}");
    }

    [Fact]
    public void A_clip_written_as_16_bit_WAV_reads_back_to_within_one_step_and_full_scale_stays_full_scale()
    {
        string dir = Path.Combine(Path.GetTempPath(), "tumbleyard-wav-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        try
        {
            var samples = new float[] { 0f, 0.5f, -0.5f, 1f, -1f, 1.5f, 1e-5f };
            var clip = AudioClip.Create("Probe", samples, 1, Rate);
            string path = Path.Combine(dir, "Probe.wav");
            WavFile.Write(clip, path);
            var back = WavFile.Read(path, out int rate, out int channels);
            Assert.Equal((Rate, 1), (rate, channels));
            Assert.Equal(44 + 2 * samples.Length, new FileInfo(path).Length);
            var expected = new float[] { 0f, 0.5f, -0.5f, 1f, -1f, 1f, 0f };
            for (int i = 0; i < expected.Length; i++) Assert.Equal(expected[i], back[i], 1f / 32767f);
            Assert.False(File.Exists(path + ".tmp"));
        }
        finally { Directory.Delete(dir, true); }
    }
}
