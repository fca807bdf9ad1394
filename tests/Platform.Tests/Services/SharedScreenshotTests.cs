/*
 * Checks the shared screenshot's name, which carries the seconds with a point and no padding, and
 * its refusal when there is no screen to read.
 */
namespace Tumbleyard.Platform.Tests.Services;

using Tumbleyard.Platform.Core;
using Tumbleyard.Platform.Services;
using Tumbleyard.Platform.Tests.Core;

public class SharedScreenshotTests : EngineTest
{
    [Theory]
    [InlineData(0f, "shared_img0.png")]
    [InlineData(12.5f, "shared_img12.5.png")]
    [InlineData(3.25125f, "shared_img3.25125.png")]
    public void The_file_is_named_by_the_seconds_since_the_scene_loaded(float seconds, string expected)
        => Assert.Equal(expected, SharedScreenshot.FileName(seconds));

    [Fact]
    public void Headless_the_picture_is_refused_with_a_warning_and_no_file()
    {
        // Starts as a text, so that null below proves the callback was called and given no path.
        string? got = "unset";
        SharedScreenshot.Capture(p => got = p);
        Assert.Null(got);
        Assert.Null(SharedScreenshot.WriteNow());
        // One warning each from Capture and WriteNow.
        Assert.Equal(2, Log.Count(LogLevel.Warning));
        Assert.True(Log.Contains("screenshot 'shared_img", LogLevel.Warning));
    }
}
