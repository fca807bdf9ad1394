namespace Tumbleyard.Bench;

using System.Diagnostics;
using System.Globalization;
using System.Text;
using System.Text.Json;
using Tumbleyard.Game.App;
using Tumbleyard.Game.Character.Brain;
using Tumbleyard.Game.Combat;
using Tumbleyard.Game.Content;
using Tumbleyard.Platform.Core;
using Tumbleyard.Platform.IO;
using Tumbleyard.Platform.Physics;

/// <summary>
/// How the fight plays for each way of playing: every bot policy (and "tapper", the skilled bot letting go after a quick
/// tap instead of a full charge) plays rounds of Level21, one seed each, from the load to the player's first death or
/// the cap. Each round runs in a process of its own (at most four at once), headless at the fixed frame, with the
/// tutorial off. Prints one table of the rounds' figures and the checks the fight must pass.
/// Options: "seeds=N" (20), "cap=S" (game seconds, 600), "jobs=N" (4), "policies=a,b" (idle,masher,skilled,tapper).
/// </summary>
[BenchSuite("balance", "every bot policy over 20 seeds of Level21: round length, strikes, hits, damage, kills, falls, crowding, coins")]
public static partial class BalanceBench
{
    /// <summary>The skilled bot's hold for the quick-tap row, in seconds.</summary>
    const float TapHoldSeconds = 0.1f;

    public static int Run(string[] args)
    {
        if (args.Length >= 4 && args[0] == "round") return Round(args[1], int.Parse(args[2], CultureInfo.InvariantCulture), float.Parse(args[3], CultureInfo.InvariantCulture));
        int seeds = Option(args, "seeds", 20), jobs = Math.Clamp(Option(args, "jobs", 4), 1, 4);
        float cap = Option(args, "cap", 600);
        var policies = (args.FirstOrDefault(a => a.StartsWith("policies=", StringComparison.Ordinal))?[9..] ?? "idle,masher,skilled,tapper").Split(',');

        var work = new List<(string policy, int seed)>();
        foreach (var p in policies) for (int s = 1; s <= seeds; s++) work.Add((p, s));
        var results = new Dictionary<(string, int), JsonElement>();
        var clock = Stopwatch.StartNew();
        Parallel.ForEach(work, new ParallelOptions { MaxDegreeOfParallelism = jobs }, item =>
        {
            var json = Child(item.policy, item.seed, cap);
            lock (results) results[item] = json;
        });
        Console.WriteLine($"{work.Count} rounds in {clock.Elapsed.TotalSeconds:F0} s (cap {cap} s of game time each)");
        var rows = policies.Select(p => Summarise(p, Enumerable.Range(1, seeds).Select(s => results[(p, s)]).ToList())).ToList();
        Console.WriteLine(Table(rows));
        return Checks(rows) ? 0 : 1;
    }

    static int Option(string[] args, string name, int fallback)
    {
        var a = args.FirstOrDefault(x => x.StartsWith(name + "=", StringComparison.Ordinal));
        return a is not null && int.TryParse(a[(name.Length + 1)..], out int v) ? v : fallback;
    }

    /// <summary>This benchmark again, as a process of its own, for one round; its figures.</summary>
    static JsonElement Child(string policy, int seed, float cap)
    {
        var self = Environment.ProcessPath!;
        var entry = typeof(BalanceBench).Assembly.Location;
        var psi = new ProcessStartInfo(self) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        // run as "dotnet Bench.dll" when the host is dotnet itself
        if (Path.GetFileNameWithoutExtension(self).Equals("dotnet", StringComparison.OrdinalIgnoreCase)) psi.ArgumentList.Add(entry);
        foreach (var a in new[] { "balance", "round", policy, seed.ToString(CultureInfo.InvariantCulture), cap.ToString(CultureInfo.InvariantCulture) })
            psi.ArgumentList.Add(a);
        using var p = Process.Start(psi)!;
        var err = p.StandardError.ReadToEndAsync();
        string output = p.StandardOutput.ReadToEnd();
        p.WaitForExit();
        var line = output.Split('\n').LastOrDefault(l => l.StartsWith('{'));
        if (p.ExitCode != 0 || line is null) throw new InvalidOperationException($"round {policy} seed {seed} failed ({p.ExitCode}): {err.Result}");
        return JsonDocument.Parse(line).RootElement.Clone();
    }

    /// <summary>One round in this process: the figures as one line of JSON.</summary>
    static int Round(string policy, int seed, float cap)
    {
        Log.Echo = false;
        var dir = Path.Combine(Path.GetTempPath(), $"tumbleyard-balance-{Environment.ProcessId}");
        Application.UseDataFolder(dir);
        GameContent.RegisterAll();
        Engine.Reset();
        Physics.deterministic = true;
        GameRandom.InitState(seed);
        PlaytestBots.policy = policy == "tapper" ? BotPolicy.skilled : Enum.Parse<BotPolicy>(policy);
        if (policy == "tapper")
        {
            // presses only once in range and lets go at once
            var t = PlaytestBots.Tuning;
            t.fullChargeSeconds = TapHoldSeconds;
            t.engageDistance = t.strikeRange;
            t.readyDistance = t.closeInDistance;
            t.counterSeconds = TapHoldSeconds;
        }
        if (Environment.GetEnvironmentVariable("BALANCE_TRACE") is not null)
            CharacterThinker.HitApplied += (victim, d, m, hp) =>
            {
                if (!victim.amIMainPlayer) return;
                var a = d.collisionRigidbody.transform.root;
                var bot = victim.GetComponent<PlaytestBot>();
                var ai = a.GetComponent<CharacterBasicAI>();
                Console.Error.WriteLine($"{Time.time,7:F2} hit by {a.name} ({ai?.state}) at {ai?.targetDistance:F2} m; bot: button {bot?.hands.button}, nearest {bot?.targetDistance:F2} m, keys {(bot!.hands.up ? "W" : "")}{(bot.hands.down ? "S" : "")}{(bot.hands.left ? "A" : "")}{(bot.hands.right ? "D" : "")}");
            };
        AppServices.Ensure();
        AppServices.Progress!.showTutorialOnStart.value = false;
        SceneManager.LoadScene(Level21.SceneName);
        var meter = BalanceMeter.Instance;
        int frames = (int)(cap * 60f);
        var falls = Environment.GetEnvironmentVariable("FALL_TRACE") is not null ? new FallTrace() : null;
        for (int i = 0; i < frames && !meter.Over; i++)
        {
            Engine.Frame(1f / 60f);
            falls?.Frame();
        }
        using var ms = new MemoryStream();
        using (var w = new Utf8JsonWriter(ms))
        {
            w.WriteStartObject();
            meter.WriteSummary(w);
            w.WriteEndObject();
        }
        Console.WriteLine(Encoding.UTF8.GetString(ms.ToArray()));
        try { Directory.Delete(dir, true); } catch (IOException) { }
        return 0;
    }
}
