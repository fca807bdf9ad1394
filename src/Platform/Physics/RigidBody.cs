namespace Tumbleyard.Platform.Physics;

using Jitter2.Dynamics;
using Tumbleyard.Platform.Core;
using JBody = Jitter2.Dynamics.RigidBody;

/// <summary>
/// A simulated rigid body. Colliders on its object and on child objects without a body of their own form its shape.
/// Pushes (<see cref="AddForce(Vector3, ForceMode)"/> and friends) are gathered and take effect in the next physics step.
/// Bodies never fall asleep unless <see cref="Sleep"/> is called.
/// </summary>
public sealed class RigidBody : Component
{
    float massValue = 1f;
    bool gravityOn = true;
    bool kinematic;
    bool detect = true;
    RigidbodyConstraints constraintFlags;
    float dragValue;
    float angularDragValue = 0.05f;
    float maxAngular = 7f;
    Vector3 storedVelocity, storedAngularVelocity;

    // Simulation state, owned by the physics world.
    internal JBody? jb;
    internal JBody? parked;             // kept while switched off, and taken up again at the next switch-on
    internal Transform? tf;             // its object's transform, kept while registered (the write-back reads it for every body each step)
    internal Transform? rootOf;         // the top of its object's hierarchy, as it stood at the step's start (the narrow-phase filter compares them)
    internal readonly List<Collider> colliders = new();
    internal readonly List<ConfigurableJoint> joints = new();
    internal readonly List<RigidBody> noCollide = new();
    internal Vector3 comLocal;          // centre of mass from the object's origin, in the object's turned (unscaled) frame
    internal bool comCustom;
    internal bool shapesDirty, materialDirty;
    internal bool registered;
    internal int depth;
    internal float friction = 0.6f, restitution;
    internal PhysicsMaterialCombine frictionCombine, bounceCombine;

    // pushes gathered for the next step
    internal Vector3 pushDv, pushImpulse, pushForce, pushAcc;
    internal Vector3 pushDw, pushAngImpulse, pushTorque, pushAngAcc;
    internal bool pushed, pushQueued;
    // kinematic moves
    internal bool hasMoveTarget, hasRotTarget;
    internal Vector3 moveTarget;
    internal Quaternion rotTarget;
    // last pose written to the transform, while the world keeps no state for the body (see PhysicsWorld.BodyState)
    internal Vector3 lastPos;
    internal Quaternion lastRot;
    internal int stateSlot, stateStamp;
    internal float dampingDt = -1f;
    internal bool sleepRequested;

    // ---------- properties ----------

    public float mass
    {
        get => massValue;
        set
        {
            if (!(value > 0f) || float.IsInfinity(value))
            {
                Log.Error($"RigidBody.mass must be positive and finite (got {value}) on '{name}'");
                return;
            }
            if (massValue == value) return;
            massValue = value;
            if (jb is not null) PhysicsWorld.ApplyMass(this);
        }
    }

    /// <summary>Centre of mass in the object's local frame; setting it overrides the one derived from the colliders.</summary>
    public Vector3 centerOfMass
    {
        get { PhysicsWorld.Current?.FlushBody(this); return comLocal; }
        set
        {
            if (comCustom && comLocal == value) return;
            comLocal = value;
            comCustom = true;
            PhysicsWorld.Current?.Restate(this);
            if (registered) PhysicsWorld.Current?.MarkShapesDirty(this);
        }
    }

    /// <summary>Go back to the centre of mass derived from the colliders.</summary>
    public void ResetCenterOfMass()
    {
        if (!comCustom) return;
        comCustom = false;
        if (registered) PhysicsWorld.Current?.MarkShapesDirty(this);
    }

    public Vector3 worldCenterOfMass
    {
        get
        {
            if (jb is not null) return jb.Position.N();
            return transform.position + Vector3.Transform(comLocal, transform.rotation);
        }
    }

    public Vector3 velocity
    {
        get => jb is not null ? jb.Velocity.N() : storedVelocity;
        set
        {
            if (!IsFinite(value)) { Log.Error($"RigidBody.velocity set to {value} on '{name}'"); return; }
            storedVelocity = value;
            if (jb is not null && !kinematic) jb.Velocity = value.J();
        }
    }

    public Vector3 angularVelocity
    {
        get => jb is not null ? jb.AngularVelocity.N() : storedAngularVelocity;
        set
        {
            if (!IsFinite(value)) { Log.Error($"RigidBody.angularVelocity set to {value} on '{name}'"); return; }
            value = Vec3.ClampMagnitude(value, maxAngular);
            storedAngularVelocity = value;
            if (jb is not null && !kinematic) jb.AngularVelocity = value.J();
        }
    }

    /// <summary>Angular speed limit in radians per second (default 7).</summary>
    public float maxAngularVelocity
    {
        get => maxAngular;
        set
        {
            maxAngular = MathF.Max(0f, value);
            PhysicsWorld.Current?.Restate(this);
        }
    }

    public bool useGravity
    {
        get => gravityOn;
        set { gravityOn = value; if (jb is not null) jb.AffectedByGravity = value; }
    }

    /// <summary>A kinematic body is moved by game code only; it ignores forces and pushes dynamic bodies.</summary>
    public bool isKinematic
    {
        get => kinematic;
        set
        {
            if (kinematic == value) return;
            kinematic = value;
            if (jb is not null) PhysicsWorld.ApplyMotionType(this);
        }
    }

    /// <summary>With false the body's colliders touch nothing.</summary>
    public bool detectCollisions
    {
        get => detect;
        set
        {
            if (detect == value) return;
            detect = value;
            if (!value && registered) PhysicsWorld.Current?.DropRefusedContacts();
        }
    }

    public RigidbodyConstraints constraints
    {
        get => constraintFlags;
        set
        {
            constraintFlags = value & RigidbodyConstraints.FreezeAll;
            if (jb is not null) jb.AllowedMotion = AllowedMotion(constraintFlags);
        }
    }

    public bool freezeRotation
    {
        get => (constraintFlags & RigidbodyConstraints.FreezeRotation) == RigidbodyConstraints.FreezeRotation;
        set => constraints = value ? constraintFlags | RigidbodyConstraints.FreezeRotation : constraintFlags & ~RigidbodyConstraints.FreezeRotation;
    }

    /// <summary>Linear drag: each step the velocity is divided by (1 + drag·dt).</summary>
    public float drag
    {
        get => dragValue;
        set { dragValue = MathF.Max(0f, value); Redamp(); }
    }

    /// <summary>Angular drag: each step the angular velocity is divided by (1 + angularDrag·dt).</summary>
    public float angularDrag
    {
        get => angularDragValue;
        set { angularDragValue = MathF.Max(0f, value); Redamp(); }
    }

    void Redamp()
    {
        dampingDt = -1f;
        if (registered) PhysicsWorld.Current?.Redamp(this);
    }

    /// <summary>Position of the body (its object's origin); setting it teleports the body.</summary>
    public Vector3 position
    {
        get
        {
            if (jb is null) return transform.position;
            return jb.Position.N() - Vector3.Transform(comLocal, jb.Orientation.N());
        }
        set
        {
            if (!IsFinite(value)) { Log.Error($"RigidBody.position set to {value} on '{name}'"); return; }
            if (jb is null) { transform.position = value; return; }
            jb.Position = (value + Vector3.Transform(comLocal, jb.Orientation.N())).J();
            PhysicsWorld.Current?.ForgetCrossPoints(jb);
        }
    }

    public Quaternion rotation
    {
        get => jb is null ? transform.rotation : jb.Orientation.N();
        set
        {
            var q = Quaternion.Normalize(value);
            if (!float.IsFinite(q.W)) { Log.Error($"RigidBody.rotation set to {value} on '{name}'"); return; }
            if (jb is null) { transform.rotation = q; return; }
            var origin = position;
            jb.Orientation = q.J();
            jb.Position = (origin + Vector3.Transform(comLocal, q)).J();
            PhysicsWorld.Current?.ForgetCrossPoints(jb);
        }
    }

    public bool IsSleeping() => jb is not null && !jb.IsActive;

    public void WakeUp()
    {
        sleepRequested = false;
        jb?.SetActivationState(true);
    }

    public void Sleep()
    {
        sleepRequested = true;
        jb?.SetActivationState(false);
    }

    // ---------- pushes ----------

    public void AddForce(Vector3 force, ForceMode mode = ForceMode.Force)
    {
        if (!IsFinite(force)) { Log.Error($"RigidBody.AddForce with {force} on '{name}'"); return; }
        switch (mode)
        {
            case ForceMode.Force: pushForce += force; break;
            case ForceMode.Acceleration: pushAcc += force; break;
            case ForceMode.Impulse: pushImpulse += force; break;
            case ForceMode.VelocityChange: pushDv += force; break;
        }
        Pushed();
    }

    public void AddForce(float x, float y, float z, ForceMode mode = ForceMode.Force) => AddForce(new Vector3(x, y, z), mode);

    public void AddRelativeForce(Vector3 force, ForceMode mode = ForceMode.Force) => AddForce(Vector3.Transform(force, rotation), mode);

    /// <summary>A torque in world axes. Force and impulse turn through the inverse inertia; acceleration and velocity change act directly.</summary>
    public void AddTorque(Vector3 torque, ForceMode mode = ForceMode.Force)
    {
        if (!IsFinite(torque)) { Log.Error($"RigidBody.AddTorque with {torque} on '{name}'"); return; }
        switch (mode)
        {
            case ForceMode.Force: pushTorque += torque; break;
            case ForceMode.Acceleration: pushAngAcc += torque; break;
            case ForceMode.Impulse: pushAngImpulse += torque; break;
            case ForceMode.VelocityChange: pushDw += torque; break;
        }
        Pushed();
    }

    public void AddRelativeTorque(Vector3 torque, ForceMode mode = ForceMode.Force) => AddTorque(Vector3.Transform(torque, rotation), mode);

    /// <summary>A push at a world point: the push itself, and the torque of its lever arm about the centre of mass in the same mode.</summary>
    public void AddForceAtPosition(Vector3 force, Vector3 point, ForceMode mode = ForceMode.Force)
    {
        if (!IsFinite(force) || !IsFinite(point)) { Log.Error($"RigidBody.AddForceAtPosition with {force} at {point} on '{name}'"); return; }
        var r = point - worldCenterOfMass;
        AddForce(force, mode);
        AddTorque(Vector3.Cross(r, force), mode);
    }

    /// <summary>Velocity of a world point that moves with the body.</summary>
    public Vector3 GetPointVelocity(Vector3 worldPoint)
        => velocity + Vector3.Cross(angularVelocity, worldPoint - worldCenterOfMass);

    public Vector3 GetRelativePointVelocity(Vector3 localPoint) => GetPointVelocity(transform.TransformPoint(localPoint));

    /// <summary>Moves the body to <paramref name="target"/> in the next step; a kinematic body sweeps there and pushes what it meets.</summary>
    public void MovePosition(Vector3 target)
    {
        if (!IsFinite(target)) { Log.Error($"RigidBody.MovePosition to {target} on '{name}'"); return; }
        moveTarget = target;
        hasMoveTarget = true;
        Pushed();
    }

    public void MoveRotation(Quaternion target)
    {
        rotTarget = Quaternion.Normalize(target);
        hasRotTarget = true;
        Pushed();
    }

    void Pushed()
    {
        pushed = true;
        if (!pushQueued && registered) PhysicsWorld.Current?.QueuePush(this);
    }

    internal void ClearPushes()
    {
        pushDv = pushImpulse = pushForce = pushAcc = Vector3.Zero;
        pushDw = pushAngImpulse = pushTorque = pushAngAcc = Vector3.Zero;
        pushed = false;
        hasMoveTarget = hasRotTarget = false;
    }

    internal Vector3 StoredVelocity => storedVelocity;
    internal Vector3 StoredAngularVelocity => storedAngularVelocity;

    internal void RememberVelocities()
    {
        if (jb is null) return;
        storedVelocity = jb.Velocity.N();
        storedAngularVelocity = jb.AngularVelocity.N();
    }

    internal static MotionAxes AllowedMotion(RigidbodyConstraints c)
    {
        var m = MotionAxes.All;
        if ((c & RigidbodyConstraints.FreezePositionX) != 0) m &= ~MotionAxes.LinearX;
        if ((c & RigidbodyConstraints.FreezePositionY) != 0) m &= ~MotionAxes.LinearY;
        if ((c & RigidbodyConstraints.FreezePositionZ) != 0) m &= ~MotionAxes.LinearZ;
        if ((c & RigidbodyConstraints.FreezeRotationX) != 0) m &= ~MotionAxes.AngularX;
        if ((c & RigidbodyConstraints.FreezeRotationY) != 0) m &= ~MotionAxes.AngularY;
        if ((c & RigidbodyConstraints.FreezeRotationZ) != 0) m &= ~MotionAxes.AngularZ;
        return m;
    }

    static bool IsFinite(Vector3 v) => float.IsFinite(v.X) && float.IsFinite(v.Y) && float.IsFinite(v.Z);

    // ---------- life cycle ----------

    public override void OnEnable() => PhysicsWorld.Ensure().AddBody(this);

    public override void OnDisable() => PhysicsWorld.Current?.RemoveBody(this);

    public override void OnDestroy() => PhysicsWorld.Current?.DropParked(this);
}
