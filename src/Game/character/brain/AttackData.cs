using Platform;

namespace tumbleyard;

/// <summary>A kind marker for attacks.</summary>
[AssetMenu("Tumbleyard/AttackType")]
public sealed class AttackType : DataAsset
{
}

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

/// <summary>A body part thrown by a strike and its share of the attack power.</summary>
[AssetMenu("Tumbleyard/AttackForceRatio")]
public sealed class AttackForceRatio : DataAsset
{
    public BodyPart? bodyPart;
    public float forceRatio;
}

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

/// <summary>The in-game and menu templates of a character and where it spawns.</summary>
[AssetMenu("Tumbleyard/CharacterData")]
public sealed class CharacterData : DataAsset
{
    public Template? inGamePlayer;
    public Template? menuPlayer;
    public SO.Vector3Variable? spawnPoint;
}

/// <summary>A character's shop record.</summary>
[AssetMenu("Tumbleyard/CharacterInfo")]
public sealed class CharacterInfo : DataAsset
{
    public string charName = "";
    public bool isUnlocked;
    public int charPrice, maxHealth, currentHealth, maxPow, currentPow;
}

/// <summary>A character's hit points as shared variables.</summary>
[AssetMenu("Tumbleyard/CharacterStat")]
public sealed class CharacterStats : DataAsset
{
    public SO.FloatVariable? currentHP;
    public SO.FloatVariable? maxHP;
}
