namespace Tumbleyard.Bench;

using Tumbleyard.Game.Content;
using Tumbleyard.Platform.Core;
using Tumbleyard.Platform.IO;
using Tumbleyard.Platform.Rendering;

/// <summary>
/// The match's arena drawn in a real window (run under xvfb-run -a on a machine without a screen) with the game's own
/// fighters brawling: the player alone, with 12 enemies and with 63. Per frame in steady play: the whole frame, the main
/// thread's own processor time in it (the drawing library's threads share the machine: time they keep the main thread
/// waiting is not its work), the scene's drawing, its draw calls and the bytes allocated. Options: a frame count, then the fighter counts
/// (comma separated, the first one the yardstick for the others' scene ratio), and <c>shots=DIR</c> for a PNG of each
/// count's last frame (the same frames every run, so two builds' pictures can be compared pixel for pixel).
/// </summary>
[BenchSuite("draw", "Level21 drawn in the window with 1, 13 and 64 fighters: ms per frame and for the scene, draw calls, bytes per frame (needs a display)")]
public static class DrawBench
{
    static readonly int[] Fighters = [1, 13, 64];
    const int Warm = 120;

    public static int Run(string[] args)
    {
        Log.Echo = false;
        string? shots = args.FirstOrDefault(a => a.StartsWith("shots=", StringComparison.Ordinal))?["shots=".Length..];
        args = args.Where(a => !a.StartsWith("shots=", StringComparison.Ordinal)).ToArray();
        int frames = args.Length > 0 && int.TryParse(args[0], out var f) && f > 0 ? f : 300;
        var fighters = Fighters;
        if (args.Length > 1)
        {
            var parts = args[1].Split(',');
            fighters = new int[parts.Length];
            for (int i = 0; i < parts.Length; i++)
                if (!int.TryParse(parts[i], out fighters[i]) || fighters[i] < 1)
                {
                    Console.Error.WriteLine($"draw: '{args[1]}' is not a list of fighter counts (1 or more each, e.g. 1,13,64)");
                    return 2;
                }
        }
        Application.UseDataFolder(Path.Combine(Path.GetTempPath(), $"tumbleyard-bench-{Environment.ProcessId}"));
        GameContent.RegisterAll();
        var options = RunOptions.Parse(["--scene", Level21.SceneName], out _)!;
        var window = Window.Open(options);
        if (window is null)
        {
            Console.Error.WriteLine("draw: no display could be opened; run under xvfb-run -a");
            return 3;
        }
        Window.SetTargetFrameRate(0);
        Engine.Host = window;
        try
        {
            Console.WriteLine($"draw: Level21 in a {Screen.width}x{Screen.height} window, the fighters striking, {frames} frames of 1/60 s after {Warm} (medians)");
            Console.WriteLine($"{"fighters",9} {"frame ms",9} {"main cpu",9} {"scene ms",9} {"draw calls",11} {"renderers",10} {"B/frame",8} {"mean B",8}");
            double sceneOne = 0;
            foreach (int n in fighters)
            {
                SceneManager.LoadScene(Level21.SceneName);
                LevelBench.Crowd(n - 1, calm: false);
                var cam = Camera.main!;
                var frameMs = new List<double>(frames);
                var sceneMs = new List<double>(frames);
                var cpuMs = new List<double>(frames);
                var calls = new List<double>(frames);
                var drawn = new List<double>(frames);
                var bytes = new List<double>(frames);
                for (int i = 0; i < Warm + frames; i++)
                {
                    LevelBench.Script(i, cam);
                    if (shots is not null && i == Warm + frames - 1) ScreenCapture.CaptureScreenshot(Path.Combine(shots, $"draw_{n}.png"));
                    var a0 = FrameAllocations.Take();
                    long t0 = System.Diagnostics.Stopwatch.GetTimestamp();
                    double c0 = ThreadCpu.Ms();
                    Engine.Frame(1f / 60f);
                    double ms = System.Diagnostics.Stopwatch.GetElapsedTime(t0).TotalMilliseconds, cpu = ThreadCpu.Ms() - c0;
                    long b = FrameAllocations.Since(a0);
                    if (i < Warm) continue;
                    frameMs.Add(ms);
                    sceneMs.Add(SceneRenderer.LastRenderMs);
                    cpuMs.Add(cpu);
                    calls.Add(SceneRenderer.LastDrawCalls);
                    drawn.Add(SceneRenderer.LastDrawCount);
                    bytes.Add(b);
                }
                double scene = RunReport.Percentile(sceneMs, 0.5);
                if (n == fighters[0]) sceneOne = scene;
                Console.WriteLine($"{n,9} {RunReport.Percentile(frameMs, 0.5),9:F2} {RunReport.Percentile(cpuMs, 0.5),9:F2} {scene,9:F2} {RunReport.Percentile(calls, 0.5),11:F0} {RunReport.Percentile(drawn, 0.5),10:F0} " +
                    $"{RunReport.Percentile(bytes, 0.5),8:F0} {bytes.Average(),8:F1}" + (n == fighters[0] ? "" : $"   scene {scene / sceneOne:F2} of one fighter's"));
            }
            return 0;
        }
        finally
        {
            Engine.Host = null;
            window.Dispose();
        }
    }
}
