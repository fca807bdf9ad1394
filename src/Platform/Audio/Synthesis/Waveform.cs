/*
 * Names four wave shapes; Sine, being zero, is the default value.
 */
namespace Tumbleyard.Platform.Audio.Synthesis;

public enum Waveform { Sine, Square, Saw, Triangle }
