/*
 * Turns combat events into counts of strikes, hits, damage and kills, for the player and the
 * enemies. OnHit and OnTargetStruck mark the striker's Life as having connected; OnVerdict then
 * reads that mark and clears it, so a strike's hits have to arrive before its verdict. OnDeath
 * either closes the round, if the player fell, or counts a kill and times it from the hit times
 * OnHit kept on the victim. Outside a running round the handlers change nothing.
 */
namespace Tumbleyard.Game.App;

using Tumbleyard.Game.Character.Body;
using Tumbleyard.Game.Character.Brain;
using Tumbleyard.Game.Combat;
using Tumbleyard.Platform.Core;

// What strikes did: verdicts, applied hits by limb, damage, kills and how long each kill took.
public sealed partial class BalanceMeter
{
    int playerStrikes, playerPunches, playerKicks, judgedHits, falseHits, appliedHits, punchTouches, punchFistHits;
    int enemyStrikes, enemyJudgedHits;
    float damageDealt, damageTaken;
    readonly SortedDictionary<string, int> appliedBy = new(StringComparer.Ordinal);
    readonly SortedDictionary<string, int> kills = new(StringComparer.Ordinal);
    readonly List<(string kind, float seconds)> killTimes = new(256);

    void OnHit(CharacterThinker victim, DamageData d, float m, float hpBefore)
    {
        if (!Counting) return;
        var striker = d.collisionRigidbody ? d.collisionRigidbody.transform.root.GetComponent<CharacterThinker>() : null;
        // Clamped at zero so overkill isn't counted: a blow taking 10 health to -15 adds 10. A
        // victim without health loses nothing.
        float hpAfter = victim.health is not null ? Math.Max(0f, victim.health.currentHP.Value) : hpBefore;
        float lost = Math.Max(0f, hpBefore - hpAfter);
        Track(victim).lastHitAt = Time.time;
        if (striker is not null)
        {
            // Track hands back a reference into the list's storage, and adding a life can move
            // that storage. The victim already has its life by now, so the later Track call for it
            // adds none.
            ref var s = ref Track(striker);
            s.appliedThisStrike = true;
            s.appliedLimb = d.collisionCollider ? d.collisionCollider.name : "";
        }
        // The player's loss counts whatever caused it; an enemy's only when the player struck it,
        // so enemies hurting each other stay out.
        if (victim.amIMainPlayer) damageTaken += lost;
        else if (striker is not null && striker.amIMainPlayer)
        {
            damageDealt += lost;
            appliedHits++;
            string limb = d.collisionCollider ? d.collisionCollider.name : "";
            appliedBy[limb] = appliedBy.GetValueOrDefault(limb) + 1;
            ref var v = ref Track(victim);
            // Below zero means the player has not hit this life yet; the first hit's time then
            // stays as the start of the kill's clock.
            if (v.firstPlayerHitAt < 0f) v.firstPlayerHitAt = Time.time;
            v.lastPlayerHitAt = Time.time;
        }
    }

    void OnVerdict(CharacterThinker striker, bool hit)
    {
        if (!Counting) return;
        ref var s = ref Track(striker);
        // Counts strikes of either side that were judged hits though no hit or practice target was
        // recorded since the striker's previous verdict.
        if (hit && !s.appliedThisStrike) falseHits++;
        if (striker.amIMainPlayer)
        {
            playerStrikes++;
            if (hit) judgedHits++;
            bool punch = striker.currentAttack?.attackType?.name == PunchTypeName;
            // Whatever isn't named as a punch counts as a kick, so the two always add up to
            // playerStrikes.
            if (punch) playerPunches++; else playerKicks++;
            bool touched = striker.GetComponent<HitMissTracker>() is { lastTouched: true };
            if (punch && touched)
            {
                punchTouches++;
                // The limb is that of the strike's latest applied hit, as each one overwrites the
                // name.
                if (s.appliedThisStrike && IsArm(s.appliedLimb)) punchFistHits++;
            }
        }
        else
        {
            enemyStrikes++;
            if (hit) enemyJudgedHits++;
        }
        // Cleared on hit and miss alike, or the next strike would inherit this one's contact.
        s.appliedThisStrike = false;
        s.appliedLimb = "";
    }

    /// <summary>A death this soon after the player's last hit on the fighter is the player's kill.</summary>
    public const float KillBlowSeconds = 0.5f;

    /// <summary>The attack type of a punch, as the attacks name it.</summary>
    public const string PunchTypeName = "Punch";

    // a strike on the practice target did its work without hurting a fighter
    void OnTargetStruck(CharacterThinker striker)
    {
        if (Counting) Track(striker).appliedThisStrike = true;
    }

    static bool IsArm(string limb) => limb.Contains("Hand", StringComparison.Ordinal) || limb.Contains("Forearm", StringComparison.Ordinal);

    void OnDeath(CharacterHealth h)
    {
        if (!Counting || h.character is not { } c) return;
        if (c.amIMainPlayer)
        {
            // Stops Counting at once, so later events no longer alter the figures, and the end
            // time and coins are frozen here.
            over = true;
            endedAt = Time.time;
            coinsAtEnd = levels?.cashCollectedThisRound?.value ?? coinsAtStart;
            return;
        }
        string kind = c.name;
        kills[kind] = kills.GetValueOrDefault(kind) + 1;
        // First hit at 10.0, last at 14.2, death at 14.5: the gap of 0.3 is within
        // KillBlowSeconds, so 4.5 seconds is recorded. A death at 15.0 would still count in kills,
        // but without a time.
        ref var t = ref Track(c);
        // a kill the player's strikes made: from the first of them to the one that killed
        if (t.firstPlayerHitAt >= 0f && Time.time - t.lastPlayerHitAt <= KillBlowSeconds) killTimes.Add((kind, Time.time - t.firstPlayerHitAt));
        // Lets Follow see a pooled enemy's return as a new life, with its hit times reset.
        t.dead = true;
    }
}
