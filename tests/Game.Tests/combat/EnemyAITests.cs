/*
 * Runs a complete enemy fighter through the engine in steps of 0.01 s and checks when its AI
 * walks, winds up, strikes and starts over. The constructor builds the arena, a target and the
 * settled enemy. Each test then moves the target or sets a flag, advances time with `Steps` or
 * `Until`, and reads the outcome from `enemy` and `ai`. Nothing happens between those calls, so a
 * changed position or flag shows its effect only after the next frame.
 */
namespace Tumbleyard.Game.Tests.Combat;

using Tumbleyard.Game.Character.Brain;
using Tumbleyard.Game.Combat;
using Tumbleyard.Game.Content;
using Tumbleyard.Platform.Core;
using Tumbleyard.Platform.Navigation;

/// <summary>The enemy AI's rhythm, range and hurt reset on a real enemy fighter, one physics step per frame.</summary>
public sealed class EnemyAITests : IDisposable
{
    readonly CharacterThinker enemy;
    readonly CharacterBasicAI ai;
    readonly SceneObject target;

    public EnemyAITests()
    {
        Engine.Reset();
        Log.Echo = false;
        GameContent.RegisterAll();
        SceneManager.LoadScene("Empty");
        AppServices.Ensure();
        EffectTemplates.CreateController();
        Arena.Build();
        target = new SceneObject("Target");
        EnemyFighters.PlayerTarget.value = target.transform;
        enemy = EngineObject.Instantiate(EnemyFighters.Template(EnemyFighters.Brawler), Vector3.Zero, Quaternion.Identity).GetComponent<CharacterThinker>()!;
        ai = enemy.GetComponent<CharacterBasicAI>()!;
        // The times expected below, wind-up at 0.1 s and strike at 0.3 s, hold for these two
        // values; changing either means working out the ranges again.
        ai.attackDelay = 0.4f;
        ai.attackSpeed = 0.5f;
        // With the agent off the enemy steers straight at the target; the test of level steering
        // switches it back on.
        enemy.GetComponent<NavAgent>()!.enabled = false;
        target.transform.position = new Vector3(0f, 1f, 8f); // far: the enemy approaches
        Steps(30);
    }

    public void Dispose() => Engine.Reset();

    static void Steps(int n)
    {
        for (int i = 0; i < n; i++) Engine.Frame(0.01f);
    }

    /// <summary>Seconds from now to the first step after which <paramref name="cond"/> holds.</summary>
    static float Until(Func<bool> cond, int max = 200)
    {
        // The condition is read only after a step, so one that already holds gives 0.01, not 0.
        // Running out of steps gives -1, which the pause test expects as its proof that no attack
        // came.
        for (int i = 1; i <= max; i++) { Engine.Frame(0.01f); if (cond()) return i * 0.01f; }
        return -1f;
    }

    /// <summary>
    /// Measured from where the hip is now, and the target does not follow it, so call this again
    /// once the enemy may have moved.
    /// </summary>
    void PutTargetInRange() => target.transform.position = enemy.bpHolder!.bodyPartsName["hip"].transform.position + new Vector3(0f, 0.2f, 0.8f);

    [Fact]
    public void In_range_it_stops_winds_up_from_0_1_s_and_strikes_at_0_3_s_then_back_to_back()
    {
        Assert.True(enemy.walking);
        PutTargetInRange();
        Engine.Frame(0.01f);
        Assert.False(enemy.walking);
        Assert.Equal(EnemyAIState.windUp, ai.state);
        float wind = Until(() => enemy.windUp);
        // The second wait starts where the first ended, hence the sum: about 0.1 s + 0.2 s = 0.3
        // s.
        float strike = Until(() => enemy.attack) + wind;
        Assert.InRange(wind, 0.09f, 0.12f);
        Assert.InRange(strike, 0.29f, 0.32f);
        Assert.Equal(EnemyAIState.strike, ai.state);
        Assert.Equal(0.5f, enemy.currentAttack!.attackSpeed);
        // a 0.2 s charge: start power × (1 + 0.2 × rate)
        Assert.Equal(enemy.currentAttack.PowerForHold(0.2f), enemy.attackPower, 0);
        // the strike runs its 0.5 s, and the next starts at once: its timer begins again while the attack flag stays up
        Steps(10);
        // The ten steps before this carry the timer past 0.015, or the strike already running
        // would match at once. They are added back as 0.1 s, giving about 0.5 s in all.
        float next = Until(() => enemy.attackTimer < 0.015f, 80) + 0.1f;
        Assert.InRange(next, 0.48f, 0.53f);
        Assert.True(enemy.attack);
        Assert.False(enemy.windUp); // only the first strike after arriving shows the wind-up
    }

    [Fact]
    public void Hurt_mid_wind_up_loses_the_wind_up_and_the_rhythm_restarts_from_zero()
    {
        PutTargetInRange();
        Until(() => enemy.windUp);
        Steps(5);
        enemy.isHurting = true;
        Engine.Frame(0.01f);
        Assert.False(enemy.windUp);
        Assert.Equal(0f, ai.attackCounter);
        Assert.Equal(EnemyAIState.hurt, ai.state);
        // Longer than the roughly 0.14 s that were left before the strike, so a rhythm still
        // running while hurt would show here.
        Steps(20);
        Assert.False(enemy.attack);
        enemy.isHurting = false;
        PutTargetInRange();
        float strike = Until(() => enemy.attack);
        Assert.InRange(strike, 0.29f, 0.32f);
    }

    [Fact]
    public void Leaving_range_resets_the_rhythm_and_a_paused_enemy_does_not_attack()
    {
        PutTargetInRange();
        Until(() => enemy.windUp);
        target.transform.position += new Vector3(0f, 0f, 5f);
        Engine.Frame(0.01f);
        Assert.Equal(0f, ai.attackCounter);
        Assert.True(enemy.walking);
        ai.SetStopAttackFor(1f);
        PutTargetInRange();
        // 90 steps are 0.9 s, just inside the pause of 1 s.
        Assert.Equal(-1f, Until(() => enemy.attack, 90));
        Assert.False(enemy.walking);
        Assert.InRange(Until(() => enemy.attack, 60), 0.01f, 0.6f);
    }

    [Fact]
    public void Without_its_agent_it_heads_straight_at_the_target_including_up_with_one_it_keeps_level()
    {
        target.transform.position = new Vector3(0f, 4f, 6f);
        Engine.Frame(0.01f);
        Assert.True(ai.targetDirection.Y > 0.2f);
        enemy.GetComponent<NavAgent>()!.enabled = true;
        Steps(3);
        Assert.Equal(0f, ai.targetDirection.Y);
        Assert.True(ai.targetDirection.Z > 0.5f);
    }

    [Fact]
    public void Two_enemies_sharing_an_attack_strike_for_the_duration_written_last()
    {
        var other = EngineObject.Instantiate(EnemyFighters.Template(EnemyFighters.Brawler), new Vector3(3f, 0f, 0f), Quaternion.Identity).GetComponent<CharacterThinker>()!;
        var otherAi = other.GetComponent<CharacterBasicAI>()!;
        other.GetComponent<NavAgent>()!.enabled = false;
        otherAi.attackDelay = 0.4f;
        otherAi.attackSpeed = 0.8f;
        other.attacks.Clear();
        other.attacks.Add(enemy.attacks[0]);
        // Both lists now hold the same single object, so whichever attack is picked is the shared
        // one.
        enemy.attacks.RemoveRange(1, enemy.attacks.Count - 1);
        PutTargetInRange();
        Until(() => enemy.attack);
        Assert.Equal(0.5f, enemy.currentAttack!.attackSpeed);
        // the other one arrives later and writes its own duration into the shared asset
        target.transform.position = other.bpHolder!.bodyPartsName["hip"].transform.position + new Vector3(0f, 0.2f, 0.8f);
        Until(() => other.attack);
        Assert.Same(enemy.attacks[0], other.currentAttack);
        Assert.Equal(0.8f, enemy.attacks[0].attackSpeed);
    }
}
