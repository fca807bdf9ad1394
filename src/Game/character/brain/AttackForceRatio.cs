using Platform;

namespace tumbleyard;

/// <summary>A body part thrown by a strike and its share of the attack power.</summary>
[AssetMenu("Tumbleyard/AttackForceRatio")]
public sealed class AttackForceRatio : DataAsset
{
    public BodyPart? bodyPart;
    public float forceRatio;
}
