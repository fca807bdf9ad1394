using Game.Tests.content;
using Platform;
using tumbleyard;

namespace Game.Tests.legacy;

/// <summary>The legacy fighter in its own scene, its keys pressed through the simulated input and the real engine.</summary>
public class LegacyControllerTests
{
    sealed class Fighter
    {
        public readonly SceneObject root;
        public readonly Punching2 punch;
        public readonly Kicking2 kick;

        public Fighter()
        {
            Engine.Reset();
            Log.Echo = false;
            Physics.deterministic = true;
            GameContent.RegisterAll();
            SceneManager.LoadScene(LegacyArena.SceneName);
            root = SceneObject.FindWithTag(LegacyArena.FighterTag)!;
            punch = root.GetComponent<Punching2>()!;
            kick = root.GetComponent<Kicking2>()!;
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
        Console.WriteLine($"held {heldFrames}: closer by {startGap - closest:F2} m, peak {peakSpeed:F1} m/s");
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
        Console.WriteLine($"throw travel {pushed:F2} m pushed, {free:F2} m free");
        Assert.True(free < pushed * 0.5f, $"the hand travelled {free:F2} m against the chest with no target, {pushed:F2} m with one");
    }

    /// <summary>The foot's peak speed during one tap-kick of the given leg.</summary>
    static float KickPeak(Fighter f, int leg)
    {
        var key = leg == 0 ? LegacyKeys.LeftKick : LegacyKeys.RightKick;
        var foot = f.kick.feetBody[leg]!;
        f.Press(key, 6);
        Assert.True(leg == 0 ? f.kick.leftKick : f.kick.rightKick);
        float peak = 0f;
        for (int i = 0; i < 36; i++)
        {
            Frames(1);
            peak = MathF.Max(peak, foot.velocity.Length());
        }
        Assert.False(leg == 0 ? f.kick.leftKick : f.kick.rightKick);
        // after the kick both joints of the leg are left loose
        Assert.Equal(LegacyDrives.Loose, f.kick.thighsJoint[leg]!.slerpDrive);
        Assert.Equal(LegacyDrives.Loose, f.kick.legsJoint[leg]!.slerpDrive);
        Frames(30);
        Assert.True(f.Tilt < 30f, $"tilt {f.Tilt:F1} after the kick");
        return peak;
    }

    [Fact]
    public void The_left_kick_pushes_by_impulses_and_so_moves_its_heavier_than_a_kilo_foot_less_than_the_right_kick()
    {
        float left = KickPeak(new Fighter(), 0);
        float right = KickPeak(new Fighter(), 1);
        var mass = new Fighter().kick.feetBody[0]!.mass;
        Assert.True(mass > 1f);
        Console.WriteLine($"kick peaks: left {left:F1} m/s, right {right:F1} m/s");
        Assert.True(right > left * 1.2f, $"right foot peaked at {right:F1} m/s, left at {left:F1} m/s (foot {mass} kg)");
        Assert.True(left > 2f, $"the left kick still moves the foot ({left:F1} m/s)");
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
