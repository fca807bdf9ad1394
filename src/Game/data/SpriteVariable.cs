/*
 * Shares one sprite reference through an asset; a null variable leaves it unchanged, but a
 * variable holding null clears it.
 */
namespace Tumbleyard.Game.Data;

using Tumbleyard.Platform.Core;

[AuthoringMenu("Variables/Sprite")]
public class SpriteVariable : DataAsset
{
    public Sprite? value;

    public void Set(Sprite? image) => value = image;

    public void Set(SpriteVariable? other)
    {
        if (other is null) { Log.Warning($"{name}: Set was given no variable to copy"); return; }
        value = other.value;
    }
}
