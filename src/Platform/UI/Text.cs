namespace Tumbleyard.Platform.UI;

using Tumbleyard.Platform.Rendering;

/// <summary>A text label drawn with a TrueType font at the size it appears on screen.</summary>
public sealed class Text : Graphic
{
    string textValue = "";
    internal byte[] utf8 = [0];
    internal int utf8Length;

    public string text
    {
        get => textValue;
        set
        {
            value ??= "";
            if (ReferenceEquals(value, textValue) || value == textValue) return;
            textValue = value;
            int n = System.Text.Encoding.UTF8.GetByteCount(value);
            if (utf8.Length < n + 1) utf8 = new byte[n + 1];
            System.Text.Encoding.UTF8.GetBytes(value, 0, value.Length, utf8, 0);
            utf8[n] = 0;
            utf8Length = n;
        }
    }

    /// <summary>Font size in canvas units.</summary>
    public float fontSize = 24f;
    public TextAnchor alignment = TextAnchor.UpperLeft;
    public Font? font;
    public bool bold;
    /// <summary>A soft dark copy under the text, for legibility over the scene.</summary>
    public bool shadow;
    public Color shadowColor = new(0f, 0f, 0f, 0.45f);
    /// <summary>A line wider than the rectangle draws the whole text at the smaller size that fits it (6 px at the least).</summary>
    public bool shrinkToFit;

    public Text() { raycastTarget = false; }

    internal override void Draw(Vector4 r, float alpha, float scale) => UIDraw.Label(this, r, DrawColor(alpha), scale);
}
