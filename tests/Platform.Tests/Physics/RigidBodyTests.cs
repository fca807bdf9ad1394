namespace Tumbleyard.Platform.Tests.Physics;

using System.Numerics;
using Tumbleyard.Platform.Core;
using Tumbleyard.Platform.Physics;

public class RigidBodyTests : PhysicsTest
{
    [Fact]
    public void Free_fall_follows_g()
    {
        var rb = Sphere(new Vector3(0f, 100f, 0f), 0.5f);
        rb.drag = 0f;
        Steps(100);
        float t = Time.fixedTime;
        Assert.InRange(t, 0.999f, 1.02f);
        Assert.Equal(-9.81f * t, rb.velocity.Y, 0.01f);
        float drop = 100f - rb.transform.position.Y;
        Assert.Equal(0.5f * 9.81f * t * t, drop, 0.06f);   // semi-implicit Euler runs ahead by g·dt·t/2 at most
        Assert.Equal(0f, rb.velocity.X, 1e-5f);
        Assert.Equal(0f, rb.angularVelocity.Length(), 1e-5f);
    }

    /// <summary>Drag set on a body in flight, or a new step length, changes the damping from the next step on.</summary>
    [Theory]
    [InlineData(2f, 0.01f)]
    [InlineData(null, 0.02f)]   // the drag as it was
    [InlineData(2f, 0.02f)]
    public void Drag_and_step_length_changed_in_flight_damp_the_next_step(float? drag, float step)
    {
        var rb = Sphere(new Vector3(0f, 10f, 0f), 0.5f, gravity: false);
        rb.drag = 1f;
        rb.velocity = new Vector3(10f, 0f, 0f);
        Steps(5);
        if (drag is { } d) rb.drag = d;
        Time.fixedDeltaTime = step;
        float before = rb.velocity.X;
        Steps(1);
        Assert.Equal(before / (1f + rb.drag * step), rb.velocity.X, 1e-4f);
    }

    public static TheoryData<ForceMode, float, float> Modes => new()
    {
        // mode, push along X, expected Δv for a 2 kg body at 0.01 s
        { ForceMode.Force, 10f, 10f * 0.01f / 2f },
        { ForceMode.Acceleration, 10f, 10f * 0.01f },
        { ForceMode.Impulse, 10f, 10f / 2f },
        { ForceMode.VelocityChange, 10f, 10f },
    };

    [Theory]
    [MemberData(nameof(Modes))]
    public void Each_force_mode_changes_the_velocity_as_expected_in_the_next_step(ForceMode mode, float push, float expected)
    {
        var rb = Box(new Vector3(0f, 10f, 0f), Vector3.One, mass: 2f, gravity: false);
        rb.drag = 0f;
        Steps(1);
        rb.AddForce(new Vector3(push, 0f, 0f), mode);
        Assert.Equal(0f, rb.velocity.X);          // seen only by the next step
        Steps(1);
        Assert.Equal(expected, rb.velocity.X, expected * 1e-3f);
        Assert.Equal(0f, rb.angularVelocity.Length(), 1e-5f);
        Steps(1);
        Assert.Equal(expected, rb.velocity.X, expected * 1e-3f);   // a push is not repeated
    }

    /// <summary>Pushes its body sideways in every fixed step, as the game's balance and gait forces do.</summary>
    sealed class SteadyPush : Component
    {
        public ForceMode mode;
        public Vector3 push;
        public override void FixedUpdate() => GetComponent<RigidBody>()!.AddForce(push, mode);
    }

    public static TheoryData<ForceMode, float, bool> SteadyPushes => new()
    {
        // mode, push per step for a 1 kg block at 0.01 s making a sideways force of half its static friction (4.9 N), whether it slides
        { ForceMode.Force, 4.905f, false },
        { ForceMode.Acceleration, 4.905f, false },
        { ForceMode.Impulse, 4.905f * 0.01f, false },
        // the same 0.049 m/s per step as one blow, larger than one substep's share of friction (μ g h = 0.025 m/s)
        { ForceMode.VelocityChange, 4.905f * 0.01f, true },
    };

    [Theory]
    [MemberData(nameof(SteadyPushes))]
    public void A_push_held_every_step_is_shared_by_the_substeps_so_a_force_below_friction_moves_nothing(ForceMode mode, float push, bool slides)
    {
        var floor = Ground();
        floor.material = new PhysicsMaterial { staticFriction = 1f, dynamicFriction = 1f };
        var block = Box(new Vector3(0f, 0.25f, 0f), new Vector3(0.5f, 0.5f, 0.5f), mass: 1f);
        block.GetComponent<BoxCollider>()!.material = new PhysicsMaterial { staticFriction = 1f, dynamicFriction = 1f };
        Steps(30);
        float x0 = block.position.X;
        block.sceneObject.AddComponent(new SteadyPush { mode = mode, push = new Vector3(push, 0f, 0f) });
        Steps(200);
        float slid = block.position.X - x0;
        if (slides) Assert.True(slid > 0.005f, $"slid only {slid * 1000f:F2} mm");
        else Assert.True(MathF.Abs(slid) < 0.0005f, $"slid {slid * 1000f:F2} mm under a force it should resist");
    }

    [Fact]
    public void An_impulse_at_a_point_spins_through_the_inverse_inertia()
    {
        // A 1 m cube of 6 kg has inertia m(1+1)/12 = 1 about each axis.
        var rb = Box(new Vector3(0f, 10f, 0f), Vector3.One, mass: 6f, gravity: false);
        Steps(1);
        var com = rb.worldCenterOfMass;
        rb.AddForceAtPosition(new Vector3(0f, 0f, 1.2f), com + new Vector3(0.5f, 0f, 0f), ForceMode.Impulse);
        Steps(1);
        Assert.Equal(0.2f, rb.velocity.Z, 1e-4f);
        var w = rb.angularVelocity;
        Assert.Equal(-0.6f, w.Y, 1e-3f);          // r × J = (0.5,0,0) × (0,0,1.2)
        Assert.Equal(0f, w.X, 1e-4f);
        Assert.Equal(0f, w.Z, 1e-4f);
        // A push through the centre of mass does not spin.
        var rb2 = Box(new Vector3(5f, 10f, 0f), Vector3.One, mass: 6f, gravity: false);
        Steps(1);
        rb2.AddForceAtPosition(new Vector3(0f, 0f, 1.2f), rb2.worldCenterOfMass, ForceMode.Impulse);
        Steps(1);
        Assert.Equal(0f, rb2.angularVelocity.Length(), 1e-5f);
    }

    [Fact]
    public void Frozen_rotation_axes_stay_frozen_under_torque_and_the_free_one_turns()
    {
        var rb = Box(new Vector3(0f, 10f, 0f), new Vector3(1f, 0.5f, 0.3f), gravity: false);
        rb.constraints = RigidbodyConstraints.FreezeRotationY | RigidbodyConstraints.FreezeRotationZ;
        Assert.Equal(96, (int)rb.constraints);
        for (int i = 0; i < 50; i++)
        {
            rb.AddTorque(new Vector3(0.3f, 2f, -1.5f));
            rb.AddForceAtPosition(new Vector3(0f, 5f, 5f), rb.worldCenterOfMass + new Vector3(0.4f, 0.2f, 0f));
            Steps(1);
        }
        var w = rb.angularVelocity;
        Assert.Equal(0f, w.Y, 1e-4f);
        Assert.Equal(0f, w.Z, 1e-4f);
        Assert.True(MathF.Abs(w.X) > 0.1f, $"free axis did not turn: {w}");
        var up = Vector3.Transform(Vector3.UnitX, rb.transform.rotation);
        Assert.Equal(1f, up.X, 1e-3f);            // the X axis never moved
    }

    [Fact]
    public void Angular_speed_is_capped_by_max_angular_velocity()
    {
        var rb = Box(new Vector3(0f, 10f, 0f), Vector3.One, gravity: false);
        rb.AddTorque(new Vector3(0f, 100f, 0f), ForceMode.VelocityChange);
        Steps(2);
        Assert.Equal(7f, rb.angularVelocity.Length(), 1e-3f);
        rb.maxAngularVelocity = 50f;
        rb.AddTorque(new Vector3(0f, 100f, 0f), ForceMode.VelocityChange);
        Steps(2);
        Assert.Equal(50f, rb.angularVelocity.Length(), 1e-2f);
    }

    [Fact]
    public void A_kinematic_body_ignores_forces_and_pushes_a_dynamic_one()
    {
        Ground();
        var pusher = Box(new Vector3(-2f, 0.5f, 0f), Vector3.One, mass: 1f, name: "Pusher");
        pusher.isKinematic = true;
        var crate = Box(new Vector3(0f, 0.5f, 0f), Vector3.One, mass: 1f, name: "Crate");
        Steps(10);
        for (int i = 0; i < 150; i++)
        {
            pusher.AddForce(new Vector3(0f, 500f, 0f));            // ignored
            pusher.MovePosition(new Vector3(-2f + 0.01f * (Time.fixedStepCount + 1 - 10), 0.5f, 0f));
            Steps(1);
        }
        Assert.Equal(0.5f, pusher.transform.position.Y, 1e-4f);
        Assert.Equal(-2f + 0.01f * (Time.fixedStepCount - 10), pusher.transform.position.X, 0.02f);
        // It met the crate after about 1 m and shoved it along.
        Assert.True(crate.transform.position.X > 0.3f, $"crate at {crate.transform.position}");
        Assert.True(crate.transform.position.X > pusher.transform.position.X + 0.9f, "crate sank into the pusher");
    }

    [Fact]
    public void Moving_the_transform_teleports_the_body_and_velocity_is_kept()
    {
        var rb = Box(new Vector3(0f, 10f, 0f), Vector3.One, gravity: false);
        rb.velocity = new Vector3(1f, 0f, 0f);
        Steps(1);
        rb.transform.position = new Vector3(20f, 5f, 0f);
        int before = Time.fixedStepCount;
        Steps(1);
        Assert.Equal(20f + 0.01f * (Time.fixedStepCount - before), rb.transform.position.X, 1e-3f);
        Assert.Equal(5f, rb.transform.position.Y, 1e-4f);
        Assert.Equal(1f, rb.velocity.X, 1e-4f);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]  // added to a body already in the world, which had a centre of mass of its own
    public void Child_colliders_join_the_parent_body_and_move_its_centre_of_mass(bool addedLater)
    {
        var root = new SceneObject("Root");
        root.transform.position = new Vector3(0f, 10f, 0f);
        if (addedLater) root.AddComponent(new SphereCollider { radius = 0.1f, isTrigger = true });
        var rb = root.AddComponent(new RigidBody { useGravity = false, mass = 2f, angularDrag = 0f });
        if (addedLater) Steps(3);
        var child = new SceneObject("Arm", root.transform);
        child.transform.localPosition = new Vector3(2f, 0f, 0f);
        child.AddComponent(new BoxCollider { size = Vector3.One });
        Steps(1);
        Assert.Same(rb, child.GetComponent<BoxCollider>()!.attachedRigidbody);
        Assert.Equal(new Vector3(2f, 0f, 0f), rb.centerOfMass);
        Assert.Equal(2f, rb.worldCenterOfMass.X, 1e-4f);
        // Spinning about the centre of mass carries the root's origin round it.
        rb.angularVelocity = new Vector3(0f, 1f, 0f);
        float from = Time.fixedTime;
        StepUntil(() => Time.fixedTime - from >= MathF.PI - 0.005f, 400);    // half a turn
        Assert.Equal(4f, root.transform.position.X, 0.05f);
        Assert.Equal(0f, root.transform.position.Z, 0.05f);
        Assert.Equal(2f, rb.worldCenterOfMass.X, 1e-3f);

        // An authored centre of mass overrides the derived one.
        rb.centerOfMass = Vector3.Zero;
        Assert.Equal(Vector3.Zero, rb.centerOfMass);
    }

    [Theory]
    [InlineData(1f, 1f, 1f)]        // plain parents
    [InlineData(2f, 2f, 2f)]        // a turned parent scaled evenly
    [InlineData(2f, 1f, 0.5f)]      // a turned parent scaled unevenly (its children may be sheared)
    public void Poses_written_back_under_turned_and_scaled_parents_keep_the_hierarchy_whole(float sx, float sy, float sz)
    {
        // A root without a body, a tumbling body under it, a second body under that one, and a plain object under the second.
        var root = new SceneObject("Root");
        root.transform.SetPositionAndRotation(new Vector3(1f, 2f, 3f), Quaternion.CreateFromYawPitchRoll(0.7f, 0.2f, -0.4f));
        root.transform.localScale = new Vector3(sx, sy, sz);
        var upper = new SceneObject("Upper", root.transform);
        upper.transform.localPosition = new Vector3(0.5f, 0f, 0f);
        upper.AddComponent(new SphereCollider { radius = 0.2f });
        var a = upper.AddComponent(new RigidBody { useGravity = false, angularDrag = 0f });
        var lower = new SceneObject("Lower", upper.transform);
        lower.transform.localPosition = new Vector3(0f, -1f, 0f);
        lower.AddComponent(new SphereCollider { radius = 0.2f });
        var b = lower.AddComponent(new RigidBody { useGravity = false, angularDrag = 0f });
        var tip = new SceneObject("Tip", lower.transform);
        tip.transform.localPosition = new Vector3(0.3f, 0f, 0f);
        a.velocity = new Vector3(1f, 0.5f, 0f);
        a.angularVelocity = new Vector3(0.3f, 2f, 0.1f);
        b.velocity = new Vector3(-1f, 0f, 2f);
        b.angularVelocity = new Vector3(1f, 0f, 0.5f);
        Steps(30);

        foreach (var rb in new[] { a, b })
        {
            Assert.True(Vector3.Distance(rb.position, rb.transform.position) < 1e-5f, $"{rb.name}: the transform stands where the body does");
            Assert.True(MathF.Abs(Quaternion.Dot(rb.rotation, rb.transform.rotation)) > 1f - 1e-6f, $"{rb.name}: and is turned as it is");
        }
        var tipAt = lower.transform.TransformPoint(new Vector3(0.3f, 0f, 0f));
        Assert.True(Vector3.Distance(tipAt, tip.transform.position) < 1e-4f, "a plain child rides on its body");

        // The local poses written back are the right ones: moving the root carries everything along unchanged.
        var before = new[] { upper.transform.position, lower.transform.position, tip.transform.position };
        var turn = upper.transform.rotation;
        root.transform.position += new Vector3(5f, 0f, 0f);
        var after = new[] { upper.transform.position, lower.transform.position, tip.transform.position };
        for (int i = 0; i < 3; i++)
            Assert.True(Vector3.Distance(before[i] + new Vector3(5f, 0f, 0f), after[i]) < 1e-4f, $"object {i}: {before[i]} moved to {after[i]}");
        Assert.True(MathF.Abs(Quaternion.Dot(turn, upper.transform.rotation)) > 1f - 1e-6f);
    }

    [Fact]
    public void Bad_values_are_refused_with_a_log_line()
    {
        var rb = Box(new Vector3(0f, 1f, 0f), Vector3.One, mass: 3f);
        rb.mass = -1f;
        rb.velocity = new Vector3(float.NaN, 0f, 0f);
        rb.AddForce(new Vector3(float.PositiveInfinity, 0f, 0f));
        Assert.Equal(3f, rb.mass);
        Assert.False(float.IsNaN(rb.velocity.X));
        Steps(1);
        Assert.True(float.IsFinite(rb.transform.position.X));
        Assert.Equal(3, Log.Count(LogLevel.Error));
    }
}
