namespace Tumbleyard.Platform.Rendering;

using static Raylib_cs.Raylib;
using RL = Raylib_cs;

// Round meshes at several levels of detail: each sphere, capsule and cylinder is drawn with the fewest facets that keep
// its outline within three quarters of a pixel of the curved surface (one texel in the shadow map, whose edges are
// softened over four): the outline moves by single pixels at most, which the eye does not tell apart. A crowd's limbs and
// far props cost a fraction of the vertices.
internal static unsafe partial class SceneRenderer
{
    /// <summary>How far a round shape's outline may stray from its curve on the screen, in pixels.</summary>
    const float OutlineTolerancePixels = 0.75f;
    /// <summary>How far a round caster's outline may stray in the shadow map, in texels (its edges are softened over four).</summary>
    const float OutlineToleranceTexels = 1f;

    // [primitive][level]; level 0 is the finest mesh, the one in meshes[]
    static readonly RL.Mesh[][] detailMeshes = new RL.Mesh[6][];
    // the colour pass's pixels per metre at a depth of one metre (perspective), or at any depth (orthographic)
    static float pixelsPerMetre;
    static bool orthographicView;

    static void InitDetail()
    {
        foreach (var p in (ReadOnlySpan<PrimitiveType>)[PrimitiveType.Sphere, PrimitiveType.Capsule, PrimitiveType.Cylinder])
        {
            var levels = new RL.Mesh[MeshDetail.Levels];
            levels[0] = meshes[(int)p];
            for (int l = 1; l < levels.Length; l++)
                levels[l] = p switch
                {
                    PrimitiveType.Sphere => MeshBuilder.Sphere(0.5f, MeshDetail.SphereRings(l), MeshDetail.Slices(l)),
                    PrimitiveType.Capsule => MeshBuilder.Capsule(0.5f, 2f, MeshDetail.CapRings(l), MeshDetail.Slices(l)),
                    _ => MeshBuilder.Cylinder(0.5f, 2f, MeshDetail.Slices(l)),
                };
            detailMeshes[(int)p] = levels;
        }
    }

    static void ShutdownDetail()
    {
        for (int p = 0; p < detailMeshes.Length; p++)
        {
            if (detailMeshes[p] is not { } levels) continue;
            // level 0 is unloaded with meshes[]
            for (int l = 1; l < levels.Length; l++) UnloadMesh(levels[l]);
            detailMeshes[p] = null!;
        }
    }

    /// <summary>The colour pass's scale for choosing detail: the picture's height in pixels and the camera's projection.</summary>
    static void SetDetailView(in Matrix4x4 proj, int pictureHeight, bool orthographic)
    {
        // a metre at depth d covers (height / 2) * M22 / d pixels, the projection's M22 being cot(fov / 2) or 1 / size
        pixelsPerMetre = 0.5f * pictureHeight * proj.M22;
        orthographicView = orthographic;
    }

    /// <summary>
    /// The mesh that draws <paramref name="primitive"/> with <paramref name="model"/> (row vectors) in the colour pass, its
    /// centre at clip depth <paramref name="depth"/> and reaching <paramref name="reach"/> metres from it.
    /// </summary>
    static RL.Mesh ScreenMesh(PrimitiveType primitive, in Matrix4x4 model, float depth, float reach)
    {
        var levels = detailMeshes[(int)primitive];
        if (levels is null) return meshes[(int)primitive];
        float units;
        if (orthographicView) units = pixelsPerMetre;
        else
        {
            // measured at the shape's nearest point, where it is largest on the screen
            float nearest = depth - reach;
            units = nearest > 0.01f ? pixelsPerMetre / nearest : 0f;
        }
        return levels[MeshDetail.LevelFor(primitive, ScaleOf(model), units, OutlineTolerancePixels)];
    }

    /// <summary>The mesh that draws <paramref name="primitive"/> with <paramref name="model"/> into the shadow map.</summary>
    static RL.Mesh ShadowMesh(PrimitiveType primitive, in Matrix4x4 model, float texelsPerMetre)
    {
        var levels = detailMeshes[(int)primitive];
        if (levels is null) return meshes[(int)primitive];
        return levels[MeshDetail.LevelFor(primitive, ScaleOf(model), texelsPerMetre, OutlineToleranceTexels)];
    }

    /// <summary>The scale along the mesh's own axes: the lengths of the model's first three rows.</summary>
    static Vector3 ScaleOf(in Matrix4x4 m)
        => new(new Vector3(m.M11, m.M12, m.M13).Length(), new Vector3(m.M21, m.M22, m.M23).Length(), new Vector3(m.M31, m.M32, m.M33).Length());
}
