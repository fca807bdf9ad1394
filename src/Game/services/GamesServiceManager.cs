namespace Tumbleyard.Game.Services;

using Tumbleyard.Game.Data;
using Tumbleyard.Platform.Core;
using Tumbleyard.Platform.Services;

/// <summary>
/// Signs the player in to the games service when the game starts, so that its leaderboard and achievement screens can
/// be used. Its own leaderboard operations are placeholders: no score is sent.
/// </summary>
public class GamesServiceManager : PersistentSingleton<GamesServiceManager>
{
    public bool isInitialized;
    public IntVariable? highScore;

    Action? onComplete, onFailed;

    public override void Start()
    {
        if (!ReferenceEquals(instance, this)) return;
        GamesService.Initialize(enableCloudSave: false, autoSignIn: true, enableAutoCloudLoad: true);
        onComplete = InitializationComplete;
        onFailed = SignInFailed;
        GamesService.InitializationComplete += onComplete;
        GamesService.SignInFailed += onFailed;
        if (!GamesService.IsSignedIn()) GamesService.SignIn(enableAutoCloudLoad: true);
    }

    void InitializationComplete()
    {
        if (onComplete is not null) GamesService.InitializationComplete -= onComplete;
        Log.Debug("User logged in successfully.");
    }

    static void SignInFailed() => Log.Debug("User login failed.");

    public override void OnDisable()
    {
        // a manager that is gone hears no more notices
        if (onFailed is not null) GamesService.SignInFailed -= onFailed;
        if (onComplete is not null) GamesService.InitializationComplete -= onComplete;
    }

    public void ShowLeaderboardUI() { }
    public void ShowAchievementsUI() { }
    public void LoadLocalUserScore() { }

    /// <summary>Reads whether the player is signed in; scores are not sent anywhere.</summary>
    public void SubmitScoreToLeaderboard(int value) => _ = GamesService.IsSignedIn();
}
