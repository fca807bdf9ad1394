/*
 * Paints the active canvases one after another, then the pad navigation on top. DrawAll gathers a
 * canvas's graphics into a shared list, works out each one's group opacity, screen rectangle and
 * scale, and calls its Draw; a Text comes back here through Label. Image handles pictures, plain
 * boxes and partial fills, handing radial ones to Radial. The list and the line buffer are static
 * and reused, so drawing must stay on one thread.
 */
namespace Tumbleyard.Platform.UI;

using Tumbleyard.Platform.Core;
using Tumbleyard.Platform.Rendering;
using static Raylib_cs.Raylib;
using RL = Raylib_cs;

/// <summary>Draws the canvases over the 3D picture (window build only).</summary>
internal static class UIDraw
{
    static readonly List<Graphic> drawList = new(512);
    /// <summary>
    /// Holds one line of text at a time with its closing zero; longer lines are cut at 1023 bytes.
    /// </summary>
    static readonly byte[] lineBuffer = new byte[1024];

    public static void DrawAll()
    {
        RL.Rlgl.DisableBackfaceCulling();
        var canvases = Canvas.all;
        for (int c = 0; c < canvases.Count; c++)
        {
            var cv = canvases[c];
            if (!cv.isActiveAndEnabled) continue;
            float scale = cv.scaleFactor;
            drawList.Clear();
            EventSystem.Collect(cv.transform, drawList);
            for (int i = 0; i < drawList.Count; i++)
            {
                var g = drawList[i];
                CanvasGroup.Resolve(g.transform, out float alpha, out _, out _);
                if (alpha <= 0.001f) continue;
                var rt = g.rectTransform;
                // The vertical draw scale sizes text and corners; its absolute value keeps them
                // positive on a mirrored widget. A graphic that throws is logged and disabled, and
                // the loop carries on with the rest.
                try { g.Draw(rt.screenRect, alpha, scale * MathF.Abs(rt.drawScale.Y)); }
                catch (Exception e) { Log.Error($"Drawing {g.GetType().Name} on '{g.name}' failed: {e.Message}"); g.enabled = false; }
            }
        }
        // Emptied so the static list does not keep graphics alive between frames.
        drawList.Clear();
        PadNavigation.Draw();
        RL.Rlgl.EnableBackfaceCulling();
    }

    static RL.Rectangle Rect(Vector4 r) => new(r.X, r.Y, r.Z, r.W);

    public static void Image(Image img, Vector4 r, Color color, float scale)
    {
        // Also guards the divisions by the full width and height further down.
        if (r.Z <= 0 || r.W <= 0 || color.a <= 0f) return;
        var c = color.ToRaylib();
        bool hasTex = img.sprite is not null && img.sprite.TryGet(out _);
        // A radial fill is painted in flat colour, without the sprite or rounded corners.
        if (img.type == ImageType.Filled && img.fillMethod == FillMethod.Radial360)
        {
            Radial(img, r, c);
            return;
        }
        var full = r;
        if (img.type == ImageType.Filled)
        {
            float f = img.fillAmount;
            if (f <= 0f) return;
            if (img.fillMethod == FillMethod.Horizontal)
            {
                // Origin 1 fills from the right: a box at x = 100, 200 wide and a quarter full,
                // becomes x = 250, width 50.
                float w = r.Z * f;
                r = img.fillOrigin == 1 ? new Vector4(r.X + r.Z - w, r.Y, w, r.W) : new Vector4(r.X, r.Y, w, r.W);
            }
            else
            {
                // With y down, origin 1 keeps the top edge and the other case the bottom one.
                float h = r.W * f;
                r = img.fillOrigin == 1 ? new Vector4(r.X, r.Y, r.Z, h) : new Vector4(r.X, r.Y + r.W - h, r.Z, h);
            }
        }
        // The sprite is cropped, not squeezed: for that same box and a 64-pixel-wide texture, the
        // source starts at 48 and is 16 wide.
        if (hasTex && img.sprite!.TryGet(out var tex))
        {
            // the part of the texture that matches the filled part of the rectangle
            var src = new RL.Rectangle((r.X - full.X) / full.Z * tex.Width, (r.Y - full.Y) / full.W * tex.Height, r.Z / full.Z * tex.Width, r.W / full.W * tex.Height);
            DrawTexturePro(tex, src, Rect(r), Vector2.Zero, 0f, c);
            return;
        }
        float radius = img.cornerRadius * scale;
        if (radius > 0.5f)
        {
            float m = Math.Min(r.Z, r.W);
            // raylib wants roundness as a share of half the shorter side, hence 2 × radius / side:
            // 8 pixels on a side of 40 give 0.4. At 1 the ends are half circles.
            DrawRectangleRounded(Rect(r), Math.Min(1f, 2f * radius / Math.Max(1f, m)), 8, c);
        }
        else DrawRectangleRec(Rect(r), c);
    }

    static void Radial(Image img, Vector4 r, RL.Color c)
    {
        float f = img.fillAmount;
        if (f <= 0f) return;
        var center = new Vector2(r.X + r.Z * 0.5f, r.Y + r.W * 0.5f);
        // start angle (screen, y down): bottom, left, top, right
        float start = img.fillOrigin switch { 1 => MathF.PI, 2 => -MathF.PI / 2f, 3 => 0f, _ => MathF.PI / 2f };
        // With y down, growing angles turn clockwise on screen, so a positive sweep is the
        // clockwise one.
        float sweep = f * MathF.PI * 2f * (img.fillClockwise ? 1f : -1f);
        // A full turn takes 64 slices and a quarter 16, with at least 2 for tiny fills.
        int steps = Math.Max(2, (int)MathF.Ceiling(64 * f));
        var prev = EdgePoint(center, r, start);
        for (int i = 1; i <= steps; i++)
        {
            float a = start + sweep * i / steps;
            var p = EdgePoint(center, r, a);
            DrawTriangle(center, prev, p, c);
            DrawTriangle(center, p, prev, c);
            prev = p;
        }
    }

    static Vector2 EdgePoint(Vector2 center, Vector4 r, float angle)
    {
        var d = new Vector2(MathF.Cos(angle), MathF.Sin(angle));
        float hx = r.Z * 0.5f, hy = r.W * 0.5f;
        // Distance along the ray to the left or right side; ty is the same for top and bottom, and
        // the nearer one is hit first. In a 100 by 40 box at 45 degrees, 70.7 and 28.3 give a
        // point 20 right and 20 down. A ray parallel to a side gets a huge distance instead of a
        // division by zero.
        float tx = MathF.Abs(d.X) > 1e-6f ? hx / MathF.Abs(d.X) : float.MaxValue;
        float ty = MathF.Abs(d.Y) > 1e-6f ? hy / MathF.Abs(d.Y) : float.MaxValue;
        return center + d * Math.Min(tx, ty);
    }

    /// <summary>The width of the text's widest line at <paramref name="px"/>.</summary>
    static unsafe float WidestLine(Text t, RL.Font f, int px, float spacing)
    {
        float widest = 0f;
        int start = 0;
        // The equals sign lets an empty last line through; after the last line start is one past
        // the length, which ends the loop.
        while (start <= t.utf8Length)
        {
            int end = start;
            while (end < t.utf8Length && t.utf8[end] != (byte)'\n') end++;
            int len = Math.Min(end - start, lineBuffer.Length - 1);
            Array.Copy(t.utf8, start, lineBuffer, 0, len);
            lineBuffer[len] = 0;
            fixed (byte* p = lineBuffer) widest = Math.Max(widest, MeasureTextEx(f, (sbyte*)p, px, spacing).X);
            start = end + 1;
        }
        return widest;
    }

    public static unsafe void Label(Text t, Vector4 r, Color color, float scale)
    {
        if (t.utf8Length == 0 || color.a <= 0f) return;
        var font = t.font ?? (t.bold ? Font.DefaultBold : Font.Default);
        int px = Math.Max(6, (int)MathF.Round(t.fontSize * scale));
        var f = font.AtSize(px);
        float spacing = font.IsBuiltIn(f) ? px / 10f : 0f;
        if (t.shrinkToFit)
        {
            float widest = WidestLine(t, f, px, spacing);
            if (widest > r.Z && r.Z > 0f)
            {
                // Shrinks in proportion and rounds down: 24 pixels with a widest line of 300 in a
                // box of 200 become 16. The font and spacing are fetched again because both depend
                // on the size.
                px = Math.Max(6, (int)MathF.Floor(px * r.Z / widest));
                f = font.AtSize(px);
                spacing = font.IsBuiltIn(f) ? px / 10f : 0f;
            }
        }
        var c = color.ToRaylib();
        float lineH = px * 1.2f;

        // count lines
        int lines = 1;
        for (int i = 0; i < t.utf8Length; i++) if (t.utf8[i] == (byte)'\n') lines++;
        // The gap below the last line is left out, so centring is true: two lines at 20 pixels
        // take 44, not 48.
        float blockH = lines * lineH - (lineH - px);
        // Relies on TextAnchor counting row by row, three to a row: 5 is column 2, row 1, so
        // middle right.
        int col = (int)t.alignment % 3, row = (int)t.alignment / 3;
        float y = row switch { 0 => r.Y, 1 => r.Y + (r.W - blockH) * 0.5f, _ => r.Y + r.W - blockH };

        int startIdx = 0;
        for (int line = 0; line < lines; line++)
        {
            int end = startIdx;
            while (end < t.utf8Length && t.utf8[end] != (byte)'\n') end++;
            int len = Math.Min(end - startIdx, lineBuffer.Length - 1);
            Array.Copy(t.utf8, startIdx, lineBuffer, 0, len);
            lineBuffer[len] = 0;
            fixed (byte* p = lineBuffer)
            {
                // Measured per line, so centred and right-aligned lines each follow their own
                // width.
                var size = MeasureTextEx(f, (sbyte*)p, px, spacing);
                float x = col switch { 0 => r.X, 1 => r.X + (r.Z - size.X) * 0.5f, _ => r.X + r.Z - size.X };
                var pos = new Vector2(MathF.Round(x), MathF.Round(y));
                if (t.shadow)
                {
                    // Multiplying by the text's opacity makes the shadow fade along with it.
                    var sc = t.shadowColor; sc.a *= color.a;
                    // One pixel of offset per 18 of text size, at least 1: 36-pixel text gets 2.
                    float o = Math.Max(1f, MathF.Round(px / 18f));
                    DrawTextEx(f, (sbyte*)p, pos + new Vector2(o, o), px, spacing, sc.ToRaylib());
                }
                DrawTextEx(f, (sbyte*)p, pos, px, spacing, c);
            }
            y += lineH;
            startIdx = end + 1;
        }
    }
}
