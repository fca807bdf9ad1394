/*
 * Runs a damage flash over a small tree of meshes frame by frame, then checks the curve behind it
 * on its own. The first test samples the material colours after each frame, while the second calls
 * the static Envelope with no scene.
 */
namespace Tumbleyard.Platform.Tests.Rendering;

using Tumbleyard.Platform.Core;
using Tumbleyard.Platform.Rendering;
using Tumbleyard.Platform.Tests.Core;

public class DamageFlashTests : EngineTest
{
    [Fact]
    public void A_blink_waits_its_delay_flashes_every_mesh_towards_the_colour_and_puts_the_colours_back()
    {
        var root = new SceneObject("Fighter");
        var a = new SceneObject("Arm", root.transform).AddComponent<MeshRenderer>();
        // The hand hangs under the arm, not directly under the root, so the flash has to reach
        // deeper descendants too.
        var b = new SceneObject("Hand", a.transform).AddComponent<MeshRenderer>();
        a.material = new Material(new Color(0.2f, 0.4f, 0.8f));
        b.material = new Material(new Color(0.9f, 0.7f, 0.6f));
        var flash = root.AddComponent<DamageFlash>();
        flash.flashColor = Color.white;
        flash.Blink(0.1f, 0.4f);

        Frames(5); // 0.083 s: still in the delay
        Assert.Equal(new Color(0.2f, 0.4f, 0.8f), a.material.color);
        float peak = 0f;
        // These 30 frames bring the total to 35, about 0.58 s, past the 0.5 s of delay and blink.
        for (int i = 0; i < 30; i++)
        {
            Frames(1);
            peak = Math.Max(peak, a.material.color.r);
            Assert.True(b.material.color.r >= 0.9f - 1e-5f);
        }
        Assert.True(peak > 0.75f, $"peak red {peak}"); // 0.2 + 0.85 x 0.8 at the top of the blink
        Assert.False(flash.IsBlinking);
        Assert.Equal(new Color(0.2f, 0.4f, 0.8f), a.material.color);
        Assert.Equal(new Color(0.9f, 0.7f, 0.6f), b.material.color);
        Assert.Equal(Color.black, a.material.emission);
    }

    /// <summary>
    /// For a length of 0.2 the peak is at 0.04, and 0.12 is halfway down the remaining 0.16, hence
    /// 0.5.
    /// </summary>
    [Theory]
    [InlineData(-0.01f, 0f)]
    [InlineData(0f, 0f)]
    [InlineData(0.04f, 1f)]
    [InlineData(0.12f, 0.5f)]
    [InlineData(0.2f, 0f)]
    public void The_envelope_rises_in_the_first_fifth_and_falls_to_nothing_at_the_end(float t, float expected)
        => Assert.Equal(expected, DamageFlash.Envelope(t, 0.2f), 3);
}
