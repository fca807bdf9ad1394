namespace Tumbleyard.Bench;

using Tumbleyard.Game.Content;
using Tumbleyard.Platform.Core;
using Tumbleyard.Platform.IO;

/// <summary>
/// What the boot costs, headless from nothing: making the run's services and the loader scene, then every frame to the
/// main menu. The loaders' own waits (a second each) are game time, not work: the bench steps fixed frames through
/// them and times the work alone, the slowest frame (a scene being built) and the game time at which the menu is in.
/// </summary>
[BenchSuite("boot", "plain start to the main menu: start-up ms, work ms over the loaders' frames, slowest frame, game time at the menu")]
public static class BootBench
{
    public static int Run(string[] args)
    {
        Log.Echo = false;
        string dir = Directory.CreateTempSubdirectory("tumbleyard-bench-").FullName;
        try
        {
            Application.UseDataFolder(dir);
            long t0 = System.Diagnostics.Stopwatch.GetTimestamp();
            GameContent.RegisterAll();
            SceneManager.LoadScene(GameContent.FirstScene);
            double startup = System.Diagnostics.Stopwatch.GetElapsedTime(t0).TotalMilliseconds;
            double work = 0, slowest = 0;
            int frames = 0;
            while (SceneManager.GetActiveScene().name != MainMenu.SceneName && frames < 600)
            {
                long f0 = System.Diagnostics.Stopwatch.GetTimestamp();
                Engine.Frame(1f / 60f);
                double ms = System.Diagnostics.Stopwatch.GetElapsedTime(f0).TotalMilliseconds;
                work += ms;
                slowest = Math.Max(slowest, ms);
                frames++;
            }
            Console.WriteLine($"start-up (services, sounds, loader scene) {startup:F1} ms; {frames} frames to the menu: work {work:F1} ms, " +
                              $"slowest frame {slowest:F1} ms; menu in at {Time.time:F3} s of game time (the loaders wait a second each)");
            return 0;
        }
        finally
        {
            Engine.Reset();
            Directory.Delete(dir, recursive: true);
        }
    }
}
