namespace Tumbleyard.Game.Tests.Character.Brain;

using System.Text.Json;
using Tumbleyard.Game.Content;
using Tumbleyard.Platform.Core;
using Tumbleyard.Platform.IO;

/// <summary>The playtest bot through the whole program: a headless round of "Level21" it plays, run twice.</summary>
public sealed class PlaytestBotTests : IDisposable
{
    readonly string dir = Directory.CreateTempSubdirectory("tumbleyard-bot-").FullName;

    public PlaytestBotTests()
    {
        Engine.Reset();
        Log.Echo = false;
    }

    public void Dispose()
    {
        Engine.Reset();
        PlaytestBots.policy = null;
        Application.UseDataFolder(TestDataFolder.Root);
        try { Directory.Delete(dir, true); } catch (IOException) { }
    }

    /// <summary>The report of a round the bot plays, with the fields that time the machine left out.</summary>
    string Round(string policy, int seed, string name)
    {
        Engine.Reset();
        var report = Path.Combine(dir, name + ".json");
        int code = Program.Main(["--headless", "--scene", Level21.SceneName, "--seconds", "14", "--seed", seed.ToString(),
            "--bot", policy, "--data-dir", Path.Combine(dir, name), "--report", report]);
        Assert.Equal(0, code);
        using var doc = JsonDocument.Parse(File.ReadAllText(report));
        var kept = new Dictionary<string, JsonElement>();
        foreach (var p in doc.RootElement.EnumerateObject())
            // the silent-audio warning belongs to the process: only its first round logs it
            if (p.Name is not ("realSeconds" or "logWarnings" or "frameMs" or "fixedStepMs" or "physicsStepMs" or "allocatedBytesPerFrame")) kept[p.Name] = p.Value.Clone();
        return JsonSerializer.Serialize(kept);
    }

    [Trait("Speed", "Slow")]
    [Theory]
    [InlineData("skilled")]
    [InlineData("masher")]
    public void The_same_seed_gives_the_same_round_and_another_seed_another(string policy)
    {
        string a = Round(policy, 7, "a"), b = Round(policy, 7, "b"), c = Round(policy, 8, "c");
        Assert.Equal(a, b);
        Assert.NotEqual(a, c);
        // the bot really played: the player's fighter threw strikes
        Assert.Contains("\"striker\":\"Fighter\"", a);
        // a fresh data folder opens with the lesson: the bot struck the practice target, answered the dialogue, then fought
        using var doc = JsonDocument.Parse(a);
        var lesson = doc.RootElement.GetProperty("tutorial");
        Assert.Equal("DoNothing", lesson.GetProperty("state").GetString());
        Assert.False(lesson.GetProperty("on").GetBoolean());
        var events = doc.RootElement.GetProperty("events").EnumerateArray().ToList();
        int answered = events.FindIndex(e => e.GetProperty("type").GetString() == "click" && e.GetProperty("button").GetString() == "DropTutorialButton");
        Assert.True(answered > 0, "the bot left the dialogue unanswered");
        Assert.Contains(events.Take(answered), e => e.GetProperty("type").GetString() == "strike");
        Assert.Contains(events.Skip(answered), e => e.GetProperty("type").GetString() == "hit" && e.GetProperty("attacker").GetString() == "Fighter");
    }

    [Fact]
    public void An_idle_bot_never_strikes()
    {
        string a = Round("idle", 7, "idle");
        Assert.DoesNotContain("\"striker\":\"Fighter\"", a);
    }

    [Theory]
    [InlineData("Skilled")]
    [InlineData("1")]
    [InlineData("")]
    public void An_unknown_policy_is_refused_before_the_run(string policy)
    {
        var previous = Console.Error;
        var err = new StringWriter();
        Console.SetError(err);
        try { Assert.Equal(Runner.ExitRefused, Program.Main(["--headless", "--scene", "Empty", "--bot", policy])); }
        finally { Console.SetError(previous); }
        Assert.StartsWith("Error: ", err.ToString());
        Assert.Contains("--bot", err.ToString());
    }
}
