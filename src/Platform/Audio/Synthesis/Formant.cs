namespace Tumbleyard.Platform.Audio.Synthesis;

/// <summary>One resonance of the voice: centre frequency, bandwidth (Hz) and gain.</summary>
public readonly record struct Formant(float hz, float bandwidth, float gain);
