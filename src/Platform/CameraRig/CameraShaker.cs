namespace Tumbleyard.Platform.CameraRig;

using Tumbleyard.Platform.Core;

/// <summary>
/// Shakes the object it sits on, the camera, by moving and turning it on its own local axes: put it on a camera that
/// is a child of its rig, so whatever moves the rig moves on undisturbed and the shake rides on top. Shakes add up;
/// each fades out and is dropped. Runs on real time, so a shake goes on through slow motion and hit-stop.
/// </summary>
public sealed class CameraShaker : Component
{
    /// <summary>The first enabled shaker, as the game reaches it.</summary>
    public static CameraShaker? Instance { get; private set; }
    static readonly List<CameraShaker> enabledShakers = new();

    public Vector3 defaultPosInfluence = new(0.15f, 0.15f, 0.15f);
    public Vector3 defaultRotInfluence = new(1f, 1f, 1f);
    /// <summary>The camera's local position and turn (Euler degrees) without a shake.</summary>
    public Vector3 restPositionOffset, restRotationOffset;

    readonly List<CameraShakeInstance> shakes = new(16);
    Vector3 posAdd, rotAdd;
    int seedCounter;

    public IReadOnlyList<CameraShakeInstance> ShakeInstances => shakes;
    /// <summary>This frame's summed offset (metres) and turn (degrees).</summary>
    public Vector3 PositionOffset => posAdd;
    public Vector3 RotationOffset => rotAdd;

    static CameraShaker() => Engine.ResetHooks += () => { enabledShakers.Clear(); Instance = null; };

    public override void OnEnable()
    {
        if (!enabledShakers.Contains(this)) enabledShakers.Add(this);
        Instance = enabledShakers[0];
    }

    public override void OnDisable()
    {
        enabledShakers.Remove(this);
        Instance = enabledShakers.Count > 0 ? enabledShakers[0] : null;
        transform.localPosition = restPositionOffset;
        transform.localRotation = Quat.Euler(restRotationOffset.X, restRotationOffset.Y, restRotationOffset.Z);
    }

    /// <summary>A shake that fades in over <paramref name="fadeInTime"/>, then out over <paramref name="fadeOutTime"/>.</summary>
    public CameraShakeInstance ShakeOnce(float magnitude, float roughness, float fadeInTime, float fadeOutTime)
        => ShakeOnce(magnitude, roughness, fadeInTime, fadeOutTime, defaultPosInfluence, defaultRotInfluence);

    public CameraShakeInstance ShakeOnce(float magnitude, float roughness, float fadeInTime, float fadeOutTime, Vector3 posInfluence, Vector3 rotInfluence)
    {
        var s = new CameraShakeInstance(magnitude, roughness, fadeInTime, fadeOutTime, NextSeed())
        { PositionInfluence = posInfluence, RotationInfluence = rotInfluence };
        shakes.Add(s);
        return s;
    }

    /// <summary>
    /// A one-shot shake, as <see cref="ShakeOnce(float, float, float, float)"/>, for a caller that keeps no hold on it
    /// (a hit's): it runs on a shake that has ended, so a shake per hit makes nothing new.
    /// </summary>
    public void Jolt(float magnitude, float roughness, float fadeInTime, float fadeOutTime)
    {
        var s = spare.Count > 0 ? spare.Pop() : new CameraShakeInstance(0f, 0f, 0f, 0f, 0f) { kept = true };
        s.BeginOneShot(magnitude, roughness, fadeInTime, fadeOutTime, NextSeed());
        s.PositionInfluence = defaultPosInfluence;
        s.RotationInfluence = defaultRotInfluence;
        shakes.Add(s);
    }

    // jolts that have ended, for the next ones
    readonly Stack<CameraShakeInstance> spare = new();

    /// <summary>A continuous shake that fades in and lasts until its <see cref="CameraShakeInstance.StartFadeOut"/>.</summary>
    public CameraShakeInstance StartShake(float magnitude, float roughness, float fadeInTime)
        => StartShake(magnitude, roughness, fadeInTime, defaultPosInfluence, defaultRotInfluence);

    public CameraShakeInstance StartShake(float magnitude, float roughness, float fadeInTime, Vector3 posInfluence, Vector3 rotInfluence)
    {
        var s = new CameraShakeInstance(magnitude, roughness, fadeInTime, NextSeed())
        { PositionInfluence = posInfluence, RotationInfluence = rotInfluence };
        shakes.Add(s);
        return s;
    }

    // spreads the shakes over the noise so two at once do not move in step
    float NextSeed() => ++seedCounter * 113.37f;

    public override void LateUpdate() => Step(Time.unscaledDeltaTime);

    /// <summary>Advances every shake by <paramref name="dt"/> and places the camera.</summary>
    public void Step(float dt)
    {
        posAdd = Vector3.Zero;
        rotAdd = Vector3.Zero;
        for (int i = 0; i < shakes.Count; i++)
        {
            var s = shakes[i];
            if (s.IsDone) continue;
            var (p, r) = s.Update(dt);
            posAdd += p;
            rotAdd += r;
        }
        for (int i = shakes.Count - 1; i >= 0; i--)
        {
            var s = shakes[i];
            if (!s.IsDone) continue;
            shakes.RemoveAt(i);
            if (s.kept) spare.Push(s);
        }
        transform.localPosition = restPositionOffset + posAdd;
        var e = restRotationOffset + rotAdd;
        transform.localRotation = Quat.Euler(e.X, e.Y, e.Z);
    }
}
