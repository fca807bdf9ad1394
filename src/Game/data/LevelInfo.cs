namespace Tumbleyard.Game.Data;

using Tumbleyard.Platform.Core;

/// <summary>One level's saved progress: whether it can be played and its fighter's upgrade steps.</summary>
[AuthoringMenu("Tumbleyard/LevelInfo")]
public class LevelInfo : DataAsset
{
    public bool isUnlocked;
    public string levelName = "";
    public int levelPrice;
    public int maxHealth;
    public int currentHealth;
    public int maxPow;
    public int currentPow;
    public string charName = "";
}
