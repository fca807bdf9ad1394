/*
 * Adds a "tutorial" object to the run report's samples and summary, both through one Write that
 * reads the scene's TutorialManager afresh on each call. Install registers the shared instance in
 * both lists.
 */
namespace Tumbleyard.Game.App;

using System.Text.Json;
using Tumbleyard.Platform.Core;

/// <summary>The run report's "tutorial": the lesson's state, the banner's text, the target it points at and the last tip shown.</summary>
public sealed class TutorialReport : IReportSection, ITimelineSampler
{
    public static readonly TutorialReport Instance = new();
    /// <summary>
    /// Write indexes this by the state's number, which works because FSMState runs from 0 to 5
    /// without gaps: ShowTutorial_2 = 2 picks the third name.
    /// </summary>
    static readonly string[] StateNames = Enum.GetNames<TutorialManager.FSMState>();

    TutorialReport() { }

    public static void Install()
    {
        // The Contains checks let Install run again without writing the section twice.
        if (!RunReport.Sections.Contains(Instance)) RunReport.Sections.Add(Instance);
        if (!RunReport.Samplers.Contains(Instance)) RunReport.Samplers.Add(Instance);
    }

    public void WriteSample(Utf8JsonWriter w) => Write(w);

    public void WriteSummary(Utf8JsonWriter w) => Write(w);

    static void Write(Utf8JsonWriter w)
    {
        var t = EngineObject.FindFirstObjectByType<TutorialManager>();
        // Without a manager the "tutorial" property is absent, not empty.
        if (t is null) return;
        w.WriteStartObject("tutorial");
        w.WriteString("state", StateNames[(int)t.curState]);
        w.WriteBoolean("on", t.showTutorialOnStart?.value ?? false);
        w.WriteString("status", t.tutorialStatus?.value ?? "");
        // A target destroyed since it was chosen gives "", as does none.
        w.WriteString("target", t.currentTutorialObject is { } o && EngineObject.Alive(o) ? o.transform.root.name : "");
        w.WriteNumber("tip", t.LastTip);
        w.WriteBoolean("skipped", t.skipTutorial);
        w.WriteEndObject();
    }
}
