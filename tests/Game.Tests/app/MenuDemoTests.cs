namespace Tumbleyard.Game.Tests.App;

using System.Text.Json;
using Tumbleyard.Platform.Core;
using Tumbleyard.Platform.IO;

/// <summary>
/// The demo brawl through the whole game, headless: the main menu left alone, the first fight played by the bot, and the
/// player's first touch bringing the menu back as it was, with nothing earned or kept.
/// </summary>
[Trait("Speed", "Slow")]
public sealed class MenuDemoTests : IDisposable
{
    readonly string dir = Path.Combine(Path.GetTempPath(), "tumbleyard-demo-" + Guid.NewGuid().ToString("N"));

    public MenuDemoTests()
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

    JsonElement Run(string name, float seconds, string? script)
    {
        var report = Path.Combine(dir, name + ".report.json");
        var args = new List<string> { "--headless", "--scene", "MainMenu", "--seconds", seconds.ToString(System.Globalization.CultureInfo.InvariantCulture),
            "--data-dir", Path.Combine(dir, name), "--report", report };
        if (script is not null)
        {
            var path = Path.Combine(dir, name + ".input.json");
            File.WriteAllText(path, script);
            args.AddRange(["--input", path]);
        }
        int code = Program.Main(args.ToArray());
        Assert.Equal(0, code);
        using var doc = JsonDocument.Parse(File.ReadAllText(report));
        return doc.RootElement.Clone();
    }

    static List<(string type, double t, JsonElement e)> Events(JsonElement r) =>
        r.GetProperty("events").EnumerateArray().Select(e => (e.GetProperty("type").GetString()!, e.GetProperty("t").GetDouble(), e)).ToList();

    [Fact]
    public void Twenty_untouched_seconds_start_the_bots_brawl_and_nothing_it_earns_is_written()
    {
        var r = Run("alone", 40f, null);
        var events = Events(r);
        var start = events.Single(e => e.type == "demoStarted");
        Assert.InRange(start.t, 20.0, 20.1);
        Assert.Contains(events, e => e.type == "sceneLoaded" && e.e.GetProperty("scene").GetString() == "Level21" && e.t >= start.t);
        // the bot fights: enemies come and it lands blows
        Assert.True(r.GetProperty("enemiesSpawned").GetInt32() > 0);
        Assert.True(r.GetProperty("progress").GetProperty("roundCoins").GetInt32() > 0, "the demo's fighter earned nothing: did it fight?");
        // while it plays the data folder is held: only what the launch wrote before it (and the folder's lock)
        var written = Directory.GetFiles(Path.Combine(dir, "alone")).Select(f => Path.GetFileName(f)).Where(f => f != DataFolderLock.FileName)
            .Order(StringComparer.Ordinal).ToArray();
        Assert.Equal(new[] { "Progress_NoOfTimesPlayed.pso", "games_service.json" }, written);
    }

    [Fact]
    public void A_move_of_the_pointer_keeps_the_menu_waiting_and_a_key_ends_the_demo_at_once_back_to_the_menu_as_it_was()
    {
        const string Script = """
            [
              {"t": 0.5, "pointer": [600, 300]},
              {"t": 10.0, "pointer": [640, 360]},
              {"t": 33.0, "key": "Space", "down": true},
              {"t": 33.2, "key": "Space", "down": false}
            ]
            """;
        var r = Run("touched", 36f, Script);
        var events = Events(r);
        // the pointer moved at 10 s: twenty more seconds of nothing, then the demo
        Assert.InRange(events.Single(e => e.type == "demoStarted").t, 30.0, 30.1);
        var end = events.Single(e => e.type == "demoEnded");
        Assert.Equal("the player took over", end.e.GetProperty("why").GetString());
        Assert.InRange(end.t, 33.0, 33.05);
        Assert.Equal("MainMenu", events.Last(e => e.type == "sceneLoaded").e.GetProperty("scene").GetString());

        // the menu before the demo and after it: same scene, same selection, same progress
        var timeline = r.GetProperty("timeline").EnumerateArray().ToList();
        var before = timeline.Last(s => s.GetProperty("t").GetDouble() < 29.9);
        var after = timeline.Last();
        foreach (var key in new[] { "sceneName", "selectedLevel" })
            Assert.Equal(before.GetProperty(key).GetString(), after.GetProperty(key).GetString());
        var plain = Run("plain", 2f, null);
        Assert.Equal(plain.GetProperty("progress").GetRawText(), r.GetProperty("progress").GetRawText());
        // and the files the run left are those a run with no demo leaves
        foreach (var file in Directory.GetFiles(Path.Combine(dir, "plain")).Select(Path.GetFileName).Where(f => f!.StartsWith("Progress_")))
            Assert.Equal(File.ReadAllBytes(Path.Combine(dir, "plain", file!)), File.ReadAllBytes(Path.Combine(dir, "touched", file!)));
    }
}
