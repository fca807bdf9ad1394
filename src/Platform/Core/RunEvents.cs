namespace Tumbleyard.Platform.Core;

using System.Text.Json;

/// <summary>
/// The run report's list of what happened, in the order it happened: scene loads, videos shown and their outcomes,
/// sign-ins, script clicks, and whatever the game adds (purchases, continues). Each entry is written as one object of
/// the report's <c>"events"</c> array: <c>{"type": ..., "t": game seconds, "frame": n, ...fields}</c>.
/// <para>
/// Add an entry with <see cref="Add(string, ReadOnlySpan{RunEvents.Field})"/>, for example
/// <c>RunEvents.Add("purchase", new("item", "Level3"), new("price", 500))</c>. Entries are kept from the last engine reset;
/// a report writes those added since it was attached. Everything runs on the main thread, so the order is the order of
/// the calls and a replayed run lists the same entries.
/// </para>
/// </summary>
public static class RunEvents
{
    /// <summary>One named value of an entry: text, a whole number, a number or a flag.</summary>
    public readonly struct Field
    {
        public readonly string name;
        readonly string? text;
        readonly double number;
        readonly byte kind; // 0 text, 1 whole number, 2 number, 3 flag

        public Field(string name, string? value) { this.name = name; text = value ?? ""; number = 0; kind = 0; }
        public Field(string name, long value) { this.name = name; text = null; number = value; kind = 1; }
        public Field(string name, double value) { this.name = name; text = null; number = value; kind = 2; }
        public Field(string name, bool value) { this.name = name; text = null; number = value ? 1 : 0; kind = 3; }

        internal void Write(Utf8JsonWriter w)
        {
            switch (kind)
            {
                case 0: w.WriteString(name, text); break;
                case 1: w.WriteNumber(name, (long)number); break;
                case 2:
                    if (double.IsFinite(number)) w.WriteNumber(name, Math.Round(number, 4));
                    else w.WriteString(name, number.ToString(System.Globalization.CultureInfo.InvariantCulture));
                    break;
                default: w.WriteBoolean(name, number != 0); break;
            }
        }

        /// <summary>The value as text (for tests and logs).</summary>
        public override string ToString() => kind switch
        {
            0 => text!,
            1 => ((long)number).ToString(System.Globalization.CultureInfo.InvariantCulture),
            2 => number.ToString(System.Globalization.CultureInfo.InvariantCulture),
            _ => number != 0 ? "true" : "false",
        };
    }

    /// <summary>One entry: its type, the game time and frame it happened at, and its fields.</summary>
    public readonly struct Entry
    {
        public readonly string type;
        public readonly double t;
        public readonly int frame;
        // the fields are a run of one of the shared field blocks
        readonly Field[] block;
        readonly int start, count;

        internal Entry(string type, double t, int frame, Field[] block, int start, int count)
        {
            this.type = type;
            this.t = t;
            this.frame = frame;
            this.block = block;
            this.start = start;
            this.count = count;
        }

        public ReadOnlySpan<Field> fields => block.AsSpan(start, count);

        /// <summary>The text of a field, or null when the entry has none of that name.</summary>
        public string? this[string name]
        {
            get
            {
                foreach (var f in fields) if (f.name == name) return f.ToString();
                return null;
            }
        }
    }

    /// <summary>Fields a block holds; entries fill a block before the next is made, so adding one makes nothing new.</summary>
    public const int FieldsPerBlock = 1024;
    // room for a long fight's entries, kept over resets
    static readonly List<Entry> entries = new(1024);
    // the block being filled (a reset starts a new one: entries read before it keep theirs)
    static Field[] block = [];
    static int blockUsed;

    public static IReadOnlyList<Entry> Entries => entries;

    /// <summary>Adds an entry of <paramref name="type"/> at the current game time.</summary>
    public static void Add(string type, params ReadOnlySpan<Field> fields)
    {
        if (blockUsed + fields.Length > block.Length)
        {
            block = new Field[Math.Max(FieldsPerBlock, fields.Length)];
            blockUsed = 0;
        }
        fields.CopyTo(block.AsSpan(blockUsed));
        entries.Add(new Entry(type, Time.timeAsDouble, Time.frameCount, block, blockUsed, fields.Length));
        blockUsed += fields.Length;
        Added?.Invoke(entries[^1]);
    }

    /// <summary>Raised after each entry is added.</summary>
    public static event Action<Entry>? Added;

    /// <summary>The entries of one type, in order (tests).</summary>
    public static List<Entry> OfType(string type) => entries.FindAll(e => e.type == type);

    /// <summary>Writes the entries from <paramref name="from"/> on as the report's <c>"events"</c> array.</summary>
    internal static void Write(Utf8JsonWriter w, int from)
    {
        w.WriteStartArray("events");
        for (int i = Math.Max(0, from); i < entries.Count; i++)
        {
            var e = entries[i];
            w.WriteStartObject();
            w.WriteString("type", e.type);
            w.WriteNumber("t", Math.Round(e.t, 4));
            w.WriteNumber("frame", e.frame);
            foreach (var f in e.fields) f.Write(w);
            w.WriteEndObject();
        }
        w.WriteEndArray();
    }

    internal static void Clear()
    {
        entries.Clear();
        block = [];
        blockUsed = 0;
    }
}
