namespace Tumbleyard.Game.Content;

using Tumbleyard.Game.App;
using Tumbleyard.Game.Character.Body;
using Tumbleyard.Game.Combat;
using Tumbleyard.Game.Data;
using Tumbleyard.Game.Effects;
using Tumbleyard.Game.Match;
using Tumbleyard.Platform.Core;

/// <summary>
/// The wave mode: the level as one round of waves. The arena has three layouts of obstacles, of which the player's level
/// picks one (the first at level 1); enemies come out of five gates one at a time, wave after wave, a boss with its
/// minions at every fifth level and harmless gold-clad coin carriers at every other fourth. Clearing the last wave
/// raises the player's level, and the next visit brings the next round.
/// </summary>
public static class WaveMode
{
    public const string SceneName = "WaveMode";
    /// <summary>Seconds of countdown before each wave.</summary>
    public const float TimeBetweenWaves = 4f;
    /// <summary>Contacts the round makes room for with its load: a 150 s round with the skilled bot had at most 86 touching at once.</summary>
    public const int ContactsAtLoad = 96;
    /// <summary>Seconds from clearing the round to the next round (the level rises after 1 s).</summary>
    public const float NextRoundDelay = 4f;
    /// <summary>Raised when the next round is due: the scene loads again with the raised level.</summary>
    public static readonly GameEvent NextRound = DataAsset.Create<GameEvent>("WaveNextRound");
    /// <summary>Raised when the player's fighter goes down: the screen offers a retry.</summary>
    public static readonly GameEvent PlayerDown = DataAsset.Create<GameEvent>("WavePlayerDown");

    /// <summary>The layouts: a name and its obstacles (centre on the floor and size; "Pillar" names are stone, the rest crates).</summary>
    public static readonly (string name, (string name, Vector3 at, Vector3 size)[] obstacles)[] Layouts =
    [
        ("Pillars",
        [
            ("PillarNE", new(3.2f, 0f, 3.2f), new(0.9f, 2.4f, 0.9f)), ("PillarNW", new(-3.2f, 0f, 3.2f), new(0.9f, 2.4f, 0.9f)),
            ("PillarSE", new(3.2f, 0f, -3.2f), new(0.9f, 2.4f, 0.9f)), ("PillarSW", new(-3.2f, 0f, -3.2f), new(0.9f, 2.4f, 0.9f)),
        ]),
        ("Crates",
        [
            ("CrateWallNorth", new(-2.2f, 0f, 3.4f), new(3.4f, 1.1f, 0.8f)), ("CrateWallSouth", new(2.2f, 0f, -3.4f), new(3.4f, 1.1f, 0.8f)),
            ("CrateStackEast", new(4f, 0f, 2.2f), new(1.4f, 1.6f, 1.4f)), ("CrateStackWest", new(-4f, 0f, -2.2f), new(1.4f, 1.6f, 1.4f)),
        ]),
        ("Ring",
        [
            ("CrateRingNorth", new(0f, 0f, 4.2f), new(4f, 1f, 0.7f)), ("CrateRingSouth", new(0f, 0f, -4.2f), new(4f, 1f, 0.7f)),
            ("CrateRingEast", new(4.2f, 0f, 0f), new(0.7f, 1f, 4f)), ("CrateRingWest", new(-4.2f, 0f, 0f), new(0.7f, 1f, 4f)),
        ]),
    ];

    /// <summary>The round's shared state, shown on screen.</summary>
    public static readonly StringVariable Alert = DataAsset.Create<StringVariable>("WaveAlert");
    public static readonly StringVariable WaveName = DataAsset.Create<StringVariable>("WaveName");
    public static readonly IntVariable WaveNumber = DataAsset.Create<IntVariable>("WaveNumber");
    public static readonly IntVariable EnemiesLeft = DataAsset.Create<IntVariable>("WaveEnemiesLeft");
    public static readonly IntVariable TotalEnemies = DataAsset.Create<IntVariable>("WaveTotalEnemies");
    public static readonly IntVariable EnemiesKilled = DataAsset.Create<IntVariable>("WaveEnemiesKilled");
    /// <summary>The status line when the player's fighter goes down.</summary>
    public const string DeathLine = "You are down. The round is over.";
    public static readonly StringVariable Status = DataAsset.Create<StringVariable>("WaveStatus");

    static LevelData? data;
    static readonly Dictionary<int, Template> players = new();

    /// <summary>
    /// The selected level played as waves: its fighter (whose fall freezes the round) and the steps bought for it, copied in
    /// from the current level each time the scene is built.
    /// </summary>
    public static LevelData Data => data ??= DataAsset.Create<LevelData>(SceneName + "Data");

    /// <summary>The wave mode's fighter of level <paramref name="index"/>: that level's look, made once.</summary>
    static Template PlayerOf(int index)
    {
        if (!players.TryGetValue(index, out var t))
            players[index] = t = FighterTemplate.Create(LevelCatalogue.All[index].Look, (root, body) =>
            {
                PlayerFighter.Configure(root, body, player: true);
                body[BodyParts.Chest].so.AddComponent<SetPlayerAsTarget>().target = EnemyFighters.PlayerTarget;
                WirePlayerDeath(root.GetComponent<CharacterHealth>()!);
            });
        return t;
    }

    /// <summary>Copies the current level's steps and spawn point into <see cref="Data"/>, with the wave mode's fighter of its look.</summary>
    static void TakeCurrentLevel()
    {
        var current = LevelCatalogue.Current;
        int selected = Math.Clamp(AppServices.Progress?.selectedLevel.value ?? 0, 0, LevelCatalogue.All.Length - 1);
        var d = Data;
        d.levelName = SceneName;
        d.charName = current.charName;
        d.spawnPoint = current.spawnPoint;
        d.Player = PlayerOf(selected);
        d.currentHealth = current.currentHealth;
        d.maxHealth = current.maxHealth;
        d.currentPow = current.currentPow;
        d.maxPow = current.maxPow;
    }

    static void WirePlayerDeath(CharacterHealth health)
    {
        health.DeathEvent.Add(() => EngineObject.FindFirstObjectByType<EnemyWaveSpawner>()?.SetFrozen(true), nameof(EnemyWaveSpawner.SetFrozen));
        health.DeathEvent.Add(Status, nameof(Status.Set), () => Status.Set(DeathLine));
        health.DeathEvent.Add(() => Log.Message(DeathLine), "Log");
        health.DeathEvent.Add(PlayerDown, nameof(PlayerDown.Raise), PlayerDown.Raise);
    }

    public static void Build(Scene scene)
    {
        AppServices.Ensure();
        EffectTemplates.CreateController();
        Status.value = "";
        Alert.value = "";
        Arena.Build().AddComponent<FootstepSound>();
        var layouts = new SceneObject[Layouts.Length];
        for (int i = 0; i < Layouts.Length; i++)
        {
            var (name, obstacles) = Layouts[i];
            layouts[i] = new SceneObject("Layout" + name);
            foreach (var (o, at, size) in obstacles) Level21.Obstacle(o, at, size, layouts[i].transform);
            layouts[i].SetActive(false);
        }
        var root = new SceneObject("EnemySpawnRoot") { tag = EnemySpawner.SpawnRootTag };
        for (int i = 0; i < Level21.SpawnPoints.Length; i++) Level21.SpawnGate(root.transform, i, Level21.SpawnPoints[i]);

        TakeCurrentLevel();
        // the match display (health, score, coins) before the player's manager makes the fighter: its health takes the bar when enabled
        var canvas = WaveModeHud.CreateCanvas();
        MatchRound.Create(canvas, AppServices.Progress!, topRightFree: true);
        AppServices.Progress!.cashCollectedThisRound.value = 0;

        var so = new SceneObject("WaveManagers");
        var pm = so.AddComponent<PlayerManager>();
        pm.levelData = Data;
        pm.mainPlayerCharacterSet = PlayerFighter.PlayerSet;
        var spawner = so.AddComponent<EnemyWaveSpawner>();
        var progress = AppServices.Progress;
        spawner.currentLevel = progress?.currentLevel ?? Level21.PlayerLevel;
        spawner.nextLevel = progress?.nextLevel;
        spawner.enemyRuntimeSet = EnemyFighters.EnemySet;
        spawner.timeBetweenWaves = TimeBetweenWaves;
        spawner.contactsAtLoad = ContactsAtLoad;
        spawner.enemyGroups = WaveEnemies.NormalGroups;
        spawner.bonusEnemyGroups = WaveEnemies.BonusGroups;
        spawner.bossEnemyGroups = WaveEnemies.BossGroups;
        spawner.levels = layouts;
        spawner.alertString = Alert;
        spawner.waveName = WaveName;
        spawner.waveNumber = WaveNumber;
        spawner.enemiesLeft = EnemiesLeft;
        spawner.totalEnemies = TotalEnemies;
        spawner.enemiesKilled = EnemiesKilled;

        // a cleared round leads to the next one
        var delay = so.AddComponent<DelayedEvent>();
        delay.targetEvent = NextRound;
        spawner.OnAllWavesCompleted.Add<float>(delay, nameof(delay.Raise), delay.Raise, NextRoundDelay);
        var listener = so.AddComponent<GameEventListener>();
        listener.gameEvent = NextRound;
        listener.response.Add<string>(null, "LoadScene", SceneManager.LoadScene, SceneName);

        Level21.SetUpCamera();
        PlaygroundAim.Create(PlayerFighter.Tag);
        WaveModeHud.Create(canvas, spawner);
        new SceneObject("Music").AddComponent(new MusicCue { music = "BGM1", fadeOut = ["BGM2"] });
    }
}
