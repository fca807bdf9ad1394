using Platform;

namespace tumbleyard;

/// <summary>
/// The assets that make up a player's progress, with their authored starting values: what a new player begins
/// with. The persistence service saves <see cref="Persisted"/> and the launch counter on its own.
/// </summary>
public sealed class PlayerProgress
{
    public const string PersisterName = "Progress";
    /// <summary>A new player: level 1, no coins, 10 experience to the next level, each threshold half as long again.</summary>
    public const int StartLevel = 1, StartCoins = 0, FirstThreshold = 10;
    public const float ThresholdGrowth = 1.5f;
    /// <summary>The levels on the menu's circle, by their saved record's name, and the fighter each one brings.</summary>
    public static readonly (string asset, string level, string fighter, int price)[] Levels =
    [
        ("Level1Info", "Level1", "Rookie", 0),
        ("Level2Info", "Level2", "Brawler", 150),
        ("Level3Info", "Level3", "Bruiser", 400),
        ("Level4Info", "Level4", "Champion", 900),
    ];
    /// <summary>Upgrade steps: every fighter starts at step 1 of 5 for health and for power.</summary>
    public const int StartStep = 1, MaxStep = 5;

    public readonly SO.IntVariable cashCollected = Int("CashCollected", StartCoins);
    public readonly SO.IntVariable cashCollectedThisRound = Int("CashCollectedThisRound", 0);
    public readonly SO.IntVariable currentLevel = Int("CurrentLevel", StartLevel);
    public readonly SO.IntVariable nextLevel = Int("NextLevel", StartLevel + 1);
    public readonly SO.IntVariable currentExp = Int("CurrentExp", 0);
    public readonly SO.IntVariable expBase = Int("ExpBase", FirstThreshold);
    public readonly SO.IntVariable expLeft = Int("ExpLeft", FirstThreshold);
    public readonly SO.FloatVariable expModifier = DataAsset.Create<SO.FloatVariable>("ExpModifier");
    public readonly SO.IntVariable currentLevelReward = Int("CurrentLevelReward", 0);
    public readonly SO.IntVariable selectedLevel = Int("SelectedLevel", 0);
    public readonly SO.BoolVariable showTutorialOnStart = Bool("ShowTutorialOnStart", true);
    public readonly SO.BoolVariable removeAds = Bool("RemoveAds", false);
    /// <summary>The launch counter, authored 0 so that the first launch counts 1.</summary>
    public readonly SO.IntVariable noOfTimesPlayed = Int("NoOfTimesPlayed", 0);
    public readonly LevelInfo[] levels;

    public PlayerProgress()
    {
        expModifier.value = ThresholdGrowth;
        levels = new LevelInfo[Levels.Length];
        for (int i = 0; i < Levels.Length; i++)
        {
            var (asset, level, fighter, price) = Levels[i];
            var info = DataAsset.Create<LevelInfo>(asset);
            info.isUnlocked = i == 0;
            info.levelName = level;
            info.levelPrice = price;
            info.charName = fighter;
            info.currentHealth = info.currentPow = StartStep;
            info.maxHealth = info.maxPow = MaxStep;
            levels[i] = info;
        }
    }

    /// <summary>Everything saved together, in the order it is loaded (the launch counter is not among them).</summary>
    public List<DataAsset> Persisted()
    {
        var list = new List<DataAsset>
        {
            cashCollected, cashCollectedThisRound, currentLevel, currentExp, expLeft, selectedLevel,
            showTutorialOnStart, removeAds,
        };
        list.AddRange(levels);
        return list;
    }

    /// <summary>Every asset of the progress, the launch counter and the level's working values too: what a replay keeps and gives back.</summary>
    public List<DataAsset> All()
    {
        var list = Persisted();
        list.AddRange([noOfTimesPlayed, nextLevel, expBase, expModifier, currentLevelReward]);
        return list;
    }

    static SO.IntVariable Int(string name, int value)
    {
        var v = DataAsset.Create<SO.IntVariable>(name);
        v.value = value;
        return v;
    }

    static SO.BoolVariable Bool(string name, bool value)
    {
        var v = DataAsset.Create<SO.BoolVariable>(name);
        v.value = value;
        return v;
    }
}
