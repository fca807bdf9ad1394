namespace Tumbleyard.Game.Content;

using Tumbleyard.Game.Combat;
using Tumbleyard.Game.Data;
using Tumbleyard.Platform.Core;

/// <summary>The round's shared state that the score, the status word and the HUD meet in; the run's progress holds the rest.</summary>
public static class MatchAssets
{
    public static IntVariable Score => score ??= DataAsset.Create<IntVariable>("CurrentScore");
    public static IntVariable Combo => combo ??= DataAsset.Create<IntVariable>("ComboMultiplier");
    public static BoolVariable NewBest => newBest ??= DataAsset.Create<BoolVariable>("NewBest");
    public static StringVariable Status => status ??= DataAsset.Create<StringVariable>("StatusString");
    public static StringVariable DeathStatus => deathStatus ??= DataAsset.Create<StringVariable>("DeathStatusString");
    /// <summary>The transform coins fly to and enemies chase: the player's chest.</summary>
    public static TransformVariable PlayerTarget => EnemyFighters.PlayerTarget;
    /// <summary>The enemies' turns at the player, made once.</summary>
    public static AttackTurns Turns => turns ??= MakeTurns();
    static AttackTurns? turns;

    /// <summary>At most this many enemies wind up or strike at the player at once.</summary>
    public const int MaxAttackers = 2;
    /// <summary>Metres beyond its range a waiting enemy circles; strikes in one turn; seconds before the same enemy's next turn.</summary>
    public const float WaitMargin = 0.9f, TurnCooldown = 1.2f;
    public const int StrikesPerTurn = 2;
    /// <summary>Seconds after the player is hurt during which no enemy begins a wind-up.</summary>
    public const float PlayerGrace = 0.8f;
    /// <summary>Metres enemies keep from each other, and how strongly that counts against the way in.</summary>
    public const float EnemySeparation = 1.1f, SeparationWeight = 1.5f;

    static AttackTurns MakeTurns()
    {
        var t = DataAsset.Create<AttackTurns>("EnemyAttackTurns");
        t.maxAttackers = MaxAttackers;
        t.waitMargin = WaitMargin;
        t.strikesPerTurn = StrikesPerTurn;
        t.turnCooldown = TurnCooldown;
        t.graceSeconds = PlayerGrace;
        t.separationRadius = EnemySeparation;
        t.separationWeight = SeparationWeight;
        return t;
    }

    static IntVariable? score, combo;
    static BoolVariable? newBest;
    static StringVariable? status, deathStatus;
}
