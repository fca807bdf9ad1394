/*
 * Draws the world-anchored texts that Render gathers in texts, using 2D calls into the current
 * target. DrawTexts sorts them by camera depth through the shared sortKeys and sortIndex, turns
 * each one's world height into pixels and places it by its anchor. It must run after the 2D
 * matrices are back and depth testing is off, so that later texts cover earlier ones.
 */
namespace Tumbleyard.Platform.Rendering;

using Tumbleyard.Platform.Core;
using static Raylib_cs.Raylib;
using RL = Raylib_cs;

// Camera-facing text, drawn at its world size over the scene, far ones first.
internal static unsafe partial class SceneRenderer
{
    /// <summary>Draws the texts; returns the draw calls they took (one each time the font's picture changes).</summary>
    static int DrawTexts(Camera cam)
    {
        int n = texts.Count;
        if (n == 0) return 0;
        int calls = 0;
        uint lastFont = uint.MaxValue;
        if (sortKeys.Length < n) { sortKeys = new float[n * 2]; sortIndex = new int[n * 2]; }
        for (int i = 0; i < n; i++)
        {
            // The depth is negated so the ascending sort puts the farthest first: depths 5 and 20
            // give keys -5 and -20, and the text at 20 is drawn first.
            sortKeys[i] = -cam.WorldToCameraPoint(texts[i].transform.position).Z;
            sortIndex[i] = i;
        }
        Array.Sort(sortKeys, sortIndex, 0, n);
        float tanHalf = MathF.Tan(cam.fieldOfView * Mathf.Deg2Rad * 0.5f);
        for (int k = 0; k < n; k++)
        {
            var tm = texts[sortIndex[k]];
            if (string.IsNullOrEmpty(tm.text)) continue;
            var sp = cam.WorldToScreenPoint(tm.transform.position);
            if (sp.Z <= cam.nearClipPlane) continue;
            // For a text 1 unit high, 10 units away, in a 90 degree view 720 pixels high: 1 / (2 *
            // 10 * 1) * 720 = 36 pixels.
            float px = cam.orthographic
                ? tm.characterSize / (2f * cam.orthographicSize) * cam.pixelHeight
                : tm.characterSize / (2f * sp.Z * tanHalf) * cam.pixelHeight;
            if (px < 4f) continue;
            tm.Encode();
            var font = tm.bold ? UI.Font.DefaultBold : UI.Font.Default;
            // Texts of 4 to 6 pixels pass the test above and are drawn at 6.
            int size = Math.Clamp((int)MathF.Round(px), 6, 256);
            var f = font.AtSize(size);
            if (f.Texture.Id != lastFont) { calls++; lastFont = f.Texture.Id; }
            float spacing = font.IsBuiltIn(f) ? size / 10f : 0f;
            fixed (byte* p = tm.utf8)
            {
                var dim = MeasureTextEx(f, (sbyte*)p, size, spacing);
                // Anchors count in rows of three: 5 gives column 2 and row 1, so the text ends at
                // the point and is centred on its height.
                int col = (int)tm.anchor % 3, row = (int)tm.anchor / 3;
                float x = sp.X - (col == 0 ? 0f : col == 1 ? dim.X * 0.5f : dim.X);
                float y = sp.Y - (row == 0 ? 0f : row == 1 ? dim.Y * 0.5f : dim.Y);
                // clear of the display's panels, which are drawn over the world
                var clear = UI.WorldTextKeepOut.Clear(new Vector2(x, y), new Vector2(dim.X, dim.Y), new Vector2(cam.pixelWidth, cam.pixelHeight));
                var pos = new Vector2(MathF.Round(clear.X), MathF.Round(clear.Y));
                var c = tm.color.ToRaylib();
                if (tm.outline)
                {
                    float o = Math.Max(1f, MathF.Round(size / 16f));
                    var oc = new RL.Color((byte)0, (byte)0, (byte)0, (byte)(c.A * 0.7f));
                    DrawTextEx(f, (sbyte*)p, pos + new Vector2(-o, 0), size, spacing, oc);
                    DrawTextEx(f, (sbyte*)p, pos + new Vector2(o, 0), size, spacing, oc);
                    DrawTextEx(f, (sbyte*)p, pos + new Vector2(0, -o), size, spacing, oc);
                    DrawTextEx(f, (sbyte*)p, pos + new Vector2(0, o), size, spacing, oc);
                }
                DrawTextEx(f, (sbyte*)p, pos, size, spacing, c);
            }
        }
        return calls;
    }
}
