/*
 * Holds the strength settings that ConfigurableJoint.slerpDrive hands to its built angular
 * constraint. Being a struct, it is changed there by assigning a whole new value.
 */
namespace Tumbleyard.Platform.Physics;

/// <summary>A spring-damper drive: torque = positionSpring × angle error + positionDamper × speed error, at most maximumForce.</summary>
public struct JointDrive : IEquatable<JointDrive>
{
    public float positionSpring;
    public float positionDamper;
    /// <summary>
    /// Zero in a default drive, which caps the torque at nothing.
    /// </summary>
    public float maximumForce;

    public JointDrive(float spring, float damper, float maximumForce)
    {
        positionSpring = spring; positionDamper = damper; this.maximumForce = maximumForce;
    }

    /// <summary>
    /// Exact float comparison, so a NaN field makes a drive unequal even to itself.
    /// </summary>
    public readonly bool Equals(JointDrive o) => positionSpring == o.positionSpring && positionDamper == o.positionDamper && maximumForce == o.maximumForce;
    public override readonly bool Equals(object? obj) => obj is JointDrive d && Equals(d);
    public override readonly int GetHashCode() => HashCode.Combine(positionSpring, positionDamper, maximumForce);
    public override readonly string ToString() => $"JointDrive(spring {positionSpring}, damper {positionDamper}, max {maximumForce})";
}
