/*
 * Calls the wave spawner's static functions directly, with no scene or frames: RoundTypeOf picks
 * the kind of round, BuildWaves makes its waves, Plan sets up one enemy, Strength gives the label
 * numbers and ChooseKind picks an index within a group. The Waves and Plan helpers seed a fresh
 * generator with the level, so a repeated call sees the same draws. Where a value is random the
 * tests check its range, or gather many draws and compare the set.
 */
namespace Tumbleyard.Game.Tests.Match;

using Tumbleyard.Game.Data;
using Tumbleyard.Game.Match;
using Tumbleyard.Platform.Core;
using static Tumbleyard.Game.Match.EnemyWaveSpawner;

/// <summary>The round's kind, its waves and each enemy's set-up, as pure functions of the level and a seeded generator.</summary>
public class WaveBuildingTests
{
    /// <summary>
    /// The name goes into groupName as well as the asset, since a wave's name is later compared
    /// with its group's groupName.
    /// </summary>
    static EnemyGroup Group(string name, int kinds)
    {
        var g = DataAsset.Create<EnemyGroup>(name);
        g.groupName = name;
        for (int i = 0; i < kinds; i++) g.Enemies.Add(new Template(name + i, _ => new SceneObject(name + i)));
        return g;
    }

    static readonly EnemyGroup[] Normal = [Group("A", 3), Group("B", 2), Group("C", 3)];
    static readonly EnemyGroup[] Bonus = [Group("Gold", 2)];
    static readonly EnemyGroup[] Boss = [Group("King", 3), Group("Queen", 3)];

    /// <summary>
    /// The round kind is derived from the level here, so a test that needs a mismatch, such as a
    /// round without groups, calls BuildWaves itself.
    /// </summary>
    static List<Wave> Waves(int level) => BuildWaves(level, RoundTypeOf(level), Normal, Bonus, Boss, new SeededRandom(level));

    /// <summary>
    /// Level 0 is a multiple of both 4 and 5, like 20, and is a boss round for the same reason: the
    /// boss rule wins.
    /// </summary>
    [Theory]
    [InlineData(0, RoundType.Boss)]
    [InlineData(1, RoundType.Normal)]
    [InlineData(3, RoundType.Normal)]
    [InlineData(4, RoundType.Bonus)]
    [InlineData(5, RoundType.Boss)]
    [InlineData(8, RoundType.Bonus)]
    [InlineData(10, RoundType.Boss)]
    [InlineData(12, RoundType.Bonus)]
    [InlineData(16, RoundType.Bonus)]
    [InlineData(20, RoundType.Boss)]     // a multiple of both is a boss round
    [InlineData(21, RoundType.Normal)]
    public void Multiples_of_5_are_boss_rounds_other_multiples_of_4_bonus_rounds(int level, RoundType type)
        => Assert.Equal(type, RoundTypeOf(level));

    /// <summary>
    /// The rows fit a draw from 1 up to, but not including, level / 2 + 1 in whole division, then
    /// held to 2 to 10. Level 9 draws 1 to 4, so its waves have 2 to 4 enemies.
    /// </summary>
    [Theory]
    [InlineData(1, 1, 2, 2)]    // count drawn from [1, 1): 1, raised to 2
    [InlineData(2, 2, 2, 2)]
    [InlineData(3, 3, 2, 2)]    // [1, 2): 1, raised to 2
    [InlineData(7, 4, 2, 3)]    // [1, 4) raised to at least 2
    [InlineData(9, 4, 2, 4)]
    [InlineData(41, 4, 2, 10)]  // [1, 21) held to 10
    public void A_normal_round_has_the_level_in_waves_up_to_4_each_of_2_to_10_enemies_at_one_a_second(int level, int waves, int min, int max)
    {
        var list = Waves(level);
        Assert.Equal(waves, list.Count);
        Assert.All(list, w =>
        {
            Assert.InRange(w.count, min, max);
            Assert.Equal(1f, w.rate);
            Assert.Contains(w.enemyGroup!, Normal);
            Assert.Equal(w.enemyGroup!.groupName, w.name);
        });
    }

    [Fact]
    public void Wide_levels_reach_both_ends_of_a_normal_waves_count()
    {
        // Levels 41, 61, 81 and so on are all normal rounds, since each ends in 1. Their draws
        // range far enough to pass 10 and can also give 1, so both limits come into play.
        var counts = Enumerable.Range(0, 200).Select(i => 41 + 20 * i).Where(l => RoundTypeOf(l) == RoundType.Normal)
            .SelectMany(l => Waves(l).Select(w => w.count)).ToHashSet();
        Assert.Contains(2, counts);
        Assert.Contains(10, counts);
        Assert.DoesNotContain(1, counts);
        Assert.DoesNotContain(11, counts);
    }

    [Theory]
    [InlineData(8, 6, 9, 2f)]
    [InlineData(12, 6, 9, 2f)]
    [InlineData(10, 5, 9, 4f)]
    [InlineData(20, 5, 9, 4f)]
    [InlineData(0, 5, 9, 4f)]
    public void Bonus_and_boss_rounds_are_one_wave(int level, int min, int max, float rate)
    {
        var w = Assert.Single(Waves(level));
        Assert.InRange(w.count, min, max);
        Assert.Equal(rate, w.rate);
        Assert.Contains(w.enemyGroup!, RoundTypeOf(level) == RoundType.Bonus ? Bonus : Boss);
    }

    [Fact]
    public void The_same_level_gives_the_same_waves_and_a_round_without_groups_none()
    {
        foreach (int level in new[] { 1, 7, 8, 10, 13, 33 })
            Assert.Equal(Waves(level).Select(w => (w.name, w.count, w.rate)), Waves(level).Select(w => (w.name, w.count, w.rate)));
        // Only the list for the round's own kind is empty here. The filled lists beside it show
        // that no group is borrowed from another kind of round.
        Assert.Empty(BuildWaves(7, RoundType.Normal, [], Bonus, Boss, new SeededRandom(7)));
        Assert.Empty(BuildWaves(10, RoundType.Boss, Normal, Bonus, [], new SeededRandom(10)));
    }

    static readonly RangedFloat Nav = new(2f, 3f), Force = new(100f, 120f), Rhythm = new(0.8f, 1.2f), Charge = new(0.5f, 0.6f);

    static EnemySetup Plan(RoundType type, int level, bool first, int playerPow = 3, bool agent = true)
        => EnemyWaveSpawner.Plan(type, level, first, playerPow, agent, Nav, Force, Rhythm, Charge, new SeededRandom(level));

    [Fact]
    public void At_level_10_with_power_3_the_boss_has_12_hit_points_and_power_3_and_its_minions_4_power_1_and_hold_their_strikes()
    {
        var boss = Plan(RoundType.Boss, 10, first: true);
        // The 12 hit points are the player's power of 3 times 4. The last two values, 2 and 100,
        // are the bottoms of the Nav and Force ranges, so the boss is the slowest mover, while a
        // minion's speeds are drawn from within them.
        Assert.Equal(new EnemySetup(3, 12f, null, 5, 0.5f, 2.3f, 2f, 100f), boss);
        var minion = Plan(RoundType.Boss, 10, first: false);
        Assert.Equal((1, 4f, (bool?)true, 1, 2f, 0.6f), (minion.attackPow, minion.hitPoints, minion.stopAttack, minion.coinsToDrop, minion.attackDelay, minion.attackSpeed));
        Assert.InRange(minion.navigationSpeed!.Value, 2f, 3f);
        Assert.InRange(minion.moveSpeed, 100f, 120f);
        // past level 20 the boss takes the player's power × 10 and minions strike
        Assert.Equal(30f, Plan(RoundType.Boss, 25, first: true).hitPoints);
        Assert.Null(Plan(RoundType.Boss, 25, first: false).stopAttack);
        // Minions grow like normal enemies: the 13 here fits 25 / 2 + 1, and the 4 at level 10
        // fits 10 / 3 + 1.
        Assert.Equal(13f, Plan(RoundType.Boss, 25, first: false).hitPoints);
    }

    [Fact]
    public void A_bonus_enemy_has_1_hit_point_never_strikes_runs_at_the_top_of_its_ranges_and_drops_10_coins()
        => Assert.Equal(new EnemySetup(1, 1f, true, 10, 1.2f, 0.6f, 3f, 120f), Plan(RoundType.Bonus, 8, first: false));

    /// <summary>
    /// In whole division the rows fit power level / 6 + 1 and hit points level / 3 + 1 up to level
    /// 20, then level / 4 + 1 and level / 2 + 1. Level 20 gives 4 and 7, level 21 gives 6 and 11,
    /// and level 1000 would pass 200 in both.
    /// </summary>
    [Theory]
    [InlineData(1, 1, 1)]
    [InlineData(3, 1, 2)]
    [InlineData(6, 2, 3)]
    [InlineData(20, 4, 7)]
    [InlineData(21, 6, 11)]
    [InlineData(399, 100, 200)]
    [InlineData(1000, 200, 200)]
    public void Normal_enemies_grow_with_the_level_faster_past_20_and_held_to_200(int level, int pow, int hp)
    {
        var s = Plan(RoundType.Normal, level, first: false);
        Assert.Equal((pow, (float)hp, 3), (s.attackPow, s.hitPoints, s.coinsToDrop));
        Assert.Null(s.stopAttack);
        Assert.Equal((1.2f, 0.6f), (s.attackDelay, s.attackSpeed));
        // An enemy without an agent gets no navigation speed at all, so callers must expect null
        // there.
        Assert.Null(Plan(RoundType.Normal, level, first: false, agent: false).navigationSpeed);
    }

    /// <summary>
    /// With a player power of 3, boss health is 3 × 4 = 12 up to level 20 and 3 × 10 = 30 past it.
    /// Boss power fits level / 5 + 1, giving 3, 5 and 7.
    /// </summary>
    [Theory]
    [InlineData(1, 1, 1)]
    [InlineData(8, 1, 1)]
    [InlineData(10, 12, 3)]
    [InlineData(12, 1, 1)]
    [InlineData(16, 1, 1)]
    [InlineData(20, 12, 5)]
    [InlineData(30, 30, 7)]
    public void The_strength_labels_show_the_boss_in_boss_rounds_and_1_in_bonus_rounds(int level, int health, int power)
        => Assert.Equal((health, power), Strength(RoundTypeOf(level), level, 3));

    [Fact]
    public void The_boss_is_kind_0_and_minions_are_drawn_from_the_others()
    {
        var r = new SeededRandom(5);
        Assert.Equal(0, ChooseKind(RoundType.Boss, true, 3, r));
        // One seeded generator serves all the draws, so the outcome is repeatable. Index 0 must be
        // missing here, as it is kept for the boss, yet present in the normal round below.
        var kinds = Enumerable.Range(0, 200).Select(_ => ChooseKind(RoundType.Boss, false, 3, r)).ToHashSet();
        Assert.Equal([1, 2], kinds.Order());
        Assert.Equal([0, 1, 2], Enumerable.Range(0, 200).Select(_ => ChooseKind(RoundType.Normal, false, 3, r)).ToHashSet().Order());
    }
}
