namespace Tumbleyard.Game.Character.Brain;

using Tumbleyard.Game.Data;

/// <summary>Aims at the first live character of the opposing side: its hip, laid on the floor.</summary>
[AuthoringMenu("Tumbleyard/Actitons/SetTargetToOpponent")]
public sealed class SetTargetToOpponent : CharacterAction
{
    /// <summary>The side to face.</summary>
    public CharacterRuntimeSet? opponents;

    public override void OnUpdate(CharacterThinker character)
    {
        var items = opponents?.Items;
        if (items is null) return;
        for (int i = 0; i < items.Count; i++)
        {
            var o = items[i];
            if (!o || !o.isActiveAndEnabled || o.health is { alive: false }) continue;
            var at = o.bpHolder is { } h && h.bodyPartsName.TryGetValue("hip", out var hip) ? hip.transform.position : o.transform.position;
            character.target = at with { Y = 0f };
            return;
        }
    }

    public override void OnFixedUpdate(CharacterThinker character) { }
}
