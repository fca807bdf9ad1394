/*
 * Runs a whole fighter through the engine and measures hip height, tilt and facing to show that
 * its forces and joint drives keep it up. The shove, turning and collapse tests let it settle for
 * 60 frames before disturbing it, then sample it over a fixed number of frames. The last two tests
 * swap the joints between authored and death drives through ResetJoints, and one of them gets the
 * authored drives back by switching the fighter off.
 */
namespace Tumbleyard.Game.Tests.Character.Body;

using System.Numerics;
using Tumbleyard.Game.Content;
using Tumbleyard.Platform.Core;
using Tumbleyard.Platform.Physics;

/// <summary>The fighter on its own balance forces, through the real engine.</summary>
public class StandingTests : BodyTest
{
    [Fact]
    public void The_StandTest_fighter_stays_up_for_a_minute()
    {
        var h = LoadStandTest();
        Frames(60);
        float settled = HipHeight(h);
        float lowest = settled, highest = settled, maxTilt = Tilt(h);
        // With the 60 settling frames, 59 * 60 = 3540 more make 3600, a full minute. The extremes
        // are updated after each frame, so a dip that recovers still counts.
        for (int i = 0; i < 59 * 60; i++)
        {
            Engine.Frame(Frame);
            float y = HipHeight(h);
            lowest = MathF.Min(lowest, y);
            highest = MathF.Max(highest, y);
            maxTilt = MathF.Max(maxTilt, Tilt(h));
        }
        Assert.InRange(settled, 0.85f, 1.05f);
        Assert.True(settled - lowest < 0.1f && highest - settled < 0.1f, $"hip {lowest:F3}..{highest:F3} around {settled:F3}");
        Assert.True(maxTilt < 15f, $"tilt reached {maxTilt:F1}");
        Assert.Equal(0, Log.Count(LogLevel.Error));
    }

    [Theory]
    [InlineData(FighterTemplate.UprightForce, true)]
    [InlineData(10f, false)] // the righting pair too weak to bring it back
    public void Sideways_shove_to_the_chest_staggers_and_recovers(float uprightForce, bool recovers)
    {
        var h = Fighter(Vector3.Zero);
        // Chest and hip both get the force, or the one left at the template's strength could still
        // right the body in the weak case.
        Part(h, "chest").bodyPartUpright!.uprightForce = uprightForce;
        Part(h, "hip").bodyPartUpright!.uprightForce = uprightForce;
        Frames(60);
        var hip0 = Part(h, "hip").transform.position;
        // VelocityChange ignores mass, so the chest gains 3 m/s sideways whatever it weighs.
        Part(h, "chest").bodyPartRb!.AddForce(new Vector3(3f, 0f, 0f), ForceMode.VelocityChange);

        float maxTilt = 0f, tiltAt2s = 0f;
        for (int i = 1; i <= 180; i++)
        {
            Engine.Frame(Frame);
            maxTilt = MathF.Max(maxTilt, Tilt(h));
            // Counting from 1 puts this sample after exactly 120 frames, or two seconds; hip
            // height and sway are read after 180.
            if (i == 120) tiltAt2s = Tilt(h);
        }
        float sway = MathF.Abs(Part(h, "hip").transform.position.X - hip0.X);
        if (recovers)
        {
            Assert.True(maxTilt > 3f, $"no stagger: tilt at most {maxTilt:F1}");
            Assert.True(tiltAt2s < 15f, $"tilt {tiltAt2s:F1} two seconds after the shove");
            Assert.True(HipHeight(h) > 0.85f, $"hip down to {HipHeight(h):F2}");
            Assert.True(sway < 0.5f, $"hip moved {sway:F2} m");
        }
        else Assert.True(tiltAt2s > 15f, $"a weak righting force kept it at {tiltAt2s:F1}");
    }

    [Fact]
    public void Chest_turns_to_a_facing_direction_120_degrees_away_within_a_second()
    {
        var h = Fighter(Vector3.Zero);
        Frames(60);
        var goal = Vector3.Transform(Facing(h), Quaternion.CreateFromAxisAngle(Vector3.UnitY, 120f * Mathf.Deg2Rad));
        Part(h, "chest").bodyPartFaceDirection!.facingDirection = goal;
        // Proves that the turn has yet to happen, so the wait below cannot succeed at once.
        Assert.True(Vec3.Angle(Facing(h), goal) > 110f);

        int frames = FramesUntil(() => Vec3.Angle(Facing(h), goal) < 10f, 60);
        Assert.True(frames > 0, $"still {Vec3.Angle(Facing(h), goal):F1}° away after a second");
        Frames(60);
        Assert.True(Vec3.Angle(Facing(h), goal) < 10f, "did not hold the new facing");
        Assert.True(Tilt(h) < 15f && HipHeight(h) > 0.85f);
    }

    [Fact]
    public void Death_drives_collapse_the_body_and_authored_drives_come_back()
    {
        var h = Fighter(Vector3.Zero);
        Frames(60);
        // going limp switches the height holders off; the authored drives still hold the body up
        foreach (var p in h.bodyParts.Values)
            if (p.bodyPartMaintainHeight is { } m) m.enabled = false;
        Frames(120);
        Assert.True(HipHeight(h) > 0.85f, $"authored drives let the hip sink to {HipHeight(h):F2}");

        foreach (var p in h.bodyParts.Values) p.deathJointDrive = default; // the component's own default: no drive at all
        // Passing true puts each limb's deathJointDrive on its joint, so the empty drives have to
        // be assigned before this call. The height holders are already off, which leaves the lost
        // drives as the cause of the collapse.
        h.ResetJoints(true);
        foreach (var p in h.bodyParts.Values)
            if (p.bodyPartConfigJoint is { } j) Assert.Equal(default, j.slerpDrive);
        Frames(180);
        Assert.True(HipHeight(h) < 0.4f, $"hip still at {HipHeight(h):F2} without drives");
        Assert.True(Part(h, "head").transform.position.Y < 1f);

        // No frame follows, so this checks that the drives are back, not that the body rises
        // again.
        h.ResetJoints(false);
        foreach (var p in h.bodyParts.Values)
            if (p.bodyPartConfigJoint is { } j) Assert.Equal(FighterTemplate.LimbDrive, j.slerpDrive);
    }

    [Fact]
    public void Disabling_a_dead_fighter_restores_its_authored_drives()
    {
        var h = Fighter(Vector3.Zero);
        Frames(2);
        h.ResetJoints(true);
        var head = Part(h, "head").bodyPartConfigJoint!;
        Assert.Equal(FighterTemplate.DeathDrive, head.slerpDrive);
        // A non-zero target gives the switch-off something to clear; at zero, the check below
        // could pass without any reset.
        head.targetAngularVelocity = new Vector3(1f, 0f, 0f);
        h.sceneObject.SetActive(false);
        foreach (var p in h.bodyParts.Values)
            if (p.bodyPartConfigJoint is { } j)
            {
                Assert.Equal(FighterTemplate.LimbDrive, j.slerpDrive);
                Assert.Equal(Vector3.Zero, j.targetAngularVelocity);
            }
        Assert.Null(Part(h, "hip").bodyPartConfigJoint);
    }
}
