namespace Tumbleyard.Platform.Replay;

using System.Reflection;

/// <summary>
/// Which build of the game is running: a short name derived from the game's and the engine layer's compiled code, the same for
/// the same code and different as soon as either changes. A recording carries the stamp of the build that made it, since
/// only that build plays it out exactly as it was.
/// </summary>
public static class BuildStamp
{
    public static string Current { get; } = Make();

    static string Make()
    {
        Span<byte> ids = stackalloc byte[32];
        typeof(BuildStamp).Assembly.ManifestModule.ModuleVersionId.TryWriteBytes(ids[..16]);
        (Assembly.GetEntryAssembly() ?? typeof(BuildStamp).Assembly).ManifestModule.ModuleVersionId.TryWriteBytes(ids[16..]);
        return Convert.ToHexStringLower(System.Security.Cryptography.SHA256.HashData(ids)[..6]);
    }
}
