namespace Tumbleyard.Platform.Audio.Synthesis;

/// <summary>One note of a pattern: when (in steps), how long (in steps), which pitch (note number) and how loud.</summary>
public readonly record struct NoteEvent(float step, float lengthSteps, float note, float velocity = 1f);
