namespace Platform;

/// <summary>
/// Writing the player's files so that what was there before survives a crash or a full disk, and keeping
/// files that cannot be read instead of writing over them.
/// </summary>
public static class SafeFile
{
    /// <summary>Suffix of the temporary file written beside the target before it replaces it.</summary>
    public const string TempSuffix = ".tmp";
    /// <summary>Suffix (before a number) of a file set aside because it could not be read.</summary>
    public const string SetAsideSuffix = ".unreadable";

    /// <summary>Runs between the flushed temporary file and the rename (tests simulate a crash here).</summary>
    internal static Action<string>? BeforeReplace;

    /// <summary>
    /// Writes <paramref name="bytes"/> to a temporary file beside <paramref name="path"/>, flushes it to the
    /// disk and renames it over the target in one step, so the target is always either the old or the new
    /// whole file. False, with an error in the log, when it cannot be written (the old file is untouched).
    /// <paramref name="despiteHold"/> writes even while a replay holds the data folder: for the one file a replay makes on
    /// purpose (a clip), never for the player's progress.
    /// </summary>
    public static bool WriteAllBytes(string path, ReadOnlySpan<byte> bytes, bool despiteHold = false)
    {
        if (!despiteHold && Held(path)) return false;
        string temp = path + TempSuffix;
        try
        {
            string? dir = Path.GetDirectoryName(Path.GetFullPath(path));
            if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
            using (var fs = new FileStream(temp, FileMode.Create, FileAccess.Write, FileShare.None))
            {
                fs.Write(bytes);
                fs.Flush(flushToDisk: true);
            }
            BeforeReplace?.Invoke(path);
            File.Move(temp, path, overwrite: true);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException or ArgumentException)
        {
            Log.Error($"Could not write '{path}': {e.Message}; the previous file is kept");
            TryDelete(temp);
            return false;
        }
    }

    /// <summary>The whole file, or null when there is none. Other read failures are logged and also give null,
    /// with <paramref name="failed"/> set.</summary>
    public static byte[]? ReadAllBytes(string path, out bool failed)
    {
        failed = false;
        try
        {
            return File.Exists(path) ? File.ReadAllBytes(path) : null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException or ArgumentException)
        {
            Log.Error($"Could not read '{path}': {e.Message}");
            failed = true;
            return null;
        }
    }

    /// <summary>
    /// Renames an unreadable file to the first free "NAME.unreadable-N" beside it, so that the next save does not
    /// write over what the player may still want back. Returns the new path, or null (logged) when it cannot be moved.
    /// </summary>
    public static string? SetAside(string path)
    {
        if (Held(path)) return null;
        try
        {
            for (int n = 1; n < 10000; n++)
            {
                string aside = $"{path}{SetAsideSuffix}-{n}";
                if (File.Exists(aside)) continue;
                File.Move(path, aside);
                return aside;
            }
            Log.Error($"Could not set '{path}' aside: too many unreadable copies beside it");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException or ArgumentException)
        {
            Log.Error($"Could not set '{path}' aside: {e.Message}");
        }
        return null;
    }

    /// <summary>
    /// While <see cref="Application.playerFilesHeld"/> is set (a replay is showing), nothing in the data folder is written,
    /// renamed or replaced: the write reports that nothing was written, and says so once in the log.
    /// </summary>
    static bool Held(string path)
    {
        if (!Application.playerFilesHeld || !Application.IsInDataFolder(path)) return false;
        if (!heldNoticeGiven) Log.Message($"Nothing in the data folder is written while a replay is showing ('{Path.GetFileName(path)}' and any other file are kept as they are)");
        heldNoticeGiven = true;
        return true;
    }

    /// <summary>Once per hold: the log says it once, not for every file.</summary>
    internal static bool heldNoticeGiven;

    static void TryDelete(string path)
    {
        try { File.Delete(path); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
    }
}
