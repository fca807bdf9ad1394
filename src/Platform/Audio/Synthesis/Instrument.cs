namespace Tumbleyard.Platform.Audio.Synthesis;

/// <summary>Makes one note: fills <paramref name="note"/> (already sized to the note plus its tail) at the given frequency and velocity.</summary>
public delegate void Instrument(SampleBuffer note, float frequency, float gateSeconds, float velocity);
