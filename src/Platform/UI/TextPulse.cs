namespace Tumbleyard.Platform.UI;

using Tumbleyard.Platform.Core;
using Tumbleyard.Platform.Rendering;

/// <summary>
/// A cue on a label: <see cref="Play"/> swells its font by <see cref="scale"/> and tints it towards a colour, both easing
/// back to the label's own over <see cref="duration"/> seconds of real time (so slow motion does not drag it out).
/// </summary>
public sealed class TextPulse : Component
{
    public float duration = 0.45f;
    /// <summary>Font size at the peak, as a share of the label's own.</summary>
    public float scale = 1.45f;

    Text? label;
    float baseFont;
    Color baseColor, tint;
    float age = -1f;

    public bool isPlaying => age >= 0f;

    public override void Awake() => Take();

    /// <summary>Starts the cue in <paramref name="color"/>; a cue under way starts again.</summary>
    public void Play(Color color)
    {
        if (!Take()) return;
        if (!isPlaying) { baseFont = label!.fontSize; baseColor = label.color; }
        tint = color;
        age = 0f;
        Pose(0f);
    }

    /// <summary>The cue's strength at <paramref name="u"/> (0..1 of its time): full at once, then easing out quadratically.</summary>
    public static float Envelope(float u) => u >= 1f ? 0f : (1f - u) * (1f - u);

    public override void Update()
    {
        if (age < 0f) return;
        age += Time.unscaledDeltaTime;
        if (age >= duration) { Pose(1f); age = -1f; return; }
        Pose(age / Math.Max(1e-3f, duration));
    }

    public override void OnDisable()
    {
        if (age >= 0f) Pose(1f);
        age = -1f;
    }

    void Pose(float u)
    {
        if (label is null) return;
        float k = Envelope(u);
        label.fontSize = baseFont * (1f + (scale - 1f) * k);
        label.color = Color.Lerp(baseColor, tint, k) with { a = baseColor.a };
    }

    bool Take()
    {
        label ??= GetComponent<Text>();
        return label is not null;
    }
}
