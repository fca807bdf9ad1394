namespace Tumbleyard.Platform.Input;

using System.Globalization;
using System.Text;
using System.Text.Json;
using Tumbleyard.Platform.Core;
using Tumbleyard.Platform.IO;

/// <summary>
/// Writes down a run's input as an input script that <c>--input</c> plays back: the keys, pointer buttons and sticks
/// when they change, the pointer when it moves, and a press that ends in a click on a button or toggle with a name of its
/// own as a <c>click</c> event (so that a replay at another screen size still presses it). Each event's time is the
/// shortest decimal that falls in the frame it happened in, and the script carries the run's seed, screen size and the
/// real length of every frame, so a headless replay steps the very same frames and gives the same run.
/// <para>
/// The input layer calls <see cref="Capture"/> once per frame after the widgets have had the pointer; <see cref="ToJson"/>
/// or <see cref="Write"/> gives the script. Fingers beyond the first are not written (a script has no event for them).
/// </para>
/// </summary>
public sealed class InputRecorder
{
    enum Kind : byte { Key, Pointer, Button, Click, Axis }

    // kept as plain values while the run goes on and written out only by ToJson, so recording a frame allocates nothing
    // (a key's and an axis's name is found from its index, a click's in the recorder's list of clicked names)
    readonly struct Entry(double t, Kind kind, int index = 0, bool down = false, float x = 0, float y = 0)
    {
        public readonly double t = t;
        readonly Kind kind = kind;
        readonly int index = index;
        readonly bool down = down;
        readonly float x = x, y = y;

        public void WriteBody(StringBuilder sb, List<string> clickNames)
        {
            switch (kind)
            {
                case Kind.Key: sb.Append("\"key\": ").Append(Quote(keyNames[index]!)).Append(", \"down\": ").Append(Bool(down)); break;
                case Kind.Pointer: sb.Append("\"pointer\": [").Append(Num(x)).Append(", ").Append(Num(y)).Append(']'); break;
                case Kind.Button:
                    sb.Append("\"button\": ").Append(index.ToString(CultureInfo.InvariantCulture)).Append(", \"down\": ").Append(Bool(down));
                    break;
                case Kind.Click: sb.Append("\"click\": ").Append(Quote(clickNames[index])); break;
                case Kind.Axis: sb.Append("\"axis\": ").Append(Quote(axisNames[index])).Append(", \"value\": ").Append(Num(x)); break;
            }
        }
    }

    readonly int seed;
    readonly (int w, int h) screen;
    // the events in blocks of a fixed size, a new block made when one fills, so a long recording never copies what it holds
    const int EventsPerBlock = 4096;
    readonly List<Entry[]> eventBlocks = new();
    int eventCount;
    readonly List<string> clickNames = new();
    readonly List<float> frameTimes;
    readonly bool[] keys = new bool[InputState.KeyCount];
    readonly bool[] buttons = new bool[InputState.MouseButtonCount];
    readonly float[] axes = new float[InputState.GamepadCount * InputState.AxesPerPad];
    Vector2 pointer;
    bool pointerKnown;
    double lastFrameTime = -1;
    // a press of button 0 that began on a widget: written only once it is known not to be a click
    Entry? heldDown;

    static readonly string[] keyNames = BuildKeyNames();
    static readonly string[] axisNames = BuildAxisNames();

    readonly double origin;

    /// <param name="origin">The real time the script's times count from: 0 for a whole run, a round's start for a round.</param>
    /// <param name="frameCapacity">Frames to make room for at once, so that a long recording does not grow (and allocate) as it plays.</param>
    public InputRecorder(int seed, int screenWidth, int screenHeight, double origin = 0, int frameCapacity = 4096)
    {
        frameTimes = new List<float>(frameCapacity);
        // input changes are far fewer than frames
        for (int room = 0; room < Math.Min(frameCapacity, 8192); room += EventsPerBlock) eventBlocks.Add(new Entry[EventsPerBlock]);
        this.seed = seed;
        screen = (screenWidth, screenHeight);
        this.origin = origin;
    }

    public int EventCount => eventCount + (heldDown is null ? 0 : 1);

    void Add(in Entry e)
    {
        int block = eventCount / EventsPerBlock;
        if (block == eventBlocks.Count) eventBlocks.Add(new Entry[EventsPerBlock]);
        eventBlocks[block][eventCount % EventsPerBlock] = e;
        eventCount++;
    }
    public int FrameCount => frameTimes.Count;

    /// <summary>Writes down this frame's input; called once per frame, after the widgets and scripted clicks have run.</summary>
    public void Capture()
    {
        double now = Time.unscaledTimeAsDouble - origin;
        frameTimes.Add(Time.unscaledDeltaTime);
        double t = TimeInFrame(lastFrameTime, now);
        lastFrameTime = now;

        var rawKeys = Input.RawKeys;
        for (int i = 1; i < InputState.KeyCount; i++)
        {
            bool down = rawKeys[i];
            if (down == keys[i]) continue;
            keys[i] = down;
            if (keyNames[i] is not null) Add(new Entry(t, Kind.Key, i, down));
        }

        if (Input.PointerPlacedThisFrame && (!pointerKnown || Input.RawPointer != pointer))
        {
            pointer = Input.RawPointer;
            pointerKnown = true;
            Add(new Entry(t, Kind.Pointer, x: pointer.X, y: pointer.Y));
        }

        var clicked = UI.EventSystem.clickedThisFrame;
        string? clickName = clicked is not null && UI.EventSystem.clickedByOwnName ? clicked.name : null;
        var rawButtons = Input.RawButtons;
        for (int b = 0; b < InputState.MouseButtonCount; b++)
        {
            bool down = rawButtons[b];
            if (down == buttons[b]) continue;
            buttons[b] = down;
            var entry = new Entry(t, Kind.Button, b, down);
            if (b == 0 && down && Input.pointerCapturedByUI) { heldDown = entry; continue; }
            if (b == 0 && !down && heldDown is { } press)
            {
                heldDown = null;
                if (clickName is not null) continue; // written as the click below
                Add(press);
            }
            Add(entry);
        }
        if (clickName is not null)
        {
            Add(new Entry(t, Kind.Click, clickNames.Count));
            clickNames.Add(clickName);
        }

        var rawAxes = Input.RawPadAxes;
        for (int i = 0; i < axes.Length; i++)
        {
            if (rawAxes[i] == axes[i]) continue;
            axes[i] = rawAxes[i];
            Add(new Entry(t, Kind.Axis, i, x: axes[i]));
        }
    }

    /// <summary>
    /// The shortest decimal time after <paramref name="before"/> (the last frame) and at most <paramref name="now"/>, so the
    /// event plays in this frame of a replay: a script plays an event on the first frame whose time reaches it, to within 1e-6.
    /// </summary>
    static double TimeInFrame(double before, double now)
    {
        for (int digits = 1; digits <= 9; digits++)
        {
            double scale = Math.Pow(10, digits);
            double t = Math.Floor(now * scale) / scale;
            if (t > before + 2e-6 && t <= now) return t;
        }
        return now;
    }

    /// <summary>More fields for the script's head (name, JSON value), written after the screen size (a round's scene, progress...).</summary>
    public readonly List<(string name, string json)> header = new();

    /// <summary>
    /// The script: <c>{"seed": N, "screen": [w, h], ...header, "events": [...], "frameTimes": [...]}</c>, one event a line.
    /// A press still held on a widget is written unless <paramref name="withHeldPress"/> is false (a round cut at the press that
    /// ends it, such as the one on "Watch again", must not press it again).
    /// </summary>
    public string ToJson(bool withHeldPress = true)
    {
        var all = new List<Entry>(eventCount + 1);
        for (int i = 0; i < eventCount; i++) all.Add(eventBlocks[i / EventsPerBlock][i % EventsPerBlock]);
        if (withHeldPress && heldDown is { } press) all.Add(press);
        // stable: events of one frame keep the order they were written in
        var ordered = all.Select((e, i) => (e, i)).OrderBy(x => x.e.t).ThenBy(x => x.i).Select(x => x.e);
        var sb = new StringBuilder();
        sb.Append("{\n  \"seed\": ").Append(seed.ToString(CultureInfo.InvariantCulture))
          .Append(",\n  \"screen\": [").Append(screen.w.ToString(CultureInfo.InvariantCulture)).Append(", ")
          .Append(screen.h.ToString(CultureInfo.InvariantCulture)).Append("],\n");
        foreach (var (name, json) in header) sb.Append("  ").Append(Quote(name)).Append(": ").Append(json).Append(",\n");
        sb.Append("  \"events\": [");
        bool first = true;
        foreach (var e in ordered)
        {
            sb.Append(first ? "\n    " : ",\n    ");
            first = false;
            sb.Append("{\"t\": ").Append(e.t.ToString("R", CultureInfo.InvariantCulture)).Append(", ");
            e.WriteBody(sb, clickNames);
            sb.Append('}');
        }
        sb.Append(first ? "],\n" : "\n  ],\n");
        sb.Append("  \"frameTimes\": [");
        for (int i = 0; i < frameTimes.Count; i++)
        {
            if (i > 0) sb.Append(i % 20 == 0 ? ",\n    " : ", ");
            sb.Append(Num(frameTimes[i]));
        }
        sb.Append("]\n}\n");
        return sb.ToString();
    }

    /// <summary>Writes the script to <paramref name="path"/> (replacing it whole, never half-written); false when it cannot.</summary>
    public bool Write(string path) => SafeFile.WriteAllBytes(path, Encoding.UTF8.GetBytes(ToJson()));

    static string Num(float v) => v.ToString("R", CultureInfo.InvariantCulture);
    static string Bool(bool b) => b ? "true" : "false";
    static string Quote(string s) => JsonSerializer.Serialize(s);

    static string[] BuildKeyNames()
    {
        var names = new string[InputState.KeyCount];
        foreach (var k in Enum.GetValues<KeyCode>())
        {
            int i = (int)k;
            // pointer buttons are written as buttons; None is no key
            if (k == KeyCode.None || (uint)i >= InputState.KeyCount || (k >= KeyCode.Mouse0 && k <= KeyCode.Mouse6)) continue;
            names[i] ??= k.ToString();
        }
        return names;
    }

    static string[] BuildAxisNames()
    {
        string[] axis = ["L_XAxis_", "L_YAxis_", "R_XAxis_", "R_YAxis_", "TriggersL_", "TriggersR_"];
        var names = new string[InputState.GamepadCount * InputState.AxesPerPad];
        for (int pad = 0; pad < InputState.GamepadCount; pad++)
            for (int a = 0; a < InputState.AxesPerPad; a++)
                names[pad * InputState.AxesPerPad + a] = axis[a] + (pad + 1).ToString(CultureInfo.InvariantCulture);
        return names;
    }
}
