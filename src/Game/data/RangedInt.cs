namespace Tumbleyard.Game.Data;

/// <summary>A range for whole amounts; its ends are floats all the same.</summary>
[Serializable]
public struct RangedInt
{
    public float minValue;
    public float maxValue;

    public RangedInt(float minValue, float maxValue)
    {
        this.minValue = minValue;
        this.maxValue = maxValue;
    }
}
