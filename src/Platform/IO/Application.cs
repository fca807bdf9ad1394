namespace Tumbleyard.Platform.IO;

using System.Diagnostics.CodeAnalysis;
using Tumbleyard.Platform.Core;

/// <summary>Where the game keeps the player's files.</summary>
public static class Application
{
    static string? dataPath;
    static int targetFrameRateValue = DefaultTargetFrameRate;

    /// <summary>The cap the window starts with: a desktop game runs at 60 frames a second.</summary>
    public const int DefaultTargetFrameRate = 60;

    /// <summary>
    /// Frames a second the window draws at most (the frame loop waits out the rest of each frame); 0 or less draws as fast
    /// as it can. The window honours a change from its next frame. Headless runs keep the value but step their own clock.
    /// </summary>
    public static int targetFrameRate
    {
        get => targetFrameRateValue;
        set
        {
            if (targetFrameRateValue == value) return;
            targetFrameRateValue = value;
            TargetFrameRateChanged?.Invoke(value);
        }
    }

    /// <summary>The window listens here to apply a new cap.</summary>
    internal static event Action<int>? TargetFrameRateChanged;

    /// <summary>The kind of device this build runs on (what a game asks to pick a per-device setting).</summary>
    public static DeviceKind deviceKind =>
        OperatingSystem.IsAndroid() || OperatingSystem.IsIOS() ? DeviceKind.Phone : DeviceKind.Desktop;

    /// <summary>Ends the run after this frame (the window closes as if its close button were pressed).</summary>
    public static void Quit()
    {
        quitRequested = true;
        Log.Message("Quitting");
    }

    /// <summary>True once <see cref="Quit"/> was asked for; the runner stops after the frame.</summary>
    public static bool quitRequested { get; private set; }

    internal static void ResetRunState()
    {
        quitRequested = false;
        targetFrameRate = DefaultTargetFrameRate;
    }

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
        if (!string.IsNullOrWhiteSpace(folder))
        {
            if (TryUseDataFolder(folder, out var why)) return;
            Log.Error($"{why}; using '{fallback}'");
        }
        if (PathChecks.MakeFolder(fallback) is { } error) Log.Error($"Data folder '{fallback}' cannot be made either: {error}");
        dataPath = fallback;
    }

    /// <summary>
    /// Points the data folder at the one the player named, with no fall-back: false, and why in <paramref name="error"/>,
    /// when it is a file or cannot be made. The data folder is then left as it was.
    /// </summary>
    public static bool TryUseDataFolder(string folder, [NotNullWhen(false)] out string? error)
    {
        string chosen;
        try { chosen = Path.GetFullPath(folder); }
        catch (Exception e) when (e is ArgumentException or NotSupportedException or PathTooLongException)
        { error = $"Data folder '{folder}' cannot be used: {e.Message}"; return false; }
        if (PathChecks.MakeFolder(chosen) is { } why) { error = $"Data folder '{chosen}' cannot be used: {why}"; return false; }
        dataPath = chosen;
        error = null;
        return true;
    }

    /// <summary>
    /// While set, no file in the data folder is written or moved (<see cref="SafeFile"/> refuses): a replay earns, spends
    /// and saves nothing, and whatever its game code tries to save stays as the real round left it.
    /// </summary>
    public static bool playerFilesHeld
    {
        get => filesHeld;
        set { if (value && !filesHeld) SafeFile.heldNoticeGiven = false; filesHeld = value; }
    }
    static bool filesHeld;

    /// <summary>
    /// Set when another copy of the game holds the data folder (see <see cref="DataFolderLock"/>): this copy reads the
    /// progress but writes nothing in the folder, and <see cref="standingNotice"/> says so on screen.
    /// </summary>
    public static bool dataFolderInUseElsewhere
    {
        get => inUseElsewhere;
        set { if (value && !inUseElsewhere) SafeFile.heldNoticeGiven = false; inUseElsewhere = value; }
    }
    static bool inUseElsewhere;

    /// <summary>A line the window keeps on screen for the whole run (null: none): what the player must know about this run.</summary>
    public static string? standingNotice { get; set; }

    /// <summary>True when <paramref name="path"/> lies inside the data folder.</summary>
    public static bool IsInDataFolder(string path)
    {
        string full, root;
        try { full = Path.GetFullPath(path); root = FolderPrefix(persistentDataPath); }
        catch (Exception e) when (e is ArgumentException or NotSupportedException or PathTooLongException) { return false; }
        return full.StartsWith(root, StringComparison.Ordinal);
    }

    // the data folder's full path ending in a separator, made again only when the folder changes (each file of a save
    // asks); one object, so that a thread reading it sees a folder and its prefix together
    sealed record Prefix(string folder, string value);
    static Prefix? prefix;

    static string FolderPrefix(string folder)
    {
        if (prefix is { } known && ReferenceEquals(known.folder, folder)) return known.value;
        var made = new Prefix(folder, Path.TrimEndingDirectorySeparator(Path.GetFullPath(folder)) + Path.DirectorySeparatorChar);
        prefix = made;
        return made.value;
    }

    /// <summary>The folder <see cref="UseDataFolder"/> would use for <paramref name="folder"/> (null: the user's own), without making it.</summary>
    public static string FolderFor(string? folder)
    {
        if (string.IsNullOrWhiteSpace(folder)) return DefaultFolder();
        try { return Path.GetFullPath(folder); }
        catch (Exception e) when (e is ArgumentException or NotSupportedException or PathTooLongException) { return DefaultFolder(); }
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
