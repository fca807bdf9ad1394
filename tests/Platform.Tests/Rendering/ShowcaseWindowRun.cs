namespace Tumbleyard.Platform.Tests.Rendering;

/// <summary>
/// One window run of the showcase, shared by the window tests: a start of a window costs seconds, so a single run
/// writes the early picture, two shared screenshots and the video card that the tests look at.
/// </summary>
public sealed class ShowcaseWindowRun : IDisposable
{
    public const int Frames = 180, EarlyShotFrame = 30;
    readonly DirectoryInfo dir = Directory.CreateTempSubdirectory("tumbleyard-window");
    public int Code { get; }
    public string Stderr { get; } = "";
    public string Data => Path.Combine(dir.FullName, "data");
    public string Shots => Path.Combine(dir.FullName, "shots");
    public string Shot(int frame) => Path.Combine(Shots, $"frame_{frame:00000}.png");

    public ShowcaseWindowRun()
    {
        if (!ShowcaseProcess.OnPath("xvfb-run") && !ShowcaseProcess.HasDisplay) return; // the tests are skipped
        var script = Path.Combine(dir.FullName, "share.json");
        // the first press comes after the early picture, so that one shows the showcase untouched
        File.WriteAllText(script, """[{"t": 0.75, "click": "ShareButton"}, {"t": 1.25, "click": "ShareButton"}, {"t": 2.0, "click": "WatchVideoButton"}]""");
        (Code, _, Stderr) = ShowcaseProcess.RunInWindow("1280x720x24", "--frames", $"{Frames}", "--data-dir", Data, "--input", script,
            "--shots", Shots, "--shot-every", $"{EarlyShotFrame}");
    }

    public void Dispose() => dir.Delete(true);
}
