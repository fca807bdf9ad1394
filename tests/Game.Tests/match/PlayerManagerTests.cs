/*
 * Runs the PlayerManager against a real arena, fighter template and services, which the
 * constructor builds afresh for each test. The manager makes its fighter when its object is
 * switched on, and tests then act through pm, the shared cash and cost variables and the level
 * data. Events are counted in refused, paid and switched. Death and revive need engine frames
 * between the calls: the damage has to take effect first, and the revive comes a short delay after
 * it is asked for. Dispose resets the engine, since the scene, the services and the player set are
 * global.
 */
namespace Tumbleyard.Game.Tests.Match;

using Tumbleyard.Game.Character.Body;
using Tumbleyard.Game.Content;
using Tumbleyard.Game.Data;
using Tumbleyard.Game.Effects;
using Tumbleyard.Game.Match;
using Tumbleyard.Platform.Core;
using Tumbleyard.Platform.Physics;
using Tumbleyard.Platform.UI;

/// <summary>The player's manager: making the fighter with the bought stats, the upgrade purchases, the paid revive, the revive in place and the level-up freeze.</summary>
public sealed class PlayerManagerTests : IDisposable
{
    readonly PlayerManager pm;
    readonly LevelData data = DataAsset.Create<LevelData>("ManagerLevel");
    readonly IntVariable cash = DataAsset.Create<IntVariable>("Cash");
    readonly IntVariable cost = DataAsset.Create<IntVariable>("ReviveCost");
    /// <summary>
    /// Raised by the events wired in the constructor: notEnoughCash, payToContinueWorked and
    /// afterDeathEvent, in that order.
    /// </summary>
    int refused, paid, switched;

    public PlayerManagerTests()
    {
        Engine.Reset();
        Log.Echo = false;
        GameContent.RegisterAll();
        SceneManager.LoadScene("Empty");
        AppServices.Ensure();
        EffectTemplates.CreateController();
        Arena.Build();
        data.Player = PlayerFighter.Create();
        data.spawnPoint = DataAsset.Create<Vector3Variable>("Spawn");
        data.spawnPoint.value = new Vector3(1f, 0f, 2f);
        // Health stands one step below its top and power three below, so a single health purchase
        // reaches the limit. The tests also rely on the 4 as the fighter's hit points.
        data.currentHealth = 4;
        data.maxHealth = 5;
        data.currentPow = 2;
        data.maxPow = 5;
        var so = new SceneObject("Managers");
        // The object stays off until each field is set, so the manager does not start with missing
        // references; SetActive(true) and one frame then bring the fighter in.
        so.SetActive(false);
        pm = so.AddComponent<PlayerManager>();
        pm.levelData = data;
        pm.mainPlayerCharacterSet = PlayerFighter.PlayerSet;
        pm.cashValue = cash;
        pm.resurrectionCost = cost;
        pm.notEnoughCash.Add(() => refused++);
        pm.payToContinueWorked.Add(() => paid++);
        pm.afterDeathEvent.Add(() => switched++);
        pm.healthLevel = Widgets.Label("HealthLevel", Widgets.Canvas().transform, "", default, default, new Vector2(100f, 30f));
        so.SetActive(true);
        Engine.Frame(1f / 60f);
        // GameManager keeps a level record of its own. It is set to 4 like the level data, so that
        // a purchase can be seen to raise both to 5.
        GameManager.Instance.currentLevelInfo!.currentHealth = 4;
    }

    public void Dispose() => Engine.Reset();

    /// <summary>
    /// Looked up on each use, so it follows the current fighter; it needs pm.currentPlayer to be
    /// set.
    /// </summary>
    CharacterHealth Health => pm.currentPlayer!.GetComponent<CharacterHealth>()!;

    [Fact]
    public void The_players_set_holds_only_the_fighter_of_this_round_after_retries_and_a_reset()
    {
        Assert.Equal([pm.currentPlayer!], PlayerFighter.PlayerSet.Items);
        pm.currentPlayer!.enabled = false;     // a player laid down stays in the set
        Assert.Single(PlayerFighter.PlayerSet.Items);
        // Each load brings in a new fighter. One that stayed in the set from an earlier scene
        // would make the comparison below fail.
        for (int i = 0; i < 2; i++)
        {
            SceneManager.LoadScene(Level21.SceneName);
            Engine.Frame(1f / 60f);
        }
        // Found by tag, because pm belongs to the scene the constructor made and not to the one
        // just loaded.
        var player = SceneObject.FindWithTag(PlayerFighter.Tag)!.GetComponent<Tumbleyard.Game.Character.Brain.CharacterThinker>()!;
        Assert.Equal([player], PlayerFighter.PlayerSet.Items);
        // The set is static and would otherwise carry this fighter into the next test.
        Engine.Reset();
        Assert.Empty(PlayerFighter.PlayerSet.Items);
    }

    [Fact]
    public void The_fighter_is_made_at_the_spawn_point_with_the_levels_hit_points_and_power()
    {
        Assert.NotNull(pm.currentPlayer);
        Assert.Equal(2, pm.currentPlayer!.attackPow);
        Assert.Equal(4f, Health.currentHP.Value);
        // The maximum is the bought step, 4, and not the level's upper limit of 5.
        Assert.Equal(4f, Health.maxHP.Value);
        Assert.True(Vector3.Distance(new Vector3(1f, 0f, 2f), pm.currentPlayer.transform.position) < 1e-4f);
    }

    [Fact]
    public void Buying_the_last_health_step_spends_100_raises_both_records_and_leaves_the_fighter_as_it_is()
    {
        cash.value = 100;
        pm.AttemptHealthBuy();
        Assert.Equal(0, cash.value);
        Assert.Equal(5, data.currentHealth);
        Assert.Equal(5, GameManager.Instance.currentLevelInfo!.currentHealth);
        Assert.Equal("Lvl 5", pm.healthLevel!.text);
        Assert.True(AudioManager.instance!.Find("ShopButton")!.source!.isPlaying);
        // The fighter in play keeps the 4 hit points it was made with; the purchase changes only
        // the records and the label.
        Assert.Equal(4f, Health.maxHP.Value);
        Assert.Equal(0, refused);
    }

    [Theory]
    [InlineData(99, 5, 1)]   // too few coins is reported even at the top step
    [InlineData(99, 2, 1)]
    [InlineData(250, 5, 0)]  // at the top step nothing happens and nothing is said
    public void A_refused_power_purchase_changes_nothing(int balance, int step, int refusals)
    {
        cash.value = balance;
        data.currentPow = step;
        pm.AttemptPowerBuy();
        Assert.Equal(balance, cash.value);
        Assert.Equal(step, data.currentPow);
        Assert.Equal(refusals, refused);
    }

    /// <summary>
    /// The price itself is enough: 50 against 50 leaves 0 and reports the payment once, while 49 is
    /// left untouched.
    /// </summary>
    [Theory]
    [InlineData(49, 49, 0)]
    [InlineData(50, 0, 1)]
    public void The_paid_revive_charges_its_price_only_when_the_balance_covers_it(int balance, int left, int calls)
    {
        cost.value = 50;
        cash.value = balance;
        pm.RespawnCurrentPlayerPayToRevive();
        Assert.Equal(left, cash.value);
        Assert.Equal(calls, paid);
    }

    [Fact]
    public void A_revive_switches_the_fallen_fighter_off_and_on_and_stands_it_where_it_fell_with_full_health()
    {
        // The hip is followed rather than the fighter's root, since it shows where the body really
        // lies. Its height is noted before the damage, as the measure for standing again.
        var hip = pm.currentPlayer!.bpHolder!.bodyPartsName["hip"].transform;
        float standing = hip.position.Y;
        Health.applyDamage(10f);
        // 10 damage is more than the 4 hit points. The 2 s after it let the body drop, so that
        // fell is a lying position.
        for (int i = 0; i < 120; i++) Engine.Frame(1f / 60f);
        Assert.False(Health.alive);
        pm.UpdateSelectedLevel();
        var fell = hip.position;
        pm.RespawnCurrentPlayer();
        // The revive waits: at 0.05 s nothing has happened, and by 0.11 s the event has come
        // twice, once for switching off and once for switching on.
        Engine.Frame(0.05f);
        Assert.Equal(0, switched);
        Engine.Frame(0.06f);
        Assert.Equal(2, switched);
        Assert.True(pm.currentPlayer.sceneObject.activeSelf);
        Assert.True(Health.alive);
        Assert.Equal(Health.maxHP.Value, Health.currentHP.Value);
        // Only the ground distance counts here, as the hip rises on the revive; its height is
        // compared with the standing one on its own.
        Assert.True(Vector2.Distance(new(fell.X, fell.Z), new(hip.position.X, hip.position.Z)) < 0.5f, $"revived at {hip.position}, fell at {fell}");
        Assert.Equal(standing, hip.position.Y, 0.1f);
    }

    /// <summary>Where the fighter's hip was when it died, and where it must stand after the revive (within 0.3 m of it).</summary>
    public static TheoryData<Vector3, Vector3> Falls => new()
    {
        // thrown far past the north wall and fallen below the kill floor: back at the wall, a metre in
        { new(2f, -30f, 40f), new(2f, 0f, Arena.HalfSize - Arena.ReviveWallClearance) },
        // lying against the west wall: a metre in from it
        { new(-8.9f, 0.2f, 0f), new(-Arena.HalfSize + Arena.ReviveWallClearance, 0f, 0f) },
    };

    [Theory]
    [MemberData(nameof(Falls))]
    public void A_revive_stands_the_fighter_inside_the_walls_at_the_nearest_free_spot(Vector3 fellAt, Vector3 expected)
    {
        var holder = pm.currentPlayer!.bpHolder!;
        var hip = holder.bodyPartsName["hip"].transform;
        Health.applyDamage(10f);
        Engine.Frame(1f / 60f);
        // The fall is set by hand: the object goes off and the hip alone is moved to fellAt, so
        // the expected spot can only come from the hip.
        pm.currentPlayer.sceneObject.SetActive(false);
        hip.position = fellAt;
        pm.RespawnCurrentPlayer();
        for (int i = 0; i < 3; i++) Engine.Frame(0.06f);
        Assert.True(Health.alive);
        var at = hip.position;
        Assert.True(Vector2.Distance(new(at.X, at.Z), new(expected.X, expected.Z)) < 0.3f, $"stood at {at}, expected near {expected}");
        // A hip at standing height over the floor, also for the fall that ended at -30.
        Assert.InRange(at.Y, 0.6f, 1.3f);
        Assert.False(ArenaBounds.Find()!.IsOut(at));
    }

    [Fact]
    public void A_revive_next_to_an_obstacle_stands_clear_of_it()
    {
        var crate = new SceneObject("Crate");
        // The crate covers 2 to 4 on X and Z and reaches from the floor to 1.6.
        crate.transform.position = new Vector3(3f, 0.8f, 3f);
        crate.AddComponent<BoxCollider>().size = new Vector3(2f, 1.6f, 2f);
        var hip = pm.currentPlayer!.bpHolder!.bodyPartsName["hip"].transform;
        Health.applyDamage(10f);
        Engine.Frame(1f / 60f);
        pm.currentPlayer.sceneObject.SetActive(false);
        hip.position = new Vector3(3f, 2f, 3f); // fell onto the crate's middle
        pm.RespawnCurrentPlayer();
        for (int i = 0; i < 3; i++) Engine.Frame(0.06f);
        var at = hip.position;
        // The larger of the two axis distances from the crate's middle; its sides lie at 1. A hip
        // at (4.7, 3.2), for example, gives 1.7. The result must leave the revive radius free
        // beyond a side, with at most 0.6 more, so the spot found is also a near one.
        float outside = MathF.Max(MathF.Abs(at.X - 3f), MathF.Abs(at.Z - 3f));
        Assert.InRange(outside, 1f + Arena.ReviveRadius, 1f + Arena.ReviveRadius + 0.6f);
        // The crate's top is at 1.6, so this range rules out a fighter standing on it.
        Assert.InRange(at.Y, 0.6f, 1.3f);
    }

    [Fact]
    public void The_round_over_caption_reads_next_while_alive_and_retry_after_a_death()
    {
        pm.nextButtonText = Widgets.Label("Next", Widgets.Canvas().transform, "", default, default, new Vector2(100f, 30f));
        pm.OnRoundOver();
        Assert.Equal("Next", pm.nextButtonText.text);
        // The same label is written again: the caption is chosen from the fighter's state at each
        // call, and the frame after the damage comes before the second one.
        Health.applyDamage(10f);
        Engine.Frame(1f / 60f);
        pm.OnRoundOver();
        Assert.Equal("Retry", pm.nextButtonText.text);
    }

    [Fact]
    public void A_level_up_freezes_the_fighter_for_1_5_s()
    {
        pm.OnLevelUp();
        Assert.True(pm.currentPlayer!.frozen);
        // 14 frames of 0.1 s make 1.4 s, still inside the freeze; the 0.15 s after them reach 1.55
        // s, just past its end.
        for (int i = 0; i < 14; i++) Engine.Frame(0.1f);
        Assert.True(pm.currentPlayer.frozen);
        Engine.Frame(0.15f);
        Assert.False(pm.currentPlayer.frozen);
    }
}
