namespace Tumbleyard.Game.Data;

using Tumbleyard.Platform.Core;

/// <summary>Registers with its event while enabled and answers a raise with its callback list.</summary>
public class GameEventListener : Component
{
    public GameEvent? gameEvent;
    public CallbackList response = new();

    public override void OnEnable() => OnEnableLogic();
    public override void OnDisable() => OnDisableLogic();

    public virtual void OnEnableLogic()
    {
        if (gameEvent is not null) gameEvent.Register(this);
    }

    public virtual void OnDisableLogic()
    {
        if (gameEvent is not null) gameEvent.UnRegister(this);
    }

    public virtual void Response() => response.Invoke();
}
