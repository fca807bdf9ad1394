namespace Tumbleyard.Platform.Animation;

using Tumbleyard.Platform.Core;
using Tumbleyard.Platform.Rendering;
using Tumbleyard.Platform.UI;

/// <summary>
/// A widget's pulse: it swells to <see cref="scaleAmount"/> above its size and back once every <see cref="period"/> seconds,
/// and its colour glows towards <see cref="glowColor"/> in step. The scale is of the animator's own object (and so of
/// everything under it); the glow is of its graphic and of the graphics below it, laid over their own colours.
/// </summary>
public sealed class PulseMotion : AnimatorMotion
{
    /// <summary>The state and the parameter the usual pulsing widget uses.</summary>
    public const string PulseState = "Pulse", IdleState = "Idle", HighlightParameter = "HighLightInfo";

    public float scaleAmount = 0.08f;
    public float period = 0.9f;
    /// <summary>The colour the widget brightens towards at the top of each beat, and how far (0 to 1).</summary>
    public Color glowColor = Color.white;
    public float glowAmount = 0.38f;

    Vector3 baseScale = Vector3.One;
    Graphic[] graphics = [];

    public override void Bind(Animator animator)
    {
        baseScale = animator.transform.localScale;
        graphics = animator.GetComponentsInChildren<Graphic>(includeInactive: true);
    }

    public override void Apply(Animator animator, float time, float weight)
    {
        // 0 at the start of each beat, 1 at its middle: the widget leaves its rest size smoothly
        float beat = period > 0f ? 0.5f - 0.5f * MathF.Cos(time / period * MathF.Tau) : 0f;
        float w = Mathf.Clamp01(weight);
        animator.transform.localScale = baseScale * (1f + scaleAmount * beat * w);
        foreach (var g in graphics)
        {
            if (g.IsDestroyed) continue;
            g.blendColor = glowColor;
            g.blendAmount = glowAmount * beat * w;
        }
    }

    /// <summary>
    /// Puts an animator on <paramref name="widget"/> that rests in "Idle" and pulses in "Pulse" while the bool
    /// <paramref name="parameter"/> (by default "HighLightInfo") is set. It plays on real time, so it pulses in a paused game too.
    /// </summary>
    public static Animator AddTo(SceneObject widget, string parameter = HighlightParameter, PulseMotion? motion = null)
    {
        var a = widget.GetComponent<Animator>() ?? widget.AddComponent<Animator>();
        a.useUnscaledTime = true;
        a.AddState(new AnimatorState(IdleState))
         .AddState(new AnimatorState(PulseState, motion ?? new PulseMotion()))
         .AddTransition(new AnimatorTransition(IdleState, PulseState, parameter, true))
         .AddTransition(new AnimatorTransition(PulseState, IdleState, parameter, false, 0.25f));
        return a;
    }
}
