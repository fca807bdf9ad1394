namespace Tumbleyard.Game.App;

using System.Text.Json;
using Tumbleyard.Game.Data;
using Tumbleyard.Game.Match;
using Tumbleyard.Platform.Core;

/// <summary>
/// The run report's record of the game's flow: in every timeline sample the active scene, the selected level and, in a
/// level, whether the round is paused or ended and the continue countdown's seconds left (while it runs).
/// </summary>
public sealed class FlowReport : ITimelineSampler
{
    public static readonly FlowReport Instance = new();

    FlowReport() { }

    public static void Install()
    {
        if (!RunReport.Samplers.Contains(Instance)) RunReport.Samplers.Add(Instance);
    }

    public void WriteSample(Utf8JsonWriter w)
    {
        w.WriteString("sceneName", SceneManager.GetActiveScene().name);
        var gm = EngineObject.FindFirstObjectByType<GameManager>();
        if (gm?.currentLevelInfo is { } info) w.WriteString("selectedLevel", info.name);
        var flow = EngineObject.FindFirstObjectByType<GamePlayManager>();
        if (flow is null) return;
        w.WriteBoolean("gamePaused", flow.gamePaused);
        w.WriteBoolean("gameEnded", flow.gameEnded);
        var timer = EngineObject.FindFirstObjectByType<TimedEventSlider>();
        if (timer is not null && timer.counting) w.WriteNumber("countdown", Math.Round(timer.currentTime, 3));
    }
}
