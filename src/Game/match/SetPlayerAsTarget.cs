namespace Tumbleyard.Game.Match;

using Tumbleyard.Game.Data;
using Tumbleyard.Platform.Core;

/// <summary>Whenever enabled, publishes its own transform in <see cref="target"/>: on the player's fighter, it is what enemies and coins head for.</summary>
public class SetPlayerAsTarget : Component
{
    public TransformVariable? target;

    public override void OnEnable()
    {
        if (target is not null) target.value = transform;
        else Log.Warning($"SetPlayerAsTarget on '{name}' has no variable to publish the player in");
    }
}
