using Platform;

namespace tumbleyard;

/// <summary>A character's hit points as shared variables.</summary>
[AssetMenu("Tumbleyard/CharacterStat")]
public sealed class CharacterStats : DataAsset
{
    public SO.FloatVariable? currentHP;
    public SO.FloatVariable? maxHP;
}
