/*
 * Paints the application's standing notice, when there is one, as centred text on a red strip
 * along the window's bottom edge, re-encoding it on each call into a static buffer.
 */
namespace Tumbleyard.Platform.UI;

using System.Text;
using Tumbleyard.Platform.IO;
using Tumbleyard.Platform.Rendering;
using static Raylib_cs.Raylib;
using RL = Raylib_cs;

/// <summary>Draws <see cref="Application.standingNotice"/> across the bottom of the window, over everything, for the whole run.</summary>
internal static unsafe class StandingNoticeDrawing
{
    static readonly RL.Color Strip = new(170, 28, 24, 235), TextColor = new(244, 246, 255, 255);
    static readonly byte[] utf8 = new byte[512];

    public static void Draw()
    {
        if (Application.standingNotice is not { } notice) return;
        // Scales with the window height, but not below half size: 720 pixels give k = 1, 20-pixel
        // text and a strip 36 high; under 360 it stops shrinking.
        float k = Math.Max(0.5f, Screen.height / 720f);
        int size = Math.Max(6, (int)MathF.Round(20f * k));
        int n = Encoding.UTF8.GetBytes(notice.AsSpan(0, Math.Min(notice.Length, 200)), utf8);
        utf8[n] = 0;
        var font = Font.Default;
        var f = font.AtSize(size);
        float spacing = font.IsBuiltIn(f) ? size / 10f : 0f;
        float h = size + 16f * k;
        DrawRectangleRec(new RL.Rectangle(0, Screen.height - h, Screen.width, h), Strip);
        fixed (byte* p = utf8)
        {
            float w = MeasureTextEx(f, (sbyte*)p, size, spacing).X;
            DrawTextEx(f, (sbyte*)p, new Vector2(MathF.Round((Screen.width - w) * 0.5f), MathF.Round(Screen.height - h + 8f * k)), size, spacing, TextColor);
        }
    }
}
