namespace Platform.UI;

/// <summary>A visible widget: a rectangle with a colour. It sits on (and adds, if missing) a <see cref="RectTransform"/>.</summary>
public abstract class Graphic : Component
{
    RectTransform? rt;
    public Color color = Color.white;
    /// <summary>Whether the pointer can hit this widget.</summary>
    public bool raycastTarget = true;
    /// <summary>Set by a selectable that uses this graphic to show its state.</summary>
    internal Color tint = Color.white;

    public RectTransform rectTransform
    {
        get
        {
            if (rt is null || rt.IsDestroyed) rt = sceneObject.GetComponent<RectTransform>() ?? sceneObject.AddComponent<RectTransform>();
            return rt;
        }
    }

    public override void Awake() => _ = rectTransform;

    /// <summary>Draws into a screen rectangle (x, y top-left, z, w size) with the groups' alpha.</summary>
    internal abstract void Draw(Vector4 screenRect, float alpha, float scale);

    internal Color DrawColor(float alpha)
    {
        var c = color * tint;
        c.a *= alpha;
        return c;
    }
}

public enum FillMethod { Horizontal, Vertical, Radial360 }
public enum ImageType { Simple, Filled }

/// <summary>A coloured or textured rectangle; filled images show <see cref="fillAmount"/> of themselves.</summary>
public sealed class Image : Graphic
{
    public Texture? sprite;
    public ImageType type = ImageType.Simple;
    public FillMethod fillMethod = FillMethod.Horizontal;
    /// <summary>Horizontal: 0 fills from the left, 1 from the right. Vertical: 0 from the bottom, 1 from the top. Radial: 0 starts at the bottom, 1 left, 2 top, 3 right.</summary>
    public int fillOrigin;
    public bool fillClockwise = true;
    float fill = 1f;
    public float fillAmount { get => fill; set => fill = Mathf.Clamp01(float.IsNaN(value) ? 0f : value); }
    /// <summary>Rounded corners, in canvas units (0 for square).</summary>
    public float cornerRadius;

    internal override void Draw(Vector4 r, float alpha, float scale) => UIDraw.Image(this, r, DrawColor(alpha), scale);
}

public enum TextAnchor { UpperLeft, UpperCenter, UpperRight, MiddleLeft, MiddleCenter, MiddleRight, LowerLeft, LowerCenter, LowerRight }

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

    public Text() { raycastTarget = false; }

    internal override void Draw(Vector4 r, float alpha, float scale) => UIDraw.Label(this, r, DrawColor(alpha), scale);
}
