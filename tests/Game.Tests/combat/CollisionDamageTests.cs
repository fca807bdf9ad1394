namespace Tumbleyard.Game.Tests.Combat;

using Tumbleyard.Game.Character.Body;
using Tumbleyard.Game.Character.Brain;
using Tumbleyard.Game.Content;
using Tumbleyard.Game.Data;
using Tumbleyard.Game.Tests.Character.Body;
using Tumbleyard.Platform.Core;
using Tumbleyard.Platform.Physics;

/// <summary>Contacts with a fighter's limbs through the real engine: which ones become damage, and which record of a frame applies.</summary>
public class CollisionDamageTests : BodyTest
{
    const int Power = 7;
    // tests of this assembly run one at a time, so one list serves them all
    static readonly List<(CharacterThinker victim, DamageData record, float m)> applied = new();

    static CollisionDamageTests() => CharacterThinker.HitApplied += (v, d, m, hp) => applied.Add((v, d, m));
    public CollisionDamageTests() => applied.Clear();

    /// <summary>A fighter of the enemies' side standing on the arena, settled.</summary>
    static CharacterThinker Victim()
    {
        var h = Fighter(Vector3.Zero, FighterLook.Red);
        Frames(30);
        return h.GetComponent<CharacterThinker>()!;
    }

    /// <summary>A striker: a thinker and health on a root, and a fist flying at <paramref name="target"/>.</summary>
    static (CharacterThinker thinker, RigidBody fist) Striker(Vector3 target, int team)
    {
        var root = new SceneObject("Striker");
        root.AddComponent(new CharacterHealth { maxHP = new FloatReference(100f) });
        var t = root.AddComponent<CharacterThinker>();
        t.teamID = team;
        t.attackPow = Power;
        var fist = new SceneObject("fist", root.transform);
        fist.transform.position = target + new Vector3(0f, 0f, -0.6f);
        fist.AddComponent(new SphereCollider { radius = 0.06f });
        var rb = fist.AddComponent(new RigidBody { mass = 2f, useGravity = false });
        rb.velocity = new Vector3(0f, 0f, 10f); // 2 kg at 10 m/s: impulse 20, strength 40
        return (t, rb);
    }

    public static TheoryData<string, bool, bool, bool, int, bool, bool, bool> Cases => new()
    {
        // name, player, attack, simpleattack, team, alive, victim can be hurt, hit
        { "the player striking", true, true, false, 1, true, true, true },
        { "the player not striking, whatever its AI flag", true, false, true, 1, true, true, false },
        { "an AI striking", false, false, true, 1, true, true, true },
        { "an AI with only the player's flag", false, true, false, 1, true, true, false },
        { "a striking team mate", true, true, false, 2, true, true, false },
        { "a dead team mate thrown in", false, false, false, 2, false, true, true },
        { "a dead enemy thrown in", false, false, false, 1, false, true, false },
        { "a victim in its hurt window", true, true, false, 1, true, false, false },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void A_contact_becomes_damage_only_by_the_intake_rules(string name, bool player, bool attack, bool simple, int team, bool alive, bool canBeHurt, bool hit)
    {
        var victim = Victim();
        var chest = victim.bpHolder!.bodyPartsName["chest"].transform.position;
        var (striker, _) = Striker(chest, team);
        striker.amIMainPlayer = player;
        striker.attack = attack;
        striker.simpleattack = simple;
        if (!alive) striker.GetComponent<CharacterHealth>()!.alive = false;
        victim.canBeHurt = canBeHurt;
        victim.nextHurtTime = canBeHurt ? 0f : 1000f;
        float hp = victim.health!.currentHP.Value;

        Frames(10);
        Assert.True(hit == (applied.Count == 1), $"{name}: {applied.Count} hits");
        Assert.Equal(hit ? hp - Power : hp, victim.health.currentHP.Value);
        Assert.Equal(hit, striker.youHitMe);
        // a dead body thrown in hurts, but it threw no strike: nothing of it may be judged a hit when it strikes again
        Assert.Equal(hit && alive, striker.hitLanded);
        if (hit) Assert.Equal(40f, applied[0].m, 0);
    }

    static DamageData Record(CharacterThinker victim, float impulse)
    {
        var chest = victim.bpHolder!.bodyPartsName["chest"];
        var p = new ContactPoint { point = chest.transform.position, normal = -Vector3.UnitZ, thisCollider = chest.bodyPartCollider };
        return new DamageData(chest.transform, chest.bodyPartRb!, chest.bodyPartCollider!, [p], Vector3.UnitZ * impulse, impulse, impulse, 0, Power);
    }

    [Fact]
    public void Of_one_frames_records_only_the_strongest_applies_the_first_among_equals_and_health_drops_once()
    {
        var victim = Victim();
        float hp = victim.health!.currentHP.Value;
        var weak = Record(victim, 20f);
        var strong = Record(victim, 40f);
        var twin = Record(victim, 40f);
        victim.checkDamage(weak);
        victim.checkDamage(strong);
        victim.checkDamage(twin);
        victim.hurt = true;
        Frames(1);
        Assert.Single(applied);
        Assert.Same(strong, applied[0].record);
        Assert.Equal(hp - Power, victim.health.currentHP.Value);
        Assert.Empty(victim.damages);
        Assert.False(victim.canBeHurt);
        // the hurt window closes after 0.2 s
        Assert.True(FramesUntil(() => victim.canBeHurt, 20) is > 10 and <= 13);
    }

    [Fact]
    public void A_kept_record_taken_again_carries_nothing_of_its_last_hit()
    {
        var victim = Victim();
        var chest = victim.bpHolder!.bodyPartsName["chest"];
        var first = victim.TakeRecord(chest.transform, chest.bodyPartRb!, chest.bodyPartCollider!, 3, Vector3.UnitZ * 40f, 40f, 40f, 2, Power);
        first.collisionContacts[0] = new ContactPoint { point = chest.transform.position, normal = -Vector3.UnitZ, thisCollider = chest.bodyPartCollider };
        first.knockDownSeconds = 2f;
        victim.checkDamage(first);
        victim.hurt = true;
        Frames(1);
        Assert.Single(applied);
        Assert.True(victim.health!.knockdown || victim.isHurting);

        // the next contact, on the same fighter, gets the same record back, filled with its own values only
        var next = victim.TakeRecord(chest.transform, chest.bodyPartRb!, chest.bodyPartCollider!, 1, Vector3.UnitX * 20f, 20f, 20f, 0, 3);
        Assert.Same(first, next);
        Assert.Equal(0f, next.knockDownSeconds);
        Assert.Single(next.collisionContacts);
        Assert.Equal((Vector3.UnitX * 20f, 20f, 0, 3), (next.relativeVelocity, next.impulseMagnitude, next.cashToDrop, next.damagePow));
        // while a record waits to be applied, another contact gets a record of its own
        victim.checkDamage(next);
        Assert.NotSame(next, victim.TakeRecord(chest.transform, chest.bodyPartRb!, chest.bodyPartCollider!, 1, Vector3.Zero, 1f, 1f, 0, 0));
    }

    [Fact]
    public void A_record_of_strength_15_or_less_is_consumed_and_starts_the_hurt_window_but_does_nothing_else()
    {
        var victim = Victim();
        float hp = victim.health!.currentHP.Value;
        victim.checkDamage(Record(victim, 7.5f));
        victim.hurt = true;
        Frames(1);
        Assert.Empty(applied);
        Assert.Empty(victim.damages);
        Assert.Equal(hp, victim.health.currentHP.Value);
        Assert.False(victim.canBeHurt);
        Assert.False(victim.isHurting);
    }

    [Fact]
    public void A_fighter_at_one_hit_point_goes_fully_ragdoll_as_the_hit_lands()
    {
        var victim = Victim();
        victim.health!.currentHP.Value = 1f;
        var joint = victim.bpHolder!.bodyPartsName["chest"].bodyPartConfigJoint!;
        victim.checkDamage(Record(victim, 40f));
        victim.hurt = true;
        Frames(1);
        Assert.Equal(FighterTemplate.DeathDrive.positionSpring, joint.slerpDrive.positionSpring);
        Assert.False(victim.health.alive);
    }
}
