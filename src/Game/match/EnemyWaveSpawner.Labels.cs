namespace Tumbleyard.Game.Match;

/// <summary>The enemies' strength and the kill count on screen, rewritten only when a number changes.</summary>
public partial class EnemyWaveSpawner
{
    public const string LevelPrefix = "Lvl ";

    int shownHealth = -1, shownPower = -1, shownKilled = -1, shownTotal = -1;

    /// <summary>The strength the labels show at <paramref name="level"/>: the boss's in a boss round, 1 in a bonus round.</summary>
    public static (int health, int power) Strength(RoundType type, int level, int playerPow) => type switch
    {
        RoundType.Boss => (BossHitPoints(level, playerPow), BossPower(level)),
        RoundType.Bonus => (1, 1),
        _ => (EnemyHitPoints(level), EnemyPower(level)),
    };

    void UpdateLabels(int level, int killed, int total)
    {
        int playerPow = currentPlayer is not null ? currentPlayer.attackPow : 1;
        var (health, power) = Strength(roundType, level, playerPow);
        if (health != shownHealth)
        {
            shownHealth = health;
            if (enemyHealthLevel is not null) enemyHealthLevel.text = LevelPrefix + health;
        }
        if (power != shownPower)
        {
            shownPower = power;
            if (enemyPowerLevel is not null) enemyPowerLevel.text = LevelPrefix + power;
        }
        if (killed != shownKilled || total != shownTotal)
        {
            shownKilled = killed;
            shownTotal = total;
            if (enemyKillCount is not null) enemyKillCount.text = killed + "/" + total;
        }
    }
}
