using Platform;

namespace Elements
{
    /// <summary>An element and the elements it defeats.</summary>
    [AssetMenu("Tumbleyard/Elements/AttackElement")]
    public class AttackElement : DataAsset
    {
        public List<AttackElement> DefeatedElements = new();
    }
}
