namespace Tumbleyard.Game.Combat;

using Tumbleyard.Game.Character.Brain;
using Tumbleyard.Platform.Core;
using Tumbleyard.Platform.Navigation;

/// <summary>
/// Gives the enemy's navigation agent the thinker's target as its destination every frame. The agent only plans:
/// it never moves the fighter, and each plan starts from where the fighter's hip stands.
/// </summary>
public sealed class CharacterNavMeshTarget : Component
{
    public NavAgent? agent;
    public CharacterThinker? character;

    Transform? hip;

    public override void Start()
    {
        agent = GetComponent<NavAgent>();
        character = GetComponent<CharacterThinker>();
        if (agent is not null)
        {
            agent.updatePosition = false;
            agent.updateRotation = false;
        }
        if (character?.bpHolder is { } holder && holder.bodyPartsName.TryGetValue("hip", out var part)) hip = part.transform;
    }

    public override void Update()
    {
        if (agent is null || character is null || !agent.isActiveAndEnabled) return;
        if (hip is not null) agent.nextPosition = hip.position with { Y = 0f };
        agent.SetDestination(character.target with { Y = 0f });
    }
}
