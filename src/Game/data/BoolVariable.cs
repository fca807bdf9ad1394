namespace Tumbleyard.Game.Data;

using Tumbleyard.Platform.Core;

// Shared values held by data assets. A write is a plain assignment: nobody is told, nothing is clamped.

[AuthoringMenu("Variables/Bool")]
public class BoolVariable : DataAsset
{
    public bool value;

    public void Set(bool v) => value = v;

    public void Set(BoolVariable? other)
    {
        if (other is null) { Log.Warning($"{name}: Set was given no variable to copy"); return; }
        value = other.value;
    }

    public void Reverse() => value = !value;
    public bool Compare(bool v) => value == v;

    public bool Compare(BoolVariable? other)
    {
        if (other is null) { Log.Warning($"{name}: Compare was given no variable"); return false; }
        return value == other.value;
    }
}
