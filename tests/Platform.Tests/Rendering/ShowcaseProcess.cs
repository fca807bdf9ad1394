namespace Tumbleyard.Platform.Tests.Rendering;

using System.Diagnostics;

/// <summary>
/// Runs the platform's showcase host (src/Showcase, built into this test's output folder through a project reference)
/// as a separate process.
/// </summary>
internal static class ShowcaseProcess
{
    /// <summary>The host's entry assembly; a missing one fails the test that needs it.</summary>
    public static string Dll
    {
        get
        {
            var p = Path.Combine(AppContext.BaseDirectory, "Tumbleyard.Showcase.dll");
            Assert.True(File.Exists(p), $"the showcase host is missing from {AppContext.BaseDirectory}: the test project's reference to src/Showcase should have built it");
            return p;
        }
    }

    public static bool OnPath(string tool)
        => (Environment.GetEnvironmentVariable("PATH") ?? "").Split(Path.PathSeparator)
            .Any(dir => dir.Length > 0 && File.Exists(Path.Combine(dir, tool)));

    public static bool HasDisplay => !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"));

    /// <summary>Runs the host in a window: on a virtual screen of <paramref name="screen"/> under xvfb-run when it is
    /// installed, else on the display this process has.</summary>
    public static (int code, string stdout, string stderr) RunInWindow(string screen, params string[] args)
        => OnPath("xvfb-run")
            ? Run("xvfb-run", ["-a", "-s", $"-screen 0 {screen}", "dotnet", Dll, .. args])
            : Run("dotnet", [Dll, .. args]);

    public static (int code, string stdout, string stderr) Run(string file, IEnumerable<string> args, Action<ProcessStartInfo>? setup = null, int timeoutMs = 120_000)
    {
        var psi = new ProcessStartInfo(file) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var a in args) psi.ArgumentList.Add(a);
        setup?.Invoke(psi);
        using var p = Process.Start(psi)!;
        var err = p.StandardError.ReadToEndAsync();
        var outp = p.StandardOutput.ReadToEndAsync();
        if (!p.WaitForExit(timeoutMs)) { p.Kill(true); throw new TimeoutException($"{file} did not finish"); }
        return (p.ExitCode, outp.Result, err.Result);
    }
}
