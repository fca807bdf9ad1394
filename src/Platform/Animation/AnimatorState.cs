namespace Tumbleyard.Platform.Animation;

/// <summary>A state of an <see cref="Animator"/>: a name and the motion it plays (none for a state at rest).</summary>
public sealed class AnimatorState(string name, AnimatorMotion? motion = null)
{
    public readonly string name = name;
    public readonly AnimatorMotion? motion = motion;
}
