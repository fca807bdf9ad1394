/*
 * Checks two texts that rise and fade by themselves, one placed in the world and one on a canvas.
 * Each test sets the timings, steps time with Frames, and reads position, size and alpha back. The
 * timings must be set before the first frame.
 */
namespace Tumbleyard.Platform.Tests.UI;

using Tumbleyard.Platform.Core;
using Tumbleyard.Platform.Rendering;
using Tumbleyard.Platform.Tests.Core;
using Tumbleyard.Platform.UI;

public class PopupTests : EngineTest
{
    [Fact]
    public void A_3d_text_takes_text_and_colour_rises_and_fades_and_replays_when_enabled_again()
    {
        var so = new SceneObject("Number");
        so.transform.position = new Vector3(0f, 1f, 0f);
        var t = so.AddComponent<Text3D>();
        t.riseSpeed = 1f;
        t.holdTime = 0.5f;
        t.fadeTime = 0.5f;
        t.SetText("42", Color.red);
        var mesh = so.GetComponent<TextMesh3D>()!;
        Assert.Equal(("42", Color.red), (mesh.text, mesh.color));
        Frames(60);
        // One unit per second over hold plus fade (0.5 + 0.5 s) lifts it from 1 to 2.
        Assert.Equal(2f, so.transform.position.Y, 1);
        Assert.InRange(mesh.color.a, 0f, 0.05f);
        so.SetActive(false);
        so.SetActive(true);
        Assert.Equal(1f, mesh.color.a);
        Assert.Equal(0f, t.Age);
    }

    [Fact]
    public void A_screen_popup_pops_rises_and_fades_over_its_clip()
    {
        var canvas = Widgets.Canvas();
        var label = Widgets.Label("Popup", canvas.transform, "-12", new Vector2(0.5f, 0.5f), new Vector2(100f, 50f), new Vector2(120f, 40f), 30f);
        var anim = label.sceneObject.AddComponent<PopupAnimator>();
        anim.clipLength = 0.5f;
        anim.rise = 60f;
        var rect = label.rectTransform;
        Assert.Equal(30f * anim.startScale, label.fontSize, 3);
        Frames(6);
        Assert.True(label.fontSize > 30f); // past the peak, on its way back to full size
        Frames(40);
        Assert.False(anim.isPlaying);
        // By 46 frames the 0.5 s clip has ended: the full rise is added to the starting height, 50
        // + 60 = 110.
        Assert.Equal(new Vector2(100f, 110f), rect.anchoredPosition);
        Assert.Equal(0f, label.color.a, 3);
        Assert.Equal(30f, label.fontSize, 3);
    }
}
