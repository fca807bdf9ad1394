/*
 * Drives an AudioManager with silent clips through engine frames and reads the volume, pitch and
 * playing state of its sources. Manager builds it with its mixer, Entry finds one of its sounds,
 * and VolumesOverTicks steps time and samples a fade. A fade takes its first step within the call
 * and later ones every six frames, so the expected lists begin with a volume that has already
 * changed.
 */
namespace Tumbleyard.Game.Tests.Effects;

using Tumbleyard.Game.Effects;
using Tumbleyard.Platform.Audio;
using Tumbleyard.Platform.Core;
using Tumbleyard.Platform.IO;

public sealed class AudioManagerTests : TempDataFolderTest
{
    /// <summary>
    /// Holds the mixer of the latest Manager call, so after two calls it is the second manager's.
    /// </summary>
    static AudioMixer mixer = null!;

    /// <summary>A manager over two music loops and a click, on a mixer with the two volume parameters.</summary>
    static AudioManager Manager(string objectName = "Audio")
    {
        mixer = DataAsset.Create<AudioMixer>("Mixer");
        var music = mixer.AddGroup("Music", "musicVol");
        var sfx = mixer.AddGroup("SFX", "sfxVol");
        // Silence in one channel at 8000 samples a second: 30 s is 240000 samples, which outlasts
        // the fades.
        AudioClip Clip(string n, float seconds) => AudioClip.Create(n, new float[(int)(seconds * 8000)], 1, 8000);
        return new SceneObject(objectName).AddComponent(new AudioManager
        {
            mainMixer = mixer,
            sounds =
            [
                new Sound { name = "BGM1", clip = Clip("BGM1", 30f), loop = true, mixerGroup = music },
                new Sound { name = "BGM2", clip = Clip("BGM2", 30f), loop = true, mixerGroup = music },
                new Sound { name = "Click", clip = Clip("Click", 0.2f), mixerGroup = sfx },
            ],
        });
    }

    static Sound Entry(AudioManager m, string name) => m.sounds.First(s => s.name == name);

    /// <summary>The sound's volume after each of <paramref name="ticks"/> steps of 0.1 s (six frames each).</summary>
    static List<float> VolumesOverTicks(Sound s, int ticks)
    {
        // The first entry is taken before time passes, so the list holds ticks + 1 values.
        // Rounding hides the float error of repeated steps, and -1 stands for a source that has
        // stopped.
        var seen = new List<float> { MathF.Round(s.source!.volume, 3) };
        for (int i = 0; i < ticks; i++)
        {
            Frames(6);
            seen.Add(s.source.isPlaying ? MathF.Round(s.source.volume, 3) : -1f);
        }
        return seen;
    }

    [Fact]
    public void EachPlaySpreadsVolumeAndPitchByHalfTheVarianceEitherWay()
    {
        var m = Manager();
        var click = Entry(m, "Click");
        // Each limit starts beyond the values a play can give, so the first play replaces it.
        float vMin = 1f, vMax = 0f, pMin = 2f, pMax = 0f;
        for (int i = 0; i < 400; i++)
        {
            m.Play("Click");
            vMin = Math.Min(vMin, click.source!.volume); vMax = Math.Max(vMax, click.source.volume);
            pMin = Math.Min(pMin, click.source.pitch); pMax = Math.Max(pMax, click.source.pitch);
        }
        // Volume is 0.75 and pitch 1, each times 0.95 to 1.05, so volume runs from 0.7125 to
        // 0.7875. Over 400 evenly spread plays it is all but certain that some land in the outer
        // tenth at each end.
        Assert.InRange(vMin, 0.7125f, 0.72f);
        Assert.InRange(vMax, 0.78f, 0.7875f);
        Assert.InRange(pMin, 0.95f, 0.96f);
        Assert.InRange(pMax, 1.04f, 1.05f);
        Assert.True(click.source!.isPlaying);
    }

    [Fact]
    public void AnUnknownNameWarnsAndPlaysNothing()
    {
        var m = Manager();
        m.Play("Nope");
        m.FadeInCaller("Nope", 0.1f, 0.3f);
        Frames(2);
        Assert.True(Log.Contains("Sound: Nope not found!", LogLevel.Warning));
        Assert.DoesNotContain(m.sounds, s => s.source!.isPlaying);
    }

    [Fact]
    public void FadesStepTheVolumeEveryTenthOfASecond()
    {
        var m = Manager();
        var bgm2 = Entry(m, "BGM2");
        m.FadeInCaller("BGM2", 0.1f, 0.3f);
        Assert.Equal([0.1f, 0.2f, 0.3f, 0.3f], VolumesOverTicks(bgm2, 3));
        Assert.True(bgm2.source!.isPlaying);

        var bgm1 = Entry(m, "BGM1");
        bgm1.source!.Play();
        bgm1.source.volume = 0.3f;
        // From 0.3 the first step gives 0.2 at once. At 0 the source is still playing, and the
        // tick after that stops it.
        m.FadeOutCaller("BGM1", 0.1f);
        Assert.Equal([0.2f, 0.1f, 0f, -1f], VolumesOverTicks(bgm1, 3));

        bgm1.source.Play();
        // 0.05 is less than one step, so the source stops within the call, and the fadingOut mark
        // stays set.
        bgm1.source.volume = 0.05f;
        m.FadeOutCaller("BGM1", 0.1f);
        Assert.False(bgm1.source.isPlaying);
        Assert.True(bgm1.fadingOut);
    }

    [Fact]
    public void AFadeOutEndsARunningFadeInOfTheSameSoundAtItsNextTick()
    {
        var m = Manager();
        var bgm1 = Entry(m, "BGM1");
        m.FadeInCaller("BGM1", 0.1f, 0.6f);
        Frames(6);                                   // 0.2
        // Left running, the fade-in would raise the volume toward 0.6 again, so the list below
        // must only fall.
        m.FadeOutCaller("BGM1", 0.1f);               // 0.1 at once
        Assert.Equal([0.1f, 0f, -1f, -1f], VolumesOverTicks(bgm1, 3));
        m.FadeInCaller("BGM1", 0.2f, 0.4f);          // a fade-in after it clears the fade-out
        Assert.False(bgm1.fadingOut);
        Assert.Equal([0.2f, 0.4f], VolumesOverTicks(bgm1, 1));
    }

    [Fact]
    public void ASecondManagerRemovesItselfAndTheFirstKeepsPlaying()
    {
        var first = Manager("First");
        first.Play("BGM1");
        var second = Manager("Second");
        Frames(1);
        Assert.Same(first, AudioManager.instance);
        Assert.False(EngineObject.Alive(second.sceneObject));
        Assert.True(Entry(first, "BGM1").source!.isPlaying);
    }

    [Fact]
    public void StoredVolumesGoToTheMixerAndAMissingKeyLeavesItsValue()
    {
        var m = Manager();
        mixer.SetFloat("sfxVol", -3f);
        // -20 dB is a gain of 10^(-20/20) = 0.1, the figure checked at the end on BGM1's music
        // group. Nothing is stored for sfxVol, so the -3 set directly on the mixer must survive.
        Preferences.SetFloat("musicVol", -20f);
        m.SetMixerVolume();
        Assert.True(mixer.GetFloat("musicVol", out float music) && music == -20f);
        Assert.True(mixer.GetFloat("sfxVol", out float sfx) && sfx == -3f);
        Assert.True(Log.Contains("musicVol : -20"));
        Assert.False(Log.Contains("sfxVol : "));
        // the effects channel's gain follows its decibels
        Assert.Equal(0.1f, Entry(m, "BGM1").mixerGroup!.gain, 3);
    }
}
