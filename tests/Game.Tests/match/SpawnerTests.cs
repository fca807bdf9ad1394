/*
 * Checks the delay and cap arithmetic by direct calls, then runs a live spawner frame by frame in
 * an empty scene. The Spawner helper builds the level data, enemy set, spawn points and variables
 * and wakes the component last; the tests then change the level or the enemies and step the engine
 * with FramesUntil. Enemies are observed through the runtime set that each built enemy is given,
 * and the built counter tells pooled enemies from newly made ones. Steps are 0.05 s, so the frame
 * counts in the tests stand for times.
 */
namespace Tumbleyard.Game.Tests.Match;

using Tumbleyard.Game.Character.Body;
using Tumbleyard.Game.Character.Brain;
using Tumbleyard.Game.Content;
using Tumbleyard.Game.Data;
using Tumbleyard.Game.Match;
using Tumbleyard.Platform.Core;

/// <summary>The spawner's delay and cap tables, the live count it allows and its pools across level changes, through the real engine.</summary>
public sealed class SpawnerTests : IDisposable
{
    public SpawnerTests()
    {
        Engine.Reset();
        Log.Echo = false;
        GameContent.RegisterAll();
        SceneManager.LoadScene("Empty");
    }

    public void Dispose() => Engine.Reset();

    /// <summary>
    /// The shortest delay is divided by the multiplier and then clamped to 2 to 6: 2 / 0.5 gives 4,
    /// 2 / 2 gives 1 and is raised to 2, and 2 / 0.1 gives 20 and is held to 6.
    /// </summary>
    [Theory]
    [InlineData(0.5f, 4f)]
    [InlineData(2f, 2f)]
    [InlineData(0.1f, 6f)]
    [InlineData(1f, 2f)]
    public void The_first_spawn_delay_is_the_shortest_over_the_multiplier_held_to_the_range(float multiplier, float delay)
        => Assert.Equal(delay, EnemySpawner.SpawnDelay(new RangedFloat(2f, 6f), multiplier), 4);

    /// <summary>
    /// The multiplier scales the upper bound, and rounding comes before the clamp: 0.3 × 8 = 2.4
    /// becomes 2 and is raised to 5, while 2 × 8 = 16 is held to 8.
    /// </summary>
    [Theory]
    [InlineData(0.3f, 5)]
    [InlineData(6.5f / 8f, 6)]  // a half goes to the even neighbour
    [InlineData(7.5f / 8f, 8)]
    [InlineData(1f, 8)]
    [InlineData(2f, 8)]
    public void The_cap_rounds_the_multiplier_times_the_bound_held_to_the_bounds(float multiplier, int cap)
        => Assert.Equal(cap, EnemySpawner.EnemyCap(multiplier, 5, 8));

    /// <summary>Stand-in enemies built so far.</summary>
    int built;

    /// <summary>
    /// A spawner of small stand-in enemies (a root in the enemy set) over <paramref name="groups"/> groups, at the given
    /// player level: a kind of its own in each group, or one kind (<paramref name="oneKind"/>) named once by every group.
    /// </summary>
    (EnemySpawner tm, CharacterRuntimeSet set, IntVariable level, FloatVariable m) Spawner(int groups, int playerLevel, float multiplier, bool oneKind = false)
    {
        var set = DataAsset.Create<CharacterRuntimeSet>("TestEnemies");
        var data = DataAsset.Create<LevelData>("TestLevel");
        Template? shared = null;
        for (int g = 0; g < groups; g++)
        {
            var group = DataAsset.Create<EnemyGroup>("Group" + g);
            group.maxDifficultyTime = 1f;
            string name = oneKind ? "Kind" : "Kind" + g;
            // With one kind, the template made for the first group is kept and reused by the later
            // ones, so the groups share the same instance. Otherwise shared is cleared at the end
            // of the pass, and the next group makes its own.
            group.Enemies.Add(shared ??= new Template(name, parent =>
            {
                built++;
                var so = new SceneObject(name, parent);
                so.AddComponent<CharacterThinker>().RuntimeSet = set;
                var health = so.AddComponent<CharacterHealth>();
                health.maxHP = new FloatReference(10f);
                health.currentHP = new FloatReference(10f);
                return so;
            }));
            if (oneKind) group.Enemies[0] = shared;
            else shared = null;
            data.enemyGroups.Add(group);
        }
        for (int i = 0; i < 4; i++) new SceneObject("EnemySpawnPoint") { tag = EnemySpawner.SpawnPointTag }.transform.position = new Vector3(i * 3f, 0f, 0f);
        var level = DataAsset.Create<IntVariable>("Level");
        level.value = playerLevel;
        var m = DataAsset.Create<FloatVariable>("Multiplier");
        m.value = multiplier;
        var so = new SceneObject("Spawner");
        // The object stays inactive until its fields are filled, because the spawner reads them
        // and builds its pools when it wakes. Adding the component to an active object would wake
        // it without level data.
        so.SetActive(false);
        var tm = so.AddComponent<EnemySpawner>();
        tm.levelData = data;
        tm.RuntimeSet = set;
        tm.spawnTimeRange = new RangedFloat(2f, 6f);
        tm.poolsize = 1;
        tm.difficultyMultiplier = m;
        tm.currentLevel = level;
        so.SetActive(true);
        return (tm, set, level, m);
    }

    /// <summary>
    /// Gives the number, from 1, of the first frame after which the condition holds, or -1 if it
    /// never does within max. The condition is tested after the step, so one that is already true
    /// still costs a frame. A condition that is always false simply runs max frames.
    /// </summary>
    static int FramesUntil(Func<bool> cond, int max)
    {
        for (int i = 1; i <= max; i++) { Engine.Frame(0.05f); if (cond()) return i; }
        return -1;
    }

    [Theory]
    [InlineData(0.5f, 4f)]
    [InlineData(2f, 2f)]
    [InlineData(0.1f, 6f)]
    public void The_first_enemy_comes_after_the_delay(float multiplier, float seconds)
    {
        var (tm, set, _, _) = Spawner(3, 0, multiplier);
        int frames = FramesUntil(() => set.Items.Count > 0, 200);
        Assert.InRange(frames * 0.05f, seconds - 0.001f, seconds + 0.051f); // the frame the counter reaches the delay
        Assert.Equal(1, tm.enemiesSpawned);
    }

    [Fact]
    public void The_live_count_reaches_the_cap_plus_one_and_a_death_lets_the_next_one_come()
    {
        var (tm, set, _, _) = Spawner(3, 0, 0.3f); // cap 5
        FramesUntil(() => false, 200);
        // The spawner's own count stands at the cap of 5 while the set holds 6, so the two must
        // not be taken for the same number.
        Assert.Equal(5, tm.currentEnemies);
        Assert.Equal(6, set.Items.Count);
        set.Items[2].sceneObject.SetActive(false);
        Assert.Equal(5, set.Items.Count);
        // Deactivating an enemy takes it out of the set at once, and a single frame is enough for
        // the replacement. Six enemies and this one make the 7 spawned.
        Engine.Frame(0.05f);
        Assert.Equal(6, set.Items.Count);
        Assert.Equal(7, tm.enemiesSpawned);
    }

    [Fact]
    public void A_level_up_makes_the_next_groups_pools_and_the_one_after_clears_the_first()
    {
        var (tm, set, level, _) = Spawner(3, 0, 2f);
        FramesUntil(() => set.Items.Count >= 2, 200);
        // Kept by reference so that this enemy can be followed through both level changes: it
        // survives the first and is cleared by the second.
        var firstKind = set.Items[0];
        level.value = 1;
        Engine.Frame(0.05f);
        Assert.Equal("Group1", tm.currentEnemyGroup!.name);
        Assert.True(firstKind.sceneObject.activeSelf, "a group-0 enemy still alive fights on");
        Assert.Contains(set.Items, t => t.name == "Kind1");
        level.value = 2;
        FramesUntil(() => false, 3);
        Assert.False(firstKind.sceneObject.activeInHierarchy, "at the next level change the group-0 enemies vanish");
        Assert.All(set.Items, t => Assert.NotEqual("Kind0", t.name));
        Assert.Equal(0, tm.BuiltInPlay);
    }

    [Fact]
    public void Every_fighter_is_built_with_the_load_and_a_kind_let_go_at_a_level_change_comes_back_through_the_next_groups_pools()
    {
        // three groups of one kind: the live cap's worth (8 and one) and a full pool are built before the first frame
        var (tm, set, level, _) = Spawner(3, 0, 2f, oneKind: true);
        int atLoad = built;
        Assert.Equal(8 + 1 + 1, atLoad);
        // Compared by reference, so the count is of separate enemy instances, whatever equality
        // the type defines.
        var seen = new HashSet<CharacterThinker>(ReferenceEqualityComparer.Instance);
        for (int l = 0; l < 3; l++)
        {
            level.value = l;
            Assert.True(FramesUntil(() => set.Items.Count == 9, 400) > 0, $"the cap filled at level {l}");
            Assert.Equal($"Group{l}", tm.currentEnemyGroup!.name);
            foreach (var t in set.Items) seen.Add(t);
            // two die and go back to their pool: the next group must not find them lost
            set.Items[0].sceneObject.SetActive(false);
            // The first deactivation has already removed an enemy from the set, so index 0 is now
            // another one and two different enemies go back.
            set.Items[0].sceneObject.SetActive(false);
        }
        Assert.Equal(atLoad, built);
        Assert.Equal(0, tm.BuiltInPlay);
        Assert.True(seen.Count <= atLoad, "every enemy that came was one of those built with the load");
        Assert.All(set.Items, t => Assert.True(t.sceneObject.activeInHierarchy));
    }

    [Fact]
    public void Past_the_last_group_the_last_pools_stay_and_a_level_up_pauses_everything_for_2_5_s()
    {
        // Level 5 with only two groups falls back to the last, Kind1. The later step to level 6
        // therefore changes the level but not the group, and the same pools object must remain.
        var (tm, set, level, _) = Spawner(2, 5, 2f);
        FramesUntil(() => set.Items.Count >= 3, 200);
        var pools = tm.newObjectPools;
        Assert.All(set.Items, t => Assert.Equal("Kind1", t.name));
        level.value = 6;
        tm.OnLevelUp();
        Assert.True(tm.frozen);
        Assert.All(set.Items, t => Assert.True(t.frozen));
        // The two waits straddle the 2.5 s pause: 45 frames end at 2.25 s, still frozen, and 10
        // more end at 2.75 s, after the thaw.
        FramesUntil(() => false, 45);  // 2.25 s
        Assert.True(tm.frozen);
        FramesUntil(() => false, 10);
        Assert.False(tm.frozen);
        Assert.Same(pools, tm.newObjectPools);
    }

    [Fact]
    public void A_level_beyond_the_last_group_restored_after_the_pools_were_made_still_brings_the_last_group()
    {
        var (tm, set, level, _) = Spawner(3, 0, 2f);
        level.value = 7; // the saved level arrives after the spawner woke with level 0
        FramesUntil(() => set.Items.Count > 0, 200);
        Assert.Equal("Group2", tm.currentEnemyGroup!.name);
        Assert.All(set.Items, t => Assert.Equal("Kind2", t.name));
    }

    [Fact]
    public void Killing_all_enemies_finishes_them_0_1_s_later_and_the_spawner_goes_on()
    {
        var (tm, set, _, _) = Spawner(3, 0, 0.3f);
        FramesUntil(() => set.Items.Count >= 3, 200);
        // Copied to an array because the set goes on changing while the spawner runs, and the
        // checks below need the enemies that were there when the kill was ordered.
        var doomed = set.Items.ToArray();
        tm.KillAllEnemies();
        // One frame is 0.05 s, short of the 0.1 s wait, so all are still alive. Two more reach
        // 0.15 s, and the wait is over.
        Engine.Frame(0.05f);
        Assert.All(doomed, t => Assert.True(t.health!.alive));
        FramesUntil(() => false, 2);
        Assert.All(doomed, t => Assert.False(t.health!.alive));
        Assert.All(doomed, t => Assert.True(t.frozen && t.health!.currentHP.Value <= 0f));
        // those in the set when the wait ended: the spawner went on adding enemies meanwhile
        Assert.True(tm.enemiesKilled >= doomed.Length && tm.enemiesKilled == set.Items.Count(t => !t.health!.alive));
        Assert.False(tm.frozen);
    }
}
