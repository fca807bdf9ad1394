namespace Tumbleyard.Game.Data;

using Tumbleyard.Platform.Core;

/// <summary>A component whose <see cref="Raise"/> can run when it is enabled, when it is disabled, or from a callback list.</summary>
public class LifeCycleEventRaiser : Component
{
    public bool raiseOnEnable, raiseOnDisable;

    public override void OnEnable()
    {
        if (raiseOnEnable) Raise();
    }

    public override void OnDisable()
    {
        if (raiseOnDisable) Raise();
    }

    public virtual void Raise() { }
}
