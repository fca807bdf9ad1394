using System.Diagnostics;
using System.IO.Compression;

namespace Platform.Tests.Rendering;

/// <summary>Runs the built game as a separate process; needs the game's build output.</summary>
internal static class GameProcess
{
    static string? repoRoot;

    public static string? RepoRoot
    {
        get
        {
            if (repoRoot is not null) return repoRoot;
            for (var d = new DirectoryInfo(AppContext.BaseDirectory); d is not null; d = d.Parent)
                if (File.Exists(Path.Combine(d.FullName, "Tumbleyard.slnx"))) return repoRoot = d.FullName;
            return null;
        }
    }

    /// <summary>The game's entry assembly, built in the same configuration as these tests.</summary>
    public static string? GameDll
    {
        get
        {
            if (RepoRoot is null) return null;
            string config = AppContext.BaseDirectory.Contains($"{Path.DirectorySeparatorChar}Release{Path.DirectorySeparatorChar}") ? "Release" : "Debug";
            var p = Path.Combine(RepoRoot, "src", "Game", "bin", config, "net10.0", "Tumbleyard.dll");
            return File.Exists(p) ? p : null;
        }
    }

    public static bool OnPath(string tool)
        => (Environment.GetEnvironmentVariable("PATH") ?? "").Split(Path.PathSeparator)
            .Any(dir => dir.Length > 0 && File.Exists(Path.Combine(dir, tool)));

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

/// <summary>Skips when the game's build output or a virtual display is missing, saying which.</summary>
public sealed class WindowFactAttribute : FactAttribute
{
    public WindowFactAttribute()
    {
        if (GameProcess.GameDll is null) Skip = "the game is not built (dotnet build Tumbleyard.slnx first)";
        else if (!GameProcess.OnPath("xvfb-run")) Skip = "no display for window tests: install xvfb (xvfb-run) to run them";
    }
}

public sealed class GameBuildFactAttribute : FactAttribute
{
    public GameBuildFactAttribute()
    {
        if (GameProcess.GameDll is null) Skip = "the game is not built (dotnet build Tumbleyard.slnx first)";
    }
}

public class WindowSmokeTests
{
    [WindowFact]
    public void SandboxUnderXvfbWritesScreenshotsWithAPicture()
    {
        var dir = Directory.CreateTempSubdirectory("tumbleyard-shots");
        try
        {
            var (code, _, err) = GameProcess.Run("xvfb-run",
                ["-a", "-s", "-screen 0 1280x720x24", "dotnet", GameProcess.GameDll!, "--scene", "Sandbox", "--frames", "30", "--shots", dir.FullName, "--shot-every", "30"]);
            Assert.True(code == 0, $"exit {code}: {err}");
            var shot = Path.Combine(dir.FullName, "frame_00030.png");
            Assert.True(File.Exists(shot), $"no screenshot; stderr: {err}");
            var (w, h, rgb) = Png.Read(shot);
            Assert.Equal((1280, 720), (w, h));

            // not black, not one flat colour: sky, floor, panel and shapes all differ
            double mean = 0;
            var colours = new HashSet<int>();
            for (int i = 0; i < w * h; i++)
            {
                int r = rgb[i * 3], g = rgb[i * 3 + 1], b = rgb[i * 3 + 2];
                mean += (r + g + b) / 3.0;
                colours.Add((r >> 3) << 10 | (g >> 3) << 5 | (b >> 3));
            }
            mean /= w * h;
            Assert.InRange(mean, 60, 245);
            Assert.True(colours.Count > 200, $"only {colours.Count} colours");
            // the sky at the top is bluer than it is red
            int top = (5 * w + w / 2) * 3;
            Assert.True(rgb[top + 2] > rgb[top] + 20, "the top of the picture is sky blue");
        }
        finally { dir.Delete(true); }
    }

    [GameBuildFact]
    public void WithoutADisplayTheGameSaysSoAndExitsNonZero()
    {
        var (code, _, err) = GameProcess.Run("dotnet", [GameProcess.GameDll!, "--scene", "Sandbox", "--frames", "5"], psi =>
        {
            psi.Environment.Remove("DISPLAY");
            psi.Environment.Remove("WAYLAND_DISPLAY");
        });
        Assert.NotEqual(0, code);
        Assert.Contains("--headless", err);
        Assert.Contains("xvfb-run -a", err);
    }
}

/// <summary>Reads 8-bit RGB and RGBA PNG files (what the screenshots are).</summary>
internal static class Png
{
    public static (int w, int h, byte[] rgb) Read(string path)
    {
        var bytes = File.ReadAllBytes(path);
        Assert.True(bytes.AsSpan(0, 8).SequenceEqual(new byte[] { 137, 80, 78, 71, 13, 10, 26, 10 }), "PNG signature");
        int pos = 8, w = 0, h = 0, channels = 0;
        var idat = new MemoryStream();
        while (pos < bytes.Length)
        {
            int len = System.Buffers.Binary.BinaryPrimitives.ReadInt32BigEndian(bytes.AsSpan(pos));
            string type = System.Text.Encoding.ASCII.GetString(bytes, pos + 4, 4);
            var data = bytes.AsSpan(pos + 8, len);
            if (type == "IHDR")
            {
                w = System.Buffers.Binary.BinaryPrimitives.ReadInt32BigEndian(data);
                h = System.Buffers.Binary.BinaryPrimitives.ReadInt32BigEndian(data[4..]);
                Assert.Equal(8, data[8]);
                channels = data[9] switch { 2 => 3, 6 => 4, _ => throw new NotSupportedException($"colour type {data[9]}") };
            }
            else if (type == "IDAT") idat.Write(data);
            else if (type == "IEND") break;
            pos += 12 + len;
        }
        idat.Position = 0;
        using var z = new ZLibStream(idat, CompressionMode.Decompress);
        var raw = new MemoryStream();
        z.CopyTo(raw);
        var src = raw.ToArray();
        int stride = w * channels;
        var img = new byte[h * stride];
        for (int y = 0; y < h; y++)
        {
            int filter = src[y * (stride + 1)];
            for (int x = 0; x < stride; x++)
            {
                int a = x >= channels ? img[y * stride + x - channels] : 0;
                int b = y > 0 ? img[(y - 1) * stride + x] : 0;
                int c = x >= channels && y > 0 ? img[(y - 1) * stride + x - channels] : 0;
                int v = src[y * (stride + 1) + 1 + x];
                int p = filter switch
                {
                    0 => 0, 1 => a, 2 => b, 3 => (a + b) / 2,
                    4 => Paeth(a, b, c),
                    _ => throw new NotSupportedException($"filter {filter}"),
                };
                img[y * stride + x] = (byte)(v + p);
            }
        }
        var rgb = new byte[w * h * 3];
        for (int i = 0; i < w * h; i++)
            for (int k = 0; k < 3; k++) rgb[i * 3 + k] = img[i * channels + k];
        return (w, h, rgb);
    }

    static int Paeth(int a, int b, int c)
    {
        int p = a + b - c, pa = Math.Abs(p - a), pb = Math.Abs(p - b), pc = Math.Abs(p - c);
        return pa <= pb && pa <= pc ? a : pb <= pc ? b : c;
    }
}
