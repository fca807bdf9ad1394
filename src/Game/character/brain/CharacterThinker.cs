namespace Tumbleyard.Game.Character.Brain;

using Tumbleyard.Game.Character.Body;
using Tumbleyard.Platform.Core;

/// <summary>
/// The character's brain and blackboard: runs its list of shared actions every frame and physics step,
/// keeps the per-character state those actions must not hold, checks the ground, keeps the hurt window
/// and joins the set of live characters while enabled.
/// </summary>
public partial class CharacterThinker : Component
{
    public CharacterRuntimeSet? RuntimeSet;
    public CharacterBodyPartHolder? bpHolder;
    public List<CharacterAction> actions = new();
    public CharacterInput? input;
    public CharacterLegs? legs;
    public LegsConfig? legConfig;
    /// <summary>Size of the walking force on the hip.</summary>
    public float speed = 100f;
    public List<AttackData> attacks = new();
    /// <summary>The world point the character aims at and, while <see cref="targetting"/>, faces.</summary>
    public Vector3 target;
    /// <summary>Set when a contact of this character's strike made a damage record on an opponent (the strike touched).</summary>
    public bool youHitMe;
    /// <summary>Set when a record of this character's strike was applied: the strike did damage.</summary>
    public bool hitLanded;
    public bool hurt;
    public bool canBeHurt = true;
    public float nextHurtTime;
    public float timeBetweenGettingHurt = 0.2f;
    public bool targetting = true;
    /// <summary>Master freeze: no action runs and no damage is applied.</summary>
    public bool frozen;
    public bool stopAttacking;
    public bool stopLooking;
    public bool enableDrag = true;
    public int teamID = 1;
    public bool amIMainPlayer;
    public Vector3 currentFacing;
    public Vector3 targetDirection;
    public bool walking;
    public Vector3 inputDirection;
    public AttackData? currentAttack;
    public bool windUp, attack;
    public bool simplewind, simpleattack;
    public float attackButtonClickTimer;
    public int attackPow;
    public float attackPower;
    public float attackTimer, windTimer;
    public Vector3 attackTarget;
    public BodyPartLimb? cryPart;
    public float moveMagnitude;
    public bool isGrabbed;
    public bool isHurting;
    public bool grounded;
    /// <summary>
    /// Metres above the height its hip is held at, beyond which a fighter that touches no ground is in the air: thrown,
    /// not stepping. Infinity: never.
    /// </summary>
    public float airborneClearance = float.PositiveInfinity;
    /// <summary>Metres a second its hip must rise, touching no ground, to be thrown whatever its height. Infinity: never.</summary>
    public float airborneRiseSpeed = float.PositiveInfinity;
    /// <summary>
    /// True while the fighter flies: no limb on the ground and the hip above its held height by <see cref="airborneClearance"/>.
    /// The hip's and legs' height springs, the hip's air drag and the walking drag let go meanwhile, so a thrown fighter comes
    /// down as a thrown body does; it stays set until a limb touches the ground again.
    /// </summary>
    public bool airborne;
    public bool bleedNow;
    public CallbackList OnHitSomething = new();
    public int coinsToDrop = 4;
    public bool canDamage = true;
    public bool breakFace;

    public int successHitCounter, missedHitCounter, attackCounter;
    public bool youMissed, attacking;
    public BodyPart? cryBodyPart;

    // actions that already reported a failure on this character, so the log gets one line each
    HashSet<CharacterAction>? failedActions;

    public override void Awake()
    {
        bpHolder = GetComponent<CharacterBodyPartHolder>();
        input = GetComponent<CharacterInput>();
        legs = GetComponent<CharacterLegs>();
        AwakeNeighbours();
    }

    public override void OnEnable()
    {
        ClearAttackState();
        // a fighter back from the pool has no strike of an earlier life to be judged by
        youHitMe = hitLanded = false;
        if (legs is not null) legs.walking = false;
        bpHolder?.ResetJoints(false);
        RuntimeSet?.Add(this);
    }

    public override void OnDisable()
    {
        DropRecords();
        bpHolder?.ResetJoints(false);
        if (!amIMainPlayer) RuntimeSet?.Remove(this);
    }

    // The player stays in its set while disabled (down, or between the lesson's steps); gone for good, it leaves it, or
    // every later round would find the fighters of the rounds before it there.
    public override void OnDestroy() => RuntimeSet?.Remove(this);

    public override void Start()
    {
        StartNeighbours();
        for (int i = 0; i < actions.Count; i++)
        {
            var a = actions[i];
            if (a is null) continue;
            try { a.OnInitialize(this); }
            catch (Exception e) { ReportFailure(a, "OnInitialize", e); }
        }
        if (bpHolder is not null && bpHolder.bodyPartsName.TryGetValue("hip", out var hip)) cryPart = hip;
        else Log.Error($"CharacterThinker on '{name}': no body part named \"hip\"; the death cry has no place to sound from");
    }

    public override void Update()
    {
        // the actions read this frame's buttons, not last frame's, even when the input updates after the thinker
        if (input is not null && input.isActiveAndEnabled) input.SampleThisFrame();
        GroundCheck();
        if (frozen) return;

        for (int i = 0; i < actions.Count; i++)
        {
            var a = actions[i];
            if (a is null) continue;
            if (stopAttacking && a.IsAttack) continue;
            if (stopLooking && a is PlayerCharacterSetTargetInput) continue;
            try { a.OnUpdate(this); }
            catch (Exception e) { ReportFailure(a, "OnUpdate", e); }
        }

        if (hurt)
        {
            ApplyStrongestDamage();
            if (hurt && canBeHurt)
            {
                hurt = false;
                canBeHurt = false;
                nextHurtTime = Time.time + timeBetweenGettingHurt;
            }
        }
        if (Time.time >= nextHurtTime) canBeHurt = true;
        DeathCheck();
        canDamage = false;
    }

    public override void FixedUpdate()
    {
        AirborneCheck();
        if (frozen) return;
        for (int i = 0; i < actions.Count; i++)
        {
            var a = actions[i];
            if (a is null) continue;
            try { a.OnFixedUpdate(this); }
            catch (Exception e) { ReportFailure(a, "OnFixedUpdate", e); }
        }
    }

    void AirborneCheck()
    {
        bool touching = false;
        BodyPartLimb? hip = null;
        if (bpHolder is not null)
        {
            foreach (var part in bpHolder.bodyPartsName.Values)
                if (part is not null && part.partOnGround) { touching = true; break; }
            bpHolder.bodyPartsName.TryGetValue("hip", out hip);
        }
        if (touching) { airborne = false; return; }
        if (airborne || hip is null || hip.bodyPartMaintainHeight is not { } held || float.IsInfinity(airborneClearance)) return;
        airborne = hip.transform.position.Y - held.groundHeight > held.desiredHeight + airborneClearance
            || (hip.bodyPartRb is { } rb && rb.velocity.Y > airborneRiseSpeed);
    }

    /// <summary><see cref="grounded"/> becomes true when any body part rests on the ground.</summary>
    public void GroundCheck()
    {
        bool any = false;
        if (bpHolder is not null)
            foreach (var part in bpHolder.bodyParts.Values)
                if (part is not null && part.partOnGround) { any = true; break; }
        grounded = any;
    }

    /// <summary>Freezes or unfreezes the character; the attack state is cleared and the joints reset either way.</summary>
    public void SetFrozen(bool value)
    {
        ClearAttackState();
        if (legs is not null) legs.walking = false;
        bool dead = false;
        ReportDead(ref dead);
        bpHolder?.ResetJoints(dead);
        frozen = value;
    }

    /// <summary>True while the health component reports the character dead or knocked down.</summary>
    public bool IsDownOrDead()
    {
        bool down = false;
        ReportDownOrDead(ref down);
        return down;
    }

    /// <summary>The navigation agent's next path position, when the character has an agent.</summary>
    public bool NextPathPosition(out Vector3 next)
    {
        next = default;
        bool has = false;
        ReadNextPathPosition(ref next, ref has);
        return has;
    }

    public void SetTargettting(bool value) => targetting = value;

    public void SetEnableDrag(bool value) => enableDrag = value;

    void ClearAttackState()
    {
        windUp = false;
        attack = false;
        simplewind = false;
        simpleattack = false;
        attackButtonClickTimer = 0f;
        attackPower = 0f;
        attackTimer = 0f;
        windTimer = 0f;
    }

    void ReportFailure(CharacterAction a, string step, Exception e)
    {
        failedActions ??= new HashSet<CharacterAction>();
        if (!failedActions.Add(a)) return;
        Log.Error($"{a.GetType().Name} '{a.name}' failed in {step} on '{name}': {e.Message}");
    }

    // Hooks that the health and collision-damage files of this class fill in.
    /// <summary>Takes the neighbours the damage and health files need (the root's health, its damage flash).</summary>
    partial void AwakeNeighbours();
    /// <summary>Takes neighbours found before the first frame (the navigation agent).</summary>
    partial void StartNeighbours();
    /// <summary>Applies the strongest damage record queued since the last frame and clears the queue.</summary>
    partial void ApplyStrongestDamage();
    /// <summary>Requests the death cry while hit points are at or below zero and the character still counts as alive.</summary>
    partial void DeathCheck();
    /// <summary>Sets <paramref name="dead"/> when the health component reports the character dead.</summary>
    partial void ReportDead(ref bool dead);
    /// <summary>Sets <paramref name="down"/> when the health component reports the character dead or knocked down.</summary>
    partial void ReportDownOrDead(ref bool down);
    /// <summary>Reads the navigation agent's next path position into <paramref name="next"/>, setting <paramref name="has"/>.</summary>
    partial void ReadNextPathPosition(ref Vector3 next, ref bool has);
}
