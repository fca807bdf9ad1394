/*
 * Opens the real main menu on a fresh save and checks its circle of fighters, its level selection
 * and what its coins buy. OpenMenu launches the services, sets the coins and loads the scene; the
 * tests then call the menu's own methods in place of clicks. Results are read from three sides
 * that must agree: the progress object, the menu's widgets and, for purchases, the files in the
 * temporary folder. Level 0 is unlocked on a fresh save and level 1 is not, which the locking
 * tests rely on.
 */
namespace Tumbleyard.Game.Tests.App;

using Tumbleyard.Game.App;
using Tumbleyard.Game.Character.Body;
using Tumbleyard.Game.Character.Brain;
using Tumbleyard.Game.Content;
using Tumbleyard.Game.Data;
using Tumbleyard.Platform.Core;
using Tumbleyard.Platform.IO;
using Tumbleyard.Platform.Rendering;

public sealed class MainMenuManagerTests : TempDataFolderTest
{
    public MainMenuManagerTests() => GameContent.RegisterAll();

    (PlayerProgress p, MainMenuManager menu, List<string> refused) OpenMenu(int coins = 0)
    {
        var p = Launch();
        // Set before the scene loads, so the menu opens with this balance already in place.
        p.cashCollected.value = coins;
        // Drops what the launch logged, so that a test counting messages sees only those from the
        // menu's opening onwards.
        Log.Clear();
        SceneManager.LoadScene(MainMenu.SceneName);
        Frames(2);
        var menu = EngineObject.FindFirstObjectByType<MainMenuManager>()!;
        var refused = new List<string>();
        // Records refusals in order; a purchase turned down silently leaves the list as it was,
        // which is how the tests tell the two kinds apart.
        menu.notEnoughCash.Add(() => refused.Add("notEnoughCash"));
        return (p, menu, refused);
    }

    [Fact]
    public void SixFightersAtTwoApartStandOnACircleOfRadiusTwelveOverTwoPiAtSixtyDegreeSteps()
    {
        // The spacing is measured along the circumference: 6 fighters x 2 = 12, and 12 / 2π =
        // 1.9099.
        Assert.Equal(1.9099f, MainMenuManager.CircleRadius(2f, 6), 3);
        var c = new Vector3(1f, 0f, -2f);
        for (int i = 0; i < 6; i++)
        {
            var at = MainMenuManager.CirclePoint(c, 1.9099f, i, 6) - c;
            // Atan2 answers between -180 and 180 degrees, so the fifth fighter's 240 comes out as
            // -120; adding 360 and taking the remainder brings it back to 240.
            Assert.Equal(i * 60f, (MathF.Atan2(at.Z, at.X) * 180f / MathF.PI + 360f) % 360f, 2);
            Assert.Equal(1.9099f, at.Length(), 3);
        }
    }

    [Fact]
    public void TheMenuPutsEveryLevelsFighterOnTheCircleStandingAndSelectsTheSavedLevelOnce()
    {
        var (p, menu, _) = OpenMenu();
        Assert.Equal(LevelCatalogue.All.Length, menu.levelCharacters.Count);
        Assert.True(menu.levelCharacters.Count >= 6);
        // The places are compared before the long run of frames below, while the fighters have
        // hardly had time to sway from where they were put.
        float r = MainMenuManager.CircleRadius(MainMenu.FighterSpacing, menu.numObjects);
        for (int i = 0; i < menu.numObjects; i++)
            Assert.Equal(0f, Vector3.Distance(MainMenuManager.CirclePoint(Vector3.Zero, r, i, menu.numObjects), menu.levelCharacters[i].transform.position), 3);
        // Opening the menu must select the saved level exactly once; a second selection would log
        // this line again.
        Assert.Equal(1, Log.Entries.Count(e => e.Text == "Level Updated Clicked"));
        // Two seconds are enough for a fighter that cannot balance to sink, which the hip height
        // then shows.
        Frames(120);
        foreach (var so in menu.levelCharacters)
        {
            var thinker = so.GetComponent<CharacterThinker>()!;
            Assert.True(thinker.stopAttacking && thinker.stopLooking);
            Assert.True(thinker.bpHolder!.bodyPartsName["hip"].transform.position.Y > 0.6f, $"{so.name} fell");
            // The fighters on show must stay out of the set of players, although they are built
            // with the same thinker.
            Assert.DoesNotContain(thinker, PlayerFighter.PlayerSet.Items);
        }
        // The same object is required, not an equal one, so that a change to the level's progress
        // is seen through both.
        Assert.Same(p.levels[0], GameManager.Instance.currentLevelInfo);
        Assert.Same(menu.levelCharacters[0].GetComponent<CharacterBodyPartHolder>()!.bodyParts[BodyParts.Hip].transform, menu.mainCam!.target);
    }

    [Fact]
    public void TheArrowsWrapAroundAndTheSelectionReachesTheCurrentLevelAndTheLockState()
    {
        var (p, menu, _) = OpenMenu();
        int last = menu.numObjects - 1;
        // Left from index 0 wraps to the last level, and the later step right wraps back to 0.
        menu.ToggleLeft();
        Assert.Equal(last, p.selectedLevel.value);
        Assert.Equal(p.levels[last].charName, LevelCatalogue.Current.charName);
        Assert.Same(menu.levelData[last].Player, LevelCatalogue.Current.Player);
        Assert.False(menu.playButton!.activeSelf);
        Assert.True(menu.buyButton!.activeSelf && menu.lockImage!.activeSelf);
        Assert.Equal(LevelCatalogue.All[last].Price.ToString(), menu.buttonCashValueUI!.text);
        menu.ToggleRight();
        Assert.Equal(0, p.selectedLevel.value);
        Assert.True(menu.playButton.activeSelf);
        Assert.False(menu.buyButton.activeSelf || menu.lockImage.activeSelf);
    }

    [Fact]
    public void UpgradesCostAHundredAndTheBalanceTestComesBeforeTheTopStep()
    {
        var (p, menu, refused) = OpenMenu(coins: 99);
        var info = p.levels[0];
        // Health is already at its top, yet with 99 coins the refusal is still announced: the
        // balance is tested before the top step.
        info.currentHealth = info.maxHealth;
        menu.AttemptHealthBuy();
        menu.AttemptPowerBuy();
        Assert.Equal(["notEnoughCash", "notEnoughCash"], refused);
        Assert.Equal(99, p.cashCollected.value);

        info.currentHealth = info.maxHealth - 1;
        p.cashCollected.value = 100;
        menu.AttemptHealthBuy();
        Assert.Equal((0, info.maxHealth), (p.cashCollected.value, info.currentHealth));
        Assert.Equal(info.maxHealth, LevelCatalogue.Current.currentHealth);
        Assert.Equal($"{info.maxHealth}/{info.maxHealth} HP", menu.healthLevel!.text);
        Assert.Equal($"Step {info.currentPow}/{info.maxPow}", menu.powerLevel!.text);
        Assert.Equal(info.maxHealth, menu.healthSlider!.value);
        // Read with no frame or relaunch in between, so the purchase itself must have written the
        // new balance.
        Assert.Equal(SaveRecord.Write("{\"value\":0}"), File.ReadAllBytes(FileOf("CashCollected")));

        p.cashCollected.value = 250;
        menu.AttemptHealthBuy(); // at the top: refused without a word
        Assert.Equal(250, p.cashCollected.value);
        Assert.Equal(2, refused.Count);
    }

    [Fact]
    public void UnlockingWithExactlyThePriceLeavesNothingShowsPlayAndIsSaved()
    {
        var (p, menu, refused) = OpenMenu();
        menu.ToggleRight();
        int price = menu.levelData[1].levelPrice;
        // One coin short is refused and the exact price is accepted, which pins the comparison at
        // its boundary.
        p.cashCollected.value = price - 1;
        menu.AttemptBuy();
        Assert.Equal(["notEnoughCash"], refused);
        Assert.False(p.levels[1].isUnlocked);
        p.cashCollected.value = price;
        menu.AttemptBuy();
        Assert.Equal(0, p.cashCollected.value);
        Assert.True(p.levels[1].isUnlocked);
        Assert.True(menu.playButton!.activeSelf);
        Assert.False(menu.buyButton!.activeSelf);
        Assert.True(SaveRecord.TryRead(File.ReadAllBytes(FileOf(p.levels[1].name)), out string saved, out _));
        Assert.Contains("\"isUnlocked\":true", saved);
    }

    [Fact]
    public void A_locked_fighter_stands_dimmed_and_its_upgrades_wait_until_it_is_bought()
    {
        // With 5000 coins the balance cannot be what stops the upgrades, so the lock alone must,
        // and it does so without raising notEnoughCash.
        var (p, menu, refused) = OpenMenu(coins: 5000);
        menu.ToggleRight();
        var info = p.levels[1];
        Assert.False(info.isUnlocked);
        int health = info.currentHealth, pow = info.currentPow;
        menu.AttemptHealthBuy();
        menu.AttemptPowerBuy();
        Assert.Equal((5000, health, pow), (p.cashCollected.value, info.currentHealth, info.currentPow));
        Assert.Empty(refused);
        Assert.All(menu.upgradeButtons, b => Assert.False(b.sceneObject.activeSelf));
        Assert.True(menu.upgradesWait!.activeSelf);
        Assert.True(menu.lockImage!.activeSelf);
        // the locked preview is darker than the unlocked one beside it, each against its own colours
        static float Light(SceneObject fighter) => fighter.GetComponentsInChildren<MeshRenderer>().Sum(r => r.material.color.r + r.material.color.g + r.material.color.b);
        float lockedBefore = Light(menu.levelCharacters[1]);
        // The fighters may have different numbers of renderers, so the unlocked sum is scaled to
        // the locked one's count, which compares averages. If the unlocked fighter sums to 24 over
        // 12 renderers and the locked one has 10, the limit is 0.6 x 24 x 10 / 12 = 12.
        Assert.True(lockedBefore < 0.6f * Light(menu.levelCharacters[0]) * menu.levelCharacters[1].GetComponentsInChildren<MeshRenderer>().Length / menu.levelCharacters[0].GetComponentsInChildren<MeshRenderer>().Length);

        menu.AttemptBuy();
        Assert.True(info.isUnlocked);
        Assert.All(menu.upgradeButtons, b => Assert.True(b.sceneObject.activeSelf && b.interactable));
        Assert.False(menu.upgradesWait!.activeSelf);
        // Compares the fighter with its own dimmed sum, so differences in colour between fighters
        // play no part.
        Assert.True(Light(menu.levelCharacters[1]) > lockedBefore * 2f, "unlocked, the fighter takes back its own colours");
        // The same call that did nothing while the fighter was locked now adds one step, from the
        // coins left after the purchase.
        menu.AttemptHealthBuy();
        Assert.Equal(health + 1, info.currentHealth);
    }
}
