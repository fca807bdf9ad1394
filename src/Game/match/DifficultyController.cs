namespace Tumbleyard.Game.Match;

using Tumbleyard.Game.Data;
using Tumbleyard.Platform.Animation;
using Tumbleyard.Platform.Core;

/// <summary>
/// Turns the time spent fighting into the difficulty multiplier: the curve sampled at the fraction of the current group's
/// ramp that has passed. The counter stops at the ramp's end; a sample of exactly 0 leaves the multiplier as it was.
/// </summary>
public class DifficultyController : Component
{
    /// <summary>The multiplier as a function of the ramp fraction 0..1.</summary>
    public AnimationCurve difficultyCurve = new();
    /// <summary>Length of the ramp, minutes; taken from the current group every frame.</summary>
    public float maxTimeInMinutes;
    /// <summary>Seconds per minute.</summary>
    public float timeMultiplier = 60f;
    public float currentValue;
    /// <summary>Seconds of ramp elapsed.</summary>
    public float difficultyCounter;
    public FloatVariable? difficultyMultiplier;
    /// <summary>Mirror of <see cref="difficultyCounter"/>.</summary>
    public FloatVariable? gameTime;
    public bool frozen;

    public override void Start() => difficultyCounter = 0f;

    public override void Update()
    {
        if (frozen) return;
        maxTimeInMinutes = EnemySpawner.Instance.GetCurrentEnemyGroupMaxDifficultyTime();
        if (difficultyCounter / timeMultiplier > maxTimeInMinutes) return;
        float span = maxTimeInMinutes * timeMultiplier;
        currentValue = difficultyCurve.Evaluate(span > 0f ? difficultyCounter / span : 1f);
        difficultyCounter += Time.deltaTime;
        if (gameTime is not null) gameTime.value = difficultyCounter;
        if (currentValue != 0f && difficultyMultiplier is not null) difficultyMultiplier.value = currentValue;
    }

    public void SetFrozen(bool value) => frozen = value;
    public void SetMaxTimeInMinutes(float value) => maxTimeInMinutes = value;
    public void ResetDifficulty() => difficultyCounter = 0f;
    public void HalfDifficulty() => difficultyCounter *= 0.5f;
    public void ThreeFourthDifficulty() => difficultyCounter *= 0.75f;
}
