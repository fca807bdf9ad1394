namespace Tumbleyard.Game.Match;

using System.Collections;
using Tumbleyard.Game.Character.Brain;
using Tumbleyard.Game.Data;
using Tumbleyard.Platform.Core;
using Tumbleyard.Platform.Replay;
using Tumbleyard.Platform.UI;

/// <summary>
/// The player's side of a level: makes the player's fighter from the current level data with the bought hit points and
/// power, revives it on the floor nearest to where it fell, inside the arena (switched off and on 0.1 s after the request,
/// with a revive effect, so its own components refill its health), sells the health and power upgrades for coins, charges the paid revive, freezes the fighter for
/// a moment at a level-up, and keeps the stat labels, sliders and the round-over caption up to date.
/// </summary>
public partial class PlayerManager : SceneSingleton<PlayerManager>
{
    /// <summary>Coins one upgrade step costs.</summary>
    public const int UpgradePrice = 100;
    /// <summary>Seconds between a revive request and the fighter switching off and on.</summary>
    public const float ReviveDelay = 0.1f;
    /// <summary>Seconds the fighter stays frozen after a level-up.</summary>
    public const float LevelUpFreeze = 1.5f;
    public const string NextCaption = "Next", RetryCaption = "Retry";

    public LevelData? levelData;
    public Template? Player;
    public Vector3Variable? playerSpawnPoint;
    public CharacterRuntimeSet? mainPlayerCharacterSet;
    public CharacterThinker? currentPlayer;
    /// <summary>Invoked each time a delayed switching of the fighter fires.</summary>
    public CallbackList afterDeathEvent = new();
    public IntVariable? cashValue;
    public IntVariable? resurrectionCost;
    public CallbackList updateCashUI = new();
    public CallbackList notEnoughCash = new();
    public CallbackList payToContinueWorked = new();
    public Slider? healthSlider, powerSlider;
    public Text? characterName, nextButtonText, homeButtonText;
    public Text? healthLevel, powerLevel, uihealthLevel, uipowerLevel;
    public string statLevelPrefix = "Lvl ";
    /// <summary>
    /// What the stat labels read: {0} the current value, {1} the top one (health counts hit points, power counts steps);
    /// empty keeps the plain prefix and number.
    /// </summary>
    public string healthLabelFormat = "", powerLabelFormat = "";

    // the steps the in-level labels show, so they are rewritten only when a step changes
    int shownHealth = int.MinValue, shownPow = int.MinValue;

    public override void Awake() => Spawn();

    void Spawn()
    {
        if (levelData is null || levelData.Player is null || levelData.spawnPoint is null)
        {
            Log.Error("PlayerManager: the level data has no player template or spawn point; no fighter is made");
            return;
        }
        Player = levelData.Player;
        playerSpawnPoint = levelData.spawnPoint;
        EngineObject.Instantiate(Player, playerSpawnPoint.value, Quaternion.Identity);
        if (mainPlayerCharacterSet is not null)
            foreach (var c in mainPlayerCharacterSet.Items) currentPlayer = c;
    }

    public override void Start()
    {
        if (currentPlayer is null || levelData is null) return;
        currentPlayer.attackPow = levelData.currentPow;
        SetHitPoints(currentPlayer, levelData.currentHealth);
        UpdateSelectedLevel();
    }

    public override void Update()
    {
        if (levelData is null) return;
        if (uihealthLevel is not null && shownHealth != levelData.currentHealth)
            uihealthLevel.text = StatCaption.Of(healthLabelFormat, statLevelPrefix, shownHealth = levelData.currentHealth, levelData.maxHealth);
        if (uipowerLevel is not null && shownPow != levelData.currentPow)
            uipowerLevel.text = StatCaption.Of(powerLabelFormat, statLevelPrefix, shownPow = levelData.currentPow, levelData.maxPow);
    }

    public void OnRoundOver()
    {
        UpdateSelectedLevel();
        // the round's recording ends here: watched again, it shows the round, not the time spent on its last screen
        RoundRecorder.EndRound();
    }

    /// <summary>Sliders, labels and the continue caption ("Next" while the fighter lives, "Retry" once it has died).</summary>
    public void UpdateSelectedLevel()
    {
        if (levelData is null) return;
        if (healthSlider is not null)
        {
            healthSlider.value = levelData.currentHealth;
            healthSlider.minValue = 0f;
            healthSlider.maxValue = levelData.maxHealth;
        }
        if (powerSlider is not null)
        {
            powerSlider.value = levelData.currentPow;
            powerSlider.minValue = 0f;
            powerSlider.maxValue = levelData.maxPow;
        }
        if (characterName is not null) characterName.text = levelData.charName;
        if (healthLevel is not null) healthLevel.text = StatCaption.Of(healthLabelFormat, statLevelPrefix, levelData.currentHealth, levelData.maxHealth);
        if (powerLevel is not null) powerLevel.text = StatCaption.Of(powerLabelFormat, statLevelPrefix, levelData.currentPow, levelData.maxPow);
        if (nextButtonText is not null) nextButtonText.text = currentPlayer is not null && !currentPlayer.IsDead() ? NextCaption : RetryCaption;
    }

    public void AttemptHealthBuy() => AttemptBuy(health: true);

    public void AttemptPowerBuy() => AttemptBuy(health: false);

    /// <summary>One upgrade step for <see cref="UpgradePrice"/> coins; the fighter on the field keeps its stats until the next level start.</summary>
    void AttemptBuy(bool health)
    {
        if (levelData is null || cashValue is null) return;
        if (cashValue.value < UpgradePrice)
        {
            notEnoughCash.Invoke();
            return;
        }
        int step = health ? levelData.currentHealth : levelData.currentPow;
        int top = health ? levelData.maxHealth : levelData.maxPow;
        if (step + 1 > top) return;
        cashValue.value -= UpgradePrice;
        if (health) levelData.currentHealth++;
        else levelData.currentPow++;
        RecordStep(health);
        updateCashUI.Invoke();
        SaveProgress();
        PlaySound("ShopButton");
        UpdateSelectedLevel();
    }

    /// <summary>Charges the revive price; the revive itself follows from what <see cref="payToContinueWorked"/> is bound to.</summary>
    public void RespawnCurrentPlayerPayToRevive()
    {
        if (cashValue is null || resurrectionCost is null) return;
        if (cashValue.value < resurrectionCost.value)
        {
            SaveProgress();
            return;
        }
        cashValue.value -= resurrectionCost.value;
        SaveProgress();
        payToContinueWorked.Invoke();
    }

    /// <summary>Revives the fighter at the free spot inside the arena nearest to where it fell: 0.1 s later it is switched off, the revive effect plays, and it is switched on.</summary>
    public void RespawnCurrentPlayer()
    {
        SaveProgress();
        DisableEnableAfter(ReviveDelay, false);
        ResurrectAfter(ReviveDelay);
        DisableEnableAfter(ReviveDelay, true);
    }

    public void DisableEnableAfter(float sec, bool value) => StartCoroutine(SwitchAfter(sec, value));

    public void ResurrectAfter(float sec) => StartCoroutine(ReviveEffectAfter(sec));

    IEnumerator SwitchAfter(float sec, bool value)
    {
        yield return new WaitForSeconds(sec);
        afterDeathEvent.Invoke();
        if (currentPlayer is null) yield break;
        if (value)
        {
            // switched off first, so the fighter is moved at rest and rebuilds its pose on the floor
            currentPlayer.sceneObject.SetActive(false);
            if (currentPlayer.bpHolder is { } holder) ArenaBounds.Find()?.PlaceInside(holder);
        }
        currentPlayer.sceneObject.SetActive(value);
    }

    IEnumerator ReviveEffectAfter(float sec)
    {
        yield return new WaitForSeconds(sec);
        if (currentPlayer is not null) PlayReviveEffect(PlayerPosition(currentPlayer));
    }

    public void SetFrozen(bool value) => currentPlayer?.SetFrozen(value);

    /// <summary>A level-up freezes the fighter for <see cref="LevelUpFreeze"/> s.</summary>
    public void OnLevelUp() => StartCoroutine(FreezeAfterLevelUp());

    IEnumerator FreezeAfterLevelUp()
    {
        currentPlayer?.SetFrozen(true);
        yield return new WaitForSeconds(LevelUpFreeze);
        currentPlayer?.SetFrozen(false);
    }

    /// <summary>Where the fighter is: its hip (its root stays where it was made).</summary>
    static Vector3 PlayerPosition(CharacterThinker player)
        => player.bpHolder is not null && player.bpHolder.bodyPartsName.TryGetValue("hip", out var hip) ? hip.transform.position : player.transform.position;

    // Hooks filled by the files that reach the health, progress and sound services.
    /// <summary>Gives the fighter <paramref name="hp"/> hit points, current and most.</summary>
    partial void SetHitPoints(CharacterThinker player, int hp);
    /// <summary>Raises the selected level's saved step (health or power) by one.</summary>
    partial void RecordStep(bool health);
    partial void SaveProgress();
    partial void PlaySound(string sound);
    partial void PlayReviveEffect(Vector3 at);
}
