namespace Tumbleyard.Game.Combat;

using Tumbleyard.Game.Character.Body;
using Tumbleyard.Game.Character.Brain;
using Tumbleyard.Game.Effects;
using Tumbleyard.Platform.Core;
using Tumbleyard.Platform.Physics;

/// <summary>
/// On every body part: turns a contact with another fighter's limb into a damage record on this fighter's thinker,
/// when the striker is striking (or is a dead body of this fighter's own team thrown into it) and this fighter can be
/// hurt. Starts the slow motion of a hard hit. One report per part until some contact with another fighter ends.
/// </summary>
public class CollisionCheck : Component
{
    /// <summary>Twice the impulse above which a strike breaks the face: a player's strike, and anyone else's.</summary>
    public const float PlayerSlowThreshold = 150f, OtherSlowThreshold = 100f;
    /// <summary>Twice the impulse above which any strike slows time.</summary>
    public const float SlowThreshold = 10f;
    /// <summary>The slow motion of a hit: time divided by this factor for this many seconds of game time.</summary>
    public const float SlowFactor = 4f, SlowSeconds = 0.02f;

    /// <summary>Seconds of game time a hit that kills slows time for (a light hit: <see cref="SlowSeconds"/>).</summary>
    public float killSlowSeconds = SlowSeconds;
    /// <summary>A kill's slow motion outranks a light hit's, so a hit in the same moment does not cut it short.</summary>
    public const int KillSlowPriority = 1;

    bool once;
    public CharacterThinker? character;
    public CharacterHealth? health;
    public int myTeamID;

    public override void Start()
    {
        var root = transform.root;
        character = root.GetComponent<CharacterThinker>();
        health = root.GetComponent<CharacterHealth>();
        myTeamID = character is not null ? character.teamID : 0;
    }

    public override void OnCollisionEnter(Collision collision)
    {
        if (health is null || !health.alive || character is null) return;
        var other = collision.rigidbody;
        if (other is null) return;
        var otherRoot = other.transform.root;
        if (ReferenceEquals(otherRoot, transform.root) || once) return;
        var attacker = otherRoot.GetComponent<CharacterThinker>();
        var attackerHealth = otherRoot.GetComponent<CharacterHealth>();
        if (attacker is null || attackerHealth is null) return;
        bool sameTeam = myTeamID == attacker.teamID;

        if (attackerHealth.alive)
        {
            if (sameTeam || !character.canBeHurt) return;
            if (attacker.amIMainPlayer ? !attacker.attack : !attacker.simpleattack) return;
            attacker.youHitMe = true;
            character.hurt = true;
            var record = Record(collision, other);
            record.damagePow = attacker.attackPow;
            // a strike let go at full charge hits harder and puts the victim down
            if (attacker.currentAttack is { } strike && strike.IsFullCharge(attacker.attackPower))
            {
                record.damagePow = (int)MathF.Round(attacker.attackPow * strike.fullChargeDamageFactor);
                record.knockDownSeconds = strike.fullChargeKnockDownSeconds;
            }
            if (!character.amIMainPlayer)
            {
                float threshold = attacker.amIMainPlayer ? PlayerSlowThreshold : OtherSlowThreshold;
                float m = 2f * record.impulseMagnitude;
                // a hit that kills (if it applies) lingers in slow motion; any other is a short hit-stop
                bool kills = m > CharacterThinker.HitThreshold && health.currentHP.Value - record.damagePow <= 0f;
                float seconds = kills ? killSlowSeconds : SlowSeconds;
                int priority = kills ? KillSlowPriority : 0;
                if (m > threshold)
                {
                    EffectsController.Instance.slowDownTime(SlowFactor, seconds, priority);
                    attacker.breakFace = true;
                }
                else if (m > SlowThreshold) EffectsController.Instance.slowDownTime(SlowFactor, seconds, priority);
            }
            character.checkDamage(record);
            once = true;
        }
        else
        {
            // a dead body thrown into a fighter of its own team
            if (!sameTeam || !character.canBeHurt) return;
            attacker.youHitMe = true;
            character.hurt = true;
            var record = Record(collision, other);
            record.damagePow = attacker.attackPow;
            character.checkDamage(record);
            once = true;
        }
    }

    DamageData Record(Collision collision, RigidBody other)
    {
        var v = collision.relativeVelocity;
        float speed = v.Length();
        var record = character!.TakeRecord(transform, other, collision.collider, collision.contactCount, v, speed,
            DamageData.Impulse(speed, other.mass), character.coinsToDrop, 0);
        collision.GetContacts(record.collisionContacts);
        return record;
    }

    public override void OnCollisionExit(Collision collision)
    {
        if (!once) return;
        var otherRoot = collision.transform.root;
        if (!ReferenceEquals(otherRoot, transform.root)) once = false;
    }
}
