namespace Tumbleyard.Platform.Rendering;

/// <summary>How a surface looks: its colour (alpha below 1 draws it see-through), a glow and an optional texture.</summary>
public sealed class Material
{
    public string name;
    public Color color = Color.white;
    /// <summary>Light the surface gives off by itself (added after lighting).</summary>
    public Color emission = Color.black;
    public Texture? mainTexture;
    /// <summary>How many times the texture repeats across the mesh.</summary>
    public Vector2 textureScale = Vector2.One;
    /// <summary>Lit by the sun and ambient light (off: flat colour).</summary>
    public bool lit = true;
    /// <summary>Keeps casting a shadow while faded see-through (a wall faded out of the camera's way).</summary>
    public bool keepShadowWhenSeeThrough;

    public Material(string name = "Material") { this.name = name; }
    public Material(Color color, string name = "Material") { this.name = name; this.color = color; }
    public Material(Material other) { name = other.name; color = other.color; emission = other.emission; mainTexture = other.mainTexture; textureScale = other.textureScale; lit = other.lit; keepShadowWhenSeeThrough = other.keepShadowWhenSeeThrough; }

    public bool transparent => color.a < 0.999f;

    public void SetColor(string property, Color c)
    {
        if (property is "_EmissionColor") emission = c; else color = c;
    }

    public Color GetColor(string property) => property is "_EmissionColor" ? emission : color;
}
