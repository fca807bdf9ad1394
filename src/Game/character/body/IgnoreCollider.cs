namespace Tumbleyard.Game.Character.Body;

using Tumbleyard.Platform.Core;
using Tumbleyard.Platform.Physics;

/// <summary>Stops contacts between this object's first collider (here or below) and one other collider.</summary>
public class IgnoreCollider : Component
{
    public Collider? ignoreCollider;

    public override void Awake()
    {
        var own = GetComponentInChildren<Collider>(true);
        if (own is null) { Log.Error($"IgnoreCollider on '{name}' found no collider on itself or below"); return; }
        if (ignoreCollider is null) { Log.Error($"IgnoreCollider on '{name}' has no collider to ignore"); return; }
        Physics.IgnoreCollision(own, ignoreCollider, true);
    }
}
