using System.Text.Json;
using Platform;

namespace Game.Tests;

public class ProgramTests : IDisposable
{
    readonly string dir = Path.Combine(Path.GetTempPath(), "tumbleyard-program-" + Guid.NewGuid().ToString("N"));

    public ProgramTests()
    {
        Engine.Reset();
        Log.Echo = false;
        Directory.CreateDirectory(dir);
    }

    public void Dispose()
    {
        Engine.Reset();
        try { Directory.Delete(dir, true); } catch (IOException) { }
    }

    static (int code, string stderr) RunMain(params string[] args)
    {
        var previous = Console.Error;
        var sw = new StringWriter();
        Console.SetError(sw);
        try { return (tumbleyard.Program.Main(args), sw.ToString()); }
        finally { Console.SetError(previous); }
    }

    [Fact]
    public void The_empty_scene_runs_headless_and_its_frames_allocate_nothing()
    {
        var path = Path.Combine(dir, "r.json");
        Log.Error("left over from an earlier run"); // the report counts only its own run's lines
        var (code, err) = RunMain("--headless", "--scene", "Empty", "--frames", "600", "--report", path);
        Assert.True(code == 0, err);
        using var doc = JsonDocument.Parse(File.ReadAllText(path));
        var r = doc.RootElement;
        Assert.Equal("Empty", r.GetProperty("scene").GetString());
        Assert.Equal(600, r.GetProperty("frames").GetInt32());
        Assert.Equal(0.0, r.GetProperty("allocatedBytesPerFrame").GetProperty("median").GetDouble());
        Assert.Equal(0, r.GetProperty("logErrors").GetInt32());
        Assert.NotNull(SceneObject.FindWithTag("MainCamera"));
    }

    [Theory]
    [InlineData("unknown scene 'Nowhere'", "--headless", "--scene", "Nowhere")]
    [InlineData("unknown option '--fast'", "--headless", "--fast")]
    [InlineData("--frames needs a positive whole number", "--headless", "--frames", "-2")]
    public void Bad_input_exits_non_zero_with_a_clear_message(string message, params string[] args)
    {
        var (code, err) = RunMain(args);
        Assert.NotEqual(0, code);
        Assert.Contains(message, err);
    }
}
