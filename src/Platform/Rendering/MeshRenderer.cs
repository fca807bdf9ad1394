namespace Tumbleyard.Platform.Rendering;

/// <summary>Draws a mesh with a material, scaled, turned and placed by the transform.</summary>
public sealed class MeshRenderer : Renderer
{
    public Mesh mesh = Mesh.Box;
    Material? mat;

    /// <summary>The renderer's own material (made on first use when none was given).</summary>
    public Material material { get => mat ??= new Material(); set => mat = value; }
    public Material? sharedMaterial { get => mat; set => mat = value; }

    public PrimitiveType primitive { get => mesh.primitive; set => mesh = Mesh.Of(value); }
}
