using Platform;

namespace tumbleyard;

/// <summary>One joint setting of a pose list.</summary>
[AssetMenu("Tumbleyard/AttackPose")]
public sealed class AttackPose : DataAsset
{
    /// <summary>Whose joint is set.</summary>
    public BodyPart? bodyPart;
    /// <summary>The joint's slerp drive packed as x = position damper, y = position spring, z = maximum force.</summary>
    public Vector3 jointDrive;
    /// <summary>The joint's target angular velocity.</summary>
    public Vector3 targetAngularVelocity;
}
