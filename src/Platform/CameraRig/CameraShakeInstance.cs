namespace Tumbleyard.Platform.CameraRig;

/// <summary>
/// One shake of a <see cref="CameraShaker"/>: smooth noise of <see cref="Magnitude"/> whose speed is <see cref="Roughness"/>,
/// faded in and out. A one-shot shake fades in, then straight out; a sustained one holds until <see cref="StartFadeOut"/>.
/// </summary>
public sealed class CameraShakeInstance
{
    public float Magnitude;
    /// <summary>How fast the noise changes: about this many swings a second.</summary>
    public float Roughness;
    /// <summary>Metres of camera offset per unit of magnitude, on the camera's own axes.</summary>
    public Vector3 PositionInfluence;
    /// <summary>Degrees of camera turn per unit of magnitude, about the camera's own axes.</summary>
    public Vector3 RotationInfluence;

    bool oneShot;
    /// <summary>Made by <see cref="CameraShaker.Jolt"/>, which nobody holds: the shaker keeps it for the next jolt once it is done.</summary>
    internal bool kept;
    float fadeInDuration, fadeOutDuration;
    float fade;
    bool sustain;
    float tick;
    Vector3 offsetPosition, offsetRotation;

    /// <summary>A one-shot shake: fades in over <paramref name="fadeIn"/> seconds, then out over <paramref name="fadeOut"/>.</summary>
    public CameraShakeInstance(float magnitude, float roughness, float fadeIn, float fadeOut, float seed)
        => BeginOneShot(magnitude, roughness, fadeIn, fadeOut, seed);

    /// <summary>Makes this a new one-shot shake, as the constructor does (a kept shake taken again).</summary>
    internal void BeginOneShot(float magnitude, float roughness, float fadeIn, float fadeOut, float seed)
    {
        Magnitude = magnitude;
        Roughness = roughness;
        fadeInDuration = Math.Max(0f, fadeIn);
        fadeOutDuration = Math.Max(0f, fadeOut);
        oneShot = true;
        tick = seed;
        offsetPosition = offsetRotation = Vector3.Zero;
        if (fadeInDuration > 0f) { sustain = true; fade = 0f; }
        else { sustain = false; fade = 1f; }
    }

    /// <summary>A sustained shake that fades in over <paramref name="fadeIn"/> seconds and lasts until faded out.</summary>
    public CameraShakeInstance(float magnitude, float roughness, float fadeIn, float seed)
    {
        Magnitude = magnitude;
        Roughness = roughness;
        fadeInDuration = Math.Max(0f, fadeIn);
        tick = seed;
        sustain = true;
        fade = fadeInDuration > 0f ? 0f : 1f;
    }

    /// <summary>0 (silent) to 1 (full strength).</summary>
    public float CurrentFade => fade;

    public CameraShakeState CurrentState
    {
        get
        {
            if (IsFadingIn) return CameraShakeState.FadingIn;
            if (IsFadingOut) return CameraShakeState.FadingOut;
            if (IsShaking) return CameraShakeState.Sustained;
            return CameraShakeState.Inactive;
        }
    }

    public bool IsShaking => fade > 0f || sustain;
    public bool IsFadingIn => fade < 1f && sustain;
    public bool IsFadingOut => !sustain && fade > 0f;
    /// <summary>Faded out completely: the shaker drops it.</summary>
    public bool IsDone => !sustain && fade <= 0f;

    public void StartFadeOut(float seconds)
    {
        if (seconds <= 0f) { sustain = false; fade = 0f; return; }
        fadeOutDuration = seconds;
        fadeInDuration = 0f;
        sustain = false;
    }

    public void StartFadeIn(float seconds)
    {
        if (seconds <= 0f) fade = 1f;
        fadeInDuration = seconds;
        fadeOutDuration = 0f;
        sustain = true;
    }

    /// <summary>Advances by <paramref name="dt"/> seconds; returns the position offset (metres) and turn (degrees) at this moment.</summary>
    public (Vector3 position, Vector3 rotation) Update(float dt)
    {
        float a = Noise(tick), b = Noise(tick + 31.7f), c = Noise(tick + 67.3f);
        var n = new Vector3(a, b, c) * (Magnitude * fade);
        offsetPosition = n * PositionInfluence;
        offsetRotation = n * RotationInfluence;

        if (sustain)
        {
            fade = fadeInDuration > 0f ? fade + dt / fadeInDuration : 1f;
            if (fade >= 1f && oneShot) sustain = false; // a one-shot fades out once fully in
        }
        else fade = fadeOutDuration > 0f ? fade - dt / fadeOutDuration : 0f;
        fade = Math.Clamp(fade, 0f, 1f);

        tick += dt * Roughness;
        return (offsetPosition, offsetRotation);
    }

    /// <summary>Smooth value noise in [-1, 1]: random heights at whole numbers, eased between.</summary>
    internal static float Noise(float x)
    {
        float f = MathF.Floor(x);
        float t = x - f;
        int i = (int)f;
        float u = t * t * (3f - 2f * t);
        return Hash(i) + (Hash(i + 1) - Hash(i)) * u;
    }

    static float Hash(int i)
    {
        uint h = (uint)i * 0x9E3779B1u;
        h ^= h >> 15; h *= 0x85EBCA77u; h ^= h >> 13; h *= 0xC2B2AE3Du; h ^= h >> 16;
        return h / (float)uint.MaxValue * 2f - 1f;
    }
}
