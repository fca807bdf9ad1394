using Platform;

namespace tumbleyard;

/// <summary>How a one-shot sound is chosen from its clip array.</summary>
public enum ClipRule { ByStrength, Random }

/// <summary>
/// The one-shot sound procedure shared by the effects controller, its asset twin and the impact-sound component: a
/// strength at or below the minimum is silent; the strength's share of the range sets the volume and, by strength,
/// the clip (weakest first); a temporary "OneShotAudio" object plays it half positional, with no falloff in practice,
/// and removes itself after the clip's length and a tenth of a second.
/// </summary>
public static class OneShotAudio
{
    public const string ObjectName = "OneShotAudio";
    public const float DopplerLevel = 0.1f, MinDistance = 2000f, MaxDistance = 2010f, SpatialBlend = 0.5f, RemoveAfter = 0.1f;

    /// <summary>The strength's share of the range [<paramref name="minVelocity"/>, <paramref name="maxVelocity"/>], clamped to 0..1.</summary>
    public static float Share(float magnitude, float minVelocity, float maxVelocity)
        => maxVelocity > minVelocity ? Math.Clamp((magnitude - minVelocity) / (maxVelocity - minVelocity), 0f, 1f) : 1f;

    /// <summary>Index by strength, floor(c × 0.999 × N): the strongest hits get the last clip.</summary>
    public static int ByStrength(float share, int count) => (int)MathF.Floor(share * 0.999f * count);

    /// <summary>The clip index the rule picks from <paramref name="count"/> clips.</summary>
    public static int Pick(ClipRule rule, float share, int count)
        => rule == ClipRule.ByStrength ? ByStrength(share, count) : GameRandom.Range(0, count);

    /// <summary>
    /// Plays <paramref name="clip"/> at <paramref name="point"/>; returns the sound's object, or none when there is no
    /// clip to play (nothing would be heard and there would be no length to time its removal by).
    /// </summary>
    public static AudioSource? Play(Vector3 point, AudioClip? clip, float volume, float pitch, AudioMixerGroup? group)
    {
        if (clip is null) return null;
        var so = new SceneObject(ObjectName);
        so.transform.position = point;
        var s = so.AddComponent<AudioSource>();
        s.playOnAwake = false;
        s.loop = false;
        s.dopplerLevel = DopplerLevel;
        s.volume = volume;
        s.pitch = pitch;
        s.rolloffMode = AudioRolloffMode.Linear;
        s.minDistance = MinDistance;
        s.maxDistance = MaxDistance;
        s.spatialBlend = SpatialBlend;
        s.outputAudioMixerGroup = group;
        s.clip = clip;
        s.Play();
        EngineObject.Destroy(so, clip.length + RemoveAfter);
        return s;
    }
}
