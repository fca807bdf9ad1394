namespace Tumbleyard.Game.Content;

using Tumbleyard.Game.Character.Brain;
using Tumbleyard.Game.Data;

/// <summary>
/// How one kind of enemy looks and fights: its look (size, build, colours), its attacks, its damage and hit points, its
/// range, and the ranges each copy draws its walking force, path speed, strike duration and rhythm from.
/// </summary>
public sealed record EnemyKind
{
    public required FighterLook Look { get; init; }
    public required AttackData[] Attacks { get; init; }
    /// <summary>Hit points of a fresh copy.</summary>
    public float HitPoints { get; init; } = 4f;
    /// <summary>Damage each landed strike carries.</summary>
    public int AttackPow { get; init; } = 1;
    /// <summary>Range at which it stops and strikes, from its hip to the player's chest.</summary>
    public float AttackDistance { get; init; } = 1.2f;
    /// <summary>The walking force on the hip.</summary>
    public RangedFloat WalkForce { get; init; } = new(90f, 110f);
    /// <summary>Metres per second its navigation agent runs ahead along the path.</summary>
    public RangedFloat PathSpeed { get; init; } = new(2f, 3f);
    /// <summary>Seconds one strike lasts.</summary>
    public RangedFloat StrikeDuration { get; init; } = new(0.5f, 0.6f);
    /// <summary>Seconds of one wind-up-and-strike rhythm.</summary>
    public RangedFloat Rhythm { get; init; } = new(0.8f, 1.2f);
    /// <summary>Scale of its balance forces and joint drives against a fighter of height and build 1 (its mass grows as height × build²).</summary>
    public float Strength => Look.Height * Look.Build * Look.Build;
    /// <summary>Scale of the gait's lifting, holding and forward-stepping forces against the player's legs; the stride's push drives the walk more than the hip's force.</summary>
    public float LegStrength { get; init; } = 1f;
    /// <summary>Seconds between steps at a standstill (the gait quickens with speed): short legs step quicker.</summary>
    public float StepSeconds { get; init; } = 0.4f;
    /// <summary>Scale of the hands' and forearms' mass: a light fighter's punches need weight behind them to count as hits.</summary>
    public float FistWeight { get; init; } = 1f;
    /// <summary>Experience a kill of it grants.</summary>
    public int Experience { get; init; } = 2;
}
