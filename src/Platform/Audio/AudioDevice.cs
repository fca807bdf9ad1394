/*
 * Keeps a fixed table of voices, one per sound being played, and mirrors them onto Raylib when a
 * device is open. AudioSource starts, pauses, seeks and stops voices by slot number, while Tick
 * moves their clocks on, refreshes level, pan and pitch, and frees the voices that end. A clip's
 * samples go to the device the first time it plays there, and each voice then plays through its
 * own alias of that sound, pooled per clip for reuse. Voices end through Release, which keeps the
 * table, the alias pool, ActiveVoices and the source's mainVoice in agreement.
 */
namespace Tumbleyard.Platform.Audio;

using Tumbleyard.Platform.Core;
using Tumbleyard.Platform.Rendering;
using static Raylib_cs.Raylib;
using RL = Raylib_cs;

/// <summary>
/// The voices that are playing and the sound device under them. Voices keep time whether or not a device is open,
/// so that headless runs see the same <see cref="AudioSource.isPlaying"/>; without a device the game is silent,
/// with one warning in the log.
/// </summary>
public static class AudioDevice
{
    const int MaxVoices = 128;
    /// <summary>
    /// In metres per second, so the Doppler sum takes one world unit as one metre.
    /// </summary>
    const float SpeedOfSound = 343f;

    /// <summary>
    /// The default value is a free slot; alias holds a device sound only while onDevice is set, and
    /// time is in seconds of the clip.
    /// </summary>
    struct Voice
    {
        public bool used, oneShot, paused, onDevice;
        public AudioSource? source;
        public AudioClip? clip;
        public float time, volumeScale;
        public RL.Sound alias;
    }

    static readonly Voice[] voices = new Voice[MaxVoices];
    /// <summary>
    /// Idle aliases by clip; a clip gains its entry when its sound is loaded, and TryAlias relies
    /// on that.
    /// </summary>
    static readonly Dictionary<AudioClip, Stack<RL.Sound>> aliasPool = new();
    static readonly List<AudioClip> loadedClips = new();
    static bool open, warned, fullWarned;
    static Vector3 listenerLast;
    static bool listenerHasLast;

    /// <summary>True while a sound device is open.</summary>
    public static bool IsOpen => open;
    /// <summary>Voices playing now (main clips and one-shots).</summary>
    public static int ActiveVoices { get; private set; }

    /// <summary>Tries to open the sound device; without one the game runs silent.</summary>
    public static void Open()
    {
        if (open) return;
        try
        {
            // A device that fails to open does not throw, so readiness is asked for afterwards;
            // the catch covers a missing native library or entry point.
            NativeLog.WhileProbingSound(InitAudioDevice);
            open = IsAudioDeviceReady();
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            open = false;
        }
        if (!open) WarnSilent("no sound device could be opened");
    }

    /// <summary>Logs, once per run, that there is no sound.</summary>
    public static void WarnSilent(string why)
    {
        if (warned) return;
        warned = true;
        Log.Warning($"Audio: {why}; the game runs silent");
    }

    public static void Close()
    {
        // The order matters: releasing voices while open is still true returns their aliases to
        // the pool, and aliases must go before the sounds whose sample data they share, and those
        // before the device.
        for (int i = 0; i < MaxVoices; i++) if (voices[i].used) Release(i);
        if (!open) return;
        foreach (var (clip, stack) in aliasPool)
            while (stack.Count > 0) UnloadSoundAlias(stack.Pop());
        aliasPool.Clear();
        foreach (var c in loadedClips) { if (c.soundLoaded) UnloadSound(c.sound); c.soundLoaded = false; }
        loadedClips.Clear();
        CloseAudioDevice();
        open = false;
    }

    /// <summary>
    /// Returns the slot, or -1 when every slot is taken; storing it in mainVoice is left to the
    /// caller, so one-shots can ignore it.
    /// </summary>
    internal static int StartVoice(AudioSource src, AudioClip clip, float volumeScale, bool oneShot)
    {
        if (!open) WarnSilent(Window.IsOpen ? "no sound device" : "no sound device in a headless run");
        int slot = -1;
        for (int i = 0; i < MaxVoices; i++) if (!voices[i].used) { slot = i; break; }
        if (slot < 0)
        {
            if (!fullWarned) { Log.Warning($"Audio: {MaxVoices} voices are playing; '{clip.name}' skipped"); fullWarned = true; }
            return -1;
        }
        ref var v = ref voices[slot];
        v = new Voice { used = true, oneShot = oneShot, source = src, clip = clip, volumeScale = volumeScale };
        // A voice without a device sound still holds its slot and runs on its clock. The test of
        // open comes first, so a silent run does not make a deferred clip's samples.
        if (open && clip.samples > 0 && TryAlias(clip, out v.alias))
        {
            v.onDevice = true;
            // Levels are set before playing so that the sound does not begin at the alias's old
            // ones; a Doppler factor of 0 counts as 1 in Apply.
            Apply(ref v, 0f);
            PlaySound(v.alias);
        }
        ActiveVoices++;
        return slot;
    }

    internal static void StopVoice(int slot)
    {
        // The cast turns -1 into a huge number, so one comparison rejects slots below and above
        // the table.
        if ((uint)slot < MaxVoices && voices[slot].used) Release(slot);
    }

    internal static void PauseVoice(int slot, bool pause)
    {
        if ((uint)slot >= MaxVoices || !voices[slot].used) return;
        ref var v = ref voices[slot];
        v.paused = pause;
        if (!v.onDevice) return;
        if (pause) PauseSound(v.alias); else ResumeSound(v.alias);
    }

    internal static float VoiceTime(int slot) => (uint)slot < MaxVoices && voices[slot].used ? voices[slot].time : 0f;

    internal static void SeekVoice(int slot, float t)
    {
        if ((uint)slot >= MaxVoices || !voices[slot].used) return;
        ref var v = ref voices[slot];
        // Seeking to the very end leaves time equal to the length, so the next Tick loops or frees
        // the voice.
        v.time = Math.Clamp(t, 0f, v.clip!.length);
        if (v.onDevice) { StopSound(v.alias); PlaySound(v.alias); }
    }

    internal static void StopAllOf(AudioSource src)
    {
        for (int i = 0; i < MaxVoices; i++)
            if (voices[i].used && ReferenceEquals(voices[i].source, src)) Release(i);
    }

    static void Release(int slot)
    {
        ref var v = ref voices[slot];
        if (v.onDevice && open)
        {
            StopSound(v.alias);
            if (aliasPool.TryGetValue(v.clip!, out var stack)) stack.Push(v.alias);
        }
        // The source is reset only if it still points at this slot, so a one-shot's end leaves the
        // main clip's state alone.
        if (!v.oneShot && v.source is not null && v.source.mainVoice == slot) { v.source.mainVoice = -1; v.source.paused = false; }
        // Clearing the slot marks it free and also drops its references to the source and clip.
        v = default;
        ActiveVoices--;
    }

    static unsafe bool TryAlias(AudioClip clip, out RL.Sound alias)
    {
        alias = default;
        if (!clip.soundLoaded)
        {
            var src = clip.Data;
            var pcm = (short*)MemAlloc((uint)(src.Length * sizeof(short)));
            // Scales -1..1 to 16 bits, dropping the fraction: 1 becomes 32767 and -0.5 becomes
            // -16383.
            for (int i = 0; i < src.Length; i++) pcm[i] = (short)(src[i] * 32767f);
            var wave = new RL.Wave { SampleCount = (uint)clip.samples, SampleRate = (uint)clip.frequency, SampleSize = 16, Channels = (uint)clip.channels, Data = pcm };
            clip.sound = LoadSoundFromWave(wave);
            // The loaded sound has its own copy of the samples, so the temporary buffer can go at
            // once.
            MemFree(pcm);
            if (clip.sound.FrameCount == 0) { Log.Error($"Audio: clip '{clip.name}' could not be loaded"); return false; }
            clip.soundLoaded = true;
            loadedClips.Add(clip);
            aliasPool[clip] = new Stack<RL.Sound>();
        }
        var pool = aliasPool[clip];
        // New aliases are made only when none is idle, so a clip gets as many as it has had voices
        // playing together.
        alias = pool.Count > 0 ? pool.Pop() : LoadSoundAlias(clip.sound);
        return true;
    }

    /// <summary>Advances every voice by the frame's real time and sets its level, pan and pitch.</summary>
    internal static void Tick(float dt)
    {
        if (ActiveVoices == 0) return;
        var listener = AudioListener.Current;
        Vector3 lp = listener?.position ?? Vector3.Zero;
        Vector3 lv = Vector3.Zero;
        if (listener is not null)
        {
            // Velocity needs two positions, so the first Tick after a reset takes the listener as
            // still.
            if (listenerHasLast && dt > 0f) lv = (lp - listenerLast) / dt;
            listenerLast = lp; listenerHasLast = true;
        }
        for (int i = 0; i < MaxVoices; i++)
        {
            ref var v = ref voices[i];
            if (!v.used) continue;
            var src = v.source;
            if (src is null || src.IsDestroyed) { Release(i); continue; }
            bool held = v.paused || (AudioListener.pause && !src.ignoreListenerPause);
            float pitch = MathF.Abs(src.pitch);
            Vector3 sv = Vector3.Zero;
            var sp = src.transform.position;
            if (src.hasLastPosition && dt > 0f) sv = (sp - src.lastPosition) / dt;
            src.lastPosition = sp; src.hasLastPosition = true;
            float doppler = 1f;
            if (src.spatialBlend > 0f && src.dopplerLevel > 0f && listener is not null)
            {
                var toListener = lp - sp;
                float d = toListener.Length();
                if (d > 1e-3f)
                {
                    var n = toListener / d;
                    // Speeds are taken along the line from source to listener; the clamp to half
                    // the speed of sound keeps the divisor below at 171.5 or more.
                    float vs = Math.Clamp(Vector3.Dot(sv, n), -SpeedOfSound * 0.5f, SpeedOfSound * 0.5f);
                    float vl = Math.Clamp(Vector3.Dot(lv, n), -SpeedOfSound * 0.5f, SpeedOfSound * 0.5f);
                    // A source approaching a still listener at 34.3 gives 343 / 308.7, about 1.11;
                    // a listener moving away lowers the factor.
                    float f = (SpeedOfSound - vl) / (SpeedOfSound - vs);
                    doppler = Math.Clamp(1f + (f - 1f) * src.dopplerLevel * src.spatialBlend, 0.25f, 4f);
                }
            }
            // The clock runs at the playback rate: 0.02 s at pitch 2 moves it 0.04 s.
            if (!held) v.time += dt * pitch * doppler;
            float len = v.clip!.length;
            if (v.time >= len)
            {
                // An empty clip has length 0 and is freed here even when looping, which also keeps
                // the remainder below from dividing by zero.
                if (src.loop && !v.oneShot && len > 0f)
                {
                    // The overshoot is kept: a 1 s clip at 1.01 goes on from 0.01. The device
                    // sound does not loop by itself, so it is restarted.
                    v.time %= len;
                    if (v.onDevice) { StopSound(v.alias); PlaySound(v.alias); }
                }
                else { Release(i); continue; }
            }
            if (v.onDevice) Apply(ref v, doppler);
        }
    }

    static void Apply(ref Voice v, float doppler)
    {
        var src = v.source!;
        float gain = src.mute ? 0f : src.volume * v.volumeScale * AudioListener.volume;
        if (src.outputAudioMixerGroup is not null) gain *= src.outputAudioMixerGroup.gain;
        float pan = src.panStereo;
        var listener = AudioListener.Current;
        if (src.spatialBlend > 0f && listener is not null)
        {
            var rel = src.transform.position - listener.position;
            float d = rel.Length();
            float att = src.DistanceGain(d);
            // The blend moves from no attenuation to the full one: attenuation 0.2 at blend 0.5
            // gives 0.6.
            gain *= Mathf.LerpUnclamped(1f, att, src.spatialBlend);
            // Runs from -1 at the listener's left to 1 at its right; almost on top of the listener
            // there is no usable direction, so the sound is centred.
            float side = d > 1e-3f ? Vector3.Dot(rel / d, listener.right) : 0f;
            pan = Mathf.LerpUnclamped(pan, side, src.spatialBlend);
        }
        // Mixer groups can boost above 1, so the product is clamped last.
        SetSoundVolume(v.alias, Math.Clamp(gain, 0f, 1f));
        SetSoundPitch(v.alias, Math.Max(0.05f, MathF.Abs(src.pitch) * (doppler > 0f ? doppler : 1f)));
        // the library's pan runs from 1 (left) to 0 (right), 0.5 in the middle
        SetSoundPan(v.alias, Math.Clamp(0.5f - pan * 0.5f, 0f, 1f));
    }

    /// <summary>
    /// Frees the voices but leaves the device open and the clips loaded.
    /// </summary>
    internal static void ResetVoices()
    {
        for (int i = 0; i < MaxVoices; i++) if (voices[i].used) Release(i);
        ActiveVoices = 0;
        listenerHasLast = false;
    }

    /// <summary>Forgets that the silent warning was given (tests).</summary>
    internal static void ResetWarnings() { warned = false; fullWarned = false; }
}
