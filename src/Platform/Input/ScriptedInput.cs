namespace Tumbleyard.Platform.Input;

using System.Text.Json;
using Tumbleyard.Platform.Core;
using Tumbleyard.Platform.IO;
using Tumbleyard.Platform.Rendering;

/// <summary>
/// A timeline of input events read from JSON: an array of
/// <c>{"t": s, "key": "W", "down": true}</c>, <c>{"t": s, "button": 0, "down": true}</c>,
/// <c>{"t": s, "pointer": [x, y]}</c>, <c>{"t": s, "pointerWorld": [x, y, z]}</c>, <c>{"t": s, "axis": "L_XAxis_1", "value": v}</c>
/// and <c>{"t": s, "click": "PlayButton"}</c>, or an object with that array as <c>"events"</c> and, as a recording writes
/// them, the run's <c>"seed"</c>, its <c>"screen"</c> size [w, h] and the real length of each of its frames (<c>"frameTimes"</c>).
/// An event takes effect on the first frame whose unscaled time reaches its <c>t</c>; held keys stay held until released.
/// A click presses the one visible, interactable button or toggle of that name once the frame's input is read, as the
/// pointer would; when there is none, an error naming it and saying why is logged as the event plays.
/// </summary>
public sealed class ScriptedInput : IInputSource
{
    public enum Kind { Key, Button, Pointer, PointerWorld, Axis, Click }

    public readonly struct Event
    {
        public readonly double t;
        public readonly Kind kind;
        public readonly int code;
        public readonly bool down;
        public readonly Vector3 point;
        public readonly float value;
        /// <summary>The object name a click presses.</summary>
        public readonly string? name;

        public Event(double t, Kind kind, int code, bool down, Vector3 point, float value, string? name = null)
        { this.t = t; this.kind = kind; this.code = code; this.down = down; this.point = point; this.value = value; this.name = name; }
    }

    /// <summary>The seed the script was recorded with, if it names one.</summary>
    public int? seed { get; init; }
    /// <summary>The screen size the script was recorded at, if it names one.</summary>
    public (int width, int height)? screen { get; init; }
    /// <summary>The real length of each recorded frame, if the script carries them; a replay steps the same frames.</summary>
    public float[]? frameTimes { get; init; }

    /// <summary>The real time the events' times count from (a round's start, for the replay of a round).</summary>
    public double origin { get; set; }

    readonly Event[] events;
    readonly List<Event> clicksDue = new();
    int next;
    readonly bool[] keys = new bool[InputState.KeyCount];
    readonly bool[] buttons = new bool[InputState.MouseButtonCount];
    readonly float[] axes = new float[InputState.GamepadCount * InputState.AxesPerPad];
    Vector2 pointer;
    bool pointerKnown;

    public ScriptedInput(IEnumerable<Event> timeline)
    {
        events = timeline.OrderBy(e => e.t).ToArray();
    }

    public int EventCount => events.Length;
    /// <summary>Events not yet played.</summary>
    public int Pending => events.Length - next;

    public void Sample(InputState s) => SampleAt(s, Time.unscaledTimeAsDouble - origin);

    /// <summary>Plays the events due by <paramref name="now"/> (seconds on the script's own clock) and lays the held input over <paramref name="s"/>.</summary>
    public void SampleAt(InputState s, double now)
    {
        while (next < events.Length && events[next].t <= now + 1e-6)
        {
            Apply(events[next]);
            next++;
        }
        for (int i = 0; i < keys.Length; i++) s.keys[i] |= keys[i];
        for (int i = 0; i < buttons.Length; i++) s.mouseButtons[i] |= buttons[i];
        for (int i = 0; i < axes.Length; i++) if (axes[i] != 0f) s.padAxes[i] = axes[i];
        if (pointerKnown) { s.pointer = pointer; s.pointerSet = true; }
    }

    void Apply(in Event e)
    {
        switch (e.kind)
        {
            case Kind.Key: keys[e.code] = e.down; break;
            case Kind.Button: buttons[e.code] = e.down; break;
            case Kind.Axis: axes[e.code] = e.value; break;
            case Kind.Pointer: pointer = new Vector2(e.point.X, e.point.Y); pointerKnown = true; break;
            case Kind.Click: clicksDue.Add(e); break;
            case Kind.PointerWorld:
                var cam = Camera.main;
                if (cam is null) { Log.Warning($"Input script: no main camera to place the pointer at world point {e.point} (t={e.t})"); break; }
                var sp = cam.WorldToScreenPoint(e.point);
                if (sp.Z <= 0f) Log.Warning($"Input script: world point {e.point} is behind the main camera (t={e.t})");
                pointer = new Vector2(sp.X, sp.Y);
                pointerKnown = true;
                break;
        }
    }

    /// <summary>Presses the buttons of the clicks that played this frame; the input layer calls it once the widgets have had the pointer.</summary>
    internal void PlayClicks()
    {
        if (clicksDue.Count == 0) return;
        foreach (var e in clicksDue)
        {
            if (UI.EventSystem.PressByName(e.name!, out var why)) continue;
            Log.Error($"Input script: cannot press '{e.name}' (t={e.t.ToString(System.Globalization.CultureInfo.InvariantCulture)}): {why}");
            RunEvents.Add("clickRefused", new("button", e.name), new("why", why));
        }
        clicksDue.Clear();
    }

    /// <summary>
    /// The largest input script or recording read: 128 MiB, past what a recording of a day of play at 60 frames a second
    /// takes (its frame times are about 65 MB). A file over it is refused before it is read to its end.
    /// </summary>
    public const long MaxFileBytes = 128L << 20;

    /// <summary>Reads a script file; on a fault returns null and names the bad event in <paramref name="error"/>.</summary>
    public static ScriptedInput? Load(string path, out string? error)
    {
        var text = ReadText(path, "input script", out error);
        return text is null ? null : Parse(text, path, out error);
    }

    /// <summary>
    /// A script or recording's text, read carefully: a plain file of at most <see cref="MaxFileBytes"/>, in UTF-8. Null, with
    /// why in <paramref name="error"/> (which starts with <paramref name="what"/> and the path), when it cannot serve.
    /// </summary>
    public static string? ReadText(string path, string what, out string? error)
    {
        var bytes = SafeFile.ReadCarefully(path, MaxFileBytes, out string? problem);
        if (bytes is null)
        {
            error = $"{what} '{path}' could not be read: {problem ?? "there is no such file"}";
            return null;
        }
        // an editor's byte-order mark is not part of the text
        int start = bytes.AsSpan().StartsWith((ReadOnlySpan<byte>)[0xEF, 0xBB, 0xBF]) ? 3 : 0;
        try { error = null; return new System.Text.UTF8Encoding(false, throwOnInvalidBytes: true).GetString(bytes, start, bytes.Length - start); }
        catch (System.Text.DecoderFallbackException) { error = $"{what} '{path}' is not UTF-8 text"; return null; }
    }

    public static ScriptedInput? Parse(string json, string sourceName, out string? error)
    {
        error = null;
        JsonDocument doc;
        try { doc = JsonDocument.Parse(json, new JsonDocumentOptions { AllowTrailingCommas = true, CommentHandling = JsonCommentHandling.Skip }); }
        catch (JsonException e) { error = $"input script '{sourceName}' is not valid JSON: {e.Message}"; return null; }
        using (doc)
        {
            var root = doc.RootElement;
            int? seed = null;
            (int, int)? screen = null;
            float[]? frameTimes = null;
            if (root.ValueKind == JsonValueKind.Object)
            {
                if (!ReadHeader(root, out seed, out screen, out frameTimes, out string? bad)) { error = $"input script '{sourceName}': {bad}"; return null; }
                if (root.TryGetProperty("events", out var ev)) root = ev;
            }
            if (root.ValueKind != JsonValueKind.Array) { error = $"input script '{sourceName}' must be an array of events (or an object with \"events\")"; return null; }
            var list = new List<Event>();
            int index = 0;
            foreach (var el in root.EnumerateArray())
            {
                var parsed = ParseEvent(el, out string? why);
                if (parsed is null)
                {
                    error = $"input script '{sourceName}': event {index} {Shorten(el.GetRawText())} {why}";
                    return null;
                }
                list.Add(parsed.Value);
                index++;
            }
            return new ScriptedInput(list) { seed = seed, screen = screen, frameTimes = frameTimes };
        }
    }

    static bool ReadHeader(JsonElement root, out int? seed, out (int, int)? screen, out float[]? frameTimes, out string? why)
    {
        seed = null; screen = null; frameTimes = null; why = null;
        if (root.TryGetProperty("seed", out var s))
        {
            if (s.ValueKind != JsonValueKind.Number || !s.TryGetInt32(out int v)) { why = "\"seed\" must be a whole number"; return false; }
            seed = v;
        }
        if (root.TryGetProperty("screen", out var sc))
        {
            if (sc.ValueKind != JsonValueKind.Array || sc.GetArrayLength() != 2 || !sc[0].TryGetInt32(out int w) || !sc[1].TryGetInt32(out int h) || w < 64 || h < 64)
            { why = "\"screen\" must be [width, height] in pixels, each at least 64"; return false; }
            screen = (w, h);
        }
        if (root.TryGetProperty("frameTimes", out var ft))
        {
            if (ft.ValueKind != JsonValueKind.Array) { why = "\"frameTimes\" must be an array of seconds"; return false; }
            var list = new float[ft.GetArrayLength()];
            int i = 0;
            foreach (var x in ft.EnumerateArray())
            {
                if (!TryFloat(x, out float f) || !(f >= 0f) || f > 3600f) { why = $"frame time {i} must be a number of seconds from 0 to 3600"; return false; }
                list[i++] = f;
            }
            frameTimes = list;
        }
        return true;
    }

    static string Shorten(string raw)
    {
        raw = raw.ReplaceLineEndings(" ");
        return raw.Length <= 120 ? raw : raw[..117] + "...";
    }

    static Event? ParseEvent(JsonElement el, out string? why)
    {
        why = null;
        if (el.ValueKind != JsonValueKind.Object) { why = "is not an object"; return null; }
        if (!el.TryGetProperty("t", out var tEl) || !TryFloat(tEl, out _) || !tEl.TryGetDouble(out double t) || !(t >= 0))
        { why = "needs a time \"t\" in seconds, 0 or more (a finite float)"; return null; }
        int kinds = 0;
        foreach (var name in (ReadOnlySpan<string>)["key", "button", "pointer", "pointerWorld", "axis", "click"])
            if (el.TryGetProperty(name, out _)) kinds++;
        if (kinds != 1) { why = "needs exactly one of \"key\", \"button\", \"pointer\", \"pointerWorld\", \"axis\", \"click\""; return null; }

        if (el.TryGetProperty("click", out var cEl))
        {
            if (cEl.ValueKind != JsonValueKind.String || string.IsNullOrWhiteSpace(cEl.GetString()))
            { why = "needs \"click\": the object name of a button, such as \"PlayButton\""; return null; }
            return new Event(t, Kind.Click, 0, false, default, 0f, cEl.GetString());
        }

        if (el.TryGetProperty("key", out var keyEl))
        {
            if (keyEl.ValueKind != JsonValueKind.String || !TryKey(keyEl.GetString()!, out var key)) { why = $"has an unknown key {keyEl.GetRawText()}: name one key as written, such as \"W\", \"Space\" or \"LeftShift\""; return null; }
            if (!ReadDown(el, out bool down)) { why = "needs \"down\": true or false"; return null; }
            return new Event(t, Kind.Key, (int)key, down, default, 0f);
        }
        if (el.TryGetProperty("button", out var bEl))
        {
            if (bEl.ValueKind != JsonValueKind.Number || !bEl.TryGetInt32(out int b) || (uint)b >= InputState.MouseButtonCount)
            { why = $"has a pointer button {bEl.GetRawText()} outside 0..{InputState.MouseButtonCount - 1}"; return null; }
            if (!ReadDown(el, out bool down)) { why = "needs \"down\": true or false"; return null; }
            return new Event(t, Kind.Button, b, down, default, 0f);
        }
        if (el.TryGetProperty("pointer", out var pEl))
        {
            if (!ReadNumbers(pEl, 2, out var v)) { why = "needs \"pointer\": [x, y] in screen pixels"; return null; }
            return new Event(t, Kind.Pointer, 0, false, v, 0f);
        }
        if (el.TryGetProperty("pointerWorld", out var wEl))
        {
            if (!ReadNumbers(wEl, 3, out var v)) { why = "needs \"pointerWorld\": [x, y, z]"; return null; }
            return new Event(t, Kind.PointerWorld, 0, false, v, 0f);
        }
        var aEl = el.GetProperty("axis");
        int slot = aEl.ValueKind == JsonValueKind.String ? Input.PadAxisSlot(aEl.GetString()!) : -1;
        if (slot < 0) { why = $"has an unknown axis {aEl.GetRawText()}"; return null; }
        if (!el.TryGetProperty("value", out var valEl) || !TryFloat(valEl, out float value) || !(Math.Abs(value) <= 1))
        { why = "needs \"value\" between -1 and 1"; return null; }
        return new Event(t, Kind.Axis, slot, false, default, value);
    }

    static bool ReadDown(JsonElement el, out bool down)
    {
        down = false;
        if (!el.TryGetProperty("down", out var d)) return false;
        if (d.ValueKind == JsonValueKind.True) { down = true; return true; }
        return d.ValueKind == JsonValueKind.False;
    }

    static bool ReadNumbers(JsonElement el, int n, out Vector3 v)
    {
        v = default;
        if (el.ValueKind != JsonValueKind.Array || el.GetArrayLength() != n) return false;
        Span<float> f = stackalloc float[3];
        int i = 0;
        foreach (var x in el.EnumerateArray())
            if (!TryFloat(x, out f[i++])) return false;
        v = new Vector3(f[0], f[1], f[2]);
        return true;
    }

    /// <summary>
    /// A JSON number that a float holds as a finite value: 1e39 (or 1e400, past even a double) is refused, not
    /// turned into infinity.
    /// </summary>
    static bool TryFloat(JsonElement el, out float value)
    {
        value = 0f;
        if (el.ValueKind != JsonValueKind.Number || !el.TryGetDouble(out double d) || !(Math.Abs(d) <= float.MaxValue)) return false;
        value = (float)d;
        return true;
    }

    /// <summary>Every key by its name as the enum spells it, matched in any case; None is no key.</summary>
    static readonly Dictionary<string, KeyCode> keysByName = Enum.GetValues<KeyCode>()
        .Where(k => k != KeyCode.None)
        .ToDictionary(k => k.ToString(), StringComparer.OrdinalIgnoreCase);

    /// <summary>
    /// One key named exactly as the enum spells it ("W", "Space", "LeftShift"), any case, or a single digit for the
    /// number row. Nothing else: no lists ("A,D"), no spaces around the name, no numbers standing for keys.
    /// </summary>
    public static bool TryKey(string name, out KeyCode key)
    {
        if (name.Length == 1 && char.IsAsciiDigit(name[0])) { key = KeyCode.Alpha0 + (name[0] - '0'); return true; }
        return keysByName.TryGetValue(name, out key);
    }
}
