using Platform.Synthesis;

namespace Platform.Tests.Audio.Synthesis;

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
        Assert.InRange(b.Peak(), 0.49f, 0.5f);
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
