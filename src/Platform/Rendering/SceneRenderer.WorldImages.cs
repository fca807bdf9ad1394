/*
 * Draws one flat textured quad in the plane of its transform with the batch helpers Vertex and
 * Col, and hands back the texture id so Render can count draw calls.
 */
namespace Tumbleyard.Platform.Rendering;

using RL = Raylib_cs;
using Rlgl = Raylib_cs.Rlgl;

// Floor images, drawn through the immediate batch.
internal static unsafe partial class SceneRenderer
{
    /// <summary>Draws a floor image; returns the texture it used.</summary>
    static uint DrawWorldImage(WorldImage wi)
    {
        var t = wi.transform;
        RL.Texture2D tex = white;
        if (wi.texture is not null && wi.texture.TryGet(out var tt)) tex = tt;
        // The batch is flushed on both sides of a blend change, or quads already queued would be
        // drawn with the wrong blending.
        if (wi.additive) { Rlgl.DrawRenderBatchActive(); Rlgl.SetBlendMode(RL.BlendMode.Additive); }
        float hx = wi.size.X * 0.5f, hz = wi.size.Y * 0.5f;
        // Lifted along the image's own normal so it does not flicker against a floor at the same
        // height.
        var lift = t.up * 0.01f;
        var a = t.TransformPoint(new Vector3(-hx, 0f, -hz)) + lift;
        var b = t.TransformPoint(new Vector3(hx, 0f, -hz)) + lift;
        var c = t.TransformPoint(new Vector3(hx, 0f, hz)) + lift;
        var d = t.TransformPoint(new Vector3(-hx, 0f, hz)) + lift;
        Rlgl.SetTexture(tex.Id);
        Rlgl.Begin(0x0007);
        Col(wi.color.ToRaylib());
        Vertex(a, 0, 1); Vertex(b, 1, 1); Vertex(c, 1, 0); Vertex(d, 0, 0);
        Rlgl.End();
        Rlgl.SetTexture(0);
        if (wi.additive) { Rlgl.DrawRenderBatchActive(); Rlgl.SetBlendMode(RL.BlendMode.Alpha); }
        return tex.Id;
    }
}
