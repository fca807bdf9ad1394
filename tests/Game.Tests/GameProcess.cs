namespace Tumbleyard.Game.Tests;

using System.Diagnostics;

/// <summary>The game started in a process of its own, as a player starts it: nothing of the test host runs beside it.</summary>
static class GameProcess
{
    /// <summary>The game's own build output, beside this assembly through the project reference.</summary>
    public static string Assembly()
    {
        var dll = Path.Combine(AppContext.BaseDirectory, "Tumbleyard.dll");
        Assert.True(File.Exists(dll), $"the game's build output is missing: {dll} (the test project references src/Game; build the solution)");
        return dll;
    }

    /// <summary>The dotnet host that runs this test, else the one on the path.</summary>
    static string DotnetHost()
    {
        var host = Environment.GetEnvironmentVariable("DOTNET_HOST_PATH");
        if (!string.IsNullOrEmpty(host) && File.Exists(host)) return host;
        var self = Environment.ProcessPath;
        if (self is not null && Path.GetFileNameWithoutExtension(self) == "dotnet") return self;
        return "dotnet";
    }

    public static Process Start(string dll, params string[] args)
    {
        var info = new ProcessStartInfo(DotnetHost()) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        info.ArgumentList.Add(dll);
        foreach (var a in args) info.ArgumentList.Add(a);
        return Process.Start(info) ?? throw new InvalidOperationException($"could not start {info.FileName}");
    }

    /// <summary>Runs the game to its end, its standard output drained so that a full pipe never holds it up.</summary>
    /// <returns>Its exit code and what it wrote to standard error.</returns>
    public static async Task<(int code, string err)> RunAsync(params string[] args)
    {
        using var p = Start(Assembly(), args);
        var output = p.StandardOutput.ReadToEndAsync();
        string err = await p.StandardError.ReadToEndAsync();
        await p.WaitForExitAsync();
        await output;
        return (p.ExitCode, err);
    }
}
