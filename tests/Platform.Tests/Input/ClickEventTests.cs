/*
 * Plays JSON scripts holding click events against a small canvas and checks both outcomes: the
 * button's listeners run, or the click is refused. Play parses a script and installs it as
 * Input.script, and Frames then advances the engine until the event's time is reached. Frames last
 * 1/60 s, so a time of 0.1 falls on frame 6 and 0.5 on frame 30. Results are read from
 * clickFrames, the error log and the RunEvents entries.
 */
namespace Tumbleyard.Platform.Tests.Input;

using Tumbleyard.Platform.Core;
using Tumbleyard.Platform.Input;
using Tumbleyard.Platform.Rendering;
using Tumbleyard.Platform.Tests.Core;
using Tumbleyard.Platform.UI;

/// <summary>The input script's click: a button pressed by its object name, or a clear error when no player could press it.</summary>
public class ClickEventTests : EngineTest
{
    readonly Canvas canvas;
    /// <summary>
    /// Frame number of each press of a button made by PlayButton, so a test can check when a press
    /// came as well as how many there were.
    /// </summary>
    readonly List<int> clickFrames = new();

    public ClickEventTests()
    {
        Screen.SetSize(1280, 720);
        canvas = Widgets.Canvas();
    }

    /// <summary>
    /// Without arguments the button sits in the middle of the canvas, 240 by 70. Every button made
    /// here has the same name and adds to the same clickFrames list.
    /// </summary>
    Button PlayButton(Transform? parent = null, Vector2? at = null)
    {
        var b = Widgets.Button("PlayButton", parent ?? canvas.transform, "Play", new Vector2(0.5f, 0.5f), at ?? Vector2.Zero, new Vector2(240, 70));
        b.onClick.Add(b, "count", () => clickFrames.Add(Time.frameCount));
        return b;
    }

    /// <summary>
    /// A script that fails to parse ends the test here with the parser's own message, instead of
    /// leaving the test to run with no script.
    /// </summary>
    static void Play(string json)
    {
        var s = ScriptedInput.Parse(json, "test.json", out var error);
        Assert.True(s is not null, error);
        Input.script = s;
    }

    [Fact]
    public void A_click_presses_the_named_button_on_the_frame_that_reaches_its_time()
    {
        PlayButton();
        // The toggle lies 120 below the button's centre, clear of its 35 half height, so neither
        // covers the other when both are clicked in one frame.
        var toggle = Widgets.Toggle("MusicToggle", canvas.transform, "Music", new Vector2(0.5f, 0.5f), new Vector2(0, -120), new Vector2(200, 36), isOn: true);
        Play("""[{"t": 0.1, "click": "PlayButton"}, {"t": 0.1, "click": "MusicToggle"}]""");
        Frames(5);
        Assert.Empty(clickFrames);
        Frames(1); // 0.1 s
        Assert.Equal([6], clickFrames);
        Assert.False(toggle.isOn);
        // Another half second shows that a played event is spent and does not press again.
        Frames(30);
        Assert.Equal([6], clickFrames);
        Assert.Equal(["PlayButton", "MusicToggle"], RunEvents.OfType("click").Select(e => e["button"]));
        Assert.Equal(0, Log.Count(LogLevel.Error));
        Assert.False(Input.GetMouseButton(0)); // the game saw no press of its own
    }

    public static TheoryData<string, string> Refusals => new()
    {
        { "missing", "no button is named 'PlayButton'" },
        { "inactive", "button 'PlayButton' is hidden (inactive)" },
        { "parent inactive", "button 'PlayButton' is hidden (inactive)" },
        { "not interactable", "button 'PlayButton' is not interactable" },
        { "group locked", "button 'PlayButton' is not interactable" },
        { "faded out", "button 'PlayButton' is hidden (faded out)" },
        { "off screen", "button 'PlayButton' is off the screen" },
        { "covered", "button 'PlayButton' is covered by 'Cover'" },
        { "two of them", "2 buttons named 'PlayButton' can be pressed" },
    };

    [Theory]
    [MemberData(nameof(Refusals))]
    public void A_button_no_player_could_press_is_an_error_naming_it_when_the_event_plays(string setup, string message)
    {
        switch (setup)
        {
            case "missing": break;
            case "inactive": PlayButton().sceneObject.SetActive(false); break;
            case "parent inactive":
                var holder = Widgets.Rect("Menu", canvas.transform, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(400, 400));
                PlayButton(holder.transform);
                holder.sceneObject.SetActive(false);
                break;
            case "not interactable": PlayButton().interactable = false; break;
            case "group locked":
            case "faded out":
                var g = Widgets.Rect("Menu", canvas.transform, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(400, 400));
                var group = g.sceneObject.AddComponent<CanvasGroup>();
                // The state is set on the parent's group while the button's own interactable flag
                // is left alone, so the refusal must come from looking up the hierarchy.
                if (setup == "faded out") group.alpha = 0f; else group.interactable = false;
                PlayButton(g.transform);
                break;
            // 2000 from the centre is far beyond the 640 that reach the edge of a 1280-wide
            // screen, even after taking off half the button's width.
            case "off screen": PlayButton(at: new Vector2(2000, 0)); break;
            case "covered":
                // The order matters: the panel is made after the button, so it lies on top, and at
                // 600 by 400 round the same centre it hides the button whole.
                PlayButton();
                Widgets.Panel("Cover", canvas.transform, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(600, 400));
                break;
            // The two spans, -420 to -180 and 180 to 420, do not meet, so both buttons could be
            // pressed and the name alone cannot choose between them.
            case "two of them": PlayButton(at: new Vector2(-300, 0)); PlayButton(at: new Vector2(300, 0)); break;
        }
        Play("""[{"t": 0.5, "click": "PlayButton"}]""");
        // Nothing is reported for 29 frames, which shows the button is looked up when the event
        // plays and not when the script is parsed.
        Frames(29);
        Assert.Equal(0, Log.Count(LogLevel.Error));
        Frames(1);
        Assert.Empty(clickFrames);
        var error = Assert.Single(Log.Entries, e => e.Level == LogLevel.Error);
        Assert.Contains("cannot press 'PlayButton' (t=0.5)", error.Text);
        Assert.Contains(message, error.Text);
        Assert.Equal(30, error.Frame);
        var refused = Assert.Single(RunEvents.OfType("clickRefused"));
        Assert.Equal("PlayButton", refused["button"]);
    }

    /// <summary>
    /// An event must carry exactly one action, and frame times are counted from 0, so the -1 in
    /// second place is reported as frame time 1.
    /// </summary>
    [Theory]
    [InlineData("""[{"t": 0, "click": ""}]""", "\"click\"")]
    [InlineData("""[{"t": 0, "click": 3}]""", "\"click\"")]
    [InlineData("""[{"t": 0, "click": "PlayButton", "key": "W", "down": true}]""", "exactly one")]
    [InlineData("""{"seed": 1.5, "events": []}""", "\"seed\"")]
    [InlineData("""{"screen": [10, 10], "events": []}""", "\"screen\"")]
    [InlineData("""{"frameTimes": [0.016, -1], "events": []}""", "frame time 1")]
    public void A_malformed_click_or_recording_header_is_refused(string json, string why)
    {
        Assert.Null(ScriptedInput.Parse(json, "test.json", out var error));
        Assert.Contains(why, error);
    }
}
