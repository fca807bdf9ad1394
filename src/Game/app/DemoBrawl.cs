namespace Tumbleyard.Game.App;

using Tumbleyard.Platform.Core;
using Tumbleyard.Platform.IO;
using Tumbleyard.Platform.Replay;

/// <summary>
/// The demo brawl the main menu shows when it stands untouched: a round of the match played by the playtest bot, with the
/// camera of the match, which any touch of the player's ends at once, back to the menu as it was. While it plays nothing
/// in the data folder is written, and when it ends every asset and the player's progress are put back as they stood, so
/// it earns and spends nothing.
/// </summary>
public static class DemoBrawl
{
    /// <summary>The scene the demo plays, and the menu it comes back to (handed in by content).</summary>
    public static string demoScene = "", menuScene = "";
    /// <summary>The longest a demo plays, in real seconds, before the menu comes back by itself.</summary>
    public static float longestSeconds = 45f;
    /// <summary>Real seconds at the demo's start during which the player's hands are not read yet (the load settling).</summary>
    public static float settleSeconds = 0.25f;
    /// <summary>Called as the demo begins (the bot takes the player's fighter, the tutorial stands aside) and as it ends.</summary>
    public static Action? beginning, ending;
    /// <summary>What the demo shows over the match.</summary>
    public static string caption = "";

    /// <summary>True from <see cref="Begin"/> until the menu is back.</summary>
    public static bool active { get; private set; }
    /// <summary>Demos begun in this run.</summary>
    public static int count { get; private set; }

    static string? progressBack;
    static DataSnapshot? dataBack;
    static bool filesHeldBefore, ending_;

    static DemoBrawl()
    {
        SceneManager.sceneLoaded += OnLoaded;
        Engine.ResetHooks += Reset;
    }

    /// <summary>Starts the demo: keeps the progress and every asset to give back, holds the data folder and loads the demo's scene.</summary>
    public static bool Begin()
    {
        if (active || ReplaySession.active is not null || string.IsNullOrEmpty(demoScene)) return false;
        if (!SceneManager.IsRegistered(demoScene)) { Log.Error($"The demo brawl cannot start: no scene is named '{demoScene}'"); return false; }
        progressBack = ReplayHooks.saveProgress?.Invoke();
        dataBack = DataSnapshot.Take();
        filesHeldBefore = Application.playerFilesHeld;
        Application.playerFilesHeld = true;
        active = true;
        ending_ = false;
        count++;
        beginning?.Invoke();
        Log.Message("Demo brawl: the menu stood untouched; any key, button or move of the pointer brings it back");
        RunEvents.Add("demoStarted", new RunEvents.Field("scene", demoScene));
        SceneManager.LoadScene(demoScene);
        return true;
    }

    /// <summary>Ends the demo: the assets and progress go back at once, the menu loads (at the end of this frame).</summary>
    public static void End(string why)
    {
        if (!active || ending_) return;
        ending_ = true;
        GiveBack();
        ending?.Invoke();
        Log.Message($"Demo brawl ended ({why}); back to the menu");
        RunEvents.Add("demoEnded", new RunEvents.Field("why", why));
        SceneManager.LoadScene(menuScene);
    }

    static void GiveBack()
    {
        dataBack?.Restore();
        if (progressBack is { } p) ReplayHooks.restoreProgress?.Invoke(p);
    }

    static void OnLoaded(Scene scene, LoadSceneMode mode)
    {
        if (!active) return;
        if (!ending_)
        {
            if (scene.name == demoScene) new SceneObject("DemoBrawl").AddComponent<DemoWatcher>();
            return;
        }
        if (scene.name != menuScene) return;
        // the menu is back: anything the demo's last frame changed goes back too, then the files are the player's again
        GiveBack();
        Application.playerFilesHeld = filesHeldBefore;
        progressBack = null;
        dataBack = null;
        active = false;
    }

    static void Reset()
    {
        active = ending_ = false;
        progressBack = null;
        dataBack = null;
        count = 0;
    }
}
