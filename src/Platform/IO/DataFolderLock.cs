namespace Tumbleyard.Platform.IO;

using System.Runtime.InteropServices;
using Tumbleyard.Platform.Core;

/// <summary>
/// One game per data folder. The copy that starts first holds a lock on a small file in the folder for as long as it runs;
/// a copy that starts while the lock is held reads the progress but writes nothing, and says so, so that neither copy's
/// saves overwrite the other's. The lock is the system's own advisory lock on the open file: it goes when the process that
/// holds it ends, however it ends, so a copy that crashed never blocks the next start (the file it leaves is harmless).
/// </summary>
public sealed partial class DataFolderLock : IDisposable
{
    /// <summary>The lock's file in the data folder.</summary>
    public const string FileName = "tumbleyard.lock";
    const int LockExclusive = 2, LockNonBlocking = 4;
    // what the runtime reports when the file's lock is held elsewhere: the system's sharing violation, or the lock's "would block"
    const int SharingViolation = unchecked((int)0x80070020), WouldBlockLinux = 11, WouldBlockMac = 35;

    [LibraryImport("libc", EntryPoint = "flock", SetLastError = true)]
    private static partial int Flock(int fd, int operation);

    FileStream? stream;

    /// <summary>True when this copy holds the folder (and may save); false when another copy does.</summary>
    public bool held => stream is not null;
    /// <summary>The folder the lock is on.</summary>
    public string folder { get; }

    DataFolderLock(string folder, FileStream? stream)
    {
        this.folder = folder;
        this.stream = stream;
    }

    /// <summary>
    /// Takes the folder's lock without waiting. When another copy holds it, the result's <see cref="held"/> is false. When the
    /// lock cannot be made at all (a folder that cannot be written), this copy goes on as the folder's only user: its saves
    /// will fail, and say so, on their own.
    /// </summary>
    public static DataFolderLock Take(string folder)
    {
        string path = Path.Combine(folder, FileName);
        FileStream fs;
        // an exclusive open takes the system's lock on the file; a copy that finds it taken hears of a sharing violation
        try { fs = new FileStream(path, FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None); }
        catch (IOException e) when (e.HResult is SharingViolation or WouldBlockLinux or WouldBlockMac) { return new DataFolderLock(folder, null); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"The data folder's lock '{path}' cannot be made ({e.Message}); a second copy of the game on this folder would not be noticed");
            return new DataFolderLock(folder, null) { unlockable = true };
        }
        // and the lock asked for outright, in case the runtime's own locking is turned off
        if (!TryLock(fs, out bool busy))
        {
            fs.Dispose();
            if (busy) return new DataFolderLock(folder, null);
            Log.Warning($"The data folder's lock '{path}' cannot be taken on this system; a second copy of the game on this folder would not be noticed");
            return new DataFolderLock(folder, null) { unlockable = true };
        }
        return new DataFolderLock(folder, fs);
    }

    /// <summary>True when no lock could be made here at all (not the same as another copy holding it).</summary>
    public bool unlockable { get; private init; }

    static bool TryLock(FileStream fs, out bool busy)
    {
        busy = false;
        if (!OperatingSystem.IsLinux() && !OperatingSystem.IsMacOS())
        {
            // elsewhere the system's share modes stand in: a second exclusive open of the file fails
            try { fs.Lock(0, 1); return true; }
            catch (IOException) { busy = true; return false; }
        }
        try
        {
            if (Flock((int)fs.SafeFileHandle.DangerousGetHandle(), LockExclusive | LockNonBlocking) == 0) return true;
            int errno = Marshal.GetLastPInvokeError();
            busy = errno is WouldBlockLinux or WouldBlockMac;
            return false;
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException) { return false; }
    }

    /// <summary>Lets the folder go (closing the file releases the lock).</summary>
    public void Dispose()
    {
        stream?.Dispose();
        stream = null;
    }
}
