/*
 * Carries a pair of float bounds exactly as given; the constructor neither orders nor checks them.
 */
namespace Tumbleyard.Game.Data;

/// <summary>A random range of floats.</summary>
[Serializable]
public struct RangedFloat
{
    public float minValue;
    public float maxValue;

    public RangedFloat(float minValue, float maxValue)
    {
        this.minValue = minValue;
        this.maxValue = maxValue;
    }
}
