namespace Tumbleyard.Platform.Rendering;

using static Raylib_cs.Raylib;
using RL = Raylib_cs;
using Rlgl = Raylib_cs.Rlgl;

// Culling against the view, and meshes drawn one at a time: see-through ones far to near, and every mesh where
// instancing is not available.
internal static unsafe partial class SceneRenderer
{
    /// <summary>Whether the renderer may be in view; its centre's clip depth and how far it reaches from it (metres).</summary>
    static bool Visible(MeshRenderer r, in Matrix4x4 viewProj, out float depth, out float radius)
    {
        var t = r.transform;
        var s = t.lossyScale;
        var e = r.mesh.extents * new Vector3(MathF.Abs(s.X), MathF.Abs(s.Y), MathF.Abs(s.Z));
        radius = e.Length();
        var c = Vector4.Transform(new Vector4(t.position, 1f), viewProj);
        depth = c.W;
        // conservative: widen the clip box by the radius scaled into clip units
        float slack = radius * 2.5f + 0.01f;
        float wv = c.W + slack;
        if (wv <= 0f) return false;
        return c.X >= -wv && c.X <= wv && c.Y >= -wv && c.Y <= wv && c.Z <= c.W + slack * 2f;
    }

    static void DrawLit(MeshRenderer r, Material? mat, bool shadows)
    {
        var color = mat?.color ?? Color.white;
        var em = mat?.emission ?? Color.black;
        litMat.Maps[0].Color = color.ToRaylib();
        RL.Texture2D tex = white;
        if (mat?.mainTexture is Texture mt && mt.TryGet(out var t)) tex = t;
        litMat.Maps[0].Texture = tex;
        SetShaderValue(lit, locUvScale, mat?.textureScale ?? Vector2.One, RL.ShaderUniformDataType.Vec2);
        SetVec3(locEmission, new Vector3(em.r, em.g, em.b));
        SetShaderValue(lit, locReceive, shadows && r.receiveShadows ? 1 : 0, RL.ShaderUniformDataType.Int);
        SetShaderValue(lit, locLit, mat is null || mat.lit ? 1 : 0, RL.ShaderUniformDataType.Int);
        var model = ModelOf(r);
        Visible(r, frameViewProj, out float depth, out float reach);
        DrawMesh(ScreenMesh(r.mesh.primitive, model, depth, reach), litMat, T(model));
        drawCalls++;
    }

    static int DrawSeeThrough(Vector3 camPos, bool shadows)
    {
        int n = seeThrough.Count;
        if (n == 0) return 0;
        if (sortKeys.Length < n) { sortKeys = new float[n * 2]; sortIndex = new int[n * 2]; }
        for (int i = 0; i < n; i++)
        {
            sortKeys[i] = -Vector3.DistanceSquared(seeThrough[i].transform.position, camPos);
            sortIndex[i] = i;
        }
        Array.Sort(sortKeys, sortIndex, 0, n);
        Rlgl.EnableBackfaceCulling();
        Rlgl.SetCullFace(CullFront);
        for (int i = 0; i < n; i++)
        {
            var r = seeThrough[sortIndex[i]];
            DrawLit(r, r.sharedMaterial, shadows);
        }
        Rlgl.DisableBackfaceCulling();
        return n;
    }
}
