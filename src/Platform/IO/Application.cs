namespace Platform;

/// <summary>Where the game keeps the player's files.</summary>
public static class Application
{
    static string? dataPath;

    /// <summary>
    /// The persistent data folder: the one given by --data-dir, else the user's data folder
    /// ($XDG_DATA_HOME, or ~/.local/share, then "Tumbleyard"). Made on first use.
    /// </summary>
    public static string persistentDataPath
    {
        get
        {
            if (dataPath is null) UseDataFolder(null);
            return dataPath!;
        }
    }

    /// <summary>Points the data folder somewhere else (null: the user's own). A folder that cannot be made falls back to the user's own, with an error in the log.</summary>
    public static void UseDataFolder(string? folder)
    {
        string fallback = DefaultFolder();
        string chosen = string.IsNullOrWhiteSpace(folder) ? fallback : Path.GetFullPath(folder);
        try { Directory.CreateDirectory(chosen); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException or ArgumentException)
        {
            Log.Error($"Data folder '{chosen}' cannot be used ({e.Message}); using '{fallback}'");
            chosen = fallback;
            try { Directory.CreateDirectory(chosen); }
            catch (Exception e2) when (e2 is IOException or UnauthorizedAccessException) { Log.Error($"Data folder '{chosen}' cannot be made either: {e2.Message}"); }
        }
        dataPath = chosen;
    }

    static string DefaultFolder()
    {
        string? xdg = Environment.GetEnvironmentVariable("XDG_DATA_HOME");
        string root = !string.IsNullOrEmpty(xdg) && Path.IsPathRooted(xdg)
            ? xdg
            : Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.UserProfile), ".local", "share");
        return Path.Combine(root, "Tumbleyard");
    }
}
