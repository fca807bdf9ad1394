/*
 * Adds the round's figures to a timeline sample, writing them straight into the JSON object the
 * caller has open. Install registers the one instance; WriteSample then looks up the scene's
 * score, status and level objects, keeps them between samples and writes only what it finds.
 */
namespace Tumbleyard.Game.Match;

using System.Text.Json;
using Tumbleyard.Platform.Core;

/// <summary>The round in the run report's timeline: score, combo, high score, coins (balance and this round's) and the status word.</summary>
public sealed class MatchReport : ITimelineSampler
{
    public static readonly MatchReport Instance = new();

    ScoreController? score;
    ScreenStatusUpdater? status;
    LevelManager? levels;

    MatchReport() { }

    public static void Install()
    {
        if (!RunReport.Samplers.Contains(Instance)) RunReport.Samplers.Add(Instance);
    }

    public void WriteSample(Utf8JsonWriter w)
    {
        // A kept object that is no longer alive is looked up again, and a failed search leaves
        // null, so the null tests below also cover destroyed objects.
        if (!EngineObject.Alive(score)) score = EngineObject.FindFirstObjectByType<ScoreController>();
        if (!EngineObject.Alive(status)) status = EngineObject.FindFirstObjectByType<ScreenStatusUpdater>();
        if (!EngineObject.Alive(levels)) levels = EngineObject.FindFirstObjectByType<LevelManager>(includeInactive: true);
        if (score is not null)
        {
            w.WriteNumber("score", score.currentScore?.value ?? 0);
            w.WriteNumber("combo", score.comboMultiplier?.value ?? 0);
            w.WriteNumber("highScore", score.highScore?.value ?? 0);
        }
        if (levels is not null || score is not null)
        {
            w.WriteStartObject("coins");
            if (levels?.cashCollected is { } balance) w.WriteNumber("balance", balance.value);
            // The score controller's count comes first; if that is unset the level manager's is
            // used, and with neither "round" is left out.
            var round = score?.currentCoinsCollected ?? levels?.cashCollectedThisRound;
            if (round is not null) w.WriteNumber("round", round.value);
            w.WriteEndObject();
        }
        if (status?.statusString is { } s) w.WriteString("status", s.value ?? "");
    }
}
