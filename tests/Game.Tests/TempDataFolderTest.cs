namespace Tumbleyard.Game.Tests;

using Tumbleyard.Game.Content;
using Tumbleyard.Platform.Core;
using Tumbleyard.Platform.IO;

/// <summary>A test whose saves and preferences go to a folder of its own, removed afterwards.</summary>
public abstract class TempDataFolderTest : IDisposable
{
    protected const float Dt = 1f / 60f;
    protected readonly string dir = Directory.CreateTempSubdirectory("tumbleyard-saves-").FullName;

    protected TempDataFolderTest()
    {
        Engine.Reset();
        Log.Echo = false;
        Log.Clear();
        Application.UseDataFolder(dir);
        Preferences.Reload();
    }

    public virtual void Dispose()
    {
        Engine.Reset();
        Application.UseDataFolder(TestDataFolder.Root);
        Preferences.Reload();
        Directory.Delete(dir, recursive: true);
    }

    /// <summary>A fresh start of the game: everything from before is gone but the files; the services start and one frame runs.</summary>
    protected static PlayerProgress Launch()
    {
        Engine.Reset();   // the last launch's objects are disabled, and so save, on the way out
        AppServices.Ensure();
        Engine.Frame(Dt);
        return AppServices.Progress!;
    }

    protected static void Frames(int n)
    {
        for (int i = 0; i < n; i++) Engine.Frame(Dt);
    }

    protected string FileOf(string asset) => Path.Combine(dir, $"Progress_{asset}.pso");
}
