/*
 * Judges the output of one showcase run that xUnit creates once and hands to the class as a
 * fixture. The first two tests only read the files, exit code and error text of that run, so they
 * do not depend on each other's order. The last starts a process of its own, because it needs an
 * environment without a display.
 */
namespace Tumbleyard.Platform.Tests.Rendering;

using StbImageSharp;

/// <summary>The showcase in a real window (under xvfb-run without a display): pictures, shared screenshots, the video card.</summary>
[Trait("Speed", "Slow")]
public class WindowSmokeTests(ShowcaseWindowRun run) : IClassFixture<ShowcaseWindowRun>
{
    [WindowFact]
    public void The_showcase_in_a_window_writes_screenshots_with_a_picture()
    {
        Assert.True(run.Code == 0, $"exit {run.Code}: {run.Stderr}");
        var shot = run.Shot(ShowcaseWindowRun.EarlyShotFrame);
        Assert.True(File.Exists(shot), $"no screenshot; stderr: {run.Stderr}");
        var image = ImageResult.FromMemory(File.ReadAllBytes(shot), ColorComponents.RedGreenBlue);
        int w = image.Width, h = image.Height;
        var rgb = image.Data;
        Assert.Equal((1280, 720), (w, h));

        // not black, not one flat colour: sky, floor, panel and shapes all differ
        double mean = 0;
        var colours = new HashSet<int>();
        for (int i = 0; i < w * h; i++)
        {
            int r = rgb[i * 3], g = rgb[i * 3 + 1], b = rgb[i * 3 + 2];
            mean += (r + g + b) / 3.0;
            // Keeps the top five bits of each channel and packs them into one number, so 255
            // counts as 31 and slight noise adds few new colours.
            colours.Add((r >> 3) << 10 | (g >> 3) << 5 | (b >> 3));
        }
        mean /= w * h;
        Assert.InRange(mean, 60, 245);
        Assert.True(colours.Count > 200, $"only {colours.Count} colours");
        // the sky at the top is bluer than it is red
        int top = (5 * w + w / 2) * 3;
        Assert.True(rgb[top + 2] > rgb[top] + 20, "the top of the picture is sky blue");
    }

    [WindowFact]
    public void The_share_button_writes_the_screen_to_the_data_folder_and_a_video_card_covers_the_scene()
    {
        Assert.True(run.Code == 0, $"exit {run.Code}: {run.Stderr}");
        Assert.DoesNotContain("Error", run.Stderr);
        var files = Directory.GetFiles(run.Data, "shared_img*.png").Order().ToArray();
        Assert.Equal(2, files.Length); // two presses at different times: two names
        static double Mean(string f)
        {
            var img = ImageResult.FromMemory(File.ReadAllBytes(f), ColorComponents.RedGreenBlue);
            Assert.Equal((1280, 720), (img.Width, img.Height));
            return img.Data.Average(b => (double)b);
        }
        Assert.NotEqual(File.ReadAllBytes(files[0]), File.ReadAllBytes(files[1])); // the scene moved on between them
        // Both shares are clicked before the video button, so either shows the uncovered scene.
        // Frame 180 is a multiple of the 30-frame shot interval, which is why a picture of it
        // exists. The mean runs over the bytes of all three channels.
        double scene = Mean(files[0]), card = Mean(run.Shot(ShowcaseWindowRun.Frames));
        Assert.True(scene > 120, $"the scene is bright ({scene:0})");
        Assert.True(card < scene - 40, $"the video card darkens the screen ({card:0} against {scene:0})");
    }

    [Fact]
    public void Without_a_display_the_window_run_says_so_and_exits_non_zero()
    {
        // Starts the host directly, since RunInWindow could supply a virtual screen. Both
        // variables are removed so that the result is the same on a machine that has a display,
        // and the test can be a plain Fact.
        var (code, _, err) = ShowcaseProcess.Run("dotnet", [ShowcaseProcess.Dll, "--frames", "5"], psi =>
        {
            psi.Environment.Remove("DISPLAY");
            psi.Environment.Remove("WAYLAND_DISPLAY");
        });
        Assert.NotEqual(0, code);
        Assert.Contains("--headless", err);
        Assert.Contains("xvfb-run -a", err);
    }
}
