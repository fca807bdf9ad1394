namespace Tumbleyard.Platform.Rendering;

using Tumbleyard.Platform.Core;
using RL = Raylib_cs;

/// <summary>Saves the drawn screen as a PNG at the end of the frame.</summary>
public static class ScreenCapture
{
    static readonly List<string> pending = new();
    static readonly List<Action> pendingCalls = new();
    static bool warnedHeadless;

    /// <summary>Asks for the current frame to be written to <paramref name="path"/> (PNG) once it is drawn.</summary>
    public static void CaptureScreenshot(string path)
    {
        if (string.IsNullOrWhiteSpace(path)) { Log.Error("Screenshot needs a file name"); return; }
        if (!Window.IsOpen)
        {
            if (!warnedHeadless) { Log.Warning($"No window: screenshot '{path}' not taken"); warnedHeadless = true; }
            return;
        }
        pending.Add(path);
    }

    /// <summary>Runs <paramref name="call"/> once this frame is drawn, before it is shown (window only).</summary>
    internal static void AfterDrawing(Action call) => pendingCalls.Add(call);

    internal static void RunPending()
    {
        foreach (var p in pending) CaptureNow(p);
        pending.Clear();
        if (pendingCalls.Count == 0) return;
        var calls = pendingCalls.ToArray();
        pendingCalls.Clear();
        foreach (var c in calls)
        {
            try { c(); }
            catch (Exception e) { Log.Error($"A call after drawing failed: {e}"); }
        }
    }

    /// <summary>Reads the back buffer now (after drawing, before presenting) and writes a PNG; false on failure.</summary>
    internal static unsafe bool CaptureNow(string path)
    {
        if (!Window.IsOpen) return false;
        try
        {
            var full = Path.GetFullPath(path);
            var dir = Path.GetDirectoryName(full);
            if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
            if (!full.EndsWith(".png", StringComparison.OrdinalIgnoreCase)) full += ".png";
            RL.Rlgl.DrawRenderBatchActive();
            var img = RL.Raylib.LoadImageFromScreen();
            if (img.Data == null) { Log.Error($"Screenshot '{path}' failed: the screen could not be read"); return false; }
            // keep RGB only: the window has no meaningful alpha
            RL.Raylib.ImageFormat(ref img, RL.PixelFormat.UncompressedR8G8B8);
            bool ok = RL.Raylib.ExportImage(img, full);
            RL.Raylib.UnloadImage(img);
            if (!ok) Log.Error($"Screenshot '{full}' could not be written");
            return ok;
        }
        catch (Exception e)
        {
            Log.Error($"Screenshot '{path}' failed: {e.Message}");
            return false;
        }
    }

    internal static void Reset() { pending.Clear(); pendingCalls.Clear(); }
}
