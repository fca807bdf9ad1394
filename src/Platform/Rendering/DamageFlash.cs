namespace Tumbleyard.Platform.Rendering;

using Tumbleyard.Platform.Core;

/// <summary>
/// Flashes every mesh of the object and its children towards <see cref="flashColor"/> and back: a blink rises fast,
/// holds for a moment and fades over its duration. The meshes' own colours are taken when first needed and put back
/// after each blink. Runs on game time, so slow motion stretches a blink. Its stores are sized when it wakes, so a
/// fighter's first blink, in the middle of a fight, makes nothing.
/// </summary>
public sealed class DamageFlash : Component
{
    public Color flashColor = Color.white;
    /// <summary>How far towards the flash colour the peak goes (0..1).</summary>
    public float flashStrength = 0.85f;
    /// <summary>Glow added at the peak, so the flash reads even in shade.</summary>
    public float emissionStrength = 0.6f;

    readonly List<MeshRenderer> renderers = new();
    bool collected;
    Color[] baseColors = [], baseEmission = [];
    float delay, duration, elapsed;
    bool blinking;

    /// <summary>True from the call until the meshes have their colours back.</summary>
    public bool IsBlinking => blinking;

    /// <summary>Starts a blink <paramref name="startDelay"/> seconds from now lasting <paramref name="blinkDuration"/>; a running one restarts.</summary>
    public void Blink(float startDelay, float blinkDuration)
    {
        Collect();
        delay = Math.Max(0f, startDelay);
        duration = Math.Max(0.01f, blinkDuration);
        elapsed = 0f;
        blinking = true;
    }

    /// <summary>The flash's share (0..1) at <paramref name="t"/> seconds into a blink of <paramref name="length"/>: up in the first fifth, down after.</summary>
    public static float Envelope(float t, float length)
    {
        if (t < 0f || t >= length) return 0f;
        float rise = length * 0.2f;
        return t < rise ? t / rise : 1f - (t - rise) / (length - rise);
    }

    public override void Update()
    {
        if (!blinking) return;
        elapsed += Time.deltaTime;
        float t = elapsed - delay;
        if (t >= duration)
        {
            Apply(0f);
            blinking = false;
            return;
        }
        Apply(Envelope(t, duration));
    }

    public override void OnDisable()
    {
        if (blinking) Apply(0f);
        blinking = false;
    }

    public override void Awake() => SizeStores();

    /// <summary>A copy made ahead sizes its stores with its making, not at its first showing.</summary>
    protected internal override void PrepareAhead() => SizeStores();

    // the meshes as they are now, only to size the stores: the blink takes them (and their colours) when first needed
    void SizeStores()
    {
        sceneObject.GetComponentsInChildren(renderers, includeInactive: true);
        Size(renderers.Count);
        renderers.Clear();
    }

    void Size(int n)
    {
        if (baseColors.Length >= n) return;
        baseColors = new Color[n];
        baseEmission = new Color[n];
    }

    void Collect()
    {
        if (collected) return;
        collected = true;
        sceneObject.GetComponentsInChildren(renderers, includeInactive: true);
        Size(renderers.Count);
        for (int i = 0; i < renderers.Count; i++)
        {
            var m = renderers[i].material;
            baseColors[i] = m.color;
            baseEmission[i] = m.emission;
        }
    }

    void Apply(float k)
    {
        if (!collected) return;
        float c = k * flashStrength, e = k * emissionStrength;
        var glow = new Color(flashColor.r * e, flashColor.g * e, flashColor.b * e, 0f);
        for (int i = 0; i < renderers.Count; i++)
        {
            var r = renderers[i];
            if (!EngineObject.Alive(r)) continue;
            var m = r.material;
            var baseC = baseColors[i];
            m.color = Color.Lerp(baseC, flashColor, c) with { a = baseC.a };
            m.emission = baseEmission[i] + glow;
        }
    }
}
