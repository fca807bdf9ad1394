namespace Tumbleyard.Platform.UI;

using System.Diagnostics;
using Tumbleyard.Platform.Core;
using Tumbleyard.Platform.Rendering;
using RL = Raylib_cs;

/// <summary>
/// A TrueType font, rasterised at each pixel size it is drawn at so text stays crisp.
/// <see cref="Default"/> is the system's sans font (asked of fontconfig); without one, the library's built-in font.
/// </summary>
public sealed class Font
{
    readonly Dictionary<int, RL.Font> sizes = new();
    bool warned;

    public string? path { get; }
    public string name { get; }

    public Font(string? path)
    {
        this.path = path;
        name = path is null ? "built-in" : Path.GetFileNameWithoutExtension(path);
    }

    static Font? defaultFont, defaultBold;

    public static Font Default => defaultFont ??= new Font(FindSystemFont("sans"));
    public static Font DefaultBold => defaultBold ??= new Font(FindSystemFont("sans:bold") ?? Default.path);

    /// <summary>The longest start-up waits on the font helper before it is given up on (killed) and a known file or the built-in font stands in.</summary>
    public const int FontHelperTimeoutMs = 2000;

    /// <summary>The font helper asked (a test points it at one that hangs).</summary>
    internal static string fontHelper = "fc-match";

    /// <summary>
    /// Asks fontconfig for a TrueType file matching a pattern, waiting at most <see cref="FontHelperTimeoutMs"/>; then one
    /// of the usual files; null (the built-in font) when there is none.
    /// </summary>
    public static string? FindSystemFont(string pattern)
    {
        if (AskFontHelper(pattern) is { } file) return file;
        foreach (var f in (string[])["/usr/share/fonts/truetype/dejavu/DejaVuSans.ttf", "/usr/share/fonts/TTF/DejaVuSans.ttf"])
            if (File.Exists(f)) return f;
        Log.Warning("No TrueType font found through fontconfig (install fonts-dejavu-core); using the built-in font");
        return null;
    }

    static string? AskFontHelper(string pattern)
    {
        Process? p = null;
        try
        {
            var psi = new ProcessStartInfo(fontHelper, ["-f", "%{file}", pattern + ":fontformat=TrueType"])
            { RedirectStandardOutput = true, RedirectStandardError = true, RedirectStandardInput = true, UseShellExecute = false };
            p = Process.Start(psi);
            if (p is null) return null;
            p.StandardInput.Close();
            // read both streams as they come, so that a helper that fills one never blocks, and wait no longer than the limit
            var output = p.StandardOutput.ReadToEndAsync();
            _ = p.StandardError.ReadToEndAsync();
            if (!p.WaitForExit(FontHelperTimeoutMs) || !output.Wait(FontHelperTimeoutMs))
            {
                Log.Warning($"The font helper '{fontHelper}' gave no answer in {FontHelperTimeoutMs} ms; it is stopped and another font stands in");
                try { p.Kill(entireProcessTree: true); p.WaitForExit(500); } catch (Exception) { }
                return null;
            }
            string file = output.Result.Trim();
            if (file.Length > 0 && File.Exists(file) && (file.EndsWith(".ttf", StringComparison.OrdinalIgnoreCase) || file.EndsWith(".otf", StringComparison.OrdinalIgnoreCase)))
                return file;
        }
        catch (Exception) { }
        finally { p?.Dispose(); }
        return null;
    }

    static readonly int[] codepoints = MakeCodepoints();

    static int[] MakeCodepoints()
    {
        var list = new List<int>();
        for (int c = 32; c < 127; c++) list.Add(c);
        for (int c = 160; c < 256; c++) list.Add(c);
        foreach (int c in (int[])[0x2013, 0x2014, 0x2018, 0x2019, 0x201C, 0x201D, 0x2022, 0x2026, 0x20AC, 0x00D7]) list.Add(c);
        return list.ToArray();
    }

    /// <summary>The font rasterised at a pixel size (loaded once per size).</summary>
    internal unsafe RL.Font AtSize(int px)
    {
        px = Math.Clamp(px, 6, 256);
        if (sizes.TryGetValue(px, out var f)) return f;
        if (path is null) f = RL.Raylib.GetFontDefault();
        else
        {
            fixed (int* cp = codepoints)
            {
                var bytes = System.Text.Encoding.UTF8.GetBytes(path + "\0");
                fixed (byte* pb = bytes) f = RL.Raylib.LoadFontEx((sbyte*)pb, px, cp, codepoints.Length);
            }
            if (f.Texture.Id == 0 || f.GlyphCount == 0)
            {
                if (!warned) { Log.Warning($"Font '{path}' could not be loaded; using the built-in font"); warned = true; }
                f = RL.Raylib.GetFontDefault();
            }
            else RL.Raylib.SetTextureFilter(f.Texture, RL.TextureFilter.Bilinear);
        }
        sizes[px] = f;
        return f;
    }

    internal bool IsBuiltIn(RL.Font f) => path is null || f.Texture.Id == RL.Raylib.GetFontDefault().Texture.Id;

    internal void Release()
    {
        if (!Window.IsOpen) { sizes.Clear(); return; }
        foreach (var f in sizes.Values)
            if (path is not null && f.Texture.Id != RL.Raylib.GetFontDefault().Texture.Id) RL.Raylib.UnloadFont(f);
        sizes.Clear();
    }

    internal static void ReleaseAll()
    {
        defaultFont?.Release();
        defaultBold?.Release();
    }
}
