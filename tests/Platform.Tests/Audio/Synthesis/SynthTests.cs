/*
 * Checks synthesis routines that work in place on plain float arrays, using signals whose right
 * answer can be worked out by hand. Steady sines show a filter's gain, counted zero crossings show
 * pitch, and arrays of a constant value expose the shape of an envelope or of a clip's ends.
 * Tolerances leave room for whole-cycle counting and for the randomness of noise.
 */
using Platform.Synthesis;

namespace Platform.Tests.Audio.Synthesis;

public class SynthTests
{
    const int Rate = Synth.DefaultRate;

    /// <summary>Level of a sine of <paramref name="hz"/> after the filter, relative to before.</summary>
    static float Gain(FilterKind kind, float cutoff, float hz, float q = 0.707f)
    {
        var b = Synth.Buffer(0.5f);
        Synth.AddTone(b, Rate, hz, hz, 1f);
        Synth.Filter(b, Rate, kind, cutoff, q);
        // Only the second half is measured, after the filter has settled from its start. A
        // full-scale sine has an RMS of 1/√2, so dividing by that makes an untouched tone read 1.
        return Synth.Rms(b.AsSpan(b.Length / 2)) / (1f / MathF.Sqrt(2f));
    }

    // a second-order filter falls 12 dB an octave past its cutoff (a quarter of the level), more near the top of the band
    [Theory]
    [InlineData(FilterKind.LowPass, 1000f, 100f, 0.95f, 1.02f)]
    [InlineData(FilterKind.LowPass, 1000f, 1000f, 0.68f, 0.73f)] // -3 dB at the cutoff
    [InlineData(FilterKind.LowPass, 1000f, 4000f, 0.01f, 0.07f)]
    [InlineData(FilterKind.HighPass, 1000f, 8000f, 0.95f, 1.02f)]
    [InlineData(FilterKind.HighPass, 1000f, 250f, 0.03f, 0.07f)]
    [InlineData(FilterKind.BandPass, 1000f, 1000f, 0.95f, 1.02f)]
    public void Filters_pass_and_stop_what_their_kind_says(FilterKind kind, float cutoff, float hz, float min, float max)
        => Assert.InRange(Gain(kind, cutoff, hz), min, max);

    [Fact]
    public void A_falling_tone_glides_exponentially_from_its_start_to_its_end_pitch()
    {
        var b = Synth.Buffer(1f);
        Synth.AddTone(b, Rate, 200f, 50f, 1f);
        // count upward zero crossings in the first and the last 10 %
        static int Crossings(ReadOnlySpan<float> s) { int n = 0; for (int i = 1; i < s.Length; i++) if (s[i - 1] < 0f && s[i] >= 0f) n++; return n; }
        // Pitch changes little within a tenth of the glide, so a plain count of cycles is a fair
        // measure of it.
        int tenth = b.Length / 10;
        // mean pitch over the first tenth: 200 x (0.25^0.1 - 1) / (0.1 ln 0.25) = 187 Hz, so about 18.7 cycles
        Assert.InRange(Crossings(b.AsSpan(0, tenth)), 18, 20);
        // Over the last tenth the pitch falls from about 57.4 to 50 Hz, a mean near 53.6 Hz, or
        // 5.4 cycles: 5 or 6 crossings, depending on phase.
        Assert.InRange(Crossings(b.AsSpan(b.Length - tenth)), 5, 6);
    }

    [Fact]
    public void A_percussive_envelope_peaks_after_its_attack_and_is_60_dB_down_after_its_decay()
    {
        // Applied to an array of ones, the envelope leaves its own curve behind to be read
        // directly.
        var b = Enumerable.Repeat(1f, Rate).ToArray();
        Envelope.Percussive(b, Rate, 0.01f, 0.2f);
        int attack = (int)(0.01f * Rate);
        // Halfway through the attack the level is half, as on a straight rise.
        Assert.Equal(0.5f, b[attack / 2], 2);
        Assert.Equal(1f, b[attack], 3);
        // 60 dB down is a factor of 0.001, and the decay time counts from the end of the attack,
        // not from the start of the sound.
        Assert.Equal(0.001f, b[attack + (int)(0.2f * Rate)], 4);
    }

    [Fact]
    public void Noise_is_the_same_for_a_seed_and_spread_over_minus_one_to_one()
    {
        var a = Synth.Buffer(0.1f); var b = Synth.Buffer(0.1f); var c = Synth.Buffer(0.1f);
        // Two buffers share a seed and the third differs, which shows both that noise repeats and
        // that the seed matters.
        Synth.AddNoise(a, 1f, 7); Synth.AddNoise(b, 1f, 7); Synth.AddNoise(c, 1f, 8);
        Assert.Equal(a, b);
        Assert.NotEqual(a, c);
        Assert.InRange(Synth.Rms(a), 0.5f, 0.65f); // uniform noise: 1/sqrt(3)
        Assert.InRange(Synth.Peak(a), 0.95f, 1f);
    }

    [Fact]
    public void A_vowel_is_loudest_near_its_first_formant()
    {
        var b = Synth.Buffer(0.4f);
        Formants.AddVowel(b, Rate, Formants.Ah, [(0f, 120f), (1f, 120f)], 1f, 0f, 3);
        float near = Level(b, 730f), far = Level(b, 4500f);
        Assert.True(near > far * 4f, $"730 Hz {near}, 4500 Hz {far}");

        static float Level(float[] src, float hz)
        {
            // Filtering changes the array in place; without a copy, the second band would be
            // measured on what the first filter had left.
            var copy = (float[])src.Clone();
            Synth.Filter(copy, Rate, FilterKind.BandPass, hz, 8f);
            return Synth.Rms(copy);
        }
    }

    [Fact]
    public void A_clip_is_mono_at_the_rate_and_starts_and_ends_silent()
    {
        // The input is 0.5 from end to end, so the zeros found at the clip's ends must come from
        // the conversion.
        var b = Enumerable.Repeat(0.5f, Rate / 10).ToArray();
        var clip = Synth.ToClip("knock", b);
        Assert.Equal((1, Rate, Rate / 10), (clip.channels, clip.frequency, clip.samples));
        var data = new float[clip.samples];
        clip.GetData(data, 0);
        Assert.Equal(0f, data[0]);
        Assert.Equal(0f, data[^1]);
        // The middle must come through exactly, so the conversion may shape the edges but not
        // rescale the whole sound.
        Assert.Equal(0.5f, data[data.Length / 2]);
    }
}
