namespace Tumbleyard.Game.Tests.Legacy;

using Tumbleyard.Game.Character.Brain;
using Tumbleyard.Game.Content;
using Tumbleyard.Game.Legacy;
using Tumbleyard.Game.Tests.Content;
using Tumbleyard.Platform.Core;
using Tumbleyard.Platform.Input;
using Tumbleyard.Platform.Physics;

/// <summary>The legacy fighter in its own scene, its keys pressed through the simulated input and the real engine.</summary>
public class LegacyControllerTests
{
    sealed class Fighter
    {
        public readonly SceneObject root;
        public readonly LegacyPunching punch;
        public readonly LegacyKicking kick;

        public Fighter()
        {
            Engine.Reset();
            Log.Echo = false;
            Physics.deterministic = true;
            GameContent.RegisterAll();
            SceneManager.LoadScene(LegacyArena.SceneName);
            root = SceneObject.FindWithTag(LegacyArena.FighterTag)!;
            punch = root.GetComponent<LegacyPunching>()!;
            kick = root.GetComponent<LegacyKicking>()!;
            // the pointer on the floor just past the dummy: the target is level with its pad
            PlaygroundFixture.PointAt(LegacyArena.DummyPosition + new Vector3(0f, 0f, 0.3f));
            Frames(30);
        }

        public float Tilt => FighterReport.Tilt(punch.chestBody!.transform.rotation);

        /// <summary>Holds <paramref name="key"/> for <paramref name="frames"/> frames, then lets it go for one frame.</summary>
        public void Press(KeyCode key, int frames)
        {
            Input.simulation.SetKey(key, true);
            Frames(frames);
            Input.simulation.SetKey(key, false);
            Frames(1);
        }
    }

    static void Frames(int n) => PlaygroundFixture.Frames(n);

    // a 60 Hz frame: 9 frames are 0.15 s, 18 frames 0.3 s
    [Theory]
    [InlineData(9, true)]
    [InlineData(18, false)]
    public void A_tap_punches_and_a_longer_press_guards_then_only_returns_the_arm(int heldFrames, bool punches)
    {
        var f = new Fighter();
        var hand = f.punch.handsBody[0]!;
        float startGap = (f.punch.target!.position - hand.position).Length();
        Input.simulation.SetKey(LegacyKeys.LeftPunch, true);
        Frames(heldFrames);
        Assert.Equal(!punches, f.punch.leftBlock);
        Input.simulation.SetKey(LegacyKeys.LeftPunch, false);
        Frames(1);
        Assert.False(f.punch.leftBlock);
        Assert.Equal(punches, f.punch.leftpunch);
        Assert.Equal(!punches, f.punch.leftThrow);
        Assert.False(f.punch.rightpunch);

        float closest = startGap, peakSpeed = 0f;
        for (int i = 0; i < 36; i++)
        {
            Frames(1);
            closest = MathF.Min(closest, (f.punch.target.position - hand.position).Length());
            peakSpeed = MathF.Max(peakSpeed, hand.velocity.Length());
        }
        Assert.False(f.punch.leftpunch); // S = 0.5 s has run out
        if (punches)
        {
            Assert.True(startGap - closest > 0.2f, $"the hand came {startGap - closest:F2} m closer to the target");
            Assert.True(peakSpeed > 4f, $"the hand peaked at {peakSpeed:F1} m/s");
        }
        else Assert.True(startGap - closest < 0.15f, $"a guard's release moved the hand {startGap - closest:F2} m towards the target");
        // the arm is driven back to the rest pose either way
        Assert.Equal(LegacyDrives.Firm, f.punch.armsJoint[0]!.slerpDrive);
        Assert.Equal(new Vector3(-15f, -10f, 5f), f.punch.armsJoint[0]!.targetAngularVelocity);
        Frames(30);
        Assert.True(f.Tilt < 25f, $"tilt {f.Tilt:F1} after the punch");
    }

    [Fact]
    public void Holding_stops_the_hold_timer_at_about_a_second_and_the_right_arm_mirrors_the_guard()
    {
        var f = new Fighter();
        Input.simulation.SetKey(LegacyKeys.RightPunch, true);
        Frames(120);
        Assert.InRange(f.punch.RightHoldTime, 1f, 1f + 1f / 60f + 1e-4f);
        Assert.True(f.punch.rightBlock);
        Assert.Equal(new Vector3(30f, 15f, 11f), f.punch.armsJoint[1]!.targetAngularVelocity);
        Assert.Equal(new Vector3(40f, -50f, 6f), f.punch.forearmsJoint[1]!.targetAngularVelocity);
        Assert.Equal(0f, f.punch.LeftHoldTime);
    }

    /// <summary>How far the hand travels in the throw window of one tap-punch, and whether the arm went loose in it.</summary>
    static (float travel, bool loose) Throw(bool withTarget)
    {
        var f = new Fighter();
        if (!withTarget) f.punch.target = null;
        var hand = f.punch.handsBody[0]!;
        f.Press(LegacyKeys.LeftPunch, 6);
        float travel = 0f;
        bool loose = false;
        var last = hand.position - f.punch.chestBody!.position;
        for (int i = 0; i < 24; i++)
        {
            Frames(1);
            var now = hand.position - f.punch.chestBody.position;
            float t = f.punch.LeftPunchTime;
            if (t >= 0.4f * f.punch.punchSpeed && t < 0.7f * f.punch.punchSpeed) travel += (now - last).Length();
            last = now;
            loose |= f.punch.armsJoint[0]!.slerpDrive.Equals(LegacyDrives.Loose);
        }
        return (travel, loose);
    }

    [Fact]
    public void Without_a_target_marker_the_throw_loosens_the_arm_but_pushes_nothing()
    {
        var (pushed, _) = Throw(withTarget: true);
        var (free, loose) = Throw(withTarget: false);
        Assert.True(loose);
        Assert.True(free < pushed * 0.5f, $"the hand travelled {free:F2} m against the chest with no target, {pushed:F2} m with one");
    }

    /// <summary>
    /// Two legs of free, weightless bodies (no joints, no floor) under a <see cref="LegacyKicking"/>, kicking straight along +Z,
    /// so each push shows in full: thigh 4 kg, lower leg 2.5 kg, foot 1.5 kg.
    /// </summary>
    static LegacyKicking FreeLegs()
    {
        Engine.Reset();
        Log.Echo = false;
        Physics.deterministic = true;
        GameContent.RegisterAll();
        SceneManager.LoadScene("Empty");
        var root = new SceneObject("Legs");
        var input = root.AddComponent<CharacterInput>();
        input.controllerID = LegacyArena.NoReader;
        input.extraReader = LegacyKeys.Read;
        var kick = root.AddComponent<LegacyKicking>();
        for (int leg = 0; leg < 2; leg++)
        {
            kick.thighsBody[leg] = Body($"thigh{leg}", 4f, new Vector3(leg * 2f - 1f, 6f, 0f));
            kick.legsBody[leg] = Body($"leg{leg}", 2.5f, new Vector3(leg * 2f - 1f, 5f, 0f));
            kick.feetBody[leg] = Body($"foot{leg}", 1.5f, new Vector3(leg * 2f - 1f, 4f, 0f));
        }
        kick.target = new Vector3(0f, 0f, 100f);
        return kick;

        static RigidBody Body(string name, float mass, Vector3 at)
        {
            var so = new SceneObject(name);
            so.transform.position = at;
            so.AddComponent<SphereCollider>().radius = 0.05f;
            var rb = so.AddComponent<RigidBody>();
            rb.mass = mass;
            rb.useGravity = false;
            return rb;
        }
    }

    [Fact]
    public void The_left_kick_pushes_by_impulses_and_the_right_by_velocity_changes()
    {
        // kickPower 1300 over a 0.01 s step: the right foot gains 13 m/s a step, the left 13 / 1.5 kg; the thighs are pulled
        // back by half of that. The push lasts while the kick's clock, summed step by step, is in [0.4 S, 0.6 S) of S = 0.5 s:
        // ten steps, or eleven as the sums round.
        const float step = 1300f * 0.01f;
        var kick = FreeLegs();
        int steps = 0;
        for (float t = 0.01f; t < kick.kickSpeed; t += 0.01f)
            if (t >= 0.4f * kick.kickSpeed && t < 0.6f * kick.kickSpeed) steps++;
        Input.simulation.SetKey(LegacyKeys.LeftKick, true);
        Input.simulation.SetKey(LegacyKeys.RightKick, true);
        Frames(6);
        Input.simulation.SetKey(LegacyKeys.LeftKick, false);
        Input.simulation.SetKey(LegacyKeys.RightKick, false);
        Frames(36);
        Assert.False(kick.leftKick || kick.rightKick);
        Near(steps * step / 1.5f, kick.feetBody[0]!.velocity.Z);
        Near(steps * step, kick.feetBody[1]!.velocity.Z);
        Near(-steps * step * 0.5f / 4f, kick.thighsBody[0]!.velocity.Z);
        Near(-steps * step * 0.5f, kick.thighsBody[1]!.velocity.Z);
        Assert.Equal(0f, kick.legsBody[0]!.velocity.Length());
    }

    /// <summary>Within 1 %: the bodies' small default damping takes a little off.</summary>
    static void Near(float expected, float actual) => Assert.InRange(actual, expected - MathF.Abs(expected) * 0.01f, expected + MathF.Abs(expected) * 0.01f);

    [Fact]
    public void A_tap_kick_on_the_fighter_leaves_it_standing_with_the_legs_joints_loose()
    {
        var f = new Fighter();
        f.Press(LegacyKeys.RightKick, 6);
        Assert.True(f.kick.rightKick);
        Frames(36);
        Assert.False(f.kick.rightKick);
        Assert.Equal(LegacyDrives.Loose, f.kick.thighsJoint[1]!.slerpDrive);
        Assert.Equal(LegacyDrives.Loose, f.kick.legsJoint[1]!.slerpDrive);
        Frames(30);
        Assert.True(f.Tilt < 30f, $"tilt {f.Tilt:F1} after the kick");
    }

    [Fact]
    public void A_half_second_press_cocks_the_leg_and_its_release_leaves_it_loose_without_kicking()
    {
        var f = new Fighter();
        Input.simulation.SetKey(LegacyKeys.LeftKick, true);
        Frames(30);
        Assert.True(f.kick.leftWindUp);
        Assert.Equal(LegacyDrives.Firm, f.kick.thighsJoint[0]!.slerpDrive);
        Assert.Equal(new Vector3(40f, 0f, 0f), f.kick.thighsJoint[0]!.targetAngularVelocity);
        Input.simulation.SetKey(LegacyKeys.LeftKick, false);
        Frames(1);
        Assert.False(f.kick.leftWindUp);
        Assert.False(f.kick.leftKick);
        Assert.Equal(LegacyDrives.Loose, f.kick.thighsJoint[0]!.slerpDrive);
        Assert.Equal(LegacyDrives.Loose, f.kick.legsJoint[0]!.slerpDrive);
    }
}
