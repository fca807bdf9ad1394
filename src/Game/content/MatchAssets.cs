using Platform;

namespace tumbleyard;

/// <summary>The round's shared state that the score, the status word and the HUD meet in; the run's progress holds the rest.</summary>
public static class MatchAssets
{
    public static SO.IntVariable Score => score ??= DataAsset.Create<SO.IntVariable>("CurrentScore");
    public static SO.IntVariable Combo => combo ??= DataAsset.Create<SO.IntVariable>("ComboMultiplier");
    public static SO.BoolVariable NewBest => newBest ??= DataAsset.Create<SO.BoolVariable>("NewBest");
    public static SO.StringVariable Status => status ??= DataAsset.Create<SO.StringVariable>("StatusString");
    public static SO.StringVariable DeathStatus => deathStatus ??= DataAsset.Create<SO.StringVariable>("DeathStatusString");
    /// <summary>The transform coins fly to and enemies chase: the player's chest.</summary>
    public static SO.TransformVariable PlayerTarget => EnemyFighters.PlayerTarget;

    static SO.IntVariable? score, combo;
    static SO.BoolVariable? newBest;
    static SO.StringVariable? status, deathStatus;
}
