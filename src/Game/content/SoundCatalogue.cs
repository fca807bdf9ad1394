namespace Tumbleyard.Game.Content;

using Tumbleyard.Game.Effects;
using Tumbleyard.Platform.Audio;
using Tumbleyard.Platform.Core;

/// <summary>The game's mixer and the audio manager's catalogue: every named sound, its level, spread and channel.</summary>
public static class SoundCatalogue
{
    public const string MusicGroup = "Music", EffectsGroup = "SFX";
    /// <summary>Base volumes: the music under the effects, the interface sounds clear but not loud.</summary>
    const float MusicVolume = 0.75f, ButtonVolume = 0.6f, CoinVolume = 0.55f, AlertVolume = 0.6f, WoodVolume = 0.7f;
    /// <summary>Music plays at its own pitch every time; short sounds vary a little so repeats do not tire.</summary>
    const float NoVariance = 0f, ButtonPitchVariance = 0.04f, HitPitchVariance = 0.12f;
    /// <summary>The channels' levels before the player sets any: music a little under the effects.</summary>
    public const float MusicDb = -6f, EffectsDb = 0f;

    /// <summary>A mixer with the music and effects channels, their volumes exposed as "musicVol" and "sfxVol" (dB).</summary>
    public static AudioMixer Mixer()
    {
        var mixer = DataAsset.Create<AudioMixer>("MainMixer");
        mixer.AddGroup(MusicGroup, AudioManager.MusicVolumeKey);
        mixer.AddGroup(EffectsGroup, AudioManager.SfxVolumeKey);
        mixer.SetFloat(AudioManager.MusicVolumeKey, MusicDb);
        mixer.SetFloat(AudioManager.SfxVolumeKey, EffectsDb);
        return mixer;
    }

    /// <summary>Every sound the game plays by name, routed through <paramref name="mixer"/>.</summary>
    public static Sound[] Sounds(AudioMixer mixer)
    {
        var music = Group(mixer, MusicGroup);
        var sfx = Group(mixer, EffectsGroup);
        var list = new List<Sound>
        {
            new() { name = "BGM1", clip = GameMusic.Fight, volume = MusicVolume, volumeVariance = NoVariance, pitchVariance = NoVariance, loop = true, mixerGroup = music },
            new() { name = "BGM2", clip = GameMusic.Menu, volume = MusicVolume, volumeVariance = NoVariance, pitchVariance = NoVariance, loop = true, mixerGroup = music },
        };
        foreach (string n in new[] { "NextButton", "PlayButton", "ShopButton", "ButtonClick", "BackButton" })
            list.Add(Effect(n, ButtonVolume, ButtonPitchVariance, sfx));
        list.Add(Effect("CoinDrop1", CoinVolume, ButtonPitchVariance, sfx));
        list.Add(Effect("EnemyAlert", AlertVolume, ButtonPitchVariance, sfx));
        for (int i = 1; i <= InterfaceSounds.WoodImpacts; i++) list.Add(Effect("WoodImpact" + i, WoodVolume, HitPitchVariance, sfx));
        list.Add(Effect("WoodCrack1", WoodVolume, HitPitchVariance, sfx));
        for (int i = 1; i <= InterfaceSounds.WoodBreaks; i++) list.Add(Effect("WoodBreak" + i, WoodVolume, HitPitchVariance, sfx));
        return list.ToArray();
    }

    /// <summary>
    /// Every clip the game synthesizes, each once and flagged when it loops: the catalogue's (both music loops among
    /// them), then the bank the effects choose from.
    /// </summary>
    public static IEnumerable<(AudioClip clip, bool loop)> AllClips()
    {
        foreach (var s in Sounds(Mixer())) if (s.clip is not null) yield return (s.clip, s.loop);
        foreach (var c in GameSounds.Bank.All()) yield return (c, false);
    }

    static Sound Effect(string name, float volume, float pitchVariance, AudioMixerGroup? group)
        => new() { name = name, clip = InterfaceSounds.Get(name), volume = volume, pitchVariance = pitchVariance, mixerGroup = group };

    static AudioMixerGroup? Group(AudioMixer mixer, string name)
    {
        foreach (var g in mixer.Groups) if (g.name == name) return g;
        return null;
    }
}
