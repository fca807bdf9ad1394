using Platform;
using Platform.Services;
using Platform.UI;
using tumbleyard;

namespace Game.Tests.content;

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
        Assert.True(TestManager.Instance.stopDoingShit);
        Click("ContinueCoinsButton");
        Frames(12);
        Assert.Equal(0, p.cashCollected.value);
        Assert.False(flow.gameEnded);
        Assert.False(Shown("ContinueOffer"));
        Assert.True(Player().alive);
        Assert.Equal(Player().maxHP.Value, Player().currentHP.Value);
        Assert.False(TestManager.Instance.stopDoingShit);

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
        Assert.Equal("Lvl " + (step + 1), SceneObject.Find("HealthLevel")!.GetComponent<Text>()!.text);
        Assert.False(SceneObject.Find("ShopPowerButton")!.GetComponent<Button>()!.interactable);

        Click("NextButton");
        Frames(2);
        Assert.Equal(Level21.SceneName, SceneManager.GetActiveScene().name);
        Assert.Equal(2, RunEvents.OfType("sceneLoaded").Count(e => e["scene"] == Level21.SceneName));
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
}
