namespace Tumbleyard.Game.App;

using Tumbleyard.Platform.Core;
using Tumbleyard.Platform.Input;

/// <summary>The back key on a menu screen raises <see cref="OnEscapePressed"/>.</summary>
public class MainMenuBackButton : Component
{
    public CallbackList OnEscapePressed = new();

    public override void Update()
    {
        if (Input.backKeyDown) OnEscapePressed.Invoke();
    }
}
