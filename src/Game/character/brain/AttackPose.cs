namespace Tumbleyard.Game.Character.Brain;

using Tumbleyard.Game.Character.Body;
using Tumbleyard.Game.Data;
using Tumbleyard.Platform.Core;

/// <summary>One joint setting of a pose list.</summary>
[AuthoringMenu("Tumbleyard/AttackPose")]
public sealed class AttackPose : DataAsset
{
    /// <summary>Whose joint is set.</summary>
    public BodyPart? bodyPart;
    /// <summary>The joint's slerp drive packed as x = position damper, y = position spring, z = maximum force.</summary>
    public Vector3 jointDrive;
    /// <summary>The joint's target angular velocity.</summary>
    public Vector3 targetAngularVelocity;
}
