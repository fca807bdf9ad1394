namespace Tumbleyard.Game.App;

using Tumbleyard.Game.Character.Brain;
using Tumbleyard.Platform.Core;
using Tumbleyard.Platform.Input;
using Tumbleyard.Platform.IO;

/// <summary>
/// The walking keys as the player set them: the defaults the content hands over, with the player's changes kept in the
/// preferences ("key.walkUp" and so on, each a key's number). Changing one key to another's swaps the two, so that no
/// way to walk is ever lost. A kept value that is not a keyboard key is ignored with a warning.
/// </summary>
public static class PlayerKeys
{
    public const string Prefix = "key.";

    /// <summary>One key the player can change: its preference name, its words on the screen, how it is read and set.</summary>
    public sealed record Action(string id, string label, Func<InputBindings, KeyCode> get, Func<InputBindings, KeyCode, InputBindings> set);

    public static readonly Action[] Actions =
    [
        new("walkUp", "Walk forward", b => b.Player1Up, (b, k) => b with { Player1Up = k }),
        new("walkDown", "Walk back", b => b.Player1Down, (b, k) => b with { Player1Down = k }),
        new("walkLeft", "Walk left", b => b.Player1Left, (b, k) => b with { Player1Left = k }),
        new("walkRight", "Walk right", b => b.Player1Right, (b, k) => b with { Player1Right = k }),
    ];

    static InputBindings defaults = new();

    /// <summary>Takes the content's default keys and binds them (the player's are laid over them by <see cref="Load"/>).</summary>
    public static void Install(InputBindings keys)
    {
        defaults = keys;
        InputReader.Bind(keys);
    }

    /// <summary>Binds the defaults with the player's kept keys laid over them.</summary>
    public static void Load()
    {
        var b = defaults;
        foreach (var a in Actions)
        {
            string key = Prefix + a.id;
            if (!Preferences.HasKey(key)) continue;
            float v = Preferences.GetFloat(key);
            if (v != MathF.Floor(v) || !IsKeyboardKey((KeyCode)(int)v))
            {
                Log.Warning($"Preferences: {key} = {v} is not a key; {a.get(defaults)} stands in");
                continue;
            }
            b = a.set(b, (KeyCode)(int)v);
        }
        InputReader.Bind(b);
    }

    /// <summary>A key of the keyboard (not a pointer or pad button, not a number with no key).</summary>
    public static bool IsKeyboardKey(KeyCode k) => k > KeyCode.None && k < KeyCode.Mouse0 && Enum.IsDefined(k);

    /// <summary>Sets <paramref name="action"/> to <paramref name="key"/> (swapping with the action that had it), binds and keeps it.</summary>
    public static void Set(Action action, KeyCode key)
    {
        if (!IsKeyboardKey(key)) { Log.Warning($"{key} is not a keyboard key; {action.label} stays {action.get(InputReader.bindings)}"); return; }
        var b = InputReader.bindings;
        var old = action.get(b);
        foreach (var other in Actions)
            if (other != action && other.get(b) == key) b = other.set(b, old);
        b = action.set(b, key);
        InputReader.Bind(b);
        Keep(b);
    }

    /// <summary>Back to the content's keys, forgetting the player's.</summary>
    public static void Reset()
    {
        foreach (var a in Actions) Preferences.DeleteKey(Prefix + a.id);
        if (!Application.playerFilesHeld) Preferences.Save();
        InputReader.Bind(defaults);
    }

    static void Keep(InputBindings b)
    {
        if (Application.playerFilesHeld) return;
        foreach (var a in Actions) Preferences.SetFloat(Prefix + a.id, (int)a.get(b));
        Preferences.Save();
    }
}
