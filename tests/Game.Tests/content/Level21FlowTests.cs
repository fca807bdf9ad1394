namespace Tumbleyard.Game.Tests.Content;

using Tumbleyard.Game.Character.Body;
using Tumbleyard.Game.Character.Brain;
using Tumbleyard.Game.Content;
using Tumbleyard.Game.Match;
using Tumbleyard.Platform.Core;
using Tumbleyard.Platform.Input;
using Tumbleyard.Platform.Physics;
using Tumbleyard.Platform.Rendering;
using Tumbleyard.Platform.Services;
using Tumbleyard.Platform.UI;

/// <summary>The road of a level in "Level21": from the player's death through the continue offer to the round-over screen.</summary>
public sealed class Level21FlowTests : TempDataFolderTest
{
    public Level21FlowTests()
    {
        GameContent.RegisterAll();
        Physics.deterministic = true;
    }

    static CharacterHealth Player() => PlayerManager.Instance.currentPlayer!.GetComponent<CharacterHealth>()!;

    static bool Shown(string name) => SceneObject.Find(name) is { activeInHierarchy: true };

    static void Click(string name)
    {
        var so = SceneObject.Find(name);
        Assert.True(so is { activeInHierarchy: true }, $"'{name}' is not shown");
        so!.GetComponent<Button>()!.onClick.Invoke();
    }

    static void Kill()
    {
        Player().currentHP.Value = 0f;
        Frames(2);
    }

    [Fact]
    public void DeathOffersAContinueCoinsAndAVideoReviveInPlaceAndTheCountdownEndsInTheRoundOverScreen()
    {
        var p = Launch();
        p.cashCollected.value = ShellServices.ContinuePrice;
        SceneManager.LoadScene(Level21.SceneName);
        Frames(120); // the video placement loads meanwhile
        var flow = GamePlayManager.Instance;
        Assert.False(Shown("ContinueOffer"));

        Kill();
        Assert.True(flow.gameEnded);
        Assert.True(Shown("ContinueOffer") && Shown("ContinueCoinsButton") && Shown("ContinueVideoButton"));
        Assert.False(Shown("PauseButton"));
        Assert.True(EnemySpawner.Instance.frozen);
        Click("ContinueCoinsButton");
        Frames(12);
        Assert.Equal(0, p.cashCollected.value);
        Assert.False(flow.gameEnded);
        Assert.False(Shown("ContinueOffer"));
        Assert.True(Player().alive);
        Assert.Equal(Player().maxHP.Value, Player().currentHP.Value);
        Assert.False(EnemySpawner.Instance.frozen);

        Kill();
        Assert.False(Shown("ContinueCoinsButton")); // the balance no longer covers it
        Click("ContinueVideoButton");
        Frames((int)(AdService.videoSeconds * 60f) + 12);
        Assert.True(Player().alive);
        Assert.False(flow.gameEnded);

        Kill();
        Frames((int)(ShellServices.ContinueSeconds * 60f) + 6);
        Assert.False(Shown("ContinueOffer"));
        Assert.True(Shown("RoundOver"));
        Assert.Equal(PlayerManager.RetryCaption, SceneObject.Find("NextButton")!.GetComponentInChildren<Text>()!.text);
        Assert.Equal(["coins", "video"], RunEvents.OfType("continue").Select(e => e["by"]!));
        Assert.Single(RunEvents.OfType("roundOver"));

        // the shop on the round-over screen sells a step while the balance covers it
        int step = LevelCatalogue.Current.currentHealth;
        p.cashCollected.value = PlayerManager.UpgradePrice;
        Frames(1);
        Click("ShopHealthButton");
        Frames(1);
        Assert.Equal((0, step + 1), (p.cashCollected.value, LevelCatalogue.Current.currentHealth));
        // the labels say what they count: hit points of the top, power steps of the top
        var lc = LevelCatalogue.Current;
        Assert.Equal(($"{step + 1}/{lc.maxHealth} HP", $"Step {lc.currentPow}/{lc.maxPow}"),
            (SceneObject.Find("HealthLevel")!.GetComponent<Text>()!.text, SceneObject.Find("PowerLevel")!.GetComponent<Text>()!.text));
        Assert.False(SceneObject.Find("ShopPowerButton")!.GetComponent<Button>()!.interactable);

        Click("NextButton");
        Frames(2);
        Assert.Equal(Level21.SceneName, SceneManager.GetActiveScene().name);
        Assert.Equal(2, RunEvents.OfType("sceneLoaded").Count(e => e["scene"] == Level21.SceneName));

        // the countdown's, the hurt routine's and the spawner's running commentary is kept at the debug level only
        string[] chatter = ["currentTime : ", "isHurting ", "OnReviveTimeOver", "Before newObjectPools Size", "Current Level  : ", "ContinueAvailable", "Level Loaded"];
        Assert.Contains(Log.Entries, e => e.Level == LogLevel.Debug && e.Text.StartsWith("currentTime : ", StringComparison.Ordinal));
        Assert.DoesNotContain(Log.Entries, e => e.Level != LogLevel.Debug && chatter.Any(c => e.Text.StartsWith(c, StringComparison.Ordinal)));
    }

    [Fact]
    public void ThePauseButtonStopsTimeAndShowsTheMenuWhoseHomeButtonLeadsToTheMainMenu()
    {
        Launch();
        SceneManager.LoadScene(Level21.SceneName);
        Frames(30);
        Click("PauseButton");
        Frames(1);
        Assert.Equal(0f, Time.timeScale);
        Assert.True(GamePlayManager.Instance.gamePaused && Shown("PauseMenu"));
        Click("ResumeButton");
        Frames(1);
        Assert.Equal(1f, Time.timeScale);
        Assert.False(Shown("PauseMenu"));
        Click("PauseButton");
        Click("PauseHomeButton");
        Frames(2);
        Assert.Equal(MainMenu.SceneName, SceneManager.GetActiveScene().name);
        Assert.Equal(1f, Time.timeScale);
    }

    static CharacterBodyPartHolder Body(CharacterThinker c) => c.bpHolder!;
    static Vector3 Hip(CharacterThinker c) => c.bpHolder!.bodyPartsName["hip"].transform.position;

    /// <summary>Every limb of the fighter given one velocity, as a hard kick's launch would.</summary>
    static void Launch(CharacterThinker c, Vector3 velocity)
    {
        foreach (var part in Body(c).bodyParts.Values) part.bodyPartRb!.velocity = velocity;
    }

    /// <summary>The fighter moved <paramref name="down"/> metres straight down, as if it had fallen through the floor.</summary>
    static void Drop(CharacterThinker c, float down)
    {
        c.sceneObject.SetActive(false);
        c.transform.position -= new Vector3(0f, down, 0f); // the limbs with it
        c.sceneObject.SetActive(true);
    }

    [Theory]
    [InlineData(0f, 14f, 26f)]   // over the north wall at a run, high
    [InlineData(-30f, 8f, 0f)]   // flat and fast into the west wall
    [InlineData(18f, 30f, -18f)] // up and over the corner
    public void A_launch_at_any_speed_stays_inside_the_walls(float vx, float vy, float vz)
    {
        Launch();
        SceneManager.LoadScene(Level21.SceneName);
        Frames(30);
        var player = PlayerManager.Instance.currentPlayer!;
        Launch(player, new Vector3(vx, vy, vz));
        float furthest = 0f;
        for (int i = 0; i < 240; i++)
        {
            Engine.Frame(Dt);
            var h = Hip(player);
            furthest = MathF.Max(furthest, MathF.Max(MathF.Abs(h.X), MathF.Abs(h.Z)));
        }
        // A hip flung at 30 m/s sinks into the wall it hits for a substep (0.075 m of travel at that speed, about half the
        // hip's depth), so its centre can pass the inner face by a centimetre or two; it never gets through the wall as drawn.
        float wallBack = Arena.HalfSize + Arena.WallThickness;
        Assert.True(furthest < wallBack, $"the hip reached {furthest:F2} m from the middle; the walls stand from {Arena.HalfSize} to {wallBack} m");
        Assert.True(Hip(player).Y > -0.5f);
        Assert.Empty(RunEvents.OfType(ArenaBounds.RingOutEvent));
    }

    /// <summary>
    /// The continue card opens at the edge away from where the fighter went down: the fighter and the points a strike
    /// aims at round it (1.6 m, as a mashing player's) stay clear of the card's buttons, on either half of the picture.
    /// </summary>
    [Theory]
    [InlineData(-4.5f, false)]
    [InlineData(0f, false)]
    [InlineData(4.5f, true)]
    public void The_continue_card_opens_at_the_edge_away_from_the_fallen_fighter(float sideways, bool atLeft)
    {
        Launch();
        SceneManager.LoadScene(Level21.SceneName);
        Frames(30);
        var player = PlayerManager.Instance.currentPlayer!;
        var right = Camera.main!.transform.right with { Y = 0f };
        player.sceneObject.SetActive(false);
        player.transform.position += Vector3.Normalize(right) * sideways; // the limbs with it
        player.sceneObject.SetActive(true);
        Frames(2);
        Kill();
        Assert.True(Shown("ContinueOffer"));
        var card = SceneObject.Find("ContinueOffer")!.GetComponent<CardClearOfThePlayer>()!;
        Assert.Equal(atLeft, card.atLeft);
        var rect = card.card!.screenRect; // x, y of the top-left corner, then the size
        var hip = Hip(player);
        for (int k = 0; k < 8; k++)
        {
            float a = k * MathF.PI / 4f;
            var aim = hip with { Y = 0f } + new Vector3(MathF.Sin(a), 0f, MathF.Cos(a)) * 1.6f;
            foreach (var p in new[] { hip, aim })
            {
                var sp = Camera.main.WorldToScreenPoint(p);
                Assert.False(sp.X >= rect.X && sp.X <= rect.X + rect.Z, $"hip at {Camera.main.WorldToScreenPoint(hip).X:0}: a point at {sp.X:0} px lies under the card ({rect.X:0} to {rect.X + rect.Z:0} px)");
            }
        }
    }

    [Fact]
    public void A_player_fallen_out_of_the_arena_dies_gets_the_continue_offer_and_a_continue_stands_it_inside()
    {
        var p = Launch();
        p.cashCollected.value = ShellServices.ContinuePrice;
        SceneManager.LoadScene(Level21.SceneName);
        Frames(30);
        var player = PlayerManager.Instance.currentPlayer!;
        Drop(player, 6f);
        Frames(3);
        Assert.False(Player().alive);
        Assert.False(player.sceneObject.activeSelf); // no fall for ever
        Assert.True(Shown("ContinueOffer") && Shown("ContinueCoinsButton"));
        Assert.Single(RunEvents.OfType(ArenaBounds.RingOutEvent));
        Click("ContinueCoinsButton");
        Frames(60);
        Assert.True(Player().alive && player.sceneObject.activeSelf);
        var hip = Hip(player);
        Assert.False(ArenaBounds.Find()!.IsOut(hip));
        Assert.InRange(hip.Y, 0.5f, 1.3f);
        Assert.True(MathF.Abs(hip.X) < Arena.HalfSize && MathF.Abs(hip.Z) < Arena.HalfSize);
    }

    [Fact]
    public void An_enemy_fallen_out_counts_as_killed_and_goes_back_to_its_pool()
    {
        Launch().showTutorialOnStart.value = false;
        SceneManager.LoadScene(Level21.SceneName);
        var tm = EnemySpawner.Instance;
        for (int i = 0; i < 60 * 15 && tm.LiveCount == 0; i++) Engine.Frame(Dt);
        Assert.True(tm.LiveCount > 0, "no enemy came out in 15 s");
        tm.frozen = true; // no new enemy for now, so the pool's idle copy stays idle
        var enemy = EnemyFighters.EnemySet.Items[0];
        int live = tm.LiveCount, killed = tm.enemiesKilled, idle = tm.newObjectPools.Sum(pool => pool.IdleCount);
        Drop(enemy, 6f);
        Frames(3);
        Assert.Equal(killed + 1, tm.enemiesKilled);
        Assert.False(enemy.sceneObject.activeSelf);
        Assert.DoesNotContain(enemy, EnemyFighters.EnemySet.Items);
        Assert.Equal(live - 1, tm.LiveCount);
        Assert.Equal(idle + 1, tm.newObjectPools.Sum(pool => pool.IdleCount));
    }

    [Fact]
    public void A_strike_held_from_before_the_offer_or_tapped_as_it_opens_buys_nothing_and_a_press_once_it_settled_does()
    {
        var p = Launch();
        p.cashCollected.value = ShellServices.ContinuePrice * 2;
        SceneManager.LoadScene(Level21.SceneName);
        Frames(120);
        var sim = Input.simulation;
        Vector2 CoinsButton()
        {
            var r = SceneObject.Find("ContinueCoinsButton")!.GetComponent<RectTransform>()!.screenRect;
            return new Vector2(r.X + r.Z / 2, r.Y + r.W / 2);
        }
        void Tap()
        {
            sim.SetMouseButton(0, true);
            Frames(2);
            sim.SetMouseButton(0, false);
            Frames(2);
        }
        try
        {
            // a strike wound up over the fight, held while the fighter falls and the offer opens, dragged onto the coins button
            sim.SetPointer(new Vector2(Screen.width * 0.5f, Screen.height * 0.5f));
            sim.SetMouseButton(0, true);
            Frames(20);
            Kill();
            Frames(20);
            Assert.True(Shown("ContinueCoinsButton"));
            sim.SetPointer(CoinsButton());
            Frames(5);
            sim.SetMouseButton(0, false);
            Frames(20);
            Assert.Empty(RunEvents.OfType("continue"));
            Assert.Equal(ShellServices.ContinuePrice * 2, p.cashCollected.value);
            Assert.True(Shown("ContinueOffer"));

            // a deliberate press on it, begun and ended there, buys the continue
            Tap();
            Assert.Single(RunEvents.OfType("continue"));

            // down again: a strike that lands on the button as the card opens, begun and ended there, buys nothing,
            // nor can a script press it yet; once the card has stood its settling time, a press buys the second continue
            Frames(60);
            Kill();
            Assert.True(Shown("ContinueCoinsButton"));
            sim.SetPointer(CoinsButton());
            Tap();
            Assert.False(EventSystem.PressByName("ContinueCoinsButton", out var why));
            Assert.Contains("yet", why);
            Assert.Single(RunEvents.OfType("continue"));
            Assert.Equal(ShellServices.ContinuePrice, p.cashCollected.value);
            Frames((int)(Level21Flow.CardSettleSeconds * 60f));
            Tap();
            Assert.Equal(2, RunEvents.OfType("continue").Count());
            Assert.Equal(0, p.cashCollected.value);
        }
        finally { sim.Clear(); }
    }

    [Fact]
    public void Double_coins_pays_once_however_often_it_is_pressed_and_then_says_so()
    {
        var p = Launch();
        SceneManager.LoadScene(Level21.SceneName);
        Frames(120);
        p.cashCollectedThisRound.value = 40;
        p.cashCollected.value = 100;
        Kill();
        Click("NoThanksButton");
        Frames(2);
        Assert.True(Shown("RoundOver"));
        for (int i = 0; i < 3; i++)
        {
            Click("DoubleCoinsButton");
            Frames((int)((AdService.videoSeconds + AdService.loadSeconds) * 60f) + 30);
        }
        Assert.Equal((140, 80), (p.cashCollected.value, p.cashCollectedThisRound.value));
        var button = SceneObject.Find("DoubleCoinsButton")!.GetComponent<Button>()!;
        Assert.False(button.interactable);
        Assert.Equal(Level21Flow.DoubledCaption, button.GetComponentInChildren<Text>()!.text);
        Assert.Single(RunEvents.OfType("coinsDoubled"));
    }
}
