/*
 * Checks the sound catalogue's names, looping, mixer groups and clip lengths, then the samples
 * themselves. The short effects are read from InterfaceSounds as finished clips, while the two
 * music loops are generated as sample buffers and measured in 2 s stretches. Played is the list of
 * names that both the catalogue test and the effects test work from.
 */
namespace Tumbleyard.Game.Tests.Content;

using Tumbleyard.Game.Content;
using Tumbleyard.Platform.Audio.Synthesis;

public class SoundCatalogueTests
{
    static readonly string[] Played =
    [
        "BGM1", "BGM2", "NextButton", "PlayButton", "ShopButton", "CoinDrop1", "EnemyAlert",
        "WoodImpact1", "WoodImpact2", "WoodImpact3", "WoodCrack1",
        "WoodBreak1", "WoodBreak2", "WoodBreak3", "WoodBreak4", "WoodBreak5",
    ];

    [Fact]
    public void TheCatalogueHoldsEveryNameTheGamePlaysOnceAndRoutesMusicApartFromEffects()
    {
        var mixer = SoundCatalogue.Mixer();
        var sounds = SoundCatalogue.Sounds(mixer);
        // Fails on a missing name as well as a doubled one; the next check extends the ban on
        // doubles to names outside Played.
        foreach (string n in Played) Assert.Single(sounds, s => s.name == n);
        Assert.Equal(sounds.Length, sounds.Select(s => s.name).Distinct().Count());
        Assert.All(sounds, s =>
        {
            // The name's prefix alone decides which looping, group and length are expected, so a
            // new music track has to start with BGM.
            bool music = s.name.StartsWith("BGM");
            Assert.Equal(music, s.loop);
            Assert.Equal(music ? SoundCatalogue.MusicGroup : SoundCatalogue.EffectsGroup, s.mixerGroup!.name);
            Assert.True(music ? s.clip!.length >= 30f : s.clip!.length is > 0.05f and < 1f, s.name);
        });
    }

    [Fact]
    public void ShortSoundsAreAudibleAndStartAndEndWithoutAClick()
    {
        foreach (string n in Played.Where(p => !p.StartsWith("BGM")))
        {
            var clip = InterfaceSounds.Get(n);
            var d = new float[clip.samples];
            clip.GetData(d, 0);
            Assert.InRange(d.Max(MathF.Abs), 0.5f, 1f);
            // A clip that begins or ends away from zero jumps against the silence around it, which
            // is heard as a click.
            Assert.True(MathF.Abs(d[0]) < 0.01f && MathF.Abs(d[^1]) < 0.01f, n);
        }
    }

    /// <summary>Level in dB of each 2 s stretch of a loop.</summary>
    static float[] Levels(SampleBuffer b)
    {
        int w = b.ToSamples(2f);
        // Whole stretches only: a 31 s loop gives 15 levels and its last second is not measured.
        // An RMS of 0.1 is -20 dB, and pure silence gives minus infinity, which fails the range
        // check.
        return Enumerable.Range(0, b.Length / w).Select(i => 20f * MathF.Log10(b.Rms(i * w, w))).ToArray();
    }

    [Trait("Speed", "Slow")]
    [Fact]
    public void BothLoopsLastHalfAMinuteAndPlayAtAnEvenLevelThroughout()
    {
        foreach (var loop in new[] { GameMusic.MakeFight(), GameMusic.MakeMenu() })
        {
            Assert.True(loop.Seconds >= 30f);
            Assert.InRange(loop.Peak(), 0.6f, 1f);
            var levels = Levels(loop);
            Assert.All(levels, db => Assert.InRange(db, -24f, -8f));
            // 6 dB is about a factor of two in amplitude between the loudest and quietest stretch.
            Assert.True(levels.Max() - levels.Min() < 6f, "a stretch of the loop drops out or jumps up");
        }
    }
}
