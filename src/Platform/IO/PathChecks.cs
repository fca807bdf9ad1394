namespace Platform;

/// <summary>Checks on paths the player names, made before a run writes anything, so that a bad one is told in plain words.</summary>
internal static class PathChecks
{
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
