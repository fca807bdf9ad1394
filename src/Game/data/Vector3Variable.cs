using System.Numerics;
using Platform;

namespace SO
{
    [AssetMenu("Variables/Vector3")]
    public class Vector3Variable : DataAsset
    {
        public Vector3 value;
    }
}
