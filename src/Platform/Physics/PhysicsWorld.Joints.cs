namespace Tumbleyard.Platform.Physics;

using Jitter2.Dynamics.Constraints;
using Tumbleyard.Platform.Core;

internal sealed partial class PhysicsWorld
{
    // joints that broke in the last step, and the force or torque that broke them; reported with the callbacks
    readonly List<(ConfigurableJoint joint, float force)> breaks = new();
    // joints holding solver parts taken down but kept for their next build
    readonly List<ConfigurableJoint> keptJoints = new();

    void Build(ConfigurableJoint j)
    {
        var rb = j.sceneObject.GetComponent<RigidBody>();
        if (rb is null || !rb.registered || rb.jb is null)
        {
            if (rb is null) Log.Warning($"ConfigurableJoint on '{j.name}' needs a RigidBody on the same object");
            return;
        }
        var other = j.connectedBody;
        if (other is not null && (!EngineObject.Alive(other) || !other.registered || other.jb is null)) return; // waits for that body
        if (ReferenceEquals(other, rb))
        {
            Log.Error($"ConfigurableJoint on '{j.name}' is connected to its own body");
            return;
        }

        var b2 = rb.jb;
        var b1 = other?.jb ?? world.NullBody;
        var worldAnchor = j.transform.TransformPoint(j.anchor);
        Vector3 worldAnchor1;
        if (j.autoConfigureConnectedAnchor)
        {
            j.SetConnectedAnchorFromBuild(other is not null ? other.transform.InverseTransformPoint(worldAnchor) : worldAnchor);
            worldAnchor1 = worldAnchor;
        }
        else worldAnchor1 = other is not null ? other.transform.TransformPoint(j.connectedAnchor) : j.connectedAnchor;

        j.body = rb;
        j.builtConnected = other;
        var q1 = b1.Orientation.N();
        var q2 = b2.Orientation.N();
        j.restRelative = Quaternion.Normalize(Quaternion.Conjugate(q1) * q2);
        j.jointFrame = j.ComputeJointFrame();

        try
        {
            var (needSocket, needFixed, needAngular, linPartly) = Parts(j);
            if (linPartly)
                Log.Warning($"ConfigurableJoint on '{j.name}': partly free linear motion is not supported; its anchor is locked");
            if (needSocket)
            {
                var s = Retake(ref j.keptSocket, b1, b2) ?? world.CreateConstraint<BallSocket>(b1, b2);
                s.Initialize(worldAnchor.J());
                if (!j.autoConfigureConnectedAnchor) s.Anchor1 = worldAnchor1.J();
                j.socket = s;
            }

            if (needFixed)
            {
                var f = Retake(ref j.keptFixedAngle, b1, b2) ?? world.CreateConstraint<FixedAngle>(b1, b2);
                f.Initialize();
                j.fixedAngle = f;
            }
            else
            {
                bool drive = j.rotationDriveMode == RotationDriveMode.Slerp;
                if (needAngular)
                {
                    var a = Retake(ref j.keptAngular, b1, b2) ?? world.CreateConstraint<AngularJoint>(b1, b2);
                    a.Setup(j.TargetRelative(), Quaternion.Normalize(j.restRelative * j.jointFrame), j.jointFrame, j.targetAngularVelocity,
                        drive ? j.slerpDrive : null);
                    j.ApplyLimits(a);
                    j.angular = a;
                }
            }
        }
        catch (Exception e)
        {
            Log.Error($"ConfigurableJoint on '{j.name}' could not be made: {e.Message}");
            Unbuild(j);
            return;
        }

        rb.joints.Add(j);
        if (other is not null)
        {
            other.joints.Add(j);
            if (!j.enableCollision)
            {
                rb.noCollide.Add(other);
                other.noCollide.Add(rb);
            }
        }
    }

    /// <summary>Takes a joint's solver parts out of the step, kept switched off for its next build between the same bodies.</summary>
    /// <summary>The solver parts a joint is built of: a ball socket unless its anchor is free, and a fixed angle or an angular joint (drive and limits).</summary>
    static (bool socket, bool fixedAngle, bool angular, bool linPartly) Parts(ConfigurableJoint j)
    {
        bool linLocked = j.xMotion != ConfigurableJointMotion.Free && j.yMotion != ConfigurableJointMotion.Free && j.zMotion != ConfigurableJointMotion.Free;
        bool linFree = j.xMotion == ConfigurableJointMotion.Free && j.yMotion == ConfigurableJointMotion.Free && j.zMotion == ConfigurableJointMotion.Free;
        bool angLocked = j.angularXMotion == ConfigurableJointMotion.Locked && j.angularYMotion == ConfigurableJointMotion.Locked
            && j.angularZMotion == ConfigurableJointMotion.Locked;
        bool limited = j.angularXMotion != ConfigurableJointMotion.Free || j.angularYMotion != ConfigurableJointMotion.Free
            || j.angularZMotion != ConfigurableJointMotion.Free;
        bool angular = !angLocked && (j.rotationDriveMode == RotationDriveMode.Slerp || limited);
        return (!linFree, angLocked, angular, !linLocked && !linFree);
    }

    /// <summary>
    /// Makes a switched-off joint's solver parts ahead (at a load), between the kept simulation bodies of its body and its
    /// connected one, switched off as a taken-down joint keeps them; its first build takes them up.
    /// </summary>
    void PrepareJoint(ConfigurableJoint j)
    {
        if (j.registered || j.keeps) return;
        var rb = j.sceneObject.GetComponent<RigidBody>();
        var b2 = rb?.parked;
        if (b2 is null) return;
        var other = j.connectedBody;
        if (ReferenceEquals(other, rb)) return;
        var b1 = other is null ? world.NullBody : other.parked;
        if (b1 is null) return;
        var (socket, fixedAngle, angular, _) = Parts(j);
        if (socket) Keep(j, ref j.keptSocket, world.CreateConstraint<BallSocket>(b1, b2));
        if (fixedAngle) Keep(j, ref j.keptFixedAngle, world.CreateConstraint<FixedAngle>(b1, b2));
        if (angular) Keep(j, ref j.keptAngular, world.CreateConstraint<AngularJoint>(b1, b2));
    }

    void Unbuild(ConfigurableJoint j)
    {
        jointsVersion++;    // every build comes after a take-down, and every joint coming or going has one
        Keep(j, ref j.keptSocket, j.socket); j.socket = null;
        Keep(j, ref j.keptAngular, j.angular); j.angular = null;
        Keep(j, ref j.keptFixedAngle, j.fixedAngle); j.fixedAngle = null;
        var rb = j.body;
        var other = j.builtConnected;
        if (rb is not null)
        {
            rb.joints.Remove(j);
            if (other is not null && !j.enableCollision) rb.noCollide.Remove(other);
        }
        if (other is not null)
        {
            other.joints.Remove(j);
            if (rb is not null && !j.enableCollision) other.noCollide.Remove(rb);
        }
        j.body = null;
        j.builtConnected = null;
    }

    void RemoveConstraint(Constraint? c)
    {
        if (c is not null && c.IsValid) world.Remove(c);
    }

    void Keep<T>(ConfigurableJoint j, ref T? slot, T? c) where T : Constraint
    {
        if (c is null || !c.IsValid) return;
        RemoveConstraint(slot);
        c.IsEnabled = false;
        slot = c;
        if (!j.keeps) { j.keeps = true; keptJoints.Add(j); }
    }

    /// <summary>
    /// The kept part between the same two bodies, switched on again with its warm start forgotten, so that it starts as a new one
    /// would once set up; null (and the kept one gone) otherwise.
    /// </summary>
    T? Retake<T>(ref T? slot, Jitter2.Dynamics.RigidBody b1, Jitter2.Dynamics.RigidBody b2) where T : Constraint
    {
        var c = slot;
        if (c is null) return null;
        slot = null;
        if (!c.IsValid) return null;
        if (!ReferenceEquals(c.Body1, b1) || !ReferenceEquals(c.Body2, b2)) { world.Remove(c); return null; }
        c.ResetWarmStart();
        c.IsEnabled = true;
        return c;
    }

    /// <summary>A destroyed joint's kept parts leave the world.</summary>
    internal void DropKept(ConfigurableJoint j)
    {
        RemoveConstraint(j.keptSocket); j.keptSocket = null;
        RemoveConstraint(j.keptAngular); j.keptAngular = null;
        RemoveConstraint(j.keptFixedAngle); j.keptFixedAngle = null;
        if (j.keeps) { j.keeps = false; keptJoints.Remove(j); }
    }

    /// <summary>Breaks the joints whose last step needed more force or torque than they bear; they are reported with the callbacks.</summary>
    // The joints that can break (a finite force or torque limit), in the order of `joints`: listed again whenever a joint
    // is built or taken down or any limit changes, so that a step does not visit every joint to find the few.
    readonly List<ConfigurableJoint> breakable = new();
    int jointsVersion, listedJointsVersion = -1, listedLimitsVersion = -1;

    void CheckBreaks()
    {
        if (listedJointsVersion != jointsVersion || listedLimitsVersion != ConfigurableJoint.BreakLimitsVersion)
        {
            listedJointsVersion = jointsVersion;
            listedLimitsVersion = ConfigurableJoint.BreakLimitsVersion;
            breakable.Clear();
            foreach (var b in joints)
                if (!float.IsPositiveInfinity(b.breakForce) || !float.IsPositiveInfinity(b.breakTorque)) breakable.Add(b);
        }
        float h = lastSubstepDt;
        for (int i = breakable.Count - 1; i >= 0; i--)
        {
            var j = breakable[i];
            if (j.broken || (float.IsPositiveInfinity(j.breakForce) && float.IsPositiveInfinity(j.breakTorque))) continue;
            var force = JointForce(j, h);
            var torque = JointTorque(j, h);
            float fl = force.Length(), tl = torque.Length();
            if (fl > j.breakForce || tl > j.breakTorque)
            {
                j.broken = true;
                j.lastForce = force;
                j.lastTorque = torque;
                Unbuild(j);
                breaks.Add((j, fl > j.breakForce ? fl : tl));
            }
        }
    }

    internal static Vector3 JointForce(ConfigurableJoint j, float h)
        => j.socket is not null && j.socket.IsValid ? j.socket.Impulse.N() / h : Vector3.Zero;

    internal static Vector3 JointTorque(ConfigurableJoint j, float h)
    {
        var t = Vector3.Zero;
        if (j.angular is not null && j.angular.IsValid) t += j.angular.Impulse;
        if (j.fixedAngle is not null && j.fixedAngle.IsValid) t += j.fixedAngle.Impulse.N();
        return t / h;
    }
}
