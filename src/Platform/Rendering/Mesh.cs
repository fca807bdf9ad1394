namespace Tumbleyard.Platform.Rendering;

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
