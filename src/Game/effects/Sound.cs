namespace Tumbleyard.Game.Effects;

using Tumbleyard.Platform.Audio;

/// <summary>One entry of the audio manager's catalogue: a named clip with its level, pitch, spread and routing.</summary>
[Serializable]
public class Sound
{
    public string name = "";
    public AudioClip? clip;
    public float volume = 0.75f;
    /// <summary>Relative spread of the volume per play (0.1: ±5 %).</summary>
    public float volumeVariance = 0.1f;
    public float pitch = 1f;
    /// <summary>Relative spread of the pitch per play.</summary>
    public float pitchVariance = 0.1f;
    public bool loop;
    public AudioMixerGroup? mixerGroup;
    /// <summary>Made for the entry when the manager is created.</summary>
    public AudioSource? source;
    public bool fadingIn, fadingOut;
}
