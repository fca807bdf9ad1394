using Platform;

namespace tumbleyard;

/// <summary>One attack: its poses, force shares, timing and charge.</summary>
[AssetMenu("Tumbleyard/AttackConfig")]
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

    /// <summary>Strike strength for a hold of <paramref name="heldSeconds"/>.</summary>
    public float PowerForHold(float heldSeconds)
        => Mathf.Clamp(startAttackPower * (1f + heldSeconds * attackPowerIncreaseRate), minAttackPower, maxAttackPower);
}
