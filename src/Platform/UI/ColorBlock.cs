/*
 * Groups a selectable's four state tints in a struct, so assigning a block copies it.
 */
namespace Tumbleyard.Platform.UI;

using Tumbleyard.Platform.Rendering;

/// <summary>The tints a selectable puts on its target graphic.</summary>
public struct ColorBlock
{
    public Color normalColor, highlightedColor, pressedColor, disabledColor;

    /// <summary>
    /// Each read builds a new block, so editing one leaves later reads unchanged.
    /// </summary>
    public static ColorBlock defaultColorBlock => new()
    {
        normalColor = Color.white,
        highlightedColor = new Color(0.92f, 0.92f, 0.92f),
        pressedColor = new Color(0.75f, 0.75f, 0.75f),
        disabledColor = new Color(0.7f, 0.7f, 0.7f, 0.5f),
    };
}
