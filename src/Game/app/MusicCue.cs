namespace Tumbleyard.Game.App;

using Tumbleyard.Game.Effects;
using Tumbleyard.Platform.Core;

/// <summary>Changes the music when its scene starts: fades the others out and its own in, unless it is already on.</summary>
public class MusicCue : Component
{
    public string music = "";
    public string[] fadeOut = [];
    /// <summary>Volume steps per 0.1 s tick, and the level the music settles at.</summary>
    public float fadeInStep = 0.05f, fadeOutStep = 0.05f, maxVolume = 0.6f;

    public override void Start()
    {
        var audio = AudioManager.instance;
        if (!EngineObject.Alive(audio)) { Log.Warning($"MusicCue on '{name}': there is no audio manager"); return; }
        foreach (string other in fadeOut)
        {
            var s = audio.Find(other);
            if (s?.source is not null && s.source.isPlaying && !s.fadingOut) audio.FadeOutCaller(other, fadeOutStep);
        }
        var own = audio.Find(music);
        if (own?.source is null || (own.source.isPlaying && !own.fadingOut)) return;
        audio.FadeInCaller(music, fadeInStep, maxVolume);
    }
}
