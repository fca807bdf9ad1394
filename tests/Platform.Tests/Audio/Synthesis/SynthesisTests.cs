namespace Tumbleyard.Platform.Tests.Audio.Synthesis;

using Tumbleyard.Platform.Audio.Synthesis;

public class SynthesisTests
{
    const int Rate = 22050;

    static int UpwardZeroCrossings(SampleBuffer b)
    {
        int n = 0;
        for (int i = 1; i < b.Length; i++) if (b.Data[i - 1] < 0f && b.Data[i] >= 0f) n++;
        return n;
    }

    [Theory]
    [InlineData(Waveform.Sine)]
    [InlineData(Waveform.Square)]
    [InlineData(Waveform.Saw)]
    [InlineData(Waveform.Triangle)]
    public void AToneOfOneSecondAt440HzCrosses440Times(Waveform w)
    {
        var b = SampleBuffer.OfSeconds(Rate, 1f);
        Oscillator.AddTone(b, 0, b.Length, w, 440f, 440f, new Envelope(0f, 0f, 1f, 0f), 0.5f);
        Assert.InRange(UpwardZeroCrossings(b), 439, 441);
        // a band-limited jump overshoots by 9 % of its height (the Gibbs ringing): up to 1.18 of full scale for the square
        bool jumps = w is Waveform.Square or Waveform.Saw;
        Assert.InRange(b.Peak(), 0.49f, jumps ? 0.5f * 1.18f : 0.5f);
        Assert.Equal(440f, Oscillator.NoteToHz(69f), 3);
        Assert.Equal(261.63f, Oscillator.NoteToHz(60f), 1);
    }

    [Fact]
    public void A_low_pass_keeps_the_bass_and_cuts_the_treble()
    {
        float Gain(float hz)
        {
            var b = SampleBuffer.OfSeconds(Rate, 0.5f);
            Oscillator.AddTone(b, 0, b.Length, Waveform.Sine, hz, hz, new Envelope(0f, 0f, 1f, 0f), 1f);
            var f = Biquad.LowPass(Rate, 1000f);
            f.Process(b, 0, b.Length);
            return b.Rms(b.Length / 2, b.Length / 2) / MathF.Sqrt(0.5f);
        }
        Assert.InRange(Gain(100f), 0.97f, 1.03f);
        Assert.InRange(Gain(1000f), 0.66f, 0.75f);   // -3 dB at the cutoff
        Assert.InRange(Gain(8000f), 0f, 0.03f);       // two octaves and more above: -12 dB an octave
    }

    [Fact]
    public void The_envelope_rises_decays_to_sustain_and_releases_to_silence()
    {
        var e = new Envelope(0.1f, 0.2f, 0.5f, 0.4f);
        Assert.Equal(0.5f, e.Level(0.05f, 1f), 3);
        Assert.Equal(1f, e.Level(0.1f, 1f), 3);
        Assert.InRange(e.Level(0.3f, 1f), 0.5f, 0.51f);
        Assert.Equal(0.25f, e.Level(1.2f, 1f), 2);    // half-way through the release from 0.5
        Assert.Equal(0f, e.Level(1.4f, 1f), 5);
        Assert.Equal(0f, e.Level(-0.1f, 1f));
    }

    [Fact]
    public void Noise_is_repeatable_from_its_seed_and_spans_the_range()
    {
        var a = new NoiseSource(7);
        var b = new NoiseSource(7);
        var c = new NoiseSource(8);
        float min = 1f, max = -1f;
        bool differs = false;
        for (int i = 0; i < 10000; i++)
        {
            float x = a.Next();
            Assert.Equal(x, b.Next());
            differs |= x != c.Next();
            min = Math.Min(min, x); max = Math.Max(max, x);
        }
        Assert.True(differs);
        Assert.InRange(min, -1f, -0.99f);
        Assert.InRange(max, 0.99f, 1f);
    }

    [Fact]
    public void The_sequencer_places_notes_on_their_steps_and_wraps_tails_round_the_loop()
    {
        // 120 bpm, 4 steps a beat: a step is 0.125 s; 8 steps make a 1 s loop
        var seq = new Sequencer(120f, 4, 8, Rate);
        Assert.Equal(Rate, seq.LoopSamples);
        var loop = seq.NewLoop();
        var starts = new List<float>();
        seq.Render(loop, [new NoteEvent(2f, 1f, 69f), new NoteEvent(7f, 1f, 69f)], (note, hz, gate, v) =>
        {
            starts.Add(hz);
            for (int i = 0; i < note.Length; i++) note.Data[i] = 1f;
        }, gain: 0.5f, tailSeconds: 0.1f);
        Assert.Equal(2, starts.Count);
        int step = Rate / 8;
        Assert.Equal(0f, loop.Data[2 * step - 1]);
        Assert.Equal(0.5f, loop.Data[2 * step]);
        // the second note starts at 0.875 s and its 0.225 s run wraps 0.1 s into the start
        Assert.Equal(0.5f, loop.Data[10]);
        Assert.Equal(0.5f, loop.Data[Rate / 10 - 10]);
        Assert.Equal(0f, loop.Data[Rate / 10 + 10]);
        Assert.Equal([0f, 2f, 4f, 6f], seq.Pattern("x.", 36f).Select(n => n.step));
        Assert.Equal([1f, 0.5f], seq.Pattern("x...o...", 36f).Select(n => n.velocity));
    }
}

public class BandLimitTests
{
    const int Rate = 22050;

    /// <summary>
    /// The share of a steady tone's power, in dB, that lies off its harmonics: over one second at a whole number of hertz
    /// every harmonic and every folded-back overtone falls on a whole bin, so what the harmonics below the Nyquist
    /// frequency do not hold (Parseval) is aliasing.
    /// </summary>
    internal static float AliasDb(float[] x, int hz)
    {
        double total = 0;
        foreach (float s in x) total += s * s;
        double harmonic = 0;
        for (int k = 1; k * hz < Rate / 2; k++)
        {
            double re = 0, im = 0, w = 2 * Math.PI * k * hz / Rate;
            for (int i = 0; i < x.Length; i++) { re += x[i] * Math.Cos(w * i); im -= x[i] * Math.Sin(w * i); }
            harmonic += 2 * (re * re + im * im) / x.Length;
        }
        return (float)(10 * Math.Log10(Math.Max(1e-12, total - harmonic) / total));
    }

    static float[] Tone(Waveform w, int hz, bool bandLimited)
    {
        var x = new float[Rate];
        for (int i = 0; i < x.Length; i++)
            x[i] = bandLimited ? Oscillator.Sample(w, (double)i * hz / Rate, (double)hz / Rate) : Oscillator.Sample(w, (double)i * hz / Rate);
        return x;
    }

    // the highest notes the interface sounds play on each waveform (summed from their harmonics)
    [Theory]
    [InlineData(Waveform.Square, 2637, -40f)]
    [InlineData(Waveform.Square, 1568, -40f)]
    [InlineData(Waveform.Saw, 820, -45f)]
    [InlineData(Waveform.Triangle, 784, -60f)]
    // low tones of the music, smoothed rather than summed
    [InlineData(Waveform.Saw, 330, -30f)]
    [InlineData(Waveform.Square, 220, -30f)]
    public void High_tones_keep_their_overtones_out_of_the_band_they_would_fold_into(Waveform w, int hz, float limitDb)
    {
        float naive = AliasDb(Tone(w, hz, bandLimited: false), hz), limited = AliasDb(Tone(w, hz, bandLimited: true), hz);
        Assert.True(limited < limitDb, $"{w} at {hz} Hz: {limited:0.0} dB of its power is aliasing (without the band limit {naive:0.0} dB)");
        Assert.True(limited < naive - 10f, $"{w} at {hz} Hz: band-limited {limited:0.0} dB, naive {naive:0.0} dB");
    }
}
