namespace Tumbleyard.Game.Match;

using System.Collections;
using Tumbleyard.Game.Data;
using Tumbleyard.Platform.Core;

/// <summary>
/// The round's score, combo and high score. Every landed strike of the player adds one to the combo; misses and hits
/// taken since the last landed strike break it once <see cref="comboBreakerLimit"/> of them have piled up. Kills are
/// scored only together with a landed strike: 0.3 s after both are pending, each waiting kill adds
/// <see cref="scoreAddedPerKill"/> × the combo in force then. Fed by the player's verdicts, hurt and death and the
/// enemies' deaths through callback lists; tells the interface through its own.
/// </summary>
public class ScoreController : Component
{
    public IntVariable? currentScore;
    /// <summary>The player's level; not used by the scoring.</summary>
    public IntVariable? currentLevel;
    public IntVariable? comboMultiplier;
    /// <summary>The best score; only ever raised here.</summary>
    public IntVariable? highScore;
    public IntVariable? currentCoinsCollected;
    public int scoreAddedPerKill = 1;
    /// <summary>Misses or hits taken that break the combo.</summary>
    public int comboBreakerLimit = 2;
    int missTracker;
    public CallbackList updateScoreUI = new(), updateCoinsUI = new(), updateComboUI = new(), updateComboIncreaseUI = new(),
        updateComboDecreaseUI = new(), updateComboBrokenUI = new(), OnNewHighScoreUI = new();
    /// <summary>A kill awaits scoring.</summary>
    public bool updateScore;
    /// <summary>A landed strike awaits scoring.</summary>
    public bool playerHit;
    /// <summary>Kills not yet scored.</summary>
    public int enemyDead;
    /// <summary>Set once the high score has been beaten this round.</summary>
    public BoolVariable? newBest;

    /// <summary>Game seconds from a kill and a landed strike both pending to the kill being scored.</summary>
    public const float ScoringDelay = 0.3f;

    /// <summary>Misses and hits taken since the last landed strike.</summary>
    public int MissTracker => missTracker;

    public override void Awake()
    {
        Set(currentScore, 0);
        if (newBest is not null) newBest.value = false;
        Set(comboMultiplier, 0);
        missTracker = 0;
        Set(currentCoinsCollected, 0);
        if (currentScore is null || comboMultiplier is null || highScore is null)
            Log.Warning($"ScoreController on '{name}' is missing its score, combo or high score variable; those are not kept");
    }

    public override void Start()
    {
        updateScoreUI.Invoke();
        updateCoinsUI.Invoke();
        Set(currentCoinsCollected, 0);
    }

    /// <summary>A strike of the player landed.</summary>
    public void PlayerHit()
    {
        playerHit = true;
        if (comboMultiplier is not null) comboMultiplier.value++;
        missTracker = 0;
        updateComboUI.Invoke();
        updateComboIncreaseUI.Invoke();
        updateCoinsUI.Invoke();
    }

    /// <summary>A strike of the player missed.</summary>
    public void PlayerMiss() => CountMiss();

    /// <summary>The player was hit: counts against the combo as a miss does.</summary>
    public void PlayerGotHit() => CountMiss();

    /// <summary>The player died: the combo is gone, nothing is refreshed.</summary>
    public void PlayerDead()
    {
        Set(comboMultiplier, 0);
        missTracker = 0;
    }

    /// <summary>An enemy died: scored with the next landed strike.</summary>
    public void EnemyDead()
    {
        updateScore = true;
        enemyDead++;
    }

    // the "decrease" refresh only signals a miss that has not broken the combo yet; the combo itself stays
    void CountMiss()
    {
        missTracker++;
        if (missTracker < comboBreakerLimit && Combo > 0)
        {
            updateComboUI.Invoke();
            updateComboDecreaseUI.Invoke();
        }
    }

    public override void Update()
    {
        if (missTracker >= comboBreakerLimit)
        {
            Set(comboMultiplier, 0);
            missTracker = 0;
            updateComboBrokenUI.Invoke();
        }
        if (updateScore && playerHit)
        {
            updateScore = false;
            playerHit = false;
            scoring = RestartCoroutine(scoring, Scoring());
        }
    }

    // the last scoring's record, run again by the next once it has ended, and the wait they share (read as it is yielded)
    Coroutine? scoring;
    readonly WaitForSeconds scoringWait = new(ScoringDelay);

    IEnumerator Scoring()
    {
        yield return scoringWait;
        // a score stops at the largest whole number instead of wrapping round to a negative one
        int score = (int)Math.Clamp((currentScore?.value ?? 0) + (long)scoreAddedPerKill * enemyDead * Combo, int.MinValue, int.MaxValue);
        Set(currentScore, score);
        enemyDead = 0;
        if (highScore is not null && highScore.value < score)
        {
            highScore.value = score;
            OnNewHighScoreUI.Invoke();
            if (newBest is not null) newBest.value = true;
        }
        updateScoreUI.Invoke();
    }

    int Combo => comboMultiplier?.value ?? 0;

    static void Set(IntVariable? v, int value)
    {
        if (v is not null) v.value = value;
    }
}
