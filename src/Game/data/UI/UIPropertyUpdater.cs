namespace Tumbleyard.Game.Data.UI;

/// <summary>A widget binder refreshed by an event: each raise (and, with <see cref="raiseOnEnable"/>, enabling) runs <see cref="Raise"/>.</summary>
public class UIPropertyUpdater : GameEventListener
{
    public bool raiseOnEnable;

    public override void OnEnableLogic()
    {
        base.OnEnableLogic();
        if (raiseOnEnable) Raise();
    }

    public override void OnDisableLogic() => base.OnDisableLogic();

    /// <summary>The event's call: refreshes the widget (the base listener's own response list is not run).</summary>
    public override void Response()
    {
        if (gameEvent is not null) Raise();
    }

    /// <summary>Copies the variable into the widget.</summary>
    public virtual void Raise() { }
}
