namespace Tumbleyard.Game.Content;

using Tumbleyard.Game.Character.Brain;
using Tumbleyard.Platform.Core;

/// <summary>
/// The enemies' attacks, each kind with its own assets (a strike's duration is written into its asset at every strike).
/// An enemy's strike holds the wind-up pose for its first fifth, throws from 0.4 to 0.48 of it, and gives the authored
/// drives back at its end; the throw lasts only a few steps, so the force shares are larger than the player's.
/// Joint velocities are in each joint's frame: X across the body (right), Y up the bone's rest direction, Z forward.
/// </summary>
public static class EnemyAttacks
{
    /// <summary>Velocity change per unit of attack power and second, given to the fist, forearm and upper arm during a punch's throw.</summary>
    public const float PunchHandShare = 0.26f, PunchForearmShare = 0.13f, PunchUpperArmShare = 0.05f;
    /// <summary>The same for the foot and shin of a kick.</summary>
    public const float KickFootShare = 0.2f, KickShinShare = 0.1f;
    /// <summary>A haymaker swings a heavier arm wider: larger shares and a stronger shoulder drive.</summary>
    public const float HaymakerHandShare = 0.3f, HaymakerForearmShare = 0.16f;

    /// <summary>A quick left jab: little twist, the arm snaps straight out. <paramref name="power"/> scales its strength (a light fighter's fist carries less).</summary>
    public static AttackData Jab(string kind, float power = 1f) => Powered(Punch(kind + "Jab", left: true, twist: 3f, shoulderSwing: 9f,
        PunchHandShare, PunchForearmShare), power);

    /// <summary>A right straight: the hips wind against the shoulders and unwind into the punch.</summary>
    public static AttackData Straight(string kind, float power = 1f) => Powered(Punch(kind + "Straight", left: false, twist: 6f, shoulderSwing: 10f,
        PunchHandShare, PunchForearmShare), power);

    static AttackData Powered(AttackData a, float power)
    {
        a.startAttackPower *= power;
        a.minAttackPower *= power;
        a.maxAttackPower *= power;
        return a;
    }

    /// <summary>A wide right haymaker: the arm drawn up and out, swung round and across.</summary>
    public static AttackData Haymaker(string kind)
    {
        var a = Punch(kind + "Haymaker", left: false, twist: 9f, shoulderSwing: 8f, HaymakerHandShare, HaymakerForearmShare);
        a.windupAttackPoses[1].targetAngularVelocity = new(-5f, 0f, 9f);   // up and out to the side
        a.attackingAttackPoses[1].targetAngularVelocity = new(7f, 14f, -6f); // round and across
        a.startAttackPower = 1600f;
        a.maxAttackPower = 4000f;
        return a;
    }

    static AttackData Punch(string name, bool left, float twist, float shoulderSwing, float handShare, float forearmShare)
    {
        float side = left ? -1f : 1f;
        var a = DataAsset.Create<AttackData>(name);
        a.attackType = DataAsset.Create<AttackType>("Punch");
        a.chestPart = BodyParts.Chest;
        var upper = left ? BodyParts.LeftUpperArm : BodyParts.RightUpperArm;
        var fore = left ? BodyParts.LeftForearm : BodyParts.RightForearm;
        var hand = left ? BodyParts.LeftHand : BodyParts.RightHand;
        a.bodyPartToHitWith = hand;
        a.windupHipBodyPart = BodyParts.Hip;
        a.letGoInAir = Attacks.LetGoInAir;
        a.windupAttackPoses.Add(Attacks.Pose(name + "WindUpChest", BodyParts.Chest, new(200f, 1000f, 2000f), new(0f, -twist * side, 0f)));
        a.windupAttackPoses.Add(Attacks.Pose(name + "WindUpShoulder", upper, new(60f, 300f, 1000f), new(-8f, 0f, 3f * side)));
        a.windupAttackPoses.Add(Attacks.Pose(name + "WindUpElbow", fore, Attacks.Authored, new(-2f, 0f, 0f)));
        a.attackingAttackPoses.Add(Attacks.Pose(name + "UnwindChest", BodyParts.Chest, new(300f, 1000f, 3000f), new(8f, twist * 1.6f * side, 0f)));
        a.attackingAttackPoses.Add(Attacks.Pose(name + "ThrowShoulder", upper, new(30f, 0f, 1000f), new(shoulderSwing, 8f * side, 0f)));
        a.attackingAttackPoses.Add(Attacks.Pose(name + "ThrowElbow", fore, new(60f, 0f, 1000f), new(-20f, 0f, 0f)));
        a.attackingAttackPoses.Add(Attacks.Pose(name + "LooseWrist", hand, Attacks.Loose, default));
        a.afterAttackPoses.Add(Attacks.Pose(name + "BackChest", BodyParts.Chest, Attacks.Authored, default));
        a.afterAttackPoses.Add(Attacks.Pose(name + "BackShoulder", upper, Attacks.Authored, default));
        a.afterAttackPoses.Add(Attacks.Pose(name + "BackElbow", fore, Attacks.Authored, default));
        a.afterAttackPoses.Add(Attacks.Pose(name + "BackWrist", hand, Attacks.Authored, default));
        a.attackForceRatio.Add(Attacks.Ratio(name + "Hand", hand, handShare));
        a.attackForceRatio.Add(Attacks.Ratio(name + "Forearm", fore, forearmShare));
        a.attackForceRatio.Add(Attacks.Ratio(name + "UpperArm", upper, PunchUpperArmShare));
        return a;
    }

    /// <summary>A right front kick: the knee chambers up during the wind-up and the shin snaps out along the aim.</summary>
    public static AttackData Kick(string kind)
    {
        string name = kind + "Kick";
        var a = DataAsset.Create<AttackData>(name);
        a.attackType = DataAsset.Create<AttackType>("Kick");
        a.chestPart = BodyParts.Chest;
        a.bodyPartToHitWith = BodyParts.RightFoot;
        a.windupHipBodyPart = BodyParts.Hip;
        a.letGoInAir = Attacks.LetGoInAir;
        a.windupAttackPoses.Add(Attacks.Pose(name + "ChamberHip", BodyParts.RightThigh, new(500f, 0f, 1000f), new(6f, 0f, 0f)));
        a.windupAttackPoses.Add(Attacks.Pose(name + "ChamberKnee", BodyParts.RightLowerLeg, new(200f, 0f, 1000f), new(-6f, 0f, 0f)));
        a.attackingAttackPoses.Add(Attacks.Pose(name + "DriveHip", BodyParts.RightThigh, new(300f, 0f, 1000f), new(8f, 0f, 0f)));
        a.attackingAttackPoses.Add(Attacks.Pose(name + "SnapKnee", BodyParts.RightLowerLeg, new(100f, 0f, 1000f), new(30f, 0f, 0f)));
        a.attackingAttackPoses.Add(Attacks.Pose(name + "LooseAnkle", BodyParts.RightFoot, Attacks.Loose, default));
        a.afterAttackPoses.Add(Attacks.Pose(name + "BackHip", BodyParts.RightThigh, Attacks.AuthoredLeg, default));
        a.afterAttackPoses.Add(Attacks.Pose(name + "BackKnee", BodyParts.RightLowerLeg, Attacks.AuthoredLeg, default));
        a.afterAttackPoses.Add(Attacks.Pose(name + "BackAnkle", BodyParts.RightFoot, Attacks.AuthoredFoot, default));
        a.attackForceRatio.Add(Attacks.Ratio(name + "Foot", BodyParts.RightFoot, KickFootShare));
        a.attackForceRatio.Add(Attacks.Ratio(name + "Shin", BodyParts.RightLowerLeg, KickShinShare));
        return a;
    }
}
