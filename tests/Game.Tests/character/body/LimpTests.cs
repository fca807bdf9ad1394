/*
 * Checks how a fighter loses its balance on going limp and how it gets it back. Some tests call
 * goLimp, LerpToAngle or newResetLimp directly, while the grab test sets isGrabbed and lets the
 * frames do the rest. Subject builds a settled fighter, and BalanceOn and BalanceOff read the
 * height and facing holders of the balance limbs. The hip's constraints tell the rest of the
 * state: StandingLock while it is held level, None once it is free.
 */
namespace Tumbleyard.Game.Tests.Character.Body;

using Tumbleyard.Game.Character.Body;
using Tumbleyard.Game.Character.Brain;
using Tumbleyard.Game.Content;
using Tumbleyard.Platform.Core;
using Tumbleyard.Platform.Physics;

/// <summary>Going limp and standing up again on a fighter standing on the arena.</summary>
public class LimpTests : BodyTest
{
    /// <summary>
    /// Half a second of frames lets the fighter settle on the arena before a test disturbs it.
    /// </summary>
    static (CharacterBodyPartHolder h, CharacterLimpSetting limp, BodyPartLimb hip) Subject()
    {
        var h = Fighter(Vector3.Zero);
        Frames(30);
        return (h, h.GetComponent<CharacterLimpSetting>()!, Part(h, "hip"));
    }

    /// <summary>
    /// A limb without one of the two components counts as on here and as off in BalanceOff, so a
    /// missing component fails neither check. The two are not opposites: with one holder on and
    /// another off, both return false.
    /// </summary>
    static bool BalanceOn(CharacterBodyPartHolder h) =>
        FighterDamage.BalanceLimbs.All(k => h.bodyParts[k] is var p && (p.bodyPartMaintainHeight?.enabled ?? true) && (p.bodyPartFaceDirection?.enabled ?? true));
    static bool BalanceOff(CharacterBodyPartHolder h) =>
        FighterDamage.BalanceLimbs.All(k => h.bodyParts[k] is var p && !(p.bodyPartMaintainHeight?.enabled ?? false) && !(p.bodyPartFaceDirection?.enabled ?? false));

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Going_limp_switches_the_balance_and_drag_off_and_frees_the_hip_unless_the_character_is_loose(bool loose)
    {
        var (h, limp, hip) = Subject();
        limp.looseCharacter = loose;
        // Locking the hip first gives goLimp something to release; without it the loose case could
        // not show that the constraints are left untouched.
        hip.bodyPartRb!.constraints = CharacterLimpSetting.StandingLock;
        limp.goLimp();
        Assert.True(BalanceOff(h));
        Assert.False(h.GetComponent<CharacterThinker>()!.enableDrag);
        Assert.False(hip.GetComponent<QuadraticDrag>()!.enabled);
        Assert.Equal(loose ? CharacterLimpSetting.StandingLock : RigidbodyConstraints.None, hip.bodyPartRb.constraints);
    }

    [Fact]
    public void A_stand_up_with_the_hip_already_upright_finishes_in_the_same_call()
    {
        var (h, limp, hip) = Subject();
        var thinker = h.GetComponent<CharacterThinker>()!;
        limp.goLimp();
        // Set by hand so that the last assertion proves the routine clears it.
        thinker.isHurting = true;
        var routine = limp.LerpToAngle();
        Assert.False(routine.MoveNext());
        Assert.True(BalanceOn(h));
        Assert.False(hip.bodyPartRb!.isKinematic);
        Assert.Equal(CharacterLimpSetting.StandingLock, hip.bodyPartRb.constraints);
        Assert.False(thinker.isHurting);
    }

    [Fact]
    public void A_half_turn_back_to_standing_takes_50_steps_at_the_normal_step()
    {
        var (h, limp, hip) = Subject();
        limp.goLimp();
        var upright = hip.transform.rotation;
        limp.targetRotation = upright;
        // No frame runs from here on, so the routine alone turns the hip back: 180° in 50 steps
        // averages 3.6° a step.
        hip.transform.rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI) * upright;
        var routine = limp.LerpToAngle();
        int steps = 0;
        while (routine.MoveNext()) steps++; // each yield is one physics step
        Assert.Equal(50, steps);
        Assert.True(Quat.Angle(hip.transform.rotation, upright) < 0.1f);
    }

    [Fact]
    public void A_fighter_let_go_after_standing_up_keeps_its_hip_level_while_it_turns_to_face_until_the_lock_lifts()
    {
        var (h, limp, hip) = Subject();
        limp.goLimp();
        Frames(20);
        limp.newResetLimp();
        Frames(5);
        Assert.Equal(CharacterLimpSetting.StandingLock, hip.bodyPartRb!.constraints);
        // turn it a quarter to its right
        foreach (var k in FighterDamage.BalanceLimbs)
            if (h.bodyParts[k].bodyPartFaceDirection is { } face) face.facingDirection = Vector3.UnitX;
        // The lean is sampled after each frame, so a brief tip counts too. With the 5 frames
        // above, the loop ends 29 frames after the stand-up call.
        float worstLean = 0f;
        for (int i = 0; i < 24; i++) // 0.4 s, inside the lock
        {
            Frames(1);
            worstLean = MathF.Max(worstLean, Vec3.Angle(hip.transform.up, Vector3.UnitY));
        }
        Assert.True(worstLean < 1f, $"the locked hip leaned {worstLean:F2}°"); // no tipping about the level axes
        Assert.True(Vec3.Angle(Facing(h), Vector3.UnitZ) > 20f, "it did not turn while locked");
        Frames(60);
        Assert.Equal(RigidbodyConstraints.None, hip.bodyPartRb.constraints);
        Assert.True(Vec3.Angle(Facing(h), Vector3.UnitX) < 15f, $"facing {Facing(h)}");
        Assert.True(Tilt(h) < 10f, $"tilt {Tilt(h)}");
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_grab_goes_limp_until_let_go_and_on_the_ground_then_stands_unless_the_fighter_died(bool dies)
    {
        var (h, limp, hip) = Subject();
        var thinker = h.GetComponent<CharacterThinker>()!;
        thinker.isGrabbed = true;
        Frames(2);
        Assert.True(limp.isLimp && thinker.isHurting);
        Assert.True(BalanceOff(h));
        Frames(60); // held: it waits however long the grab lasts
        Assert.True(limp.isLimp);
        thinker.isGrabbed = false;
        if (dies) thinker.health!.applyDamage(1000f);
        // let go on the ground: another half second, then up (or, dead, left limp)
        int frames = FramesUntil(() => !limp.isLimp, 60);
        // isLimp falls for the dead fighter too, after the same wait, so it does not by itself
        // mean standing. Half a second is 30 frames, and the range allows two fewer or four more.
        Assert.InRange(frames, 28, 34);
        if (dies)
        {
            Assert.False(thinker.isHurting);
            Assert.True(BalanceOff(h));
        }
        else
        {
            Assert.True(FramesUntil(() => !thinker.isHurting, 60) >= 0, "the stand-up never finished");
            Assert.True(BalanceOn(h));
        }
    }
}
