namespace Tumbleyard.Game.Effects;

/// <summary>How a one-shot sound is chosen from its clip array.</summary>
public enum ClipRule { ByStrength, Random }
