/*
 * Steps the start-up scenes, the back keys and the half-resolution choice through the engine at
 * 1/60 s a frame, so a time is checked by counting frames. The tests build only the objects they
 * need, except the plain start, which registers the game's content and runs its scenes from the
 * first. Simulated keys are set before frames run, and the base class's fresh data folder means no
 * earlier resolution choice is found.
 */
namespace Tumbleyard.Game.Tests.App;

using Tumbleyard.Game.App;
using Tumbleyard.Game.Content;
using Tumbleyard.Game.Match;
using Tumbleyard.Platform.Core;
using Tumbleyard.Platform.Input;
using Tumbleyard.Platform.IO;
using Tumbleyard.Platform.Rendering;
using Tumbleyard.Platform.UI;

public sealed class BootTests : TempDataFolderTest
{
    [Fact]
    public void TheLogoCoverClearsOverTheFirstSecondAndClosesAgainAfterTheLogoTime()
    {
        var group = new SceneObject("Cover").AddComponent<CanvasGroup>();
        // a load that cannot happen keeps the logo scene up past its logo time
        new SceneObject("Preloader").AddComponent(new Preloader { levelToLoad = "NoSuchScene" });
        // The alpha is sampled while the loop runs because it passes 0.5 twice, once clearing and
        // once closing; 220 frames end at about 3.67 s, just after the last sample.
        var seen = new Dictionary<int, float>();
        for (int f = 1; f <= 220; f++)
        {
            Engine.Frame(Dt);
            if (f is 30 or 120 or 210) seen[f] = group.alpha;
        }
        // A one-second fade moves about 0.017 a frame, so the tolerance of 0.02 forgives one frame
        // of difference.
        Assert.Equal(0.5f, seen[30], 0.02f);   // 0.5 s
        Assert.Equal(0f, seen[120]);           // 2 s
        Assert.Equal(0.5f, seen[210], 0.02f);  // 3.5 s
        Assert.True(Log.Contains("No scene is named 'NoSuchScene'"));
    }

    /// <summary>
    /// The bar is progress / 0.9, held at 1: 0.45 gives 0.5, and a finished load of 1 would give
    /// 1.11 without the limit.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f)]
    [InlineData(0.45f, 0.5f)]
    [InlineData(0.9f, 1f)]
    [InlineData(1f, 1f)]
    public void TheBarShowsTheLoadOverNineTenths(float progress, float bar) => Assert.Equal(bar, SceneLoad.BarValue(progress), 5);

    [Fact]
    public void APlainStartGoesFromTheLoaderThroughTheLogoToTheMenuWithTheBarFilling()
    {
        GameContent.RegisterAll();
        SceneManager.LoadScene(GameContent.FirstScene);
        var scenes = new List<string> { SceneManager.GetActiveScene().name };
        float maxBar = 0f;
        for (int f = 0; f < 240 && SceneManager.GetActiveScene().name != MainMenu.SceneName; f++)
        {
            Engine.Frame(Dt);
            // The highest value is kept because the slider is gone once the menu replaces the
            // logo; frames without a preloader are skipped.
            if (EngineObject.FindFirstObjectByType<Preloader>()?.slider is { } s) maxBar = Math.Max(maxBar, s.value);
            // Runs after the frame and before the loop's test, so the menu's name is still added
            // when reaching it ends the loop.
            if (scenes[^1] != SceneManager.GetActiveScene().name) scenes.Add(SceneManager.GetActiveScene().name);
        }
        Assert.Equal([BootScene.SceneName, PreloaderScene.SceneName, MainMenu.SceneName], scenes);
        Assert.InRange(Time.time, 2f, 2.5f); // a second in each loader, then a few frames of loading
        Assert.InRange(maxBar, 0.3f, 1f); // the bar follows the load; the menu replaces the logo as soon as it is in
    }

    [Fact]
    public void TheBackKeyPausesARunningRoundResumesAPausedOneAndDoesNothingOnceItEnded()
    {
        var so = new SceneObject("GameFlow");
        var gm = so.AddComponent<GamePlayManager>();
        var back = so.AddComponent<BackButton>();
        back.OnGamePaused.Add(gm, nameof(gm.OnGamePaused), gm.OnGamePaused);
        back.OnGameUnPaused.Add(gm, nameof(gm.OnGameUnPaused), gm.OnGameUnPaused);
        int presses = 0;
        gm.OnGamePause.Add(() => presses++);
        gm.OnGameUnPause.Add(() => presses++);
        // The frame after the release lets the key be seen as up, so that the next call counts as
        // a new press.
        void Press()
        {
            Input.simulation.SetKey(KeyCode.Escape, true);
            Frames(2); // held for two frames: one press
            Input.simulation.SetKey(KeyCode.Escape, false);
            Frames(1);
        }
        Frames(1);
        Press();
        Assert.True(gm.gamePaused);
        Press();
        Assert.False(gm.gamePaused);
        Assert.Equal(2, presses);
        gm.gameEnded = true;
        Press();
        Assert.False(gm.gamePaused);
        Assert.Equal(2, presses);
    }

    [Fact]
    public void TheMenuBackKeyRaisesItsListOncePerPress()
    {
        var back = new SceneObject("Back").AddComponent<MainMenuBackButton>();
        int n = 0;
        back.OnEscapePressed.Add(() => n++);
        Input.simulation.SetKey(KeyCode.Escape, true);
        Frames(3);
        Input.simulation.SetKey(KeyCode.Escape, false);
        Frames(1);
        Assert.Equal(1, n);
    }

    /// <summary>
    /// Odd sizes round down: 1081 / 2 is 540 and 721 / 2 is 360.
    /// </summary>
    [Theory]
    [InlineData(2160, 1080, 1080, 540)]
    [InlineData(1081, 721, 540, 360)]
    public void HalfResolutionIsTheIntegerHalves(int w, int h, int hw, int hh) => Assert.Equal((hw, hh), ScreenResolution.HalfSize(w, h));

    [Fact]
    public void OnADesktopHalfResolutionIsOffUntilChosenAndTheChoiceIsKept()
    {
        var launch = new SceneObject("Services").AddComponent<ScreenResolution>();
        Frames(1);
        Assert.Equal(1f, Screen.renderScale);
        launch.SetHalfResolution(true);
        Assert.Equal(0.5f, Screen.renderScale);
        // With the scale put back by hand and the preferences read again, the 0.5 below has to
        // come from the kept choice.
        Screen.renderScale = 1f;
        Preferences.Reload();
        new SceneObject("NextLaunch").AddComponent<ScreenResolution>();
        Frames(1);
        Assert.Equal(0.5f, Screen.renderScale);
        Screen.renderScale = 1f;
    }
}
