using Platform;

namespace tumbleyard;

/// <summary>The in-game and menu templates of a character and where it spawns.</summary>
[AssetMenu("Tumbleyard/CharacterData")]
public sealed class CharacterData : DataAsset
{
    public Template? inGamePlayer;
    public Template? menuPlayer;
    public SO.Vector3Variable? spawnPoint;
}
