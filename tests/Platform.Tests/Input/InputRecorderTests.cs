/*
 * Records input from the simulated devices and plays the resulting JSON back into a freshly reset
 * engine. BuildScene fills seen with a line for each frame and each widget callback, PlaySession
 * or a loop drives Sim while an InputRecorder is installed, and Replay runs the parsed script with
 * its recorded seed and frame times. Equal seen lists mean the game observed the same input, and
 * an equal second recording means that nothing was lost on the way through JSON. The seed must be
 * set before the scene runs, and seen must be copied and cleared before a replay.
 */
namespace Tumbleyard.Platform.Tests.Input;

using System.Text.Json;
using Tumbleyard.Platform.Core;
using Tumbleyard.Platform.Input;
using Tumbleyard.Platform.Rendering;
using Tumbleyard.Platform.Tests.Core;
using Tumbleyard.Platform.UI;

/// <summary>A recorded session played back headless: the game sees the same input on the same frames.</summary>
public class InputRecorderTests : EngineTest
{
    static SimulatedInput Sim => Input.simulation;
    /// <summary>
    /// Belongs to the test and not to the engine, so it outlives Engine.Reset and must be cleared
    /// by hand between a session and its replay.
    /// </summary>
    readonly List<string> seen = new();

    public InputRecorderTests() => Screen.SetSize(1280, 720);

    /// <summary>A menu with a play button, a slider and a probe that writes down what the game sees each frame.</summary>
    void BuildScene()
    {
        var canvas = Widgets.Canvas();
        var play = Widgets.Button("PlayButton", canvas.transform, "Play", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(240, 70));
        play.onClick.Add(play, "play", () => seen.Add($"{Time.frameCount} play"));
        var slider = Widgets.Slider("Volume", canvas.transform, new Vector2(0.5f, 0.5f), new Vector2(0, -150), new Vector2(300, 20));
        slider.onValueChanged.AddDynamic(slider, "volume", v => seen.Add($"{Time.frameCount} volume {v:0.000}"));
        // A random number is drawn every frame, so a wrong seed or one draw too many changes this
        // line and those after it. Time is written to six decimals, which exposes a replay that
        // uses even frames in place of the recorded ones.
        Probe.On("Game", setup: p => p.onUpdate = _ =>
            seen.Add($"{Time.frameCount} t={Time.unscaledTimeAsDouble:0.000000} p={Input.mousePosition.X},{Input.mousePosition.Y} " +
                     $"W={Input.GetKey(KeyCode.W)} b0={Input.GetMouseButton(0)} b1={Input.GetMouseButton(1)} x={Input.GetAxisRaw("L_XAxis_1")} " +
                     $"r={GameRandom.Range(0, 1000)}"));
    }

    /// <summary>
    /// Three frames in a row take 0.02, 0.016667 and 0.013333 s, together 0.05 s, so the 150 frames
    /// of PlaySession last 2.5 s.
    /// </summary>
    static float FrameTime(int i) => i % 3 == 0 ? 1f / 50f : i % 3 == 1 ? 1f / 60f : 1f / 75f; // a window's uneven frames

    static Vector2 Centre(string name)
    {
        // The rectangle holds its corner in X and Y and its width and height in Z and W. The
        // object must already be in the scene, because a name that is not found ends in a null
        // reference.
        var r = SceneObject.Find(name)!.GetComponent<RectTransform>()!.screenRect;
        return new Vector2(r.X + r.Z / 2, r.Y + r.W / 2);
    }

    /// <summary>Plays a short session through the simulated devices: walks, aims, strikes, drags a slider, presses play.</summary>
    void PlaySession()
    {
        for (int i = 0; i < 150; i++)
        {
            // Changes are made before the Engine.Frame call at the end of the same step, so that
            // frame is the first to see them.
            switch (i)
            {
                case 2: Sim.SetPointer(new Vector2(100.5f, 200.25f)); break;
                case 5: Sim.SetKey(KeyCode.W, true); break;
                case 8: Sim.SetMouseButton(0, true); break;          // a strike: the game sees it
                case 20: Sim.SetMouseButton(0, false); Sim.SetMouseButton(1, true); break;
                case 24: Sim.SetMouseButton(1, false); Sim.SetAxis("L_XAxis_1", 0.625f); break;
                // The slider is 300 wide, so 100 left of its centre is still on it, and the later
                // move to 60 right of the centre drags its value upwards.
                case 30: Sim.SetKey(KeyCode.W, false); Sim.SetPointer(Centre("Volume") - new Vector2(100, 0)); break;
                case 32: Sim.SetMouseButton(0, true); break;         // a drag on the slider: not a click
                case 34: Sim.SetPointer(Centre("Volume") + new Vector2(60, 0)); break;
                case 36: Sim.SetMouseButton(0, false); break;
                case 40: Sim.SetAxis("L_XAxis_1", 0f); Sim.SetPointer(Centre("PlayButton")); break;
                case 42: Sim.SetMouseButton(0, true); break;         // a press on play...
                // The pointer moves 30 across and 5 down while held, which stays within the
                // button's half size of 120 by 35, so the release still counts as a click.
                case 47: Sim.SetPointer(Centre("PlayButton") + new Vector2(30, 5)); break;
                case 50: Sim.SetMouseButton(0, false); break;        // ...let go over it: a click
            }
            // Steps 61 to 99 move the pointer on every frame with no button held, from (483, 339)
            // to (597, 301).
            if (i > 60 && i < 100) Sim.SetPointer(new Vector2(300 + i * 3, 400 - i)); // aiming as the game goes on
            Engine.Frame(FrameTime(i));
        }
    }

    /// <summary>
    /// Needs a recording and not a bare list of events, since the seed and the frame times are read
    /// without a check. Passing a second recorder captures the replay itself for comparison.
    /// </summary>
    void Replay(string json, InputRecorder? again = null)
    {
        var script = ScriptedInput.Parse(json, "recorded.json", out var error);
        Assert.True(script is not null, error);
        // The reset comes before the script, recorder, seed and scene are put in place, so that
        // they belong to the new run. Seeding precedes BuildScene, as it does when the session is
        // recorded.
        Engine.Reset();
        Input.script = script;
        Input.recorder = again;
        GameRandom.InitState(script!.seed!.Value);
        BuildScene();
        foreach (var dt in script.frameTimes!) Engine.Frame(dt);
    }

    [Fact]
    public void A_recorded_session_replays_headless_to_the_same_frames_and_records_the_same_script()
    {
        GameRandom.InitState(77);
        BuildScene();
        var recorder = new InputRecorder(77, Screen.width, Screen.height);
        Input.recorder = recorder;
        PlaySession();
        Input.recorder = null;
        string json = recorder.ToJson();
        // A copy is needed because seen is cleared below and filled again by the replay.
        var original = seen.ToList();
        File.WriteAllText("/tmp/rec.json", json); File.WriteAllLines("/tmp/seen.txt", original);
        // The session must have pressed play and moved the slider; without these two checks, equal
        // lists could come from a session in which no widget reacted.
        Assert.Contains(original, s => s.EndsWith(" play"));
        Assert.Contains(original, s => s.Contains(" volume "));

        using (var doc = JsonDocument.Parse(json))
        {
            var r = doc.RootElement;
            Assert.Equal(77, r.GetProperty("seed").GetInt32());
            Assert.Equal(150, r.GetProperty("frameTimes").GetArrayLength());
            var events = r.GetProperty("events").EnumerateArray().ToList();
            // PlaySession presses a mouse button four times, at steps 8, 20, 32 and 42. The last
            // becomes this one click event, which leaves three presses to be counted below.
            Assert.Single(events, e => e.TryGetProperty("click", out var c) && c.GetString() == "PlayButton");
            // the strike, the right button and the slider drag stay presses; the click's own press is not written
            Assert.Equal(3, events.Count(e => e.TryGetProperty("button", out _) && e.GetProperty("down").GetBoolean()));
            // Each event is paired with the one after it, and equal times are allowed because
            // several inputs can change in one frame.
            Assert.All(events.Zip(events.Skip(1)), p => Assert.True(p.First.GetProperty("t").GetDouble() <= p.Second.GetProperty("t").GetDouble()));
        }

        seen.Clear();
        var again = new InputRecorder(77, Screen.width, Screen.height);
        Replay(json, again);
        Assert.Equal(original, seen);
        // Recording the replay must give the same text, which covers the event times and frame
        // times as well as what the probe saw.
        Assert.Equal(json, again.ToJson());
    }

    [Fact]
    public void A_recording_longer_than_its_room_keeps_every_event_in_order_and_replays_the_same()
    {
        GameRandom.InitState(5);
        BuildScene();
        // Room for 1000 frames is far below the 9000 played, so the recorder has to grow while it
        // is recording.
        var recorder = new InputRecorder(5, Screen.width, Screen.height, frameCapacity: 1000);
        Input.recorder = recorder;
        const int frames = 9000; // the pointer moves every frame: more events than the room made at the start, twice over
        for (int i = 0; i < frames; i++)
        {
            // The integer division moves the pointer down one row after every 1280 frames, so each
            // frame has its own position: frame 1994 is at (714, 1).
            Sim.SetPointer(new Vector2(i % 1280, i / 1280));
            // W goes down at 0, 2000, 4000, 6000 and 8000 and up at the odd thousands. These nine
            // changes are the 9 added to the event count below.
            if (i % 1000 == 0) Sim.SetKey(KeyCode.W, i % 2000 == 0);
            Engine.Frame(1f / 60f);
        }
        Input.recorder = null;
        string json = recorder.ToJson();
        using (var doc = JsonDocument.Parse(json))
        {
            var pointers = doc.RootElement.GetProperty("events").EnumerateArray().Where(e => e.TryGetProperty("pointer", out _)).ToList();
            Assert.Equal(frames, pointers.Count);
            // The step of 997 samples ten positions across the whole recording, the last at 8973,
            // so a block lost or moved when the room grows would shift them.
            for (int i = 0; i < frames; i += 997)
                Assert.Equal([i % 1280, i / 1280], pointers[i].GetProperty("pointer").EnumerateArray().Select(v => v.GetSingle()));
        }
        Assert.Equal(frames + 9, recorder.EventCount);
        var original = seen.ToList();
        seen.Clear();
        // This recorder keeps the default room, so equal JSON also shows that the starting size
        // leaves no mark on the output.
        var again = new InputRecorder(5, Screen.width, Screen.height);
        Replay(json, again);
        Assert.Equal(original, seen);
        Assert.Equal(json, again.ToJson());
    }

    [Fact]
    public void A_recorded_click_still_presses_its_button_at_another_screen_size()
    {
        BuildScene();
        var recorder = new InputRecorder(1, Screen.width, Screen.height);
        Input.recorder = recorder;
        PlaySession();
        string json = recorder.ToJson();
        // The line reads as a frame number, a space and the word play; the number is kept to
        // compare with the replay.
        int playFrame = int.Parse(seen.Single(s => s.EndsWith(" play")).Split(' ')[0]);

        seen.Clear();
        Screen.SetSize(1920, 1080); // the pointer's recorded pixels miss the button here; the click finds it by name
        var script = ScriptedInput.Parse(json, "recorded.json", out _)!;
        Engine.Reset();
        // The size is set again after the reset and before BuildScene, so the widgets are laid out
        // for the larger screen.
        Screen.SetSize(1920, 1080);
        Input.script = script;
        BuildScene();
        foreach (var dt in script.frameTimes!) Engine.Frame(dt);
        Assert.Equal($"{playFrame} play", Assert.Single(seen, s => s.EndsWith(" play")));
    }

    [Fact]
    public void A_click_that_opens_a_screen_over_its_own_button_is_still_written_as_a_click()
    {
        var canvas = Widgets.Canvas();
        var open = Widgets.Button("ShopButton", canvas.transform, "Shop", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(240, 70));
        // The handler covers the whole 1280 by 720 screen, so once the click has run, the topmost
        // thing under the pointer is the panel and no longer the button.
        open.onClick.Add(open, "open", () => Widgets.Panel("Shop", canvas.transform, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(1280, 720)));
        var recorder = new InputRecorder(1, Screen.width, Screen.height);
        Input.recorder = recorder;
        Sim.SetPointer(Centre("ShopButton"));
        Sim.SetMouseButton(0, true);
        Frames(2);
        Sim.SetMouseButton(0, false);
        Frames(2);
        Assert.NotNull(SceneObject.Find("Shop"));
        using var doc = JsonDocument.Parse(recorder.ToJson());
        var events = doc.RootElement.GetProperty("events").EnumerateArray().ToList();
        // The time is an event's first property and its kind the second. Two kinds in total mean
        // that the press and release were folded into the click.
        Assert.Equal(["pointer", "click"], events.Select(e => e.EnumerateObject().ElementAt(1).Name));
    }
}
