namespace Tumbleyard.Game.App;

using Tumbleyard.Platform.Core;
using Tumbleyard.Platform.UI;

/// <summary>The first scene of a run: a second after it starts, the logo scene loads in the background behind a progress bar.</summary>
public class LevelLoader : Component
{
    public SceneObject? loadingScreen;
    public Slider? slider;
    public string levelToLoad = "Preloader";

    public override void Start() => Invoke(nameof(LoadLevel), Preloader.LoadDelay);

    public void LoadLevel() => StartCoroutine(SceneLoad.InBackground(levelToLoad, slider));
}
