namespace Tumbleyard.Game.Tests.Character.Body;

using Tumbleyard.Game.Content;
using Tumbleyard.Game.Tests.Content;
using Tumbleyard.Platform.Input;

/// <summary>The player's fighter left alone in the Playground keeps its stance: feet at their spacing, hip at its height, no creeping.</summary>
public class StanceTests
{
    /// <summary>Feet apart, hip height and where the feet stand, measured on the floor plane.</summary>
    readonly record struct Stance(float feet, float hip, Vector2 standsAt)
    {
        public static Stance Of(PlaygroundFixture f)
        {
            var l = f.Body(BodyParts.LeftFoot).position;
            var r = f.Body(BodyParts.RightFoot).position;
            var mid = (l + r) * 0.5f;
            return new(Vector2.Distance(new(l.X, l.Z), new(r.X, r.Z)), f.Hip.Y, new(mid.X, mid.Z));
        }

        public float CreptFrom(Stance earlier) => Vector2.Distance(standsAt, earlier.standsAt);
    }

    const int Second = 60, Minute = 60 * Second;
    /// <summary>How far feet spacing and hip height may stray from the rest stance, and how far the fighter may creep in a minute.</summary>
    const float Few = 0.03f, CreepPerMinute = 0.05f;
    /// <summary>How near their rest spacing the closing steps bring feet that stopped up to a stride apart.</summary>
    const float Gathered = 0.08f;

    static void Hold(KeyCode key, int frames)
    {
        Input.simulation.SetKey(key, true);
        PlaygroundFixture.Frames(frames);
        Input.simulation.SetKey(key, false);
    }

    /// <summary>
    /// Runs <paramref name="minutes"/> minutes without input; after each the hip is within a few centimetres of
    /// <paramref name="rest"/>, the feet spacing within <paramref name="feetTolerance"/>, and it crept less than allowed. Returns the last stance.
    /// </summary>
    static Stance IdleMinutes(PlaygroundFixture f, int minutes, Stance rest, float feetTolerance)
    {
        var last = Stance.Of(f);
        for (int minute = 1; minute <= minutes; minute++)
        {
            PlaygroundFixture.Frames(Minute);
            var now = Stance.Of(f);
            Assert.True(MathF.Abs(now.feet - rest.feet) < feetTolerance, $"minute {minute}: feet {now.feet:F3} m apart, {rest.feet:F3} at rest");
            Assert.True(MathF.Abs(now.hip - rest.hip) < Few, $"minute {minute}: hip at {now.hip:F3} m, {rest.hip:F3} at rest");
            Assert.True(now.CreptFrom(last) < CreepPerMinute, $"minute {minute}: crept {now.CreptFrom(last):F3} m");
            last = now;
        }
        return last;
    }

    [Trait("Speed", "Slow")]
    [Fact]
    public void Five_minutes_without_input_keep_the_feet_spacing_the_hip_height_and_the_place()
    {
        var f = new PlaygroundFixture();
        var start = Stance.Of(f);
        Assert.InRange(start.feet, 0.18f, 0.22f); // the template's 0.2 m
        Assert.InRange(start.hip, 0.95f, 1f);     // the template's 0.98 m
        var last = IdleMinutes(f, 5, start, Few);
        Assert.True(last.CreptFrom(start) < CreepPerMinute, $"crept {last.CreptFrom(start):F3} m in five minutes");
        Assert.False(f.player.walking);
    }

    [Trait("Speed", "Slow")]
    [Fact]
    public void After_walking_and_striking_the_idle_fighter_stands_at_its_height_again_and_stays_put()
    {
        var f = new PlaygroundFixture();
        var rest = Stance.Of(f);
        Hold(KeyCode.W, 2 * Second);
        Hold(KeyCode.D, Second);
        Hold(KeyCode.S, 2 * Second);
        Hold(KeyCode.A, 3 * Second / 2);
        int strikes = 0;
        for (int i = 0; i < 3; i++)
        {
            PlaygroundFixture.PointAt(Playground.DummyPosition + new Vector3(0f, 1f, 0f));
            Input.simulation.SetMouseButton(0, true);
            PlaygroundFixture.Frames(Second / 2);
            Input.simulation.SetMouseButton(0, false);
            bool struck = false;
            for (int k = 0; k < Second; k++)
            {
                PlaygroundFixture.Frames(1);
                struck |= f.player.attack;
            }
            if (struck) strikes++;
        }
        Assert.Equal(3, strikes);
        Hold(KeyCode.W, Second);
        PlaygroundFixture.Frames(5 * Second); // the closing steps
        Assert.False(f.player.legs!.IsClosing);

        IdleMinutes(f, 2, rest, Gathered);
        Assert.True(f.Tilt < 5f, $"tilt {f.Tilt:F1}");
    }

    public static TheoryData<KeyCode, int> MidStrideStops => new()
    {
        { KeyCode.W, 80 }, { KeyCode.W, 96 }, { KeyCode.D, 80 }, { KeyCode.D, 96 },
        { KeyCode.S, 80 }, { KeyCode.S, 96 }, { KeyCode.A, 80 }, { KeyCode.A, 96 },
    };

    [Theory]
    [MemberData(nameof(MidStrideStops))]
    public void A_walk_stopped_mid_stride_ends_with_closing_steps_that_bring_the_feet_back_under_the_hips(KeyCode key, int frames)
    {
        var f = new PlaygroundFixture();
        var rest = Stance.Of(f);
        Hold(key, frames);
        PlaygroundFixture.Frames(5 * Second);
        var now = Stance.Of(f);
        Assert.False(f.player.legs!.IsClosing);
        Assert.True(MathF.Abs(now.hip - rest.hip) < Few, $"hip at {now.hip:F3} m, {rest.hip:F3} before the walk");
        Assert.True(MathF.Abs(now.feet - rest.feet) < Gathered, $"feet {now.feet:F3} m apart, {rest.feet:F3} before the walk");
        for (int side = 0; side < 2; side++)
            Assert.True(f.player.legs.FootOffset(side).Length() < 2f * f.player.legs.closingStepReach,
                $"foot {side} stands {f.player.legs.FootOffset(side).Length():F3} m off its place");
    }
}
