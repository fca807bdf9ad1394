namespace Tumbleyard.Game.Tests;

using System.Diagnostics;
using System.Text.Json;

/// <summary>
/// A run is a replay: the game itself, started twice in processes of its own with the same scene, seed and input script,
/// writes the same timeline byte for byte.
/// </summary>
public class ReplayTests : IDisposable
{
    readonly string dir = Path.Combine(Path.GetTempPath(), "tumbleyard-replay-" + Guid.NewGuid().ToString("N"));

    public ReplayTests() => Directory.CreateDirectory(dir);

    public void Dispose()
    {
        try { Directory.Delete(dir, true); } catch (IOException) { }
    }

    /// <summary>
    /// 20 s in the Playground: the fighter walks up to the north wall and along it, east and then back west, striking at the
    /// pointer as it goes, so its limbs keep meeting the wall and the floor.
    /// </summary>
    const string WallWalk = """
        [
          {"t": 0.3, "pointerWorld": [0.0, 1.0, 6.0]},
          {"t": 0.5, "key": "W", "down": true},
          {"t": 1.0, "key": "D", "down": true},
          {"t": 2.0, "button": 0, "down": true},
          {"t": 2.6, "button": 0, "down": false},
          {"t": 5.0, "button": 0, "down": true},
          {"t": 5.5, "button": 0, "down": false},
          {"t": 8.0, "key": "D", "down": false},
          {"t": 8.0, "key": "A", "down": true},
          {"t": 9.0, "button": 0, "down": true},
          {"t": 9.7, "button": 0, "down": false},
          {"t": 12.0, "button": 0, "down": true},
          {"t": 12.4, "button": 0, "down": false},
          {"t": 15.0, "button": 0, "down": true},
          {"t": 15.6, "button": 0, "down": false},
          {"t": 18.0, "button": 0, "down": true},
          {"t": 18.5, "button": 0, "down": false}
        ]
        """;

    [Trait("Speed", "Slow")]
    [Fact]
    public async Task Two_processes_of_the_same_scripted_walk_along_the_wall_write_the_same_timeline()
    {
        var dll = GameProcess.Assembly();
        var script = Path.Combine(dir, "wall-walk.json");
        File.WriteAllText(script, WallWalk);
        var reports = new[] { Path.Combine(dir, "a.json"), Path.Combine(dir, "b.json") };
        // Side by side, so the two runs also meet different timing on the machine.
        var runs = reports.Select((r, i) => GameProcess.Start(dll, "--headless", "--scene", "Playground", "--seconds", "20", "--seed", "3",
            "--input", script, "--report", r, "--data-dir", Path.Combine(dir, $"data{i}"))).ToArray();
        var timelines = new string[runs.Length];
        for (int i = 0; i < runs.Length; i++)
        {
            using var p = runs[i];
            var stderr = p.StandardError.ReadToEndAsync();
            var stdout = p.StandardOutput.ReadToEndAsync();
            using var limit = new CancellationTokenSource(TimeSpan.FromMinutes(2));
            try { await p.WaitForExitAsync(limit.Token); }
            catch (OperationCanceledException)
            {
                p.Kill(entireProcessTree: true);
                Assert.Fail("the game did not finish a 20 s headless run in two minutes");
            }
            await stdout;
            Assert.True(p.ExitCode == 0, $"the game exited with {p.ExitCode}: {await stderr}");
            using var doc = JsonDocument.Parse(File.ReadAllBytes(reports[i]));
            timelines[i] = doc.RootElement.GetProperty("timeline").GetRawText();
        }

        // The walk did what it says, so the comparison is of a real run: it reached the wall and went along it, striking.
        using (var doc = JsonDocument.Parse(timelines[0]))
        {
            var samples = doc.RootElement.EnumerateArray().Select(s => s.GetProperty("fighters")[0]).ToList();
            Assert.True(samples.Count >= 100, $"only {samples.Count} samples in 20 s");
            float Hip(JsonElement f, int axis) => f.GetProperty("hip")[axis].GetSingle();
            Assert.True(samples.Max(f => Hip(f, 2)) > 8f, "the fighter never reached the north wall");
            Assert.True(samples.Max(f => Hip(f, 0)) - Hip(samples[^1], 0) > 1.5f, "the fighter did not walk back along the wall");
            Assert.Contains(samples, f => f.GetProperty("attack").GetBoolean());
        }
        Assert.True(timelines[0] == timelines[1], $"the two runs parted: {FirstDifference(timelines[0], timelines[1])}");
    }

    static string FirstDifference(string a, string b)
    {
        int i = 0;
        while (i < a.Length && i < b.Length && a[i] == b[i]) i++;
        int from = Math.Max(0, a.LastIndexOf("{\"t\"", Math.Min(i, a.Length - 1), StringComparison.Ordinal));
        return $"at character {i}, in the sample {a.Substring(from, Math.Min(80, a.Length - from))}…";
    }

    static async Task<string> RunToEnd(Process p)
    {
        var stderr = p.StandardError.ReadToEndAsync();
        var stdout = p.StandardOutput.ReadToEndAsync();
        using var limit = new CancellationTokenSource(TimeSpan.FromMinutes(2));
        try { await p.WaitForExitAsync(limit.Token); }
        catch (OperationCanceledException)
        {
            p.Kill(entireProcessTree: true);
            Assert.Fail("the game did not finish a headless run in two minutes");
        }
        Assert.True(p.ExitCode == 0, $"the game exited with {p.ExitCode}: {await stderr}");
        return await stdout;
    }

    static string FolderHash(string folder) => string.Join("\n", Directory.GetFiles(folder, "*", SearchOption.AllDirectories)
        .Order(StringComparer.Ordinal)
        .Select(f => Path.GetRelativePath(folder, f) + " " + Convert.ToHexString(System.Security.Cryptography.SHA256.HashData(File.ReadAllBytes(f)))));

    /// <summary>
    /// The wall walk in the Playground, recorded as it is played, then shown again from that recording in a process of its
    /// own on the same data folder. (Level21 is not used: two plain runs of it part after about 22 s today, a fault of its
    /// own that this replay would only report as drift.)
    /// </summary>
    [Trait("Speed", "Slow")]
    [Fact]
    public async Task A_round_replayed_from_the_recording_made_while_it_was_played_writes_its_timeline_and_changes_no_saved_file()
    {
        var dll = GameProcess.Assembly();
        var script = Path.Combine(dir, "wall-walk.json");
        File.WriteAllText(script, WallWalk);
        string data = Path.Combine(dir, "data"), recording = Path.Combine(dir, "round.json");
        string played = Path.Combine(dir, "played.json"), replayed = Path.Combine(dir, "replayed.json");
        using (var p = GameProcess.Start(dll, "--headless", "--scene", "Playground", "--seconds", "20", "--input", script,
            "--record", recording, "--report", played, "--data-dir", data))
            await RunToEnd(p);
        string files = FolderHash(data);
        Assert.Contains("Progress_CashCollected.pso", files);

        string log;
        using (var p = GameProcess.Start(dll, "--headless", "--replay", recording, "--report", replayed, "--data-dir", data))
            log = await RunToEnd(p);

        using var a = JsonDocument.Parse(File.ReadAllBytes(played));
        using var b = JsonDocument.Parse(File.ReadAllBytes(replayed));
        // a real round: the fighter struck as it walked
        Assert.Contains(a.RootElement.GetProperty("events").EnumerateArray(), e => e.GetProperty("type").GetString() == "strike");
        string ta = a.RootElement.GetProperty("timeline").GetRawText(), tb = b.RootElement.GetProperty("timeline").GetRawText();
        Assert.True(ta == tb, $"the replay parted from the round: {FirstDifference(ta, tb)}");
        Assert.Equal(files, FolderHash(data));
        Assert.Contains("Replay ended; it matched the round at all 20 checkpoints", log);

        // the same round without its checkpoints still plays, and claims nothing it did not check
        var head = System.Text.Json.Nodes.JsonNode.Parse(File.ReadAllText(recording))!.AsObject();
        head.Remove("checkpoints");
        string bare = Path.Combine(dir, "unchecked.json");
        File.WriteAllText(bare, head.ToJsonString());
        using (var p = GameProcess.Start(dll, "--headless", "--replay", bare, "--data-dir", data))
            log = await RunToEnd(p);
        Assert.Contains("Replay ended; it could not be checked: the recording holds no checkpoints", log);
        Assert.DoesNotContain("matched the round", log);
    }
}
