namespace Tumbleyard.Game.Tests.Match;

using Tumbleyard.Game.Character.Body;
using Tumbleyard.Game.Character.Brain;
using Tumbleyard.Game.Combat;
using Tumbleyard.Game.Content;
using Tumbleyard.Game.Match;
using Tumbleyard.Platform.Core;
using Tumbleyard.Platform.Physics;
using Tumbleyard.Platform.UI;
using static Tumbleyard.Game.Match.EnemyWaveSpawner;

/// <summary>The wave mode's scene run headless through the real engine, at chosen player levels.</summary>
public sealed class WaveModeTests : TempDataFolderTest
{
    /// <summary>Loads the wave mode with the player at <paramref name="level"/> and runs its first frame.</summary>
    static EnemyWaveSpawner Load(int level, int runSeed = GameRandom.DefaultSeed)
    {
        Physics.deterministic = true;
        GameContent.RegisterAll();
        var progress = Launch();
        GameRandom.InitState(runSeed);
        progress.currentLevel.value = level;
        SceneManager.LoadScene(WaveMode.SceneName);
        Frames(1);
        return EngineObject.FindFirstObjectByType<EnemyWaveSpawner>()!;
    }

    static List<CharacterThinker> Enemies => EnemyFighters.EnemySet.Items.Where(t => t).ToList();

    /// <summary>Runs until <paramref name="n"/> enemies have spawned (the countdown is 4 s, then up to a second each).</summary>
    static void UntilSpawned(EnemyWaveSpawner s, int n)
    {
        for (int i = 0; i < 60 * 20 && s.EnemiesSpawned < n; i++) Frames(1);
        Assert.True(s.EnemiesSpawned >= n, $"{s.EnemiesSpawned} of {n} enemies spawned");
    }

    [Fact]
    public void Level_1_is_a_normal_round_of_one_wave_of_two_in_the_first_layout()
    {
        var s = Load(1);
        Assert.Equal(RoundType.Normal, s.roundType);
        var wave = Assert.Single(s.waves);
        Assert.Equal(2, wave.count);
        Assert.Equal(0, s.Layout);
        Assert.True(s.levels[0].activeSelf);
        Assert.False(s.levels[1].activeSelf || s.levels[2].activeSelf);
        Frames(40);
        Assert.Equal("Get Ready !", WaveMode.Alert.value);
        Assert.Equal("Lvl 1", s.enemyHealthLevel!.text);
        Assert.Equal("0/2", s.enemyKillCount!.text);
    }

    [Theory]
    [InlineData(8)]
    [InlineData(12)]
    [InlineData(16)]
    public void Bonus_rounds_bring_one_point_coin_carriers_that_never_strike(int level)
    {
        var s = Load(level);
        Assert.Equal(RoundType.Bonus, s.roundType);
        Frames(40);
        Assert.Equal("$$ BONUS ROUND $$", WaveMode.Alert.value);
        UntilSpawned(s, 3);
        Assert.All(Enemies, e =>
        {
            Assert.Equal(1f, e.GetComponent<CharacterHealth>()!.maxHP.Value);
            Assert.Equal(1, e.attackPow);
            Assert.Equal(10, e.coinsToDrop);
            Assert.True(e.GetComponent<CharacterBasicAI>()!.stopAttack);
        });
        Assert.Equal(("Lvl 1", "Lvl 1"), (s.enemyHealthLevel!.text, s.enemyPowerLevel!.text));
    }

    [Theory]
    [InlineData(10, 3, 4)]
    [InlineData(20, 5, 7)]
    public void Boss_rounds_open_with_the_warlord_and_then_its_minions(int level, int bossPow, int minionHp)
    {
        var s = Load(level);
        Assert.Equal(RoundType.Boss, s.roundType);
        Frames(40);
        Assert.Equal("Boss Round !", WaveMode.Alert.value);
        UntilSpawned(s, 1);
        // the boss is made from the power of the fighter the wave mode fields (the selected level's), whichever level that is
        int playerPow = s.currentPlayer!.attackPow;
        var boss = Assert.Single(Enemies);
        Assert.StartsWith(WaveEnemies.Warlord.Look.Name, boss.name);
        Assert.Equal(playerPow * 4f, boss.GetComponent<CharacterHealth>()!.maxHP.Value);
        Assert.Equal(bossPow, boss.attackPow);
        Assert.Equal((0.5f, 2.3f), (boss.GetComponent<CharacterBasicAI>()!.attackDelay, boss.GetComponent<CharacterBasicAI>()!.attackSpeed));
        Assert.Equal(($"Lvl {playerPow * 4}", $"Lvl {bossPow}"), (s.enemyHealthLevel!.text, s.enemyPowerLevel!.text));

        UntilSpawned(s, 3);
        Assert.All(Enemies.Where(e => e != boss), m =>
        {
            Assert.DoesNotContain(WaveEnemies.Warlord.Look.Name, m.name);
            Assert.Equal((float)minionHp, m.GetComponent<CharacterHealth>()!.maxHP.Value);
            Assert.Equal(1, m.attackPow);
            Assert.True(m.GetComponent<CharacterBasicAI>()!.stopAttack);
        });
    }

    /// <summary>The spawn points and kinds of a round, in order, from the spawner's log lines.</summary>
    static List<string> SpawnOrder(int level, int spawns, int runSeed)
    {
        var s = Load(level, runSeed);
        Log.Clear();
        UntilSpawned(s, spawns);
        return Log.Entries.Select(e => e.Text).Where(t => t.StartsWith("newSpawnPointIndex") || t.StartsWith("newEnemyIndex"))
            .Prepend($"layout {s.Layout}").Concat(s.waves.Select(w => $"{w.name} {w.count}")).ToList();
    }

    [Fact]
    public void The_same_level_twice_brings_the_same_arena_waves_and_spawn_order()
    {
        // the first wave's enemies (at least two); the next wave waits for them to fall. The run's own seed does not matter:
        // the round draws from the level alone
        var first = SpawnOrder(7, 2, runSeed: 1);
        var again = SpawnOrder(7, 2, runSeed: 4242);
        Assert.Equal(first, again);
        Assert.True(first.Count >= 1 + 2 * 2 + 4);
    }

    [Fact]
    public void Clearing_the_last_wave_shows_level_cleared_and_a_second_later_raises_and_saves_the_level()
    {
        var s = Load(1);
        UntilSpawned(s, 2);
        for (int i = 0; i < 120 && s.state != SpawnState.Waiting; i++) Frames(1);
        s.KillAfter(0f);
        Frames(2);
        Assert.Equal(2, WaveMode.EnemiesKilled.value);
        // the bodies lie 3 s before they leave the set; then the round is cleared
        for (int i = 0; i < 60 * 5 && s.state != SpawnState.Done; i++) Frames(1);
        Assert.Equal(SpawnState.Done, s.state);
        Assert.Equal("Level Cleared !", WaveMode.Alert.value);
        Assert.Equal("2/2", s.enemyKillCount!.text);
        var saved = File.GetLastWriteTimeUtc(FileOf("CurrentLevel"));
        Frames(54);
        Assert.Equal(1, AppServices.Progress!.currentLevel.value);
        Frames(12);
        Assert.Equal(2, AppServices.Progress!.currentLevel.value);
        Assert.True(File.GetLastWriteTimeUtc(FileOf("CurrentLevel")) > saved, "the raised level was saved");

        // a few seconds on, the next round: the scene again, at level 2 (two waves)
        Frames(60 * 3 + 10);
        var next = EngineObject.FindFirstObjectByType<EnemyWaveSpawner>()!;
        Assert.NotSame(s, next);
        Assert.Equal((RoundType.Normal, 2), (next.roundType, next.waves.Count));

        // the next visit runs the next round from the saved level
        var progress = Launch();
        Assert.Equal(2, progress.currentLevel.value);
    }

    [Fact]
    public void The_players_fall_freezes_the_round_and_offers_it_again()
    {
        var s = Load(3);
        UntilSpawned(s, 1);
        var lost = SceneObject.Find("Canvas")!.transform.Find(WaveModeHud.LostName)!.sceneObject;
        Assert.False(lost.activeSelf);
        PlayerManager.Instance.currentPlayer!.GetComponent<CharacterHealth>()!.applyDamage(1000f);
        Frames(2);
        Assert.True(s.frozen);
        Assert.All(Enemies, e => Assert.True(e.frozen));
        Assert.Equal(WaveMode.DeathLine, WaveMode.Status.value);
        Assert.True(lost.activeInHierarchy);
        int spawned = s.EnemiesSpawned;
        Frames(120);
        Assert.Equal(spawned, s.EnemiesSpawned);

        SceneObject.Find(WaveModeHud.RetryName)!.GetComponent<Button>()!.onClick.Invoke();
        Frames(2);
        var again = EngineObject.FindFirstObjectByType<EnemyWaveSpawner>()!;
        Assert.NotSame(s, again);
        Assert.False(again.frozen);
        Assert.Equal("", WaveMode.Status.value);
    }

    [Fact]
    public void A_cleared_round_raises_the_level_by_one_whatever_its_kills_earned_so_the_bonus_round_at_4_leads_to_the_boss_round()
    {
        var s = Load(4);
        Assert.Equal(RoundType.Bonus, s.roundType);
        // every kill's experience would be a level-up of its own
        AppServices.Progress!.expLeft.value = 1;
        UntilSpawned(s, WaveMode.TotalEnemies.value);
        for (int i = 0; i < 120 && s.state != SpawnState.Waiting; i++) Frames(1);
        s.KillAfter(0f);
        Frames(2);
        Assert.Equal(4, AppServices.Progress!.currentLevel.value);
        for (int i = 0; i < 60 * 5 && s.state != SpawnState.Done; i++) Frames(1);
        Frames(66);
        Assert.Equal(5, AppServices.Progress!.currentLevel.value);

        Frames((int)(WaveMode.NextRoundDelay * 60f) + 40);
        var next = EngineObject.FindFirstObjectByType<EnemyWaveSpawner>()!;
        Assert.NotSame(s, next);
        Assert.Equal((RoundType.Boss, 5), (next.roundType, next.RoundLevel));
        Assert.Equal(next.bossRoundName, WaveMode.Alert.value);
        // outside the rounds of waves, experience raises the level again
        Assert.True(LevelManager.LevelUpsHeld);
        SceneManager.LoadScene(MainMenu.SceneName);
        Frames(2);
        LevelManager.Instance.GainExp(AppServices.Progress!.expLeft.value);
        Assert.Equal(6, AppServices.Progress!.currentLevel.value);
    }
}
