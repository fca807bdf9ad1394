namespace Tumbleyard.Game.Combat;

/// <summary>What an enemy is doing, as the run report shows it.</summary>
public enum EnemyAIState
{
    /// <summary>Out of range: walking to the target.</summary>
    approach,
    /// <summary>In range, counting towards its next strike (the first one after arriving shows the thinker's wind-up).</summary>
    windUp,
    /// <summary>Near, waiting its turn beyond its range: circling the target, apart from the others.</summary>
    wait,
    /// <summary>A strike is running.</summary>
    strike,
    /// <summary>Hurt or knocked down: every attack field is cleared.</summary>
    hurt,
    dead,
}
