namespace Tumbleyard.Platform.IO;

using Tumbleyard.Platform.Rendering;

/// <summary>
/// Puts the game in the desktop's application menu on Linux: a desktop entry that starts this executable, and its icon,
/// both under the user's data folder for applications (<c>$XDG_DATA_HOME</c>, else <c>~/.local/share</c>), where menus
/// look for them. Run again after moving the executable.
/// </summary>
public static class DesktopEntry
{
    public const string Id = "tumbleyard";

    /// <summary>Writes the entry and the icon; returns the entry's path, or null with the reason in <paramref name="error"/>.</summary>
    public static string? Install(string name, string comment, IconImage icon, out string? error)
    {
        error = null;
        if (!OperatingSystem.IsLinux()) { error = "desktop entries are made for Linux desktops; on Windows, pin Tumbleyard.exe to Start or the task bar"; return null; }
        string? home = Environment.GetEnvironmentVariable("XDG_DATA_HOME");
        if (string.IsNullOrEmpty(home)) home = Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.UserProfile), ".local", "share");
        string iconPath = Path.Combine(home, "icons", "hicolor", $"{icon.size}x{icon.size}", "apps", Id + ".png");
        string entryPath = Path.Combine(home, "applications", Id + ".desktop");
        var png = icon.EncodeToPng();
        if (png is null) { error = "the icon could not be made"; return null; }
        string entry = string.Join('\n',
            "[Desktop Entry]",
            "Type=Application",
            "Version=1.0",
            $"Name={name}",
            $"Comment={comment}",
            // the value's own escaping doubles each backslash once more
            $"Exec={ExecLine().Replace("\\", "\\\\")}",
            $"Icon={iconPath}",
            "Terminal=false",
            "Categories=Game;ActionGame;",
            "");
        try
        {
            Directory.CreateDirectory(Path.GetDirectoryName(iconPath)!);
            Directory.CreateDirectory(Path.GetDirectoryName(entryPath)!);
            if (!SafeFile.WriteAllBytes(iconPath, png) || !SafeFile.WriteAllBytes(entryPath, System.Text.Encoding.UTF8.GetBytes(entry)))
            { error = $"'{entryPath}' or '{iconPath}' could not be written"; return null; }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        { error = e.Message; return null; }
        return entryPath;
    }

    /// <summary>How the entry starts the game: the one-file executable itself, or the runtime with the game's library.</summary>
    static string ExecLine()
    {
        string exe = Environment.ProcessPath ?? "Tumbleyard";
        if (Path.GetFileNameWithoutExtension(exe) != "dotnet") return Quote(exe);
        return Quote(exe) + " " + Quote(Path.Combine(AppContext.BaseDirectory, "Tumbleyard.dll"));
    }

    /// <summary>A path as the desktop entry format quotes an argument.</summary>
    static string Quote(string path) => "\"" + path.Replace("\\", "\\\\").Replace("\"", "\\\"").Replace("`", "\\`").Replace("$", "\\$") + "\"";
}
