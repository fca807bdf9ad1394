namespace Tumbleyard.Platform.UI;

using Tumbleyard.Platform.Core;
using Tumbleyard.Platform.Rendering;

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
