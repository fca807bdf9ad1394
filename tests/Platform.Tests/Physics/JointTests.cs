namespace Tumbleyard.Platform.Tests.Physics;

using System.Numerics;
using Tumbleyard.Platform.Core;
using Tumbleyard.Platform.Physics;

public class JointTests : PhysicsTest
{
    /// <summary>A 1 kg, 0.6 m limb along +X whose inner end is jointed to the world at the origin (10 m up).</summary>
    static ConfigurableJoint Limb(JointDrive drive, bool gravity = true, string name = "Limb", RigidBody? parent = null)
    {
        var so = new SceneObject(name);
        so.transform.position = new Vector3(0.3f, 10f, 0f);
        so.AddComponent(new BoxCollider { size = new Vector3(0.6f, 0.1f, 0.1f) });
        so.AddComponent(new RigidBody { mass = 1f, useGravity = gravity, angularDrag = 0f });
        return so.AddComponent(new ConfigurableJoint
        {
            connectedBody = parent,
            anchor = new Vector3(-0.3f, 0f, 0f),
            rotationDriveMode = RotationDriveMode.Slerp,
            slerpDrive = drive,
        });
    }

    static float TipDroop(ConfigurableJoint j) => 10f - j.transform.TransformPoint(new Vector3(0.3f, 0f, 0f)).Y;

    [Fact]
    public void A_stiff_drive_holds_the_limb_out_against_gravity_and_settles()
    {
        var j = Limb(new JointDrive(1000f, 100f, 1000f));
        float early = 0f;
        for (int i = 0; i < 200; i++)
        {
            Steps(1);
            if (i < 30) early = MathF.Max(early, MathF.Abs(TipDroop(j) - 0.00177f));
        }
        // Static answer: torque m·g·L/2 = 2.94 N·m over spring 1000 gives 2.94 mrad, 1.77 mm at the tip.
        Assert.Equal(0.00177f, TipDroop(j), 0.0005f);
        var rb = j.GetComponent<RigidBody>()!;
        Assert.True(rb.angularVelocity.Length() < 1e-3f, $"still moving: {rb.angularVelocity}");
        float late = 0f;
        for (int i = 0; i < 50; i++) { Steps(1); late = MathF.Max(late, MathF.Abs(TipDroop(j) - 0.00177f)); }
        Assert.True(late <= early + 1e-5f, $"oscillation grew: {early} → {late}");
        // The anchor stays where it was made.
        Assert.True(Vector3.Distance(j.transform.TransformPoint(j.anchor), new Vector3(0f, 10f, 0f)) < 1e-3f);
    }

    [Fact]
    public void The_force_limit_caps_the_drive_torque_and_a_weak_drive_lets_the_limb_swing_down()
    {
        // At most 2 N·m against a gravity torque of 2.943·cos θ: released level, the limb swings down to where
        // the work of both balances, 2.943·sin θ = 2·θ, at θ = 83.7°, and never sees more than 2 N·m.
        var j = Limb(new JointDrive(1000f, 100f, 2f));
        float maxAngle = 0f, maxTorque = 0f;
        for (int i = 0; i < 150; i++)
        {
            Steps(1);
            var dir = j.transform.TransformDirection(Vector3.UnitX);
            maxAngle = MathF.Max(maxAngle, MathF.Asin(Math.Clamp(-dir.Y, -1f, 1f)) * 180f / MathF.PI);
            maxTorque = MathF.Max(maxTorque, j.currentTorque.Length());
        }
        Assert.Equal(83.7f, maxAngle, 3f);
        Assert.InRange(maxTorque, 1.95f, 2.001f);
    }

    [Fact]
    public void With_no_spring_the_target_angular_velocity_turns_the_limb_at_that_rate_until_the_force_limit_binds()
    {
        // Free to turn: about the joint's Z axis at the requested rate (the authored speed turns the other way, as the drive is posed from the limb's side).
        var fast = Limb(new JointDrive(0f, 100f, 1000f), gravity: false);
        fast.targetAngularVelocity = new Vector3(0f, 0f, 3f);
        Steps(60);
        var w = fast.GetComponent<RigidBody>()!.angularVelocity;
        Assert.Equal(-3f, w.Z, 0.05f);
        Assert.Equal(0f, w.X, 1e-3f);
        Assert.Equal(0f, w.Y, 1e-3f);

        // A 0.1 N·m limit: the limb (inertia about the anchor m(L²+w²)/12 + m(L/2)² = 0.1208) speeds up at 0.83 rad/s² and never reaches 3 rad/s in a second.
        Engine.Reset();
        var slow = Limb(new JointDrive(0f, 100f, 0.1f), gravity: false);
        slow.targetAngularVelocity = new Vector3(0f, 0f, 3f);
        Steps(1);
        float t0 = Time.fixedTime;
        Steps(100);
        float t = Time.fixedTime - t0;
        var ws = slow.GetComponent<RigidBody>()!.angularVelocity;
        Assert.Equal(-0.1f / 0.1208f * (t + 0.01f), ws.Z, 0.05f);
    }

    [Fact]
    public void The_drive_turns_the_limb_to_its_target_rotation()
    {
        var j = Limb(new JointDrive(1000f, 100f, 1000f), gravity: false);
        Steps(1);
        j.targetRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, 30f * MathF.PI / 180f);
        Steps(200);
        var dir = j.transform.TransformDirection(Vector3.UnitX);
        float angle = MathF.Atan2(dir.Y, dir.X) * 180f / MathF.PI;
        Assert.Equal(-30f, angle, 0.5f);
        j.targetRotation = Quaternion.Identity;
        Steps(200);
        dir = j.transform.TransformDirection(Vector3.UnitX);
        Assert.Equal(0f, MathF.Atan2(dir.Y, dir.X) * 180f / MathF.PI, 0.5f);
    }

    [Fact]
    public void Without_a_drive_the_limb_swings_down_and_a_drive_switched_on_later_lifts_it_again()
    {
        var j = Limb(default);
        float droop = 0f;
        for (int i = 0; i < 100; i++) { Steps(1); droop = MathF.Max(droop, TipDroop(j)); }
        Assert.True(droop > 0.59f, $"a limp limb swings down (droop {droop})");
        j.slerpDrive = new JointDrive(1000f, 100f, 1000f);
        Steps(300);
        Assert.Equal(0.00177f, TipDroop(j), 0.002f);
    }

    [Fact]
    public void A_joint_breaks_above_its_break_force_and_reports_it_and_holds_below_it()
    {
        // Hanging 1 kg boxes: the joint carries about 9.8 N.
        var holds = Hanging("Holds", 0f, breakForce: 30f);
        var snaps = Hanging("Snaps", 3f, breakForce: 5f);
        var lowered = Hanging("Lowered", -3f, breakForce: float.PositiveInfinity);     // breakable once it has hung a while
        var holdLog = holds.sceneObject.AddComponent<ContactLog>();
        var snapLog = snaps.sceneObject.AddComponent<ContactLog>();
        var lowLog = lowered.sceneObject.AddComponent<ContactLog>();
        var snapBody = snaps.GetComponent<RigidBody>()!;
        Steps(20);
        Assert.Empty(lowLog.breaks);
        lowered.breakForce = 5f;
        Steps(30);
        Assert.Empty(holdLog.breaks);
        Assert.Single(snapLog.breaks);
        Assert.Single(lowLog.breaks);
        Assert.True(snapLog.breaks[0] > 5f);
        Assert.False(EngineObject.Alive(snaps));                  // the joint is removed
        Assert.True(snapBody.transform.position.Y < 9f, "the freed box falls");
        Assert.Equal(9.5f, holds.transform.position.Y, 0.01f);
        Assert.Equal(9.81f, holds.currentForce.Length(), 0.3f);
    }

    static ConfigurableJoint Hanging(string name, float x, float breakForce)
    {
        var so = new SceneObject(name);
        so.transform.position = new Vector3(x, 9.5f, 0f);
        so.AddComponent(new BoxCollider { size = new Vector3(0.2f, 1f, 0.2f) });
        so.AddComponent(new RigidBody { mass = 1f });
        return so.AddComponent(new ConfigurableJoint
        {
            anchor = new Vector3(0f, 0.5f, 0f),
            angularXMotion = ConfigurableJointMotion.Locked,
            angularYMotion = ConfigurableJointMotion.Locked,
            angularZMotion = ConfigurableJointMotion.Locked,
            breakForce = breakForce,
        });
    }

    [Fact]
    public void Jointed_bodies_do_not_collide_unless_asked_to()
    {
        foreach (bool enable in new[] { false, true })
        {
            Engine.Reset();
            var parent = Box(new Vector3(0f, 10f, 0f), new Vector3(1f, 1f, 1f), gravity: false, name: "Parent");
            parent.isKinematic = true;
            var child = Box(new Vector3(0.8f, 10f, 0f), new Vector3(1f, 1f, 1f), gravity: false, name: "Child");
            var log = child.sceneObject.AddComponent<ContactLog>();
            child.sceneObject.AddComponent(new ConfigurableJoint { connectedBody = parent, anchor = new Vector3(-0.4f, 0f, 0f), enableCollision = enable });
            Steps(5);
            Assert.Equal(enable ? 1 : 0, log.enters.Count);
        }
    }

    [Fact]
    public void A_twist_limit_stops_the_turn_about_the_joint_axis()
    {
        var j = Limb(new JointDrive(0f, 100f, 1000f), gravity: false);
        j.angularXMotion = ConfigurableJointMotion.Limited;
        j.lowAngularXLimit = new SoftJointLimit(-20f);
        j.highAngularXLimit = new SoftJointLimit(20f);
        j.targetAngularVelocity = new Vector3(3f, 0f, 0f);
        Steps(200);
        var up = j.transform.TransformDirection(Vector3.UnitY);
        float twist = MathF.Abs(MathF.Atan2(up.Z, up.Y) * 180f / MathF.PI);
        Assert.InRange(twist, 17f, 23f);
    }

    /// <summary>
    /// A speed drive pushes the limb (joint axes = the limb's own) into its limits: twist −10°..40° about X, swing 30° about Y and
    /// 15° about Z. Expected: where it stops, as the limb's signed twist about X, or its tilt of X towards Y and Z in degrees.
    /// </summary>
    [Theory]
    [InlineData(3f, 0f, 0f, -40f, 0f, 0f)]    // a positive speed twists the limb the negative way: the high limit binds
    [InlineData(-3f, 0f, 0f, 10f, 0f, 0f)]
    [InlineData(0f, 0f, 3f, 0f, -15f, 0f)]    // about Z: X tips towards −Y up to 15°
    [InlineData(0f, 0f, -3f, 0f, 15f, 0f)]
    [InlineData(0f, 3f, 0f, 0f, 0f, 30f)]     // about Y: X tips towards +Z up to 30°
    [InlineData(0f, -3f, 0f, 0f, 0f, -30f)]
    public void Angular_limits_stop_the_limb_where_they_are_set(float wx, float wy, float wz, float twist, float towardsY, float towardsZ)
    {
        var j = Limb(new JointDrive(0f, 100f, 1000f), gravity: false);
        j.angularXMotion = j.angularYMotion = j.angularZMotion = ConfigurableJointMotion.Limited;
        j.lowAngularXLimit = new SoftJointLimit(-10f);
        j.highAngularXLimit = new SoftJointLimit(40f);
        j.angularYLimit = new SoftJointLimit(30f);
        j.angularZLimit = new SoftJointLimit(15f);
        j.targetAngularVelocity = new Vector3(wx, wy, wz);
        Steps(150);
        var (t, y, z) = Angles(j.transform.rotation);
        Assert.Equal(twist, t, 3f);
        Assert.Equal(towardsY, y, 3f);
        Assert.Equal(towardsZ, z, 3f);
        var rb = j.GetComponent<RigidBody>()!;
        Assert.True(rb.angularVelocity.Length() < 0.05f, $"held at the limit, still turning at {rb.angularVelocity}");
        Assert.True(Vector3.Distance(j.transform.TransformPoint(j.anchor), new Vector3(0f, 10f, 0f)) < 2e-3f, "the anchor stays put");
    }

    [Fact]
    public void A_swing_pulled_between_the_two_axes_stops_on_the_ellipse_of_its_limits()
    {
        // The target tips X 60° halfway between Y and Z, well outside a cone of 40° about Y and 15° about Z.
        var j = Limb(new JointDrive(1000f, 100f, 1000f), gravity: false);
        j.angularYMotion = j.angularZMotion = ConfigurableJointMotion.Limited;
        j.angularYLimit = new SoftJointLimit(40f);
        j.angularZLimit = new SoftJointLimit(15f);
        j.targetRotation = Quaternion.CreateFromAxisAngle(Vector3.Normalize(new Vector3(0f, 1f, 1f)), 60f * Mathf.Deg2Rad);
        Steps(200);
        var (_, y, z) = Angles(j.transform.rotation);
        Assert.True(MathF.Abs(y) > 3f && MathF.Abs(z) > 3f, $"the tip swings towards both axes ({y}°, {z}°)");
        float e = y * y / (15f * 15f) + z * z / (40f * 40f);
        Assert.InRange(e, 0.85f, 1.15f);
    }

    /// <summary>Twist of the limb about X, and the tilt of its X axis towards Y and towards Z, in degrees (swing after twist).</summary>
    static (float twist, float towardsY, float towardsZ) Angles(Quaternion q)
    {
        var x = Vector3.Transform(Vector3.UnitX, q);
        float tilt = MathF.Acos(Math.Clamp(x.X, -1f, 1f)) * 180f / MathF.PI;
        float side = MathF.Sqrt(x.Y * x.Y + x.Z * x.Z);
        float ty = side > 1e-6f ? tilt * x.Y / side : 0f, tz = side > 1e-6f ? tilt * x.Z / side : 0f;
        var twist = Quaternion.Normalize(new Quaternion(q.X, 0f, 0f, q.W));
        if (twist.W < 0f) twist = Quaternion.Negate(twist);
        return (2f * MathF.Atan2(twist.X, twist.W) * 180f / MathF.PI, ty, tz);
    }
}

public class StandingFigureTests : PhysicsTest
{
    [Fact]
    public void A_figure_on_stiff_driven_joints_stands_on_its_feet_and_sways_back_after_a_shove()
    {
        Ground();
        // Hip (upright-locked like a balanced fighter), chest and head on top, two legs of thigh and shin.
        var hip = Part("hip", null, new Vector3(0f, 1f, 0f), new Vector3(0.3f, 0.2f, 0.2f), 8f, Vector3.Zero);
        hip.constraints = RigidbodyConstraints.FreezeRotationX | RigidbodyConstraints.FreezeRotationZ;
        var chest = Part("chest", hip, new Vector3(0f, 1.3f, 0f), new Vector3(0.35f, 0.4f, 0.2f), 12f, new Vector3(0f, -0.2f, 0f));
        Part("head", chest, new Vector3(0f, 1.625f, 0f), new Vector3(0.2f, 0.25f, 0.2f), 4f, new Vector3(0f, -0.125f, 0f));
        foreach (float x in new[] { -0.1f, 0.1f })
        {
            var thigh = Part("thigh", hip, new Vector3(x, 0.675f, 0f), new Vector3(0.14f, 0.45f, 0.14f), 5f, new Vector3(0f, 0.225f, 0f));
            Part("shin", thigh, new Vector3(x, 0.225f, 0f), new Vector3(0.12f, 0.45f, 0.12f), 3.5f, new Vector3(0f, 0.225f, 0f));
        }
        Steps(200);
        Assert.Equal(1f, hip.transform.position.Y, 0.02f);
        Assert.True(Vector3.Transform(Vector3.UnitY, chest.transform.rotation).Y > 0.99f, "the chest stays upright");
        chest.AddForce(new Vector3(1.5f, 0f, 0f), ForceMode.VelocityChange);
        Steps(300);
        Assert.True(Vector3.Transform(Vector3.UnitY, chest.transform.rotation).Y > 0.99f, "the drive brings the chest back");
        Assert.True(hip.transform.position.Y > 0.95f, $"the figure fell: hip at {hip.transform.position}");
    }

    static RigidBody Part(string name, RigidBody? parent, Vector3 pos, Vector3 size, float mass, Vector3 anchor)
    {
        var so = new SceneObject(name, parent?.transform);
        so.transform.position = pos;
        so.AddComponent(new BoxCollider { size = size });
        var rb = so.AddComponent(new RigidBody { mass = mass });
        if (parent is not null)
            so.AddComponent(new ConfigurableJoint
            {
                connectedBody = parent,
                anchor = anchor,
                rotationDriveMode = RotationDriveMode.Slerp,
                slerpDrive = new JointDrive(1000f, 100f, 1000f),
            });
        return rb;
    }
}
