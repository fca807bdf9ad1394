/*
 * Selects the Biquad response that SoundShaping.Make builds, where unmatched values become
 * band-pass.
 */
namespace Tumbleyard.Platform.Audio.Synthesis;

public enum FilterKind { LowPass, HighPass, BandPass }
