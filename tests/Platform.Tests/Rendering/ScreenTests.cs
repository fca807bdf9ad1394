/*
 * Checks how the render scale is limited when set, including NaN, which becomes full resolution.
 */
namespace Tumbleyard.Platform.Tests.Rendering;

using Tumbleyard.Platform.Rendering;

public class ScreenTests : IDisposable
{
    /// <summary>
    /// The scale is static, so it is put back after each case.
    /// </summary>
    public void Dispose() => Screen.renderScale = 1f;

    [Theory]
    [InlineData(1f, 1f)]
    [InlineData(0.5f, 0.5f)]
    [InlineData(0.1f, Screen.MinRenderScale)]
    [InlineData(2f, 1f)]
    [InlineData(float.NaN, 1f)]
    public void The_render_scale_stays_between_a_quarter_and_the_full_resolution(float asked, float kept)
    {
        Screen.renderScale = asked;
        Assert.Equal(kept, Screen.renderScale);
    }
}
