/*
 * Checks the steady-play allocation figures of a run report, which cover the second half of the
 * frames and leave out those spent on a scene load. The test feeds frame figures by hand, loads a
 * scene between two stretches of play while the report is attached, then writes the file and reads
 * the JSON back.
 */
namespace Tumbleyard.Platform.Tests.Core;

using System.Text.Json;
using Tumbleyard.Platform.Core;

public class RunReportTests : EngineTest
{
    readonly string path = Path.Combine(Path.GetTempPath(), "tumbleyard-report-" + Guid.NewGuid().ToString("N") + ".json");

    public override void Dispose()
    {
        File.Delete(path);
        base.Dispose();
    }

    [Fact]
    public void Steady_play_leaves_out_the_frame_that_builds_a_scene_and_the_new_scenes_first_frame()
    {
        SceneManager.Register("Yard", _ => { });
        var report = new RunReport();
        report.Attach();
        try
        {
            for (int i = 0; i < 10; i++) report.AddFrame(1.0, 0);
            // the second half: a level built again between two stretches of play
            for (int i = 0; i < 3; i++) report.AddFrame(1.0, 8);
            // The load has to come while the report is attached and before the two large frames
            // are added, since those two are to count as load frames.
            SceneManager.LoadScene("Yard");
            Engine.Frame(1f / 60f);
            report.AddFrame(1.0, 50_000);
            report.AddFrame(1.0, 20_000);
            for (int i = 0; i < 5; i++) report.AddFrame(1.0, 8);
        }
        finally { report.Detach(); }
        report.Write(path);

        using var doc = JsonDocument.Parse(File.ReadAllText(path));
        var alloc = doc.RootElement.GetProperty("allocatedBytesPerFrame");
        Assert.Equal(2, alloc.GetProperty("steadyLoadFrames").GetInt32());
        Assert.Equal(8.0, alloc.GetProperty("steadyPlayMean").GetDouble());
        Assert.Equal(8.0, alloc.GetProperty("steadyPlayMedian").GetDouble());
        // Ten of the 20 frames are steady: (24 + 70,000 + 40) / 10 = 7006.4 with the load frames,
        // against 8 without them.
        Assert.Equal((3 * 8 + 70_000 + 5 * 8) / 10.0, alloc.GetProperty("steadyMean").GetDouble(), 1);
    }
}
