/*
 * Checks two application-wide controls: the frame rate cap, which notifies listeners when it
 * changes and returns to its default on an engine reset, and Quit, which ends a headless run
 * early.
 */
namespace Tumbleyard.Platform.Tests.IO;

using Tumbleyard.Platform.Core;
using Tumbleyard.Platform.IO;
using Tumbleyard.Platform.Tests.Core;

public class ApplicationTests : EngineTest
{
    [Fact]
    public void The_frame_rate_cap_is_sixty_for_a_desktop_and_a_change_reaches_the_window()
    {
        Assert.Equal(60, Application.targetFrameRate);
        var told = new List<int>();
        Action<int> listen = told.Add;
        Application.TargetFrameRateChanged += listen;
        try
        {
            Application.targetFrameRate = 60; // the same cap tells nothing
            Application.targetFrameRate = 30;
            Application.targetFrameRate = 0;
            // Three assignments give two notices, as setting the present value is silent; 0 is
            // passed on like any other cap.
            Assert.Equal([30, 0], told);
            Engine.Reset();
            Assert.Equal(60, Application.targetFrameRate);
        }
        finally { Application.TargetFrameRateChanged -= listen; }
    }

    [Fact]
    public void Quit_ends_a_run_after_the_frame_it_was_asked_in()
    {
        SceneManager.Register("Quitting", _ => Probe.On("Quitter", setup: p => p.onUpdate = _ => { if (Time.frameCount == 5) Application.Quit(); }));
        var o = RunOptions.Parse(["--headless", "--scene", "Quitting", "--frames", "100"], out _)!;
        Assert.Equal(0, Runner.Run(o, "Quitting"));
        // Frame 5 is completed and no other follows, well short of the 100 allowed.
        Assert.Equal(5, Time.frameCount);
        Assert.True(Log.Contains("Quitting"));
    }
}
