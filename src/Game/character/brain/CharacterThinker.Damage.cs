namespace Tumbleyard.Game.Character.Brain;

using Tumbleyard.Game.Character.Body;
using Tumbleyard.Game.Effects;
using Tumbleyard.Platform.CameraRig;
using Tumbleyard.Platform.Core;
using Tumbleyard.Platform.Physics;
using Tumbleyard.Platform.Rendering;

/// <summary>The thinker's side of collision damage: the queue of records, the strongest one applied each frame, the death cry.</summary>
public partial class CharacterThinker
{
    /// <summary>Strength above which a hit counts, and above which it is heavy.</summary>
    public const float HitThreshold = 15f, HeavyHitThreshold = EffectsController.HeavyHitThreshold;
    /// <summary>Flash duration, shake roughness and shake fade-out of a heavy hit and of a light one.</summary>
    public const float HeavyFlash = 0.2f, HeavyRoughness = 40f, HeavyFadeOut = 0.1f;
    public const float LightFlash = 0.4f, LightRoughness = 10f, LightFadeOut = 0.4f;
    public const float ShakeFadeIn = 0.05f;
    /// <summary>A shake's magnitude is the hit's strength divided by this.</summary>
    public const float ShakeDivisor = 5f;
    /// <summary>The strongest shake a hit on this character gives; infinity: uncapped.</summary>
    public float maxShake = float.PositiveInfinity;
    /// <summary>When set, a hit on this character shakes the camera only when the main player struck it or is the one struck.</summary>
    public bool shakeOnlyForPlayer;

    /// <summary>Strength of the death cry.</summary>
    public const float DeathCryMagnitude = 200f;

    /// <summary>Records queued since the last frame.</summary>
    public List<DamageData> damages = new();
    public CharacterHealth? health;
    public DamageFlash? damageFlash;

    /// <summary>Raised for every record applied (m above the threshold), after the damage: victim, record, strength, hit points before.</summary>
    public static event Action<CharacterThinker, DamageData, float, float>? HitApplied;

    partial void AwakeNeighbours()
    {
        health = GetComponent<CharacterHealth>();
        damageFlash = GetComponent<DamageFlash>();
    }

    /// <summary>
    /// Records of this fighter's strikes queued on victims and not yet applied or dropped (a frozen victim keeps them
    /// until it thaws); the strike's verdict waits for them.
    /// </summary>
    public int recordsPending;

    // records of contacts on this fighter's parts that were applied or dropped, ready to be filled for the next ones
    readonly Stack<DamageData> spareRecords = new();

    /// <summary>Records made with a fighter built ahead, for its first hits in play; a frame's strikes on one fighter seldom pass two.</summary>
    public const int RecordsMadeAhead = 2;
    // the first room a list makes for itself, so that queuing the first records grows nothing
    const int QueueRoom = 4;

    /// <summary>A fighter built ahead has its first hits' records, their contact arrays and its queue's room made with it.</summary>
    protected override void PrepareAhead()
    {
        damages.EnsureCapacity(QueueRoom);
        spareRecords.EnsureCapacity(RecordsMadeAhead);
        for (int i = spareRecords.Count; i < RecordsMadeAhead; i++) spareRecords.Push(DamageData.MadeAhead());
    }

    /// <summary>
    /// A record for a contact of <paramref name="points"/> points on one of this fighter's parts (the points are left for
    /// the caller to copy in): one of this fighter's spare records when there is one, else a new one. It goes back to the
    /// spares once it has been applied or dropped, so it must not be kept past the frame that applies it.
    /// </summary>
    public DamageData TakeRecord(Transform part, RigidBody other, Collider otherCollider, int points,
        Vector3 relativeVelocity, float velocityMagnitude, float impulseMagnitude, int cashToDrop, int damagePow)
    {
        var d = spareRecords.Count > 0 ? spareRecords.Pop() : new DamageData();
        d.Fill(part, other, otherCollider, points, relativeVelocity, velocityMagnitude, impulseMagnitude, cashToDrop, damagePow);
        return d;
    }

    /// <summary>Queues a record for the next frame.</summary>
    public void checkDamage(DamageData damage)
    {
        damages.Add(damage);
        if (Striker(damage) is { } striker) striker.recordsPending++;
    }

    static CharacterThinker? Striker(DamageData d)
        => d.collisionRigidbody ? d.collisionRigidbody.transform.root.GetComponent<CharacterThinker>() : null;

    partial void ApplyStrongestDamage()
    {
        if (damages.Count > 0)
        {
            var best = damages[0];
            for (int i = 1; i < damages.Count; i++)
                if (damages[i].impulseMagnitude > best.impulseMagnitude) best = damages[i];
            DamageCheck(best);
        }
        DropRecords();
    }

    /// <summary>Forgets the queued records, telling each striker its record is settled.</summary>
    void DropRecords()
    {
        for (int i = 0; i < damages.Count; i++)
        {
            var d = damages[i];
            if (Striker(d) is { } striker && striker.recordsPending > 0) striker.recordsPending--;
            if (d.kept) spareRecords.Push(d);
        }
        damages.Clear();
    }

    /// <summary>Applies one record: knock-back, ragdoll at the last hit point, effects, coins, damage, flash, shake.</summary>
    public void DamageCheck(DamageData damage)
    {
        float m = 2f * damage.impulseMagnitude;
        if (m <= HitThreshold) return;
        if (damage.collisionContacts.Length == 0)
        {
            Log.Error($"CharacterThinker on '{name}': a damage record without contact points");
            return;
        }
        var p = damage.collisionContacts[0];
        float hpBefore = health is not null ? health.currentHP.Value : 0f;
        p.thisCollider?.attachedRigidbody?.AddForce(Vec3.Normalized(damage.relativeVelocity) * m, ForceMode.VelocityChange);
        if (hpBefore - 1f <= 0f) bpHolder?.ResetJoints(true);

        var fx = EffectsController.Instance;
        string otherName = damage.collisionCollider ? damage.collisionCollider.name : "";
        string otherTag = damage.collisionCollider ? damage.collisionCollider.tag : "";
        if (!amIMainPlayer) fx.CreateFloatingTextEffect(p.point, m, transform, damage.damagePow, false);
        fx.PlayImpactSound(p.point, m, otherName);
        fx.CreateHitEffect(p.point, m, -p.normal);
        fx.CreateCash(p.point, damage.cashToDrop);
        fx.PlayGruntSound(p.point, m, otherTag);
        health?.applyDamage(damage.damagePow, damage.knockDownSeconds);
        // the striker's verdict counts only what was applied; a dead body thrown into its team mates strikes nothing
        if (damage.collisionRigidbody && damage.collisionRigidbody.transform.root.GetComponent<CharacterThinker>() is { } landed && !landed.IsDead())
            landed.hitLanded = true;

        bool heavy = m > HeavyHitThreshold;
        if (heavy) bleedNow = true;
        float flash = heavy ? HeavyFlash : LightFlash, roughness = heavy ? HeavyRoughness : LightRoughness, fadeOut = heavy ? HeavyFadeOut : LightFadeOut;
        fx.PlayBloodSpurtSound(p.point, m, otherTag);
        fx.PlayBreakSound(p.point, m, otherTag);
        damageFlash?.Blink(0f, flash);
        var striker = damage.collisionRigidbody ? damage.collisionRigidbody.transform.root.GetComponent<CharacterThinker>() : null;
        if (!shakeOnlyForPlayer || amIMainPlayer || striker is { amIMainPlayer: true })
            CameraShaker.Instance?.Jolt(MathF.Min(m / ShakeDivisor, maxShake), roughness, ShakeFadeIn, fadeOut);
        HitApplied?.Invoke(this, damage, m, hpBefore);
        OnHitSomething.Invoke();
    }

    partial void DeathCheck()
    {
        if (health is not null && health.currentHP.Value <= 0f && health.alive) DeathCry();
    }

    /// <summary>The death cry at the hip.</summary>
    public void DeathCry()
    {
        if (cryPart is null) return;
        EffectsController.Instance.PlayDeathSound(cryPart.transform.position, DeathCryMagnitude, cryPart.tag);
    }

    partial void ReportDead(ref bool dead) => dead = health is not null && !health.alive;

    partial void ReportDownOrDead(ref bool down) => down = health is not null && (!health.alive || health.knockdown);
}
