namespace Tumbleyard.Game.Match;

using Tumbleyard.Game.Data;
using Tumbleyard.Game.Effects;
using Tumbleyard.Platform.Animation;
using Tumbleyard.Platform.Core;

/// <summary>
/// The level's game-flow hub: turns flow operations (launch, tutorial success, pause, the player's death and revive)
/// into the scene's callback lists and music changes. <see cref="gamePaused"/> and <see cref="gameEnded"/> are what the
/// back key reads to choose between pause, resume and nothing.
/// </summary>
public class GamePlayManager : SceneSingleton<GamePlayManager>
{
    /// <summary>The gameplay and menu music, the fade step and the gameplay track's volume.</summary>
    public const string GameplayMusic = "BGM1", MenuMusic = "BGM2";
    public const float MusicFadeStep = 0.1f, MusicVolume = 0.3f;
    public const string TutorialTargetTag = "tutorialTarget";

    public CallbackList OnGameStart = new();
    public CallbackList OnGameEnd = new();
    public CallbackList OnGamePause = new();
    public CallbackList OnGameUnPause = new();
    public CallbackList OnGameLaunch = new();
    public bool gamePaused;
    public bool gameEnded;
    public Animator? gameplayStateMachine;
    public List<SceneObject> tutorialTarget = new();
    public BoolVariable? tutorialSuccess;
    public EnemySpawner? enemyManager;

    public override void Awake()
    {
        gameplayStateMachine = GetComponent<Animator>();
        tutorialTarget.Clear();
        SceneObject.FindObjectsWithTag(TutorialTargetTag, tutorialTarget);
        enemyManager = EngineObject.FindFirstObjectByType<EnemySpawner>();
    }

    public override void Start()
    {
        Music()?.FadeInCaller(GameplayMusic, MusicFadeStep, MusicVolume);
        Music()?.FadeOutCaller(MenuMusic, MusicFadeStep);
        OnGameLaunch.Invoke();
    }

    public BoolVariable? IsTutorialSuccess() => tutorialSuccess;

    /// <summary>Loads the active scene again by its own name; the argument is not used.</summary>
    public void Restart(string levelName) => SceneManager.LoadScene(SceneManager.GetActiveScene().name);

    public void LoadLevel(string levelName) => SceneManager.LoadScene(levelName);

    public void OnTutorialSuccess() => OnGameStart.Invoke();

    public void OnGamePaused()
    {
        OnGamePause.Invoke();
        gamePaused = true;
    }

    public void OnGameUnPaused()
    {
        OnGameUnPause.Invoke();
        gamePaused = false;
    }

    /// <summary>The player's fighter died: the end callbacks, the music fades, the round is over until a revive, and progress is saved.</summary>
    public void OnPlayerDeath()
    {
        OnGameEnd.Invoke();
        Music()?.FadeOutCaller(GameplayMusic, MusicFadeStep);
        gameEnded = true;
        AssetPersistence.Instance.Save();
    }

    public void OnPlayerReSpawned()
    {
        Music()?.FadeInCaller(GameplayMusic, MusicFadeStep, MusicVolume);
        gameEnded = false;
    }

    // hooks a scene may bind; they do nothing themselves
    public void OnPlayerSpawned() { }
    public void OnEnemyDeath() { }
    public void OnEnemySpawn() { }
    public void DisplayPauseMenu() { }
    public void DisplayGameOverMenu() { }

    static AudioManager? Music() => EngineObject.Alive(AudioManager.instance) ? AudioManager.instance : null;
}
