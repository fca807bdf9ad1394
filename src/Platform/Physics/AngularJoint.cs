namespace Tumbleyard.Platform.Physics;

using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Jitter2;
using Jitter2.Dynamics;
using Jitter2.Dynamics.Constraints;
using Jitter2.LinearMath;
using Jitter2.Unmanaged;

/// <summary>
/// Per-joint angular solver data. The first fields are the library's constraint header.
/// </summary>
[StructLayout(LayoutKind.Sequential)]
internal struct AngularJointData
{
    internal int _internal;
    public uint DispatchId;
    public ulong ConstraintId;
    public JHandle<RigidBodyData> Body1;
    public JHandle<RigidBodyData> Body2;

    public JQuaternion Target;          // goal of conj(q1)·q2
    public JQuaternion Frame1;          // joint axes in body 1's frame (at the rest pose)
    public JQuaternion Frame2;          // joint axes in body 2's frame
    public JVector TargetVelocity;      // joint axes, rad/s, as authored
    public float Spring, Damper, MaxForce;
    public float TwistLow, TwistHigh;   // body 2's twist about the joint's X axis, radians
    public float SwingY, SwingZ;        // half-angles of the cone the X axis swings in: about Y (towards Z) and about Z (towards Y)
    public int Flags;

    public float Gamma;
    public JVector Accumulated;         // drive: angular impulse of the substep so far
    public JVector Bias;
    public JMatrix EffectiveMass;

    // Limit rows: the direction body 2 is pushed back in (world), its effective mass, goal speed and accumulated impulse (≥ 0).
    public JVector TwistAxis;
    public float TwistMass, TwistGoal, TwistImpulse;
    public JVector SwingAxis;
    public float SwingMass, SwingGoal, SwingImpulse;
    public float MaxImpulse;
    public int Active;
}

/// <summary>
/// The angular side of a configurable joint in one solver constraint: the slerp drive and the twist and swing limits.
/// <para>
/// The drive is an implicit spring-damper between the two bodies' orientations, solved as a soft constraint: for a substep h,
/// spring k and damper c, γ = 1/(h(c + hk)), β = hk/(c + hk), and each iteration adds Δλ = −(Jv − ω_goal + (β/h)C + γλ)/(JM⁻¹Jᵀ + γ)
/// to the accumulated angular impulse λ, whose length stays within maxForce·h. C is the rotation vector from the target to the current
/// relative rotation.
/// </para>
/// <para>
/// The limits split body 2's turn in the joint frame into a twist about X and a swing of X after it. Each limit is one row that
/// only takes part when the joint is within a few degrees of it; short of the limit it lets the gap close in one substep and no
/// further, past it it pushes back softly. The swing stays inside an ellipse of its two half-angles.
/// </para>
/// </summary>
internal sealed unsafe class AngularJoint : Constraint<AngularJointData>
{
    const int DriveOn = 1, TwistLimited = 2, SwingLimited = 4;
    const int DriveActive = 1, TwistActive = 2, TwistUpper = 4, TwistBothWays = 8, SwingActive = 16;
    // Rows come into play this close to their limit (radians).
    const float Margin = 0.05f;
    // Softness and error correction of the limit rows, as the library's own angular limits.
    const float LimitSoftness = 0.001f, LimitBias = 0.2f;

    static readonly uint dispatchId = RegisterFullConstraint(&Prepare, &Iterate);

    public AngularJoint() { }

    protected override void Create()
    {
        base.Create();
        DispatchId = dispatchId; // the world copies the property into the data header
        Data.Target = JQuaternion.Identity;
        Data.Frame1 = JQuaternion.Identity;
        Data.Frame2 = JQuaternion.Identity;
    }

    /// <summary>
    /// Sets the joint up; <paramref name="frame1"/> and <paramref name="frame2"/> are the joint axes in each body's frame at the rest pose.
    /// A null <paramref name="drive"/> leaves the drive off.
    /// </summary>
    public void Setup(Quaternion targetRelative, Quaternion frame1, Quaternion frame2, Vector3 targetVelocity, JointDrive? drive)
    {
        ref var d = ref Data;
        d.Target = targetRelative.J();
        d.Frame1 = frame1.J();
        d.Frame2 = frame2.J();
        d.TargetVelocity = targetVelocity.J();
        d.Flags = drive is null ? 0 : DriveOn;
        var v = drive ?? default;
        SetDrive(v.positionSpring, v.positionDamper, v.maximumForce);
        d.Accumulated = JVector.Zero;
        d.TwistImpulse = d.SwingImpulse = 0f;
        d.Active = 0;
    }

    /// <summary>Limits body 2's twist to [<paramref name="low"/>, <paramref name="high"/>] radians (null: free); equal bounds hold it there.</summary>
    public void SetTwistLimit(float? low, float? high)
    {
        ref var d = ref Data;
        if (low is { } lo && high is { } hi && float.IsFinite(lo) && float.IsFinite(hi))
        {
            d.TwistLow = MathF.Min(lo, hi);
            d.TwistHigh = MathF.Max(lo, hi);
            d.Flags |= TwistLimited;
        }
        else d.Flags &= ~TwistLimited;
    }

    /// <summary>Keeps the X axis in a cone of half-angles about Y and about Z, in radians (null: free).</summary>
    public void SetSwingLimit(float? aboutY, float? aboutZ)
    {
        ref var d = ref Data;
        if (aboutY is { } y && aboutZ is { } z && y > 0f && z > 0f)
        {
            d.SwingY = y;
            d.SwingZ = z;
            d.Flags |= SwingLimited;
        }
        else d.Flags &= ~SwingLimited;
    }

    public void SetDrive(float spring, float damper, float maxForce)
    {
        ref var d = ref Data;
        d.Spring = float.IsFinite(spring) ? MathF.Max(0f, spring) : 0f;
        d.Damper = float.IsFinite(damper) ? MathF.Max(0f, damper) : 0f;
        d.MaxForce = maxForce >= 0f ? maxForce : 0f;
    }

    public void SetTarget(Quaternion targetRelative) => Data.Target = targetRelative.J();
    public void SetTargetVelocity(Vector3 v) => Data.TargetVelocity = v.J();

    /// <summary>Angular impulse on body 2 of the last substep: the drive's and the limits'.</summary>
    public Vector3 Impulse
    {
        get
        {
            ref var d = ref Data;
            var sum = d.Accumulated;
            if ((d.Active & TwistActive) != 0) sum += d.TwistAxis * d.TwistImpulse;
            if ((d.Active & SwingActive) != 0) sum += d.SwingAxis * d.SwingImpulse;
            return sum.N();
        }
    }

    static void Prepare(ref ConstraintData constraint, in TimeStep step)
    {
        ref var d = ref Unsafe.As<ConstraintData, AngularJointData>(ref constraint);
        float h = step.SubstepDt;
        int was = d.Active;
        d.Active = 0;
        if (!(h > 0f)) return;
        ref var b1 = ref d.Body1.Data;
        ref var b2 = ref d.Body2.Data;
        var invI = JSymmetricMatrix.Add(b1.InverseInertiaWorld, b2.InverseInertiaWorld);

        PrepareDrive(ref d, ref b1, ref b2, in invI, h);

        int flags = d.Flags;
        if ((flags & (TwistLimited | SwingLimited)) != 0)
        {
            // Body 2's turn in the joint frame, and the joint frames in world axes.
            JQuaternion.Multiply(in b1.Orientation, in d.Frame1, out var f1);
            JQuaternion.Multiply(in b2.Orientation, in d.Frame2, out var f2);
            JQuaternion.ConjugateMultiply(in f1, in f2, out var r);
            if (r.W < 0f) { r.X = -r.X; r.Y = -r.Y; r.Z = -r.Z; r.W = -r.W; }
            if ((flags & TwistLimited) != 0) PrepareTwist(ref d, was, in r, in f1, in f2, in invI, h);
            else d.TwistImpulse = 0f;
            if ((flags & SwingLimited) != 0) PrepareSwing(ref d, in r, in f1, in invI, h);
            else d.SwingImpulse = 0f;
        }
        else d.TwistImpulse = d.SwingImpulse = 0f;

        // Warm start from the previous substep.
        var warm = d.Accumulated;
        if ((d.Active & TwistActive) != 0) warm += d.TwistAxis * d.TwistImpulse;
        if ((d.Active & SwingActive) != 0) warm += d.SwingAxis * d.SwingImpulse;
        b1.AngularVelocity -= JVector.Transform(warm, b1.InverseInertiaWorld);
        b2.AngularVelocity += JVector.Transform(warm, b2.InverseInertiaWorld);
    }

    static void PrepareDrive(ref AngularJointData d, ref RigidBodyData b1, ref RigidBodyData b2, in JSymmetricMatrix invI, float h)
    {
        float denom = d.Damper + h * d.Spring;
        if ((d.Flags & DriveOn) == 0 || d.MaxForce <= 0f || denom <= 1e-12f)
        {
            d.Accumulated = JVector.Zero;
            return;
        }
        float gamma = 1f / (h * denom);
        float beta = h * d.Spring / denom;

        // Error: the turn from the target orientation of body 2 to its orientation, as a rotation vector in world axes.
        JQuaternion.Multiply(in b1.Orientation, in d.Target, out var goal);
        JQuaternion.MultiplyConjugate(in b2.Orientation, in goal, out var e);
        if (e.W < 0f) { e.X = -e.X; e.Y = -e.Y; e.Z = -e.Z; e.W = -e.W; }
        var v = new JVector(e.X, e.Y, e.Z);
        float s = v.Length();
        JVector c = s > 1e-7f ? v * (2f * Atan2(s, e.W) / s) : v * 2f;

        // Goal speed of body 2 against body 1: the authored one turns the connected body, so body 2 turns the other way.
        JQuaternion.Multiply(in b2.Orientation, in d.Frame2, out var frame);
        var omegaGoal = JVector.Transform(d.TargetVelocity, frame);

        var k = invI.ToMatrix();
        k.M11 += gamma; k.M22 += gamma; k.M33 += gamma;
        if (!JMatrix.Inverse(in k, out d.EffectiveMass))
        {
            d.Accumulated = JVector.Zero;
            return;
        }
        d.Bias = c * (beta / h) + omegaGoal;
        d.Gamma = gamma;
        d.MaxImpulse = d.MaxForce * h;
        d.Active |= DriveActive;

        // Keep the warm start within the current limit.
        float len2 = d.Accumulated.LengthSquared();
        if (len2 > d.MaxImpulse * d.MaxImpulse) d.Accumulated *= d.MaxImpulse / MathF.Sqrt(len2);
    }

    static void PrepareTwist(ref AngularJointData d, int was, in JQuaternion r, in JQuaternion f1, in JQuaternion f2, in JSymmetricMatrix invI, float h)
    {
        float angle = 2f * MathF.CopySign(Atan2(MathF.Abs(r.X), r.W), r.X);
        float overHigh = angle - d.TwistHigh, underLow = d.TwistLow - angle;
        bool fixedTwist = d.TwistHigh - d.TwistLow < 1e-6f;
        bool upper = fixedTwist || overHigh >= underLow;
        float error = upper ? overHigh : underLow;  // > 0: past the limit
        if (error < -Margin && !fixedTwist)
        {
            d.TwistImpulse = 0f;
            return;
        }
        // The twist axis halfway between both bodies' X axes; past the high limit body 2 is turned back about its negative.
        var axis = JVector.Transform(JVector.UnitX, f1) + JVector.Transform(JVector.UnitX, f2);
        float len = axis.Length();
        if (len < 1e-6f)
        {
            d.TwistImpulse = 0f;
            return;
        }
        axis *= (upper ? -1f : 1f) / len;
        if (((was & TwistUpper) != 0) != upper) d.TwistImpulse = 0f;
        if (!PrepareRow(in axis, error, in invI, h, out d.TwistMass, out d.TwistGoal)) { d.TwistImpulse = 0f; return; }
        // A twist held at one angle is pushed both ways.
        if (fixedTwist) d.TwistGoal = LimitBias * error / h;
        d.TwistAxis = axis;
        d.Active |= TwistActive | (upper ? TwistUpper : 0) | (fixedTwist ? TwistBothWays : 0);
    }

    static void PrepareSwing(ref AngularJointData d, in JQuaternion r, in JQuaternion f1, in JSymmetricMatrix invI, float h)
    {
        // Where the X axis points in body 1's joint frame: tilted by `tilt` towards (cos a, sin a) in the Y-Z plane.
        var x = JVector.Transform(JVector.UnitX, r);
        float side = MathF.Sqrt(x.Y * x.Y + x.Z * x.Z);
        if (side < 1e-6f)
        {
            d.SwingImpulse = 0f;
            return;
        }
        float tilt = Atan2(side, x.X);
        float ca = x.Y / side, sa = x.Z / side;
        // Swinging towards Y turns about Z and is bounded by SwingZ; towards Z by SwingY.
        float ry = ca / d.SwingZ, rz = sa / d.SwingY;
        float reach = 1f / MathF.Sqrt(ry * ry + rz * rz);   // the ellipse's radius in this direction
        float error = tilt - reach;
        if (error < -Margin)
        {
            d.SwingImpulse = 0f;
            return;
        }
        // Push back along the ellipse's outward normal: the turn that tips X that way, negated.
        float gy = ry / d.SwingZ, gz = rz / d.SwingY;
        float gl = MathF.Sqrt(gy * gy + gz * gz);
        var local = new JVector(0f, gz / gl, -gy / gl);       // −(X × g)
        var axis = JVector.Transform(local, f1);
        if (!PrepareRow(in axis, error, in invI, h, out d.SwingMass, out d.SwingGoal)) { d.SwingImpulse = 0f; return; }
        d.SwingAxis = axis;
        d.Active |= SwingActive;
    }

    /// <summary>atan2(<paramref name="y"/>, <paramref name="x"/>) for y ≥ 0; small angles, the usual case, by their series.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    static float Atan2(float y, float x)
    {
        if (x > 0f && y < 0.1f * x)
        {
            float z = y / x, z2 = z * z;
            return z * (1f - z2 * (1f / 3f - z2 * (1f / 5f - z2 * (1f / 7f))));
        }
        return MathF.Atan2(y, x);
    }

    /// <summary>A one-sided row: past the limit it corrects a share of the error per substep, short of it it lets the gap close.</summary>
    static bool PrepareRow(in JVector axis, float error, in JSymmetricMatrix invI, float h, out float mass, out float goal)
    {
        float soft = LimitSoftness / h;
        float k = JVector.Dot(axis, JVector.Transform(axis, invI)) + soft;
        mass = k > 1e-12f ? 1f / k : 0f;
        goal = error > 0f ? LimitBias * error / h : error / h;
        return mass > 0f;
    }

    static void Iterate(ref ConstraintData constraint, in TimeStep step)
    {
        ref var d = ref Unsafe.As<ConstraintData, AngularJointData>(ref constraint);
        int active = d.Active;
        if (active == 0) return;
        ref var b1 = ref d.Body1.Data;
        ref var b2 = ref d.Body2.Data;

        if ((active & DriveActive) != 0)
        {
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

        // The limits last, so that they have the final word.
        float soft = LimitSoftness / step.SubstepDt;
        if ((active & TwistActive) != 0)
            SolveRow(ref b1, ref b2, in d.TwistAxis, d.TwistMass, d.TwistGoal, soft, (active & TwistBothWays) != 0, ref d.TwistImpulse);
        if ((active & SwingActive) != 0)
            SolveRow(ref b1, ref b2, in d.SwingAxis, d.SwingMass, d.SwingGoal, soft, false, ref d.SwingImpulse);
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    static void SolveRow(ref RigidBodyData b1, ref RigidBodyData b2, in JVector axis, float mass, float goal, float soft, bool bothWays, ref float impulse)
    {
        float speed = JVector.Dot(axis, b2.AngularVelocity - b1.AngularVelocity);
        float old = impulse;
        float acc = old + mass * (goal - speed - soft * old);
        if (!bothWays) acc = MathF.Max(0f, acc);
        impulse = acc;
        var push = axis * (acc - old);
        b1.AngularVelocity -= JVector.Transform(push, b1.InverseInertiaWorld);
        b2.AngularVelocity += JVector.Transform(push, b2.InverseInertiaWorld);
    }
}
