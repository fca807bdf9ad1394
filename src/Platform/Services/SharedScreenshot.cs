namespace Tumbleyard.Platform.Services;

using System.Globalization;
using Tumbleyard.Platform.Core;
using Tumbleyard.Platform.IO;
using Tumbleyard.Platform.Rendering;

/// <summary>
/// The share button's picture: the screen saved as "shared_img" + the seconds since the scene loaded + ".png" in the data
/// folder, replacing a file of that name. <see cref="Capture"/> waits for the end of the frame (after everything is drawn);
/// <see cref="WriteNow"/> is for a routine that already waited for it. Headless runs have no screen: the picture is
/// refused with a warning. A file that cannot be written is logged and leaves none behind.
/// </summary>
public static class SharedScreenshot
{
    public const string Prefix = "shared_img";

    /// <summary>The file name for a picture taken <paramref name="secondsSinceSceneLoad"/> after the scene loaded.</summary>
    public static string FileName(float secondsSinceSceneLoad)
        => Prefix + secondsSinceSceneLoad.ToString(CultureInfo.InvariantCulture) + ".png";

    /// <summary>Saves the screen once this frame is drawn; <paramref name="done"/> gets the file's path, or null.</summary>
    public static void Capture(Action<string?>? done = null)
    {
        if (!Window.IsOpen)
        {
            Log.Warning($"No window: screenshot '{FileName(Time.timeSinceLevelLoad)}' not taken");
            done?.Invoke(null);
            return;
        }
        ScreenCapture.AfterDrawing(() =>
        {
            var path = WriteNow(); // written whether or not anyone waits for it
            done?.Invoke(path);
        });
    }

    /// <summary>Reads the screen, encodes it and writes the file now; the path, or null (logged) when none was written.</summary>
    public static string? WriteNow()
    {
        string name = FileName(Time.timeSinceLevelLoad);
        if (!Window.IsOpen) { Log.Warning($"No window: screenshot '{name}' not taken"); return null; }
        var image = RgbImage.ReadScreen();
        var png = image?.EncodeToPng();
        if (png is null) return null;
        string path = Path.Combine(Application.persistentDataPath, name);
        if (!SafeFile.WriteAllBytes(path, png)) return null;
        RunEvents.Add("screenshot", new RunEvents.Field("file", name));
        Log.Message($"Screenshot saved to {path}");
        return path;
    }
}
