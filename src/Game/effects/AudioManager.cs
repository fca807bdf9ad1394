namespace Tumbleyard.Game.Effects;

using System.Collections;
using Tumbleyard.Platform.Audio;
using Tumbleyard.Platform.Core;
using Tumbleyard.Platform.IO;

/// <summary>
/// Plays music and interface sounds by name, each through its own player, with a random spread of volume and
/// pitch per play, and fades music in and out in volume steps every 0.1 s. The first manager stays for the run;
/// later copies remove themselves.
/// </summary>
public class AudioManager : Component
{
    public const float FadeTick = 0.1f;
    /// <summary>Volumes closer than this count as equal, so that a step that rounds in binary (0.1) still lands on its
    /// target and does not stop one tick early or take one extra.</summary>
    const float VolumeTolerance = 1e-4f;
    public const string MusicVolumeKey = "musicVol", SfxVolumeKey = "sfxVol";

    public static AudioManager? instance;

    /// <summary>Exposes "musicVol" and "sfxVol" in decibels.</summary>
    public AudioMixer? mainMixer;
    /// <summary>Authored; the operations route through each sound's own group.</summary>
    public AudioMixerGroup? mixerGroup;
    public Sound[] sounds = [];
    public Coroutine? fadeInRoutine, fadeOutRoutine;

    public override void Awake()
    {
        if (EngineObject.Alive(instance) && !ReferenceEquals(instance, this))
        {
            Destroy(sceneObject);
            return;
        }
        instance = this;
        DontDestroyOnLoad(sceneObject);
        foreach (var s in sounds)
        {
            s.source = sceneObject.AddComponent(new AudioSource { playOnAwake = false });
            s.source.clip = s.clip;
            s.source.loop = s.loop;
            s.source.outputAudioMixerGroup = s.mixerGroup;
        }
    }

    /// <summary>The first entry named exactly <paramref name="name"/>; a warning and none when there is no such entry.</summary>
    public Sound? Find(string name)
    {
        foreach (var s in sounds)
            if (string.Equals(s.name, name, StringComparison.Ordinal)) return s;
        Log.Warning("Sound: " + name + " not found!");
        return null;
    }

    public void Play(string sound)
    {
        var s = Find(sound);
        if (s?.source is null) return;
        s.source.volume = s.volume * (1f + GameRandom.Range(-s.volumeVariance / 2f, s.volumeVariance / 2f));
        s.source.pitch = s.pitch * (1f + GameRandom.Range(-s.pitchVariance / 2f, s.pitchVariance / 2f));
        s.source.Play();
    }

    public void Stop(string sound)
    {
        var s = Find(sound);
        s?.source?.Stop();
    }

    /// <summary>Puts the stored volumes on the mixer; a key never stored leaves the mixer's own value.</summary>
    public void SetMixerVolume()
    {
        if (mainMixer is null) return;
        if (Preferences.HasKey(SfxVolumeKey))
        {
            float v = Preferences.GetFloat(SfxVolumeKey);
            mainMixer.SetFloat(SfxVolumeKey, v);
            Log.Debug("sfxVol : " + v);
        }
        if (Preferences.HasKey(MusicVolumeKey))
        {
            float v = Preferences.GetFloat(MusicVolumeKey);
            mainMixer.SetFloat(MusicVolumeKey, v);
            Log.Debug("musicVol : " + v);
        }
    }

    /// <summary>Starts the sound at volume 0 and raises it by <paramref name="time"/> every 0.1 s up to <paramref name="maxVolume"/>.</summary>
    public void FadeInCaller(string sound, float time, float maxVolume)
    {
        SetMixerVolume();
        fadeInRoutine = StartCoroutine(FadeIn(sound, time, maxVolume));
    }

    /// <summary>Lowers the sound's volume by <paramref name="time"/> every 0.1 s, then stops it.</summary>
    public void FadeOutCaller(string sound, float time)
    {
        SetMixerVolume();
        fadeOutRoutine = StartCoroutine(FadeOut(sound, time));
    }

    IEnumerator FadeIn(string sound, float time, float maxVolume)
    {
        var s = Find(sound);
        if (s?.source is null) yield break;
        if (s.fadingOut && fadeOutRoutine is not null) StopCoroutine(fadeOutRoutine);
        s.fadingIn = true;
        s.fadingOut = false;
        s.source.Play();
        s.source.volume = 0f;
        Log.Debug($"AudioManager: fading in {s.name}");
        while (s.source.volume < maxVolume - VolumeTolerance && s.fadingIn)
        {
            s.source.volume += time;
            yield return new WaitForSeconds(FadeTick);
        }
    }

    IEnumerator FadeOut(string sound, float time)
    {
        var s = Find(sound);
        if (s?.source is null) yield break;
        s.fadingIn = false;
        s.fadingOut = true;
        while (s.source.volume >= time - VolumeTolerance && s.fadingOut)
        {
            s.source.volume -= time;
            yield return new WaitForSeconds(FadeTick);
        }
        s.source.Stop();
    }
}
