namespace Tumbleyard.Game.App;

using Tumbleyard.Game.Character.Brain;
using Tumbleyard.Game.Combat;
using Tumbleyard.Platform.Core;
using Tumbleyard.Platform.Physics;

// What each frame shows: who is down, who is stuck, who crowds the player, who is in the air.
public sealed partial class BalanceMeter
{
    /// <summary>One fighter's life as the meter follows it (a pooled enemy begins a new one when it comes back).</summary>
    struct Life
    {
        public CharacterThinker who;
        public bool seen, dead, down, airborne, stuckCounted;
        public float lastHitAt, firstPlayerHitAt, lastPlayerHitAt, lowAt, lowY, peak, aliveSeconds;
        public Vector3 anchor;
        public float anchorAt;
        public bool appliedThisStrike;
        public string appliedLimb;
    }

    readonly List<Life> lives = new(128);
    readonly Dictionary<CharacterThinker, int> lifeOf = new(128);

    int playerFallsHit, playerFallsNoHit, enemyFallsHit, enemyFallsNoHit;
    int enemiesSeen, enemiesStuck;
    readonly List<Vector2> stuckAt = new(64);
    int samples, crowdedSamples, maxEngaged, overEngagedSamples;
    float enemySeconds;
    int bestCombo, coinsAtEnd;
    readonly List<(float peak, float air, float expected)> launches = new(64);

    ref Life Track(CharacterThinker c)
    {
        if (!lifeOf.TryGetValue(c, out int i))
        {
            i = lives.Count;
            lives.Add(new Life { who = c, lastHitAt = -100f, firstPlayerHitAt = -1f, appliedLimb = "" });
            lifeOf[c] = i;
        }
        return ref System.Runtime.InteropServices.CollectionsMarshal.AsSpan(lives)[i];
    }

    void Sample()
    {
        if (!Counting || players is null || enemies is null) return;
        float now = Time.time, dt = Time.deltaTime;
        if (dt <= 0f) return;
        samples++;
        CharacterThinker? player = players.Items.Count > 0 ? players.Items[0] : null;
        var playerHip = player is not null ? Hip(player) : Vector3.Zero;
        if (player is not null && player.isActiveAndEnabled) Follow(player, now, dt, isEnemy: false);

        int crowd = 0, engaged = 0;
        var items = enemies.Items;
        for (int i = 0; i < items.Count; i++)
        {
            var e = items[i];
            if (e is null || !e.isActiveAndEnabled) continue;
            Follow(e, now, dt, isEnemy: true);
            if (e.IsDead()) continue;
            enemySeconds += dt;
            if (player is not null && Flat(Hip(e) - playerHip).Length() <= CrowdRadius) crowd++;
            if (e.windUp || e.attack || e.simplewind || e.simpleattack) engaged++;
        }
        if (crowd >= CrowdCount) crowdedSamples++;
        if (engaged > maxEngaged) maxEngaged = engaged;
        if (engaged > 2) overEngagedSamples++;
        if (score?.comboMultiplier is { } combo && combo.value > bestCombo) bestCombo = combo.value;
    }

    void Follow(CharacterThinker c, float now, float dt, bool isEnemy)
    {
        ref var l = ref Track(c);
        bool dead = c.IsDead();
        if (l.dead && !dead)
        {
            // a pooled enemy back in the arena: a new life
            var who = l.who;
            l = new Life { who = who, lastHitAt = -100f, firstPlayerHitAt = -1f, appliedLimb = "" };
        }
        if (!l.seen)
        {
            l.seen = true;
            if (isEnemy) enemiesSeen++;
            l.anchor = Hip(c);
            l.anchorAt = now;
            l.lowAt = now;
            l.lowY = l.anchor.Y;
        }
        if (dead) { l.dead = true; return; }
        l.aliveSeconds += dt;
        var hip = Hip(c);

        // a fighter still flying from a hit is still falling from it: the hit's window runs from its landing
        if (c.airborne && now - l.lastHitAt <= HitFallWindow) l.lastHitAt = now;
        // falls: the chest leans past the line and has not yet come back
        float tilt = Tilt(c);
        if (!l.down && tilt > DownTilt)
        {
            l.down = true;
            bool fromHit = now - l.lastHitAt <= HitFallWindow;
            if (isEnemy) { if (fromHit) enemyFallsHit++; else enemyFallsNoHit++; }
            else { if (fromHit) playerFallsHit++; else playerFallsNoHit++; }
        }
        else if (l.down && tilt < UpTilt) l.down = false;

        // launches: from the last moment low over what stands below to the first moment low again (on the floor, a crate, a
        // pillar's top), against the flight of a body thrown from the one height and caught at the other
        float above = HeightAboveSupport(hip, c.transform.root);
        if (!l.airborne)
        {
            if (above < LandHeight) { l.lowAt = now; l.lowY = hip.Y; }
            // thrown up, not stepping off a pillar: the hip rose from where it was last low
            else if (above > LaunchHeight && hip.Y - l.lowY > LaunchHeight - LandHeight) { l.airborne = true; l.peak = hip.Y; }
        }
        else
        {
            if (hip.Y > l.peak) l.peak = hip.Y;
            if (above < LandHeight)
            {
                l.airborne = false;
                float g = MathF.Abs(Physics.gravity.Y);
                float expected = MathF.Sqrt(2f * MathF.Max(0f, l.peak - l.lowY) / g) + MathF.Sqrt(2f * MathF.Max(0f, l.peak - hip.Y) / g);
                launches.Add((l.peak, now - l.lowAt, expected));
                l.lowAt = now;
                l.lowY = hip.Y;
            }
        }

        // stuck: approaching, yet no further than a step from where it stood five seconds ago
        if (!isEnemy) return;
        var ai = c.GetComponent<CharacterBasicAI>();
        bool approaching = ai is not null && ai.state == EnemyAIState.approach;
        if (!approaching || Flat(hip - l.anchor).Length() > StuckRadius)
        {
            l.anchor = hip;
            l.anchorAt = now;
        }
        else if (!l.stuckCounted && now - l.anchorAt >= StuckSeconds)
        {
            l.stuckCounted = true;
            enemiesStuck++;
            stuckAt.Add(new Vector2(hip.X, hip.Z));
        }
    }

    /// <summary>
    /// How high <paramref name="hip"/> is over what would hold it up: the floor, the top of a crate or a pillar, or another
    /// fighter it lies on. Its own limbs (those under <paramref name="self"/>) and loose bodies (coins, props) are looked through.
    /// </summary>
    internal static float HeightAboveSupport(Vector3 hip, Transform? self = null)
    {
        // nothing stands below the floor, so a hip this low is low over whatever is under it
        if (hip.Y < LandHeight) return hip.Y;
        var from = hip;
        for (int i = 0; i < SupportProbes; i++)
        {
            if (!Physics.Raycast(from, -Vector3.UnitY, out var hit, from.Y + 1f)) return hip.Y;
            if (hit.rigidbody is not { isKinematic: false }) return hip.Y - hit.point.Y;
            var root = hit.rigidbody.transform.root;
            if (root != self && root.GetComponent<CharacterThinker>() is not null) return hip.Y - hit.point.Y;
            from = hit.point - new Vector3(0f, SupportProbeStep, 0f);
        }
        return hip.Y;
    }

    /// <summary>At most this many moving bodies looked through on the way down, each left this many metres behind.</summary>
    const int SupportProbes = 16;
    const float SupportProbeStep = 0.05f;

    static Vector3 Hip(CharacterThinker c)
        => c.bpHolder is not null && c.bpHolder.bodyPartsName.TryGetValue("hip", out var hip) ? hip.transform.position : c.transform.position;

    static float Tilt(CharacterThinker c)
        => c.bpHolder is not null && c.bpHolder.bodyPartsName.TryGetValue("chest", out var chest)
            ? FighterReport.Tilt(chest.transform.rotation)
            : FighterReport.Tilt(c.transform.rotation);

    static Vector3 Flat(Vector3 v) => new(v.X, 0f, v.Z);
}
