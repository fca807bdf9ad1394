/*
 * Installs the fighter sampler of the run report, runs a standing fighter for 30 frames, then
 * writes one report to a temporary JSON file and reads the fighter's entry back from it. An extra
 * writer registered for the test goes through the same path, which shows that added writers get
 * the fighter's own root object. The writer list is static, so the test takes its entry out again
 * in a finally block, even after a failed assertion.
 */
namespace Tumbleyard.Game.Tests.Character.Brain;

using System.Text.Json;
using Tumbleyard.Game.Character.Brain;
using Tumbleyard.Game.Content;
using Tumbleyard.Game.Tests.Character.Body;
using Tumbleyard.Platform.Core;

/// <summary>The fighters' lines in the run report.</summary>
public class FighterReportTests : BodyTest
{
    [Fact]
    public void The_report_timeline_carries_each_fighters_pose()
    {
        // Installing a second time must not register the sampler twice, so it is counted by
        // reference.
        FighterReport.Install();
        FighterReport.Install();
        Assert.Single(RunReport.Samplers, s => ReferenceEquals(s, FighterReport.Instance));
        var h = LoadStandTest();
        // Writes true only when the root it is handed is this fighter's scene object, so the last
        // assertion checks the argument as well as the call.
        void Extra(SceneObject root, Utf8JsonWriter w) => w.WriteBoolean("extra", root == h.sceneObject);
        FighterReport.Writers.Add(Extra);
        try
        {
            Frames(30);
            var report = new RunReport { SceneName = StandTest.SceneName };
            report.MaybeSample(force: true);
            var path = Path.Combine(Path.GetTempPath(), $"fighter-report-{Environment.ProcessId}.json");
            report.Write(path);
            using var doc = JsonDocument.Parse(File.ReadAllText(path));
            File.Delete(path);
            var fighters = doc.RootElement.GetProperty("timeline")[0].GetProperty("fighters");
            Assert.Equal(1, fighters.GetArrayLength());
            var f = fighters[0];
            Assert.Equal("Fighter", f.GetProperty("name").GetString());
            Assert.Equal(1, f.GetProperty("team").GetInt32());
            Assert.InRange(f.GetProperty("hip")[1].GetDouble(), 0.85, 1.05);
            Assert.InRange(f.GetProperty("tilt").GetDouble(), 0, 15);
            var facing = f.GetProperty("facing");
            Assert.Equal(0, facing[1].GetDouble());
            Assert.InRange(facing[2].GetDouble(), -1.001, -0.99); // the scene turns it towards the camera
            var limbs = f.GetProperty("limbs");
            Assert.Equal(15, limbs.EnumerateObject().Count());
            Assert.InRange(limbs.GetProperty("head")[1].GetDouble(), 1.3, 1.7);
            Assert.True(f.GetProperty("extra").GetBoolean());
        }
        finally { FighterReport.Writers.Remove(Extra); }
    }
}
