namespace Platform;

public enum PrimitiveType { Sphere, Capsule, Cylinder, Cube, Plane, Quad }

/// <summary>
/// A shape to draw. The primitives are unit sized, centred on the origin, as the usual engines make them:
/// a 1 m cube, a sphere of diameter 1, a capsule and a cylinder 2 m tall and 1 m wide (along Y), a 10×10 m plane and a 1×1 m quad facing -Z.
/// </summary>
public sealed class Mesh
{
    public string name { get; }
    public PrimitiveType primitive { get; }

    Mesh(string name, PrimitiveType p) { this.name = name; primitive = p; }

    public static readonly Mesh Box = new("Cube", PrimitiveType.Cube);
    public static readonly Mesh Sphere = new("Sphere", PrimitiveType.Sphere);
    public static readonly Mesh Capsule = new("Capsule", PrimitiveType.Capsule);
    public static readonly Mesh Cylinder = new("Cylinder", PrimitiveType.Cylinder);
    public static readonly Mesh Plane = new("Plane", PrimitiveType.Plane);
    public static readonly Mesh Quad = new("Quad", PrimitiveType.Quad);

    public static Mesh Of(PrimitiveType p) => p switch
    {
        PrimitiveType.Sphere => Sphere,
        PrimitiveType.Capsule => Capsule,
        PrimitiveType.Cylinder => Cylinder,
        PrimitiveType.Plane => Plane,
        PrimitiveType.Quad => Quad,
        _ => Box,
    };

    /// <summary>Half extents of the primitive's bounding box.</summary>
    public Vector3 extents => primitive switch
    {
        PrimitiveType.Cube or PrimitiveType.Sphere => new Vector3(0.5f),
        PrimitiveType.Capsule or PrimitiveType.Cylinder => new Vector3(0.5f, 1f, 0.5f),
        PrimitiveType.Plane => new Vector3(5f, 0f, 5f),
        _ => new Vector3(0.5f, 0.5f, 0f),
    };

    public override string ToString() => name;
}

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

    public Material(string name = "Material") { this.name = name; }
    public Material(Color color, string name = "Material") { this.name = name; this.color = color; }
    public Material(Material other) { name = other.name; color = other.color; emission = other.emission; mainTexture = other.mainTexture; textureScale = other.textureScale; lit = other.lit; }

    public bool transparent => color.a < 0.999f;

    public void SetColor(string property, Color c)
    {
        if (property is "_EmissionColor") emission = c; else color = c;
    }

    public Color GetColor(string property) => property is "_EmissionColor" ? emission : color;
}
