namespace Tumbleyard.Game.Combat;

using System.Collections;
using Tumbleyard.Game.Character.Body;
using Tumbleyard.Game.Character.Brain;
using Tumbleyard.Game.Effects;
using Tumbleyard.Platform.Audio;
using Tumbleyard.Platform.Core;
using Tumbleyard.Platform.Rendering;

/// <summary>
/// What both hit/miss trackers share. Each frame, in order: the verdict (a strike that has ended is a hit when a damage
/// record of it was applied, <see cref="CharacterThinker.hitLanded"/>, else a miss, however many contacts it made; one
/// verdict per strike; a strike that touched and is not yet applied waits one frame for the victim to apply it), the
/// swing sound (once, in a strike's first frame), the wind-up effects (once per wind-up, ended when the wind-up ends)
/// and the striking limb's trail. The two trackers differ in the flags they watch and in what a wind-up shows.
/// </summary>
public abstract class HitMissTracker : Component
{
    public CharacterThinker? character;
    /// <summary>Copies of the watched strike and wind-up flags, refreshed every frame.</summary>
    public bool attack, windUp;
    /// <summary>A strike has been seen and awaits its verdict.</summary>
    public bool attacking;
    public int successHitCounter, missedHitCounter, attackCounter;
    public CallbackList playerHitEvent = new(), playerMissEvent = new();
    bool playWoosh, canWoosh, playWindup, canWindup;
    /// <summary>The glow placed on the striking limb for each wind-up.</summary>
    public Template? windUpTemplate;
    public ParticleSystem? windUpParticle;
    public SceneObject? currentWindupAttack;
    public AudioClip[] windupclips = [];
    public WeaponTrail? xWT;
    public TrailRenderer? trail;

    /// <summary>Every verdict, as it is made: the striker and whether the strike landed.</summary>
    public static event Action<CharacterThinker, bool>? Judged;
    /// <summary>Whether the strike last judged touched an opponent (made a damage record), landed or not.</summary>
    public bool lastTouched { get; private set; }

    /// <summary>Strength of the wind-up sounds.</summary>
    public const float WindupMagnitude = 100f;

    // the strike timer last seen, to tell a strike that ended and a new one that began between two frames
    float lastAttackTimer;
    bool newStrike;
    // a strike ended that touched and whose record the victim had not applied yet: judged in the next frame
    bool verdictWaits;
    // the wind-up under way: its effects' particle systems and its looping sound, ended together
    readonly List<ParticleSystem> chargeSystems = new();
    SceneObject? chargeAudio;
    Coroutine? chargeRoutine;
    // the wind-up's routine and its record, made once and run again for every wind-up
    ChargeLoop? chargeLoop;
    Coroutine? chargeRecord;
    bool reportedNoLimb;

    public override void Awake() => character = GetComponent<CharacterThinker>();

    public override void OnEnable()
    {
        character = GetComponent<CharacterThinker>();
        // back from the pool: no strike of the earlier life awaits a verdict
        attacking = verdictWaits = false;
        lastAttackTimer = 0f;
    }

    /// <summary>The flag that is set while a strike is live.</summary>
    protected abstract bool StrikeFlag(CharacterThinker c);
    /// <summary>The flag that is set while winding up.</summary>
    protected abstract bool WindFlag(CharacterThinker c);

    public override void Update()
    {
        if (character is null) return;
        checkHitOrMiss();
        wooshSound();
        windupSound();
        playTrail();
    }

    /// <summary>Judges a strike once it has ended.</summary>
    public void checkHitOrMiss()
    {
        var c = character!;
        attack = StrikeFlag(c);
        windUp = WindFlag(c);
        // a strike that ended in this frame's physics steps and a new one started by this frame's input look like one
        // strike going on; the strike timer starting again from zero tells them apart
        newStrike = attack && attacking && c.attackTimer < lastAttackTimer;
        // a waiting verdict is given once its records are settled, or at the latest when the next strike begins
        if (verdictWaits) Judge(c, force: newStrike || (attack && !attacking));
        if (newStrike) Judge(c, force: true);
        lastAttackTimer = attack ? c.attackTimer : 0f;

        OnStrikeFrame(c, attack);
        if (attack) attacking = true;
        if (!verdictWaits && !((attack && !windUp) || !attacking)) Judge(c);
    }

    /// <summary>The weapon-trail step of the verdict (the player's tracker drives the trail here).</summary>
    protected virtual void OnStrikeFrame(CharacterThinker c, bool striking) { }

    void Judge(CharacterThinker c, bool force = false)
    {
        attacking = false;
        // the victim applies a record in its own frame, which may come after this one (and a frozen victim only once it
        // thaws): wait while a record of the strike is queued and not applied
        if (!force && c.youHitMe && !c.hitLanded && (!verdictWaits || c.recordsPending > 0))
        {
            verdictWaits = true;
            return;
        }
        verdictWaits = false;
        bool hit = c.hitLanded;
        lastTouched = c.youHitMe;
        c.youHitMe = c.hitLanded = false;
        if (hit) successHitCounter++;
        else missedHitCounter++;
        Judged?.Invoke(c, hit);
        (hit ? playerHitEvent : playerMissEvent).Invoke();
        attackCounter++;
    }

    /// <summary>The swing and the yell at the striking limb, once per strike.</summary>
    public void wooshSound()
    {
        var c = character!;
        attack = StrikeFlag(c);
        var s = c.currentAttack;
        if (s is null) return;
        var limb = StrikingLimb(c, s);
        OnSwingFrame(limb);
        if (!attack || newStrike)
        {
            playWoosh = false;
            canWoosh = false;
            if (!attack) return;
        }
        playWoosh = true;
        if (canWoosh || limb is null) return;
        float magnitude = s.maxAttackPower > 0f ? c.attackPower / s.maxAttackPower * 100f : 0f;
        var fx = EffectsController.Instance;
        fx.PlayWooshSound(limb.position, magnitude, limb.name);
        fx.PlayYellSound(limb.position, magnitude, limb.name);
        canWoosh = true;
    }

    /// <summary>Each frame of the swing step, with the striking limb (the simple tracker takes its trail here).</summary>
    protected virtual void OnSwingFrame(Transform? limb) { }

    /// <summary>The wind-up's sounds and glow, once per wind-up.</summary>
    public void windupSound()
    {
        var c = character!;
        windUp = WindFlag(c);
        var s = c.currentAttack;
        if (s is null) return;
        if (!windUp)
        {
            playWindup = false;
            canWindup = false;
            return;
        }
        playWindup = true;
        if (canWindup) return;
        var limb = StrikingLimb(c, s);
        if (limb is null) return;
        // a wind-up still glowing from before ends now
        if (chargeRoutine is not null) StopCoroutine(chargeRoutine);
        EndCharge();
        StartWindup(c, s, limb);
        chargeLoop ??= new ChargeLoop(this);
        chargeLoop.Begin();
        chargeRoutine = chargeRecord = RestartCoroutine(chargeRecord, chargeLoop);
        canWindup = true;
    }

    /// <summary>Plays the wind-up's sounds and places its effects; effects added through <see cref="AddCharge"/> end with it.</summary>
    protected abstract void StartWindup(CharacterThinker c, AttackData s, Transform limb);

    /// <summary>The striking limb's trail renderer emits while the strike is live.</summary>
    public void playTrail()
    {
        var c = character!;
        attack = StrikeFlag(c);
        if (attack)
        {
            var s = c.currentAttack;
            var limb = s is null ? null : StrikingLimb(c, s);
            trail = limb?.GetComponent<TrailRenderer>();
            if (trail is not null) trail.emitting = true;
        }
        else if (trail is not null) trail.emitting = false;
    }

    /// <summary>A no-op kept for callback lists that bind it.</summary>
    public void PlayYellSound(Vector3 collisionPoint, float relativeVolocityMagnitude, string tag) { }

    /// <summary>
    /// Places <paramref name="template"/> at <paramref name="at"/>, unrotated, under <paramref name="parent"/>, and plays its
    /// particles. Each template is made once per limb and shown again for later wind-ups (it switches itself off when
    /// spent), so wind-ups in steady play make nothing new.
    /// </summary>
    protected SceneObject PlaceEffect(Template template, Vector3 at, Transform parent, out ParticleSystem? own)
    {
        int i = placed.Count - 1;
        while (i >= 0 && !(ReferenceEquals(placed[i].template, template) && placed[i].parent == parent && Alive(placed[i].effect))) i--;
        Placed entry;
        if (i >= 0)
        {
            entry = placed[i];
            entry.effect.SetActive(false); // a glow still fading starts over
            entry.effect.transform.SetPositionAndRotation(at, Quaternion.Identity);
            entry.effect.SetActive(true);
        }
        else
        {
            var so = EngineObject.Instantiate(template, at, Quaternion.Identity, parent);
            entry = new Placed(template, parent, so, so.GetComponent<ParticleSystem>(), so.GetComponentsInChildren<ParticleSystem>(true));
            placed.Add(entry);
        }
        own = entry.own;
        foreach (var ps in entry.systems)
        {
            ps.Play();
            chargeSystems.Add(ps);
        }
        return entry.effect;
    }

    readonly record struct Placed(Template template, Transform parent, SceneObject effect, ParticleSystem? own, ParticleSystem[] systems);
    readonly List<Placed> placed = new();

    /// <summary>
    /// A fighter made ahead (kept for its showings in play) gets its wind-up effects with it, switched off, on each limb
    /// its attacks strike with: its first wind-ups in play then make nothing.
    /// </summary>
    protected override void PrepareAhead()
    {
        var c = GetComponent<CharacterThinker>();
        if (c is null) return;
        var limbs = GetComponentsInChildren<BodyPartLimb>(includeInactive: true);
        foreach (var s in c.attacks)
            if (LimbOf(limbs, s.bodyPartToHitWith) is { } limb) PrepareWindup(limb, LimbOf(limbs, s.chestPart) ?? limb);
        int systems = 0;
        foreach (var p in placed) systems += p.systems.Length;
        chargeSystems.EnsureCapacity(systems);
    }

    // the limb that the holder will list under this kind once the limbs wake
    static Transform? LimbOf(BodyPartLimb[] limbs, BodyPart? kind)
    {
        if (kind is null) return null;
        foreach (var l in limbs)
            if (ReferenceEquals(l.bodyPart, kind)) return l.transform;
        return null;
    }

    /// <summary>Makes ahead, through <see cref="PrepareEffect"/>, what a wind-up striking with <paramref name="limb"/> places.</summary>
    protected virtual void PrepareWindup(Transform limb, Transform chest) { }

    /// <summary>A switched-off copy of <paramref name="template"/> under <paramref name="parent"/>, which <see cref="PlaceEffect"/> shows when it is first asked for.</summary>
    protected void PrepareEffect(Template template, Transform parent)
    {
        foreach (var p in placed)
            if (ReferenceEquals(p.template, template) && p.parent == parent) return;
        var so = template.InstantiateInactive(parent);
        placed.Add(new Placed(template, parent, so, so.GetComponent<ParticleSystem>(), so.GetComponentsInChildren<ParticleSystem>(true)));
    }

    /// <summary>Makes <paramref name="audioObject"/> part of the wind-up under way: it is removed when the wind-up ends.</summary>
    protected void AddCharge(SceneObject audioObject) => chargeAudio = audioObject;

    /// <summary>The limb that strikes with <paramref name="s"/>, or none (logged once).</summary>
    protected Transform? StrikingLimb(CharacterThinker c, AttackData s)
    {
        if (s.bodyPartToHitWith is not null && c.bpHolder is not null && c.bpHolder.bodyParts.TryGetValue(s.bodyPartToHitWith, out var part) && part)
            return part.transform;
        if (!reportedNoLimb) Log.Error($"{GetType().Name} on '{name}': the attack '{s.name}' strikes with a limb the fighter does not have");
        reportedNoLimb = true;
        return null;
    }

    protected Transform? Limb(CharacterThinker c, BodyPart? kind)
        => kind is not null && c.bpHolder is not null && c.bpHolder.bodyParts.TryGetValue(kind, out var part) && part ? part.transform : null;

    /// <summary>
    /// Keeps the wind-up's sound looping to the end of every frame of the wind-up, then ends it. A routine written out by
    /// hand, so that one instance serves every wind-up of this tracker.
    /// </summary>
    sealed class ChargeLoop(HitMissTracker tracker) : IEnumerator
    {
        bool started;

        public object? Current => WaitForEndOfFrame.Instance;

        public void Begin() => started = false;

        public bool MoveNext()
        {
            if (!started)
            {
                started = true;
                return true; // waits for the end of the frame it started in
            }
            var t = tracker;
            if (!t.windUp)
            {
                t.chargeRoutine = null;
                t.EndCharge();
                return false;
            }
            if (t.chargeAudio is not null && Alive(t.chargeAudio) && t.chargeAudio.GetComponent<AudioSource>() is { } src) src.loop = true;
            return true;
        }

        public void Reset() => Begin();
    }

    /// <summary>Stops the wind-up's particles (the glow dies out by itself) and ends its sound at once.</summary>
    void EndCharge()
    {
        foreach (var ps in chargeSystems) if (Alive(ps)) ps.Stop();
        chargeSystems.Clear();
        if (chargeAudio is not null && Alive(chargeAudio))
        {
            if (chargeAudio.GetComponent<AudioSource>() is { } src) src.loop = false;
            // a reused sound object goes back for the next sound; any other is removed
            if (chargeAudio.GetComponent<OneShotSoundLife>() is not null) chargeAudio.SetActive(false);
            else Destroy(chargeAudio);
        }
        chargeAudio = null;
    }

    public override void OnDisable()
    {
        if (chargeRoutine is not null) StopCoroutine(chargeRoutine);
        chargeRoutine = null;
        EndCharge();
        canWindup = playWindup = false;
        canWoosh = playWoosh = false;
        if (trail is not null) trail.emitting = false;
    }

    /// <summary>Whether a wind-up's effects are still under way.</summary>
    public bool Charging => chargeSystems.Count > 0 || chargeAudio is not null;
    /// <summary>Whether the current strike and wind-up have been seen by the swing and wind-up steps.</summary>
    public bool Swinging => playWoosh;
    public bool WindingUp => playWindup;
}
