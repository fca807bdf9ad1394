/*
 * Draws the particle systems in a list of renderers and returns how many it handled.
 * DrawAllParticles walks the list three times: mesh particles, then alpha-blended dots, then
 * additive ones. For each system DrawParticles either adds instances to the shared batches, draws
 * meshes singly where instancing is off, or queues quads spanned by the right and up vectors. Both
 * need frameViewProj to hold this frame's matrix already, and each pass puts back the render state
 * it changed before the next begins.
 */
namespace Tumbleyard.Platform.Rendering;

using Tumbleyard.Platform.Core;
using static Raylib_cs.Raylib;
using RL = Raylib_cs;
using Rlgl = Raylib_cs.Rlgl;

// Particles: mesh particles through the instanced batches, soft dots through the immediate batch.
internal static unsafe partial class SceneRenderer
{
    /// <summary>
    /// Mesh particles of every system in one set of instanced batches, then the soft dots: the alpha-blended ones in one
    /// batch, the glowing (additive) ones in another, which blend the same in any order.
    /// </summary>
    static int DrawAllParticles(List<Renderer> items, Vector3 right, Vector3 up, bool shadows)
    {
        int drawn = 0;
        // Empties the batch lists shared with the other passes, so whatever they gathered must be
        // drawn by now.
        if (instancing) BeginBatches();
        // With instancing on, this only gathers; DrawBatches below does the drawing. Mesh systems
        // count as drawn even when they hold no particles, unlike the dots.
        for (int i = 0; i < items.Count; i++)
            if (items[i] is ParticleSystem { renderMode: ParticleRenderMode.Mesh } ps) { DrawParticles(ps, right, up, shadows, grouped: true); drawn++; }
        if (instancing && batches.Count > 0)
        {
            // Queued immediate geometry is drawn with the state in force when it is flushed, so it
            // goes out before depth writes and culling change.
            Rlgl.DrawRenderBatchActive();
            Rlgl.EnableDepthMask();
            Rlgl.EnableBackfaceCulling();
            Rlgl.SetCullFace(CullFront);
            // AddMeshParticle records no depth or reach, so there is nothing to sort front to back
            // by.
            DrawBatches(frameViewProj, depthOnly: false, frontToBack: false);
            Rlgl.DisableBackfaceCulling();
            Rlgl.DisableDepthMask();
        }
        bool any = false;
        for (int i = 0; i < items.Count; i++)
            if (items[i] is ParticleSystem { additive: false } ps && ps.renderMode != ParticleRenderMode.Mesh && ps.particleCount > 0)
            { DrawParticles(ps, right, up, shadows, grouped: true); drawn++; any = true; }
        // Grouped systems leave the counting to this method: three alpha systems add one draw
        // call, not three.
        if (any) drawCalls++;
        any = false;
        for (int i = 0; i < items.Count; i++)
            if (items[i] is ParticleSystem { additive: true } ps && ps.renderMode != ParticleRenderMode.Mesh && ps.particleCount > 0)
            {
                // Only the first additive system flushes the alpha quads and switches the
                // blending; later ones join its batch.
                if (!any) { Rlgl.DrawRenderBatchActive(); Rlgl.SetBlendMode(RL.BlendMode.Additive); any = true; }
                DrawParticles(ps, right, up, shadows, grouped: true);
                drawn++;
            }
        if (any) { Rlgl.DrawRenderBatchActive(); Rlgl.SetBlendMode(RL.BlendMode.Alpha); drawCalls++; }
        return drawn;
    }

    static void DrawParticles(ParticleSystem ps, Vector3 right, Vector3 up, bool shadows, bool grouped = false)
    {
        int n = ps.particleCount;
        if (n == 0) return;
        if (ps.renderMode == ParticleRenderMode.Mesh && instancing && grouped)
        {
            var pm = ps.meshMaterial;
            var pc = pm?.color ?? Color.white;
            var pe = pm?.emission ?? Color.black;
            var primitive = ps.mesh.primitive;
            float extent = ps.mesh.extents.Length();
            for (int i = 0; i < n; i++)
            {
                ps.GetDrawn(i, out var p, out float size, out var c, out float angle);
                // Row vectors apply left to right: scale, turn about Y, turn about X by half as
                // much, then move. An angle of 90 gives 90 degrees about Y and 45 about X.
                var m = Matrix4x4.CreateScale(size) * Matrix4x4.CreateRotationY(angle * Mathf.Deg2Rad) * Matrix4x4.CreateRotationX(angle * 0.5f * Mathf.Deg2Rad) * Matrix4x4.CreateTranslation(p);
                float depth = Vector4.Transform(new Vector4(p, 1f), frameViewProj).W;
                // One system can fill several batches, since the detail mesh is chosen per
                // particle. With an extent of 0.5, size 0.2 and depth 5, the reach is 0.1 and
                // detail is measured at 4.9. The particle's colour tints the material's but not
                // its glow.
                AddMeshParticle(ScreenMesh(primitive, m, depth, extent * size), m, pc * c, pe, pm is null || pm.lit);
            }
            return;
        }
        if (ps.renderMode == ParticleRenderMode.Mesh)
        {
            Rlgl.DrawRenderBatchActive();
            Rlgl.EnableDepthMask();
            Rlgl.EnableBackfaceCulling();
            Rlgl.SetCullFace(CullFront);
            var mat = ps.meshMaterial;
            var baseColor = mat?.color ?? Color.white;
            var em = mat?.emission ?? Color.black;
            SetVec3(locEmission, new Vector3(em.r, em.g, em.b));
            // No shadows are received, whatever the argument says, matching the key
            // AddMeshParticle builds.
            SetShaderValue(lit, locReceive, 0, RL.ShaderUniformDataType.Int);
            SetShaderValue(lit, locLit, mat is null || mat.lit ? 1 : 0, RL.ShaderUniformDataType.Int);
            litMat.Maps[0].Texture = white;
            SetShaderValue(lit, locUvScale, Vector2.One, RL.ShaderUniformDataType.Vec2);
            float extent = ps.mesh.extents.Length();
            for (int i = 0; i < n; i++)
            {
                ps.GetDrawn(i, out var p, out float size, out var c, out float angle);
                var m = Matrix4x4.CreateScale(size) * Matrix4x4.CreateRotationY(angle * Mathf.Deg2Rad) * Matrix4x4.CreateRotationX(angle * 0.5f * Mathf.Deg2Rad) * Matrix4x4.CreateTranslation(p);
                litMat.Maps[0].Color = (baseColor * c).ToRaylib();
                float depth = Vector4.Transform(new Vector4(p, 1f), frameViewProj).W;
                DrawMesh(ScreenMesh(ps.mesh.primitive, m, depth, extent * size), litMat, T(m));
                drawCalls++;
            }
            Rlgl.DisableBackfaceCulling();
            Rlgl.DisableDepthMask();
            return;
        }
        // A system drawn on its own switches the blending and counts its call itself; for a
        // grouped one the caller does both.
        if (ps.additive && !grouped) { Rlgl.DrawRenderBatchActive(); Rlgl.SetBlendMode(RL.BlendMode.Additive); }
        if (!grouped) drawCalls++;
        Rlgl.SetTexture(softDot.Id);
        Rlgl.Begin(0x0007);
        for (int i = 0; i < n; i++)
        {
            ps.GetDrawn(i, out var p, out float size, out var c, out _);
            // Half the size each way from the centre: size 0.4 reaches 0.2 to either side. The
            // particle's angle is ignored.
            var rr = right * (size * 0.5f);
            var uu = up * (size * 0.5f);
            Col(c.ToRaylib());
            Vertex(p - rr - uu, 0, 1); Vertex(p + rr - uu, 1, 1); Vertex(p + rr + uu, 1, 0); Vertex(p - rr + uu, 0, 0);
        }
        Rlgl.End();
        Rlgl.SetTexture(0);
        if (ps.additive && !grouped) { Rlgl.DrawRenderBatchActive(); Rlgl.SetBlendMode(RL.BlendMode.Alpha); }
    }
}
