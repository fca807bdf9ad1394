/*
 * Checks the charge of an attack, how holding and releasing the button turns into a strike, and
 * which pose and aim each physics step of a strike uses. The button tests play through the
 * simulated pointer in a PlaygroundFixture. The step tests go through StrikeRig, which starts a
 * strike directly with an attack whose two poses carry recognisable spring values. A
 * StrikeStepProbe placed right after the attack output reads the joint's spring in each step and
 * so tells which pose was just applied.
 */
namespace Tumbleyard.Game.Tests.Combat;

using Tumbleyard.Game.Character.Brain;
using Tumbleyard.Game.Combat;
using Tumbleyard.Game.Content;
using Tumbleyard.Game.Tests.Content;
using Tumbleyard.Platform.Core;
using Tumbleyard.Platform.Input;
using Tumbleyard.Platform.Physics;

/// <summary>Reads, after the attack output in each physics step, whether the strike pose was applied, and clears the marker.</summary>
sealed class StrikeStepProbe : CharacterAction
{
    /// <summary>
    /// One entry for each physics step, taken after the attack output has run. The step that ends
    /// the strike is therefore already recorded as not striking.
    /// </summary>
    public readonly List<(bool striking, bool strikePose, bool afterPose, Vector3 aim)> steps = new();
    public ConfigurableJoint? joint;

    public override void OnUpdate(CharacterThinker c) { }

    public override void OnFixedUpdate(CharacterThinker c)
    {
        var d = joint!.slerpDrive;
        steps.Add((c.attack, d.positionSpring == AttackTests.StrikeSpring, d.positionSpring == AttackTests.AfterSpring, c.attackTarget));
        // Without this reset, a spring left over from an earlier step would count as a pose
        // applied again in this one.
        d.positionSpring = 0f;
        joint.slerpDrive = d;
    }
}

public class AttackTests
{
    /// <summary>
    /// Markers that reach the joint's positionSpring through the Y of a pose's jointDrive. They
    /// must differ from each other and from the 0 the probe writes. Both are whole numbers that a
    /// float holds exactly, so comparing with == works.
    /// </summary>
    public const float StrikeSpring = 111f, AfterSpring = 222f;

    /// <summary>
    /// The charge starts at 1300 and grows by 2600 for each second held: 0.5 s gives 2600, and 0.85
    /// s would give 3510 but stops at the cap of 3500.
    /// </summary>
    [Theory]
    [InlineData(0f, 1300f)]
    [InlineData(0.5f, 2600f)]
    [InlineData(0.85f, 3500f)]
    [InlineData(2f, 3500f)]
    public void The_charge_grows_with_the_hold_and_is_clamped(float held, float power)
    {
        var a = DataAsset.Create<AttackData>();
        Assert.Equal(power, a.PowerForHold(held), 1);
        a.attackPowerIncreaseRate = -4f; // a shrinking charge stops at the minimum
        Assert.Equal(a.minAttackPower, a.PowerForHold(2f));
    }

    [Fact]
    public void Holding_two_seconds_strikes_at_the_cap_and_a_quick_tap_at_the_start_power_with_the_attack_picked_before()
    {
        var f = new PlaygroundFixture();
        var sim = Input.simulation;
        sim.SetMouseButton(0, true);
        PlaygroundFixture.Frames(121);
        sim.SetMouseButton(0, false);
        PlaygroundFixture.Frames(2);
        Assert.True(f.player.attack);
        Assert.Equal(3500f, f.player.attackPower);
        PlaygroundFixture.Frames(60);
        Assert.False(f.player.attack);

        // Remembered before the tap, which is too short to charge beyond the start power or to
        // change the chosen attack.
        var picked = f.player.currentAttack;
        sim.SetMouseButton(0, true);
        PlaygroundFixture.Frames(1);
        sim.SetMouseButton(0, false);
        PlaygroundFixture.Frames(2);
        Assert.True(f.player.attack);
        Assert.Equal(1300f, f.player.attackPower);
        Assert.Same(picked, f.player.currentAttack);
    }

    [Fact]
    public void Holding_during_a_strike_neither_winds_up_nor_picks_and_releasing_then_starts_no_second_strike()
    {
        var f = new PlaygroundFixture();
        var sim = Input.simulation;
        var slow = DataAsset.Create<AttackData>("Slow");
        // Despite its name, attackSpeed is the length of the strike in seconds, so this strike is
        // still running after the 20 frames below.
        slow.attackSpeed = 1f;
        (slow.chestPart, slow.bodyPartToHitWith, slow.windupHipBodyPart) = (BodyParts.Chest, BodyParts.RightHand, BodyParts.Hip);
        f.player.attacks.Clear();
        f.player.attacks.Add(slow);
        // A second attack in the list gives the hold something else to pick, so the check that
        // slow is still current means something.
        f.player.attacks.Add(Attacks.Kick);
        f.player.currentAttack = slow;
        f.player.attack = true;

        sim.SetMouseButton(0, true);
        PlaygroundFixture.Frames(20);
        Assert.True(f.player.attack);
        Assert.False(f.player.windUp);
        Assert.Same(slow, f.player.currentAttack);
        // The hold time goes on counting during the strike, although no wind-up comes of it.
        float held = f.player.attackButtonClickTimer;
        Assert.True(held > 0.25f);

        sim.SetMouseButton(0, false);
        PlaygroundFixture.Frames(2);
        Assert.Equal(held, f.player.attackButtonClickTimer); // the release neither resets nor adds to it
        PlaygroundFixture.Frames(60);
        Assert.False(f.player.attack); // the strike ended and no second one began
    }

    static (PlaygroundFixture f, StrikeStepProbe probe, AttackData attack) StrikeRig(float applyPercent, float accuracyReduce)
    {
        var f = new PlaygroundFixture();
        var a = DataAsset.Create<AttackData>("Marker");
        (a.chestPart, a.bodyPartToHitWith, a.windupHipBodyPart) = (BodyParts.Chest, BodyParts.RightHand, BodyParts.Hip);
        a.attackForceApplyPercent = applyPercent;
        a.accuracyReduceFactor = accuracyReduce;
        var strike = DataAsset.Create<AttackPose>();
        (strike.bodyPart, strike.jointDrive) = (BodyParts.RightHand, new Vector3(10f, StrikeSpring, 1000f));
        var after = DataAsset.Create<AttackPose>();
        (after.bodyPart, after.jointDrive) = (BodyParts.RightHand, new Vector3(10f, AfterSpring, 1000f));
        a.attackingAttackPoses.Add(strike);
        a.afterAttackPoses.Add(after);

        var probe = DataAsset.Create<StrikeStepProbe>();
        probe.joint = f.Part("rightHand").bodyPartConfigJoint;
        // Actions run in list order, so the slot straight after the output lets the probe see what
        // that same step applied.
        int output = f.player.actions.FindIndex(x => x is PlayerCharacterAttackOutput);
        f.player.actions.Insert(output + 1, probe);
        // the input's frame step is gated off; the output's physics step must still run
        f.player.stopAttacking = true;
        f.player.currentAttack = a;
        f.player.attackPower = 0f;
        // A known starting aim: any other value later means that the strike moved it.
        f.player.attackTarget = Vector3.UnitY;
        f.player.attack = true;
        // Must outlast the strike, because the tests also look at the step that ends it and at the
        // state afterwards.
        PlaygroundFixture.Frames(30);
        return (f, probe, a);
    }

    /// <summary>Steps of 0.01 s whose accumulated time stays below <paramref name="limit"/>, summed in single precision.</summary>
    static int StepsBelow(float limit)
    {
        // Adds up floats step by step instead of dividing, so rounding near the limit falls as it
        // does in a timer that adds 0.01 each step. A limit of 0.025 gives 2: 0.01 and 0.02 are
        // below it, 0.03 is not.
        int n = 0;
        float t = 0f;
        while ((t += 0.01f) < limit) n++;
        return n;
    }

    [Theory]
    [InlineData(0.5f)]
    [InlineData(1f)]
    [InlineData(1.5f)]
    public void The_strike_pose_holds_for_the_force_window_and_the_after_pose_comes_once_when_the_strike_ends(float applyPercent)
    {
        var (f, probe, a) = StrikeRig(applyPercent, 0f);
        var s = probe.steps;
        int strikeSteps = s.Count(x => x.striking);
        Assert.Equal(StepsBelow(a.attackSpeed), strikeSteps);
        // Counts the unbroken run from the first step. That it equals the total number of
        // strike-pose steps shows the pose never comes back after the window. With 1.5 the window
        // would be longer than the strike, so the strike's own length limits it.
        int window = s.TakeWhile(x => x.strikePose).Count();
        // on the step that ends the strike the after pose is applied over whatever the window applied
        Assert.Equal(Math.Min(StepsBelow(a.attackSpeed * applyPercent), strikeSteps), window);
        Assert.Equal(window, s.Count(x => x.strikePose));
        Assert.Equal(1, s.Count(x => x.afterPose));
        // Indexes start at 0, so the entry at strikeSteps is the first one after the striking
        // steps.
        Assert.Equal(strikeSteps, s.FindIndex(x => x.afterPose));
        Assert.False(f.player.attack);
        Assert.Equal(0f, f.player.attackTimer);
    }

    [Theory]
    [InlineData(0f, true)]
    [InlineData(1f, false)]
    public void The_aim_follows_the_target_only_inside_the_aim_window(float accuracyReduce, bool follows)
    {
        var (f, probe, _) = StrikeRig(0.5f, accuracyReduce);
        // With a factor of 0 the aim has already left its starting value in the first step. With 1
        // there is no aim window, and the starting value is still there after the strike.
        Assert.Equal(follows, probe.steps[0].aim != Vector3.UnitY);
        Assert.Equal(follows, f.player.attackTarget != Vector3.UnitY);
    }
}
