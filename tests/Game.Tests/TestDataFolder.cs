namespace Tumbleyard.Game.Tests;

using System.Runtime.CompilerServices;
using Tumbleyard.Platform.IO;

/// <summary>Every test run writes its saves and preferences into a fresh temporary folder, never the player's own.</summary>
static class TestDataFolder
{
    public static readonly string Root = Path.Combine(Path.GetTempPath(), $"tumbleyard-tests-{Environment.ProcessId}");

    [ModuleInitializer]
    internal static void UseTemporaryFolder()
    {
        Application.UseDataFolder(Root);
        AppDomain.CurrentDomain.ProcessExit += (_, _) =>
        {
            try { Directory.Delete(Root, recursive: true); }
            catch (IOException) { }
        };
    }
}
