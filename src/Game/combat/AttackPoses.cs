namespace Tumbleyard.Game.Combat;

using Tumbleyard.Game.Character.Body;
using Tumbleyard.Game.Character.Brain;

/// <summary>Applies pose lists to the joints of a character.</summary>
public static class AttackPoses
{
    /// <summary>Sets damper, spring and maximum force of each pose's joint, then its target angular velocity; later poses win.</summary>
    public static void Apply(BodyPartTable<BodyPart> parts, List<AttackPose> poses)
    {
        for (int i = 0; i < poses.Count; i++)
        {
            var pose = poses[i];
            var joint = parts[pose.bodyPart!].bodyPartConfigJoint;
            if (joint is null) continue;
            var drive = joint.slerpDrive;
            drive.positionDamper = pose.jointDrive.X;
            drive.positionSpring = pose.jointDrive.Y;
            drive.maximumForce = pose.jointDrive.Z;
            joint.slerpDrive = drive;
            joint.targetAngularVelocity = pose.targetAngularVelocity;
        }
    }
}
