namespace Tumbleyard.Game.Match;

using System.Collections;
using Tumbleyard.Platform.Core;
using Tumbleyard.Platform.UI;

/// <summary>
/// The revive countdown, drawn as a shrinking fill. <see cref="StartTimer"/> counts <see cref="waitTime"/> down by one
/// fixed step per physics step, so it stands still while time is stopped and slows with slow motion. At 0 it raises
/// <see cref="OnReviveTimeOver"/>; a step later (or a step after a revive) it raises <see cref="OnReviveButtonReset"/>
/// and is full again, ready for the next death.
/// </summary>
public class TimedEventSlider : Component
{
    public Image? timer;
    public float waitTime = 5f;
    public float currentTime;
    public CallbackList OnReviveTimeOver = new();
    public CallbackList OnReviveButtonReset = new();
    public bool revived;

    public override void Start()
    {
        timer ??= GetComponent<Image>();
        currentTime = waitTime;
    }

    public void StartTimer() => StartCoroutine(Countdown());

    public void SetRevived(bool value) => revived = value;

    /// <summary>True while a countdown is running (the timer is not full).</summary>
    public bool counting => currentTime < waitTime;

    IEnumerator Countdown()
    {
        while (true)
        {
            if (currentTime <= 0f || revived)
            {
                OnReviveButtonReset.Invoke();
                Log.Debug("OnReviveButtonReset : " + currentTime);
                currentTime = waitTime;
                if (timer is not null) timer.fillAmount = 1f;
                revived = false;
                yield break;
            }
            float before = currentTime;
            currentTime -= Time.fixedDeltaTime;
            if (timer is not null) timer.fillAmount = currentTime / waitTime;
            // the commentary once a whole second has gone, not at every step (each line is a new string)
            if (MathF.Ceiling(currentTime) != MathF.Ceiling(before)) Log.Debug("currentTime : " + currentTime);
            if (currentTime <= 0f)
            {
                Log.Debug("OnReviveTimeOver : " + currentTime);
                OnReviveTimeOver.Invoke();
            }
            yield return WaitForFixedUpdate.Instance;
        }
    }
}
