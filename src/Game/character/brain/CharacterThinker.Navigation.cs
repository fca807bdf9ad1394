namespace Tumbleyard.Game.Character.Brain;

using Tumbleyard.Platform.Navigation;

/// <summary>The thinker's side of navigation: the agent beside it and the next point of its path.</summary>
public partial class CharacterThinker
{
    public NavAgent? agent;

    partial void StartNeighbours() => agent = GetComponent<NavAgent>();

    /// <summary>
    /// The corner the path heads for next, seen from the fighter: the agent plans in the floor plane, the point is lifted to
    /// the hip's height so that a direction from the hip to it stays level.
    /// </summary>
    partial void ReadNextPathPosition(ref Vector3 next, ref bool has)
    {
        if (agent is null || !agent.isActiveAndEnabled || !agent.hasPath) return;
        next = agent.steeringTarget;
        if (bpHolder is not null && bpHolder.bodyPartsName.TryGetValue("hip", out var hip)) next.Y = hip.transform.position.Y;
        has = true;
    }

    /// <summary>True once the health component reports the character dead.</summary>
    public bool IsDead()
    {
        bool dead = false;
        ReportDead(ref dead);
        return dead;
    }
}
