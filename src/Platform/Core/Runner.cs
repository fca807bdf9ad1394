namespace Platform;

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
