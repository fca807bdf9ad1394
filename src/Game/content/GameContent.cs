namespace Tumbleyard.Game.Content;

using Tumbleyard.Game.App;
using Tumbleyard.Game.Character.Brain;
using Tumbleyard.Game.Combat;
using Tumbleyard.Game.Match;
using Tumbleyard.Platform.Core;
using Tumbleyard.Platform.Physics;

/// <summary>Registers every scene the game can load.</summary>
public static class GameContent
{
    /// <summary>The scene a plain start opens: the loader, then the logo, then the main menu.</summary>
    public const string FirstScene = BootScene.SceneName;

    static bool registered;

    /// <summary>Every scene of the game, by the name a run starts it with.</summary>
    static readonly (string name, Action<Scene> build)[] Scenes =
    [
        ("Empty", EmptyScene.Build),
        (StandTest.SceneName, StandTest.Build),
        (Playground.SceneName, Playground.Build),
        (Level21.SceneName, Level21.Build),
        (WallBetween.SceneName, WallBetween.Build),
        (BootScene.SceneName, BootScene.Build),
        (PreloaderScene.SceneName, PreloaderScene.Build),
        (MainMenu.SceneName, MainMenu.Build),
        (SettingsScreen.SceneName, SettingsScreen.Build),
        (ControlsScreen.SceneName, ControlsScreen.Build),
        (PrivacyPage.SceneName, PrivacyPage.Build),
        (LegacyArena.SceneName, LegacyArena.Build),
        (WaveMode.SceneName, WaveMode.Build),
    ];

    /// <summary>The names of the game's scenes, in alphabetical order.</summary>
    public static IEnumerable<string> SceneNames => Scenes.Select(s => s.name).Order(StringComparer.Ordinal);

    public static void RegisterAll()
    {
        KeyBindings.Install();
        if (registered) return;
        registered = true;
        LayerMask.SetLayerName(Playground.TargetLayer, Playground.TargetLayerName);
        foreach (var (name, build) in Scenes) SceneManager.Register(name, build);
        // the logo's bar fills as the yard's textures are painted, ready for the first fight
        foreach (var step in YardSurroundings.MakingSteps()) SceneManager.AddLoadStep(MainMenu.SceneName, step);
        LevelCatalogue.RegisterResources();
        FighterReport.Install();
        ThinkerReport.Install();
        HitReport.Install();
        ProgressReport.Install();
        PropReport.Install();
        WaveReport.Install();
        TutorialReport.Install();
        LevelReport.Install();
        FlowReport.Install();
        MatchReport.Install();
        BalanceMeter.Install(PlayerFighter.PlayerSet, EnemyFighters.EnemySet);
        RoundReplays.Install([Level21.SceneName, Playground.SceneName]);
        RoundReplays.progressAssets = () => AppServices.Progress?.All();
        MainMenu.WireDemo();
    }
}
