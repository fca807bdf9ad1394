namespace Tumbleyard.Platform.Replay;

/// <summary>One hit (with its strength <paramref name="m"/>) or one death of a round, at game time <paramref name="t"/>.</summary>
public readonly record struct ReplayMoment(double t, float m, bool death, string label);
