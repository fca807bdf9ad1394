namespace Tumbleyard.Platform.IO;

using System.Runtime.InteropServices;

/// <summary>Checks on paths the player names, made before a run writes anything, so that a bad one is told in plain words.</summary>
internal static partial class PathChecks
{
    const int WriteOk = 2;

    [LibraryImport("libc", EntryPoint = "access", SetLastError = true, StringMarshalling = StringMarshalling.Utf8)]
    private static partial int Access(string path, int mode);

    /// <summary>
    /// Why a file cannot be written at <paramref name="file"/> (its folder, or the nearest one that stands, cannot be
    /// written; or the file stands and cannot be), or null when it can. Asks the system without writing anything.
    /// </summary>
    public static string? CannotWrite(string file)
    {
        string full = Path.GetFullPath(file);
        if (File.Exists(full) && !Writable(full)) return $"'{full}' cannot be written";
        var dir = new DirectoryInfo(Path.GetDirectoryName(full)!);
        while (dir is not null && !dir.Exists) dir = dir.Parent;
        if (dir is null) return null;
        return Writable(dir.FullName) ? null : $"the folder '{dir.FullName}' cannot be written";
    }

    static bool Writable(string path)
    {
        if (!OperatingSystem.IsLinux() && !OperatingSystem.IsMacOS()) return true; // the write itself will say
        try { return Access(path, WriteOk) == 0; }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException) { return true; }
    }

    /// <summary>
    /// The path with its links followed, as far as they stand, so that two names of one file compare equal.
    /// </summary>
    public static string Canonical(string path)
    {
        string full = Path.GetFullPath(path);
        try
        {
            if (File.ResolveLinkTarget(full, returnFinalTarget: true) is { } target) full = target.FullName;
            var dir = Path.GetDirectoryName(full);
            if (dir is not null && Directory.Exists(dir) && Directory.ResolveLinkTarget(dir, true) is { } d)
                full = Path.Combine(d.FullName, Path.GetFileName(full));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
        return full;
    }

    /// <summary>The file that stands where <paramref name="folder"/> or one of its parents would be a folder; null when there is none.</summary>
    public static string? FileInTheWay(string folder)
    {
        for (var dir = new DirectoryInfo(Path.GetFullPath(folder)); dir is not null; dir = dir.Parent)
        {
            if (Directory.Exists(dir.FullName)) return null;
            if (File.Exists(dir.FullName)) return dir.FullName;
        }
        return null;
    }

    /// <summary>Why a folder cannot be made (a file in the way, no right to write), or null once it stands.</summary>
    public static string? MakeFolder(string folder)
    {
        try
        {
            if (FileInTheWay(folder) is { } file) return $"'{file}' is a file, not a folder";
            Directory.CreateDirectory(folder);
            return null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException or ArgumentException)
        {
            return e.Message;
        }
    }
}
