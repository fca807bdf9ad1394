namespace Tumbleyard.Game.App;

using System.Text.Json;
using Tumbleyard.Platform.Core;
using Tumbleyard.Platform.Physics;

/// <summary>
/// The run report's "props": every breakable prop (the root of a set of pieces) with its broken flag, how many of its
/// pieces are broken, how many times they cracked, and how many still have their physics.
/// </summary>
public sealed class PropReport : IReportSection
{
    public static readonly PropReport Instance = new();

    PropReport() { }

    public static void Install()
    {
        if (!RunReport.Sections.Contains(Instance)) RunReport.Sections.Add(Instance);
    }

    public void WriteSummary(Utf8JsonWriter w)
    {
        var pieces = EngineObject.FindObjectsByType<OnJointBreakScript>(includeInactive: true);
        if (pieces.Count == 0) return;
        var roots = new List<Transform>();
        foreach (var p in pieces)
            if (!roots.Contains(p.transform.root)) roots.Add(p.transform.root);
        w.WriteStartArray("props");
        foreach (var root in roots)
        {
            int count = 0, broken = 0, cracks = 0, simulated = 0;
            bool target = false;
            foreach (var p in pieces)
            {
                if (!ReferenceEquals(p.transform.root, root)) continue;
                count++;
                if (p.jointBroken) broken++;
                cracks += p.Cracks;
                if (EngineObject.Alive(p.GetComponent<RigidBody>())) simulated++;
                target |= p.CompareTag(OnJointBreakScript.TutorialTargetTag);
            }
            w.WriteStartObject();
            w.WriteString("name", root.name);
            w.WriteBoolean("broken", broken > 0);
            w.WriteBoolean("tutorialTarget", target);
            w.WriteNumber("pieces", count);
            w.WriteNumber("piecesBroken", broken);
            w.WriteNumber("cracks", cracks);
            w.WriteNumber("piecesWithPhysics", simulated);
            w.WriteEndObject();
        }
        w.WriteEndArray();
    }
}
