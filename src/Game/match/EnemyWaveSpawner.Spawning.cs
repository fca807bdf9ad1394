namespace Tumbleyard.Game.Match;

using System.Collections;
using Tumbleyard.Game.Character.Body;
using Tumbleyard.Game.Character.Brain;
using Tumbleyard.Game.Combat;
using Tumbleyard.Game.Data;
using Tumbleyard.Platform.Core;
using Tumbleyard.Platform.Navigation;

/// <summary>Spawning a wave one enemy at a time, and how each enemy is set up for the round.</summary>
public partial class EnemyWaveSpawner
{
    /// <summary>Hit points and attack power computed from the level are held to [1, 200].</summary>
    public const int MinStat = 1, MaxStat = 200;
    /// <summary>Above this level normal enemies and minions grow faster, and the boss's hit points are the player's power × 10, not × 4.</summary>
    public const int EarlyLevels = 20;
    public const int BossHitPointsEarly = 4, BossHitPointsLate = 10;
    /// <summary>Coins each hit drops, by who is struck.</summary>
    public const int NormalCoins = 3, BonusCoins = 10, BossCoins = 5, MinionCoins = 1;
    /// <summary>The boss's strike rhythm and strike length, and its minions' rhythm, in seconds.</summary>
    public const float BossAttackDelay = 0.5f, BossAttackSpeed = 2.3f, MinionAttackDelay = 2f;

    /// <summary>
    /// How one enemy is set up for the round: power, hit points (current and maximum), whether its AI is told to hold its
    /// strikes (null: left as it is), coins per hit, rhythm, strike length, path speed (null: the agent is not active, left
    /// as it is) and walking force.
    /// </summary>
    public readonly record struct EnemySetup(int attackPow, float hitPoints, bool? stopAttack, int coinsToDrop,
        float attackDelay, float attackSpeed, float? navigationSpeed, float moveSpeed);

    /// <summary>A normal enemy's (and a minion's) hit points at <paramref name="level"/>.</summary>
    public static int EnemyHitPoints(int level) => Math.Clamp(level <= EarlyLevels ? level / 3 + 1 : level / 2 + 1, MinStat, MaxStat);
    /// <summary>A normal enemy's attack power at <paramref name="level"/>.</summary>
    public static int EnemyPower(int level) => Math.Clamp(level <= EarlyLevels ? level / 6 + 1 : level / 4 + 1, MinStat, MaxStat);
    /// <summary>The boss's attack power at <paramref name="level"/>.</summary>
    public static int BossPower(int level) => Math.Clamp(level / 5 + 1, MinStat, MaxStat);
    /// <summary>The boss's hit points: the player's power times 4, or 10 past level 20 (not held to the bounds).</summary>
    public static int BossHitPoints(int level, int playerPow) => playerPow * (level <= EarlyLevels ? BossHitPointsEarly : BossHitPointsLate);

    /// <summary>The kind (an index into the wave's <paramref name="kinds"/> templates): the boss is kind 0, minions 1 and up.</summary>
    public static int ChooseKind(RoundType type, bool first, int kinds, SeededRandom random)
        => type != RoundType.Boss ? random.Range(0, kinds) : first ? 0 : random.Range(1, kinds);

    /// <summary>
    /// The set-up of the enemy taken after <see cref="ChooseKind"/>, drawing from <paramref name="random"/> the path speed
    /// (only with an active agent) and then the walking force, where the round draws them; the ranges are the enemy's AI's.
    /// </summary>
    public static EnemySetup Plan(RoundType type, int level, bool first, int playerPow, bool agentActive,
        RangedFloat nav, RangedFloat force, RangedFloat timeBetweenShots, RangedFloat chargeTimePerDistance, SeededRandom random)
    {
        switch (type)
        {
            case RoundType.Bonus:
                return new EnemySetup(1, 1f, true, BonusCoins, timeBetweenShots.maxValue, chargeTimePerDistance.maxValue,
                    agentActive ? nav.maxValue : null, force.maxValue);
            case RoundType.Boss when first:
                return new EnemySetup(BossPower(level), BossHitPoints(level, playerPow), null, BossCoins, BossAttackDelay, BossAttackSpeed,
                    agentActive ? nav.minValue : null, force.minValue);
            case RoundType.Boss:
            {
                float? speed = agentActive ? random.Range(nav.minValue, nav.maxValue) : null;
                return new EnemySetup(1, EnemyHitPoints(level), level <= EarlyLevels ? true : null, MinionCoins, MinionAttackDelay,
                    chargeTimePerDistance.maxValue, speed, random.Range(force.minValue, force.maxValue));
            }
            default:
            {
                float? speed = agentActive ? random.Range(nav.minValue, nav.maxValue) : null;
                return new EnemySetup(EnemyPower(level), EnemyHitPoints(level), null, NormalCoins, timeBetweenShots.maxValue,
                    chargeTimePerDistance.maxValue, speed, random.Range(force.minValue, force.maxValue));
            }
        }
    }

    IEnumerator SpawnWave(Wave w)
    {
        Log.Debug("Spawning Wav : " + w.name);
        state = SpawnState.Spawning;
        int index = waves.IndexOf(w);
        for (int i = 0; i < w.count;)
        {
            if (frozen)
            {
                yield return new WaitForEndOfFrame();
                continue;
            }
            SpawnEnemy(w, index);
            i++;
            yield return new WaitForSeconds(1f / w.rate);
        }
        state = SpawnState.Waiting;
    }

    /// <summary>Takes one enemy of wave <paramref name="w"/> (index <paramref name="index"/>) from its pools at a random spawn point.</summary>
    void SpawnEnemy(Wave w, int index)
    {
        int level = Level;
        random.InitState(level + index + enemyCount);
        var pools = levelBasedObjectPool[index];
        if (spawnPoints.Length == 0 || pools.Count == 0) return;
        int p = random.Range(0, spawnPoints.Length);
        bool first = roundType == RoundType.Boss && enemyCount == 0;
        if (roundType == RoundType.Boss && !first && pools.Count < 2)
        {
            Log.Error($"EnemyWaveSpawner: the boss group of '{w.name}' has no minions (it needs a second template)");
            return;
        }
        int k = ChooseKind(roundType, first, pools.Count, random);
        var at = spawnPoints[p].transform;
        var enemy = pools[k].GetNext(at.position, at.rotation);
        if (enemy is not null) SetUp(enemy, first, level);
        string what = roundType == RoundType.Boss ? (first ? "Spawning Boss : " : "Spawning Minions : ") : "Spawning Enemy : ";
        Log.Debug(what + w.name + "_" + k);
        Log.Debug("newSpawnPointIndex : " + p);
        Log.Debug("newEnemyIndex : " + k);
        enemyCount++;
    }

    /// <summary>Adjusts a freshly taken enemy's thinker, health and AI for the round.</summary>
    void SetUp(SceneObject enemy, bool first, int level)
    {
        var thinker = enemy.GetComponent<CharacterThinker>();
        var health = enemy.GetComponent<CharacterHealth>();
        var ai = enemy.GetComponent<CharacterBasicAI>();
        var agent = enemy.GetComponent<NavAgent>();
        if (thinker is null || health is null || ai is null)
        {
            Log.Error($"EnemyWaveSpawner: '{enemy.name}' lacks a thinker, a health or an AI to set up");
            return;
        }
        int playerPow = currentPlayer is not null ? currentPlayer.attackPow : 1;
        bool agentActive = agent is not null && agent.isActiveAndEnabled;
        var s = Plan(roundType, level, first, playerPow, agentActive, ai.moveNavigationSpeedVariable, ai.moveForceSpeedVariable,
            ai.timeBetweenShots, ai.chargeTimePerDistance, random);
        thinker.attackPow = s.attackPow;
        thinker.coinsToDrop = s.coinsToDrop;
        thinker.speed = s.moveSpeed;
        health.currentHP.Value = s.hitPoints;
        health.maxHP.Value = s.hitPoints;
        if (s.stopAttack is { } stop) ai.stopAttack = stop;
        ai.attackDelay = s.attackDelay;
        ai.attackSpeed = s.attackSpeed;
        if (s.navigationSpeed is { } speed && agent is not null) agent.speed = speed;
    }
}
