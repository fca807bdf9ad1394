namespace Tumbleyard.Game.Combat;

using System.Collections;
using Tumbleyard.Game.Character.Body;
using Tumbleyard.Game.Character.Brain;
using Tumbleyard.Game.Data;
using Tumbleyard.Platform.Core;
using Tumbleyard.Platform.Navigation;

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

    public bool frozen;
    /// <summary>The transform to chase (the player).</summary>
    public TransformVariable? target;
    /// <summary>Not read here: the rhythm does not scale with difficulty.</summary>
    public FloatVariable? difficultyMultiplier;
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
    /// <summary>The turns it takes with the other enemies; none: it strikes whenever in range.</summary>
    public AttackTurns? turns;
    /// <summary>Strikes thrown in its current turn, and the time before which it may not take another.</summary>
    public int strikesThisTurn;
    public float turnCooldownUntil;
    /// <summary>+1 or −1: which way it circles while it waits.</summary>
    public float circleSign = 1f;

    bool warnedNoTarget;
    bool endTurnAfterStrike;

    /// <summary>A push away from neighbours shorter than this (a share of full strength) does not move an enemy in range.</summary>
    const float MinimumNudge = 0.25f;

    /// <summary>The push away from the other enemies within the separation radius: each one's share grows as it comes closer.</summary>
    Vector3 Apart(Vector3 from)
    {
        if (turns is null || turns.separationRadius <= 0f) return Vector3.Zero;
        var push = Vector3.Zero;
        var all = turns.Members;
        float r = turns.separationRadius;
        for (int i = 0; i < all.Count; i++)
        {
            var other = all[i];
            if (ReferenceEquals(other, this) || other.character is not { } oc || oc.IsDead() || other.rootBodyPart is null) continue;
            if (oc.bpHolder is null || !oc.bpHolder.bodyParts.TryGetValue(other.rootBodyPart, out var part)) continue;
            var away = from - part.transform.position;
            away.Y = 0f;
            float d = away.Length();
            if (d >= r) continue;
            // two standing on one spot part along a fixed line, each its own way
            var dir = d > 1e-4f ? away / d : new Vector3(circleSign, 0f, 0f);
            push += dir * (1f - d / r);
        }
        return push * turns.separationWeight;
    }

    Vector3 Steer(Vector3 towards, Vector3 apart) => apart == Vector3.Zero ? towards : Vec3.Normalized(towards + apart);

    /// <summary>Waits its turn: keeps <paramref name="waitAt"/> metres from the target, circling it, apart from the others.</summary>
    void Wait(CharacterThinker c, Vector3 from, float waitAt, Vector3 apart)
    {
        ClearAttack(c);
        var toTarget = c.target - from;
        toTarget.Y = 0f;
        var radial = Vec3.Normalized(toTarget);
        var around = new Vector3(-radial.Z, 0f, radial.X) * circleSign;
        // in or out to the waiting ring, and round it
        float gap = targetDistance - waitAt;
        var move = around + radial * Math.Clamp(gap * 2f, -1f, 1f);
        c.inputDirection = Steer(Vec3.Normalized(move), apart);
        c.walking = true;
        state = StateOf(c, EnemyAIState.wait);
    }

    public void SetFrozen(bool value) => frozen = value;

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
        turns?.Join(this);
        strikesThisTurn = 0;
        turnCooldownUntil = 0f;
        circleSign = GameRandom.Range(0, 2) == 0 ? -1f : 1f;
    }

    public override void OnDisable() => turns?.Leave(this);

    public override void Start()
    {
        character = GetComponent<CharacterThinker>();
        agent = GetComponent<NavAgent>();
        if (ReadTarget() && character is not null) character.target = targetTransform!.position;
    }

    public override void FixedUpdate()
    {
        if (frozen) return;
        var c = character;
        if (c is null || c.bpHolder is null || rootBodyPart is null) return;
        float dt = Time.fixedDeltaTime;

        bool hurting = c.IsDownOrDead() || c.isHurting;
        if (hurting)
        {
            ClearAttack(c);
            // knocked down it keeps its turn, so a player who floors an attacker gets room; dead, it gives it up
            if (c.IsDead()) turns?.Release(this, rest: false);
        }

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
        var apart = Apart(from);
        // near the target, only an enemy with a turn comes into range; the others wait beyond it
        if (turns is not null && !hurting)
        {
            float waitAt = attackDistance + turns.waitMargin;
            bool striking = c.windUp || c.attack || c.simplewind || c.simpleattack;
            if (targetDistance > waitAt + turns.waitMargin && !striking) turns.Release(this, rest: false);
            else if (!turns.Take(this))
            {
                Wait(c, from, waitAt, apart);
                return;
            }
        }
        if (targetDistance >= attackDistance)
        {
            c.inputDirection = Steer(targetDirection, apart);
            c.walking = true;
            windUp = false;
            attack = false;
            attackCounter = 0f;
            state = StateOf(c, EnemyAIState.approach);
            return;
        }

        c.walking = false;
        if (apart != Vector3.Zero)
        {
            // in range, it still gives way to a neighbour pressing on it
            c.inputDirection = Vec3.Normalized(apart);
            c.walking = apart.LengthSquared() > MinimumNudge * MinimumNudge;
        }
        bool graceHolds = turns is not null && turns.InGrace && !c.attack && !c.windUp;
        if (stopAttack || graceHolds)
        {
            if (graceHolds) attackCounter = 0f;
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
                if (turns is not null && ++strikesThisTurn >= turns.strikesPerTurn) endTurnAfterStrike = true;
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
        // the last strike of a turn has been thrown and has run its course: the turn passes on
        if (endTurnAfterStrike && !c.attack && !c.simpleattack && !c.simplewind)
        {
            endTurnAfterStrike = false;
            turns?.Release(this, rest: true);
        }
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
