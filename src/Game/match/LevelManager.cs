namespace Tumbleyard.Game.Match;

using System.Collections;
using Tumbleyard.Game.Data;
using Tumbleyard.Platform.Core;
using Tumbleyard.Platform.Replay;

/// <summary>
/// The player's level: experience gained towards a threshold raises it by one at a time; each level-up sets the
/// next threshold and, 1.5 s later, pays twice the new level in coins and saves. Experience is ignored meanwhile.
/// </summary>
public class LevelManager : PersistentSingleton<LevelManager>
{
    public const string levelPrefix = "Level";
    /// <summary>The bounds every threshold after the first is held to.</summary>
    public const float MinExpLeft = 10f, MaxExpLeft = 50f;
    /// <summary>Seconds between a level-up and its reward, during which experience is ignored.</summary>
    public const float RewardDelay = 1.5f;
    /// <summary>Coins per level paid at a level-up.</summary>
    public const int RewardPerLevel = 2;

    public IntVariable? currentLevel;
    public IntVariable? nextLevel;
    public IntVariable? currentExp;
    /// <summary>Authored; not used here.</summary>
    public IntVariable? expBase;
    /// <summary>The experience the next level needs (the threshold, not what is left of it).</summary>
    public IntVariable? expLeft;
    public FloatVariable? expModifier;
    public CallbackList OnLevelUp = new();
    public IntVariable? currentLevelReward;
    public int previousExpLeft;
    public bool frozen;
    /// <summary>
    /// While a round of waves runs it raises the level itself, once it is cleared: experience is still gained but raises
    /// no level, so that no level (a boss round) is passed over.
    /// </summary>
    public static bool LevelUpsHeld => EngineObject.FindFirstObjectByType<EnemyWaveSpawner>() is { isActiveAndEnabled: true };
    public IntVariable? cashCollected;
    public IntVariable? cashCollectedThisRound;
    public string levelName = "";
    public string nextLevelName = "";
    int namedLevel = int.MinValue;

    public override void Awake()
    {
        base.Awake();
        if (!ReferenceEquals(instance, this)) return;
        SceneManager.sceneLoaded += OnSceneLoaded;
        SceneManager.sceneUnloaded += OnSceneUnloaded;
        ReplaySession.Ended += OnReplayEnded;
    }

    public override void OnDestroy()
    {
        SceneManager.sceneLoaded -= OnSceneLoaded;
        SceneManager.sceneUnloaded -= OnSceneUnloaded;
        ReplaySession.Ended -= OnReplayEnded;
    }

    public override void Start()
    {
        previousExpLeft = GetExpLeft();
        levelName = levelPrefix + GetCurrentLevel();
        nextLevelName = levelPrefix + (GetCurrentLevel() + 1);
    }

    public override void Update()
    {
        if (nextLevel is not null && currentLevel is not null) nextLevel.value = currentLevel.value + 1;
        // the name is made again only when the level changed, so a frame allocates nothing
        if (GetCurrentLevel() != namedLevel)
        {
            namedLevel = GetCurrentLevel();
            levelName = levelPrefix + namedLevel;
        }
    }

    // experience towards the next level does not carry from one scene to the next
    void OnSceneLoaded(Scene scene, LoadSceneMode mode) => ResetExp();

    // The pause after a level-up and its reward belong to the round they were earned in: as it goes, the reward is paid and
    // the pause ends, so the next round (or a round shown again, whose clocks go back) meets no wait left from this one.
    void OnSceneUnloaded(Scene scene)
    {
        PayReward();
        EndRewardPause();
    }

    // a reward earned in a round shown again is not the player's: it ends with the replay, unpaid
    void OnReplayEnded(ReplaySession _)
    {
        rewardPending = false;
        EndRewardPause();
    }

    void EndRewardPause()
    {
        StopAllCoroutines();
        frozen = false;
    }

    public void GainExp(int e)
    {
        if (frozen) return;
        if (currentExp is null || expLeft is null || currentLevel is null) { Log.Error("LevelManager: experience, threshold or level variable missing"); return; }
        currentExp.Add(e);
        // at most one level per gain: the surplus waits for the next gain
        if (currentExp.value >= expLeft.value && !LevelUpsHeld) LvlUp();
    }

    void LvlUp()
    {
        currentExp!.value -= expLeft!.value;
        currentLevel!.Add(1);
        previousExpLeft = expLeft.value;
        expLeft.value = NextThreshold(expLeft.value, expModifier is not null ? expModifier.value : 1f);
        if (currentLevelReward is not null) currentLevelReward.value = (int)Math.Clamp((long)RewardPerLevel * currentLevel.value, int.MinValue, int.MaxValue);
        StartCoroutine(Reward(RewardDelay));
        OnLevelUp.Invoke();
    }

    /// <summary>The threshold after <paramref name="threshold"/>: times the modifier, held to 10..50, truncated.</summary>
    public static int NextThreshold(int threshold, float modifier)
    {
        float next = Math.Clamp(modifier * threshold, MinExpLeft, MaxExpLeft);
        return float.IsNaN(next) ? (int)MinExpLeft : (int)next;
    }

    IEnumerator Reward(float sec)
    {
        frozen = true;
        rewardPending = true;
        StartCoroutine(StartAfter(sec));
        yield return new WaitForSeconds(sec);
        PayReward();
    }

    bool rewardPending;

    /// <summary>
    /// Pays the reward of the last level-up now if it is still waiting out its delay: a scene load, or a snapshot of the
    /// progress (a replay keeping it to give back), does not wait for it, so it is never lost. <paramref name="save"/>
    /// writes it down at once, as the delayed payment does.
    /// </summary>
    public void PayReward(bool save = true)
    {
        if (!rewardPending) return;
        rewardPending = false;
        AddCoins((int)Math.Clamp((long)RewardPerLevel * GetCurrentLevel(), 0, int.MaxValue));
        if (save) AssetPersistence.Instance.Save();
    }

    IEnumerator StartAfter(float sec)
    {
        yield return new WaitForSeconds(sec);
        frozen = false;
    }

    IEnumerator StopAfter(float sec)
    {
        yield return new WaitForSeconds(sec);
        frozen = true;
    }

    public int GetCurrentLevel() => currentLevel is not null ? currentLevel.value : 0;
    public int GetCurrentExp() => currentExp is not null ? currentExp.value : 0;
    public int GetExpLeft() => expLeft is not null ? expLeft.value : 0;

    public void ResetExp()
    {
        if (currentExp is not null) currentExp.value = 0;
    }

    public void StopGainingExp() => frozen = true;
    public void StartGainingExp() => frozen = false;
    public void StopGainingExpAfterXSec(float sec) => StartCoroutine(StopAfter(sec));
    public void StartGainingExpAfterXSec(float sec) => StartCoroutine(StartAfter(sec));

    public void AddCoins(int value)
    {
        cashCollected?.Add(value);
        cashCollectedThisRound?.Add(value);
    }
}
