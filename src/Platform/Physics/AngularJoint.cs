using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Jitter2;
using Jitter2.Dynamics;
using Jitter2.Dynamics.Constraints;
using Jitter2.LinearMath;
using Jitter2.Unmanaged;

namespace Platform;

/// <summary>
/// Per-drive solver data. The first fields are the library's constraint header.
/// </summary>
[StructLayout(LayoutKind.Sequential)]
internal struct SlerpDriveData
{
    internal int _internal;
    public uint DispatchId;
    public ulong ConstraintId;
    public JHandle<RigidBodyData> Body1;
    public JHandle<RigidBodyData> Body2;

    public JQuaternion Target;          // goal of conj(q1)·q2
    public JQuaternion Frame2;          // joint axes in body 2's frame
    public JVector TargetVelocity;      // joint axes, rad/s, as authored
    public float Spring, Damper, MaxForce;

    public JVector Accumulated;         // angular impulse of the substep so far
    public JVector Bias;
    public float Gamma;
    public float MaxImpulse;
    public int Active;
    public JMatrix EffectiveMass;
}

/// <summary>
/// An implicit spring-damper between two bodies' orientations, solved in the velocity solver as a soft constraint:
/// for a substep h, spring k and damper c, γ = 1/(h(c + hk)), β = hk/(c + hk), and each iteration adds
/// Δλ = −(Jv − ω_goal + (β/h)C + γλ)/(JM⁻¹Jᵀ + γ) to the accumulated angular impulse λ, whose length stays within maxForce·h.
/// C is the rotation vector from the target to the current relative rotation.
/// </summary>
internal sealed unsafe class SlerpDrive : Constraint<SlerpDriveData>
{
    static readonly uint dispatchId = RegisterFullConstraint(&Prepare, &Iterate);

    public SlerpDrive() { }

    protected override void Create()
    {
        base.Create();
        DispatchId = dispatchId; // the world copies the property into the data header
        Data.Target = JQuaternion.Identity;
        Data.Frame2 = JQuaternion.Identity;
    }

    public void Setup(Quaternion targetRelative, Quaternion frame2, Vector3 targetVelocity, JointDrive drive)
    {
        ref var d = ref Data;
        d.Target = targetRelative.J();
        d.Frame2 = frame2.J();
        d.TargetVelocity = targetVelocity.J();
        d.Spring = MathF.Max(0f, drive.positionSpring);
        d.Damper = MathF.Max(0f, drive.positionDamper);
        d.MaxForce = MathF.Max(0f, drive.maximumForce);
        d.Accumulated = JVector.Zero;
    }

    public void SetDrive(float spring, float damper, float maxForce)
    {
        ref var d = ref Data;
        d.Spring = float.IsFinite(spring) ? MathF.Max(0f, spring) : 0f;
        d.Damper = float.IsFinite(damper) ? MathF.Max(0f, damper) : 0f;
        d.MaxForce = MathF.Max(0f, maxForce);
    }

    public void SetTarget(Quaternion targetRelative) => Data.Target = targetRelative.J();
    public void SetTargetVelocity(Vector3 v) => Data.TargetVelocity = v.J();

    /// <summary>Angular impulse of the last substep.</summary>
    public Vector3 Impulse => Data.Accumulated.N();

    static void Prepare(ref ConstraintData constraint, in TimeStep step)
    {
        ref var d = ref Unsafe.As<ConstraintData, SlerpDriveData>(ref constraint);
        float h = step.SubstepDt;
        float denom = d.Damper + h * d.Spring;
        if (d.MaxForce <= 0f || denom <= 1e-12f || !(h > 0f))
        {
            d.Active = 0;
            d.Accumulated = JVector.Zero;
            return;
        }
        d.Active = 1;
        ref var b1 = ref d.Body1.Data;
        ref var b2 = ref d.Body2.Data;

        float gamma = 1f / (h * denom);
        float beta = h * d.Spring / denom;

        // Error: the turn from the target orientation of body 2 to its orientation, as a rotation vector in world axes.
        JQuaternion.Multiply(in b1.Orientation, in d.Target, out var goal);
        JQuaternion.MultiplyConjugate(in b2.Orientation, in goal, out var e);
        if (e.W < 0f) { e.X = -e.X; e.Y = -e.Y; e.Z = -e.Z; e.W = -e.W; }
        var v = new JVector(e.X, e.Y, e.Z);
        float s = v.Length();
        JVector c = s > 1e-7f ? v * (2f * MathF.Atan2(s, e.W) / s) : v * 2f;

        // Goal speed of body 2 against body 1: the authored one turns the connected body, so body 2 turns the other way.
        JQuaternion.Multiply(in b2.Orientation, in d.Frame2, out var frame);
        var omegaGoal = JVector.Transform(d.TargetVelocity, frame);

        d.Bias = c * (beta / h) + omegaGoal;
        d.Gamma = gamma;
        d.MaxImpulse = d.MaxForce * h;

        var k = JSymmetricMatrix.Add(b1.InverseInertiaWorld, b2.InverseInertiaWorld).ToMatrix();
        k.M11 += gamma; k.M22 += gamma; k.M33 += gamma;
        if (!JMatrix.Inverse(in k, out d.EffectiveMass))
        {
            d.Active = 0;
            d.Accumulated = JVector.Zero;
            return;
        }

        // Warm start from the previous substep, kept within the current limit.
        float len2 = d.Accumulated.LengthSquared();
        if (len2 > d.MaxImpulse * d.MaxImpulse) d.Accumulated *= d.MaxImpulse / MathF.Sqrt(len2);
        b1.AngularVelocity -= JVector.Transform(d.Accumulated, b1.InverseInertiaWorld);
        b2.AngularVelocity += JVector.Transform(d.Accumulated, b2.InverseInertiaWorld);
    }

    static void Iterate(ref ConstraintData constraint, in TimeStep step)
    {
        ref var d = ref Unsafe.As<ConstraintData, SlerpDriveData>(ref constraint);
        if (d.Active == 0) return;
        ref var b1 = ref d.Body1.Data;
        ref var b2 = ref d.Body2.Data;

        var jv = b2.AngularVelocity - b1.AngularVelocity;
        var rhs = jv + d.Bias + d.Gamma * d.Accumulated;
        var lambda = -JVector.Transform(rhs, d.EffectiveMass);

        var old = d.Accumulated;
        var acc = old + lambda;
        float len2 = acc.LengthSquared();
        float max = d.MaxImpulse;
        if (len2 > max * max) acc *= max / MathF.Sqrt(len2);
        d.Accumulated = acc;
        lambda = acc - old;

        b1.AngularVelocity -= JVector.Transform(lambda, b1.InverseInertiaWorld);
        b2.AngularVelocity += JVector.Transform(lambda, b2.InverseInertiaWorld);
    }
}
