/*
 * Holds plain data only; nothing here ties currentHealth or currentPow to its maximum.
 */
using Platform;

namespace tumbleyard;

/// <summary>A character's shop record.</summary>
[AssetMenu("Tumbleyard/CharacterInfo")]
public sealed class CharacterInfo : DataAsset
{
    public string charName = "";
    public bool isUnlocked;
    public int charPrice, maxHealth, currentHealth, maxPow, currentPow;
}
