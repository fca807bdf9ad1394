using System.Collections;
using Platform;

namespace tumbleyard;

/// <summary>What an enemy is doing, as the run report shows it.</summary>
public enum EnemyAIState
{
    /// <summary>Out of range: walking to the target.</summary>
    approach,
    /// <summary>In range, counting towards its next strike (the first one after arriving shows the thinker's wind-up).</summary>
    windUp,
    /// <summary>A strike is running.</summary>
    strike,
    /// <summary>Hurt or knocked down: every attack field is cleared.</summary>
    hurt,
    dead,
}

/// <summary>
/// An enemy's steering and rhythm, each physics step: aim the thinker at the target, walk to it (along the navigation
/// agent's path when there is one) until within <see cref="attackDistance"/>, and there drive the thinker's attack fields
/// on a rhythm of <see cref="attackDelay"/> seconds: a wind-up from a quarter to three quarters of it, then a strike
/// charged by the wind-up's time. The strike output action turns a started strike into poses and throws.
/// </summary>
public sealed class CharacterBasicAI : Component
{
    /// <summary>Shares of <see cref="attackDelay"/> at which the wind-up begins and the strike starts.</summary>
    public const float WindUpShare = 0.25f, StrikeShare = 0.75f;

    public bool stopDoingShit;
    /// <summary>The transform to chase (the player).</summary>
    public SO.TransformVariable? target;
    /// <summary>Not read here: the rhythm does not scale with difficulty.</summary>
    public SO.FloatVariable? difficultyMultiplier;
    public Transform? targetTransform;
    public CharacterThinker? character;
    /// <summary>Direction of travel, recomputed every step.</summary>
    public Vector3 targetDirection;
    /// <summary>Distance from the root body part to the target.</summary>
    public float targetDistance;
    /// <summary>The body part whose position counts as the enemy's.</summary>
    public BodyPart? rootBodyPart;
    public float attackDistance = 1.2f;
    /// <summary>Strike duration in seconds, written into each picked attack.</summary>
    public float attackSpeed = 0.5f;
    public float attackPower;
    public bool windUp, attack;
    public float nextShotAllowedAfter, fireAt;
    public bool justPressed, onHold, released;
    /// <summary>Seconds since the rhythm last restarted.</summary>
    public float attackCounter;
    /// <summary>Length of one wind-up-and-strike rhythm, seconds.</summary>
    public float attackDelay = 0.4f;
    public NavAgent? agent;
    /// <summary>While set the enemy closes in but does not attack.</summary>
    public bool stopAttack;
    /// <summary>Ranges a spawner draws the agent's speed, the walking force, the strike duration and the rhythm from.</summary>
    public RangedFloat moveNavigationSpeedVariable, moveForceSpeedVariable, chargeTimePerDistance, timeBetweenShots;

    /// <summary>What the enemy did in its last step.</summary>
    public EnemyAIState state;

    bool warnedNoTarget;

    public void SetStopDoingShit(bool value) => stopDoingShit = value;

    /// <summary>Holds the attacks for <paramref name="sec"/> seconds of game time; the enemy still closes in.</summary>
    public void SetStopAttackFor(float sec) => StartCoroutine(PauseAttacks(sec));

    IEnumerator PauseAttacks(float sec)
    {
        stopAttack = true;
        yield return new WaitForSeconds(sec);
        stopAttack = false;
    }

    /// <summary>Takes the navigation agent again (the spawner calls this at level changes).</summary>
    public void OnLevelUp() => agent = GetComponent<NavAgent>();

    public override void OnEnable()
    {
        character = GetComponent<CharacterThinker>();
        agent = GetComponent<NavAgent>();
    }

    public override void Start()
    {
        character = GetComponent<CharacterThinker>();
        agent = GetComponent<NavAgent>();
        if (ReadTarget() && character is not null) character.target = targetTransform!.position;
    }

    public override void FixedUpdate()
    {
        if (stopDoingShit) return;
        var c = character;
        if (c is null || c.bpHolder is null || rootBodyPart is null) return;
        float dt = Time.fixedDeltaTime;

        bool hurting = c.IsDownOrDead() || c.isHurting;
        if (hurting) ClearAttack(c);

        if (!ReadTarget()) return;
        c.target = targetTransform!.position;
        if (!c.bpHolder.bodyParts.TryGetValue(rootBodyPart, out var rootPart)) return;
        var from = rootPart.transform.position;

        if (agent is not null && agent.isActiveAndEnabled && c.NextPathPosition(out var next))
        {
            targetDirection = Vec3.Normalized(next - from);
            targetDirection.Y = 0f;
        }
        else targetDirection = Vec3.Normalized(c.target - from);

        targetDistance = Vector3.Distance(from, c.target);
        if (targetDistance >= attackDistance)
        {
            c.inputDirection = targetDirection;
            c.walking = true;
            windUp = false;
            attack = false;
            attackCounter = 0f;
            state = StateOf(c, EnemyAIState.approach);
            return;
        }

        c.walking = false;
        if (stopAttack)
        {
            state = StateOf(c, EnemyAIState.windUp);
            return;
        }

        bool localWindUp = c.windUp, localAttack = c.attack;
        float timer = c.attackButtonClickTimer;
        attackCounter += dt;
        if (c.IsDownOrDead() || c.isHurting)
        {
            ClearAttack(c);
            localWindUp = localAttack = false;
            timer = 0f;
        }

        float d = attackDelay;
        if (attackCounter > StrikeShare * d)
        {
            if (!localAttack && PickAnAttack(c) is { } picked)
            {
                picked.attackSpeed = attackSpeed; // shared asset: every user of this attack strikes this long from now on
                c.attackPower = picked.PowerForHold(timer);
                attackCounter = 0f;
                timer = 0f;
            }
            localWindUp = false;
            localAttack = true;
        }
        else if (attackCounter > WindUpShare * d)
        {
            timer += dt;
            localWindUp = !localAttack || localWindUp;
        }
        else
        {
            localWindUp = false;
            timer = 0f;
        }

        c.attackButtonClickTimer = timer;
        c.windUp = localWindUp;
        c.attack = localAttack;
        state = StateOf(c, localAttack ? EnemyAIState.strike : EnemyAIState.windUp);
    }

    EnemyAIState StateOf(CharacterThinker c, EnemyAIState active)
        => c.IsDead() ? EnemyAIState.dead : c.IsDownOrDead() || c.isHurting ? EnemyAIState.hurt : active;

    /// <summary>A uniformly random entry of the thinker's attacks becomes its current attack.</summary>
    static AttackData? PickAnAttack(CharacterThinker c)
    {
        if (c.attacks.Count == 0)
        {
            c.currentAttack = null;
            return null;
        }
        c.currentAttack = c.attacks[GameRandom.Range(0, c.attacks.Count)];
        return c.currentAttack;
    }

    void ClearAttack(CharacterThinker c)
    {
        c.windUp = c.attack = c.simplewind = c.simpleattack = false;
        c.attackButtonClickTimer = c.attackPower = c.attackTimer = c.windTimer = 0f;
        windUp = attack = false;
        attackCounter = 0f;
    }

    bool ReadTarget()
    {
        targetTransform = target?.value;
        if (targetTransform) return true;
        if (!warnedNoTarget) Log.Error($"CharacterBasicAI on '{name}': the target variable holds no transform");
        warnedNoTarget = true;
        return false;
    }
}
