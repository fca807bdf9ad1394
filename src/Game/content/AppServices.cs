namespace Tumbleyard.Game.Content;

using Tumbleyard.Game.App;
using Tumbleyard.Game.Data;
using Tumbleyard.Game.Effects;
using Tumbleyard.Game.Match;
using Tumbleyard.Platform.Audio;
using Tumbleyard.Platform.Core;

/// <summary>
/// The managers that live for the whole run, made by whichever scene the game starts in: the persistence
/// service over the player's progress, the game manager's launch sequence, the level manager, and the audio
/// manager with its catalogue and mixer.
/// </summary>
public static class AppServices
{
    /// <summary>The progress of this run (made with the services).</summary>
    public static PlayerProgress? Progress { get; private set; }
    public static AudioMixer? Mixer { get; private set; }

    /// <summary>Makes the run's managers unless they already exist.</summary>
    public static void Ensure()
    {
        // the player's keys, from the data folder in use
        PlayerKeys.Load();
        if (EngineObject.FindFirstObjectByType<GameManager>(includeInactive: true) is not null && Progress is not null)
        {
            ShellServices.Ensure(Progress);
            return;
        }
        var p = Progress = new PlayerProgress();
        var so = new SceneObject("GameServices");
        so.AddComponent(new AssetPersistence { persisterName = PlayerProgress.PersisterName, objectsToPersist = p.Persisted(), version = p.noOfTimesPlayed, check = p.Check });
        so.AddComponent(new GameManager { noOfTimesPlayed = p.noOfTimesPlayed, currentLevelInfo = p.levels[0] });
        so.AddComponent(new LevelManager
        {
            currentLevel = p.currentLevel, nextLevel = p.nextLevel, currentExp = p.currentExp, expBase = p.expBase,
            expLeft = p.expLeft, expModifier = p.expModifier, currentLevelReward = p.currentLevelReward,
            cashCollected = p.cashCollected, cashCollectedThisRound = p.cashCollectedThisRound,
        });
        var mixer = Mixer = SoundCatalogue.Mixer();
        var audio = new SceneObject("AudioManager");
        audio.AddComponent(new AudioManager { mainMixer = mixer, sounds = SoundCatalogue.Sounds(mixer) });
        // awake before the rest of the scene is built, as they are when any later scene is: the first scene of a run
        // (a round begun straight from the command line) gets its sounds wired, and its replay finds it as it was
        Engine.WakeNow(so);
        Engine.WakeNow(audio);
        ShellServices.Ensure(p);
    }
}
