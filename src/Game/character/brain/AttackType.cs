using Platform;

namespace tumbleyard;

/// <summary>A kind marker for attacks.</summary>
[AssetMenu("Tumbleyard/AttackType")]
public sealed class AttackType : DataAsset
{
}
