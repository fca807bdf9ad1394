namespace Tumbleyard.Game.Match;

using System.Collections;
using Tumbleyard.Game.Character.Brain;
using Tumbleyard.Game.Combat;
using Tumbleyard.Game.Data;
using Tumbleyard.Platform.Core;
using Tumbleyard.Platform.Navigation;
using Tumbleyard.Platform.Physics;

/// <summary>
/// Keeps enemies coming at the player: one object pool per enemy kind of the current group, an enemy placed at a random
/// spawn point whenever the live count is at most the cap (after the first spawn delay), the cap and the delay set by the
/// difficulty multiplier, the next group's pools when the player's level rises, a freeze after each level-up, and
/// finishing off every enemy at once.
/// </summary>
public partial class EnemySpawner : SceneSingleton<EnemySpawner>
{
    public const string SpawnPointTag = "EnemySpawnPoint", SpawnRootTag = "EnemySpawnRoot";
    /// <summary>Seconds every enemy stays frozen after a level-up.</summary>
    public const float LevelUpPause = 2.5f;
    /// <summary>Floor distance from a spawn point within which another enemy keeps it closed.</summary>
    public const float GateClearance = 1.2f;
    /// <summary>Damage that finishes any enemy off.</summary>
    public const float KillDamage = 1000f;

    public LevelData? levelData;
    /// <summary>The live enemies: each joins when enabled and leaves when disabled.</summary>
    public CharacterRuntimeSet? RuntimeSet;
    public EnemyGroup[] enemyGroups = [];
    /// <summary>Shortest and longest delay before the first spawn, seconds.</summary>
    public RangedFloat spawnTimeRange;
    public float spawnTime = 5f;
    public SceneObject[] spawnPoints = [];
    public SceneObject? enemySpawnRoot;
    /// <summary>Seconds the spawner has run; never reset, so after the first delay it spawns in every frame with room.</summary>
    public float spawnCounter;
    public int minimumEnemies = 5;
    public int maxEnemies = 8;
    /// <summary>The live-enemy cap (the count can reach one more).</summary>
    public int currentEnemies;
    /// <summary>Objects each enemy kind's pool is made with.</summary>
    public int poolsize;
    /// <summary>Contacts touching at once that the simulation makes room for with the load (see <see cref="Physics.ReadyContacts"/>).</summary>
    public int contactsAtLoad;
    public List<ObjectPool> newObjectPools = new();
    public List<ObjectPool> previousObjectPools = new();
    public List<Template[]> enemyList = new();
    public FloatVariable? difficultyMultiplier;
    public FloatVariable? spawnTimVariable;
    public FloatVariable? enemyCountVariable;
    public bool frozen;
    /// <summary>The player's level that fights the first group; each level above it the next (0: level N fights group N).</summary>
    public int firstGroupLevel;
    /// <summary>The player's level; it selects the group.</summary>
    public IntVariable? currentLevel;
    /// <summary>The player's level at the last spawn.</summary>
    public int previousLevel;
    public EnemyGroup? currentEnemyGroup;

    /// <summary>Enemies placed and enemies killed since the scene started (the run report's counts).</summary>
    public int enemiesSpawned, enemiesKilled;

    public override void Awake()
    {
        enemySpawnRoot = SceneObject.FindWithTag(SpawnRootTag);
        currentEnemies = minimumEnemies;
        spawnTime = spawnTimeRange.maxValue;
        enemyGroups = levelData is not null ? levelData.enemyGroups.ToArray() : [];
        newObjectPools = new List<ObjectPool>();
        previousObjectPools = new List<ObjectPool>();
        enemyList = new List<Template[]>();
        foreach (var g in enemyGroups) enemyList.Add(g.Enemies.ToArray());
        if (enemyGroups.Length == 0)
        {
            Log.Error("EnemySpawner: the level has no enemy groups; no enemy will come");
            return;
        }
        BuildReserve();
        Physics.ReadyContacts(contactsAtLoad);
        newObjectPools = SetupEnemyPool(GroupIndex());
    }

    public override void Start()
    {
        spawnPoints = SceneObject.FindObjectsWithTag(SpawnPointTag);
        // the walkable grid is baked with the level's load, not in the frame of the first enemy's first path
        _ = NavGrid.current;
    }

    public override void Update()
    {
        if (frozen) return;
        float m = difficultyMultiplier is not null ? difficultyMultiplier.value : 1f;
        spawnTime = SpawnDelay(spawnTimeRange, m);
        if (spawnTimVariable is not null) spawnTimVariable.value = spawnTime;
        currentEnemies = EnemyCap(m, minimumEnemies, maxEnemies);
        if (enemyCountVariable is not null) enemyCountVariable.value = currentEnemies;
        spawnCounter += Time.deltaTime;

        if (LiveCount > currentEnemies)
        {
            CancelInvoke(nameof(Spawn));
            return;
        }
        if (spawnCounter >= spawnTime) Spawn();
    }

    /// <summary>Enemies in the set now.</summary>
    public int LiveCount => RuntimeSet is not null ? RuntimeSet.Items.Count : 0;

    /// <summary>The shortest delay divided by the multiplier, held to the range: 1 or more gives the shortest, less lengthens it.</summary>
    public static float SpawnDelay(RangedFloat range, float multiplier)
        => Math.Clamp(range.minValue / multiplier, range.minValue, range.maxValue);

    /// <summary>The multiplier times the upper bound, held to the bounds and rounded (a half to the even neighbour).</summary>
    public static int EnemyCap(float multiplier, int minimum, int maximum)
        => (int)MathF.Round(Math.Clamp(multiplier * maximum, minimum, maximum), MidpointRounding.ToEven);

    /// <summary>Places one enemy of the current group at a random spawn point.</summary>
    public void Spawn()
    {
        int level = currentLevel is not null ? currentLevel.value : 0;
        if (previousLevel < level) OnLevelChange();
        // the group before hands out no more enemies: those of its that went back to their pools are kept for the next group
        foreach (var pool in previousObjectPools) Keep(pool, idleOnly: true);
        int g = GroupIndex();
        if (g < 0 || spawnPoints.Length == 0) return;
        int p = GameRandom.Range(0, spawnPoints.Length);
        int k = GameRandom.Range(0, enemyList[g].Length);
        var at = spawnPoints[p].transform;
        // a ragdoll made inside another locks up with it: wait for the gate to clear (the counter keeps running, so the next frame draws again)
        if (Occupied(at.position)) return;
        if (k < newObjectPools.Count && newObjectPools[k].GetNext(at.position, at.rotation) is not null) enemiesSpawned++;
        previousLevel = level;
    }

    /// <summary>Whether a live enemy's hip stands within <see cref="GateClearance"/> of <paramref name="point"/> in the floor plane.</summary>
    bool Occupied(Vector3 point)
    {
        if (RuntimeSet is null) return false;
        var items = RuntimeSet.Items;
        for (int i = 0; i < items.Count; i++)
        {
            var t = items[i];
            if (!t || t.bpHolder is null || !t.bpHolder.bodyPartsName.TryGetValue("hip", out var hip)) continue;
            var d = hip.transform.position - point;
            if (d.X * d.X + d.Z * d.Z < GateClearance * GateClearance) return true;
        }
        return false;
    }

    /// <summary>The player's level held to the groups' range; −1 without groups.</summary>
    int GroupIndex()
    {
        int level = currentLevel is not null ? currentLevel.value : 0;
        return enemyGroups.Length == 0 ? -1 : Math.Clamp(level - firstGroupLevel, 0, enemyGroups.Length - 1);
    }

    public EnemyGroup? GetCurrentEnemyGroup() => currentEnemyGroup;

    public float GetCurrentEnemyGroupMaxDifficultyTime() => currentEnemyGroup is not null ? currentEnemyGroup.maxDifficultyTime : 0f;

    /// <summary>Makes <paramref name="level"/>'s group current and returns one new pool per enemy kind of it, in the group's order.</summary>
    public List<ObjectPool> SetupEnemyPool(int level)
    {
        currentEnemyGroup = enemyGroups[level];
        var pools = new List<ObjectPool>(currentEnemyGroup.Enemies.Count);
        foreach (var t in currentEnemyGroup.Enemies)
            pools.Add(ObjectPool.Create(KeptBuilder(t), t.name, poolsize, canGrow: true, fillAtOnce: true, shared: false));
        return pools;
    }

    /// <summary>
    /// The player's level rose: every enemy's AI takes its agent again; unless past the last group, the pools of the group
    /// before are cleared (their enemies vanish), the current pools lose their idle objects and the new group's pools come.
    /// The fighters let go are kept, switched off, for the pools that come later.
    /// </summary>
    public void OnLevelChange()
    {
        int level = currentLevel is not null ? currentLevel.value : 0;
        Log.Debug("Current Level  : " + level);
        Log.Debug("Before newObjectPools Size  : " + newObjectPools.Count);
        ForEachEnemy(static (t, ai) => ai?.OnLevelUp());
        if (enemyGroups.Length == 0) return;
        // past the last group its pools stay, once they are the current ones (a level restored after the pools were made may not have had them yet)
        if (level - firstGroupLevel > enemyGroups.Length - 1 && ReferenceEquals(currentEnemyGroup, enemyGroups[^1])) return;
        foreach (var pool in previousObjectPools) Keep(pool, idleOnly: false);
        foreach (var pool in newObjectPools) Keep(pool, idleOnly: true);
        previousObjectPools = newObjectPools;
        newObjectPools = SetupEnemyPool(Math.Clamp(level - firstGroupLevel, 0, enemyGroups.Length - 1));
    }

    /// <summary>A level-up: every enemy's AI takes its agent again, and everything freezes for <see cref="LevelUpPause"/> s.</summary>
    public void OnLevelUp()
    {
        ForEachEnemy(static (t, ai) => ai?.OnLevelUp());
        StartCoroutine(PauseAfterLevelUp());
    }

    IEnumerator PauseAfterLevelUp()
    {
        SetFrozen(true);
        yield return new WaitForSeconds(LevelUpPause);
        SetFrozen(false);
    }

    /// <summary>Freezes or unfreezes the spawner and every enemy (its brain and its AI).</summary>
    public void SetFrozen(bool value)
    {
        frozen = value;
        ForEachEnemy((t, ai) =>
        {
            t.SetFrozen(value);
            if (ai is not null) ai.frozen = value;
        });
    }

    public void KillAllEnemies() => KillAfter(0.1f);

    /// <summary>After <paramref name="sec"/> s every enemy then in the set freezes and takes damage enough to die.</summary>
    public void KillAfter(float sec) => StartCoroutine(Kill(sec));

    IEnumerator Kill(float sec)
    {
        yield return new WaitForSeconds(sec);
        ForEachEnemy((t, ai) =>
        {
            t.SetFrozen(true);
            KillOne(t);
            if (ai is not null) ai.frozen = true;
        });
    }

    public void Restart(string levelName) => SceneManager.LoadScene(SceneManager.GetActiveScene().name);

    public void LoadLevel(string levelName) => SceneManager.LoadScene(levelName);

    /// <summary>Runs <paramref name="act"/> on a copy of the enemy set, so that enemies leaving it meanwhile do not disturb the walk.</summary>
    void ForEachEnemy(Action<CharacterThinker, CharacterBasicAI?> act)
    {
        if (RuntimeSet is null) return;
        var items = RuntimeSet.Items.ToArray();
        foreach (var t in items)
            if (t) act(t, t.GetComponent<CharacterBasicAI>());
    }

    /// <summary>Deals <see cref="KillDamage"/> to one enemy through its health.</summary>
    partial void KillOne(CharacterThinker enemy);
}
