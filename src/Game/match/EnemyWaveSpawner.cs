namespace Tumbleyard.Game.Match;

using Tumbleyard.Game.Character.Brain;
using Tumbleyard.Game.Data;
using Tumbleyard.Platform.Core;
using Tumbleyard.Platform.Navigation;
using Tumbleyard.Platform.Physics;
using Tumbleyard.Platform.UI;

/// <summary>
/// Runs a level as one round of waves instead of an endless stream. The round's kind follows from the player's level
/// (every multiple of 5 a boss round, every other multiple of 4 a bonus round, the rest normal rounds of one to four
/// waves); enemies come one at a time at random spawn points from each wave's own pools; a wave ends when no enemy is
/// left alive, and after the last the round is cleared and the player's level rises. Every choice is drawn from a
/// generator seeded with the level, so a level always brings the same arena layout, waves and spawn order.
/// </summary>
public partial class EnemyWaveSpawner : Component
{
    public enum SpawnState { Spawning = 0, Waiting = 1, Counting = 2, Done = 3 }

    public enum RoundType { Normal = 0, Bonus = 1, Boss = 2 }

    /// <summary>Enemies each kind's pool of a wave is made with.</summary>
    public const int PoolSize = 3;

    public List<Wave> waves = new();
    public int nextWave;
    public float timeBetweenWaves = 5f;
    /// <summary>Contacts touching at once that the simulation makes room for with the load (see <see cref="Physics.ReadyContacts"/>).</summary>
    public int contactsAtLoad;
    public float waveCountDown;
    public SpawnState state = SpawnState.Counting;
    public RoundType roundType;
    public CharacterRuntimeSet? enemyRuntimeSet;
    public SceneObject[] spawnPoints = [];
    public List<Template[]> enemyList = new();
    public List<List<ObjectPool>> levelBasedObjectPool = new();
    int enemyCount;
    public List<EnemyGroup> enemyGroups = new();
    public List<EnemyGroup> bossEnemyGroups = new();
    public List<EnemyGroup> bonusEnemyGroups = new();
    public IntVariable? currentLevel;
    public IntVariable? nextLevel;
    public bool frozen;
    public CallbackList OnWaveComplete = new();
    public CallbackList OnAllWavesCompleted = new();
    public StringVariable? waveName;
    public IntVariable? waveNumber;
    public IntVariable? enemiesLeft;
    public IntVariable? totalEnemies;
    public IntVariable? enemiesKilled;
    public CharacterThinker? currentPlayer;
    public StringVariable? alertString;
    public string roundCleared = "Level Cleared !";
    public string bossRoundName = "Boss Round !";
    public string bonusRound = "$$ BONUS ROUND $$";
    public string roundBegin = "Get Ready !";
    public CallbackList OnRoundBeginMessage = new();
    public CallbackList OnAlertStatusEvent = new();
    public Text? enemyHealthLevel, enemyPowerLevel, enemyKillCount;
    public SceneObject[] levels = [];
    // declared as authored; the round does not read them
    public string waveCleared = "Wave Cleared !";
    public int seed = 1;
    public StringVariable? RoundName;
    public CallbackList OnRoundBegin = new();
    public RangedInt enemyHealth, enemyPow;

    /// <summary>Every choice of the round: the arena, the waves, each spawn's point and kind.</summary>
    readonly SeededRandom random = new(1);

    /// <summary>The arena layout this level brought (an index into <see cref="levels"/>), or −1 with none authored.</summary>
    public int Layout { get; private set; } = -1;
    /// <summary>Enemies spawned so far this round.</summary>
    public int EnemiesSpawned => enemyCount;

    int Level => currentLevel is not null ? currentLevel.value : 0;

    /// <summary>
    /// The level this round was made from. The round's level advances only by clearing it, one level a round, so every
    /// fifth level is a boss round and every other fourth a bonus round; experience earned by its kills does not raise
    /// the level while the round runs.
    /// </summary>
    public int RoundLevel { get; private set; }

    public override void Awake()
    {
        RoundLevel = Level;
        random.InitState(Level);
        if (enemiesKilled is not null) enemiesKilled.value = 0;
        if (enemiesLeft is not null) enemiesLeft.value = 0;
        if (totalEnemies is not null) totalEnemies.value = 0;
        random.InitState(Level);
        if (levels.Length > 0)
        {
            Layout = Level == 1 ? 0 : random.Range(0, levels.Length);
            if (levels[Layout] is { } layout) layout.SetActive(true);
        }
    }

    public override void Start()
    {
        SetupWaves();
        waveCountDown = timeBetweenWaves;
        spawnPoints = SceneObject.FindObjectsWithTag(EnemySpawner.SpawnPointTag);
        if (spawnPoints.Length == 0) Log.Error("EnemyWaveSpawner: no object is tagged \"EnemySpawnPoint\"; no enemy will come");
        int sum = 0;
        foreach (var w in waves)
        {
            var templates = w.enemyGroup is not null ? w.enemyGroup.Enemies.ToArray() : [];
            enemyList.Add(templates);
            var pools = new List<ObjectPool>(templates.Length);
            foreach (var t in templates)
                pools.Add(ObjectPool.Create(Prepared(t), w.name + "_" + t.name, PoolSize, canGrow: true, fillAtOnce: true, shared: false));
            levelBasedObjectPool.Add(pools);
            sum += w.count;
        }
        if (totalEnemies is not null) totalEnemies.value = sum;
        Physics.ReadyContacts(contactsAtLoad);
        currentPlayer = PlayerManager.Instance.currentPlayer;
        // the walkable grid of the round's layout is baked with the load, not in the frame of the first enemy's first path
        _ = NavGrid.current;
        Invoke(nameof(RoundBeginMessage), 0.5f);
    }

    public override void Update()
    {
        if (frozen) return;
        int level = Level;
        if (nextLevel is not null) nextLevel.value = level + 1;
        int killed = enemiesKilled is not null ? enemiesKilled.value : 0, total = totalEnemies is not null ? totalEnemies.value : 0;
        if (enemiesLeft is not null) enemiesLeft.value = total - killed;
        if (waveNumber is not null) waveNumber.value = nextWave + 1;
        if (waveName is not null && nextWave < waves.Count) waveName.value = waves[nextWave].name;
        UpdateLabels(level, killed, total);

        if (state == SpawnState.Done) return;
        if (waves.Count == 0) return;
        if (state == SpawnState.Waiting)
        {
            if (IsEnemyAlive()) return;
            WaveCompleted();
            if (state == SpawnState.Done) return;
        }
        if (waveCountDown > 0f) waveCountDown -= Time.deltaTime;
        else if (state != SpawnState.Spawning) StartCoroutine(SpawnWave(waves[nextWave]));
    }

    public void RoundBeginMessage()
    {
        if (alertString is not null)
            alertString.value = roundType switch { RoundType.Boss => bossRoundName, RoundType.Bonus => bonusRound, _ => roundBegin };
        OnRoundBeginMessage.Invoke();
    }

    public bool IsEnemyAlive() => enemyRuntimeSet is not null && enemyRuntimeSet.Items.Count > 0;

    public void WaveCompleted()
    {
        Log.Debug("WaveCompleted!");
        waveCountDown = timeBetweenWaves;
        state = SpawnState.Counting;
        if (nextWave + 1 > waves.Count - 1)
        {
            state = SpawnState.Done;
            Log.Debug("All Waves Completed");
            if (alertString is not null) alertString.value = roundCleared;
            OnAlertStatusEvent.Invoke();
            OnAllWavesCompleted.Invoke();
            Invoke(nameof(IncreaseLevel), 1f);
            return;
        }
        Log.Debug("WaveCompleted!");
        OnWaveComplete.Invoke();
        nextWave++;
        if (alertString is not null) alertString.value = "Next Wave : " + waves[nextWave].name;
        OnAlertStatusEvent.Invoke();
    }

    public void IncreaseLevel()
    {
        if (currentLevel is not null) currentLevel.value = RoundLevel + 1;
        AssetPersistence.Instance.Save();
    }

    public void DisplayNextWave()
    {
        if (alertString is not null && nextWave < waves.Count) alertString.value = "Next Wave : " + waves[nextWave].name;
        OnAlertStatusEvent.Invoke();
    }

    /// <summary>Counts <paramref name="e"/> kills, unless the round is frozen.</summary>
    public void OnEnemyDeath(int e)
    {
        if (frozen || enemiesKilled is null) return;
        enemiesKilled.value += e;
    }

    /// <summary>A template whose switched-off copies have their simulation bodies and joints made with them, ready for their first showing.</summary>
    static Template Prepared(Template kind) => new(kind.name, parent =>
    {
        var so = kind.InstantiateInactive(parent);
        Physics.Prepare(so);
        return so;
    });
}
