namespace Tumbleyard.Game.Content;

using Tumbleyard.Game.App;
using Tumbleyard.Platform.Core;
using Tumbleyard.Platform.UI;

/// <summary>
/// The scene a plain start opens: it makes the run's services (and so restores the player's progress), shows a slim
/// loading bar on the backdrop, and a second in hands over to the logo scene.
/// </summary>
public static class BootScene
{
    public const string SceneName = "Boot";
    /// <summary>Both loaders' bar, in reference pixels: one width, so it does not jump between the two scenes.</summary>
    public static readonly Vector2 BarSize = new(520f, 12f);

    public static void Build(Scene scene)
    {
        AppServices.Ensure();
        var canvas = MenuLook.Screen();
        var bar = LoadingBar(canvas.transform, new Vector2(0f, 90f), BarSize);
        new SceneObject("LevelLoader").AddComponent(new LevelLoader { slider = bar, levelToLoad = PreloaderScene.SceneName });
    }

    /// <summary>A thin bar the loaders fill: a slider nobody can drag, without a handle, hidden until the load starts.</summary>
    public static Slider LoadingBar(Transform parent, Vector2 position, Vector2 size)
    {
        var s = Widgets.Slider("LoadingBar", parent, new Vector2(0.5f, 0f), position, size, 0f, 1f, 0f);
        s.interactable = false;
        if (s.handleRect is not null) s.handleRect.sceneObject.SetActive(false);
        s.sceneObject.SetActive(false);
        return s;
    }
}
