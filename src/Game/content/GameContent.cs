using Platform;

namespace tumbleyard;

/// <summary>Registers every scene the game can load.</summary>
public static class GameContent
{
    /// <summary>The scene a plain start opens: the loader, then the logo, then the main menu.</summary>
    public const string FirstScene = BootScene.SceneName;

    static bool registered;

    public static void RegisterAll()
    {
        KeyBindings.Install();
        if (registered) return;
        registered = true;
        LayerMask.SetLayerName(Playground.TargetLayer, Playground.TargetLayerName);
        SceneManager.Register("Empty", EmptyScene.Build);
        SceneManager.Register(StandTest.SceneName, StandTest.Build);
        SceneManager.Register(Playground.SceneName, Playground.Build);
        SceneManager.Register(Level21.SceneName, Level21.Build);
        SceneManager.Register(WallBetween.SceneName, WallBetween.Build);
        SceneManager.Register(BootScene.SceneName, BootScene.Build);
        SceneManager.Register(PreloaderScene.SceneName, PreloaderScene.Build);
        SceneManager.Register(MainMenu.SceneName, MainMenu.Build);
        // the logo's bar fills as the yard's textures are painted, ready for the first fight
        foreach (var step in YardSurroundings.MakingSteps()) SceneManager.AddLoadStep(MainMenu.SceneName, step);
        LevelCatalogue.RegisterResources();
        SceneManager.Register(SettingsScreen.SceneName, SettingsScreen.Build);
        SceneManager.Register(ControlsScreen.SceneName, ControlsScreen.Build);
        SceneManager.Register(PrivacyPage.SceneName, PrivacyPage.Build);
        SceneManager.Register(LegacyArena.SceneName, LegacyArena.Build);
        SceneManager.Register(WaveMode.SceneName, WaveMode.Build);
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
    }
}
