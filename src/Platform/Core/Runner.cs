using System.Text.Json;

namespace Platform;

/// <summary>What the command line asked for.</summary>
public sealed class RunOptions
{
    public bool Headless;
    public bool Realtime;
    public string? Scene;
    public int? Frames;
    public float? Seconds;
    public int? Seed;
    public string? InputScript;
    public string? DataDir;
    public string? ShotsDir;
    public int ShotEvery = 60;
    public string? ReportPath;
    public bool Fullscreen;
    public int Width = 1280, Height = 720;

    public const string Usage =
        "usage: Tumbleyard [--headless] [--scene NAME] [--frames N | --seconds S] [--seed N] [--realtime]\n" +
        "                  [--input SCRIPT.json] [--data-dir DIR] [--shots DIR] [--shot-every N] [--report FILE.json]\n" +
        "                  [--size WxH] [--fullscreen]";

    /// <summary>Parses arguments; on a bad one returns null and says why in <paramref name="error"/>.</summary>
    public static RunOptions? Parse(string[] args, out string? error)
    {
        var o = new RunOptions();
        error = null;
        for (int i = 0; i < args.Length; i++)
        {
            string a = args[i];
            string? Next()
            {
                if (i + 1 >= args.Length) return null;
                return args[++i];
            }
            switch (a)
            {
                case "--headless": o.Headless = true; break;
                case "--realtime": o.Realtime = true; break;
                case "--fullscreen": o.Fullscreen = true; break;
                case "--scene":
                    o.Scene = Next(); if (string.IsNullOrEmpty(o.Scene)) { error = "--scene needs a scene name"; return null; }
                    break;
                case "--frames":
                    if (!int.TryParse(Next(), out int f) || f <= 0) { error = "--frames needs a positive whole number"; return null; }
                    o.Frames = f; break;
                case "--seconds":
                    if (!float.TryParse(Next(), System.Globalization.NumberStyles.Float, System.Globalization.CultureInfo.InvariantCulture, out float s) || !(s > 0f))
                    { error = "--seconds needs a positive number"; return null; }
                    o.Seconds = s; break;
                case "--seed":
                    if (!int.TryParse(Next(), out int seed)) { error = "--seed needs a whole number"; return null; }
                    o.Seed = seed; break;
                case "--input":
                    o.InputScript = Next(); if (string.IsNullOrEmpty(o.InputScript)) { error = "--input needs a file"; return null; }
                    break;
                case "--data-dir":
                    o.DataDir = Next(); if (string.IsNullOrEmpty(o.DataDir)) { error = "--data-dir needs a folder"; return null; }
                    break;
                case "--shots":
                    o.ShotsDir = Next(); if (string.IsNullOrEmpty(o.ShotsDir)) { error = "--shots needs a folder"; return null; }
                    break;
                case "--shot-every":
                    if (!int.TryParse(Next(), out int every) || every <= 0) { error = "--shot-every needs a positive whole number"; return null; }
                    o.ShotEvery = every; break;
                case "--report":
                    o.ReportPath = Next(); if (string.IsNullOrEmpty(o.ReportPath)) { error = "--report needs a file"; return null; }
                    break;
                case "--size":
                    var sz = Next()?.Split('x');
                    if (sz is null || sz.Length != 2 || !int.TryParse(sz[0], out o.Width) || !int.TryParse(sz[1], out o.Height) || o.Width < 64 || o.Height < 64)
                    { error = "--size needs WIDTHxHEIGHT, each at least 64"; return null; }
                    break;
                default:
                    error = $"unknown option '{a}'"; return null;
            }
        }
        if (o.Frames is not null && o.Seconds is not null) { error = "give --frames or --seconds, not both"; return null; }
        if (o.Headless && o.ShotsDir is not null) { error = "--shots needs the window build; drop --headless and run under xvfb-run -a"; return null; }
        return o;
    }

    /// <summary>Frames to run, or null for until the window closes.</summary>
    public int? FrameBudget(float frameTime)
    {
        if (Frames is not null) return Frames;
        if (Seconds is not null) return Math.Max(1, (int)MathF.Ceiling(Seconds.Value / frameTime - 1e-4f));
        return null;
    }
}

/// <summary>Writes one part of a timeline sample (the game adds its fighters here).</summary>
public interface ITimelineSampler
{
    void WriteSample(Utf8JsonWriter w);
}

/// <summary>Writes extra top-level fields at the end of a run (hits, kills, coins...).</summary>
public interface IReportSection
{
    void WriteSummary(Utf8JsonWriter w);
}

/// <summary>Collects what a run did: timings, allocations and a timeline sampled every 0.1 s of game time.</summary>
public sealed class RunReport
{
    public const float SampleInterval = 0.1f;
    public static readonly List<ITimelineSampler> Samplers = new();
    public static readonly List<IReportSection> Sections = new();

    readonly List<double> frameMs = new(4096);
    readonly List<double> fixedMs = new(8192);
    readonly List<double> physicsMs = new(8192);
    readonly List<long> allocPerFrame = new(4096);
    readonly MemoryStream timeline = new();
    readonly Utf8JsonWriter timelineWriter;
    double nextSample;
    public string SceneName = "";

    readonly long warningsBefore = Log.TotalWritten(LogLevel.Warning), errorsBefore = Log.TotalWritten(LogLevel.Error);

    public RunReport()
    {
        timelineWriter = new Utf8JsonWriter(timeline);
        timelineWriter.WriteStartArray();
    }

    public void Attach() => Engine.FixedStepTimed += OnFixed;
    public void Detach() => Engine.FixedStepTimed -= OnFixed;

    void OnFixed(double total, double physics)
    {
        fixedMs.Add(total);
        physicsMs.Add(physics);
    }

    public void AddFrame(double ms, long allocated)
    {
        frameMs.Add(ms);
        allocPerFrame.Add(allocated);
    }

    /// <summary>Takes a timeline sample when 0.1 s of game time has passed since the last one.</summary>
    public void MaybeSample(bool force = false)
    {
        if (!force && Time.timeAsDouble + 1e-6 < nextSample) return;
        nextSample = Math.Max(nextSample + SampleInterval, Time.timeAsDouble + SampleInterval * 0.5);
        var w = timelineWriter;
        w.WriteStartObject();
        w.WriteNumber("t", Math.Round(Time.timeAsDouble, 4));
        w.WriteNumber("frame", Time.frameCount);
        w.WriteNumber("timeScale", Time.timeScale);
        foreach (var s in Samplers) s.WriteSample(w);
        w.WriteEndObject();
    }

    public static double Percentile(List<double> values, double p)
    {
        if (values.Count == 0) return 0;
        var sorted = values.ToArray();
        Array.Sort(sorted);
        double rank = p * (sorted.Length - 1);
        int lo = (int)Math.Floor(rank), hi = (int)Math.Ceiling(rank);
        return sorted[lo] + (sorted[hi] - sorted[lo]) * (rank - lo);
    }

    static void WriteStats(Utf8JsonWriter w, string name, List<double> v)
    {
        w.WriteStartObject(name);
        w.WriteNumber("median", Math.Round(Percentile(v, 0.5), 4));
        w.WriteNumber("p99", Math.Round(Percentile(v, 0.99), 4));
        w.WriteNumber("mean", v.Count == 0 ? 0 : Math.Round(v.Average(), 4));
        w.WriteNumber("max", v.Count == 0 ? 0 : Math.Round(v.Max(), 4));
        w.WriteEndObject();
    }

    public void Write(string path)
    {
        timelineWriter.WriteEndArray();
        timelineWriter.Flush();
        var dir = Path.GetDirectoryName(Path.GetFullPath(path));
        if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
        using var fs = File.Create(path);
        using var w = new Utf8JsonWriter(fs, new JsonWriterOptions { Indented = true });
        w.WriteStartObject();
        w.WriteString("scene", SceneName);
        w.WriteNumber("frames", frameMs.Count);
        w.WriteNumber("fixedSteps", fixedMs.Count);
        w.WriteNumber("gameSeconds", Math.Round(Time.timeAsDouble, 4));
        w.WriteNumber("realSeconds", Math.Round(Time.unscaledTimeAsDouble, 4));
        WriteStats(w, "frameMs", frameMs);
        WriteStats(w, "fixedStepMs", fixedMs);
        WriteStats(w, "physicsStepMs", physicsMs);
        var allocs = allocPerFrame.ConvertAll(x => (double)x);
        w.WriteStartObject("allocatedBytesPerFrame");
        w.WriteNumber("median", Percentile(allocs, 0.5));
        w.WriteNumber("p99", Math.Round(Percentile(allocs, 0.99)));
        w.WriteNumber("mean", allocs.Count == 0 ? 0 : Math.Round(allocs.Average(), 1));
        // steady state: the second half of the run, after start-up and warm-up
        var steady = allocs.Skip(allocs.Count / 2).ToList();
        w.WriteNumber("steadyMedian", Percentile(steady, 0.5));
        w.WriteNumber("steadyMean", steady.Count == 0 ? 0 : Math.Round(steady.Average(), 1));
        w.WriteEndObject();
        // only what this run logged, not what came before it in the same process
        w.WriteNumber("logWarnings", Log.TotalWritten(LogLevel.Warning) - warningsBefore);
        w.WriteNumber("logErrors", Log.TotalWritten(LogLevel.Error) - errorsBefore);
        foreach (var s in Sections) s.WriteSummary(w);
        w.WritePropertyName("timeline");
        w.WriteRawValue(timeline.ToArray(), skipInputValidation: true);
        w.WriteEndObject();
    }
}

/// <summary>The window build's host: the desktop window around the frame loop.</summary>
public interface IWindowHost : IFrameHost, IDisposable
{
    bool ShouldClose { get; }
    /// <summary>Real seconds the last frame took.</summary>
    float FrameTime { get; }
}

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

    /// <summary>Runs the game. Returns the process exit code.</summary>
    public static int Run(RunOptions o, string firstScene)
    {
        string scene = o.Scene ?? firstScene;
        if (!SceneManager.IsRegistered(scene))
        {
            Console.Error.WriteLine($"unknown scene '{scene}'; scenes: {string.Join(", ", SceneManager.RegisteredNames.Order())}");
            return 2;
        }
        if (o.Seed is not null) GameRandom.InitState(o.Seed.Value);
        if (o.DataDir is not null) Application.UseDataFolder(o.DataDir);

        IWindowHost? window = null;
        if (!o.Headless)
        {
            if (WindowFactory is null)
            {
                Console.Error.WriteLine("this build has no window; run with --headless");
                return 3;
            }
            window = WindowFactory(o);
            if (window is null)
            {
                Console.Error.WriteLine("no display could be opened: run with --headless, or give the window a screen with xvfb-run -a");
                return 3;
            }
            Engine.Host = window;
        }
        else HeadlessSetup?.Invoke(o);

        if (o.InputScript is not null)
        {
            if (InputScriptLoader is null) { Console.Error.WriteLine("this build cannot read input scripts"); window?.Dispose(); return 2; }
            if (!InputScriptLoader(o.InputScript)) { window?.Dispose(); return 2; }
        }

        var report = o.ReportPath is not null ? new RunReport { SceneName = scene } : null;
        report?.Attach();
        int exit = 0;
        try
        {
            SceneManager.LoadScene(scene);
            report?.MaybeSample(force: true);
            int? budget = o.FrameBudget(HeadlessFrameTime);
            var clock = System.Diagnostics.Stopwatch.StartNew();
            double last = 0;
            for (int frame = 0; budget is null || frame < budget; frame++)
            {
                if (window is not null && window.ShouldClose) break;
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
                else dt = HeadlessFrameTime;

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
            if (report is not null && o.ReportPath is not null)
            {
                try { report.Write(o.ReportPath); Log.Message($"Report written to {o.ReportPath}"); }
                catch (Exception e) { Console.Error.WriteLine($"could not write the report: {e.Message}"); exit = 1; }
            }
            window?.Dispose();
            Engine.Host = null;
        }
        return exit;
    }
}
