/*
 * Runs the sound export through the program's own entry point and judges it by exit code, console
 * text and the files on disk. `Export` captures both console streams for one run; the tests then
 * measure the written WAV files against the catalogue, or check that a refused run left the disk
 * alone. Each test works inside a temporary folder that `Dispose` deletes.
 */
namespace Tumbleyard.Game.Tests.App;

using Tumbleyard.Game.Content;
using Tumbleyard.Platform.Audio;
using Tumbleyard.Platform.Core;

public class SoundExportTests : IDisposable
{
    readonly string dir = Directory.CreateTempSubdirectory("tumbleyard-sounds-").FullName;

    public void Dispose() => Directory.Delete(dir, recursive: true);

    static (int code, string stdout, string stderr) Export(string folder)
    {
        // The console writers belong to the whole process, so the finally block puts them back
        // even when the export throws; the captured text is read before that happens.
        var (previousOut, previousErr) = (Console.Out, Console.Error);
        var (o, e) = (new StringWriter(), new StringWriter());
        Console.SetOut(o);
        Console.SetError(e);
        try { return (Program.Main(["--export-sounds", folder]), o.ToString(), e.ToString()); }
        finally { Console.SetOut(previousOut); Console.SetError(previousErr); }
    }

    [Trait("Speed", "Slow")]
    [Fact]
    public void Every_sound_is_written_as_16_bit_WAV_under_minus_1_dBFS_rising_by_strength_with_loops_that_join_without_a_click()
    {
        var (code, stdout, stderr) = Export(Path.Combine(dir, "out"));
        Assert.True(code == 0, stderr);
        var clips = SoundCatalogue.AllClips().ToList();
        Assert.Contains(clips, c => c.clip.name == "BGM1" && c.loop);
        Assert.Contains(clips, c => c.clip.name == "BGM2" && c.loop);
        // Equal counts rule out stray files, and also two clips sharing a name, since one would
        // overwrite the other.
        Assert.Equal(clips.Count, Directory.GetFiles(Path.Combine(dir, "out"), "*.wav").Length);

        // Reads back the exported file, so the measurements below cover what was written and not
        // the clip in memory.
        float[] Heard(string name) => WavFile.Read(Path.Combine(dir, "out", name + ".wav"), out _, out _);
        foreach (var (clip, loop) in clips)
        {
            var heard = Heard(clip.name);
            Assert.Equal(clip.samples, heard.Length);
            Assert.True(SoundMeter.PeakDb(heard) <= -1f, $"{clip.name} peaks at {SoundMeter.PeakDb(heard):0.00} dBFS");
            Assert.Contains(clip.name + ".wav", stdout);
            if (!loop) continue;
            var (seam, inside) = SoundMeter.LoopSteps(heard);
            Assert.True(seam <= inside, $"{clip.name}: the seam steps {seam:0.0000}, more than any step inside ({inside:0.0000})");
        }
        foreach (var (family, members) in GameSounds.Bank.StrengthFamilies())
            for (int i = 1; i < members.Length; i++)
            {
                // Members have to run from weakest to strongest: each is compared with the one
                // before it, with 0.1 dB of slack on the required step.
                float below = SoundMeter.Loudness(Heard(members[i - 1].name), GameSounds.Rate);
                float above = SoundMeter.Loudness(Heard(members[i].name), GameSounds.Rate);
                Assert.True(above - below >= GameSounds.StrengthStepDb - 0.1f, $"{family}: {members[i].name} is {above - below:0.00} dB over {members[i - 1].name}");
            }
    }

    [Fact]
    public void A_file_where_the_folder_should_be_is_refused_before_anything_is_written()
    {
        string file = Path.Combine(dir, "taken");
        File.WriteAllText(file, "x");
        var (code, _, stderr) = Export(file);
        Assert.Equal(Runner.ExitRefused, code);
        Assert.Contains("is a file", stderr);
        Assert.Equal("x", File.ReadAllText(file));
    }
}
