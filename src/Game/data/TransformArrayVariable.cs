namespace Tumbleyard.Game.Data;

using Tumbleyard.Platform.Core;

[AuthoringMenu("Variables/Transform Array")]
public class TransformArrayVariable : DataAsset
{
    public Transform?[]? value;

    /// <summary>A new array of <paramref name="n"/> empty slots.</summary>
    public void Init(int n)
    {
        if (n < 0) { Log.Error($"{name}: Init({n}) needs a length of zero or more"); return; }
        value = new Transform?[n];
    }

    /// <summary>The array's length; 0, with an error in the log, before Init.</summary>
    public int Length()
    {
        if (value is null) { Log.Error($"{name}: Length() read before Init"); return 0; }
        return value.Length;
    }

    /// <summary>Drops the array altogether.</summary>
    public void Clear() => value = null;

    /// <summary>Stores <paramref name="t"/> at <paramref name="pos"/> when that slot exists.</summary>
    public void ReplaceAt(Transform? t, int pos)
    {
        if (value is null || (uint)pos >= (uint)value.Length) return;
        value[pos] = t;
    }
}
