namespace Tumbleyard.Game.Match;

using Tumbleyard.Game.Data;
using Tumbleyard.Platform.Core;

/// <summary>One playable level: its fighter, where it starts, its enemy stages in order and its upgrade steps.</summary>
[AuthoringMenu("Tumbleyard/LevelData")]
public class LevelData : DataAsset
{
    /// <summary>Enemy kinds of the level (spawning uses <see cref="enemyGroups"/>).</summary>
    public List<Template> Enemies = new();
    /// <summary>The player's fighter for this level.</summary>
    public Template? Player;
    public Vector3Variable? spawnPoint;
    /// <summary>The level's stages; index = the player's level.</summary>
    public List<EnemyGroup> enemyGroups = new();
    public int levelPrice;
    public string levelName = "";
    public int maxHealth;
    /// <summary>Health upgrade step, and the player's hit points at level start.</summary>
    public int currentHealth;
    public int maxPow;
    /// <summary>Power upgrade step, and the player's attack power.</summary>
    public int currentPow;
    public string charName = "";
}
