namespace Tumbleyard.Platform.Core;

using Tumbleyard.Platform.Input;
using Tumbleyard.Platform.IO;
using Tumbleyard.Platform.Rendering;
using Tumbleyard.Platform.Replay;

/// <summary>Runs the frame loop headless or in a window, for a number of frames or until closed.</summary>
public static class Runner
{
    /// <summary>Opens the desktop window (set by the drawing layer); returns null and logs when no display can be opened.</summary>
    public static Func<RunOptions, IWindowHost?>? WindowFactory { get; set; }
    /// <summary>Installs the scripted input source for a run (set by the input layer); false when the script is refused.</summary>
    public static Func<string, bool>? InputScriptLoader { get; set; }
    /// <summary>Installs the headless input source and virtual screen (set by the input layer).</summary>
    public static Action<RunOptions>? HeadlessSetup { get; set; }
    /// <summary>Called once before the game shuts down (saves run here).</summary>
    public static event Action? ShuttingDown;

    public const float HeadlessFrameTime = 1f / 60f;

    /// <summary>Exit code of a run the player's command line or files refused.</summary>
    public const int ExitRefused = 2;
    /// <summary>Exit code of a run this machine cannot give a window.</summary>
    public const int ExitNoWindow = 3;

    /// <summary>
    /// Tells the player why the run was refused (or failed): one line, with the prefix of every error the program prints, then the
    /// usage where it helps. Returns <paramref name="exitCode"/>.
    /// </summary>
    public static int Refuse(string why, bool showUsage = false, int exitCode = ExitRefused)
    {
        Console.Error.WriteLine(Log.Line(LogLevel.Error, why));
        if (showUsage) Console.Error.WriteLine(RunOptions.Usage);
        return exitCode;
    }

    /// <summary>Runs the game. Returns the process exit code.</summary>
    public static int Run(RunOptions o, string firstScene)
    {
        // made first, so that its counts of warnings and errors take in the run's start-up
        var report = o.ReportPath is not null ? new RunReport() : null;
        string scene = o.Scene ?? firstScene;
        if (!SceneManager.IsRegistered(scene))
            return Refuse($"unknown scene '{scene}'; scenes: {string.Join(", ", SceneManager.RegisteredNames.Order())}");
        // every refusal of the command line comes before the run writes anything or opens a window
        if (CheckPaths(o) is { } bad) return Refuse(bad);
        if (o.InputScript is not null)
        {
            if (InputScriptLoader is null) return Refuse("this build cannot read input scripts");
            if (!InputScriptLoader(o.InputScript)) return ExitRefused; // the loader has logged which event, and why
        }
        RoundRecording? replay = null;
        if (o.ReplayPath is not null)
        {
            replay = RoundRecording.FromFile(o.ReplayPath, scene, out var replayError);
            if (replay is null) return Refuse(replayError!);
            if (!SceneManager.IsRegistered(replay.scene)) return Refuse($"replay '{o.ReplayPath}' plays in '{replay.scene}', which is not a scene of this game");
            if (o.ClipPath is not null && HighlightClip.Refusal(replay) is { } noClip) return Refuse($"no clip of '{o.ReplayPath}': {noClip}");
            // a replay earns, spends and saves nothing, from the launch on
            Application.playerFilesHeld = true;
        }
        if (o.DataDir is not null && !Application.TryUseDataFolder(o.DataDir, out var dataError)) return Refuse(dataError);
        // one game per data folder: a copy that finds it held plays on without saving, and says so (a replay saves nothing anyway)
        using var folderLock = replay is null ? ClaimDataFolder() : null;
        // A played session gets a fresh seed, told in the log so that it can be run again; scripted and headless runs
        // keep the default seed (or the one a recorded script names) and stay replays.
        var script = o.InputScript is not null ? Input.script : null;
        var replayScript = replay is not null ? ScriptedInput.Parse(replay.script, o.ReplayPath!, out _) : null;
        bool played = o.Seed is null && !o.Headless && o.InputScript is null && replay is null;
        int seed = replay?.seed ?? o.Seed ?? script?.seed ?? (played ? Environment.TickCount & int.MaxValue : GameRandom.DefaultSeed);
        // a recording replays at the screen size it was made at, unless --size says otherwise
        bool scriptSize = (replayScript ?? script)?.screen is not null;
        if (!o.SizeGiven && (replayScript ?? script)?.screen is { } size) (o.Width, o.Height) = size;
        // the window as the player left it, where nothing above sets it
        if (!o.Headless) WindowSettings.Apply(o, o.SizeGiven || scriptSize, played);
        // with --replay, --input is the player's hands on the replay's controls, not the game's input
        float[]? frameTimes = o.Headless && !o.Realtime && replay is null ? script?.frameTimes : null;
        GameRandom.InitState(seed);
        if (played) Log.Message($"Seed {seed}: run again with --seed {seed}");

        IWindowHost? window = null;
        if (!o.Headless)
        {
            if (WindowFactory is null) return Refuse("this build has no window; run with --headless", exitCode: ExitNoWindow);
            window = WindowFactory(o);
            if (window is null)
                return Refuse("no display could be opened: run with --headless, or give the window a screen with xvfb-run -a", exitCode: ExitNoWindow);
            Engine.Host = window;
            // a played session keeps the window as the player leaves it; a scripted run or a replay does not write it
            if (played && window is Window w) w.rememberOnClose = true;
        }
        else HeadlessSetup?.Invoke(o);
        var recorder = o.RecordPath is not null ? new InputRecorder(seed, Screen.width, Screen.height) : null;
        recorder?.header.Add(("scene", System.Text.Json.JsonSerializer.Serialize(scene)));
        Input.recorder = recorder;

        Services.AdService.mode = o.Ads;
        Log.EchoLevel = o.LogLevel;
        Services.GamesService.offline = o.Offline;
        if (report is not null) { report.SceneName = scene; report.Seed = seed; }
        report?.Attach();
        int exit = 0;
        try
        {
            ReplaySession? session = null;
            if (replay is not null && o.ClipPath is not null)
            {
                // the clip, and nothing else: the round runs unseen in the hidden window up to the end of the highlight
                session = ReplaySession.ShareClip(replay, o.ClipPath, out var why, endsRun: true);
                if (session is null) return exit = Refuse($"no clip of '{o.ReplayPath}': {why}");
                while (session.clip is not null && !session.ended) session.ClipWork(double.PositiveInfinity);
                var made = session.lastClip;
                if (made?.stage != HighlightClip.Stage.Finished)
                    return exit = Refuse($"no clip of '{o.ReplayPath}': {made?.error ?? "it could not be made"}", exitCode: made?.writeFailed == true ? 1 : ExitRefused);
                Console.WriteLine(HighlightClip.lastMessage);
                return exit = 0;
            }
            if (replay is not null)
            {
                session = ReplaySession.Watch(replay, endsRun: true);
                if (session is null) throw new InvalidOperationException($"the replay '{o.ReplayPath}' could not start");
            }
            else SceneManager.LoadScene(scene);
            report?.MaybeSample(force: true);
            // a headless replay of a recording steps its frames, as long as they were
            int? budget = o.FrameBudget(HeadlessFrameTime) ?? (frameTimes is { Length: > 0 } ? frameTimes.Length
                : session is not null && window is null ? session.FrameCount : null);
            var clock = System.Diagnostics.Stopwatch.StartNew();
            double last = 0;
            for (int frame = 0; budget is null || frame < budget; frame++)
            {
                if (window is not null && window.ShouldClose) break;
                if (Application.quitRequested) break;
                if (ReplaySession.active is { loading: false } showing)
                {
                    // a replay runs its own recorded frames: one a loop headless, as many as are due in the window
                    if (showing.endsRun && (window is null ? showing.atEnd : showing.ended)) break;
                    long ra = GC.GetAllocatedBytesForCurrentThread();
                    long rt = System.Diagnostics.Stopwatch.GetTimestamp();
                    if (window is not null) showing.WindowFrame(window, o.Realtime || budget is null ? window.FrameTime : HeadlessFrameTime);
                    else if (showing.atEnd) showing.Finish();
                    else showing.HeadlessFrame(HeadlessFrameTime);
                    if (report is not null)
                    {
                        report.AddFrame(System.Diagnostics.Stopwatch.GetElapsedTime(rt).TotalMilliseconds, GC.GetAllocatedBytesForCurrentThread() - ra);
                        report.SceneName = SceneManager.GetActiveScene().name;
                        report.MaybeSample();
                    }
                    continue;
                }
                if (session is not null && session.ended) break;
                float dt;
                if (window is not null) dt = o.Realtime || budget is null ? window.FrameTime : HeadlessFrameTime;
                else if (o.Realtime)
                {
                    // pace a headless real-time run at 60 frames a second
                    double target = last + HeadlessFrameTime;
                    while (clock.Elapsed.TotalSeconds < target) Thread.Sleep(1);
                    double now = clock.Elapsed.TotalSeconds;
                    dt = (float)(now - last);
                    last = now;
                }
                else dt = frameTimes is not null && frame < frameTimes.Length ? frameTimes[frame] : HeadlessFrameTime;

                long a0 = GC.GetAllocatedBytesForCurrentThread();
                long t0 = System.Diagnostics.Stopwatch.GetTimestamp();
                Engine.Frame(dt);
                double ms = System.Diagnostics.Stopwatch.GetElapsedTime(t0).TotalMilliseconds;
                long alloc = GC.GetAllocatedBytesForCurrentThread() - a0;
                if (report is not null)
                {
                    report.AddFrame(ms, alloc);
                    report.SceneName = SceneManager.GetActiveScene().name;
                    report.MaybeSample();
                }
            }
            // a command-line replay that ran all its frames ends here, with its verdict in the log
            if (ReplaySession.active is { endsRun: true, atEnd: true } done) done.Finish();
        }
        catch (Exception e)
        {
            Log.Error($"The game stopped on an error: {e}");
            exit = 1;
        }
        finally
        {
            try { ShuttingDown?.Invoke(); }
            catch (Exception e) { Log.Error($"Shutdown failed: {e}"); exit = 1; }
            report?.Detach();
            if (ReplaySession.active is { } left) Log.Message($"The run ended {left.frame} of {left.FrameCount} frames into the replay");
            var round = ReplaySession.active is null ? RoundRecorder.Finish() : null;
            if (recorder is not null && o.RecordPath is not null)
            {
                Input.recorder = null;
                // a run that began with a round: the round's progress, checkpoints and highlights go in the recording too
                if (round?.clocks is { frameCount: 0 } && round.scene == scene) round.AddHeader(recorder.header);
                if (recorder.Write(o.RecordPath)) Log.Message($"Input recorded to {o.RecordPath}: {recorder.EventCount} events over {recorder.FrameCount} frames");
                else exit = Refuse($"could not write the recording '{o.RecordPath}'", exitCode: 1);
            }
            if (report is not null && o.ReportPath is not null)
            {
                try { report.Write(o.ReportPath); Log.Message($"Report written to {o.ReportPath}"); }
                catch (Exception e) { exit = Refuse($"could not write the report '{o.ReportPath}': {e.Message}", exitCode: 1); }
            }
            window?.Dispose();
            Engine.Host = null;
            Application.dataFolderInUseElsewhere = false;
            Application.standingNotice = null;
        }
        return exit;
    }

    static DataFolderLock ClaimDataFolder()
    {
        var folderLock = DataFolderLock.Take(Application.persistentDataPath);
        if (folderLock.held || folderLock.unlockable) return folderLock;
        Application.dataFolderInUseElsewhere = true;
        Application.standingNotice = "Another copy of the game is using this data folder: nothing you earn here is saved. Close both and start one.";
        Log.Warning($"Another copy of the game is using the data folder '{folderLock.folder}': this copy plays without saving, so nothing earned in it is kept; " +
                    "close the other copy and start again to play with saving");
        return folderLock;
    }

    /// <summary>Why a path on the command line cannot serve, in the player's words; null when all can.</summary>
    static string? CheckPaths(RunOptions o)
    {
        if (o.InputScript is { } input)
        {
            if (Directory.Exists(input)) return $"--input '{input}' is a folder; name the script file in it";
            if (!File.Exists(input)) return $"--input '{input}': there is no such file";
        }
        // the files the run reads, which no output may replace
        var inputs = new List<(string flag, string path)>();
        if (o.InputScript is not null) inputs.Add(("--input", o.InputScript));
        if (o.ReplayPath is not null) inputs.Add(("--replay", o.ReplayPath));
        foreach (var (flag, path, example, what) in (ReadOnlySpan<(string, string?, string, string)>)
                 [("--report", o.ReportPath, "run.report.json", "the report"), ("--record", o.RecordPath, "session.json", "the recording"),
                  ("--clip", o.ClipPath, "clip.gif", "the clip")])
        {
            if (path is null) continue;
            if (Directory.Exists(path)) return $"{flag} '{path}' is a folder; name a file, such as {Path.Combine(path, example)}";
            if (PathChecks.FileInTheWay(Path.GetDirectoryName(Path.GetFullPath(path))!) is { } file)
                return $"could not write {what} '{path}': '{file}' is a file, not a folder";
            string canonical = PathChecks.Canonical(path);
            foreach (var (inFlag, inPath) in inputs)
                if (PathChecks.Canonical(inPath) == canonical) return $"{flag} '{path}' is the {inFlag} file; name another file, so that it is not written over";
            if (IsPlayerFile(canonical, o.DataDir)) return $"{flag} '{path}' is one of the game's own files in the data folder; name another file";
            if (PathChecks.CannotWrite(path) is { } why) return $"could not write {what} '{path}': {why}";
            inputs.Add((flag, path));
        }
        if (o.ShotsDir is { } shots)
        {
            if (PathChecks.FileInTheWay(shots) is { } blocker)
                return blocker == Path.GetFullPath(shots)
                    ? $"--shots '{shots}' is a file; name the folder the pictures go to"
                    : $"--shots '{shots}': '{blocker}' is a file, not a folder";
            if (PathChecks.CannotWrite(Path.Combine(shots, "frame_00000.png")) is { } why) return $"--shots '{shots}': {why}";
        }
        return null;
    }

    /// <summary>True when <paramref name="canonical"/> is a file the game itself keeps in the data folder the run will use.</summary>
    static bool IsPlayerFile(string canonical, string? dataDir)
    {
        string folder = PathChecks.Canonical(Application.FolderFor(dataDir));
        if (!string.Equals(Path.GetDirectoryName(canonical), Path.TrimEndingDirectorySeparator(folder), StringComparison.Ordinal)) return false;
        string name = Path.GetFileName(canonical);
        return name.EndsWith(".pso", StringComparison.Ordinal) || name.Contains(".pso.", StringComparison.Ordinal)
            || name == Preferences.FileName || name == Services.GamesService.SessionFileName || name.StartsWith(DataFolderLock.FileName, StringComparison.Ordinal);
    }
}
