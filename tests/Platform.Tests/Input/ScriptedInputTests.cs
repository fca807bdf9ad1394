/*
 * Covers the JSON input script from text to effect: parsing, refusal of bad events, key names,
 * number ranges, and loading from disk. ScriptedInput.Parse returns null and an error for a bad
 * script, and otherwise an object which plays its events once it is assigned to Input.script and
 * frames run. Errors name the source and, where one event is at fault, its index counted from 0.
 * The loader held by Runner does the same for a path and reports problems through its return value
 * and the log.
 */
namespace Tumbleyard.Platform.Tests.Input;

using System.Text.Json;
using Tumbleyard.Platform.Core;
using Tumbleyard.Platform.Input;
using Tumbleyard.Platform.Rendering;
using Tumbleyard.Platform.Tests.Core;

public class ScriptedInputTests : EngineTest
{
    public ScriptedInputTests() { Screen.SetSize(1280, 720); }

    /// <summary>
    /// For scripts that are meant to be valid: a refusal fails the test with the parser's message,
    /// so callers need no null check.
    /// </summary>
    static ScriptedInput Parse(string json)
    {
        var s = ScriptedInput.Parse(json, "test.json", out var error);
        Assert.True(s is not null, error);
        return s!;
    }

    [Fact]
    public void Events_fire_on_the_first_frame_that_reaches_their_time_on_the_unscaled_clock()
    {
        Input.script = Parse("""
            [ {"t": 0.05, "key": "W", "down": true},
              {"t": 0.05, "pointer": [320, 180]},
              {"t": 0.1, "button": 0, "down": true},
              {"t": 0.2, "key": "w", "down": false},
              {"t": 0.2, "button": 0, "down": false} ]
            """);
        // Twelve frames at this scale add only 0.02 s of scaled time, less than the first event's
        // 0.05, so a script run on the scaled clock would do nothing here.
        Time.timeScale = 0.1f; // slow motion must not hold the script back
        Frames(2); // 0.033 s
        Assert.False(Input.GetKey(KeyCode.W));
        Frames(1); // 0.05 s
        Assert.True(Input.GetKeyDown(KeyCode.W));
        Assert.Equal(new Vector3(320, 180, 0), Input.mousePosition);
        Frames(3); // 0.1 s
        Assert.True(Input.GetMouseButtonDown(0));
        // A scripted press of button 0 counts as a finger, just as a press from the simulated
        // mouse does.
        Assert.Equal(1, Input.touchCount);
        Frames(6); // 0.2 s
        Assert.True(Input.GetKeyUp(KeyCode.W));
        Assert.True(Input.GetMouseButtonUp(0));
        // Each event that has been played is taken off the pending count, so five events leave 0
        // after frame 12.
        Assert.Equal(0, Input.script!.Pending);
    }

    [Fact]
    public void World_point_is_projected_through_the_main_camera_when_it_fires()
    {
        // The projection uses the camera tagged MainCamera, which therefore has to exist before
        // the event fires.
        var cam = new SceneObject("cam") { tag = "MainCamera" }.AddComponent<Camera>();
        cam.transform.position = new Vector3(0, 5, -10);
        cam.transform.LookAt(Vector3.Zero);
        Input.script = Parse("""{"events": [ {"t": 0, "pointerWorld": [1, 0, 2]} ]}""");
        Frames(1);
        // The camera has not moved since the event fired, so projecting the same point now must
        // give the same pixel.
        var expected = cam.WorldToScreenPoint(new Vector3(1, 0, 2));
        Assert.Equal(expected.X, Input.mousePosition.X, 3);
        Assert.Equal(expected.Y, Input.mousePosition.Y, 3);
        // Both sides of the comparison use the same projection and would agree even if it were
        // mirrored; 640 is the middle of the 1280-wide screen, so this check settles the
        // direction.
        Assert.True(expected.X > 640, "a point at +X lies right of the centre");
    }

    /// <summary>
    /// The second argument is where the error must point and the third is what it must say. In the
    /// second case the first event is good, so the fault is reported as event 1. Faults in the
    /// script as a whole name the source instead.
    /// </summary>
    [Theory]
    [InlineData("""[{"t": 0, "key": "Banana", "down": true}]""", "event 0", "unknown key")]
    [InlineData("""[{"t": 0, "key": "W", "down": true}, {"key": "W", "down": false}]""", "event 1", "\"t\"")]
    [InlineData("""[{"t": -1, "button": 0, "down": true}]""", "event 0", "\"t\"")]
    [InlineData("""[{"t": 0, "button": 9, "down": true}]""", "event 0", "pointer button")]
    [InlineData("""[{"t": 0, "button": 0}]""", "event 0", "\"down\"")]
    [InlineData("""[{"t": 0, "pointer": [1]}]""", "event 0", "pointer")]
    [InlineData("""[{"t": 0, "pointerWorld": [1, 2, "z"]}]""", "event 0", "pointerWorld")]
    [InlineData("""[{"t": 0, "key": "W", "button": 0, "down": true}]""", "event 0", "exactly one")]
    [InlineData("""[{"t": 0, "axis": "L_XAxis_1", "value": 3}]""", "event 0", "value")]
    [InlineData("""[ 5 ]""", "event 0", "not an object")]
    [InlineData("""{"t": 0}""", "test.json", "array")]
    [InlineData("""[{"t": 0, "key": "W", """, "test.json", "not valid JSON")]
    public void MalformedScriptIsRefusedNamingTheBadEvent(string json, string names, string why)
    {
        var s = ScriptedInput.Parse(json, "test.json", out var error);
        Assert.Null(s);
        Assert.Contains(names, error);
        Assert.Contains(why, error);
    }

    /// <summary>
    /// Enum parsing in .NET accepts comma-separated lists, surrounding spaces and plain numbers, so
    /// the key lookup has to be stricter than that. A single digit is still allowed, as the name of
    /// a digit key.
    /// </summary>
    [Theory]
    [InlineData("A,D")]      // a list of flags once became E
    [InlineData("A, W")]     // once became W
    [InlineData("W ")]
    [InlineData(" w")]
    [InlineData("A|D")]
    [InlineData("97")]       // a number standing for a key
    [InlineData("+5")]
    [InlineData("None")]
    [InlineData("")]
    [InlineData("Alpha0,Alpha1")]
    public void AKeyNameMustNameExactlyOneKeyAsWritten(string name)
    {
        string json = $$"""[{"t": 0, "key": "W", "down": true}, {"t": 1, "key": {{JsonSerializer.Serialize(name)}}, "down": true}]""";
        Assert.Null(ScriptedInput.Parse(json, "test.json", out var error));
        Assert.Contains("test.json", error);
        Assert.Contains("event 1", error);
        Assert.Contains($"unknown key {JsonSerializer.Serialize(name)}", error);
        // The lookup is also called directly, to show that it refuses the name by itself and that
        // Parse adds no separate rule.
        Assert.False(ScriptedInput.TryKey(name, out _));
    }

    [Theory]
    [InlineData("W", KeyCode.W)]
    [InlineData("w", KeyCode.W)]
    [InlineData("Space", KeyCode.Space)]
    [InlineData("leftshift", KeyCode.LeftShift)]
    [InlineData("7", KeyCode.Alpha7)]
    [InlineData("Alpha7", KeyCode.Alpha7)]
    [InlineData("F11", KeyCode.F11)]
    public void AKeyIsNamedAsTheEnumSpellsItInAnyCaseOrByADigit(string name, KeyCode key)
    {
        Assert.True(ScriptedInput.TryKey(name, out var k));
        Assert.Equal(key, k);
        // The same name must pass through a whole script too, so Parse and TryKey agree on what is
        // a key.
        Assert.Equal(1, Parse($$"""[{"t": 0, "key": "{{name}}", "down": true}]""").EventCount);
    }

    /// <summary>
    /// A float ends near 3.4028e38. 3.5e38 and 1e39 fit a double but not a float, and 1e400 is too
    /// large for either, so both kinds of overflow are tried.
    /// </summary>
    [Theory]
    [InlineData("""[{"t": 1e39, "key": "W", "down": true}]""", "\"t\"")]
    [InlineData("""[{"t": 1e400, "key": "W", "down": true}]""", "\"t\"")]
    [InlineData("""[{"t": 0, "pointer": [1e39, 0]}]""", "\"pointer\"")]
    [InlineData("""[{"t": 0, "pointer": [0, -1e400]}]""", "\"pointer\"")]
    [InlineData("""[{"t": 0, "pointerWorld": [0, 3.5e38, 0]}]""", "\"pointerWorld\"")]
    [InlineData("""[{"t": 0, "pointerWorld": [1e400, 0, 0]}]""", "\"pointerWorld\"")]
    [InlineData("""[{"t": 0, "axis": "L_XAxis_1", "value": 1e400}]""", "\"value\"")]
    public void NumbersOutsideTheFloatRangeAreRefusedNamingTheEvent(string json, string why)
    {
        Assert.Null(ScriptedInput.Parse(json, "test.json", out var error));
        Assert.Contains("event 0", error);
        Assert.Contains(why, error);
    }

    [Fact]
    public void The_largest_float_is_still_a_time()
    {
        // 3.4e38 is just under the limit, where 3.5e38 is refused, and the negative coordinate
        // shows that the range is the same on both sides of zero.
        Assert.Equal(1, Parse("""[{"t": 3.4e38, "pointer": [-3.4e38, 3.4e38]}]""").EventCount);
    }

    [Fact]
    public void Runner_loader_refuses_a_bad_file_and_installs_a_good_one()
    {
        // The scripts are written to a temporary folder, which the finally block removes even when
        // a check fails.
        var dir = Directory.CreateTempSubdirectory("tumbleyard-input");
        try
        {
            var bad = Path.Combine(dir.FullName, "bad.json");
            // The first event is good and the second is not. The script is refused whole, so
            // Input.script stays null and no W press is left waiting.
            File.WriteAllText(bad, """[{"t": 0, "key": "W", "down": true}, {"t": 1, "key": "NoSuchKey", "down": true}]""");
            Assert.False(Runner.InputScriptLoader!(bad));
            Assert.True(Log.Contains("event 1", LogLevel.Error));
            Assert.True(Log.Contains("NoSuchKey", LogLevel.Error));
            Assert.Null(Input.script);

            // A path with no file behind it gives false as well, not an exception.
            Assert.False(Runner.InputScriptLoader(Path.Combine(dir.FullName, "missing.json")));

            var good = Path.Combine(dir.FullName, "good.json");
            File.WriteAllText(good, """[{"t": 0, "key": "Space", "down": true}]""");
            Assert.True(Runner.InputScriptLoader(good));
            // An event at time 0 plays in the first frame, which shows that the loader installed
            // the script as well as accepting it.
            Frames(1);
            Assert.True(Input.GetKeyDown(KeyCode.Space));
        }
        finally { dir.Delete(true); }
    }
}
