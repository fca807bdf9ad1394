namespace Tumbleyard.Platform.IO;

using Tumbleyard.Platform.Core;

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
        string temp = TempOf(path);
        try
        {
            try { WriteFlushed(temp, bytes); }
            catch (DirectoryNotFoundException)
            {
                // the folder is made only when it is missing (the first save, or a folder taken away while the game ran)
                string? dir = Path.GetDirectoryName(Path.GetFullPath(path));
                if (string.IsNullOrEmpty(dir)) throw;
                Directory.CreateDirectory(dir);
                WriteFlushed(temp, bytes);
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

    // written through the handle alone: no stream and no stream buffer made for each file of a save
    static void WriteFlushed(string temp, ReadOnlySpan<byte> bytes)
    {
        using var handle = File.OpenHandle(temp, FileMode.Create, FileAccess.Write, FileShare.None);
        RandomAccess.Write(handle, bytes, 0);
        RandomAccess.FlushToDisk(handle);
    }

    // the temporary file's name for each target written (the callers keep their paths), made once
    static readonly System.Runtime.CompilerServices.ConditionalWeakTable<string, string> temps = new();

    static string TempOf(string path) => temps.GetValue(path, static p => p + TempSuffix);

    /// <summary>The most a file the game keeps for the player may hold: no save, preference or session comes near it.</summary>
    public const int MaxPlayerFileBytes = 1 << 20;

    /// <summary>
    /// The whole file, read the careful way: only a plain file (not a folder, pipe, device or broken link), at most
    /// <paramref name="maxBytes"/> long. Null with a null <paramref name="problem"/> when nothing is there; null with the
    /// reason when something is there that cannot be read (any failure at all, so one bad file never stops the rest).
    /// </summary>
    public static byte[]? ReadCarefully(string path, long maxBytes, out string? problem)
    {
        problem = null;
        try
        {
            switch (FileKinds.Of(path))
            {
                case FileKind.Missing: return null;
                case FileKind.Directory: problem = "it is a folder, not a file"; return null;
                case FileKind.Special: problem = "it is a pipe, socket or device, not a plain file"; return null;
                case FileKind.DanglingLink: problem = "it is a link to a file that is not there"; return null;
            }
            using var fs = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.Read, 1, FileOptions.SequentialScan);
            if (fs.Length > maxBytes) { problem = $"it is larger than {maxBytes} bytes"; return null; }
            // and counted as it is read, not trusted from the file system: the file may grow while it is read
            var buffer = new MemoryStream();
            var chunk = new byte[16 * 1024];
            int n;
            while ((n = fs.Read(chunk, 0, chunk.Length)) > 0)
            {
                if (buffer.Length + n > maxBytes) { problem = $"it is larger than {maxBytes} bytes"; return null; }
                buffer.Write(chunk, 0, n);
            }
            return buffer.ToArray();
        }
        catch (Exception e)
        {
            problem = e.Message;
            return null;
        }
    }

    /// <summary>What came of <see cref="Load"/>.</summary>
    public enum LoadResult
    {
        /// <summary>No file: the caller keeps its starting values.</summary>
        Missing,
        /// <summary>Read and taken in.</summary>
        Loaded,
        /// <summary>Could not be read: moved aside under a new name, so a new file may take its place.</summary>
        SetAside,
        /// <summary>Could not be read, and could not be moved either: it must not be written over.</summary>
        Held,
    }

    /// <summary>
    /// Reads a player's file carefully and hands its bytes to <paramref name="take"/>, which returns null when it took
    /// them in, or why not. Whatever goes wrong (the file, its reading, or an exception out of <paramref name="take"/>)
    /// makes this one file unreadable: it is named in the log with the reason and <paramref name="meanwhile"/> (what the
    /// game does without it), and set aside byte for byte, or held in place when it cannot be moved.
    /// </summary>
    public static LoadResult Load(string path, string what, string meanwhile, Func<byte[], string?> take)
    {
        var bytes = ReadCarefully(path, MaxPlayerFileBytes, out string? problem);
        if (bytes is null && problem is null) return LoadResult.Missing;
        if (bytes is not null)
        {
            try { problem = take(bytes); }
            catch (Exception e) { problem = $"{e.GetType().Name}: {e.Message}"; }
            if (problem is null) return LoadResult.Loaded;
        }
        string? aside = SetAside(path);
        Log.Error($"{what} '{path}' could not be read: {problem!.TrimEnd('.')}. " +
                  (aside is not null ? $"It is kept as '{Path.GetFileName(aside)}'; " : "It is left where it is and not written over; ") + meanwhile);
        return aside is not null ? LoadResult.SetAside : LoadResult.Held;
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
            bool folder = FileKinds.Of(path) == FileKind.Directory && new FileInfo(path).LinkTarget is null;
            for (int n = 1; n < 10000; n++)
            {
                string aside = $"{path}{SetAsideSuffix}-{n}";
                if (FileKinds.Of(aside) != FileKind.Missing || new FileInfo(aside).LinkTarget is not null) continue;
                // a rename moves whatever stands there (file, link, pipe, folder) without reading or changing a byte of it
                if (folder) Directory.Move(path, aside);
                else File.Move(path, aside);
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
    /// While <see cref="Application.playerFilesHeld"/> is set (a replay is showing), or while another copy of the game holds
    /// the data folder, nothing in the data folder is written, renamed or replaced: the write reports that nothing was
    /// written, and says so once in the log.
    /// </summary>
    static bool Held(string path)
    {
        bool elsewhere = Application.dataFolderInUseElsewhere;
        if (!(Application.playerFilesHeld || elsewhere) || !Application.IsInDataFolder(path)) return false;
        if (!heldNoticeGiven)
        {
            if (elsewhere) Log.Warning($"'{Path.GetFileName(path)}' is not saved: another copy of the game holds the data folder, so nothing in it is written by this one");
            else Log.Message($"Nothing in the data folder is written while a replay is showing ('{Path.GetFileName(path)}' and any other file are kept as they are)");
        }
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
