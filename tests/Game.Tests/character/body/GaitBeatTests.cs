/*
 * Tests the leg timer by calling its Step directly with fixed times and counting the steps between
 * swaps, so no engine frame runs and a beat can be predicted to the step. The constructor builds a
 * legs object with a height holder on each shin and leaves it standing; a test then starts the
 * walk, and may set a chest speed or a block on walking. The counter runs up to the length of a
 * beat, and a swap takes one beat off it, so the remainder carries into the next.
 */
namespace Tumbleyard.Game.Tests.Character.Body;

using Tumbleyard.Game.Character.Body;
using Tumbleyard.Platform.Core;
using Tumbleyard.Platform.Physics;

/// <summary>The beat of the gait: when the legs swap and which height holder is on.</summary>
public class GaitBeatTests
{
    readonly CharacterLegs legs;
    readonly CharacterMaintainHeight[] heights = new CharacterMaintainHeight[2];

    public GaitBeatTests()
    {
        Engine.Reset();
        Log.Echo = false;
        var root = new SceneObject("Legs");
        legs = root.AddComponent<CharacterLegs>();
        for (int i = 0; i < 2; i++)
        {
            heights[i] = new SceneObject($"shin{i}", root.transform).AddComponent<CharacterMaintainHeight>();
            legs.legHeights[i] = heights[i];
        }
        // Puts both holders off and the counter in its standing state, which the first test relies
        // on.
        legs.StopWalking();
    }

    /// <summary>Steps of 0.01 s until the swing side changes; returns their count.</summary>
    int StepsToNextSwap(int limit = 1000)
    {
        // The return value includes the step that made the swap; -1 means the limit ran out, which
        // fails the range checks of the callers.
        int side = legs.LegIndex;
        for (int n = 1; n <= limit; n++)
        {
            legs.Step(0.01f);
            if (legs.LegIndex != side) return n;
        }
        return -1;
    }

    [Fact]
    public void Starting_swaps_sides_at_once_and_the_beat_at_rest_is_the_leg_rate()
    {
        Assert.False(heights[0].enabled || heights[1].enabled);
        int before = legs.LegIndex;
        legs.StartWalking();
        Assert.NotEqual(before, legs.LegIndex);
        Assert.True(legs.walking);
        Assert.Equal(-0.01f * legs.legRate, legs.LegsCounter, 5);
        Assert.True(heights[legs.LegIndex].enabled);
        Assert.False(heights[1 - legs.LegIndex].enabled);

        // a fresh beat from -0.004 s needs 41 steps, every later one 40 (0.4 s at rest)
        Assert.Equal(41, StepsToNextSwap());
        // The first swap happens at 0.406 and leaves 0.006, so 40 more steps of 0.01 s reach 0.406
        // again; 41 allows for rounding.
        var beats = new List<int>();
        var sides = new List<int>();
        for (int i = 0; i < 4; i++) { beats.Add(StepsToNextSwap()); sides.Add(legs.LegIndex); }
        Assert.All(beats, b => Assert.InRange(b, 40, 41));
        for (int i = 1; i < sides.Count; i++) Assert.NotEqual(sides[i - 1], sides[i]);
        Assert.True(heights[legs.LegIndex].enabled);
        Assert.False(heights[1 - legs.LegIndex].enabled);

        legs.StopWalking();
        Assert.False(heights[0].enabled || heights[1].enabled);
        // Standing parks the counter at 0.99 of a beat, exactly one beat above the -0.01 that
        // starting gave.
        Assert.Equal(0.99f * legs.legRate, legs.LegsCounter, 5);
    }

    [Theory]
    [InlineData(0f, 0f, 40)]
    [InlineData(0f, 10f, 20)] // a beat of 0.4 / (1 + 10 x 0.1) s
    [InlineData(6f, 8f, 20)] // the chest's whole speed counts, climbing included
    [InlineData(3f, 4f, 27)]
    public void The_beat_shortens_with_the_chest_speed(float up, float forward, int steps)
    {
        var chest = new SceneObject("chest").AddComponent<RigidBody>();
        chest.useGravity = false;
        chest.velocity = new Vector3(0f, up, forward);
        legs.chestBody = chest;
        legs.StartWalking();
        // The first beat is skipped because it starts below zero and would count too long.
        StepsToNextSwap();
        // Speed 5 gives 0.4 / 1.5 = 0.267 s, or 26.7 steps, so with the remainder carried over a
        // beat takes 26 or 27.
        for (int i = 0; i < 3; i++) Assert.InRange(StepsToNextSwap(), steps - 1, steps);
    }

    [Fact]
    public void Dont_walk_and_standing_never_step()
    {
        int side = legs.LegIndex;
        // 200 steps are 2 s, time for five beats at rest if the legs were walking.
        for (int i = 0; i < 200; i++) legs.Step(0.01f);
        Assert.Equal(side, legs.LegIndex);

        legs.StartWalking();
        legs.dontWalk = true;
        side = legs.LegIndex;
        for (int i = 0; i < 200; i++) legs.Step(0.01f);
        Assert.Equal(side, legs.LegIndex);
    }

    [Fact]
    public void A_very_long_step_swaps_only_once_and_the_counter_catches_up_on_later_steps()
    {
        legs.StartWalking();
        int side = legs.LegIndex;
        // -0.004 + 1 = 0.996 is more than two beats, yet one swap takes off only 0.4 and leaves
        // 0.596. The next short step therefore swaps at once and leaves 0.206, below a beat.
        legs.Step(1f);
        Assert.NotEqual(side, legs.LegIndex);
        Assert.True(legs.LegsCounter >= legs.legRate);
        side = legs.LegIndex;
        legs.Step(0.01f);
        Assert.NotEqual(side, legs.LegIndex);
        Assert.True(legs.LegsCounter < legs.legRate);
    }
}
