namespace Tumbleyard.Platform.Tests.Animation;

using Tumbleyard.Platform.Animation;
using Tumbleyard.Platform.Core;

public class AnimationCurveTests
{
    public static TheoryData<float, float> HermiteSamples => new()
    {
        // Keys (0, 0, out 1) and (2, 1, in 0); d = 2. At s = ½: h00 = h01 = ½, h10 = ⅛, h11 = −⅛, so v = ⅛·2·1 + ½·1 = 0.75.
        { 1f, 0.75f },
        // s = ¼: h10 = 9/64, h01 = 10/64: v = 9/64·2 + 10/64 = 0.4375.
        { 0.5f, 0.4375f },
        // Clamped: the first value before the first key, the last after the last.
        { -3f, 0f },
        { 0f, 0f },
        { 2f, 1f },
        { 50f, 1f },
    };

    [Theory, MemberData(nameof(HermiteSamples))]
    public void Between_keys_the_curve_is_the_hermite_segment_of_their_values_and_tangents(float t, float expected)
    {
        var c = new AnimationCurve(new Keyframe(2f, 1f, 0f, 0f), new Keyframe(0f, 0f, 0f, 1f)); // out of order on purpose
        Assert.Equal(expected, c.Evaluate(t), 1e-5f);
    }

    [Fact]
    public void The_helpers_make_a_line_an_ease_and_a_constant()
    {
        var line = AnimationCurve.Linear(0f, 1f, 4f, 3f);
        Assert.Equal(1.5f, line.Evaluate(1f), 1e-5f);
        Assert.Equal(2.5f, line.Evaluate(3f), 1e-5f);

        var ease = AnimationCurve.EaseInOut(0f, 0f, 1f, 1f);
        Assert.Equal(0.5f, ease.Evaluate(0.5f), 1e-5f);
        Assert.Equal(0.15625f, ease.Evaluate(0.25f), 1e-5f); // 3s² − 2s³
        Assert.True(ease.Evaluate(0.01f) < 0.001f, "an ease starts flat");

        var flat = AnimationCurve.Constant(0f, 1f, 0.7f);
        Assert.Equal(0.7f, flat.Evaluate(0.3f), 1e-6f);
        Assert.Equal(0.7f, flat.Evaluate(9f), 1e-6f);

        // Through (0, 0), (1, 2), (2, 2): the middle key's slope is (2 − 0)/2 = 1 and the curve passes every point.
        var smooth = AnimationCurve.Smooth((2f, 2f), (0f, 0f), (1f, 2f));
        Assert.Equal(1f, smooth[1].inTangent, 1e-6f);
        Assert.Equal(2f, smooth.Evaluate(1f), 1e-6f);
        Assert.Equal(2f, smooth.Evaluate(2f), 1e-6f);
    }

    [Fact]
    public void A_ramp_that_starts_at_zero_samples_exactly_zero_there_and_an_infinite_tangent_holds_a_step()
    {
        var ramp = new AnimationCurve(new Keyframe(0f, 0f, 0f, 0f), new Keyframe(0.5f, 1f, 0f, 0f), new Keyframe(1f, 2f, 2f, 0f));
        Assert.Equal(0f, ramp.Evaluate(0f));
        Assert.Equal(1f, ramp.Evaluate(0.5f), 1e-6f);
        Assert.True(ramp.Evaluate(0.75f) is > 1f and < 2f);

        var step = new AnimationCurve(new Keyframe(0f, 1f, 0f, float.PositiveInfinity), new Keyframe(1f, 5f));
        Assert.Equal(1f, step.Evaluate(0.99f));
        Assert.Equal(5f, step.Evaluate(1f));
    }

    [Fact]
    public void Keys_stay_in_time_order_and_a_second_key_at_one_time_is_refused()
    {
        Log.Echo = false;
        var c = new AnimationCurve();
        Assert.Equal(0f, c.Evaluate(3f)); // empty
        Assert.Equal(0, c.AddKey(2f, 4f));
        Assert.Equal(0, c.AddKey(1f, 2f));
        Assert.Equal(-1, c.AddKey(2f, 9f));
        Assert.Equal(new[] { 1f, 2f }, c.keys.Select(k => k.time));
        Assert.Equal(2f, c.Evaluate(0f)); // one side clamped to the first key

        c.keys = [new Keyframe(0f, 1f), new Keyframe(0f, 3f), new Keyframe(1f, 2f)];
        Assert.Equal(2, c.length);
        Assert.Equal(1f, c[0].value);
        c.RemoveKey(0);
        Assert.Equal(2f, c.Evaluate(-1f));
    }
}
