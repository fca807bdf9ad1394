/*
 * Selects whether AudioSource.DistanceGain fades by inverse distance or in a straight line.
 */
namespace Tumbleyard.Platform.Audio;

public enum AudioRolloffMode { Logarithmic, Linear }
