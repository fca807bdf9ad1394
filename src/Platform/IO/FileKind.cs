namespace Tumbleyard.Platform.IO;

/// <summary>What stands at a path, as far as reading it safely goes.</summary>
public enum FileKind
{
    /// <summary>Nothing: no file, no folder, no link.</summary>
    Missing,
    /// <summary>A plain file (or a link to one): safe to open and read to its end.</summary>
    Regular,
    /// <summary>A folder (or a link to one).</summary>
    Directory,
    /// <summary>A named pipe, a socket or a device (or a link to one): opening it may block, reading it may never end.</summary>
    Special,
    /// <summary>A link whose target is gone.</summary>
    DanglingLink,
}
