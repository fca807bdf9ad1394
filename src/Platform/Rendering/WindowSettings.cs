namespace Tumbleyard.Platform.Rendering;

using Tumbleyard.Platform.Core;
using Tumbleyard.Platform.IO;

/// <summary>
/// The window as the player left it, kept in the preferences: its size (the windowed size, also while fullscreen) and
/// whether it was fullscreen. A run whose command line or input script gives no size opens at the kept one, and a
/// played session opens fullscreen when it was left so. Values a file could not have come from the game (a side under 64
/// or past <see cref="MaxSide"/>) are ignored with a warning.
/// </summary>
public static class WindowSettings
{
    public const string WidthKey = "windowWidth", HeightKey = "windowHeight", FullscreenKey = "fullscreen";
    public const int MinSide = RunOptions.MinWindowSide, MaxSide = RunOptions.MaxWindowSide;

    /// <summary>The kept size, or null when none is kept (or it cannot be used).</summary>
    public static (int width, int height)? StoredSize()
    {
        if (!Preferences.HasKey(WidthKey) || !Preferences.HasKey(HeightKey)) return null;
        float w = Preferences.GetFloat(WidthKey), h = Preferences.GetFloat(HeightKey);
        if (w != MathF.Floor(w) || h != MathF.Floor(h) || w < MinSide || h < MinSide || w > MaxSide || h > MaxSide)
        {
            Log.Warning($"Preferences: a window of {w} x {h} cannot be opened; the default size stands in");
            return null;
        }
        return ((int)w, (int)h);
    }

    public static bool StoredFullscreen => Preferences.GetFloat(FullscreenKey, 0f) >= 0.5f;

    /// <summary>Lays the kept window onto <paramref name="o"/>: the size unless one was given, fullscreen for a played session.</summary>
    public static void Apply(RunOptions o, bool sizeGiven, bool played)
    {
        if (!sizeGiven && StoredSize() is { } size) (o.Width, o.Height) = size;
        if (played && StoredFullscreen) o.Fullscreen = true;
    }

    /// <summary>Keeps the windowed size and the fullscreen switch (nothing is written while the player's files are held).</summary>
    public static void Store(int width, int height, bool fullscreen)
    {
        if (Application.playerFilesHeld) return;
        Preferences.SetFloat(WidthKey, Math.Clamp(width, MinSide, MaxSide));
        Preferences.SetFloat(HeightKey, Math.Clamp(height, MinSide, MaxSide));
        Preferences.SetFloat(FullscreenKey, fullscreen ? 1f : 0f);
        Preferences.Save();
    }
}
