namespace Tumbleyard.Game.Tests.Match;

using System.Diagnostics;
using System.Text.Json.Nodes;
using StbImageSharp;
using Tumbleyard.Platform.Replay;

/// <summary>
/// A recorded round of the first fight, 34 s of the sweep script on a fresh data folder: its first strike passes the
/// lesson, the dialogue closes by itself, then the fight: a hard hit, then a fighter goes down.
/// </summary>
public sealed class RecordedRound : IDisposable
{
    public readonly string dir = Path.Combine(Path.GetTempPath(), "tumbleyard-clip-" + Guid.NewGuid().ToString("N"));
    public readonly string recording;

    public RecordedRound()
    {
        Directory.CreateDirectory(dir);
        recording = Path.Combine(dir, "round.json");
        var script = Path.Combine(RoundClipTests.RepoRoot(), "docs", "scripts", "level21-sweep.json");
        var (code, _, err) = RoundClipTests.Game(["--headless", "--scene", "Level21", "--seconds", "34", "--input", script, "--record", recording,
            "--data-dir", Path.Combine(dir, "recording-data")]);
        Assert.True(code == 0, err);
    }

    public void Dispose()
    {
        try { Directory.Delete(dir, true); } catch (IOException) { }
    }
}

/// <summary>
/// "Share clip" from the command line: the game itself, in processes of its own (a hidden window under a virtual display),
/// makes the clip of a recorded round; the file is read back by an independent decoder.
/// </summary>
[Trait("Speed", "Slow")]
public class RoundClipTests : IClassFixture<RecordedRound>, IDisposable
{
    readonly RecordedRound round;
    readonly string dir = Path.Combine(Path.GetTempPath(), "tumbleyard-clipt-" + Guid.NewGuid().ToString("N"));

    public RoundClipTests(RecordedRound round)
    {
        this.round = round;
        Directory.CreateDirectory(dir);
    }

    public void Dispose()
    {
        try { Directory.Delete(dir, true); } catch (IOException) { }
    }

    public static string RepoRoot()
    {
        var d = new DirectoryInfo(AppContext.BaseDirectory);
        while (d is not null && !File.Exists(Path.Combine(d.FullName, "Tumbleyard.slnx"))) d = d.Parent;
        return d?.FullName ?? throw new InvalidOperationException("the repository's root was not found");
    }

    static bool HasVirtualDisplay => (Environment.GetEnvironmentVariable("PATH") ?? "").Split(':').Any(d => File.Exists(Path.Combine(d, "xvfb-run")));

    /// <summary>The built game as a process of its own (under xvfb-run when <paramref name="window"/>).</summary>
    public static (int code, string stdout, string stderr) Game(string[] args, bool window = false)
    {
        var dll = Path.Combine(AppContext.BaseDirectory, "Tumbleyard.dll");
        var psi = new ProcessStartInfo(window ? "xvfb-run" : "dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        if (window) { psi.ArgumentList.Add("-a"); psi.ArgumentList.Add("dotnet"); }
        psi.ArgumentList.Add(dll);
        foreach (var a in args) psi.ArgumentList.Add(a);
        using var p = Process.Start(psi)!;
        var err = p.StandardError.ReadToEndAsync();
        var output = p.StandardOutput.ReadToEndAsync();
        if (!p.WaitForExit(180_000)) { p.Kill(true); throw new TimeoutException("the game did not finish"); }
        return (p.ExitCode, output.Result, err.Result);
    }

    static List<byte[]> Frames(string gif, out int width, out int height, out int delayMs)
    {
        using var fs = File.OpenRead(gif);
        var list = new List<byte[]>();
        width = height = delayMs = 0;
        foreach (var f in ImageResult.AnimatedGifFramesFromStream(fs, ColorComponents.RedGreenBlueAlpha))
        {
            (width, height, delayMs) = (f.Width, f.Height, f.DelayInMs);
            var rgb = new byte[f.Width * f.Height * 3];
            for (int i = 0; i < rgb.Length; i++) rgb[i] = f.Data[i / 3 * 4 + i % 3];
            list.Add(rgb);
        }
        return list;
    }

    static string[] Listing(string folder) => Directory.Exists(folder)
        ? Directory.GetFileSystemEntries(folder, "*", SearchOption.AllDirectories).Select(p => Path.GetRelativePath(folder, p)).Order(StringComparer.Ordinal).ToArray()
        : [];

    [Trait("Speed", "Slow")]
    [Fact]
    public void A_recorded_round_gives_a_clip_of_its_size_and_length_the_same_every_time_and_the_data_folder_is_untouched()
    {
        if (!HasVirtualDisplay) return; // the clip is drawn in a (hidden) window: no virtual display here
        var data = Path.Combine(dir, "data");
        Directory.CreateDirectory(data);
        File.WriteAllText(Path.Combine(data, "preferences.json"), "{\"musicVol\": -6, \"sfxVol\": 0}");
        var before = Listing(data).Select(f => (f, File.ReadAllText(Path.Combine(data, f)))).ToArray();
        var first = Path.Combine(dir, "first.gif");
        var (code, output, err) = Game(["--replay", round.recording, "--clip", first, "--data-dir", data], window: true);
        Assert.True(code == 0, $"exit {code}: {err}");
        Assert.Contains($"Clip saved to {first}", output);

        var frames = Frames(first, out int w, out int h, out int delay);
        var shape = new ClipSettings();
        Assert.Equal((shape.width, shape.height), (w, h));
        Assert.Equal(1000 / shape.framesPerSecond, delay);
        // the lead at full speed and the slowed moment: every frame the times call for
        var head = JsonNode.Parse(File.ReadAllText(round.recording))!;
        var strongest = HighlightClip.Strongest(head["highlights"]!.AsArray()
            .Select(x => new ReplayMoment((double)x!["t"]!, (float)x["m"]!, (bool)x["death"]!, (string)x["label"]!)).ToList())!.Value;
        var times = HighlightClip.SampleTimes(strongest.t, (double)head["round"]!["start"]!, (double)head["round"]!["end"]!, shape);
        Assert.Equal(times.Length, frames.Count);
        Assert.InRange(frames.Count / (double)shape.framesPerSecond, 3.5, 4.5);
        // it moves: the first and last frames differ
        Assert.True(MeanDifference(frames[0], frames[^1]) > 2, "the clip does not move");

        var second = Path.Combine(dir, "second.gif");
        (code, _, err) = Game(["--replay", round.recording, "--clip", second, "--data-dir", data], window: true);
        Assert.True(code == 0, $"exit {code}: {err}");
        Assert.Equal(File.ReadAllBytes(first), File.ReadAllBytes(second));
        Assert.Equal(before, Listing(data).Select(f => (f, File.ReadAllText(Path.Combine(data, f)))).ToArray());
    }

    /// <summary>
    /// The replay in the window, at the size the round was recorded at, jumps with "next highlight" from moment to moment up to
    /// the strongest and plays on at a quarter of the speed; the pictures it shows there, halved to the clip's size, are the
    /// clip's frames, one by one, in the clip's order. (The band compared leaves out the game's
    /// interface and the replay's controls, which the clip does not show.)
    /// </summary>
    [Fact]
    public void The_clips_frames_are_the_replays_pictures_at_the_same_times()
    {
        if (!HasVirtualDisplay) return;
        var data = Path.Combine(dir, "data");
        var clip = Path.Combine(dir, "clip.gif");
        var (code, _, err) = Game(["--replay", round.recording, "--clip", clip, "--data-dir", data], window: true);
        Assert.True(code == 0, $"exit {code}: {err}");
        var frames = Frames(clip, out int w, out int h, out _);

        var head = JsonNode.Parse(File.ReadAllText(round.recording))!;
        var highlights = head["highlights"]!.AsArray()
            .Select(x => new ReplayMoment((double)x!["t"]!, (float)x["m"]!, (bool)x["death"]!, (string)x["label"]!)).ToList();
        int presses = highlights.IndexOf(HighlightClip.Strongest(highlights)!.Value) + 1;
        var hands = new JsonArray();
        for (int i = 0; i < presses; i++)
        {
            hands.Add(new JsonObject { ["t"] = 1.0 + i * 0.4, ["key"] = "N", ["down"] = true });
            hands.Add(new JsonObject { ["t"] = 1.2 + i * 0.4, ["key"] = "N", ["down"] = false });
        }
        var handsFile = Path.Combine(dir, "hands.json");
        File.WriteAllText(handsFile, hands.ToJsonString());
        var shots = Path.Combine(dir, "shots");
        (code, _, err) = Game(["--replay", round.recording, "--input", handsFile, "--frames", "300", "--shots", shots, "--shot-every", "4", "--data-dir", data], window: true);
        Assert.True(code == 0, $"exit {code}: {err}");

        // the fight's part of the picture: under the game's top panels, above its bottom bars and the replay's controls, right
        // of the tutorial's card
        int top = h * 30 / 100, bottom = h * 66 / 100, left = w * 40 / 100;
        var best = new List<(int index, double diff, double typical)>();
        foreach (var png in Directory.GetFiles(shots, "*.png").Order(StringComparer.Ordinal))
        {
            var shot = ImageResult.FromMemory(File.ReadAllBytes(png), ColorComponents.RedGreenBlue);
            Assert.Equal((2 * w, 2 * h), (shot.Width, shot.Height));
            var half = Halve(shot.Data, shot.Width, shot.Height);
            var diffs = frames.Select(f => Band(f, half, w, left, top, bottom)).ToList();
            int k = diffs.IndexOf(diffs.Min());
            best.Add((k, diffs[k], diffs.Order().ElementAt(diffs.Count / 2)));
        }
        // a picture of the replay that is a frame of the clip is close to that one frame and far from the clip's others
        var matched = best.Where(b => b.diff < 8.0 && 3 * b.diff < b.typical).ToList();
        string all = string.Join(", ", best.Select(b => $"{b.index}:{b.diff:0.0}/{b.typical:0}"));
        Assert.True(matched.Select(m => m.index).Distinct().Count() >= 5, $"few of the replay's pictures are frames of the clip: {all}");
        // and they come in the clip's order, as the replay plays on
        for (int i = 1; i < matched.Count; i++) Assert.True(matched[i].index >= matched[i - 1].index, $"the replay's pictures match the clip's frames out of order: {all}");
    }

    static byte[] Halve(byte[] rgb, int width, int height)
    {
        int w = width / 2, h = height / 2;
        var o = new byte[w * h * 3];
        for (int y = 0; y < h; y++)
            for (int x = 0; x < w; x++)
                for (int c = 0; c < 3; c++)
                {
                    int a = rgb[((2 * y) * width + 2 * x) * 3 + c], b = rgb[((2 * y) * width + 2 * x + 1) * 3 + c];
                    int d = rgb[((2 * y + 1) * width + 2 * x) * 3 + c], e = rgb[((2 * y + 1) * width + 2 * x + 1) * 3 + c];
                    o[(y * w + x) * 3 + c] = (byte)((a + b + d + e + 2) / 4);
                }
        return o;
    }

    static double Band(byte[] a, byte[] b, int width, int left, int top, int bottom)
    {
        long sum = 0;
        for (int y = top; y < bottom; y++)
            for (int i = (y * width + left) * 3; i < (y + 1) * width * 3; i++) sum += Math.Abs(a[i] - b[i]);
        return sum / (double)((bottom - top) * (width - left) * 3);
    }

    static double MeanDifference(byte[] a, byte[] b)
    {
        long sum = 0;
        for (int i = 0; i < a.Length; i++) sum += Math.Abs(a[i] - b[i]);
        return sum / (double)a.Length;
    }

    public static TheoryData<string, string> BadRecordings => new()
    {
        { "older", "comes from an older build of the game" },
        { "other", "comes from another build of the game (0123456789ab;" },
        { "quiet", "this round has no highlight to make a clip of" },
    };

    [Theory]
    [MemberData(nameof(BadRecordings))]
    public void A_recording_it_cannot_show_is_refused_with_a_clear_line_and_no_file(string kind, string message)
    {
        var head = JsonNode.Parse(File.ReadAllText(round.recording))!.AsObject();
        switch (kind)
        {
            case "older": head.Remove("build"); break;
            case "other": head["build"] = "0123456789ab"; break;
            case "quiet": head["highlights"] = new JsonArray(); break;
        }
        var file = Path.Combine(dir, kind + ".json");
        File.WriteAllText(file, head.ToJsonString());
        var clip = Path.Combine(dir, "out", "clip.gif");
        // refused before any window opens: no display is needed to be told
        var (code, output, err) = Game(["--replay", file, "--clip", clip, "--data-dir", Path.Combine(dir, "data")]);
        Assert.Equal(2, code);
        var lines = err.Split('\n', StringSplitOptions.RemoveEmptyEntries);
        Assert.Single(lines);
        Assert.StartsWith($"Error: no clip of '{file}': ", lines[0]);
        Assert.Contains(message, lines[0]);
        Assert.False(Directory.Exists(Path.Combine(dir, "out")), "a refused clip left something behind");
        Assert.DoesNotContain("Clip saved", output);
    }

    [Theory]
    [InlineData("--clip needs --replay FILE.json", "--clip", "c.gif")]
    [InlineData("--clip draws the clip's pictures, which needs the window build", "--headless", "--replay", "r.json", "--clip", "c.gif")]
    [InlineData("--clip 'c.webm': a clip is an animated GIF; name it with .gif", "--replay", "r.json", "--clip", "c.webm")]
    public void A_command_line_that_cannot_make_a_clip_is_refused(string message, params string[] args)
    {
        var (code, _, err) = Game(args);
        Assert.Equal(2, code);
        Assert.StartsWith("Error: " + message, err);
    }
}
