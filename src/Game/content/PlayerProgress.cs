namespace Tumbleyard.Game.Content;

using Tumbleyard.Game.Data;
using Tumbleyard.Platform.Core;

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
    public readonly IntVariable cashCollected = Int("CashCollected", StartCoins);
    public readonly IntVariable cashCollectedThisRound = Int("CashCollectedThisRound", 0);
    public readonly IntVariable currentLevel = Int("CurrentLevel", StartLevel);
    public readonly IntVariable nextLevel = Int("NextLevel", StartLevel + 1);
    public readonly IntVariable currentExp = Int("CurrentExp", 0);
    public readonly IntVariable expBase = Int("ExpBase", FirstThreshold);
    public readonly IntVariable expLeft = Int("ExpLeft", FirstThreshold);
    public readonly FloatVariable expModifier = DataAsset.Create<FloatVariable>("ExpModifier");
    public readonly IntVariable currentLevelReward = Int("CurrentLevelReward", 0);
    public readonly IntVariable selectedLevel = Int("SelectedLevel", 0);
    public readonly BoolVariable showTutorialOnStart = Bool("ShowTutorialOnStart", true);
    public readonly BoolVariable removeAds = Bool("RemoveAds", false);
    /// <summary>The best score of any round.</summary>
    public readonly IntVariable highScore = Int("HighScore", 0);
    /// <summary>The launch counter, authored 0 so that the first launch counts 1.</summary>
    public readonly IntVariable noOfTimesPlayed = Int("NoOfTimesPlayed", 0);
    public readonly LevelInfo[] levels;

    public PlayerProgress()
    {
        expModifier.value = ThresholdGrowth;
        // the levels on the menu's circle: the first unlocked, each fighter at its starting steps
        var all = LevelCatalogue.All;
        levels = new LevelInfo[all.Length];
        for (int i = 0; i < all.Length; i++)
        {
            var e = all[i];
            var info = DataAsset.Create<LevelInfo>(e.Asset);
            info.isUnlocked = i == 0;
            info.levelName = e.Level;
            info.levelPrice = e.Price;
            info.charName = e.Look.Name;
            info.currentHealth = e.StartHealth;
            info.maxHealth = e.MaxHealth;
            info.currentPow = e.StartPow;
            info.maxPow = e.MaxPow;
            levels[i] = info;
        }
    }

    /// <summary>Everything saved together, in the order it is loaded (the launch counter is not among them).</summary>
    public List<DataAsset> Persisted()
    {
        var list = new List<DataAsset>
        {
            cashCollected, cashCollectedThisRound, currentLevel, currentExp, expLeft, selectedLevel,
            showTutorialOnStart, removeAds, highScore,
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

    /// <summary>The saved counts: a file that holds one below 0 was not written by this game, and is unreadable.</summary>
    IEnumerable<IntVariable> Counts() =>
        [cashCollected, cashCollectedThisRound, currentLevel, currentExp, expLeft, selectedLevel, highScore, noOfTimesPlayed];

    /// <summary>
    /// Why a loaded asset's values cannot be, or null: a negative count or balance, or a launch counter at the largest
    /// whole number (one more launch would have nowhere to go).
    /// </summary>
    public string? Check(DataAsset asset)
    {
        if (asset is not IntVariable v) return null;
        foreach (var count in Counts())
        {
            if (!ReferenceEquals(count, v)) continue;
            if (v.value < 0) return $"'{v.name}' holds {v.value}, and a count is never below 0";
            if (ReferenceEquals(v, noOfTimesPlayed) && v.value == int.MaxValue) return $"the launch count {v.value} has no room for one more launch";
        }
        return null;
    }

    static IntVariable Int(string name, int value)
    {
        var v = DataAsset.Create<IntVariable>(name);
        v.value = value;
        return v;
    }

    static BoolVariable Bool(string name, bool value)
    {
        var v = DataAsset.Create<BoolVariable>(name);
        v.value = value;
        return v;
    }
}
