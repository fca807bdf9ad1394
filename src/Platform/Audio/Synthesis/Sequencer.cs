namespace Tumbleyard.Platform.Audio.Synthesis;

/// <summary>
/// Lays notes on a loop: a tempo in beats per minute, a number of steps per beat and a loop length in steps.
/// Every note is rendered by its instrument into its own buffer (gate plus a release tail) and mixed in at its
/// step; tails that run past the end wrap round to the start, so the loop repeats without a seam.
/// </summary>
public sealed class Sequencer
{
    public readonly float bpm;
    public readonly int stepsPerBeat;
    public readonly int loopSteps;
    public readonly int sampleRate;

    public Sequencer(float bpm, int stepsPerBeat, int loopSteps, int sampleRate)
    {
        if (!(bpm > 0f) || stepsPerBeat < 1 || loopSteps < 1) throw new ArgumentOutOfRangeException(nameof(bpm), "tempo, steps per beat and loop length must be positive");
        this.bpm = bpm;
        this.stepsPerBeat = stepsPerBeat;
        this.loopSteps = loopSteps;
        this.sampleRate = sampleRate;
    }

    public float StepSeconds => 60f / bpm / stepsPerBeat;
    /// <summary>Samples in the whole loop.</summary>
    public int LoopSamples => (int)MathF.Round(loopSteps * StepSeconds * sampleRate);
    public int StepToSample(float step) => (int)MathF.Round(step * StepSeconds * sampleRate);

    public SampleBuffer NewLoop() => new(sampleRate, LoopSamples);

    /// <summary>Renders every note of <paramref name="notes"/> with <paramref name="instrument"/> into <paramref name="loop"/>.</summary>
    public void Render(SampleBuffer loop, IEnumerable<NoteEvent> notes, Instrument instrument, float gain = 1f, float tailSeconds = 0.3f)
    {
        foreach (var n in notes)
        {
            float gate = n.lengthSteps * StepSeconds;
            var buffer = SampleBuffer.OfSeconds(sampleRate, gate + tailSeconds);
            instrument(buffer, Oscillator.NoteToHz(n.note), gate, n.velocity);
            loop.Mix(buffer, StepToSample(n.step), gain, wrap: true);
        }
    }

    /// <summary>Notes from a step pattern: 'x' a full hit, 'o' a soft one, anything else a rest; the pattern repeats to fill the loop.</summary>
    public List<NoteEvent> Pattern(string steps, float note, float softVelocity = 0.5f)
    {
        var list = new List<NoteEvent>();
        if (steps.Length == 0) return list;
        for (int s = 0; s < loopSteps; s++)
        {
            char c = steps[s % steps.Length];
            if (c == 'x') list.Add(new NoteEvent(s, 1f, note, 1f));
            else if (c == 'o') list.Add(new NoteEvent(s, 1f, note, softVelocity));
        }
        return list;
    }
}
