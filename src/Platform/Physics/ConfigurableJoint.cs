namespace Tumbleyard.Platform.Physics;

using Jitter2.Dynamics.Constraints;
using Tumbleyard.Platform.Core;

/// <summary>
/// A joint from this object's body to <see cref="connectedBody"/> (or to the world when that is null), with per-axis
/// linear and angular motion, angular limits and a slerp drive.
/// <para>
/// The joint's frame: X is <see cref="axis"/>, Y is <see cref="secondaryAxis"/> made square to it, Z their cross product,
/// in this body's local space, in the pose the joint was made in (the rest pose). As in the usual engines the drive is posed from this
/// body's side: <see cref="targetRotation"/> is the connected body's turn as seen from this body's joint frame, so the body itself turns
/// by its inverse, and a positive <see cref="targetAngularVelocity"/> about an axis turns this body the negative way about it.
/// Identity and zero hold the rest pose.
/// </para>
/// Drive values and targets may be written every step; they take effect in the next step. Bodies joined by a joint do not collide unless
/// <see cref="enableCollision"/> is set.
/// </summary>
public sealed class ConfigurableJoint : Component
{
    RigidBody? connected;
    Vector3 anchorValue, connectedAnchorValue;
    bool autoConfigure = true;
    Vector3 axisValue = Vector3.UnitX, secondaryValue = Vector3.UnitY;
    ConfigurableJointMotion xm, ym, zm, axm = ConfigurableJointMotion.Free, aym = ConfigurableJointMotion.Free, azm = ConfigurableJointMotion.Free;
    SoftJointLimit lowX = new(-45f), highX = new(45f), limY = new(45f), limZ = new(45f);
    JointDrive drive;
    Quaternion target = Quaternion.Identity;
    Vector3 targetVel;
    float breakF = float.PositiveInfinity, breakT = float.PositiveInfinity;
    bool collide;

    // Simulation state, owned by the physics world.
    internal RigidBody? body;                 // this object's body when built
    internal RigidBody? builtConnected;
    internal BallSocket? socket;
    internal AngularJoint? angular;            // drive and limits
    internal FixedAngle? fixedAngle;
    // taken down but kept (switched off, between the same bodies) for the next build
    internal BallSocket? keptSocket;
    internal AngularJoint? keptAngular;
    internal FixedAngle? keptFixedAngle;
    internal bool keeps;
    internal Quaternion restRelative = Quaternion.Identity;  // conj(q_connected) · q_this at the rest pose
    internal Quaternion jointFrame = Quaternion.Identity;    // joint axes in this body's frame
    internal bool registered, dirty, broken;
    internal Vector3 lastForce, lastTorque;

    public RigidBody? connectedBody { get => connected; set { if (ReferenceEquals(connected, value)) return; connected = value; Changed(); } }

    /// <summary>Where the joint sits, in this object's local space.</summary>
    public Vector3 anchor { get => anchorValue; set { if (anchorValue == value) return; anchorValue = value; Changed(); } }

    /// <summary>Where the joint sits on the connected body, in its local space (world space with no connected body).</summary>
    public Vector3 connectedAnchor
    {
        get { if (autoConfigure && registered) PhysicsWorld.Current?.Flush(); return connectedAnchorValue; }
        set { if (connectedAnchorValue == value) return; connectedAnchorValue = value; if (!autoConfigure) Changed(); }
    }

    /// <summary>With true the connected anchor is worked out from the poses when the joint is made.</summary>
    public bool autoConfigureConnectedAnchor { get => autoConfigure; set { if (autoConfigure == value) return; autoConfigure = value; Changed(); } }

    public Vector3 axis { get => axisValue; set { if (axisValue == value) return; axisValue = value; Changed(); } }
    public Vector3 secondaryAxis { get => secondaryValue; set { if (secondaryValue == value) return; secondaryValue = value; Changed(); } }

    public ConfigurableJointMotion xMotion { get => xm; set { if (xm == value) return; xm = value; Changed(); } }
    public ConfigurableJointMotion yMotion { get => ym; set { if (ym == value) return; ym = value; Changed(); } }
    public ConfigurableJointMotion zMotion { get => zm; set { if (zm == value) return; zm = value; Changed(); } }
    public ConfigurableJointMotion angularXMotion { get => axm; set { if (axm == value) return; axm = value; Changed(); } }
    public ConfigurableJointMotion angularYMotion { get => aym; set { if (aym == value) return; aym = value; Changed(); } }
    public ConfigurableJointMotion angularZMotion { get => azm; set { if (azm == value) return; azm = value; Changed(); } }

    public SoftJointLimit lowAngularXLimit { get => lowX; set { lowX = value; LimitsChanged(); } }
    public SoftJointLimit highAngularXLimit { get => highX; set { highX = value; LimitsChanged(); } }
    public SoftJointLimit angularYLimit { get => limY; set { limY = value; LimitsChanged(); } }
    public SoftJointLimit angularZLimit { get => limZ; set { limZ = value; LimitsChanged(); } }

    /// <summary>Only <see cref="RotationDriveMode.Slerp"/> drives.</summary>
    public RotationDriveMode rotationDriveMode { get => driveMode; set { if (driveMode == value) return; driveMode = value; Changed(); } }
    RotationDriveMode driveMode = RotationDriveMode.XYAndZ;

    public JointDrive slerpDrive
    {
        get => drive;
        set
        {
            drive = value;
            angular?.SetDrive(value.positionSpring, value.positionDamper, value.maximumForce);
        }
    }

    /// <summary>The drive's goal in the joint's frame (identity: the rest pose).</summary>
    public Quaternion targetRotation
    {
        get => target;
        set
        {
            var q = Quaternion.Normalize(value);
            if (!float.IsFinite(q.W)) { Log.Error($"ConfigurableJoint.targetRotation set to {value} on '{name}'"); return; }
            target = q;
            angular?.SetTarget(TargetRelative());
        }
    }

    /// <summary>The drive's goal speed in radians per second about the joint's axes.</summary>
    public Vector3 targetAngularVelocity
    {
        get => targetVel;
        set
        {
            targetVel = value;
            angular?.SetTargetVelocity(value);
        }
    }

    /// <summary>The force at which the joint breaks (default: never).</summary>
    public float breakForce { get => breakF; set { breakF = value > 0f ? value : 0f; BreakLimitsVersion++; } }
    /// <summary>The torque at which the joint breaks (default: never).</summary>
    public float breakTorque { get => breakT; set { breakT = value > 0f ? value : 0f; BreakLimitsVersion++; } }

    /// <summary>Counts changes of any joint's break limits, for the world's list of the joints that can break.</summary>
    internal static int BreakLimitsVersion { get; private set; }

    /// <summary>Whether the two joined bodies collide with each other.</summary>
    public bool enableCollision { get => collide; set { if (collide == value) return; collide = value; Changed(); } }

    /// <summary>The force the joint applied in the last step.</summary>
    public Vector3 currentForce => broken || PhysicsWorld.Current is null ? lastForce : PhysicsWorld.JointForce(this, PhysicsWorld.Current.lastSubstepDt);
    /// <summary>The torque the joint applied in the last step.</summary>
    public Vector3 currentTorque => broken || PhysicsWorld.Current is null ? lastTorque : PhysicsWorld.JointTorque(this, PhysicsWorld.Current.lastSubstepDt);

    /// <summary>The goal of the connected-to-this relative rotation, from the rest pose and <see cref="targetRotation"/>.</summary>
    internal Quaternion TargetRelative()
        => Quaternion.Normalize(restRelative * jointFrame * Quaternion.Conjugate(target) * Quaternion.Conjugate(jointFrame));

    /// <summary>The joint frame from the two axes, squared up (X = axis, Y = secondary, Z = X × Y).</summary>
    internal Quaternion ComputeJointFrame()
    {
        var x = Vec3.Normalized(axisValue);
        if (x == Vector3.Zero) x = Vector3.UnitX;
        var y = secondaryValue - x * Vector3.Dot(secondaryValue, x);
        if (y.LengthSquared() < 1e-10f)
        {
            y = MathF.Abs(x.Y) < 0.9f ? Vector3.UnitY : Vector3.UnitZ;
            y -= x * Vector3.Dot(y, x);
        }
        y = Vector3.Normalize(y);
        var z = Vector3.Cross(x, y);
        var m = new Matrix4x4(x.X, x.Y, x.Z, 0, y.X, y.Y, y.Z, 0, z.X, z.Y, z.Z, 0, 0, 0, 0, 1);
        return Quaternion.Normalize(Quaternion.CreateFromRotationMatrix(m));
    }

    void Changed()
    {
        if (registered) PhysicsWorld.Current?.MarkDirty(this);
    }

    // New limit angles reach a built joint directly; a joint built without limit rows is made again.
    void LimitsChanged()
    {
        if (angular is not null && angular.IsValid) ApplyLimits(angular);
        else Changed();
    }

    /// <summary>The twist range (as body 2's own twist, radians) and the swing half-angles of the angular motions, null where free.</summary>
    internal void ApplyLimits(AngularJoint a)
    {
        if (axm == ConfigurableJointMotion.Free) a.SetTwistLimit(null, null);
        else if (axm == ConfigurableJointMotion.Locked) a.SetTwistLimit(0f, 0f);
        // Angles are measured from this body's side, so the body's own twist runs the other way.
        else a.SetTwistLimit(-highX.limit * Mathf.Deg2Rad, -lowX.limit * Mathf.Deg2Rad);

        if (aym == ConfigurableJointMotion.Free && azm == ConfigurableJointMotion.Free) a.SetSwingLimit(null, null);
        else a.SetSwingLimit(SwingLimit(aym, limY.limit) * Mathf.Deg2Rad, SwingLimit(azm, limZ.limit) * Mathf.Deg2Rad);
    }

    static float SwingLimit(ConfigurableJointMotion m, float limit) => m switch
    {
        ConfigurableJointMotion.Locked => 0.5f,
        ConfigurableJointMotion.Free => 179f,
        _ => Math.Clamp(MathF.Abs(limit), 0.5f, 179f),
    };

    internal void SetConnectedAnchorFromBuild(Vector3 v) => connectedAnchorValue = v;

    public override void OnEnable() => PhysicsWorld.Ensure().AddJoint(this);

    public override void OnDisable() => PhysicsWorld.Current?.RemoveJoint(this);

    public override void OnDestroy() => PhysicsWorld.Current?.DropKept(this);
}
