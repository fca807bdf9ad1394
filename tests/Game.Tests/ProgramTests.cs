/*
 * Runs the game from its command line and checks what a user gets back: exit code, console text,
 * the JSON report and the files left on disk. Some tests call Program.Main inside the test process
 * with the console redirected, which is quick and lets them look at engine state afterwards.
 * Others start the built game as a process, for cases that need their own environment, a real exit
 * code or allocation figures free of the test host. Main works on static engine, log and
 * application state, so the engine is reset around each case and files go into a temporary folder
 * made for it.
 */
namespace Tumbleyard.Game.Tests;

using System.Diagnostics;
using System.Text.Json;
using Tumbleyard.Game.Content;
using Tumbleyard.Platform.Core;
using Tumbleyard.Platform.Input;
using Tumbleyard.Platform.IO;

/// <summary>
/// xUnit builds a new instance for each test case, theory rows included, so the constructor and
/// Dispose bracket every case and no two cases share a folder. The engine, the log and the console
/// are static and outlive the instance, so a test that changes them has to put them back.
/// </summary>
public class ProgramTests : IDisposable
{
    /// <summary>
    /// The Guid keeps cases and parallel test runs apart, so leftovers of one can't satisfy or
    /// break the file checks of another.
    /// </summary>
    readonly string dir = Path.Combine(Path.GetTempPath(), "tumbleyard-program-" + Guid.NewGuid().ToString("N"));

    public ProgramTests()
    {
        // An earlier test in this process may have left a scene or settings behind, and Main would
        // start on top of them.
        Engine.Reset();
        Log.Echo = false;
        Directory.CreateDirectory(dir);
    }

    /// <summary>
    /// Deletion is best effort: a file still held open leaves a folder behind in the temp directory
    /// instead of failing a test that has already passed.
    /// </summary>
    public void Dispose()
    {
        Engine.Reset();
        try { Directory.Delete(dir, true); } catch (IOException) { }
    }

    /// <summary>
    /// Runs the game in this process. The tuple is evaluated left to right, so Main has finished
    /// before the writer's text is read. The finally block restores the console even when Main
    /// throws; otherwise later tests would write their errors into this writer.
    /// </summary>
    static (int code, string stderr) RunMain(params string[] args)
    {
        var previous = Console.Error;
        var sw = new StringWriter();
        Console.SetError(sw);
        try { return (Program.Main(args), sw.ToString()); }
        finally { Console.SetError(previous); }
    }

    [Fact]
    public void The_empty_scene_runs_headless_and_its_frames_allocate_nothing()
    {
        // The results are read from the report file, since Main itself returns only an exit code.
        var path = Path.Combine(dir, "r.json");
        Log.Error("left over from an earlier run"); // the report counts only its own run's lines
        var (code, err) = RunMain("--headless", "--scene", "Empty", "--frames", "600", "--report", path);
        Assert.True(code == 0, err);
        using var doc = JsonDocument.Parse(File.ReadAllText(path));
        var r = doc.RootElement;
        Assert.Equal("Empty", r.GetProperty("scene").GetString());
        Assert.Equal(600, r.GetProperty("frames").GetInt32());
        // A median of 0 means at least half of the 600 frames allocated nothing, so a few start-up
        // frames may still allocate without failing this short run.
        Assert.Equal(0.0, r.GetProperty("allocatedBytesPerFrame").GetProperty("median").GetDouble());
        Assert.Equal(0, r.GetProperty("logErrors").GetInt32());
        // The scene still stands after Main returns because it ran in this process, so the test
        // can look up its camera directly.
        Assert.NotNull(SceneObject.FindWithTag("MainCamera"));
    }

    /// <summary>
    /// Like RunMain, but captures standard output too, for tests that check which stream a text
    /// went to or that nothing was printed.
    /// </summary>
    static (int code, string stdout, string stderr) RunMainCapturingBoth(params string[] args)
    {
        var (previousOut, previousErr) = (Console.Out, Console.Error);
        var (o, e) = (new StringWriter(), new StringWriter());
        Console.SetOut(o);
        Console.SetError(e);
        try { return (Program.Main(args), o.ToString(), e.ToString()); }
        finally { Console.SetOut(previousOut); Console.SetError(previousErr); }
    }

    /// <summary>The built game as its own process, with the user's data folder moved under <paramref name="home"/>.</summary>
    static (int code, string stdout, string stderr) RunProcess(string home, string[] args, string? launcher = null)
    {
        var dll = Path.Combine(AppContext.BaseDirectory, "Tumbleyard.dll");
        // Without the shell, the streams can be redirected and the environment changed for the
        // child alone.
        var psi = new ProcessStartInfo(launcher ?? "dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        // With a launcher the command becomes "xvfb-run -a dotnet Tumbleyard.dll ...", where -a
        // lets xvfb-run pick a free display number. Without one, dotnet is the program itself and
        // the library is its first argument.
        if (launcher is not null) { psi.ArgumentList.Add("-a"); psi.ArgumentList.Add("dotnet"); }
        psi.ArgumentList.Add(dll);
        foreach (var a in args) psi.ArgumentList.Add(a);
        psi.Environment["XDG_DATA_HOME"] = home;
        using var p = Process.Start(psi)!;
        // Both reads start before the wait. A child that fills a pipe nobody reads would block on
        // its next write and never exit.
        var err = p.StandardError.ReadToEndAsync();
        var output = p.StandardOutput.ReadToEndAsync();
        // The limit is 120,000 ms, two minutes. Kill(true) takes the whole process tree, because
        // under a launcher the game is a child of the process started here.
        if (!p.WaitForExit(120_000)) { p.Kill(true); throw new TimeoutException("the game did not finish"); }
        return (p.ExitCode, output.Result, err.Result);
    }

    [Fact]
    public async Task A_long_run_books_its_steps_outside_the_measured_frame()
    {
        // past 8192 fixed steps (82 s) the step lists once grew inside the frame; a frame of many steps must not either.
        // In a process of its own, as a player starts it: nothing of the test host runs beside the measured frames.
        var path = Path.Combine(dir, "long.json");
        var (code, err) = await GameProcess.RunAsync("--headless", "--scene", "Empty", "--seconds", "100", "--data-dir", Path.Combine(dir, "data"), "--report", path);
        Assert.True(code == 0, err);
        using var doc = JsonDocument.Parse(File.ReadAllText(path));
        var r = doc.RootElement;
        // 100 s give 10,000 steps, so a step is 0.01 s and step 8192 falls at 81.92 s, inside the
        // run. A shorter run would not reach the point this test is about.
        Assert.Equal(10000, r.GetProperty("fixedSteps").GetInt32());
        var alloc = r.GetProperty("allocatedBytesPerFrame");
        // Allocation is never negative, so a mean of exactly 0 leaves no room for a single
        // allocating frame among those it covers. The p99 below is looser and lets up to one frame
        // in a hundred allocate.
        Assert.Equal(0.0, alloc.GetProperty("steadyMean").GetDouble());
        Assert.Equal(0.0, alloc.GetProperty("p99").GetDouble());
    }

    [Trait("Speed", "Slow")]
    [Fact]
    public async Task A_100_s_playground_run_allocates_nothing_per_frame_in_its_second_half()
    {
        // past 82 s the report's own step timings once grew inside the measured frame: 58 to 106 bytes a frame.
        // In a process of its own, as a player starts it: nothing of the test host runs beside the measured frames.
        var path = Path.Combine(dir, "playground.json");
        var (code, err) = await GameProcess.RunAsync("--headless", "--scene", "Playground", "--seconds", "100", "--data-dir", Path.Combine(dir, "data"), "--report", path);
        Assert.True(code == 0, err);
        using var doc = JsonDocument.Parse(File.ReadAllText(path));
        var r = doc.RootElement;
        // 6000 frames in 100 s is 60 a second, which confirms that the run went its full length
        // and passed the 82 s mark.
        Assert.Equal(6000, r.GetProperty("frames").GetInt32());
        var alloc = r.GetProperty("allocatedBytesPerFrame");
        // The median shows that the usual frame is free of allocation; the mean also catches rare
        // bursts that a median hides.
        Assert.Equal(0.0, alloc.GetProperty("steadyMedian").GetDouble());
        Assert.Equal(0.0, alloc.GetProperty("steadyMean").GetDouble());
    }

    [Theory]
    [InlineData("--help")]
    [InlineData("-h")]
    public void Help_prints_the_usage_and_exits_0(string flag)
    {
        // The slice below is in range only because the StartsWith check has already proved that
        // the output holds the usage and a newline.
        var (code, output, err) = RunMainCapturingBoth(flag);
        Assert.Equal(0, code);
        Assert.StartsWith(RunOptions.Usage + Environment.NewLine, output);
        // then every scene a run can start in
        var scenes = output[(RunOptions.Usage.Length + Environment.NewLine.Length)..];
        Assert.StartsWith("scenes: ", scenes);
        foreach (var name in GameContent.SceneNames) Assert.Contains(name, scenes);
        Assert.Equal("", err);
    }

    [Fact]
    public void The_desktop_entry_starts_this_game_and_shows_an_icon_the_game_painted()
    {
        // RunProcess points XDG_DATA_HOME here, so the entry and icon are installed under the
        // test's folder and not in the desktop menu of whoever runs the tests.
        var home = Path.Combine(dir, "home");
        var (code, output, err) = RunProcess(home, ["--install-desktop-entry"]);
        Assert.True(code == 0, err);
        string entry = Path.Combine(home, "applications", "tumbleyard.desktop");
        Assert.Contains(entry, output);
        var lines = File.ReadAllLines(entry);
        Assert.Equal("[Desktop Entry]", lines[0]);
        Assert.Contains("Type=Application", lines);
        Assert.Contains("Name=Tumbleyard", lines);
        // run from its library, the entry names the runtime and the library; a published executable names itself
        string exec = lines.Single(l => l.StartsWith("Exec="));
        Assert.Contains(Path.Combine(AppContext.BaseDirectory, "Tumbleyard.dll"), exec);
        // Single fails on a missing line as well as on a repeated one; the range then cuts off the
        // "Icon=" prefix and leaves the bare path.
        string icon = lines.Single(l => l.StartsWith("Icon="))["Icon=".Length..];
        Assert.Equal(Path.Combine(home, "icons", "hicolor", "256x256", "apps", "tumbleyard.png"), icon);
        var png = File.ReadAllBytes(icon);
        // A PNG file starts with byte 0x89 and the letters PNG, so this tells an image from an
        // empty or wrongly encoded file.
        Assert.Equal(new byte[] { 0x89, (byte)'P', (byte)'N', (byte)'G' }, png[..4]);
    }

    /// <summary>
    /// The first argument says whether the usage follows the error: it does for a malformed command
    /// line, but not for an unknown scene, whose own line lists the scenes. Infinity and 1e30 are
    /// there because they can parse as numbers and only a range check stops them. The frame limit
    /// equals the time limit at 60 frames a second: 86400 × 60 = 5184000.
    /// </summary>
    [Theory]
    [InlineData(true, "unknown option '--fast'", "--fast")]
    [InlineData(true, "--seconds needs a positive number, at most 86400", "--headless", "--seconds", "Infinity")]
    [InlineData(true, "--seconds needs a positive number, at most 86400", "--headless", "--seconds", "1e30")]
    [InlineData(true, "--frames needs a positive whole number, at most 5184000", "--headless", "--frames", "10000000")]
    [InlineData(true, "--shot-every needs --shots", "--shot-every", "30")]
    [InlineData(false, "unknown scene 'Nowhere'; scenes: ", "--headless", "--scene", "Nowhere")]
    [InlineData(true, "give --replay or --record, not both: a replay records nothing", "--replay", "a.json", "--record", "b.json")]
    public void Every_user_error_is_one_line_with_one_prefix_then_the_usage_where_it_helps(bool usage, string message, params string[] args)
    {
        var (code, _, err) = RunMainCapturingBoth(args);
        Assert.Equal(2, code);
        // Empty lines are dropped here, so where the newline is "\n", a blank line inside
        // RunOptions.Usage would make the comparison below fail.
        var lines = err.Split(Environment.NewLine, StringSplitOptions.RemoveEmptyEntries);
        Assert.StartsWith("Error: " + message, lines[0]);
        if (usage) Assert.Equal(RunOptions.Usage, string.Join("\n", lines[1..]));
        else Assert.Single(lines);
    }

    /// <summary>
    /// What the command line cannot do, each refused before anything runs: one "Error:" line, exit 2, no file written or
    /// replaced. "{dir}" is the test's folder, where "script.json" is an input script and "made" an existing report.
    /// </summary>
    [Theory]
    [InlineData("--report '{dir}/script.json' is the --input file", "--input", "{dir}/script.json", "--report", "{dir}/script.json")]
    [InlineData("--record '{dir}/./script.json' is the --input file", "--input", "{dir}/script.json", "--record", "{dir}/./script.json")]
    [InlineData("--record '{dir}/made' is the --report file", "--report", "{dir}/made", "--record", "{dir}/made")]
    [InlineData("--report '{dir}/data/Progress_CashCollected.pso' is one of the game's own files", "--report", "{dir}/data/Progress_CashCollected.pso")]
    [InlineData("--size needs WIDTHxHEIGHT, each from 64 to 16384", "--size", "99999x99999")]
    [InlineData("--size needs WIDTHxHEIGHT, each from 64 to 16384", "--size", "+1280x720")]
    [InlineData("--scene needs a scene name", "--scene", "--report", "{dir}/made")]
    [InlineData("--report needs a file", "--frames", "5", "--report")]
    [InlineData("--data-dir needs a folder", "--data-dir", "--offline")]
    [InlineData("input script '/dev/zero' could not be read: it is a pipe, socket or device", "--input", "/dev/zero")]
    [InlineData("input script '{dir}/huge.json' could not be read: it is larger than 134217728 bytes", "--input", "{dir}/huge.json")]
    [InlineData("replay '{dir}/huge.json' could not be read: it is larger than 134217728 bytes", "--replay", "{dir}/huge.json")]
    public void What_the_command_line_cannot_do_is_refused_before_anything_runs(string message, params string[] args)
    {
        // These files are the targets the cases try to overwrite or misuse, so they must exist
        // before the run for a refusal to mean anything.
        string script = Path.Combine(dir, "script.json"), made = Path.Combine(dir, "made"), data = Path.Combine(dir, "data");
        File.WriteAllText(script, "[{\"t\": 0, \"key\": \"W\", \"down\": true}]");
        File.WriteAllText(made, "the last run's report");
        Directory.CreateDirectory(data);
        File.WriteAllBytes(Path.Combine(data, "Progress_CashCollected.pso"), SaveRecord.Write("{\"value\":214}"));
        // a file past the size limit, sparse so that it costs no disk
        using (var huge = File.Create(Path.Combine(dir, "huge.json"))) huge.SetLength(ScriptedInput.MaxFileBytes + 1);
        // Taken once the set-up is complete, so a later difference can only come from the run.
        var before = FolderHash(dir);
        // Attribute arguments must be constants, so the folder is filled in here. The added
        // options come last on purpose: in the case ending in "--report", the next word is
        // "--headless", which must be refused as a file name rather than taken for one.
        args = [.. args.Select(a => a.Replace("{dir}", dir)), "--headless", "--frames", "5", "--data-dir", data];

        Log.Echo = true; // as in a process of its own: a refusal the log gives is printed
        var (code, output, err) = RunMainCapturingBoth(args);
        // Switched off before the assertions, since one that fails would skip anything after it.
        Log.Echo = false;
        Assert.Equal(2, code);
        var lines = err.Split(Environment.NewLine, StringSplitOptions.RemoveEmptyEntries);
        Assert.StartsWith("Error: " + message.Replace("{dir}", dir), lines[0]);
        Assert.Single(lines, l => l.StartsWith("Error:", StringComparison.Ordinal));
        Assert.Equal("", output);
        Assert.Equal(before, FolderHash(dir));
    }

    [Fact]
    public void A_copy_started_on_a_folder_another_copy_holds_plays_on_writes_nothing_there_and_says_so()
    {
        string data = Path.Combine(dir, "data"), report = Path.Combine(dir, "r.json");
        Directory.CreateDirectory(data);
        File.WriteAllBytes(Path.Combine(data, "Progress_CashCollected.pso"), SaveRecord.Write("{\"value\":214}"));
        // This lock, taken by the test, plays the part of the other copy; leaving the block
        // releases it for the second run below.
        using (var other = DataFolderLock.Take(data))
        {
            Assert.True(other.held);
            // Cleared so that the warning found below can only come from this run.
            Log.Clear();
            var (code, _, err) = RunMainCapturingBoth("--headless", "--scene", "MainMenu", "--frames", "30", "--data-dir", data, "--report", report);
            Assert.True(code == 0, err);
            Assert.True(Log.Contains($"Another copy of the game is using the data folder '{data}': this copy plays without saving", LogLevel.Warning));
            // it read the progress, and wrote not one file beside it (the launch counter included)
            using var r = JsonDocument.Parse(File.ReadAllText(report));
            Assert.Equal(214, r.RootElement.GetProperty("progress").GetProperty("balance").GetInt32());
            // Ordinal sorting gives the listing a fixed order to compare, as the file system
            // promises none. The lock file belongs in the list because the folder is held at this
            // moment.
            Assert.Equal(["Progress_CashCollected.pso", DataFolderLock.FileName], Directory.GetFiles(data).Select(Path.GetFileName).Order(StringComparer.Ordinal));
            Assert.False(Application.dataFolderInUseElsewhere, "the next run in this process would not save");
        }
        Engine.Reset(); // a fresh start of the game
        // The counterpart of the first run: with the lock released, the same command does write
        // its launch counter, which shows that the counter's absence above was due to the lock.
        var (again, _, _) = RunMainCapturingBoth("--headless", "--scene", "MainMenu", "--frames", "5", "--data-dir", data);
        Assert.Equal(0, again);
        Assert.True(File.Exists(Path.Combine(data, "Progress_NoOfTimesPlayed.pso")), "the folder's own copy did not save");
    }

    /// <summary>
    /// Describes a folder by each file's relative path, length and last write time, for example
    /// "made 21 " and the ticks for the 21-byte report. Contents are not read, which keeps the huge
    /// sparse file cheap, and a file rewritten with identical bytes still shows through its time.
    /// Empty folders do not appear.
    /// </summary>
    static string FolderHash(string folder) => string.Join("\n", Directory.GetFiles(folder, "*", SearchOption.AllDirectories).Order(StringComparer.Ordinal)
        .Select(f => Path.GetRelativePath(folder, f) + " " + new FileInfo(f).Length + " " + File.GetLastWriteTimeUtc(f).Ticks));

    /// <summary>
    /// The checkpoint rows pin down the rules: frames count from 1, may not exceed the number of
    /// frame times, and must rise. Frame 0 is refused, frame 60 is refused with one frame time, and
    /// frames 2 then 1 fail at the second entry, which the message calls checkpoint 1 because it
    /// counts entries from 0.
    /// </summary>
    [Theory]
    [InlineData("not a recording", "is not valid JSON")]
    [InlineData("[{\"t\": 0, \"key\": \"W\", \"down\": true}]", "has no \"frameTimes\": only a script written by --record can be replayed")]
    [InlineData("{\"scene\": \"Nowhere\", \"events\": [], \"frameTimes\": [0.0166]}", "plays in 'Nowhere', which is not a scene of this game")]
    [InlineData("{\"events\": [], \"frameTimes\": [0.0166], \"checkpoints\": [{\"frame\": \"x\"}]}", "its round fields are not as --record writes them")]
    [InlineData("{\"events\": [], \"frameTimes\": [0.0166, 0.0166], \"checkpoints\": [{\"frame\": 2, \"at\": []}, {\"frame\": 1, \"at\": []}]}", "checkpoint 1 is at frame 1; checkpoints must come in order")]
    [InlineData("{\"events\": [], \"frameTimes\": [0.0166], \"checkpoints\": [{\"frame\": 0, \"at\": []}]}", "checkpoint 0 is at frame 0")]
    [InlineData("{\"events\": [], \"frameTimes\": [0.0166], \"checkpoints\": [{\"frame\": 60, \"at\": []}]}", "checkpoint 0 is at frame 60")]
    public void A_broken_replay_file_is_refused_with_exit_2_naming_what_is_wrong(string content, string message)
    {
        var file = Path.Combine(dir, "broken.json");
        File.WriteAllText(file, content);
        var (code, _, err) = RunMainCapturingBoth("--headless", "--replay", file, "--data-dir", Path.Combine(dir, "data"));
        Assert.Equal(2, code);
        Assert.Contains(message, err);
        // The flag is static, so a hold left over from the refused run would carry into the next
        // run in this process.
        Assert.False(Application.playerFilesHeld, "a refused replay left the data folder held");
    }

    [Fact]
    public void A_data_folder_that_is_a_file_fails_the_process_with_exit_2_and_writes_nothing()
    {
        var blocker = Path.Combine(dir, "not-a-folder");
        File.WriteAllText(blocker, "");
        // Only the path is formed; the folder is not created, so its absence afterwards shows that
        // the game did not fall back to the user's default data folder.
        var home = Path.Combine(dir, "home");
        var report = Path.Combine(dir, "r.json");
        var (code, output, err) = RunProcess(home, ["--headless", "--scene", "Empty", "--frames", "5", "--data-dir", blocker, "--report", report]);
        Assert.Equal(2, code);
        // Compared whole, so a usage text or stack trace after the error would fail the test.
        Assert.Equal($"Error: Data folder '{blocker}' cannot be used: '{blocker}' is a file, not a folder{Environment.NewLine}", err);
        Assert.Equal("", output);
        Assert.False(Directory.Exists(home), "the user's own data folder was made");
        Assert.False(File.Exists(report), "a refused run wrote a report");
    }

    /// <summary>
    /// Checks the exit code the operating system reports, which the tests that call Main directly
    /// cannot see.
    /// </summary>
    [Fact]
    public void Help_in_its_own_process_exits_0_and_a_bad_flag_exits_2()
    {
        var home = Path.Combine(dir, "home");
        var (code, output, _) = RunProcess(home, ["--help"]);
        Assert.Equal(0, code);
        Assert.StartsWith("usage: Tumbleyard", output);
        (code, _, var err) = RunProcess(home, ["--seconds", "Infinity"]);
        Assert.Equal(2, code);
        Assert.StartsWith("Error: --seconds needs a positive number", err);
    }

    [Fact]
    public void A_window_run_without_a_sound_device_prints_only_the_games_own_line_about_it()
    {
        // Looks for xvfb-run in each PATH folder. Where it is missing the test returns early and
        // counts as passed, with nothing checked.
        if (!(Environment.GetEnvironmentVariable("PATH") ?? "").Split(':').Any(d => File.Exists(Path.Combine(d, "xvfb-run"))))
            return; // no virtual display here: the window cannot be opened
        var (code, output, err) = RunProcess(Path.Combine(dir, "home"), ["--scene", "Empty", "--frames", "5"], launcher: "xvfb-run");
        Assert.True(code == 0, $"exit {code}: {err}");
        // Both streams are searched together, because a native library may write to either one.
        var lines = (output + err).Split('\n', StringSplitOptions.RemoveEmptyEntries);
        Assert.DoesNotContain(lines, l => l.StartsWith("ALSA lib", StringComparison.Ordinal));
        Assert.DoesNotContain(lines, l => l.Contains("AUDIO:", StringComparison.Ordinal)); // the native library's own lines
        // One line at most, not exactly one: a machine that has a sound device gives the game
        // nothing to report.
        Assert.True(lines.Count(l => l.Contains("sound", StringComparison.OrdinalIgnoreCase)) <= 1, string.Join("\n", lines));
    }

    /// <summary>
    /// The value "-2" starts with a dash like an option, yet must get the message about numbers.
    /// </summary>
    [Theory]
    [InlineData("unknown scene 'Nowhere'", "--headless", "--scene", "Nowhere")]
    [InlineData("unknown option '--fast'", "--headless", "--fast")]
    [InlineData("--frames needs a positive whole number", "--headless", "--frames", "-2")]
    public void Bad_input_exits_non_zero_with_a_clear_message(string message, params string[] args)
    {
        var (code, err) = RunMain(args);
        Assert.NotEqual(0, code);
        Assert.Contains(message, err);
    }
}
