namespace Tumbleyard.Game.Content;

using Tumbleyard.Game.Character.Body;
using Tumbleyard.Game.Character.Brain;
using Tumbleyard.Platform.Core;
using Tumbleyard.Platform.Physics;

/// <summary>
/// The player's attacks: a right straight punch and a right front kick. Each winds the striking limb back on a
/// velocity drive, throws it along the aim with its joints loosened, then gives the authored drive back.
/// Joint velocities are in each joint's frame: X across the body (right), Y up the bone's rest direction, Z forward.
/// About X a positive speed swings a limb forward: it lifts the thigh and opens the knee, a negative one folds the knee.
/// </summary>
public static class Attacks
{
    static AttackData? punch, kick;

    public static AttackData Punch => punch ??= MakePunch();
    public static AttackData Kick => kick ??= MakeKick();
    public static AttackData[] All => [Punch, Kick];

    /// <summary>A joint let go for the throw: no spring, a little damping.</summary>
    internal static readonly Vector3 Loose = new(5f, 0f, 1000f);
    /// <summary>The fighter's authored limb, leg and foot drives, packed as a pose packs them (damper, spring, maximum force).</summary>
    internal static Vector3 Authored => Packed(FighterTemplate.LimbDrive);
    internal static Vector3 AuthoredLeg => Packed(PlayerFighter.LegDrive);
    internal static Vector3 AuthoredFoot => Packed(PlayerFighter.FootDrive);

    static Vector3 Packed(JointDrive d) => new(d.positionDamper, d.positionSpring, d.maximumForce);

    internal static AttackPose Pose(string name, BodyPart part, Vector3 drive, Vector3 angularVelocity)
    {
        var p = DataAsset.Create<AttackPose>(name);
        p.bodyPart = part;
        p.jointDrive = drive;
        p.targetAngularVelocity = angularVelocity;
        return p;
    }

    internal static AttackForceRatio Ratio(string name, BodyPart part, float ratio)
    {
        var r = DataAsset.Create<AttackForceRatio>(name);
        r.bodyPart = part;
        r.forceRatio = ratio;
        return r;
    }

    /// <summary>
    /// A strike let go at full charge (0.85 s of holding) carries this many times the fighter's damage and keeps the enemy
    /// down for this many seconds: waiting for the full charge pays.
    /// </summary>
    public const float FullChargeDamage = 4f, FullChargeKnockDown = 1.5f;

    /// <summary>
    /// The player's wind-ups brace the chest on the hip while walking, not on the floor: a fighter charging a strike can
    /// still step in; standing, it stays planted.
    /// </summary>
    public const bool BraceOnHip = true;
    /// <summary>
    /// Every strike's chest brakes let go while the fighter is in the air: braking a falling chest each step kept a thrown
    /// fighter who went on striking floating down slowly.
    /// </summary>
    public const bool LetGoInAir = true;

    /// <summary>The punch is thrown no lower than this many metres above the floor: a fighter's chest.</summary>
    public const float PunchAimHeight = 1.2f;
    /// <summary>The punch's step in: metres a second gained each second of its force window, by the hip along the aim.</summary>
    public const float PunchLunge = 150f;
    /// <summary>
    /// Shares of the punch's power thrown into the fist and the forearm. Hand and forearm together must be quick enough at
    /// arm's length that the fist (half a kilo) or the forearm lands above the hit threshold, not merely touches.
    /// </summary>
    public const float PunchHandShare = 0.35f, PunchForearmShare = 0.4f;
    /// <summary>The guard shoulder's swing back during the punch's throw, radians a second about the joint's X axis.</summary>
    public const float PunchGuardDraw = -15f;
    /// <summary>Share of the punch's 0.2 s during which its force is applied.</summary>
    public const float PunchForceWindow = 0.8f;

    static AttackData MakePunch()
    {
        var a = DataAsset.Create<AttackData>("PunchRight");
        a.attackType = DataAsset.Create<AttackType>("Punch");
        a.chestPart = BodyParts.Chest;
        a.bodyPartToHitWith = BodyParts.RightHand;
        a.windupHipBodyPart = BodyParts.Hip;
        a.windUpHipForward = 0f;
        a.aimHeight = PunchAimHeight;
        a.lunge = PunchLunge;
        a.fullChargeDamageFactor = FullChargeDamage;
        a.fullChargeKnockDownSeconds = FullChargeKnockDown;
        a.braceOnHip = BraceOnHip;
        a.letGoInAir = LetGoInAir;
        // wind-up: the hips twist against the shoulders (the chest's facing holds the aim), the elbow draws back and up
        // behind the body and the fist pulls back beside the ribs; the elbow keeps its bend so the throw can open it
        a.windupAttackPoses.Add(Pose("PunchWindUpChest", BodyParts.Chest, new Vector3(200f, 1000f, 2000f), new Vector3(0f, -6f, 0f)));
        a.windupAttackPoses.Add(Pose("PunchWindUpShoulder", BodyParts.RightUpperArm, new Vector3(60f, 300f, 1000f), new Vector3(-8f, 0f, 3f)));
        a.windupAttackPoses.Add(Pose("PunchWindUpElbow", BodyParts.RightForearm, Authored, new Vector3(-2f, 0f, 0f)));
        // strike: the chest unwinds and leans in, the shoulder swings the arm forward and across, the elbow snaps open
        a.attackingAttackPoses.Add(Pose("PunchUnwindChest", BodyParts.Chest, new Vector3(300f, 1000f, 3000f), new Vector3(8f, 10f, 0f)));
        a.attackingAttackPoses.Add(Pose("PunchThrowShoulder", BodyParts.RightUpperArm, new Vector3(30f, 0f, 1000f), new Vector3(10f, 8f, 0f)));
        a.attackingAttackPoses.Add(Pose("PunchThrowElbow", BodyParts.RightForearm, new Vector3(60f, 0f, 1000f), new Vector3(-20f, 0f, 0f)));
        a.attackingAttackPoses.Add(Pose("PunchLooseWrist", BodyParts.RightHand, Loose, Vector3.Zero));
        // the guard hand stays home: the lead shoulder draws back through the throw, so the fist held up in front of the
        // chest does not brush the enemy first (a touch that light would open its hurt window and shield it from the punch)
        a.attackingAttackPoses.Add(Pose("PunchGuardShoulder", BodyParts.LeftUpperArm, new Vector3(60f, 0f, 1000f), new Vector3(PunchGuardDraw, 0f, 0f)));
        a.afterAttackPoses.Add(Pose("PunchBackChest", BodyParts.Chest, Authored, Vector3.Zero));
        a.afterAttackPoses.Add(Pose("PunchBackShoulder", BodyParts.RightUpperArm, Authored, Vector3.Zero));
        a.afterAttackPoses.Add(Pose("PunchBackElbow", BodyParts.RightForearm, Authored, Vector3.Zero));
        a.afterAttackPoses.Add(Pose("PunchBackWrist", BodyParts.RightHand, Authored, Vector3.Zero));
        a.afterAttackPoses.Add(Pose("PunchGuardBackShoulder", BodyParts.LeftUpperArm, Authored, Vector3.Zero));
        // the forearm carries the punch's weight (a hand of half a kilo alone seldom hits hard enough to count) and the
        // force runs for four fifths of the strike, so the fist still speeds up as it meets a body at arm's length
        a.attackForceApplyPercent = PunchForceWindow;
        a.attackForceRatio.Add(Ratio("PunchHand", BodyParts.RightHand, PunchHandShare));
        a.attackForceRatio.Add(Ratio("PunchForearm", BodyParts.RightForearm, PunchForearmShare));
        a.attackForceRatio.Add(Ratio("PunchUpperArm", BodyParts.RightUpperArm, 0.1f));
        return a;
    }

    static AttackData MakeKick()
    {
        var a = DataAsset.Create<AttackData>("KickRight");
        a.attackType = DataAsset.Create<AttackType>("Kick");
        a.chestPart = BodyParts.Chest;
        a.bodyPartToHitWith = BodyParts.RightFoot;
        a.windupHipBodyPart = BodyParts.Hip;
        a.windUpHipForward = 0f;
        a.attackSpeed = 0.25f;
        a.fullChargeDamageFactor = FullChargeDamage;
        a.fullChargeKnockDownSeconds = FullChargeKnockDown;
        a.braceOnHip = BraceOnHip;
        a.letGoInAir = LetGoInAir;
        // wind-up: the chamber. The thigh lifts forward to about level and the knee folds, so the foot hangs under a
        // raised knee; both are velocity drives strong enough to lift the foot the standing legs press down
        a.windupAttackPoses.Add(Pose("KickChamberHip", BodyParts.RightThigh, new Vector3(500f, 0f, 1000f), new Vector3(6f, 0f, 0f)));
        a.windupAttackPoses.Add(Pose("KickChamberKnee", BodyParts.RightLowerLeg, new Vector3(200f, 0f, 1000f), new Vector3(-6f, 0f, 0f)));
        // strike: the thigh keeps driving up, the knee snaps open and the ankle goes loose, while the throw carries the
        // foot and shin along the aim
        a.attackingAttackPoses.Add(Pose("KickDriveHip", BodyParts.RightThigh, new Vector3(300f, 0f, 1000f), new Vector3(8f, 0f, 0f)));
        a.attackingAttackPoses.Add(Pose("KickSnapKnee", BodyParts.RightLowerLeg, new Vector3(100f, 0f, 1000f), new Vector3(30f, 0f, 0f)));
        a.attackingAttackPoses.Add(Pose("KickLooseAnkle", BodyParts.RightFoot, Loose, Vector3.Zero));
        a.afterAttackPoses.Add(Pose("KickBackHip", BodyParts.RightThigh, AuthoredLeg, Vector3.Zero));
        a.afterAttackPoses.Add(Pose("KickBackKnee", BodyParts.RightLowerLeg, AuthoredLeg, Vector3.Zero));
        a.afterAttackPoses.Add(Pose("KickBackAnkle", BodyParts.RightFoot, AuthoredFoot, Vector3.Zero));
        a.attackForceRatio.Add(Ratio("KickFoot", BodyParts.RightFoot, 0.1f));
        a.attackForceRatio.Add(Ratio("KickShin", BodyParts.RightLowerLeg, 0.05f));
        return a;
    }
}
