namespace Tumbleyard.Game.Tests.Content;

using Tumbleyard.Game.Character.Body;
using Tumbleyard.Game.Character.Brain;
using Tumbleyard.Game.Combat;
using Tumbleyard.Game.Content;
using Tumbleyard.Game.Effects;
using Tumbleyard.Platform.Audio;
using Tumbleyard.Platform.Core;
using Tumbleyard.Platform.Input;
using Tumbleyard.Platform.Physics;

/// <summary>The player against the Playground's sparring enemy, through the real engine with simulated pointer and keys.</summary>
public class SparringTests : IDisposable
{
    readonly PlaygroundFixture f = new();
    readonly CharacterThinker enemy = SceneObject.FindWithTag(SparringEnemy.Tag)!.GetComponent<CharacterThinker>()!;
    readonly List<(DamageData record, float m, Vector3 limbVelocityBefore)> hits = new();

    public SparringTests()
    {
        CharacterThinker.HitApplied += OnHit;
    }

    public void Dispose() => CharacterThinker.HitApplied -= OnHit;

    void OnHit(CharacterThinker victim, DamageData d, float m, float hpBefore)
    {
        if (victim == enemy) hits.Add((d, m, d.collisionContacts[0].thisCollider!.attachedRigidbody!.velocity));
    }

    CharacterHealth EnemyHealth => enemy.health!;
    float EnemyTilt => FighterReport.Tilt(enemy.bpHolder!.bodyPartsName["chest"].transform.rotation);
    float EnemyHipHeight => enemy.bpHolder!.bodyPartsName["hip"].transform.position.Y;
    int HitEvents => HitReport.Instance.Events.Count(e => !e.death && e.victim == enemy.name);

    /// <summary>
    /// Steps in (the enemy stands to the left) until within a punch's reach, aims at the enemy's middle, holds the button
    /// for <paramref name="holdFrames"/> (half a second: short of a full charge) and lets go.
    /// </summary>
    void ChargedStrike(int holdFrames = 30)
    {
        var enemyHip = enemy.bpHolder!.bodyPartsName["hip"].transform;
        for (int i = 0; i < 90 && Vector3.Distance(f.Hip with { Y = 0f }, enemyHip.position with { Y = 0f }) > PunchReach; i++)
        {
            Input.simulation.SetKey(KeyCode.A, true);
            PlaygroundFixture.Frames(1);
        }
        Input.simulation.SetKey(KeyCode.A, false);
        PlaygroundFixture.PointAt(enemyHip.position);
        Input.simulation.SetMouseButton(0, true);
        PlaygroundFixture.Frames(holdFrames);
        Input.simulation.SetMouseButton(0, false);
    }

    /// <summary>Counts the contacts that begin with the colliders of one fighter (the root <see cref="from"/>).</summary>
    sealed class TouchCounter : Component
    {
        public Transform? from;
        public int touches;

        public override void OnCollisionEnter(Collision c)
        {
            if (c.collider.transform.root == from) touches++;
        }
    }

    /// <summary>Hip to hip, metres: a straight punch lands from here.</summary>
    const float PunchReach = 0.8f;

    /// <summary>Frames until <paramref name="done"/> holds; the frames run, or -1.</summary>
    static int Until(Func<bool> done, int max)
    {
        for (int i = 1; i <= max; i++) { PlaygroundFixture.Frames(1); if (done()) return i; }
        return -1;
    }

    [Fact]
    public void A_charged_strike_lands_once_costs_the_attack_power_throws_the_limb_and_the_enemy_stands_again_within_3_s()
    {
        Assert.Equal(SparringEnemy.HitPoints, EnemyHealth.currentHP.Value);
        ChargedStrike();
        Assert.True(Until(() => hits.Count > 0, 40) > 0, $"the strike never landed: {f.player.currentAttack?.name}, touched {f.player.youHitMe}, target {f.player.target}, enemy hip {enemy.bpHolder!.bodyPartsName["hip"].transform.position}, player hip {f.Hip}, power {f.player.attackPower}");
        // the frame of the hit: time slows
        Assert.True(Time.timeScale < 1f, $"time scale {Time.timeScale}");
        var (record, m, before) = hits[0];
        Assert.True(m > CharacterThinker.HitThreshold, $"m {m}");
        Assert.Equal(SparringEnemy.HitPoints - Playground.PlayerAttackPow, EnemyHealth.currentHP.Value);
        // thrown along the strike: at least m metres a second more along it than before
        var struck = record.collisionContacts[0].thisCollider!.attachedRigidbody!;
        var along = Vec3.Normalized(record.relativeVelocity);
        PlaygroundFixture.Frames(1);
        float gained = Vector3.Dot(struck.velocity - before, along);
        Assert.True(gained > 3f, $"the struck {struck.name} gained {gained:F2} m/s along the strike");
        Assert.True(Time.timeScale == 1f || Until(() => Time.timeScale == 1f, 60) > 0, "time never came back to normal");
        Assert.True(enemy.isHurting);

        int standing = Until(() => !enemy.isHurting && EnemyTilt < 20f && EnemyHipHeight > 0.8f, 180);
        Assert.True(standing > 0, $"still down after 3 s: tilt {EnemyTilt:F1}, hip {EnemyHipHeight:F2}, hurting {enemy.isHurting}");
        Assert.Single(hits);
        Assert.Equal(1, HitEvents);
    }

    /// <summary>Real seconds time stays slowed after the next strike lands, with the enemy at <paramref name="hp"/> hit points.</summary>
    float SlowedAfterStrike(float hp)
    {
        EnemyHealth.currentHP.Value = hp;
        int before = hits.Count;
        ChargedStrike(holdFrames: 60);
        Assert.True(Until(() => hits.Count > before, 40) > 0, $"the {f.player.currentAttack!.name} never landed");
        Assert.True(Time.timeScale < 1f, "the hit did not slow time");
        int frames = Until(() => Time.timeScale == 1f, 240);
        Assert.True(frames > 0, "time never came back to normal");
        return frames / 60f;
    }

    [Fact]
    public void A_killing_hit_slows_time_for_longer_than_a_hit_the_enemy_survives()
    {
        float kill = SlowedAfterStrike(1f);
        Assert.False(EnemyHealth.alive);
        // a hit the enemy survives holds time slowed for its few hundredths of game time, a kill for its own span
        float hit = CollisionCheck.SlowSeconds * CollisionCheck.SlowFactor;
        Assert.True(kill >= FighterDamage.KillSlowSeconds * CollisionCheck.SlowFactor - 0.05f && kill > 3f * hit,
            $"a kill slowed time for {kill:F2} s of real time, a hit does for {hit:F2} s");
    }

    [Fact]
    public void A_full_charge_hits_harder_than_a_part_charge_and_knocks_the_enemy_down_until_it_gets_up()
    {
        EnemyHealth.maxHP.Value = EnemyHealth.currentHP.Value = 1000f;
        ChargedStrike(holdFrames: 60);
        Assert.True(Until(() => hits.Count > 0, 40) > 0, $"the full charge of a {f.player.currentAttack!.name} never landed");
        var attack = f.player.currentAttack!;
        Assert.True(attack.fullChargeDamageFactor > 1f);
        Assert.Equal(1000f - MathF.Round(Playground.PlayerAttackPow * attack.fullChargeDamageFactor), EnemyHealth.currentHP.Value);
        // down: it leans past falling within the knock-down, and is back on its feet a few seconds later
        Assert.True(Until(() => EnemyTilt > 60f, (int)(attack.fullChargeKnockDownSeconds * 60f)) > 0, $"the enemy kept its feet: tilt {EnemyTilt:F1}");
        Assert.True(Until(() => !enemy.isHurting && EnemyTilt < 20f && EnemyHipHeight > 0.8f, 360) > 0, "never got up");
    }

    [Fact]
    public void Time_slows_right_after_a_hit_for_its_game_time_stretched_by_the_slow_factor_in_real_time()
    {
        // the step whose contact slowed time, in real time
        double slowedAt = -1;
        void Step(double _, double __) { if (slowedAt < 0 && Time.timeScale < 1f) slowedAt = Time.fixedUnscaledTime; }
        Engine.FixedStepTimed += Step;
        try
        {
            ChargedStrike();
            Assert.True(Until(() => hits.Count > 0, 40) > 0);
        }
        finally { Engine.FixedStepTimed -= Step; }
        Assert.True(slowedAt > 0);
        Assert.Equal(0.25f, Time.timeScale);
        Assert.Equal(0.0025f, Time.fixedDeltaTime, 6);
        float real = 0f;
        while (Time.timeScale != 1f && real < 1f) { PlaygroundFixture.Frames(1); real += 1f / 60f; }
        Assert.True(real < 1f, "still slowed after a second");
        // 0.02 s of game time at a quarter speed: 0.08 s of real time, give or take a frame
        const float lasts = CollisionCheck.SlowSeconds * CollisionCheck.SlowFactor;
        Assert.InRange(Time.unscaledTimeAsDouble - slowedAt, lasts - 1f / 60f, lasts + 1f / 60f);
        Assert.Equal(Time.DefaultFixedDeltaTime, Time.fixedDeltaTime);
        Assert.Equal(Time.DefaultMaximumDeltaTime, Time.maximumDeltaTime);
    }

    [Fact]
    public void A_strike_at_one_hit_point_kills_and_the_ragdoll_stays_down_until_it_is_revived_with_full_health()
    {
        EnemyHealth.currentHP.Value = 1f;
        ChargedStrike();
        Assert.True(Until(() => HitReport.Instance.Events.Any(e => e.death && e.victim == enemy.name), 60) > 0, "no death");
        Assert.False(EnemyHealth.alive);
        // the body lands on the floor: dust and a thud where it comes down
        // (the kill's slow motion stretches the fall)
        Assert.True(Until(() => Engine.AllObjects.Any(o => o.name == "DustFX" && o.activeInHierarchy), 150) > 0, "no dust where it landed");
        // down on the floor and staying there until the revival, 3 s after the death
        float died = HitReport.Instance.Events.First(e => e.death).t, highest = 0f;
        while (Time.time < died + 2.8f)
        {
            PlaygroundFixture.Frames(1);
            if (Time.time > died + 1.5f) highest = MathF.Max(highest, EnemyHipHeight);
        }
        Assert.True(highest < 0.5f, $"the dead hip rose to {highest:F2} m");
        Assert.False(EnemyHealth.alive);
        int revived = Until(() => EnemyHealth.alive, 90);
        Assert.True(revived > 0, "never revived");
        Assert.Equal(SparringEnemy.HitPoints, EnemyHealth.currentHP.Value);
        Assert.True(Until(() => EnemyTilt < 20f && EnemyHipHeight > 0.8f, 120) > 0, "revived but not standing");
    }

    [Fact]
    public void Walking_into_the_enemy_without_striking_applies_nothing()
    {
        var enemyHip = enemy.bpHolder!.bodyPartsName["hip"].transform;
        var start = enemyHip.position;
        var touches = new List<TouchCounter>();
        foreach (var part in enemy.bpHolder!.bodyPartsName.Values)
        {
            var counter = part.sceneObject.AddComponent<TouchCounter>();
            counter.from = f.player.transform.root;
            touches.Add(counter);
        }
        // the enemy stands to the player's left: walk into it
        Input.simulation.SetKey(KeyCode.A, true);
        float closest = float.MaxValue;
        int footsteps = 0;
        for (int i = 0; i < 150; i++)
        {
            PlaygroundFixture.Frames(1);
            footsteps += Engine.AllObjects.Count(o => o.name == OneShotAudio.ObjectName && o.GetComponent<AudioSource>()?.clip?.name.StartsWith("Footstep") == true && o.GetComponent<AudioSource>()!.time == 0f);
            closest = MathF.Min(closest, Vector3.Distance(f.Hip with { Y = 0f }, enemyHip.position with { Y = 0f }));
        }
        Assert.True(closest < PunchReach, $"never came close ({closest:F2} m)");
        Assert.True(touches.Sum(t => t.touches) > 0, "walked up to the enemy without touching it");
        Assert.True(footsteps > 0, "walked without a footstep");
        Assert.Empty(hits);
        Assert.Equal(SparringEnemy.HitPoints, EnemyHealth.currentHP.Value);
        Assert.False(enemy.isHurting);
    }

    [Fact]
    public void The_player_back_on_its_feet_walks_as_before_once_the_stand_up_lock_is_lifted()
    {
        var limp = f.player.GetComponent<CharacterLimpSetting>()!;
        limp.goLimp();
        PlaygroundFixture.Frames(20);
        limp.newResetLimp();
        PlaygroundFixture.Frames(20);
        Assert.Equal(CharacterLimpSetting.StandingLock, f.Part("hip").bodyPartRb!.constraints);
        PlaygroundFixture.Frames(40);
        Assert.Equal(RigidbodyConstraints.None, f.Part("hip").bodyPartRb!.constraints);
        var start = f.Hip;
        float maxTilt = 0f;
        Input.simulation.SetKey(KeyCode.W, true);
        for (int i = 0; i < 180; i++)
        {
            PlaygroundFixture.Frames(1);
            maxTilt = MathF.Max(maxTilt, f.Tilt);
        }
        Assert.True(f.Hip.Z - start.Z > 1.5f, $"walked {f.Hip.Z - start.Z:F2} m");
        Assert.True(maxTilt < 25f, $"tilt reached {maxTilt:F1}");
    }
}
