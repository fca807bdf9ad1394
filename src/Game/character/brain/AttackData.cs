namespace Tumbleyard.Game.Character.Brain;

using Tumbleyard.Game.Character.Body;
using Tumbleyard.Game.Data;
using Tumbleyard.Platform.Core;

/// <summary>One attack: its poses, force shares, timing and charge.</summary>
[AuthoringMenu("Tumbleyard/AttackConfig")]
public sealed class AttackData : DataAsset
{
    public AttackType? attackType;
    public List<AttackPose> windupAttackPoses = new();
    public List<AttackPose> attackingAttackPoses = new();
    public List<AttackPose> afterAttackPoses = new();
    public List<AttackForceRatio> attackForceRatio = new();
    /// <summary>Fraction of the strike time during which the strike force is applied.</summary>
    public float attackForceApplyPercent = 0.5f;
    /// <summary>Charge growth per second of holding.</summary>
    public float attackPowerIncreaseRate = 2f;
    /// <summary>Part of the force window, at its end, during which the aim stops following the target.</summary>
    public float accuracyReduceFactor;
    /// <summary>Duration of the strike in seconds.</summary>
    public float attackSpeed = 0.2f;
    public float startAttackPower = 1300f;
    public float maxAttackPower = 3500f;
    public float minAttackPower = 1300f;
    /// <summary>Braced during the wind-up and pushed by <see cref="attackHipForce"/>.</summary>
    public BodyPart? chestPart;
    /// <summary>The striking limb; its direction to the target is the aim.</summary>
    public BodyPart? bodyPartToHitWith;
    /// <summary>The limb whose facing axis is tilted during the wind-up.</summary>
    public BodyPart? windupHipBodyPart;
    /// <summary>Written during the wind-up into the up component of that limb's facing axis.</summary>
    public float windUpHipForward;
    public bool jumpOnWindUp;
    public Vector3 jumpOnWindupForce;
    /// <summary>Velocity change per second given to the chest part during the force window.</summary>
    public Vector3 attackHipForce;
    /// <summary>
    /// The lowest height, in metres above the floor, the strike is thrown at: an aim point lower down (the floor under an
    /// enemy, its knee) is lifted to it. 0 throws the strike at the aim point itself; a punch thrown at the floor under an
    /// enemy dives at its shins.
    /// </summary>
    public float aimHeight;
    /// <summary>
    /// The step into the strike: velocity change per second given to the hip (<see cref="windupHipBodyPart"/>) along the
    /// aim, level with the floor, during the force window. 0: the fighter strikes from where it stands.
    /// </summary>
    public float lunge;
    /// <summary>
    /// A strike released at full power (<see cref="maxAttackPower"/>) carries the striker's damage times this; 1 makes
    /// every strike of the fighter equal, whatever its charge.
    /// </summary>
    public float fullChargeDamageFactor = 1f;
    /// <summary>Seconds a strike at full power keeps the fighter it hurts down (limp) at the least; 0: an ordinary hurt.</summary>
    public float fullChargeKnockDownSeconds;
    /// <summary>
    /// While the fighter walks, the wind-up's chest brake acts on the chest's motion relative to the hip
    /// (<see cref="windupHipBodyPart"/>): the upper body holds still on the legs and the legs carry it in. Standing, and
    /// always when false, the brake acts on the chest's motion over the floor, which plants the fighter where it stands
    /// (and pins one that tries to walk).
    /// </summary>
    public bool braceOnHip;
    /// <summary>
    /// The chest brakes of the wind-up and the throw hold only while the fighter has footing: in the air
    /// (<see cref="CharacterThinker.airborne"/>) they let go. False brakes in the air too, which holds a falling fighter
    /// that keeps striking up (each step keeps a reversed share of its fall).
    /// </summary>
    public bool letGoInAir;

    /// <summary>Whether <paramref name="power"/> is this attack's full charge.</summary>
    public bool IsFullCharge(float power) => maxAttackPower > 0f && power >= maxAttackPower * FullChargeShare;

    /// <summary>Share of the maximum power that counts as a full charge (the last float steps of the clamp aside).</summary>
    public const float FullChargeShare = 0.999f;

    /// <summary>Strike strength for a hold of <paramref name="heldSeconds"/>.</summary>
    public float PowerForHold(float heldSeconds)
        => Mathf.Clamp(startAttackPower * (1f + heldSeconds * attackPowerIncreaseRate), minAttackPower, maxAttackPower);
}
