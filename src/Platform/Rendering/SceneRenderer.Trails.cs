/*
 * Turns a trail's points into a strip of quads facing the camera, walking from the last point down
 * to point 0 and joining each pair of edges to the pair before it, with width and colour blended
 * by age.
 */
namespace Tumbleyard.Platform.Rendering;

using Tumbleyard.Platform.Core;
using RL = Raylib_cs;
using Rlgl = Raylib_cs.Rlgl;

// Trails: camera-facing strips along their points, drawn through the immediate batch.
internal static unsafe partial class SceneRenderer
{
    static void DrawTrail(TrailRenderer tr, Vector3 camPos)
    {
        int n = tr.positionCount;
        if (n < 2) return;
        if (tr.additive) { Rlgl.DrawRenderBatchActive(); Rlgl.SetBlendMode(RL.BlendMode.Additive); }
        Rlgl.SetTexture(white.Id);
        Rlgl.Begin(0x0007);
        Vector3 prevL = default, prevR = default;
        RL.Color prevC = default;
        for (int i = n - 1; i >= 0; i--)
        {
            var p = tr.GetPoint(i);
            var q = i > 0 ? tr.GetPoint(i - 1) : p;
            // Point 0 has no earlier neighbour, so it looks to point 1. Both forms run from the
            // lower index to the higher, so the strip does not twist at its end.
            var tangent = i > 0 ? p - q : tr.GetPoint(i + 1) - p;
            float age = tr.GetAge01(i);
            float width = Mathf.LerpUnclamped(tr.startWidth, tr.endWidth, age);
            var toCam = camPos - p;
            var side = Vector3.Cross(tangent, toCam);
            // Coinciding points, or a segment aimed at the camera, give no sideways direction; the
            // strip narrows to nothing there.
            side = side.LengthSquared() > 1e-12f ? Vector3.Normalize(side) * (width * 0.5f) : Vector3.Zero;
            var col = Color.LerpUnclamped(tr.startColor, tr.endColor, age).ToRaylib();
            var l = p - side; var r = p + side;
            if (i < n - 1)
            {
                Col(prevC); Vertex(prevL, 0, 0); Vertex(prevR, 1, 0);
                Col(col); Vertex(r, 1, 1); Vertex(l, 0, 1);
            }
            prevL = l; prevR = r; prevC = col;
        }
        Rlgl.End();
        Rlgl.SetTexture(0);
        if (tr.additive) { Rlgl.DrawRenderBatchActive(); Rlgl.SetBlendMode(RL.BlendMode.Alpha); }
    }
}
