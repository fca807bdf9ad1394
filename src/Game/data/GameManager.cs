namespace Tumbleyard.Game.Data;

using Tumbleyard.Platform.Core;
using Tumbleyard.Platform.Replay;

/// <summary>Counts the game's launches and restores the saved assets before the first frame.</summary>
public class GameManager : PersistentSingleton<GameManager>
{
    /// <summary>The launch counter; saved on its own as the persistence service's version asset.</summary>
    public IntVariable? noOfTimesPlayed;
    /// <summary>The selected level's record (set by the main menu).</summary>
    public LevelInfo? currentLevelInfo;

    public override void Start()
    {
        if (noOfTimesPlayed is null) { Log.Error("GameManager has no launch counter; saved progress is not loaded"); return; }
        // a replay starts from the progress its round began with, in memory: nothing is read, counted or saved
        if (ReplaySession.active is { recording.progress: { } progress })
        {
            ReplayHooks.restoreProgress?.Invoke(progress);
            Log.Debug("Game Launch : a replay, from its round's progress");
            return;
        }
        var persistence = AssetPersistence.Instance;
        // the counter is data like the rest: a value that cannot be a count was set aside as unreadable (the counter
        // starts again from its authored value), and the progress loads whatever the counter said
        persistence.LoadVersion();
        noOfTimesPlayed.Add(1);
        Log.Debug("Game Launch : " + noOfTimesPlayed.value);
        persistence.Load();
        Log.Debug("Game Launch Times : " + noOfTimesPlayed.value);
        persistence.SaveVersion();
        // a round that began with the launch began from what was just loaded
        RoundRecorder.ProgressReady();
    }
}
