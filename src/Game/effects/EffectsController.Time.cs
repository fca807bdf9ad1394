namespace Tumbleyard.Game.Effects;

using System.Collections;
using Tumbleyard.Platform.Core;

/// <summary>Slow motion, hit-stop and the shakes of the effects controller.</summary>
public partial class EffectsController
{
    /// <summary>Pitch of one-shot sounds while time is slowed.</summary>
    public const float SlowPitch = 0.8f;
    /// <summary>Seconds between two jitters of <see cref="Shake"/>.</summary>
    public const float ShakeStep = 0.01f;
    /// <summary>A camera under a rig takes a shake's amount divided by this.</summary>
    public const float RigShakeDivisor = 2000f;

    // the waits of slow motion and hit-stop, reused by every hit: a routine reads the length as it yields the wait
    readonly WaitForSeconds slowWait = new(0f);
    readonly WaitForSecondsRealtime sleepWait = new(0f);

    /// <summary>Slow motion by <paramref name="slowFactorValue"/> for <paramref name="waitTime"/> seconds of game time, unless a higher priority runs.</summary>
    public void slowDownTime(float slowFactorValue, float waitTime, int m)
    {
        var fx = Instance;
        fx.currentSlowPriority = m;
        // the last slow motion's record, once it has ended, runs the next: a hit's slow motion makes only its routine
        if (m >= fx.previousSlowPriority) fx.slowRoutine = fx.RestartCoroutine(fx.slowRoutine, fx.SlowMotion(slowFactorValue, waitTime, m));
    }

    IEnumerator SlowMotion(float factor, float waitTime, int m)
    {
        SlowTime(factor, m);
        slowWait.seconds = waitTime;
        yield return slowWait;
        ResetTime(factor);
    }

    /// <summary>Divides the time scale, the fixed step and the maximum frame step by <paramref name="slowFactorValue"/>, if time runs normally.</summary>
    public void SlowTime(float slowFactorValue, int m)
    {
        var fx = Instance;
        fx.previousSlowPriority = fx.currentSlowPriority;
        if (Time.timeScale != 1f) return;
        if (m == 0) fx.bigHit = true;
        Time.timeScale /= slowFactorValue;
        Time.fixedDeltaTime /= slowFactorValue;
        Time.maximumDeltaTime /= slowFactorValue;
        fx.pitch = SlowPitch;
    }

    /// <summary>Back to normal time, unless it already is.</summary>
    public void ResetTime(float slowFactorValue)
    {
        if (Time.timeScale == 1f || Time.fixedDeltaTime == Time.DefaultFixedDeltaTime) return;
        ResetTimeFully();
    }

    void ResetTimeFully()
    {
        var fx = Instance;
        Time.ResetScales();
        fx.pitch = Time.timeScale;
        fx.bigHit = false;
        fx.previousSlowPriority = 0;
    }

    /// <summary>Hit-stop: time stands still for <paramref name="x"/> seconds of real time, then runs as before.</summary>
    public void Sleep(float x) => Instance.StartCoroutine(SleepTime(x));

    public IEnumerator SleepTime(float x)
    {
        float before = Time.timeScale;
        Time.timeScale = 0f;
        sleepWait.seconds = x;
        yield return sleepWait;
        Time.timeScale = before;
    }

    /// <summary>Jitters the camera every 0.01 s for <paramref name="length"/> seconds, the offsets adding up.</summary>
    public void Shake(float amt, float length)
    {
        var fx = Instance;
        fx.shakeAmount = UnderRig(fx.camTransform) ? amt / RigShakeDivisor : amt;
        fx.CancelInvoke(nameof(BeginShake));
        fx.InvokeRepeating(nameof(BeginShake), 0f, ShakeStep);
        fx.Invoke(nameof(StopShake), length);
    }

    static bool UnderRig(Transform? cam) => cam is not null && cam.parent is not null;

    void BeginShake()
    {
        if (shakeAmount <= 0f || camTransform is null) return;
        float a = shakeAmount;
        camTransform.position += new Vector3(GameRandom.Range(-a, a), GameRandom.Range(-a, a), 0f);
    }

    void StopShake()
    {
        CancelInvoke(nameof(BeginShake));
        if (UnderRig(camTransform)) camTransform!.localPosition = Vector3.Zero;
    }

    /// <summary>A smoothed shake of <paramref name="magnitude"/> for <paramref name="duration"/> seconds.</summary>
    public void ShakeCam(float duration, float magnitude) => Instance.StartCoroutine(ShakeCamRoutine(duration, magnitude));

    IEnumerator ShakeCamRoutine(float duration, float magnitude)
    {
        var cam = camTransform;
        if (cam is null) yield break;
        var p0 = cam.position;
        var velocity = Vector3.Zero;
        float elapsed = 0f;
        while (elapsed < duration)
        {
            yield return WaitForEndOfFrame.Instance;
            var target = p0 + new Vector3(GameRandom.Range(-1f, 1f) * magnitude, GameRandom.Range(-1f, 1f) * magnitude, 0f);
            float dt = Time.deltaTime;
            cam.position = Vec3.SmoothDamp(cam.position, target, ref velocity, Math.Max(1e-4f, elapsed / duration * dt), dt);
            elapsed += dt;
        }
        cam.localPosition = Vector3.Zero;
    }
}
