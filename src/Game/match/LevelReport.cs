namespace Tumbleyard.Game.Match;

using System.Text.Json;
using Tumbleyard.Game.Character.Brain;
using Tumbleyard.Game.Combat;
using Tumbleyard.Platform.Core;

/// <summary>
/// The run report's record of a level: enemies spawned and killed, and in the timeline the live enemy count, the cap,
/// the difficulty multiplier and the player's level; each enemy's entry adds its AI state.
/// </summary>
public sealed class LevelReport : IReportSection, ITimelineSampler
{
    static readonly string[] StateNames = Enum.GetNames<EnemyAIState>();
    public static readonly LevelReport Instance = new();

    // the run's counts: those of spawners whose scenes have gone, and the spawner seen last
    int spawnedBefore, killedBefore;
    EnemySpawner? last;

    LevelReport() => Engine.ResetHooks += () => { spawnedBefore = killedBefore = 0; last = null; };

    /// <summary>Enemies spawned and killed in the whole run, over every level scene it loaded.</summary>
    public int EnemiesSpawned => spawnedBefore + (last?.enemiesSpawned ?? 0);
    public int EnemiesKilled => killedBefore + (last?.enemiesKilled ?? 0);

    /// <summary>Takes <paramref name="tm"/> as the current spawner, banking the counts of the one before it.</summary>
    void Track(EnemySpawner tm)
    {
        if (ReferenceEquals(tm, last)) return;
        if (last is not null)
        {
            spawnedBefore += last.enemiesSpawned;
            killedBefore += last.enemiesKilled;
        }
        last = tm;
    }

    /// <summary>Adds the section, the sampler and the per-enemy field to the report once.</summary>
    public static void Install()
    {
        if (!RunReport.Sections.Contains(Instance)) RunReport.Sections.Add(Instance);
        if (!RunReport.Samplers.Contains(Instance)) RunReport.Samplers.Add(Instance);
        if (!FighterReport.Writers.Contains(WriteEnemy)) FighterReport.Writers.Add(WriteEnemy);
    }

    static readonly Action<SceneObject, Utf8JsonWriter> WriteEnemy = (root, w) =>
    {
        var ai = root.GetComponent<CharacterBasicAI>();
        if (ai is not null && StateNames is not null) w.WriteString("ai", StateNames[(int)ai.state]);
    };

    public void WriteSample(Utf8JsonWriter w)
    {
        var tm = EngineObject.FindFirstObjectByType<EnemySpawner>();
        if (tm is null) return;
        Track(tm);
        w.WriteStartObject("level");
        w.WriteNumber("liveEnemies", tm.LiveCount);
        w.WriteNumber("enemyCap", tm.currentEnemies);
        w.WriteNumber("difficulty", Math.Round(tm.difficultyMultiplier is not null ? tm.difficultyMultiplier.value : 0f, 3));
        w.WriteNumber("playerLevel", tm.currentLevel is not null ? tm.currentLevel.value : 0);
        w.WriteString("group", tm.currentEnemyGroup is not null ? tm.currentEnemyGroup.groupName : "");
        w.WriteNumber("enemiesSpawned", EnemiesSpawned);
        w.WriteNumber("enemiesKilled", EnemiesKilled);
        w.WriteEndObject();
    }

    public void WriteSummary(Utf8JsonWriter w)
    {
        if (EngineObject.FindFirstObjectByType<EnemySpawner>() is { } tm) Track(tm);
        if (last is null) return;
        w.WriteNumber("enemiesSpawned", EnemiesSpawned);
        w.WriteNumber("enemiesKilled", EnemiesKilled);
    }
}
