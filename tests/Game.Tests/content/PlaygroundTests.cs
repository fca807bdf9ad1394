/*
 * Tests the fighter's aiming, walking and striking in the playground through simulated keys and
 * pointer, with the physics running. Each test builds a PlaygroundFixture, sets the input, and
 * steps frames of 1/60 s while it tracks tilt, foot height or limb distance. Values that peak or
 * flip between frames are gathered inside the loops, since the state after the last frame would
 * miss them. The strike test also hangs a StrikeRecorder on the dummy to learn which limb made
 * contact.
 */
namespace Tumbleyard.Game.Tests.Content;

using Tumbleyard.Game.Character.Brain;
using Tumbleyard.Game.Content;
using Tumbleyard.Platform.Core;
using Tumbleyard.Platform.Input;
using Tumbleyard.Platform.Physics;

public class PlaygroundTests
{
    [Fact]
    public void Holding_the_button_on_a_floor_point_at_the_side_aims_there_and_turns_the_chest_to_it_within_a_second()
    {
        var f = new PlaygroundFixture();
        var floorPoint = f.Hip with { Y = 0f } + new Vector3(-3f, 0f, 0f);
        // The chest must start well turned away, or the later facing checks would pass without any
        // turn.
        Assert.True(Vec3.Angle(f.ChestFacing, floorPoint - f.Hip with { Y = 0f }) > 80f);
        PlaygroundFixture.PointAt(floorPoint);
        Input.simulation.SetMouseButton(0, true);
        float? turnedAt = null;
        for (int i = 1; i <= 60; i++)
        {
            PlaygroundFixture.Frames(1);
            // Taken anew each frame because the chest moves as the body turns; dropping Y compares
            // headings only.
            var toPoint = (floorPoint - f.Part("chest").transform.position) with { Y = 0f };
            // Keeps the first frame that faces the point: frame 30 gives 0.5 s. Turning away later
            // does not clear it, so the facing is tested again after the loop.
            if (turnedAt is null && Vec3.Angle(f.ChestFacing, toPoint) < 10f) turnedAt = i / 60f;
        }
        Assert.True(Vector3.Distance(f.player.target, floorPoint) < 0.05f, $"aimed at {f.player.target}");
        Assert.NotNull(turnedAt);
        Assert.True(f.player.windUp);
        // still facing it at the end of the second, and not bowing to the floor
        Assert.True(Vec3.Angle(f.ChestFacing, (floorPoint - f.Part("chest").transform.position) with { Y = 0f }) < 10f);
        Assert.True(f.Tilt < 20f, $"tilt {f.Tilt}");
    }

    [Fact]
    public void Holding_W_walks_the_fighter_on_alternating_lifted_steps_while_it_keeps_upright()
    {
        var f = new PlaygroundFixture();
        var start = f.Hip;
        var feet = new[] { f.Body(BodyParts.LeftFoot), f.Body(BodyParts.RightFoot) };
        // Each foot is measured against its own settled height, so the lifts do not depend on
        // where a foot's centre sits above the floor.
        var rest = feet.Select(b => b.position.Y).ToArray();
        var lifts = new int[2];
        var up = new bool[2];
        float maxTilt = 0f;
        Input.simulation.SetKey(KeyCode.W, true);
        for (int i = 0; i < 180; i++)
        {
            PlaygroundFixture.Frames(1);
            maxTilt = MathF.Max(maxTilt, f.Tilt);
            for (int k = 0; k < 2; k++)
            {
                // Two thresholds keep a trembling foot from counting twice. Heights of 0.06, 0.04
                // and 0.06 m are one lift, as the foot never came below 0.02; 0.06, 0.01 and 0.06
                // are two.
                float h = feet[k].position.Y - rest[k];
                if (!up[k] && h >= 0.05f) { up[k] = true; lifts[k]++; }
                else if (up[k] && h < 0.02f) up[k] = false;
            }
        }
        float moved = Vector2.Distance(new Vector2(start.X, start.Z), new Vector2(f.Hip.X, f.Hip.Z));
        Assert.True(moved >= 2f, $"moved {moved:F2} m");
        Assert.True(f.Hip.Z - start.Z > 1.5f, "walks the camera's way");
        Assert.True(lifts[0] >= 3 && lifts[1] >= 3, $"lifts {lifts[0]} and {lifts[1]}");
        Assert.True(maxTilt < 25f, $"tilt reached {maxTilt:F1}");
    }

    /// <summary>Notes which limbs touch the dummy while the player's strike flag is up.</summary>
    sealed class StrikeRecorder : Component
    {
        /// <summary>
        /// Set after the component is added; while it is null, contacts are ignored.
        /// </summary>
        public CharacterThinker? striker;
        public readonly List<string> struckBy = new();

        public override void OnCollisionEnter(Collision c)
        {
            // Contacts outside a strike are left out, so a limb that merely leans on the dummy
            // does not count. A name may be listed more than once.
            if (striker is not null && striker.attack) struckBy.Add(c.sceneObject.name);
        }
    }

    /// <summary>
    /// Pairs an attack's name with the name of the limb object that has to touch the dummy.
    /// </summary>
    public static TheoryData<string, string> AttackLimbs => new() { { "PunchRight", "rightHand" }, { "KickRight", "rightFoot" } };

    [Theory]
    [MemberData(nameof(AttackLimbs))]
    public void A_half_second_hold_charges_2600_and_the_release_throws_the_limb_into_the_dummy_and_the_fighter_stays_up(string attackName, string limbName)
    {
        var f = new PlaygroundFixture();
        var attack = Attacks.All.Single(a => a.name == attackName);
        // With a single attack in the list, the throw cannot come from another one.
        f.player.attacks.Clear();
        f.player.attacks.Add(attack);
        var recorder = SceneObject.Find("PracticeDummy")!.AddComponent<StrikeRecorder>();
        recorder.striker = f.player;

        PlaygroundFixture.PointAt(Playground.DummyPosition + new Vector3(0f, 1f, 0f));
        Input.simulation.SetMouseButton(0, true);
        PlaygroundFixture.Frames(31); // the press, then 30 held frames of 1/60 s
        Assert.True(f.player.windUp);
        var onDummy = (f.player.target - Playground.DummyPosition) with { Y = 0f };
        // The pointer is on the dummy's axis, but the aim has to stop at its surface, one radius
        // out.
        Assert.InRange(onDummy.Length(), Playground.DummyRadius - 0.05f, Playground.DummyRadius + 0.05f);
        Input.simulation.SetMouseButton(0, false);

        var limb = f.Body(attack.bodyPartToHitWith!);
        // Starting closest at the first distance makes a limb that never approaches score 0. From
        // 1.2 m down to 0.5 m scores 0.7 and passes.
        float start = Vector3.Distance(limb.position, f.player.target), closest = start;
        bool struck = false;
        for (int i = 0; i < 30; i++)
        {
            PlaygroundFixture.Frames(1);
            // Latched, because the flag has to rise and fall again within these 30 frames.
            struck |= f.player.attack;
            closest = MathF.Min(closest, Vector3.Distance(limb.position, f.player.target));
        }
        Assert.True(struck);
        Assert.False(f.player.attack);
        Assert.Equal(2600f, f.player.attackPower, 0);
        Assert.True(start - closest >= 0.5f, $"the {attackName} limb came {start - closest:F2} m closer");
        Assert.Contains(limbName, recorder.struckBy);
        PlaygroundFixture.Frames(60);
        Assert.True(f.Tilt < 20f, $"tilt {f.Tilt:F1} a second later");
        // An upright chest alone would also pass for a fighter sunk to its knees, so the hip
        // height is checked as well.
        Assert.True(f.Hip.Y > 0.8f);
    }
}
