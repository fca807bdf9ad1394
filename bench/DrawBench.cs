using System.Numerics;
using Platform;

namespace Bench;

/// <summary>
/// The Sandbox drawn in a real window (run under xvfb-run -a on a machine without a screen):
/// frame time and bytes allocated per frame in steady state, with the window's drawing, shadows and UI.
/// </summary>
[BenchSuite("draw", "a frame of the Sandbox drawn in the window: ms and bytes allocated per frame (needs a display)")]
public static class DrawBench
{
    public static int Run(string[] args)
    {
        Log.Echo = false;
        int frames = 600, crowd = 0;
        for (int i = 0; i < args.Length - 1; i++)
        {
            if (args[i] == "--frames" && int.TryParse(args[i + 1], out int f) && f > 0) frames = f;
            if (args[i] == "--crowd" && int.TryParse(args[i + 1], out int c) && c >= 0) crowd = c;
        }
        Platform.Showcase.Sandbox.Register();
        var options = RunOptions.Parse(["--scene", Platform.Showcase.Sandbox.SceneName], out _)!;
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
            SceneManager.LoadScene(Platform.Showcase.Sandbox.SceneName);
            AddCrowd(crowd);
            for (int i = 0; i < 240; i++) Engine.Frame(1f / 60f);

            var ms = new List<double>(frames);
            var bytes = new List<double>(frames);
            int framesWithAllocation = 0;
            for (int i = 0; i < frames; i++)
            {
                long a0 = GC.GetAllocatedBytesForCurrentThread();
                long t0 = System.Diagnostics.Stopwatch.GetTimestamp();
                Engine.Frame(1f / 60f);
                ms.Add(System.Diagnostics.Stopwatch.GetElapsedTime(t0).TotalMilliseconds);
                long b = GC.GetAllocatedBytesForCurrentThread() - a0;
                bytes.Add(b);
                if (b > 0) framesWithAllocation++;
            }
            Console.WriteLine($"draw (Sandbox + {crowd} figures of 15 limbs, {Screen.width}x{Screen.height}, {frames} frames): median {RunReport.Percentile(ms, 0.5):F3} ms/frame, p99 {RunReport.Percentile(ms, 0.99):F3} ms; " +
                              $"allocated {bytes.Average():F1} bytes/frame on average, {framesWithAllocation} frames allocated anything");
            return 0;
        }
        finally
        {
            Engine.Host = null;
            window.Dispose();
        }
    }

    /// <summary>Figures of 15 boxes standing in rows behind the Sandbox's props, as a full arena would have them.</summary>
    static void AddCrowd(int n)
    {
        for (int k = 0; k < n; k++)
        {
            var root = new SceneObject($"Figure {k}");
            root.transform.position = new Vector3(-9f + (k % 10) * 2f, 0f, 6f + (k / 10) * 2.5f);
            var color = Color.HSVToRGB(k / (float)Math.Max(1, n), 0.55f, 0.85f);
            for (int limb = 0; limb < 15; limb++)
            {
                var so = new SceneObject($"limb {limb}", root.transform);
                so.transform.localPosition = new Vector3((limb % 3 - 1) * 0.25f, 0.15f + (limb / 3) * 0.38f, 0f);
                so.transform.localScale = new Vector3(0.2f, 0.34f, 0.2f);
                var mr = so.AddComponent<MeshRenderer>();
                mr.mesh = limb == 13 ? Mesh.Sphere : Mesh.Box;
                mr.material = new Material(color);
            }
        }
    }
}
