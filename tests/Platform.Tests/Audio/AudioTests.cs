/*
 * Exercises playback, mixing and clip creation with no sound device open, so the tests need no
 * hardware. Sources still take up voices in the static audio device, and those voices advance as
 * frames are stepped at 60 a second, which lets the tests predict when a sound ends. The remaining
 * tests look at pure values: decibels against gain, gain against distance, and what a clip accepts
 * as samples.
 */
namespace Tumbleyard.Platform.Tests.Audio;

using Tumbleyard.Platform.Audio;
using Tumbleyard.Platform.Core;
using Tumbleyard.Platform.Tests.Core;

public class AudioTests : EngineTest
{
    /// <summary>
    /// The record of warnings already given is static and outlives a test; without this reset, the
    /// count of exactly one silent-device warning would depend on which tests ran earlier.
    /// </summary>
    public AudioTests() { AudioDevice.ResetWarnings(); }

    /// <summary>
    /// Gives a mono clip of seconds × rate samples, so its length is known in advance: 0.5 s at
    /// 22050 makes 11025 samples.
    /// </summary>
    static AudioClip Tone(float seconds, int rate = 22050)
    {
        var s = new float[(int)(seconds * rate)];
        for (int i = 0; i < s.Length; i++) s[i] = 0.5f * MathF.Sin(i * 0.1f);
        return AudioClip.Create("tone", s, 1, rate);
    }

    /// <summary>
    /// Playing on awake is turned off in the initializer, before the component is added, so that
    /// voices come only from the calls a test makes.
    /// </summary>
    static AudioSource Source(AudioClip? clip = null)
    {
        var s = new SceneObject("speaker").AddComponent(new AudioSource { playOnAwake = false });
        s.clip = clip;
        return s;
    }

    [Fact]
    public void Without_a_device_sounds_keep_time_silently_with_one_warning()
    {
        Assert.False(AudioDevice.IsOpen);
        var src = Source(Tone(0.5f));
        src.Play();
        src.PlayOneShot(Tone(0.2f), 0.5f);
        Assert.True(src.isPlaying);
        Assert.Equal(2, AudioDevice.ActiveVoices);
        // The one-shot of 0.2 s has run out by now, while the main clip of 0.5 s still has half
        // its length to go.
        Frames(15); // 0.25 s
        Assert.True(src.isPlaying);
        Assert.Equal(1, AudioDevice.ActiveVoices);
        Assert.InRange(src.time, 0.23f, 0.27f);
        // 31 frames in all make about 0.517 s, just past the end of the clip.
        Frames(16);
        Assert.False(src.isPlaying);
        // Two more starts, one of them from a new source, must not add to the single warning.
        src.Play();
        Source(Tone(0.1f)).Play();
        Assert.Equal(1, Log.Entries.Count(e => e.Level == LogLevel.Warning && e.Text.Contains("silent")));
    }

    [Fact]
    public void Loop_pause_stop_and_pitch_behave()
    {
        var src = Source(Tone(0.2f));
        src.loop = true;
        src.Play();
        // Half a second is two and a half passes of the 0.2 s clip, so only looping can keep it
        // playing.
        Frames(30);
        Assert.True(src.isPlaying);
        src.Pause();
        Assert.False(src.isPlaying);
        float at = src.time;
        Frames(10);
        Assert.Equal(at, src.time);
        src.UnPause();
        Assert.True(src.isPlaying);
        src.Stop();
        Assert.False(src.isPlaying);

        src.loop = false;
        src.pitch = 2f;
        src.Play();
        Frames(7); // 0.117 s at double speed passes the 0.2 s clip
        Assert.False(src.isPlaying);
    }

    [Fact]
    public void Disabling_or_destroying_the_source_stops_its_voices()
    {
        var src = Source(Tone(1f));
        src.Play();
        // The clip now sounds twice, as the source's own voice and as a one-shot; disabling must
        // end both.
        src.PlayOneShot(src.clip, 1f);
        src.enabled = false;
        Assert.Equal(0, AudioDevice.ActiveVoices);
        src.enabled = true;
        src.Play();
        EngineObject.DestroyImmediate(src.sceneObject);
        Assert.Equal(0, AudioDevice.ActiveVoices);
    }

    [Fact]
    public void Mixer_parameters_are_decibels_on_named_groups()
    {
        var mixer = DataAsset.Create<AudioMixer>("Mixer");
        var music = mixer.AddGroup("Music", "musicVol");
        var sfx = mixer.AddGroup("SFX", "sfxVol");
        Assert.True(mixer.GetFloat("musicVol", out float db));
        Assert.Equal(0f, db);
        Assert.True(mixer.SetFloat("musicVol", -20f));
        // Gain is 10^(dB/20), so −20 dB gives 0.1; the other group keeps its own gain.
        Assert.Equal(0.1f, music.gain, 4);
        Assert.Equal(1f, sfx.gain);
        // −80 dB is the floor and means true silence: the formula alone would give 0.0001, but the
        // gain must be exactly 0.
        mixer.SetFloat("sfxVol", -80f);
        Assert.Equal(0f, sfx.gain);
        // A value under the floor is accepted, yet it reads back as −80.
        Assert.True(mixer.SetFloat("sfxVol", -500f));
        Assert.True(mixer.GetFloat("sfxVol", out db));
        Assert.Equal(-80f, db);
        Assert.False(mixer.SetFloat("nope", 0f));
        Assert.False(mixer.GetFloat("nope", out _));
        Assert.True(Log.Contains("nope", LogLevel.Error));
        Assert.Equal(-6.0206f, AudioMixer.GainToDb(0.5f), 3);
    }

    /// <summary>
    /// Logarithmic gain is minDistance over distance, with the distance held between the two
    /// limits: 1/4 = 0.25, and 1000 counts as 500, giving 0.002. Linear gain falls from 1 at the
    /// minimum to 0 at the maximum: (500 − 250.5) / 499 = 0.5.
    /// </summary>
    [Theory]
    [InlineData(AudioRolloffMode.Logarithmic, 0.5f, 1f)]
    [InlineData(AudioRolloffMode.Logarithmic, 4f, 0.25f)]
    [InlineData(AudioRolloffMode.Logarithmic, 1000f, 0.002f)]
    [InlineData(AudioRolloffMode.Linear, 1f, 1f)]
    [InlineData(AudioRolloffMode.Linear, 250.5f, 0.5f)]
    [InlineData(AudioRolloffMode.Linear, 900f, 0f)]
    public void DistanceRolloff(AudioRolloffMode mode, float distance, float gain)
    {
        var src = Source();
        src.rolloffMode = mode;
        src.minDistance = 1f;
        src.maxDistance = 500f;
        Assert.Equal(gain, src.DistanceGain(distance), 3);
    }

    [Fact]
    public void Clips_refuse_bad_formats_and_clean_their_samples()
    {
        Assert.Throws<ArgumentException>(() => AudioClip.Create("x", new float[10], 0, 44100));
        Assert.Throws<ArgumentException>(() => AudioClip.Create("x", new float[10], 1, 10));
        // Four interleaved values on two channels count as two samples, since the count is per
        // channel. NaN becomes 0 and 3 is clamped to 1.
        var c = AudioClip.Create("stereo", [0.5f, float.NaN, 3f, -0.25f], 2, 44100);
        Assert.Equal(2, c.samples);
        var back = new float[4];
        c.GetData(back, 0);
        Assert.Equal([0.5f, 0f, 1f, -0.25f], back);
        // Playing with no clip set is tolerated: it logs a warning and does not throw.
        var src = Source();
        src.Play();
        Assert.True(Log.Contains("no clip", LogLevel.Warning));
    }
}
