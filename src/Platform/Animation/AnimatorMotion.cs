namespace Tumbleyard.Platform.Animation;

/// <summary>
/// What a state of an <see cref="Animator"/> does to its object while it plays. <see cref="Apply"/> runs each frame with
/// the seconds since the state was entered and its weight (0 to 1: it blends in after a transition into the state and
/// out after one away from it); at weight 0 a motion must leave the object as it found it.
/// </summary>
public abstract class AnimatorMotion
{
    /// <summary>Called once, when the animator starts, to remember what the motion changes.</summary>
    public virtual void Bind(Animator animator) { }
    public abstract void Apply(Animator animator, float time, float weight);
}
