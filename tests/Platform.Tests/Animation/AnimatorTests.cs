/*
 * Drives an animator on a real button and reads the result from the layout and the blend amounts,
 * not from the animator's own numbers. The constructor builds a fresh canvas, button and pulse for
 * each test; setting the highlight parameter and then stepping frames makes the pulse run. Other
 * tests cover the parameter store, the choice between scaled and unscaled time, and how a parent's
 * scale reaches the label under it.
 */
namespace Tumbleyard.Platform.Tests.Animation;

using Tumbleyard.Platform.Animation;
using Tumbleyard.Platform.Core;
using Tumbleyard.Platform.Rendering;
using Tumbleyard.Platform.Tests.Core;
using Tumbleyard.Platform.UI;

public class AnimatorTests : EngineTest
{
    readonly Button button;
    readonly Animator animator;

    public AnimatorTests()
    {
        Screen.SetSize(1280, 720);
        var canvas = Widgets.Canvas();
        button = Widgets.Button("ContinueButton", canvas.transform, "Continue", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(200, 60));
        animator = PulseMotion.AddTo(button.sceneObject);
    }

    /// <summary>
    /// X and Y hold the corner, Z the width and W the height, so Z is what the pulse tests watch;
    /// at rest it is the 200 units given to the button.
    /// </summary>
    Vector4 Rect() => button.rectTransform.screenRect;
    float Glow() => button.GetComponent<Image>()!.blendAmount;

    [Fact]
    public void Parameters_are_kept_by_name_and_by_hash_and_read_false_or_zero_until_set()
    {
        Assert.False(animator.GetBool("HighLightInfo"));
        animator.SetBool("HighLightInfo", true);
        Assert.True(animator.GetBool(Animator.StringToHash("HighLightInfo")));
        animator.SetFloat("Speed", 2.5f);
        Assert.Equal(2.5f, animator.GetFloat(Animator.StringToHash("Speed")));
        Assert.Equal(0f, animator.GetFloat("Other"));
        Assert.Equal(unchecked((int)2166136261u), Animator.StringToHash("")); // FNV-1a: the same in every run
    }

    [Fact]
    public void While_the_bool_is_set_the_button_visibly_pulses_and_settles_back_when_it_is_cleared()
    {
        var rest = Rect();
        Frames(30);
        Assert.Equal(PulseMotion.IdleState, animator.currentStateName);
        Assert.Equal(rest, Rect());

        animator.SetBool(PulseMotion.HighlightParameter, true);
        var label = button.GetComponentInChildren<Text>()!;
        float widest = 0f, brightest = 0f, labelGlow = 0f;
        // 120 frames are two seconds at 60 a second. Keeping the largest value seen frees the test
        // from knowing on which frame the pulse peaks.
        for (int i = 0; i < 120; i++)
        {
            Frames(1);
            widest = Math.Max(widest, Rect().Z);
            brightest = Math.Max(brightest, Glow());
            labelGlow = Math.Max(labelGlow, label.blendAmount);
            // it grows about its centre: the centre never moves
            Assert.Equal(rest.X + rest.Z / 2, Rect().X + Rect().Z / 2, 3);
        }
        Assert.Equal(PulseMotion.PulseState, animator.currentStateName);
        // On a resting width of 200 this asks for a peak between 212 and 216.2.
        Assert.InRange(widest / rest.Z, 1.06, 1.081);
        Assert.InRange(brightest, 0.3f, 0.38f);
        Assert.Equal(brightest, labelGlow); // the label glows with it

        animator.SetBool(PulseMotion.HighlightParameter, false);
        // One frame is enough to begin the blend back to idle but not to finish it, so the
        // transition can be seen in progress.
        Frames(1);
        Assert.True(animator.isInTransition);
        Frames(30); // the blend out takes a quarter of a second
        Assert.Equal(PulseMotion.IdleState, animator.currentStateName);
        Assert.False(animator.isInTransition);
        Assert.Equal(rest, Rect());
        Assert.Equal(0f, Glow());
    }

    [Fact]
    public void The_pulse_goes_on_in_a_paused_game_and_a_scaled_animator_stops_with_game_time()
    {
        // No game time passes at a scale of zero, so the growth seen below can come only from
        // unscaled time.
        Time.timeScale = 0f;
        animator.SetBool(PulseMotion.HighlightParameter, true);
        Frames(27); // near the top of a beat
        Assert.True(Rect().Z > 205f);

        // On scaled time the animator now advances by nothing each frame. It must hold the width
        // it had reached, not fall back to rest, hence the exact comparison.
        animator.useUnscaledTime = false;
        float frozen = Rect().Z;
        Frames(10);
        Assert.Equal(frozen, Rect().Z);
    }

    [Fact]
    public void A_scaled_panel_scales_what_is_under_it_text_included()
    {
        var text = button.GetComponentInChildren<Text>()!;
        Assert.Equal(new Vector2(1, 1), text.rectTransform.drawScale);
        button.transform.localScale = new Vector3(2f, 2f, 1f);
        Assert.Equal(new Vector2(2, 2), text.rectTransform.drawScale);
        Assert.Equal(400f, button.rectTransform.screenRect.Z, 3);
        // Doubling the button makes it 400 wide, and an inset of 8 on both sides becomes 16 on
        // both sides: 400 − 32 = 368.
        Assert.Equal(400f - 16f * 2f, text.rectTransform.screenRect.Z, 3); // the label's 8-unit insets grow with it
    }
}
