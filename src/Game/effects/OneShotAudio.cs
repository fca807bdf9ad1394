namespace Tumbleyard.Game.Effects;

using Tumbleyard.Platform.Audio;
using Tumbleyard.Platform.Core;

/// <summary>
/// The one-shot sound procedure shared by the effects controller, its asset twin and the impact-sound component: a
/// strength at or below the minimum is silent; the strength's share of the range sets the volume and, by strength,
/// the clip (weakest first); a temporary "OneShotAudio" object plays it half positional, with no falloff in practice,
/// and hides itself after the clip's length and a tenth of a second, to be reused by a later sound (so sounds made
/// per hit or footstep make nothing new once a few copies exist).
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
        => clip is null ? null : Start(point, clip, volume, pitch, group, loop: false);

    static AudioSource Start(Vector3 point, AudioClip clip, float volume, float pitch, AudioMixerGroup? group, bool loop)
    {
        var s = Take();
        s.transform.position = point;
        s.playOnAwake = false;
        s.loop = loop;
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
        s.GetComponent<OneShotSoundLife>()!.due = loop ? float.PositiveInfinity : Time.time + clip.length + RemoveAfter;
        return s;
    }

    /// <summary>
    /// A looping sound at <paramref name="point"/> on a reused sound object, set as the one-shots are; it plays until its
    /// owner switches the object off, which returns it for reuse.
    /// </summary>
    public static AudioSource PlayLoop(Vector3 point, AudioClip clip, float volume, float pitch, AudioMixerGroup? group)
        => Start(point, clip, volume, pitch, group, loop: true);

    // sound objects that have played out, ready to be reused (copies removed by a scene load are skipped)
    static readonly Stack<OneShotSoundLife> idle = new();

    static AudioSource Take()
    {
        while (idle.Count > 0)
        {
            var life = idle.Pop();
            life.idle = false;
            if (!EngineObject.Alive(life) || life.sceneObject.activeSelf) continue;
            life.sceneObject.SetActive(true);
            return life.source!;
        }
        return Make().source!;
    }

    static OneShotSoundLife Make()
    {
        var so = new SceneObject(ObjectName);
        var src = so.AddComponent<AudioSource>();
        var life = so.AddComponent<OneShotSoundLife>();
        life.source = src;
        return life;
    }

    /// <summary>
    /// Makes idle sound objects in the scene now loaded until <paramref name="count"/> are ready (those of a scene left are
    /// gone with it), so that the sounds of a round's busiest moments take copies made with the load instead of new ones.
    /// </summary>
    public static void Prepare(int count)
    {
        int ready = 0;
        bool gone = false;
        foreach (var life in idle)
        {
            if (EngineObject.Alive(life) && !life.sceneObject.activeSelf) ready++;
            else gone = true;
        }
        if (gone)
        {
            var kept = idle.Where(l => EngineObject.Alive(l) && !l.sceneObject.activeSelf).Reverse().ToArray();
            foreach (var life in idle) life.idle = false;
            idle.Clear();
            foreach (var life in kept) { life.idle = true; idle.Push(life); }
        }
        for (; ready < count; ready++) Make().sceneObject.SetActive(false); // switched off, it joins the idle copies
    }

    internal static void Returned(OneShotSoundLife life)
    {
        if (life.idle) return;
        life.idle = true;
        idle.Push(life);
    }
}
