namespace Tumbleyard.Platform.Tests.Rendering;

/// <summary>A test that opens a window: skipped, with the reason, only when neither xvfb-run nor a display is there.</summary>
public sealed class WindowFactAttribute : FactAttribute
{
    public WindowFactAttribute()
    {
        if (!ShowcaseProcess.OnPath("xvfb-run") && !ShowcaseProcess.HasDisplay)
            Skip = "SKIPPED WINDOW TEST: no display and no xvfb-run; install xvfb (apt-get install xvfb) to run it";
    }
}
