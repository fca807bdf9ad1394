namespace Tumbleyard.Game.Character.Brain;

using System.Text.Json;
using Tumbleyard.Platform.Core;

/// <summary>Adds each fighter's brain state to its entry in the run report's timeline.</summary>
public static class ThinkerReport
{
    /// <summary>Adds the writer to the fighter report once.</summary>
    public static void Install()
    {
        if (!FighterReport.Writers.Contains(Write)) FighterReport.Writers.Add(Write);
    }

    static readonly Action<SceneObject, Utf8JsonWriter> Write = WriteFighter;

    /// <summary><c>player</c>, <c>walking</c>, <c>windUp</c>, <c>attack</c>, <c>attackPower</c> and <c>target</c> of the fighter's thinker.</summary>
    static void WriteFighter(SceneObject root, Utf8JsonWriter w)
    {
        var t = root.GetComponent<CharacterThinker>();
        if (t is null) return;
        w.WriteBoolean("player", t.amIMainPlayer);
        w.WriteBoolean("walking", t.walking);
        w.WriteBoolean("windUp", t.windUp);
        w.WriteBoolean("attack", t.attack);
        w.WriteNumber("attackPower", Math.Round(t.attackPower, 1));
        w.WriteStartArray("target");
        w.WriteNumberValue(Math.Round(t.target.X, 3));
        w.WriteNumberValue(Math.Round(t.target.Y, 3));
        w.WriteNumberValue(Math.Round(t.target.Z, 3));
        w.WriteEndArray();
    }
}
