namespace Tumbleyard.Platform.Audio;

using Tumbleyard.Platform.Core;

/// <summary>Plays clips, in 2D or placed in the world (<see cref="spatialBlend"/> 1), through an optional mixer group.</summary>
public sealed class AudioSource : Component
{
    public AudioClip? clip;
    float volumeValue = 1f, pitchValue = 1f, blend, minD = 1f, maxD = 500f, doppler = 1f;
    public bool loop;
    public bool mute;
    public bool playOnAwake = true;
    /// <summary>-1 left .. 1 right, for the 2D part of the sound.</summary>
    public float panStereo;
    public AudioRolloffMode rolloffMode = AudioRolloffMode.Logarithmic;
    public AudioMixerGroup? outputAudioMixerGroup;
    /// <summary>Keep playing while the listener is paused.</summary>
    public bool ignoreListenerPause;

    internal int mainVoice = -1;
    internal bool paused;
    internal Vector3 lastPosition;
    internal bool hasLastPosition;

    public float volume { get => volumeValue; set => volumeValue = Mathf.Clamp01(float.IsNaN(value) ? 0f : value); }
    public float pitch { get => pitchValue; set => pitchValue = float.IsFinite(value) ? Math.Clamp(value, -3f, 3f) : 1f; }
    public float spatialBlend { get => blend; set => blend = Mathf.Clamp01(value); }
    public float minDistance { get => minD; set => minD = Math.Max(0f, value); }
    public float maxDistance { get => maxD; set => maxD = Math.Max(minD + 0.01f, value); }
    public float dopplerLevel { get => doppler; set => doppler = Math.Clamp(value, 0f, 5f); }

    /// <summary>True while the main clip (not one-shots) is playing (paused counts as not playing).</summary>
    public bool isPlaying => mainVoice >= 0 && !paused;
    /// <summary>Position of the main clip in seconds.</summary>
    public float time
    {
        get => mainVoice >= 0 ? AudioDevice.VoiceTime(mainVoice) : 0f;
        set { if (mainVoice >= 0) AudioDevice.SeekVoice(mainVoice, value); }
    }

    public override void Start()
    {
        if (playOnAwake && clip is not null && !isPlaying) Play();
    }

    public void Play()
    {
        if (clip is null) { Log.Warning($"AudioSource on '{name}' has no clip to play"); return; }
        Stop();
        paused = false;
        mainVoice = AudioDevice.StartVoice(this, clip, 1f, false);
    }

    public void Stop()
    {
        if (mainVoice >= 0) AudioDevice.StopVoice(mainVoice);
        mainVoice = -1;
        paused = false;
    }

    public void Pause()
    {
        if (mainVoice < 0 || paused) return;
        paused = true;
        AudioDevice.PauseVoice(mainVoice, true);
    }

    public void UnPause()
    {
        if (mainVoice < 0 || !paused) return;
        paused = false;
        AudioDevice.PauseVoice(mainVoice, false);
    }

    /// <summary>Plays a clip over whatever is playing, at <paramref name="volumeScale"/> of the source's volume.</summary>
    public void PlayOneShot(AudioClip? oneShot, float volumeScale = 1f)
    {
        if (oneShot is null) { Log.Warning($"PlayOneShot on '{name}' was given no clip"); return; }
        AudioDevice.StartVoice(this, oneShot, Mathf.Clamp01(volumeScale), true);
    }

    /// <summary>Plays a clip once at a world point from a temporary object that removes itself.</summary>
    public static void PlayClipAtPoint(AudioClip clip, Vector3 position, float volume = 1f)
    {
        var so = new SceneObject("One shot audio");
        so.transform.position = position;
        var s = so.AddComponent<AudioSource>();
        s.playOnAwake = false;
        s.spatialBlend = 1f;
        s.clip = clip;
        s.volume = volume;
        s.Play();
        Destroy(so, clip.length * Math.Max(0.01f, 1f / Math.Max(0.01f, MathF.Abs(s.pitch))));
    }

    public override void OnDisable() { StopAllVoices(); }
    public override void OnDestroy() { StopAllVoices(); }

    void StopAllVoices()
    {
        AudioDevice.StopAllOf(this);
        mainVoice = -1;
        paused = false;
    }

    /// <summary>Attenuation by distance (before the spatial blend).</summary>
    public float DistanceGain(float distance)
    {
        if (rolloffMode == AudioRolloffMode.Linear)
            return Mathf.Clamp01(1f - (distance - minD) / Math.Max(1e-3f, maxD - minD));
        float d = Math.Clamp(distance, minD, maxD);
        return minD <= 0f ? (d <= 0f ? 1f : 0f) : Math.Min(1f, minD / Math.Max(1e-4f, d));
    }
}
