namespace Tumbleyard.Game.Match;

using Tumbleyard.Platform.Core;

/// <summary>The round's kind and its waves, from the player's level.</summary>
public partial class EnemyWaveSpawner
{
    /// <summary>Most waves of a normal round, and the bounds of a normal wave's count.</summary>
    public const int MaxNormalWaves = 4, MinWaveCount = 2, MaxWaveCount = 10;
    /// <summary>A bonus wave's count is drawn from [6, 10), a boss wave's from [5, 10); their spawns per second.</summary>
    public const int BonusCountMin = 6, BonusCountEnd = 10, BossCountMin = 5, BossCountEnd = 10;
    public const float NormalRate = 1f, BonusRate = 2f, BossRate = 4f;

    /// <summary>Every multiple of 5 (0 too) is a boss round, every other multiple of 4 a bonus round.</summary>
    public static RoundType RoundTypeOf(int level)
        => level % 5 == 0 ? RoundType.Boss : level % 4 == 0 ? RoundType.Bonus : RoundType.Normal;

    /// <summary>The round's kind from the level, and its waves unless some were authored.</summary>
    public void SetupWaves()
    {
        int level = Level;
        roundType = RoundTypeOf(level);
        random.InitState(level);
        if (waves.Count > 0) return;
        waves = BuildWaves(level, roundType, enemyGroups, bonusEnemyGroups, bossEnemyGroups, random);
        if (waves.Count == 0) Log.Error($"EnemyWaveSpawner: level {level} ({roundType} round) has no group to make its waves from");
    }

    /// <summary>
    /// The waves of a round at <paramref name="level"/>, drawn from <paramref name="random"/> as it stands: a normal round has
    /// the level (1 to 4) waves, each of a random group with a count in [1, level ÷ 2 + 1) held to [2, 10], the group drawn
    /// first; a bonus round one wave of 6 to 9, a boss round one wave of 5 to 9. An empty group list gives no waves.
    /// </summary>
    public static List<Wave> BuildWaves(int level, RoundType type, IReadOnlyList<EnemyGroup> normal, IReadOnlyList<EnemyGroup> bonus,
        IReadOnlyList<EnemyGroup> boss, SeededRandom random)
    {
        var list = new List<Wave>();
        switch (type)
        {
            case RoundType.Normal:
                if (normal.Count == 0) break;
                int n = Math.Clamp(level, 1, MaxNormalWaves);
                for (int i = 0; i < n; i++)
                {
                    var g = normal[random.Range(0, normal.Count)];
                    int count = Math.Clamp(random.Range(1, level / 2 + 1), MinWaveCount, MaxWaveCount);
                    list.Add(new Wave(g.groupName, count, NormalRate, g));
                }
                break;
            case RoundType.Bonus:
                if (bonus.Count == 0) break;
                var b = bonus[random.Range(0, bonus.Count)];
                list.Add(new Wave(b.groupName, random.Range(BonusCountMin, BonusCountEnd), BonusRate, b));
                break;
            case RoundType.Boss:
                if (boss.Count == 0) break;
                var x = boss[random.Range(0, boss.Count)];
                list.Add(new Wave(x.groupName, random.Range(BossCountMin, BossCountEnd), BossRate, x));
                break;
        }
        return list;
    }
}
