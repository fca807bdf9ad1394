/*
 * Exercises a game run from its command line: RunOptions.Parse turns flags into options,
 * Runner.Run plays a scene and returns an exit code, and the tests then read the JSON report, the
 * error stream or static state. Each test gets its own temporary folder and a registered scene
 * named Empty. Console.Error, the environment variable and the hooks on Runner are shared by the
 * whole process, so a test that replaces one puts it back in a finally block.
 */
namespace Tumbleyard.Platform.Tests.Core;

using System.Text.Json;
using Tumbleyard.Platform.Core;
using Tumbleyard.Platform.IO;
using Tumbleyard.Platform.Services;
using Tumbleyard.Platform.UI;

public class RunnerTests : EngineTest
{
    /// <summary>
    /// The test framework makes a new instance for each case, so the random part keeps cases from
    /// meeting each other's files.
    /// </summary>
    readonly string dir = Path.Combine(Path.GetTempPath(), "tumbleyard-runner-" + Guid.NewGuid().ToString("N"));

    public RunnerTests()
    {
        SceneManager.Register("Empty", s => new SceneObject("Main Camera").tag = "MainCamera");
        Directory.CreateDirectory(dir);
    }

    public override void Dispose()
    {
        // A folder that cannot be removed is left behind rather than failing the test during
        // clean-up.
        try { Directory.Delete(dir, true); } catch (IOException) { }
        base.Dispose();
    }

    /// <summary>
    /// For flags that ought to be accepted: the parser's own error becomes the assertion message,
    /// so an unexpected refusal shows its reason.
    /// </summary>
    static RunOptions Parse(params string[] args)
    {
        var o = RunOptions.Parse(args, out var error);
        Assert.True(o is not null, error);
        return o!;
    }

    static (int code, string stderr) RunCapturingErrors(RunOptions o, string firstScene = "Empty")
    {
        var previous = Console.Error;
        var sw = new StringWriter();
        Console.SetError(sw);
        // The tuple is evaluated left to right, so the text is read after the run has ended and
        // holds what it wrote.
        try { return (Runner.Run(o, firstScene), sw.ToString()); }
        finally { Console.SetError(previous); }
    }

    [Fact]
    public void A_headless_run_writes_a_report_of_timings_allocations_and_a_timeline()
    {
        // The folder nested does not exist yet; writing the report has to create it.
        var path = Path.Combine(dir, "nested", "r.json");
        var o = Parse("--headless", "--scene", "Empty", "--frames", "600", "--report", path);
        Assert.Equal(0, Runner.Run(o, "Empty"));

        using var doc = JsonDocument.Parse(File.ReadAllText(path));
        var r = doc.RootElement;
        Assert.Equal("Empty", r.GetProperty("scene").GetString());
        Assert.Equal(600, r.GetProperty("frames").GetInt32());
        // 600 frames of 1/60 s are 10 s, and 1000 steps in that time make a fixed step of 0.01 s.
        Assert.Equal(1000, r.GetProperty("fixedSteps").GetInt32());
        Assert.Equal(10.0, r.GetProperty("gameSeconds").GetDouble(), 2);
        foreach (var name in new[] { "frameMs", "fixedStepMs" })
        {
            var stats = r.GetProperty(name);
            double median = stats.GetProperty("median").GetDouble(), p99 = stats.GetProperty("p99").GetDouble();
            Assert.InRange(median, 0.0, 50.0);
            Assert.True(p99 >= median, $"{name}: p99 {p99} below median {median}");
        }
        // A median of zero lets some frames allocate, as long as they are the minority.
        Assert.Equal(0.0, r.GetProperty("allocatedBytesPerFrame").GetProperty("median").GetDouble());

        var timeline = r.GetProperty("timeline");
        Assert.Equal(JsonValueKind.Array, timeline.ValueKind);
        var times = timeline.EnumerateArray().Select(s => s.GetProperty("t").GetDouble()).ToList();
        Assert.InRange(times.Count, 100, 102);          // every 0.1 s of 10 s, and the start
        Assert.Equal(0.0, times[0]);
        // Pairs each sample with the one after it. Samples fall on frames: a gap of six frames is
        // 0.1 s and one of seven 0.117 s, both accepted, while five frames, 0.083 s, are too few.
        Assert.All(times.Zip(times.Skip(1)), p => Assert.InRange(p.Second - p.First, 0.09, 0.12));
    }

    [Fact]
    public void A_run_in_seconds_steps_sixtieths_until_the_time_is_up()
    {
        var path = Path.Combine(dir, "s.json");
        // 1.5 s in steps of 1/60 s are 90 frames.
        Assert.Equal(0, Runner.Run(Parse("--headless", "--seconds", "1.5", "--seed", "42", "--report", path), "Empty"));
        using var doc = JsonDocument.Parse(File.ReadAllText(path));
        Assert.Equal(90, doc.RootElement.GetProperty("frames").GetInt32());
        Assert.Equal(42, GameRandom.Seed);
    }

    [Fact]
    public void An_unknown_scene_exits_non_zero_and_names_the_scenes_there_are()
    {
        var (code, err) = RunCapturingErrors(Parse("--headless", "--scene", "Nowhere", "--frames", "5"));
        Assert.NotEqual(0, code);
        Assert.Contains("unknown scene 'Nowhere'", err);
        Assert.Contains("Empty", err);
    }

    [Fact]
    public void A_report_that_cannot_be_written_fails_the_run()
    {
        // A path below an ordinary file cannot become a folder, so the write fails whatever rights
        // the user running the tests has.
        var blocker = Path.Combine(dir, "file");
        File.WriteAllText(blocker, "");
        var (code, err) = RunCapturingErrors(Parse("--headless", "--frames", "3", "--report", Path.Combine(blocker, "r.json")));
        Assert.NotEqual(0, code);
        Assert.Contains("could not write the report", err);
    }

    /// <summary>
    /// The reason comes first because the flags are a params array, which has to be last. Only the
    /// start of the message is compared, so it may go on to name a limit. Ready is refused because
    /// the values are case-sensitive, and a flag that ends the line has no value to read.
    /// </summary>
    [Theory]
    [InlineData("unknown option '--bogus'", "--bogus")]
    [InlineData("--scene needs a scene name", "--scene")]
    [InlineData("--frames needs a positive whole number", "--frames", "0")]
    [InlineData("--frames needs a positive whole number", "--frames", "ten")]
    [InlineData("--seconds needs a positive number", "--seconds", "-1")]
    [InlineData("--seconds needs a positive number", "--seconds", "NaN")]
    [InlineData("--seed needs a whole number", "--seed", "1.5")]
    [InlineData("--report needs a file", "--report")]
    [InlineData("--data-dir needs a folder", "--data-dir")]
    [InlineData("give --frames or --seconds, not both", "--frames", "3", "--seconds", "1")]
    [InlineData("--shots needs the window build", "--headless", "--shots", "out")]
    [InlineData("--size needs WIDTHxHEIGHT", "--size", "10x10")]
    [InlineData("--ads needs one of ready, unavailable, skip, fail", "--ads", "sometimes")]
    [InlineData("--ads needs one of ready, unavailable, skip, fail", "--ads", "Ready")]
    [InlineData("--ads needs one of ready, unavailable, skip, fail", "--ads")]
    [InlineData("--log needs debug or normal", "--log", "loud")]
    [InlineData("--log needs debug or normal", "--log")]
    public void Bad_flags_are_refused_with_a_reason(string reason, params string[] args)
    {
        Assert.Null(RunOptions.Parse(args, out var error));
        Assert.StartsWith(reason, error);
    }

    /// <summary>
    /// 86401 and 5184001 are the first whole numbers past the limits. Infinity and 1e30 are valid
    /// floating-point values and 99999999999 does not fit an int, yet each must end in the same
    /// refusal and not in an exception or a wrapped number. A leading plus sign is refused too,
    /// though int.Parse would take it by default.
    /// </summary>
    [Theory]
    [InlineData("--seconds needs a positive number, at most 86400", "--seconds", "Infinity")]
    [InlineData("--seconds needs a positive number, at most 86400", "--seconds", "1e30")]
    [InlineData("--seconds needs a positive number, at most 86400", "--seconds", "86401")]
    [InlineData("--frames needs a positive whole number, at most 5184000", "--frames", "5184001")]
    [InlineData("--frames needs a positive whole number, at most 5184000", "--frames", "99999999999")]
    [InlineData("--frames needs a positive whole number", "--frames", "+5")]
    [InlineData("--shot-every needs --shots", "--shot-every", "10")]
    [InlineData("--shot-every needs a positive whole number", "--shots", "out", "--shot-every", "0")]
    public void Values_no_run_can_reach_and_flags_that_need_another_are_refused(string reason, params string[] args)
    {
        Assert.Null(RunOptions.Parse(args, out var error));
        Assert.StartsWith(reason, error);
    }

    /// <summary>
    /// In the third case --bogus would be refused if it were read, so a successful parse shows that
    /// -h ended the reading.
    /// </summary>
    [Theory]
    [InlineData("--help")]
    [InlineData("-h")]
    [InlineData("--headless", "-h", "--bogus")] // asking for help reads no further
    public void Help_is_asked_for_with_two_spellings(params string[] args)
    {
        Assert.True(Parse(args).Help);
        Assert.Contains("--help", RunOptions.Usage);
    }

    [Fact]
    public void The_longest_run_is_a_day_of_game_time()
    {
        // Both ways of giving a length reach the same ceiling: 86,400 s times 60 frames is
        // 5,184,000 frames. Changing one limit means changing the other.
        Assert.Equal(RunOptions.MaxFrames, Parse("--seconds", "86400").FrameBudget(1f / 60f));
        Assert.Equal(RunOptions.MaxFrames, Parse("--frames", "5184000").Frames);
    }

    /// <summary>Start-up refusals: (what to make under the test folder, the flags, with {dir} for it, the message).</summary>
    public static TheoryData<string, string[], string> Refusals => new()
    {
        { "file:a-file", ["--headless", "--frames", "2", "--data-dir", "{dir}/a-file"], "Data folder '{dir}/a-file' cannot be used: '{dir}/a-file' is a file, not a folder" },
        { "file:a-file", ["--headless", "--frames", "2", "--data-dir", "{dir}/a-file/saves"], "Data folder '{dir}/a-file/saves' cannot be used: '{dir}/a-file' is a file, not a folder" },
        { "folder:scripts", ["--headless", "--frames", "2", "--input", "{dir}/scripts"], "--input '{dir}/scripts' is a folder; name the script file in it" },
        { "", ["--headless", "--frames", "2", "--input", "{dir}/none.json"], "--input '{dir}/none.json': there is no such file" },
        { "folder:reports", ["--headless", "--frames", "2", "--report", "{dir}/reports"], "--report '{dir}/reports' is a folder; name a file, such as {dir}/reports/run.report.json" },
        { "file:a-file", ["--headless", "--frames", "2", "--report", "{dir}/a-file/r.json"], "could not write the report '{dir}/a-file/r.json': '{dir}/a-file' is a file, not a folder" },
        { "file:shots", ["--frames", "2", "--shots", "{dir}/shots"], "--shots '{dir}/shots' is a file; name the folder the pictures go to" },
        { "file:a-file", ["--frames", "2", "--shots", "{dir}/a-file/shots"], "--shots '{dir}/a-file/shots': '{dir}/a-file' is a file, not a folder" },
    };

    /// <summary>
    /// Each case sets up an obstacle, or none for a missing file, and runs with a path that meets
    /// it. It expects the refusal exit code, the exact message, no request for a window and an
    /// unchanged folder.
    /// </summary>
    [Theory]
    [MemberData(nameof(Refusals))]
    public void A_path_that_cannot_serve_is_refused_before_the_run_writes_anything(string make, string[] args, string message)
    {
        // make has the form kind:name, as in file:a-file; an empty string makes nothing.
        var (kind, name) = make.Length == 0 ? ("", "") : (make.Split(':')[0], make.Split(':')[1]);
        if (kind == "file") File.WriteAllText(Path.Combine(dir, name), "");
        if (kind == "folder") Directory.CreateDirectory(Path.Combine(dir, name));
        // Moves the default data folder below dir, where the listing would show it if the run
        // created it.
        var home = Path.Combine(dir, "home");
        var before = Environment.GetEnvironmentVariable("XDG_DATA_HOME");
        Environment.SetEnvironmentVariable("XDG_DATA_HOME", home);
        // Taken after the obstacle is made, so that only the run's own changes would show, and
        // sorted because the file system promises no order.
        var listing = Directory.GetFileSystemEntries(dir, "*", SearchOption.AllDirectories).Order().ToList();
        bool windowAsked = false;
        var factory = Runner.WindowFactory;
        // The --shots cases run without --headless and could get as far as asking for a window;
        // this factory notes the request and opens none.
        Runner.WindowFactory = _ => { windowAsked = true; return null; };
        try
        {
            // The case data is static and cannot know this instance's random folder, so {dir} is
            // filled in here and again in the expected message.
            var o = Parse(args.Select(a => a.Replace("{dir}", dir)).ToArray());
            var (code, err) = RunCapturingErrors(o);
            Assert.Equal(Runner.ExitRefused, code);
            // Comparing the whole stream also rules out any further line of error output.
            Assert.Equal("Error: " + message.Replace("{dir}", dir) + Environment.NewLine, err);
            Assert.False(windowAsked, "refused before a window is opened");
            // nothing written: not the user's data folder, not a report, not a folder named on the line
            Assert.Equal(listing, Directory.GetFileSystemEntries(dir, "*", SearchOption.AllDirectories).Order().ToList());
        }
        finally
        {
            Runner.WindowFactory = factory;
            Environment.SetEnvironmentVariable("XDG_DATA_HOME", before);
        }
    }

    [Fact]
    public void The_report_counts_the_warnings_and_errors_of_its_start_up()
    {
        var path = Path.Combine(dir, "startup.json");
        Log.Error("before the run: not counted");
        var setup = Runner.HeadlessSetup;
        // Calls the setup already installed before logging its own two entries. The error count
        // must be exactly 1, which leaves out the one logged before the run; warnings are only
        // given a lower bound, so others from start-up do no harm.
        Runner.HeadlessSetup = o => { setup?.Invoke(o); Log.Warning("start-up warning"); Log.Error("start-up error"); };
        try { Assert.Equal(0, Runner.Run(Parse("--headless", "--frames", "3", "--report", path), "Empty")); }
        finally { Runner.HeadlessSetup = setup; }
        using var doc = JsonDocument.Parse(File.ReadAllText(path));
        Assert.Equal(1, doc.RootElement.GetProperty("logErrors").GetInt32());
        Assert.True(doc.RootElement.GetProperty("logWarnings").GetInt32() >= 1);
    }

    [Fact]
    public void Good_flags_are_read()
    {
        var o = Parse("--headless", "--scene", "Level21", "--frames", "600", "--seed", "-3", "--data-dir", "d", "--report", "r.json", "--realtime", "--size", "800x600");
        Assert.True(o.Headless && o.Realtime);
        Assert.Equal(("Level21", 600, -3, "d", "r.json", 800, 600), (o.Scene, o.Frames, o.Seed, o.DataDir, o.ReportPath, o.Width, o.Height));
        Assert.Equal(600, o.FrameBudget(1f / 60f));
        Assert.Equal(120, Parse("--seconds", "2").FrameBudget(1f / 60f));
        // With neither --frames nor --seconds the budget is null, not zero.
        Assert.Null(Parse().FrameBudget(1f / 60f));
    }

    [Theory]
    [InlineData("ready", AdsMode.Ready)]
    [InlineData("unavailable", AdsMode.Unavailable)]
    [InlineData("skip", AdsMode.Skip)]
    [InlineData("fail", AdsMode.Fail)]
    public void The_services_flags_reach_the_services_of_the_run(string ads, AdsMode mode)
    {
        // Pins the defaults: with no flags, ads are Ready and the services are not offline.
        Assert.Equal((AdsMode.Ready, false), (Parse().Ads, Parse().Offline));
        var o = Parse("--headless", "--scene", "Empty", "--frames", "2", "--ads", ads, "--offline");
        Assert.Equal(0, Runner.Run(o, "Empty"));
        // The settings are static and outlast the run, so they can be read after Run has returned.
        Assert.Equal(mode, AdService.mode);
        Assert.True(GamesService.offline);
    }

    [Fact]
    public void A_recorded_run_replays_from_its_file_with_its_seed_and_gives_the_same_timeline_and_events()
    {
        SceneManager.Register("Menu", _ =>
        {
            var canvas = Widgets.Canvas();
            var b = Widgets.Button("PlayButton", canvas.transform, "Play", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(200, 60));
            // The roll is drawn from GameRandom, so equal events in the two reports show that the
            // replay drew the same numbers, not just that its clicks came at the same moments.
            b.onClick.Add(b, "play", () => RunEvents.Add("played", new RunEvents.Field("roll", GameRandom.Range(0, 1000000))));
        });
        var script = Path.Combine(dir, "menu.json");
        // The seed is given in the script and by no flag. Both reports must show 42, the second
        // having it from the recording.
        File.WriteAllText(script, """{"seed": 42, "events": [{"t": 0.5, "click": "PlayButton"}, {"t": 0.7, "key": "W", "down": true}, {"t": 0.9, "click": "PlayButton"}]}""");
        string recorded = Path.Combine(dir, "rec", "session.json"), first = Path.Combine(dir, "first.json"), second = Path.Combine(dir, "second.json");

        // 90 frames are 1.5 s, which leaves room for the last event at 0.9 s.
        Assert.Equal(0, Runner.Run(Parse("--headless", "--scene", "Menu", "--frames", "90", "--input", script, "--record", recorded, "--report", first), "Menu"));
        // Clears the first run's state, so that the replay starts afresh and depends on the
        // recorded file.
        Engine.Reset();
        Assert.Equal(0, Runner.Run(Parse("--headless", "--scene", "Menu", "--input", recorded, "--report", second), "Menu"));

        using var a = JsonDocument.Parse(File.ReadAllText(first));
        using var b2 = JsonDocument.Parse(File.ReadAllText(second));
        Assert.Equal(42, a.RootElement.GetProperty("seed").GetInt32());
        Assert.Equal(42, b2.RootElement.GetProperty("seed").GetInt32());
        Assert.Equal(90, b2.RootElement.GetProperty("frames").GetInt32()); // the recording's frames, with no --frames
        // The raw JSON text is compared, so a change in order or number format fails as well as a
        // changed value.
        foreach (var part in new[] { "events", "timeline" })
            Assert.Equal(a.RootElement.GetProperty(part).GetRawText(), b2.RootElement.GetProperty(part).GetRawText());
        Assert.Equal(2, a.RootElement.GetProperty("events").EnumerateArray().Count(e => e.GetProperty("type").GetString() == "played"));
        using var rec = JsonDocument.Parse(File.ReadAllText(recorded));
        // Takes the name of each event's second property as its kind, the first being the time, so
        // this relies on the order in which the recording is written.
        var kinds = rec.RootElement.GetProperty("events").EnumerateArray().Select(e => e.EnumerateObject().ElementAt(1).Name).ToList();
        Assert.Equal(["click", "key", "click"], kinds);
    }

    [Fact]
    public void The_report_lists_the_runs_events_with_the_scene_load_first()
    {
        var path = Path.Combine(dir, "events.json");
        RunEvents.Add("before the run"); // not this run's
        var o = Parse("--headless", "--scene", "Empty", "--frames", "3", "--report", path);
        Assert.Equal(0, Runner.Run(o, "Empty"));
        using var doc = JsonDocument.Parse(File.ReadAllText(path));
        // Single fails both when the event from before the run is still listed and when the scene
        // load is missing.
        var e = Assert.Single(doc.RootElement.GetProperty("events").EnumerateArray());
        Assert.Equal("sceneLoaded", e.GetProperty("type").GetString());
        Assert.Equal("Empty", e.GetProperty("scene").GetString());
        Assert.False(e.GetProperty("background").GetBoolean());
    }

    [Fact]
    public void The_data_folder_is_the_one_given_and_a_folder_that_cannot_be_made_falls_back_with_an_error()
    {
        var given = Path.Combine(dir, "saves");
        Assert.Equal(0, Runner.Run(Parse("--headless", "--frames", "2", "--data-dir", given), "Empty"));
        Assert.Equal(Path.GetFullPath(given), Application.persistentDataPath);
        Assert.True(Directory.Exists(given));

        var blocker = Path.Combine(dir, "a-file");
        File.WriteAllText(blocker, "not a folder");
        var home = Path.Combine(dir, "home");
        var before = Environment.GetEnvironmentVariable("XDG_DATA_HOME");
        // The fallback folder is built from this variable, so pointing it into the test folder
        // keeps the user's real data folder out of the test.
        Environment.SetEnvironmentVariable("XDG_DATA_HOME", home);
        try
        {
            // Called directly and not through Runner.Run, which refuses such a path before it
            // starts. This call does not throw: it logs an error and uses the fallback, which it
            // also creates.
            Application.UseDataFolder(Path.Combine(blocker, "saves"));
            Assert.Equal(Path.Combine(home, "Tumbleyard"), Application.persistentDataPath);
            Assert.True(Directory.Exists(Application.persistentDataPath));
            Assert.True(Log.Contains("cannot be used", LogLevel.Error));
        }
        finally
        {
            Environment.SetEnvironmentVariable("XDG_DATA_HOME", before);
            // The data path is static, so without this it would stay on the fallback folder after
            // the test.
            Application.UseDataFolder(given);
        }
    }
}
