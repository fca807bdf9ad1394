using Platform;

namespace SO
{
    /// <summary>A template to make scene objects from (the game has no other kind of object reference worth sharing).</summary>
    [AssetMenu("Variables/SceneObject")]
    public class SceneObjectVariable : DataAsset
    {
        public Template? value;
    }
}
