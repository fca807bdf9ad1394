/*
 * Measures synthesized sound by its energy in narrow bands instead of comparing it with stored
 * samples. A test fills a buffer with noise or a vowel, and LevelAt then filters a copy of a
 * stretch and returns its level. Assertions mostly compare two such levels from the same buffer,
 * so overall loudness matters little. Noise takes a fixed seed, which keeps each run the same.
 */
namespace Tumbleyard.Platform.Tests.Audio.Synthesis;

using Tumbleyard.Platform.Audio.Synthesis;

/// <summary>Noise bursts, filter sweeps and vowels: the pieces the game's hits, swings and voices are made of.</summary>
public class ShapingTests
{
    const int Rate = 22050;

    /// <summary>Level near <paramref name="hz"/> of a stretch of the buffer.</summary>
    static float LevelAt(SampleBuffer b, float hz, int start, int length)
    {
        // The filter rewrites the buffer it is given, so it works on a copy; the same sound can
        // then be measured at several frequencies.
        var copy = new SampleBuffer(Rate, length);
        Array.Copy(b.Data, start, copy.Data, 0, length);
        var f = Biquad.BandPass(Rate, hz, 6f);
        f.Process(copy, 0, length);
        return copy.Rms(0, length);
    }

    [Fact]
    public void A_sweep_moves_the_band_of_noise_from_its_first_to_its_last_frequency()
    {
        var b = SampleBuffer.OfSeconds(Rate, 1f);
        // An envelope with no attack, decay or release and a sustain of 1 keeps the noise level,
        // so differences between the ends come from the sweep.
        SoundShaping.AddNoise(b, 0f, 1f, new Envelope(0f, 0f, 1f, 0f), 1f, seed: 5);
        SoundShaping.Sweep(b, FilterKind.BandPass, 4f, (0f, 400f), (1f, 3200f));
        int tenth = Rate / 10;
        float lowEarly = LevelAt(b, 400f, 0, tenth), highEarly = LevelAt(b, 3200f, 0, tenth);
        float lowLate = LevelAt(b, 400f, Rate - tenth, tenth), highLate = LevelAt(b, 3200f, Rate - tenth, tenth);
        Assert.True(lowEarly > highEarly * 2f, $"early: 400 Hz {lowEarly}, 3200 Hz {highEarly}");
        Assert.True(highLate > lowLate * 2f, $"late: 400 Hz {lowLate}, 3200 Hz {highLate}");
    }

    [Fact]
    public void A_noise_burst_starts_where_asked_repeats_for_its_seed_and_follows_its_envelope()
    {
        // The burst starts at 0.1 s and lasts 0.3 s, but its envelope has decayed by 0.2 s.
        SampleBuffer Burst(int seed)
        {
            var b = SampleBuffer.OfSeconds(Rate, 0.5f);
            SoundShaping.AddNoise(b, 0.1f, 0.3f, Envelope.Percussive(0.1f), 1f, seed);
            return b;
        }
        var a = Burst(3);
        Assert.Equal(a.Data, Burst(3).Data);
        Assert.NotEqual(a.Data, Burst(4).Data);
        // Integer division gives 22 samples, a little under a true millisecond. The silent window
        // thus ends at sample 2200, just before the burst begins at 2205.
        int ms = Rate / 1000;
        Assert.Equal(0f, a.Rms(0, 100 * ms));                      // silent before its start
        // The late window runs from sample 3960 to 4400, ending just short of the 0.2 s mark where
        // the decay is complete.
        float early = a.Rms(100 * ms, 20 * ms), late = a.Rms(180 * ms, 20 * ms);
        Assert.True(early > 0.2f && late < early * 0.1f, $"early {early}, late {late}"); // 1 % of the level by its decay
        Assert.True(a.Rms(410 * ms, 90 * ms) < 1e-4f);            // and nothing after it
    }

    [Fact]
    public void Brown_noise_sits_lower_than_white()
    {
        var white = SampleBuffer.OfSeconds(Rate, 0.5f);
        var brown = SampleBuffer.OfSeconds(Rate, 0.5f);
        var flat = new Envelope(0f, 0f, 1f, 0f);
        SoundShaping.AddNoise(white, 0f, 0.5f, flat, 1f, 9);
        SoundShaping.AddNoise(brown, 0f, 0.5f, flat, 1f, 9, brown: true);
        // Dividing the low band by the high one cancels each noise's own loudness and leaves only
        // the tilt of its spectrum.
        float Ratio(SampleBuffer b) => LevelAt(b, 150f, 0, b.Length) / LevelAt(b, 4000f, 0, b.Length);
        Assert.True(Ratio(brown) > Ratio(white) * 5f, $"brown {Ratio(brown)}, white {Ratio(white)}");
    }

    [Fact]
    public void A_vowel_is_loudest_near_its_first_formant_and_pitched_where_asked()
    {
        var b = SampleBuffer.OfSeconds(Rate, 0.4f);
        Formants.AddVowel(b, Formants.Ah, [(0f, 120f), (1f, 120f)], new Envelope(0.01f, 0f, 1f, 0.01f), 1f, 0f, 3);
        float near = LevelAt(b, 730f, 0, b.Length), far = LevelAt(b, 4500f, 0, b.Length);
        Assert.True(near > far * 4f, $"730 Hz {near}, 4500 Hz {far}");
        // it repeats every period of its pitch
        Assert.True(Correlation(b, Rate / 120) > 0.8f && Correlation(b, Rate / 190) < 0.5f,
            $"at the period {Correlation(b, Rate / 120)}, off it {Correlation(b, Rate / 190)}");

        // Normalized correlation of the sound with itself shifted by lag: 1 means a perfect
        // repeat, whatever the level. Leaving out 1102 samples (0.05 s) at both ends keeps the
        // envelope's rise and fall out of the sum. One period of 120 Hz is 183 samples; the other
        // lag, 116, lands about 0.63 of the way through a period.
        static float Correlation(SampleBuffer b, int lag)
        {
            double xy = 0, xx = 0, yy = 0;
            for (int i = Rate / 20; i + lag < b.Length - Rate / 20; i++)
            {
                float x = b.Data[i], y = b.Data[i + lag];
                xy += x * y; xx += x * x; yy += y * y;
            }
            return (float)(xy / Math.Sqrt(xx * yy));
        }
    }

    /// <summary>
    /// Halfway between neighbouring points the value is their mean: u = 0.25 lies between 100 and
    /// 200 and gives 150, u = 0.75 between 200 and 0 gives 100.
    /// </summary>
    [Theory]
    [InlineData(-1f, 100f)]
    [InlineData(0.25f, 150f)]
    [InlineData(0.5f, 200f)]
    [InlineData(0.75f, 100f)]
    [InlineData(2f, 0f)]
    public void A_curve_is_linear_between_its_points_and_held_past_its_ends(float u, float expected)
        => Assert.Equal(expected, SoundShaping.Curve([(0f, 100f), (0.5f, 200f), (1f, 0f)], u), 3);
}
