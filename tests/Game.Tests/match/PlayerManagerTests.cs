using Platform;
using tumbleyard;

namespace Game.Tests.match;

/// <summary>The player's manager: making the fighter with the bought stats, the upgrade purchases, the paid revive, the revive in place and the level-up freeze.</summary>
public sealed class PlayerManagerTests : IDisposable
{
    readonly PlayerManager pm;
    readonly LevelData data = DataAsset.Create<LevelData>("ManagerLevel");
    readonly SO.IntVariable cash = DataAsset.Create<SO.IntVariable>("Cash");
    readonly SO.IntVariable cost = DataAsset.Create<SO.IntVariable>("ReviveCost");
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
        data.spawnPoint = DataAsset.Create<SO.Vector3Variable>("Spawn");
        data.spawnPoint.value = new Vector3(1f, 0f, 2f);
        data.currentHealth = 4;
        data.maxHealth = 5;
        data.currentPow = 2;
        data.maxPow = 5;
        var so = new SceneObject("Managers");
        so.SetActive(false);
        pm = so.AddComponent<PlayerManager>();
        pm.levelData = data;
        pm.mainPlayerCharacterSet = PlayerFighter.PlayerSet;
        pm.cashValue = cash;
        pm.resurrectionCost = cost;
        pm.notEnoughCash.Add(() => refused++);
        pm.payToContinueWorked.Add(() => paid++);
        pm.afterDeathEvent.Add(() => switched++);
        pm.healthLevel = Platform.UI.Widgets.Label("HealthLevel", Platform.UI.Widgets.Canvas().transform, "", default, default, new Vector2(100f, 30f));
        so.SetActive(true);
        Engine.Frame(1f / 60f);
        GameManager.Instance.currentLevelInfo!.currentHealth = 4;
    }

    public void Dispose() => Engine.Reset();

    CharacterHealth Health => pm.currentPlayer!.GetComponent<CharacterHealth>()!;

    [Fact]
    public void The_fighter_is_made_at_the_spawn_point_with_the_levels_hit_points_and_power()
    {
        Assert.NotNull(pm.currentPlayer);
        Assert.Equal(2, pm.currentPlayer!.attackPow);
        Assert.Equal(4f, Health.currentHP.Value);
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
    public void A_revive_switches_the_fallen_fighter_off_and_on_where_it_fell_with_full_health()
    {
        var hip = pm.currentPlayer!.bpHolder!.bodyPartsName["hip"].transform;
        Health.applyDamage(10f);
        for (int i = 0; i < 120; i++) Engine.Frame(1f / 60f);
        Assert.False(Health.alive);
        pm.UpdateSelectedLevel();
        var fell = hip.position;
        pm.RespawnCurrentPlayer();
        Engine.Frame(0.05f);
        Assert.Equal(0, switched);
        Engine.Frame(0.06f);
        Assert.Equal(2, switched);
        Assert.True(pm.currentPlayer.sceneObject.activeSelf);
        Assert.True(Health.alive);
        Assert.Equal(Health.maxHP.Value, Health.currentHP.Value);
        Assert.True(Vector3.Distance(fell, hip.position) < 0.5f, $"revived at {hip.position}, fell at {fell}");
    }

    [Fact]
    public void The_round_over_caption_reads_next_while_alive_and_retry_after_a_death()
    {
        pm.nextButtonText = Platform.UI.Widgets.Label("Next", Platform.UI.Widgets.Canvas().transform, "", default, default, new Vector2(100f, 30f));
        pm.OnRoundOver();
        Assert.Equal("Next", pm.nextButtonText.text);
        Health.applyDamage(10f);
        Engine.Frame(1f / 60f);
        pm.OnRoundOver();
        Assert.Equal("Retry", pm.nextButtonText.text);
    }

    [Fact]
    public void A_level_up_freezes_the_fighter_for_1_5_s()
    {
        pm.OnLevelUp();
        Assert.True(pm.currentPlayer!.stopDoingShit);
        for (int i = 0; i < 14; i++) Engine.Frame(0.1f);
        Assert.True(pm.currentPlayer.stopDoingShit);
        Engine.Frame(0.15f);
        Assert.False(pm.currentPlayer.stopDoingShit);
    }
}
