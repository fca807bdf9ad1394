namespace Tumbleyard.Platform.Audio;

/// <summary>A named branch of a mixer; sources routed to it take its volume and its parents'.</summary>
public sealed class AudioMixerGroup
{
    public string name { get; }
    public AudioMixer audioMixer { get; }
    public AudioMixerGroup? parent { get; }
    internal string? volumeParameter;

    internal AudioMixerGroup(string name, AudioMixer mixer, AudioMixerGroup? parent) { this.name = name; audioMixer = mixer; this.parent = parent; }

    /// <summary>The linear gain of this group and every group above it.</summary>
    public float gain
    {
        get
        {
            float g = 1f;
            for (var x = this; x is not null; x = x.parent)
                if (x.volumeParameter is not null && audioMixer.GetFloat(x.volumeParameter, out float db)) g *= AudioMixer.DbToGain(db);
            return g;
        }
    }

    public override string ToString() => name;
}
