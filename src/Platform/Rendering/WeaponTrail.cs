namespace Tumbleyard.Platform.Rendering;

using Tumbleyard.Platform.Core;

/// <summary>
/// A swoosh behind a striking limb, drawn by the trail renderer on the same object. <see cref="Activate"/> shows it at
/// full width and colour (switching its object on if it was off); <see cref="StopSmoothly"/> lets it thin out and fade
/// over a time, after which it stops emitting and its last points die away. Calling either again while it already does
/// that changes nothing, so both can be called every frame. Runs on game time: slow motion stretches the fade.
/// </summary>
public sealed class WeaponTrail : Component
{
    /// <summary>The ribbon it drives; the trail renderer on its own object when unset.</summary>
    public TrailRenderer? trail;
    /// <summary>Widths and colours while active; the renderer's own values when first taken.</summary>
    public float width = -1f, endWidth = -1f;
    public Color? startColor, endColor;

    public enum State { Off, Active, Stopping }

    // what single-precision sums of frame times leave over when the fade is really done
    const float TimeSlack = 1e-5f;

    State state;
    float fadeTime, fadeLeft;

    public State Current => state;
    public bool IsActive => state == State.Active;
    public bool IsStopping => state == State.Stopping;
    /// <summary>1 while active, falling to 0 over a smooth stop, 0 when off.</summary>
    public float Strength => state switch
    {
        State.Active => 1f,
        State.Stopping => fadeTime <= 0f ? 0f : Mathf.Clamp01(fadeLeft / fadeTime),
        _ => 0f,
    };

    public override void Awake()
    {
        Take();
        if (trail is not null && state == State.Off) trail.emitting = false;
    }

    /// <summary>Shows the trail at full strength from now on; a smooth stop under way is cancelled.</summary>
    public void Activate()
    {
        if (!sceneObject.activeSelf) sceneObject.SetActive(true);
        if (state == State.Active) return;
        if (!Take()) return;
        if (state == State.Off) trail!.Clear(); // a fresh swoosh, not a line from where the last one ended
        state = State.Active;
        Apply(1f);
        trail!.emitting = true;
    }

    /// <summary>Fades an active trail out over <paramref name="time"/> seconds (at once for 0 or less), then stops it.</summary>
    public void StopSmoothly(float time)
    {
        if (state != State.Active) return;
        fadeTime = Math.Max(0f, time);
        fadeLeft = fadeTime;
        state = State.Stopping;
        if (fadeTime <= 0f) Finish();
    }

    public override void Update()
    {
        if (state != State.Stopping) return;
        fadeLeft -= Time.deltaTime;
        if (fadeLeft <= TimeSlack) { Finish(); return; }
        Apply(Strength);
    }

    public override void OnDisable()
    {
        if (state == State.Off) return;
        state = State.Off;
        if (trail is not null) { Apply(1f); trail.emitting = false; trail.Clear(); }
    }

    void Finish()
    {
        state = State.Off;
        Apply(0f);
        if (trail is not null) trail.emitting = false;
    }

    bool Take()
    {
        trail ??= GetComponent<TrailRenderer>();
        if (trail is null)
        {
            Log.Warning($"WeaponTrail on '{name}' has no trail renderer to draw with");
            return false;
        }
        if (width < 0f) width = trail.startWidth;
        if (endWidth < 0f) endWidth = trail.endWidth;
        startColor ??= trail.startColor;
        endColor ??= trail.endColor;
        return true;
    }

    // the width thins with the strength; the colours fade by its square, so the tail goes first
    void Apply(float k)
    {
        if (trail is null || width < 0f) return;
        trail.startWidth = width * k;
        trail.endWidth = endWidth * k;
        var s = startColor ?? trail.startColor;
        var e = endColor ?? trail.endColor;
        trail.startColor = s with { a = s.a * k };
        trail.endColor = e with { a = e.a * k * k };
    }
}
