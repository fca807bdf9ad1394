namespace Tumbleyard.Game.Data;

using Tumbleyard.Platform.Core;

[AuthoringMenu("Variables/String")]
public class StringVariable : DataAsset
{
    /// <summary>No text at all until something is written (distinct from the empty text).</summary>
    public string? value;

    public void Set(string? v) => value = v;

    public void Set(StringVariable? other)
    {
        if (other is null) { Log.Warning($"{name}: Set was given no variable to copy"); return; }
        value = other.value;
    }

    public bool IsEmptyOrNull() => string.IsNullOrEmpty(value);
    public void Clear() => value = "";
}
