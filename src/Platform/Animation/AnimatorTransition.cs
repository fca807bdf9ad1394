namespace Tumbleyard.Platform.Animation;

/// <summary>
/// A move from one state to another, taken when a bool parameter has the given value; the new state blends in (and the
/// old one out) over <see cref="duration"/> seconds.
/// </summary>
public sealed class AnimatorTransition(string from, string to, string parameter, bool value, float duration = 0.15f)
{
    public readonly string from = from, to = to, parameter = parameter;
    public readonly int parameterId = Animator.StringToHash(parameter);
    public readonly bool value = value;
    public readonly float duration = Math.Max(0f, duration);
}
