namespace Tumbleyard.Game.Effects;

using System.Collections;
using Tumbleyard.Game.Data;
using Tumbleyard.Platform.Core;
using Tumbleyard.Platform.Input;

/// <summary>Slow motion outside the effects controller: for a while, or toggled with F1.</summary>
public class SlowDown : PersistentSingleton<SlowDown>
{
    public float slowFactor = 1.8f;
    float newTimeScale;
    Coroutine? routine;

    public override void Start() => newTimeScale = Time.timeScale / slowFactor;

    public override void Update()
    {
        if (Input.GetKeyDown(KeyCode.F1)) SwitchTime();
    }

    /// <summary>Normal to slowed, or slowed back to normal; anything else (another slow motion) is left alone.</summary>
    public void SwitchTime()
    {
        if (Time.timeScale == 1f)
        {
            Time.timeScale = newTimeScale;
            Time.fixedDeltaTime /= slowFactor;
            Time.maximumDeltaTime /= slowFactor;
        }
        else if (Time.timeScale == newTimeScale)
        {
            Time.timeScale = 1f;
            Time.fixedDeltaTime *= slowFactor;
            Time.maximumDeltaTime *= slowFactor;
        }
    }

    public void slowDownTime(float slowFactorValue, float waitTime) => routine = StartCoroutine(Slowed(slowFactorValue, waitTime));

    IEnumerator Slowed(float f, float wait)
    {
        SlowTime(f);
        yield return new WaitForSeconds(wait);
        ResetTime(f);
    }

    public void SlowTime(float slowFactorValue)
    {
        if (Time.timeScale != 1f) return;
        newTimeScale = 1f / slowFactorValue;
        Time.timeScale = newTimeScale;
        Time.fixedDeltaTime /= slowFactorValue;
        Time.maximumDeltaTime /= slowFactorValue;
    }

    /// <summary>Back to scale 1, the steps multiplied back by the factor.</summary>
    public void ResetTime(float slowFactorValue)
    {
        if (Time.timeScale == 1f) return;
        Time.timeScale = 1f;
        Time.fixedDeltaTime *= slowFactorValue;
        Time.maximumDeltaTime *= slowFactorValue;
    }
}
