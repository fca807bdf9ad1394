/*
 * Resets the meter's counters and writes them out as JSON. Clear runs when the engine resets and
 * at the start of Begin on each scene load, so a round's figures start from zero before measuring
 * is switched on. WriteFigures only reads state: WriteSummary opens the "balance" object around
 * it, and it may run mid-round, when the round's length and coins are taken live instead of from
 * the values frozen at the player's death.
 */
namespace Tumbleyard.Game.App;

using System.Text.Json;

// The figures as the report writes them, and the fresh start of each measurement.
public sealed partial class BalanceMeter
{
    /// <summary>
    /// Leaves the players and enemies sets alone: Install hands them over, and they have to outlast
    /// the scene load that triggers this.
    /// </summary>
    void Clear()
    {
        measuring = over = false;
        startedAt = endedAt = 0f;
        playerStrikes = playerPunches = playerKicks = judgedHits = falseHits = appliedHits = punchTouches = punchFistHits = 0;
        enemyStrikes = enemyJudgedHits = 0;
        damageDealt = damageTaken = 0f;
        appliedBy.Clear();
        kills.Clear();
        killTimes.Clear();
        // Must be emptied together with lifeOf, which holds indexes into this list; a leftover
        // index would point past its end or at another fighter's life.
        lives.Clear();
        lifeOf.Clear();
        playerFallsHit = playerFallsNoHit = enemyFallsHit = enemyFallsNoHit = 0;
        enemiesSeen = enemiesStuck = 0;
        stuckAt.Clear();
        samples = crowdedSamples = maxEngaged = overEngagedSamples = 0;
        enemySeconds = 0f;
        bestCombo = coinsAtEnd = coinsAtStart = 0;
        launches.Clear();
        // With this null and over false, Coins falls back to coinsAtStart and so reads 0 until
        // Begin finds the new scene's objects.
        levels = null;
        score = null;
    }

    /// <summary>Coins the round earned so far.</summary>
    public int Coins => (over ? coinsAtEnd : levels?.cashCollectedThisRound?.value ?? coinsAtStart) - coinsAtStart;

    void WriteFigures(Utf8JsonWriter w)
    {
        // The floor of a thousandth of a second keeps the rates below from dividing by zero. Enemy
        // time adds up over living enemies: three alive for 60 seconds make 3 enemy minutes. 30
        // damage in a 90 second round is 30 / 1.5 = 20 per minute.
        float seconds = RoundSeconds, minutes = Math.Max(seconds, 1e-3f) / 60f, enemyMinutes = Math.Max(enemySeconds, 1e-3f) / 60f;
        static double R(float v) => Math.Round(v, 3);
        w.WriteNumber("roundSeconds", R(seconds));
        w.WriteBoolean("playerDied", over);
        w.WriteNumber("playerStrikes", playerStrikes);
        w.WriteNumber("punches", playerPunches);
        w.WriteNumber("kicks", playerKicks);
        w.WriteNumber("judgedHits", judgedHits);
        w.WriteNumber("appliedHits", appliedHits);
        w.WriteNumber("hitsJudgedWithoutDamage", falseHits);
        w.WriteNumber("punchTouches", punchTouches);
        w.WriteNumber("punchArmHits", punchFistHits);
        w.WriteStartObject("appliedBy");
        // OnHit files a hit without a collider under an empty name, which is written as "?".
        foreach (var (limb, n) in appliedBy) w.WriteNumber(limb.Length == 0 ? "?" : limb, n);
        w.WriteEndObject();
        w.WriteNumber("enemyStrikes", enemyStrikes);
        w.WriteNumber("enemyJudgedHits", enemyJudgedHits);
        w.WriteNumber("damageDealtPerMinute", R(damageDealt / minutes));
        w.WriteNumber("damageTakenPerMinute", R(damageTaken / minutes));
        w.WriteStartObject("kills");
        foreach (var (kind, n) in kills) w.WriteNumber(kind, n);
        w.WriteEndObject();
        w.WriteStartArray("killSeconds");
        foreach (var (kind, s) in killTimes)
        {
            w.WriteStartObject();
            w.WriteString("kind", kind);
            w.WriteNumber("seconds", R(s));
            w.WriteEndObject();
        }
        w.WriteEndArray();
        w.WriteStartObject("falls");
        w.WriteNumber("playerHit", playerFallsHit);
        w.WriteNumber("playerNoHit", playerFallsNoHit);
        w.WriteNumber("enemyHit", enemyFallsHit);
        w.WriteNumber("enemyNoHit", enemyFallsNoHit);
        w.WriteNumber("enemyMinutes", R(enemyMinutes));
        w.WriteEndObject();
        w.WriteNumber("enemiesSeen", enemiesSeen);
        w.WriteNumber("enemiesStuck", enemiesStuck);
        w.WriteStartArray("stuckAt");
        foreach (var p in stuckAt) { w.WriteStartArray(); w.WriteNumberValue(R(p.X)); w.WriteNumberValue(R(p.Y)); w.WriteEndArray(); }
        w.WriteEndArray();
        w.WriteNumber("samples", samples);
        // Share of sampled frames with a crowd, 30 of 120 giving 0.25; the cast avoids integer
        // division, and no samples gives 0.
        w.WriteNumber("crowdedShare", R(samples > 0 ? (float)crowdedSamples / samples : 0f));
        w.WriteNumber("maxEngaged", maxEngaged);
        w.WriteNumber("overEngagedSamples", overEngagedSamples);
        w.WriteNumber("coins", Coins);
        w.WriteNumber("coinsPerMinute", R(Coins / minutes));
        w.WriteNumber("bestCombo", bestCombo);
        w.WriteStartArray("launches");
        foreach (var (peak, air, expected) in launches)
        {
            w.WriteStartObject();
            w.WriteNumber("peak", R(peak));
            w.WriteNumber("seconds", R(air));
            w.WriteNumber("thrownSeconds", R(expected));
            w.WriteEndObject();
        }
        w.WriteEndArray();
    }
}
