namespace Tumbleyard.Platform.UI;

using Tumbleyard.Platform.Core;
using Tumbleyard.Platform.Rendering;

/// <summary>
/// A popup on the screen canvas that plays one clip: it pops up to full size, rises and fades out over
/// <see cref="clipLength"/> seconds of real time, replaying each time it is enabled. Put it on a widget whose
/// <see cref="RectTransform"/> sits where the popup should appear; a <see cref="Text"/> beside it fades with it.
/// </summary>
public sealed class PopupAnimator : Component
{
    /// <summary>Seconds the clip lasts.</summary>
    public float clipLength = 1f;
    /// <summary>Canvas units risen over the clip.</summary>
    public float rise = 60f;
    /// <summary>Size at the start and at the peak of the pop (shares of full size).</summary>
    public float startScale = 0.4f, peakScale = 1.25f;

    RectTransform? rect;
    Text? label;
    Vector2 start, baseSize;
    Color baseColor;
    float baseFont;
    float age;
    bool playing;

    /// <summary>Seconds into the clip.</summary>
    public float time => age;
    public bool isPlaying => playing;

    public override void OnEnable()
    {
        rect = GetComponent<RectTransform>();
        label = GetComponent<Text>();
        if (rect is not null) { start = rect.anchoredPosition; baseSize = rect.sizeDelta; }
        if (label is not null) { baseColor = label.color; baseFont = label.fontSize; }
        age = 0f;
        playing = true;
        Pose(0f);
    }

    /// <summary>Call after moving the popup: the clip rises from its present place.</summary>
    public void Restart()
    {
        if (rect is not null) start = rect.anchoredPosition;
        if (label is not null) baseColor = label.color;
        age = 0f;
        playing = true;
        Pose(0f);
    }

    public override void Update()
    {
        if (!playing) return;
        age += Time.unscaledDeltaTime;
        if (age >= clipLength) { age = clipLength; playing = false; }
        Pose(age / Math.Max(1e-3f, clipLength));
    }

    /// <summary>Size share at <paramref name="u"/> (0..1 of the clip): up to the peak in the first 15 %, back to 1 by 30 %.</summary>
    public float ScaleAt(float u)
    {
        if (u < 0.15f) return Mathf.Lerp(startScale, peakScale, u / 0.15f);
        if (u < 0.3f) return Mathf.Lerp(peakScale, 1f, (u - 0.15f) / 0.15f);
        return 1f;
    }

    /// <summary>Opacity at <paramref name="u"/>: full for the first 60 %, then fading to nothing.</summary>
    public static float OpacityAt(float u) => u < 0.6f ? 1f : Mathf.Clamp01(1f - (u - 0.6f) / 0.4f);

    void Pose(float u)
    {
        float s = ScaleAt(u);
        if (rect is not null)
        {
            // rising fast, then slowing
            float eased = 1f - (1f - u) * (1f - u);
            rect.anchoredPosition = start + new Vector2(0f, rise * eased);
            rect.sizeDelta = baseSize * s;
        }
        if (label is not null)
        {
            label.fontSize = baseFont * s;
            label.color = baseColor with { a = baseColor.a * OpacityAt(u) };
        }
    }
}
