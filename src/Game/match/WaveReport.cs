namespace Tumbleyard.Game.Match;

using System.Text.Json;
using Tumbleyard.Platform.Core;

/// <summary>
/// The run report's record of a wave round: in the timeline the spawner's state, the round's kind, the wave number and
/// name, the kills against the round's total and the layout; the summary keeps the last round seen and its waves.
/// </summary>
public sealed class WaveReport : IReportSection, ITimelineSampler
{
    public static readonly WaveReport Instance = new();

    WaveReport() { }

    public static void Install()
    {
        if (!RunReport.Sections.Contains(Instance)) RunReport.Sections.Add(Instance);
        if (!RunReport.Samplers.Contains(Instance)) RunReport.Samplers.Add(Instance);
    }

    public void WriteSample(Utf8JsonWriter w)
    {
        var s = EngineObject.FindFirstObjectByType<EnemyWaveSpawner>();
        if (s is null) return;
        w.WriteStartObject("waves");
        Write(s, w);
        w.WriteEndObject();
    }

    public void WriteSummary(Utf8JsonWriter w)
    {
        var s = EngineObject.FindFirstObjectByType<EnemyWaveSpawner>();
        if (s is null) return;
        w.WriteStartObject("waveRound");
        Write(s, w);
        w.WriteStartArray("waves");
        foreach (var wave in s.waves)
        {
            w.WriteStartObject();
            w.WriteString("name", wave.name);
            w.WriteNumber("count", wave.count);
            w.WriteNumber("rate", wave.rate);
            w.WriteEndObject();
        }
        w.WriteEndArray();
        w.WriteEndObject();
    }

    static void Write(EnemyWaveSpawner s, Utf8JsonWriter w)
    {
        w.WriteString("state", s.state.ToString());
        w.WriteString("roundType", s.roundType.ToString());
        w.WriteNumber("level", s.currentLevel is not null ? s.currentLevel.value : 0);
        w.WriteNumber("wave", s.nextWave + 1);
        w.WriteString("waveName", s.nextWave < s.waves.Count ? s.waves[s.nextWave].name : "");
        w.WriteNumber("kills", s.enemiesKilled is not null ? s.enemiesKilled.value : 0);
        w.WriteNumber("totalEnemies", s.totalEnemies is not null ? s.totalEnemies.value : 0);
        w.WriteNumber("spawned", s.EnemiesSpawned);
        w.WriteNumber("layout", s.Layout);
        w.WriteString("alert", s.alertString is not null ? s.alertString.value ?? "" : "");
    }
}
