namespace Tumbleyard.Game.App;

using Tumbleyard.Platform.Core;
using Tumbleyard.Platform.Input;
using Tumbleyard.Platform.Replay;
using Tumbleyard.Platform.Services;

/// <summary>On the main menu: once it has stood untouched for <see cref="idleSeconds"/> of real time, the demo brawl begins.</summary>
public class MenuDemo : Component
{
    public float idleSeconds = 20f;
    float untouched;

    public override void Update()
    {
        if (Input.playerTouched || ReplaySession.active is not null || AdService.isShowing) { untouched = 0f; return; }
        untouched += Time.unscaledDeltaTime;
        if (untouched >= idleSeconds && DemoBrawl.Begin()) untouched = 0f;
    }
}
