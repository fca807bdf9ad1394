namespace Tumbleyard.Game.App;

using Tumbleyard.Game.Match;
using Tumbleyard.Platform.Core;
using Tumbleyard.Platform.Input;

/// <summary>The back key (Escape; a phone's back button) in a level: pauses a running round, resumes a paused one, and does nothing once the round has ended.</summary>
public class BackButton : Component
{
    public CallbackList OnGamePaused = new();
    public CallbackList OnGameUnPaused = new();

    public override void Update()
    {
        var flow = GamePlayManager.Instance;
        if (flow.gameEnded) return;
        if (!Input.backKeyDown) return;
        if (!flow.gamePaused) OnGamePaused.Invoke();
        else OnGameUnPaused.Invoke();
    }
}
