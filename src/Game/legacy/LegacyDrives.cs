namespace Tumbleyard.Game.Legacy;

using Tumbleyard.Platform.Physics;

/// <summary>
/// The two joint settings of the legacy fighter's limbs: firm (a slerp drive of spring 1000, damper 100, at most 1000,
/// turning at a target angular velocity) and loose (no drive at all, so the limb swings free).
/// </summary>
public static class LegacyDrives
{
    public static readonly JointDrive Firm = new(FirmSpring, FirmDamper, FirmMaximum);
    public static readonly JointDrive Loose = new(0f, 0f, 0f);
    public const float FirmSpring = 1000f, FirmDamper = 100f, FirmMaximum = 1000f;

    /// <summary>Drives the joint firmly, turning at <paramref name="targetAngularVelocity"/> (rad/s about the joint's axes).</summary>
    public static void SetFirm(ConfigurableJoint? joint, Vector3 targetAngularVelocity)
    {
        if (joint is null) return;
        joint.slerpDrive = Firm;
        joint.targetAngularVelocity = targetAngularVelocity;
    }

    /// <summary>Takes the drive off the joint.</summary>
    public static void SetLoose(ConfigurableJoint? joint)
    {
        if (joint is null) return;
        joint.slerpDrive = Loose;
    }

    /// <summary>The chest's velocity multiplied by <paramref name="factor"/>: a negative factor reverses and damps it.</summary>
    public static void ScaleVelocity(RigidBody? body, float factor)
    {
        if (body is null) return;
        body.velocity *= factor;
    }
}
