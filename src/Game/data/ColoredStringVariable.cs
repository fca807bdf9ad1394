namespace Tumbleyard.Game.Data;

using Tumbleyard.Platform.Core;

/// <summary>A text meant to be shown with colour markup; it copies from a plain string variable.</summary>
[AuthoringMenu("Variables/ColoredString")]
public class ColoredStringVariable : DataAsset
{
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
