namespace Tumbleyard.Platform.Rendering;

using Tumbleyard.Platform.Core;
using static Raylib_cs.Raylib;
using RL = Raylib_cs;
using Rlgl = Raylib_cs.Rlgl;

// The sun's shadow map: the casters' depths seen from the light, in a box that follows the camera.
internal static unsafe partial class SceneRenderer
{
    static Matrix4x4 ShadowPass(Vector3 camPos, Vector3 camFwd, Vector3 lightDir)
    {
        float half = Math.Max(2f, RenderSettings.shadowDistance);
        var flat = new Vector3(camFwd.X, 0f, camFwd.Z);
        flat = flat.LengthSquared() > 1e-6f ? Vector3.Normalize(flat) : Vector3.Zero;
        var center = camPos + flat * half * 0.6f;
        var rot = Quat.LookRotation(lightDir, MathF.Abs(lightDir.Y) > 0.99f ? Vector3.UnitZ : Vector3.UnitY);
        // snap the centre to whole texels so shadows do not shimmer as the camera moves
        var local = Vector3.Transform(center, Quaternion.Conjugate(rot));
        float texel = 2f * half / ShadowSize;
        local.X = MathF.Round(local.X / texel) * texel;
        local.Y = MathF.Round(local.Y / texel) * texel;
        center = Vector3.Transform(local, rot);
        const float back = 60f;
        var lightView = ViewGL(center - lightDir * back, rot);
        var lightProj = Ortho(-half, half, -half, half, 0.5f, back * 2f);

        var target = new RL.RenderTexture2D
        {
            Id = shadowFbo,
            Texture = new RL.Texture2D { Id = shadowColor, Width = ShadowSize, Height = ShadowSize, Mipmaps = 1 },
            Depth = new RL.Texture2D { Id = shadowDepth, Width = ShadowSize, Height = ShadowSize, Mipmaps = 1 },
        };
        BeginTextureMode(target);
        // only the depths are read: the colour picture is neither cleared nor written
        Rlgl.ColorMask(false, false, false, false);
        ClearBackground(new RL.Color(255, 255, 255, 255));
        Rlgl.SetMatrixProjection(T(lightProj));
        Rlgl.SetMatrixModelView(T(lightView));
        Rlgl.EnableDepthTest();
        Rlgl.EnableBackfaceCulling();
        // draw the faces turned away from the light: less acne on lit faces
        Rlgl.SetCullFace(CullBack);
        var items = RenderRegistry.items;
        float texelsPerMetre = ShadowSize / (2f * half);
        var lightViewProj = lightView * lightProj;
        if (instancing) BeginBatches();
        for (int i = 0; i < items.Count; i++)
        {
            if (items[i] is not MeshRenderer mr || !mr.castShadows) continue;
            if (mr.mesh.primitive is PrimitiveType.Plane) continue;
            var mat = mr.sharedMaterial;
            if (mat is not null && mat.color.a < 0.5f && !mat.keepShadowWhenSeeThrough) continue;
            if (!InShadowMap(mr, lightViewProj, half, back * 2f - 0.5f)) continue;
            if (instancing) { AddShadowCaster(mr, texelsPerMetre); continue; }
            // a quad has one face: draw it whichever way it is turned
            bool single = mr.mesh.primitive == PrimitiveType.Quad;
            if (single) Rlgl.DisableBackfaceCulling();
            var model = ModelOf(mr);
            DrawMesh(ShadowMesh(mr.mesh.primitive, model, texelsPerMetre), depthMat, T(model));
            drawCalls++;
            if (single) Rlgl.EnableBackfaceCulling();
        }
        if (instancing) DrawBatches(lightViewProj, depthOnly: true, frontToBack: false);
        Rlgl.DrawRenderBatchActive();
        Rlgl.SetCullFace(CullBack);
        Rlgl.ColorMask(true, true, true, true);
        EndTextureMode();
        return lightViewProj;
    }

    /// <summary>
    /// Whether a caster can touch the shadow map: the sun's box is <paramref name="half"/> metres either side and
    /// <paramref name="depth"/> deep, and anything wholly outside it writes nothing.
    /// </summary>
    static bool InShadowMap(MeshRenderer r, in Matrix4x4 lightViewProj, float half, float depth)
    {
        var t = r.transform;
        var s = t.lossyScale;
        float radius = (r.mesh.extents * new Vector3(MathF.Abs(s.X), MathF.Abs(s.Y), MathF.Abs(s.Z))).Length();
        var c = Vector4.Transform(new Vector4(t.position, 1f), lightViewProj);
        // the box's clip coordinates run from -1 to 1 over 2 * half across and over its depth
        float across = 1f + radius / half, along = 1f + 2f * radius / depth;
        return MathF.Abs(c.X) <= across && MathF.Abs(c.Y) <= across && MathF.Abs(c.Z) <= along;
    }
}
