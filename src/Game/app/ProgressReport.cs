/*
 * Adds a snapshot of progress values and sounding audio to the run report. Install registers the
 * one shared instance, and WriteSummary reads the live managers at the moment it is called,
 * holding no state of its own. Each of its two JSON objects is left out when its source is absent.
 */
namespace Tumbleyard.Game.App;

using System.Text.Json;
using Tumbleyard.Game.Data;
using Tumbleyard.Game.Effects;
using Tumbleyard.Game.Match;
using Tumbleyard.Platform.Core;

/// <summary>The run report's "progress" (balance, level, experience, threshold, launches) and "audio" (what is playing).</summary>
public sealed class ProgressReport : IReportSection
{
    public static readonly ProgressReport Instance = new();

    ProgressReport() { }

    public static void Install()
    {
        // A repeated call finds the shared instance already listed, so the section's property
        // names are not written twice.
        if (!RunReport.Sections.Contains(Instance)) RunReport.Sections.Add(Instance);
    }

    /// <summary>
    /// The writer must already stand inside an open JSON object, because both parts are written as
    /// named properties.
    /// </summary>
    public void WriteSummary(Utf8JsonWriter w)
    {
        var levels = EngineObject.FindFirstObjectByType<LevelManager>(includeInactive: true);
        var game = EngineObject.FindFirstObjectByType<GameManager>(includeInactive: true);
        if (levels is not null || game is not null)
        {
            w.WriteStartObject("progress");
            if (levels is not null)
            {
                w.WriteNumber("balance", levels.cashCollected?.value ?? 0);
                w.WriteNumber("roundCoins", levels.cashCollectedThisRound?.value ?? 0);
                w.WriteNumber("level", levels.GetCurrentLevel());
                w.WriteNumber("experience", levels.GetCurrentExp());
                w.WriteNumber("threshold", levels.GetExpLeft());
            }
            // With a game manager but no level manager, this is the object's only possible field;
            // a null counter leaves it empty.
            if (game?.noOfTimesPlayed is not null) w.WriteNumber("launchCount", game.noOfTimesPlayed.value);
            w.WriteEndObject();
        }
        var audio = AudioManager.instance;
        // Returning before "audio" is opened keeps the JSON balanced.
        if (!EngineObject.Alive(audio)) return;
        w.WriteStartObject("audio");
        w.WriteStartArray("playing");
        foreach (var s in audio.sounds)
        {
            if (s.source is null || !s.source.isPlaying) continue;
            w.WriteStartObject();
            w.WriteString("name", s.name);
            w.WriteNumber("volume", Math.Round(s.source.volume, 3));
            w.WriteNumber("time", Math.Round(s.source.time, 2));
            w.WriteBoolean("loop", s.source.loop);
            w.WriteEndObject();
        }
        w.WriteEndArray();
        w.WriteEndObject();
    }
}
