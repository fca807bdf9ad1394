/*
 * Two measurements run in one process, inside a temporary folder that Run makes and removes. Clip
 * has the game's own entry point play a scripted round headless and record it, then calls that
 * entry point again on the recording and times the second call. Demo goes without the entry point:
 * it loads the menu scene and steps the engine itself, a frame at a time. They share the engine's
 * static state, so Engine.Reset follows each use of it. Clip alone sets the exit code, while Demo
 * only prints.
 */
namespace Tumbleyard.Bench;

using Tumbleyard.Game.App;
using Tumbleyard.Game.Content;
using Tumbleyard.Platform.Core;
using Tumbleyard.Platform.IO;
using Tumbleyard.Platform.Replay;

/// <summary>
/// The two things the menu and the round-over screen add: the time to make a clip of a recorded round's strongest highlight
/// (the round run unseen up to it, its frames drawn off the screen in a hidden window, the GIF encoded and written), and the
/// main menu's frames while its demo brawl plays, timed and with the bytes each allocates.
/// </summary>
[BenchSuite("clip", "time to make a highlight clip (needs a display: xvfb-run -a), and the menu's frame time and allocations during its demo brawl")]
public static class ClipBench
{
    public static int Run(string[] args)
    {
        Log.Echo = false;
        string dir = Directory.CreateTempSubdirectory("tumbleyard-bench-").FullName;
        try
        {
            // The code is held until Demo has run, so a clip that failed still gets the menu's
            // figures printed and the failure still reaches the caller.
            int code = Clip(dir);
            Demo(Path.Combine(dir, "demo"));
            return code;
        }
        finally
        {
            // Reached on a throw and on Demo's early return too, which skips its own reset.
            Engine.Reset();
            Directory.Delete(dir, recursive: true);
        }
    }

    /// <summary>
    /// Returns 1 when the script's folder, the recording or the clip fails, but 0 without a
    /// display: the round has been recorded by then and only the drawing is left out.
    /// </summary>
    static int Clip(string dir)
    {
        string round = Path.Combine(dir, "round.json"), clip = Path.Combine(dir, "clip.gif");
        // Climbs from the binaries' folder through its parents to the one holding the solution
        // file; root ends as null once the top of the drive is passed.
        var root = new DirectoryInfo(AppContext.BaseDirectory);
        while (root is not null && !File.Exists(Path.Combine(root.FullName, "Tumbleyard.slnx"))) root = root.Parent;
        if (root is null) { Console.Error.WriteLine("clip: run the bench from the repository (its sweep script is needed)"); return 1; }
        string script = Path.Combine(root.FullName, "docs", "scripts", "level21-sweep.json");
        int code = Game.Program.Main(["--headless", "--scene", "Level21", "--seconds", "40", "--input", script, "--record", round, "--data-dir", Path.Combine(dir, "rec")]);
        Engine.Reset();
        if (code != 0) { Console.Error.WriteLine($"clip: the round could not be recorded (exit {code})"); return 1; }
        if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")))
        {
            Console.WriteLine("clip: no display, so no clip is drawn; run the bench under xvfb-run -a");
            return 0;
        }
        long t0 = System.Diagnostics.Stopwatch.GetTimestamp();
        code = Game.Program.Main(["--replay", round, "--clip", clip, "--data-dir", Path.Combine(dir, "clip")]);
        double total = System.Diagnostics.Stopwatch.GetElapsedTime(t0).TotalMilliseconds;
        var made = HighlightClip.last;
        Engine.Reset();
        if (code != 0 || !File.Exists(clip)) { Console.Error.WriteLine($"clip: no clip was made (exit {code})"); return 1; }
        var s = HighlightClip.settings;
        // The divisor is held at 1 or more, so a clip with 0 frames drawn, or no clip object at
        // all, can't divide by zero; a null clip object prints blanks.
        Console.WriteLine($"clip: {total:F0} ms from the command line to the file (the window opened, the round run unseen to its highlight, " +
                          $"the frames drawn at {s.width}x{s.height}, the GIF encoded and written): {new FileInfo(clip).Length / 1024} KiB; " +
                          $"{made?.FramesDrawn} frames drawn in {made?.drawMilliseconds:F0} ms ({made?.drawMilliseconds / Math.Max(1, made?.FramesDrawn ?? 1):F1} ms each), " +
                          $"encoded and written in {made?.writeMilliseconds:F0} ms");
        return 0;
    }

    static void Demo(string dir)
    {
        Application.UseDataFolder(dir);
        GameContent.RegisterAll();
        SceneManager.LoadScene(MainMenu.SceneName);
        const float dt = 1f / 60f;
        // Caps the wait at 3600 frames, 60 s of game time at dt, so a demo that never starts ends
        // in the message below and not in an endless loop.
        int guard = 0;
        while (!DemoBrawl.active && guard++ < 60 * 60) Engine.Frame(dt);
        if (!DemoBrawl.active) { Console.Error.WriteLine("demo: the demo brawl never began"); return; }
        // the load and its first second, then 20 s of the brawl
        for (int i = 0; i < 60; i++) Engine.Frame(dt);
        var ms = new List<double>();
        var bytes = new List<double>();
        // ALLOC_PROBE=1 names the types the brawl's frames allocate
        using var probe = Environment.GetEnvironmentVariable("ALLOC_PROBE") is not null ? new AllocProbe() : null;
        if (probe is not null) probe.on = true;
        // At most 1200 frames; a brawl that ends sooner cuts the sample short, and the printed
        // frame count shows it.
        for (int i = 0; i < 20 * 60 && DemoBrawl.active; i++)
        {
            var a0 = FrameAllocations.Take(everyThread: probe is null);
            long t0 = System.Diagnostics.Stopwatch.GetTimestamp();
            Engine.Frame(dt);
            ms.Add(System.Diagnostics.Stopwatch.GetElapsedTime(t0).TotalMilliseconds);
            bytes.Add(FrameAllocations.Since(a0));
        }
        Console.WriteLine($"demo: {ms.Count} frames of the brawl, frame ms median {RunReport.Percentile(ms, 0.5):F2}, p95 {RunReport.Percentile(ms, 0.95):F2}, " +
                          $"max {ms.Max():F2}; allocated bytes a frame median {RunReport.Percentile(bytes, 0.5):F0}, mean {bytes.Average():F1}, max {bytes.Max():F0}, " +
                          $"frames that allocated {bytes.Count(b => b > 0)}");
        if (probe is not null)
        {
            probe.on = false;
            foreach (var (type, n) in probe.counts.OrderByDescending(kv => kv.Value).Take(12)) Console.WriteLine($"  allocated {type}: {n} ticks of about 100 KB");
        }
        Engine.Reset();
    }
}
