namespace Tumbleyard.Game.Character.Brain;

using System.Numerics;
using System.Text.Json;
using Tumbleyard.Game.Character.Body;
using Tumbleyard.Platform.Core;

/// <summary>
/// Writes every live fighter into the run report's timeline: name, team, hip position, chest tilt and facing,
/// and each limb's world position by object name. Other systems add their own per-fighter fields through <see cref="Writers"/>.
/// </summary>
public sealed class FighterReport : ITimelineSampler
{
    public static readonly FighterReport Instance = new();

    /// <summary>Extra per-fighter fields, written inside each fighter's object after the body's own (the fighter's root object is passed).</summary>
    public static readonly List<Action<SceneObject, Utf8JsonWriter>> Writers = new();

    static readonly List<CharacterBodyPartHolder> live = new();

    /// <summary>Fighters currently sampled: every enabled body-part holder.</summary>
    public static IReadOnlyList<CharacterBodyPartHolder> Live => live;

    FighterReport() { }

    /// <summary>Adds the sampler to the report once.</summary>
    public static void Install()
    {
        if (!RunReport.Samplers.Contains(Instance)) RunReport.Samplers.Add(Instance);
    }

    internal static void Add(CharacterBodyPartHolder h) { if (!live.Contains(h)) live.Add(h); }
    internal static void Remove(CharacterBodyPartHolder h) => live.Remove(h);

    public void WriteSample(Utf8JsonWriter w)
    {
        w.WriteStartArray("fighters");
        for (int i = 0; i < live.Count; i++)
        {
            var h = live[i];
            if (!h) continue;
            WriteFighter(w, h);
        }
        w.WriteEndArray();
    }

    static void WriteFighter(Utf8JsonWriter w, CharacterBodyPartHolder h)
    {
        var root = h.sceneObject;
        w.WriteStartObject();
        w.WriteString("name", root.name);
        var thinker = root.GetComponent<CharacterThinker>();
        w.WriteNumber("team", thinker is not null ? thinker.teamID : 0);
        if (h.bodyPartsName.TryGetValue("hip", out var hip) && hip)
            WriteVector(w, "hip", hip.transform.position);
        if (h.bodyPartsName.TryGetValue("chest", out var chest) && chest)
        {
            var t = chest.transform;
            w.WriteNumber("tilt", Math.Round(Tilt(t.rotation), 2));
            WriteVector(w, "facing", Facing(t.rotation));
        }
        w.WriteStartObject("limbs");
        foreach (var (limbName, part) in h.bodyPartsName)
            if (part) WriteVector(w, limbName, part.transform.position);
        w.WriteEndObject();
        for (int i = 0; i < Writers.Count; i++)
        {
            try { Writers[i](root, w); }
            catch (Exception e) { Log.Error($"A fighter report writer failed on '{root.name}': {e.Message}"); }
        }
        w.WriteEndObject();
    }

    /// <summary>Degrees between a limb's up axis and world up.</summary>
    public static float Tilt(Quaternion rotation) => Vec3.Angle(Vector3.Transform(Vector3.UnitY, rotation), Vector3.UnitY);

    /// <summary>A limb's forward axis laid flat and made unit (zero when it points straight up or down).</summary>
    public static Vector3 Facing(Quaternion rotation)
    {
        var f = Vector3.Transform(Vector3.UnitZ, rotation);
        return Vec3.Normalized(new Vector3(f.X, 0f, f.Z));
    }

    static void WriteVector(Utf8JsonWriter w, string name, Vector3 v)
    {
        w.WriteStartArray(name);
        w.WriteNumberValue(Math.Round(v.X, 3));
        w.WriteNumberValue(Math.Round(v.Y, 3));
        w.WriteNumberValue(Math.Round(v.Z, 3));
        w.WriteEndArray();
    }
}
