namespace Tumbleyard.Game.Character.Body;

using Tumbleyard.Platform.Core;
using Tumbleyard.Platform.Physics;

/// <summary>
/// A two-beat gait run in the physics step: one leg swings through lift, swing, reach and plant while the other
/// is pressed into the ground, and the roles swap at a rate that rises with the chest's speed. Only the swing
/// leg's height holder is on while walking. Standing, both feet are pressed into the ground, after the closing
/// steps that bring them back under the hips when a walk ends.
/// </summary>
public partial class CharacterLegs : Component
{
    protected float legsCounter;
    protected int legIndex;
    protected int altlegIndex = 1;

    public RigidBody?[] feet = new RigidBody?[2];
    public RigidBody?[] legs = new RigidBody?[2];
    public RigidBody?[] thighs = new RigidBody?[2];
    public RigidBody?[] shins = new RigidBody?[2];
    public CharacterMaintainHeight?[] legHeights = new CharacterMaintainHeight?[2];
    public RigidBody? chestBody;

    public float legRate = 0.4f;
    public float legRateIncreaseByVelocity = 0.1f;
    public float liftForce = 80f;
    public float holdDownForce = 500f;
    public float moveForwardForce = 150f;
    public float inFrontVelocityM = 0.4f;
    public float chestBendDownForce;

    public bool walking;
    public bool dontWalk;
    /// <summary>The walking direction, copied from the thinker every frame.</summary>
    public Vector3 inputDirection;

    /// <summary>Time into the current beat.</summary>
    public float LegsCounter => legsCounter;
    /// <summary>The swing leg's side.</summary>
    public int LegIndex => legIndex;

    static readonly Vector3 up = Vector3.UnitY;

    public void StartWalking()
    {
        EndClosingStep();
        TakeStep();
        walking = true;
    }

    public void StopWalking()
    {
        for (int i = 0; i < 2; i++)
            if (legHeights[i] is { } h) h.enabled = false;
        walking = false;
        legsCounter = legRate * 0.99f;
        EndClosingStep();
        closingLeft = closingSteps;
    }

    void TakeStep()
    {
        legsCounter -= legRate;
        legIndex = (legIndex + 1) % 2;
        altlegIndex = 1 - legIndex;
        if (legHeights[legIndex] is { } swing) swing.enabled = true;
        if (legHeights[altlegIndex] is { } stance) stance.enabled = false;
    }

    public override void FixedUpdate() => Step(Time.fixedDeltaTime);

    /// <summary>One physics step of the gait.</summary>
    internal void Step(float dt)
    {
        if (!dontWalk && StanceForStrike(dt)) return;
        int s = legIndex, t = altlegIndex;
        if (!walking || dontWalk)
        {
            if (!dontWalk && ClosingStep(dt)) return;
            Push(legs[s], -up * (holdDownForce * dt));
            Push(legs[t], -up * (holdDownForce * dt));
            return;
        }

        var d = Vec3.Normalized(new Vector3(inputDirection.X, 0f, inputDirection.Z));
        float v = chestBody is null ? 0f : chestBody.velocity.Length();

        legsCounter += dt * (v * legRateIncreaseByVelocity + 1f);
        if (legsCounter >= legRate)
        {
            TakeStep();
            s = legIndex; t = altlegIndex;
        }
        Beat(s, t, d, v, legsCounter, legRate, dt);
    }

    /// <summary>
    /// The pushes of one step at <paramref name="c"/> seconds into a beat of <paramref name="r"/>: swing leg
    /// <paramref name="s"/>, stance leg <paramref name="t"/>, flat unit direction <paramref name="d"/>, chest speed <paramref name="v"/>.
    /// </summary>
    void Beat(int s, int t, Vector3 d, float v, float c, float r, float dt)
    {
        // the points either side of the swing foot at which opposite pushes twist a limb
        Vector3 minusX = Vector3.Zero, plusX = Vector3.Zero;
        if (legs[s] is { } swingFoot)
        {
            minusX = swingFoot.transform.TransformPoint(new Vector3(-2f, 0f, 0f));
            plusX = swingFoot.transform.TransformPoint(new Vector3(2f, 0f, 0f));
        }

        if (c > 0.75f * r)
        {
            // plant
            Push(legs[s], up * (liftForce * dt));
            float k = Mathf.Clamp(v * inFrontVelocityM + 0.75f, 0f, 1f);
            Push(legs[s], d * (moveForwardForce * k * dt));
            Push(legs[t], -d * (moveForwardForce * k * dt));
            Push(legs[s], -up * (holdDownForce * 0.5f * dt));
            Push(legs[t], -up * (holdDownForce * dt));
        }
        else if (c > 0.5f * r)
        {
            // reach
            Push(feet[s], d * (moveForwardForce * 0.4f * dt));
            Push(feet[t], -d * (moveForwardForce * 0.4f * dt));
            PushAt(thighs[s], (d + 0.5f * up) * (liftForce * 2f * dt), minusX);
            PushAt(thighs[s], (-d + 0.5f * up) * (liftForce * 2f * dt), plusX);
            PushAt(shins[s], d * (liftForce * 3f * dt), minusX);
            PushAt(shins[s], -d * (liftForce * 3f * dt), plusX);
            Push(legs[t], -up * (holdDownForce * dt));
            PushAt(shins[s], d * (moveForwardForce * dt), minusX);
        }
        else if (c > 0.25f * r)
        {
            // swing
            Push(feet[s], d * (moveForwardForce * 0.4f * dt));
            Push(feet[t], -d * (moveForwardForce * 0.4f * dt));
            PushAt(thighs[s], (d + 0.5f * up) * (liftForce * 2f * dt), minusX);
            PushAt(thighs[s], (-d - 0.5f * up) * (liftForce * 2f * dt), plusX);
            PushAt(shins[s], -d * (liftForce * dt), minusX);
            PushAt(shins[s], d * (liftForce * dt), plusX);
            Push(legs[t], -up * (holdDownForce * dt));
        }
        else
        {
            // lift
            Push(feet[s], up * (liftForce * dt));
            PushAt(thighs[s], d * (liftForce * 2f * dt), minusX);
            PushAt(thighs[s], -d * (liftForce * 2f * dt), plusX);
            Push(legs[s], d * (moveForwardForce * dt));
            Push(legs[t], -d * (moveForwardForce * dt));
            Push(feet[t], -up * (holdDownForce * dt));
        }
    }

    static void Push(RigidBody? body, Vector3 impulse)
    {
        if (body is not null) body.AddForce(impulse, ForceMode.Impulse);
    }

    static void PushAt(RigidBody? body, Vector3 impulse, Vector3 point)
    {
        if (body is not null) body.AddForceAtPosition(impulse, point, ForceMode.Impulse);
    }
}
