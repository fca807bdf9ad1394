using Platform;

/// <summary>Publishes its object's transform as what coins and enemies head for, whenever it is enabled.</summary>
public class SetPlayerAsTarget : Component
{
    public SO.TransformVariable? target;

    public override void OnEnable()
    {
        if (target is not null) target.value = transform;
        else Log.Warning($"SetPlayerAsTarget on '{name}' has no variable to publish the player in");
    }
}
