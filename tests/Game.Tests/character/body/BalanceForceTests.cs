namespace Tumbleyard.Game.Tests.Character.Body;

using System.Numerics;
using Tumbleyard.Game.Character.Body;
using Tumbleyard.Platform.Core;
using Tumbleyard.Platform.Physics;

/// <summary>One physics step of each balance force on a free body without gravity: the velocity change is the push.</summary>
public class BalanceForceTests : BodyTest
{
    const float Dt = Time.DefaultFixedDeltaTime;

    /// <summary>Runs exactly one fixed step (a 1/60 s frame from a fresh clock holds one).</summary>
    static void OneStep()
    {
        int before = Time.fixedStepCount;
        Engine.Frame(Frame);
        Assert.Equal(before + 1, Time.fixedStepCount);
    }

    [Theory]
    [InlineData(0f, 0f)]        // at the desired height: no push
    [InlineData(0.15f, 0.5f)]   // half the stroke: half the force
    [InlineData(0.3f, 1f)]
    [InlineData(0.9f, 1f)]      // beyond the stroke the force stays full
    [InlineData(-0.15f, -0.5f)] // too high: pushed down
    public void HeightPushGrowsWithTheErrorUpTo30Centimetres(float error, float share)
    {
        var rb = FreeBody(new Vector3(0f, 1f - error, 0f), mass: 2f);
        var h = rb.sceneObject.AddComponent(new CharacterMaintainHeight { desiredHeight = 1f, pullUpForce = 50f, leadTime = 0f });
        OneStep();
        Assert.Equal(share * 50f * Dt / 2f, rb.velocity.Y, 4);
        Assert.Equal(0f, h.groundHeight);
    }

    [Fact]
    public void A_rising_limb_is_pushed_down_before_it_reaches_its_height()
    {
        var rb = FreeBody(new Vector3(0f, 0.9f, 0f));
        rb.sceneObject.AddComponent(new CharacterMaintainHeight { desiredHeight = 1f, pullUpForce = 50f, leadTime = 0.3f });
        rb.velocity = new Vector3(0f, 1f, 0f); // 0.3 s ahead it is 0.2 m too high
        OneStep();
        Assert.True(rb.velocity.Y < 1f - 0.6f * 50f * Dt + 1e-3f, $"vy {rb.velocity.Y}");
    }

    [Fact]
    public void Height_is_measured_from_the_ground_probe_and_the_last_hit_is_kept()
    {
        var ground = new SceneObject("Ground") { layer = 8 };
        ground.transform.position = new Vector3(0f, -2.5f, 0f);
        ground.AddComponent(new BoxCollider { size = new Vector3(10f, 1f, 10f) });
        var rb = FreeBody(new Vector3(0f, 1f, 0f));
        var h = rb.sceneObject.AddComponent(new CharacterMaintainHeight { desiredHeight = 1f, pullUpForce = 50f, leadTime = 0f, period = 0.05f });
        OneStep(); // the first probe is due once game time has passed 0
        Assert.Equal(0f, h.groundHeight);
        Assert.Equal(0f, rb.velocity.Y, 4);
        Frames(1);
        Assert.Equal(-2f, h.groundHeight, 3);
        Assert.True(rb.velocity.Y < 0f, "3 m above the probed ground it should be pushed down");

        EngineObject.Destroy(ground);
        Frames(10);
        Assert.Equal(-2f, h.groundHeight, 3);
    }

    [Fact]
    public void A_height_holder_enabled_late_probes_every_step_until_it_catches_up()
    {
        Frames(600); // ten seconds of game time
        var rb = FreeBody(new Vector3(0f, 1f, 0f));
        var h = rb.sceneObject.AddComponent(new CharacterMaintainHeight { desiredHeight = 1f, leadTime = 0f });
        int first = Time.fixedStepCount;
        Frames(3);
        Assert.Equal(Time.fixedStepCount - first, (int)h.nextActionTime);
        Frames(120);
        Assert.InRange(h.nextActionTime, Time.time, Time.time + 1f);
    }

    [Theory]
    [InlineData(true, 0.1f)]  // the pair cancels on an upright limb, leaving the lift of 10
    [InlineData(false, 0f)]
    public void Upright_adds_its_lift_only_while_keeping_upright(bool keepUpright, float vy)
    {
        var rb = FreeBody(new Vector3(0f, 1f, 0f));
        rb.sceneObject.AddComponent(new CharacterUpright { keepUpright = keepUpright });
        Assert.Equal(CharacterUpright.MaxAngularVelocity, rb.maxAngularVelocity);
        OneStep();
        Assert.Equal(vy, rb.velocity.Y, 4);
        Assert.Equal(0f, rb.angularVelocity.Length(), 4);
    }

    [Fact]
    public void Upright_turns_a_tilted_limb_back_and_damps_its_spin()
    {
        var rb = FreeBody(new Vector3(0f, 1f, 0f));
        rb.transform.rotation = Quat.Euler(0f, 0f, 60f);
        rb.sceneObject.AddComponent(new CharacterUpright { uprightForce = 1f, additionalUpwardForce = 0f });
        var spinner = FreeBody(new Vector3(5f, 1f, 0f), name: "Spinner");
        spinner.sceneObject.AddComponent(new CharacterUpright { keepUpright = false, dampenAngularForce = 10f });
        spinner.angularVelocity = new Vector3(0f, 5f, 0f);
        OneStep();
        // turning +Z by 60° tipped the up axis towards -X; the pair turns it back about -Z
        Assert.True(rb.angularVelocity.Z < -1e-3f, $"{rb.angularVelocity}");
        Assert.Equal(5f * (1f - Dt * 10f), spinner.angularVelocity.Y, 3);
    }

    [Theory]
    [InlineData(1f, 0f, 0f, 1f)]   // facing right of a limb that looks along +Z: turn about +Y
    [InlineData(-1f, 0f, 0f, -1f)]
    [InlineData(0f, 0f, 1f, 0f)]   // already facing it
    [InlineData(0f, 0f, 0f, 0f)]   // no facing direction: nothing
    public void FacingTurnsTheForwardAxisTowardsTheDirection(float x, float y, float z, float sign)
    {
        var rb = FreeBody(new Vector3(0f, 1f, 0f));
        rb.sceneObject.AddComponent(new CharacterFaceDirection { facingDirection = new Vector3(x, y, z), facingForce = 1f });
        OneStep();
        // angular impulse 2 (b × F) = 2 · 2 · 1 · dt about Y; a 1 kg ball of radius 0.5 has inertia 0.1
        float expected = sign * 2f * 2f * 1f * Dt / 0.1f;
        Assert.Equal(expected, rb.angularVelocity.Y, 3);
        Assert.Equal(0f, rb.velocity.Length(), 5);
    }

    [Fact]
    public void Facing_a_target_points_the_direction_at_it()
    {
        var rb = FreeBody(new Vector3(0f, 1f, 0f));
        var target = new SceneObject("Target");
        target.transform.position = new Vector3(3f, 1f, 4f);
        var face = rb.sceneObject.AddComponent(new CharacterFaceDirection { target = target.transform, facingForce = 1f });
        OneStep();
        Assert.True(Vector3.Distance(new Vector3(0.6f, 0f, 0.8f), face.facingDirection) < 1e-4f);
        Assert.True(rb.angularVelocity.Y > 0f);
    }

    [Fact]
    public void Predictive_facing_damps_the_turn_with_the_noses_velocity()
    {
        var still = FreeBody(new Vector3(0f, 1f, 0f));
        var spinning = FreeBody(new Vector3(5f, 1f, 0f), name: "Spinning");
        foreach (var rb in new[] { still, spinning })
            rb.sceneObject.AddComponent(new CharacterFaceDirection { facingDirection = Vector3.UnitX, facingForce = 1f, leadTime = 0.5f });
        spinning.angularVelocity = new Vector3(0f, 3f, 0f); // turning towards the goal fast enough to overshoot it
        OneStep();
        Assert.True(still.angularVelocity.Y > 0f);
        Assert.True(spinning.angularVelocity.Y < 3f, "the predicted overshoot should brake the turn");
        Assert.Equal(0f, still.velocity.Length(), 4);
    }

    [Fact]
    public void Destroyed_references_count_as_none()
    {
        // height above a reference object, then above the ground once the reference is gone
        var reference = new SceneObject("Platform");
        reference.transform.position = new Vector3(0f, 3f, 0f);
        var rb = FreeBody(new Vector3(0f, 1f, 0f));
        rb.sceneObject.AddComponent(new CharacterMaintainHeight { desiredHeight = 1f, pullUpForce = 50f, leadTime = 0f, inRelationTo = reference.transform });
        OneStep();
        Assert.Equal(50f * Dt, rb.velocity.Y, 4);
        EngineObject.Destroy(reference);
        rb.velocity = Vector3.Zero;
        Frames(1);
        Assert.InRange(rb.velocity.Y, -0.05f, 0f); // held at 1 m above the ground (it rose a little), no longer pulled to 4 m

        // facing a target that is then destroyed keeps the last direction
        var target = new SceneObject("Target");
        target.transform.position = new Vector3(3f, 1f, 4f);
        var face = FreeBody(new Vector3(5f, 1f, 0f), name: "Facer").sceneObject
            .AddComponent(new CharacterFaceDirection { target = target.transform, facingForce = 1f });
        Frames(1);
        var before = face.facingDirection;
        target.transform.position = new Vector3(-10f, 1f, 0f);
        EngineObject.Destroy(target);
        Frames(2);
        Assert.Equal(before, face.facingDirection);
        Assert.Equal(0, Log.Count(LogLevel.Error));
    }
}
