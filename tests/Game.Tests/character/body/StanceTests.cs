using Platform;
using tumbleyard;
using Game.Tests.content;

namespace Game.Tests.character.body;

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

    const int Minute = 60 * 60;
    /// <summary>How far feet spacing and hip height may stray from the rest stance, and how far the fighter may creep in a minute.</summary>
    const float Few = 0.03f, CreepPerMinute = 0.05f;

    [Fact]
    public void Five_minutes_without_input_keep_the_feet_spacing_the_hip_height_and_the_place()
    {
        var f = new PlaygroundFixture();
        var start = Stance.Of(f);
        Assert.InRange(start.feet, 0.18f, 0.22f); // the template's 0.2 m
        Assert.InRange(start.hip, 0.95f, 1f);     // the template's 0.98 m
        var last = start;
        for (int minute = 1; minute <= 5; minute++)
        {
            PlaygroundFixture.Frames(Minute);
            var now = Stance.Of(f);
            Assert.True(MathF.Abs(now.feet - start.feet) < Few, $"minute {minute}: feet {now.feet:F3} m apart, {start.feet:F3} at the start");
            Assert.True(MathF.Abs(now.hip - start.hip) < Few, $"minute {minute}: hip at {now.hip:F3} m, {start.hip:F3} at the start");
            Assert.True(now.CreptFrom(last) < CreepPerMinute, $"minute {minute}: crept {now.CreptFrom(last):F3} m");
            last = now;
        }
        Assert.True(last.CreptFrom(start) < CreepPerMinute, $"crept {last.CreptFrom(start):F3} m in five minutes");
        Assert.False(f.player.walking);
    }
}
