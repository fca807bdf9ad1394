namespace Tumbleyard.Platform.IO;

using System.Runtime.InteropServices;

/// <summary>
/// Tells a plain file from a pipe, a device or a folder without opening it: opening a named pipe blocks until a writer
/// comes, and a device such as /dev/zero never ends. On Linux the kernel's statx answers (its record has one layout on
/// every architecture); elsewhere the file system's attributes stand in.
/// </summary>
public static partial class FileKinds
{
    const int AtFdCwd = -100, AtSymlinkNoFollow = 0x100;
    const uint StatxType = 0x1;
    const int ModeOffset = 28;
    const ushort TypeMask = 0xF000, Regular = 0x8000, Directory = 0x4000;

    [LibraryImport("libc", EntryPoint = "statx", SetLastError = true, StringMarshalling = StringMarshalling.Utf8)]
    private static unsafe partial int Statx(int dirfd, string path, int flags, uint mask, byte* buffer);

    /// <summary>What <paramref name="path"/> is, following links to their end.</summary>
    public static FileKind Of(string path)
    {
        if (OperatingSystem.IsLinux())
        {
            var kind = ViaStatx(path, follow: true);
            if (kind is not null)
            {
                if (kind != FileKind.Missing) return kind.Value;
                return ViaStatx(path, follow: false) is FileKind.Missing or null ? FileKind.Missing : FileKind.DanglingLink;
            }
        }
        var info = new FileInfo(path);
        if (System.IO.Directory.Exists(path)) return FileKind.Directory;
        if (info.Exists) return FileKind.Regular;
        return info.LinkTarget is not null ? FileKind.DanglingLink : FileKind.Missing;
    }

    static unsafe FileKind? ViaStatx(string path, bool follow)
    {
        byte* buffer = stackalloc byte[256];
        try
        {
            if (Statx(AtFdCwd, path, follow ? 0 : AtSymlinkNoFollow, StatxType, buffer) != 0)
            {
                int errno = Marshal.GetLastPInvokeError();
                return errno is 2 /* ENOENT */ or 20 /* ENOTDIR */ ? FileKind.Missing : null;
            }
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException) { return null; }
        ushort mode = *(ushort*)(buffer + ModeOffset);
        return (mode & TypeMask) switch
        {
            Regular => FileKind.Regular,
            Directory => FileKind.Directory,
            _ => FileKind.Special,
        };
    }
}
