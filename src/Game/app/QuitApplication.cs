namespace Tumbleyard.Game.App;

using Tumbleyard.Platform.Core;
using Tumbleyard.Platform.IO;

/// <summary>Ends the game (a quit button, or the back key on the main menu).</summary>
public class QuitApplication : Component
{
    public void Quit() => Application.Quit();
}
