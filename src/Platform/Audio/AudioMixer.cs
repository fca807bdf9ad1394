namespace Tumbleyard.Platform.Audio;

using Tumbleyard.Platform.Core;

/// <summary>
/// A mixer asset: groups under "Master", each with an optional exposed volume parameter in decibels
/// (-80 dB is silence, 0 dB unchanged, at most +20 dB).
/// </summary>
public sealed class AudioMixer : DataAsset
{
    readonly List<AudioMixerGroup> groups = new();
    readonly Dictionary<string, float> parameters = new(StringComparer.Ordinal);

    public AudioMixer()
    {
        groups.Add(new AudioMixerGroup("Master", this, null));
    }

    public AudioMixerGroup master => groups[0];
    public IReadOnlyList<AudioMixerGroup> Groups => groups;

    /// <summary>Adds a group (under Master unless a parent is given) whose volume is the exposed parameter <paramref name="volumeParameter"/>.</summary>
    public AudioMixerGroup AddGroup(string groupName, string? volumeParameter = null, AudioMixerGroup? parent = null)
    {
        var g = new AudioMixerGroup(groupName, this, parent ?? master);
        groups.Add(g);
        if (volumeParameter is not null) Expose(g, volumeParameter);
        return g;
    }

    /// <summary>Makes a group's volume an exposed parameter, starting at 0 dB.</summary>
    public void Expose(AudioMixerGroup g, string parameter)
    {
        g.volumeParameter = parameter;
        parameters.TryAdd(parameter, 0f);
    }

    /// <summary>Groups whose names contain <paramref name="subPath"/> ("Master" or "" gives all).</summary>
    public AudioMixerGroup[] FindMatchingGroups(string subPath)
    {
        var r = new List<AudioMixerGroup>();
        foreach (var g in groups)
            if (string.IsNullOrEmpty(subPath) || g.name.Contains(subPath, StringComparison.Ordinal) || subPath == "Master") r.Add(g);
        return r.ToArray();
    }

    /// <summary>Sets an exposed parameter in decibels; false (and an error) when no such parameter is exposed.</summary>
    public bool SetFloat(string name, float value)
    {
        if (!parameters.ContainsKey(name)) { Log.Error($"Mixer '{this.name}' has no parameter '{name}'"); return false; }
        if (!float.IsFinite(value)) { Log.Warning($"Mixer '{this.name}': {name} = {value} refused"); return false; }
        parameters[name] = Math.Clamp(value, -80f, 20f);
        return true;
    }

    public bool GetFloat(string name, out float value) => parameters.TryGetValue(name, out value);

    public bool ClearFloat(string name)
    {
        if (!parameters.ContainsKey(name)) return false;
        parameters[name] = 0f;
        return true;
    }

    public static float DbToGain(float db) => db <= -80f ? 0f : MathF.Pow(10f, db / 20f);
    public static float GainToDb(float gain) => gain <= 1e-4f ? -80f : 20f * MathF.Log10(gain);
}
