namespace Tumbleyard.Game.Content;

using Tumbleyard.Game.App;
using Tumbleyard.Platform.Core;
using Tumbleyard.Platform.Rendering;
using Tumbleyard.Platform.UI;

/// <summary>
/// The logo scene "Preloader": the game's mark (a tumbling stack of blocks over the name) on the deep blue backdrop, a
/// cover that the preloader clears and closes again, and the progress bar of the main menu's background load.
/// </summary>
public static class PreloaderScene
{
    public const string SceneName = "Preloader";
    public const string Title = "TUMBLEYARD", Tagline = "every fighter is a ragdoll";
    /// <summary>The blocks of the mark, a stack about to tumble: centre (from the mark's middle), size and colour.</summary>
    static readonly (Vector2 at, Vector2 size, Color color)[] Blocks =
    [
        (new(-62f, -52f), new(100f, 100f), new Color(0.22f, 0.52f, 0.9f)),
        (new(56f, -58f), new(112f, 88f), new Color(0.85f, 0.2f, 0.16f)),
        (new(14f, 50f), new(92f, 92f), new Color(0.98f, 0.72f, 0.2f)),
    ];

    public static void Build(Scene scene)
    {
        AppServices.Ensure();
        var canvas = MenuLook.Screen();
        var mark = Widgets.Rect("Logo", canvas.transform, new Vector2(0.5f, 0.5f), new Vector2(0f, 120f), new Vector2(320f, 220f));
        foreach (var (at, size, color) in Blocks)
            Widgets.Panel("Block", mark.transform, new Vector2(0.5f, 0.5f), at, size, color, 14f).raycastTarget = false;
        var title = Widgets.Label("Title", canvas.transform, Title, new Vector2(0.5f, 0.5f), new Vector2(0f, -60f), new Vector2(900f, 110f),
            96f, TextAnchor.MiddleCenter);
        title.bold = true;
        title.shadow = true;
        Widgets.Label("Tagline", canvas.transform, Tagline, new Vector2(0.5f, 0.5f), new Vector2(0f, -130f), new Vector2(900f, 40f),
            28f, TextAnchor.MiddleCenter, MenuLook.Muted);

        // the cover over the logo: the scene's only canvas group, so the preloader finds it
        var cover = new SceneObject("Cover", canvas.transform);
        cover.AddComponent<RectTransform>().Stretch();
        var img = cover.AddComponent<Image>();
        img.color = new Color(0f, 0f, 0f, 1f);
        img.raycastTarget = false;
        cover.AddComponent<CanvasGroup>();

        var bar = BootScene.LoadingBar(canvas.transform, new Vector2(0f, 90f), BootScene.BarSize);
        new SceneObject("Preloader").AddComponent(new Preloader { slider = bar, levelToLoad = MainMenu.SceneName });
    }
}
