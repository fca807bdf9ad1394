namespace Tumbleyard.Platform.IO;

using System.Buffers;
using System.Reflection;
using System.Text.Json;
using System.Text.Json.Serialization;

/// <summary>
/// An asset's serialized fields as one JSON object, and such an object applied back onto an existing asset.
/// The serialized fields are the public instance fields of plain data: numbers, bools, texts, enums, vectors,
/// and arrays, lists and serializable structs of those. References to other objects are not written.
/// </summary>
public static class JsonAsset
{
    static readonly JsonSerializerOptions Options = new()
    {
        IncludeFields = true,
        NumberHandling = JsonNumberHandling.AllowNamedFloatingPointLiterals,
    };
    static readonly Dictionary<Type, FieldInfo[]> fieldsByType = new();

    /// <summary>The object's serialized fields, compact (an int variable holding 5 is {"value":5}).</summary>
    public static string ToJson(object asset)
    {
        ArgumentNullException.ThrowIfNull(asset);
        var buffer = new ArrayBufferWriter<byte>();
        using (var w = new Utf8JsonWriter(buffer)) Write(asset, w);
        return System.Text.Encoding.UTF8.GetString(buffer.WrittenSpan);
    }

    /// <summary>
    /// The same JSON as <see cref="ToJson(object)"/>, as UTF-8 written into <paramref name="into"/> (cleared first) through
    /// <paramref name="writer"/>, both kept by the caller, so that writing an asset again makes nothing new.
    /// </summary>
    public static ReadOnlySpan<byte> ToJson(object asset, ArrayBufferWriter<byte> into, Utf8JsonWriter writer)
    {
        ArgumentNullException.ThrowIfNull(asset);
        into.ResetWrittenCount();
        writer.Reset(into);
        Write(asset, writer);
        writer.Flush();
        return into.WrittenSpan;
    }

    static void Write(object asset, Utf8JsonWriter w)
    {
        w.WriteStartObject();
        var fields = SerializedFields(asset.GetType());
        var plain = PlainWriters(asset.GetType());
        for (int i = 0; i < fields.Length; i++)
        {
            var f = fields[i];
            w.WritePropertyName(f.Name);
            if (plain[i] is { } write) write(w, asset);
            else JsonSerializer.Serialize(w, f.GetValue(asset), f.FieldType, Options);
        }
        w.WriteEndObject();
    }

    // per type, for each serialized field: a writer of its value read without boxing it (whole numbers, single floats and
    // bools, the fields of the small assets saved at every level-up), or none, for the serializer
    static readonly Dictionary<Type, Action<Utf8JsonWriter, object>?[]> plainByType = new();

    static Action<Utf8JsonWriter, object>?[] PlainWriters(Type type)
    {
        lock (plainByType)
        {
            if (plainByType.TryGetValue(type, out var known)) return known;
            var fields = SerializedFields(type);
            var writers = new Action<Utf8JsonWriter, object>?[fields.Length];
            for (int i = 0; i < fields.Length; i++) writers[i] = PlainWriter(fields[i]);
            plainByType[type] = writers;
            return writers;
        }
    }

    static Action<Utf8JsonWriter, object>? PlainWriter(FieldInfo f)
    {
        var write = f.FieldType == typeof(int) ? typeof(JsonAsset).GetMethod(nameof(WriteInt), BindingFlags.NonPublic | BindingFlags.Static)
            : f.FieldType == typeof(float) ? typeof(JsonAsset).GetMethod(nameof(WriteSingle), BindingFlags.NonPublic | BindingFlags.Static)
            : f.FieldType == typeof(bool) ? typeof(JsonAsset).GetMethod(nameof(WriteBool), BindingFlags.NonPublic | BindingFlags.Static)
            : null;
        if (write is null || f.DeclaringType is null) return null;
        var w = System.Linq.Expressions.Expression.Parameter(typeof(Utf8JsonWriter), "w");
        var o = System.Linq.Expressions.Expression.Parameter(typeof(object), "o");
        var value = System.Linq.Expressions.Expression.Field(System.Linq.Expressions.Expression.Convert(o, f.DeclaringType), f);
        return System.Linq.Expressions.Expression.Lambda<Action<Utf8JsonWriter, object>>(
            System.Linq.Expressions.Expression.Call(write, w, value), w, o).Compile();
    }

    static void WriteInt(Utf8JsonWriter w, int v) => w.WriteNumberValue(v);
    static void WriteBool(Utf8JsonWriter w, bool v) => w.WriteBooleanValue(v);

    // as the serializer writes a single with named literals allowed: a number, or "NaN", "Infinity", "-Infinity" as text
    static void WriteSingle(Utf8JsonWriter w, float v)
    {
        if (float.IsFinite(v)) w.WriteNumberValue(v);
        else w.WriteStringValue(float.IsNaN(v) ? "NaN" : v > 0f ? "Infinity" : "-Infinity");
    }

    /// <summary>
    /// Applies a JSON object: keys that match a serialized field overwrite it, fields without a key keep their
    /// value, unknown keys are ignored. All or nothing: when the text is not a JSON object or a matching key holds
    /// a value of the wrong kind, nothing changes and the reason is returned.
    /// </summary>
    public static bool TryApply(object asset, string json, out string error)
    {
        ArgumentNullException.ThrowIfNull(asset);
        JsonDocument doc;
        try { doc = JsonDocument.Parse(json); }
        catch (JsonException e) { error = $"not JSON ({e.Message})"; return false; }
        using (doc)
        {
            if (doc.RootElement.ValueKind != JsonValueKind.Object) { error = $"the JSON is a {doc.RootElement.ValueKind}, not an object"; return false; }
            var fields = SerializedFields(asset.GetType());
            var values = new object?[fields.Length];
            var present = new bool[fields.Length];
            for (int i = 0; i < fields.Length; i++)
            {
                var f = fields[i];
                if (!doc.RootElement.TryGetProperty(f.Name, out var element)) continue;
                try
                {
                    values[i] = element.Deserialize(f.FieldType, Options);
                    if (values[i] is null && f.FieldType.IsValueType && Nullable.GetUnderlyingType(f.FieldType) is null)
                    { error = $"'{f.Name}' is null"; return false; }
                    present[i] = true;
                }
                catch (Exception e) when (e is JsonException or InvalidOperationException or NotSupportedException or FormatException or OverflowException)
                {
                    error = $"'{f.Name}' does not hold a {f.FieldType.Name} ({e.Message})";
                    return false;
                }
            }
            for (int i = 0; i < fields.Length; i++)
                if (present[i]) fields[i].SetValue(asset, values[i]);
        }
        error = "";
        return true;
    }

    /// <summary>The fields written for objects of <paramref name="type"/>, in declaration order, base class first.</summary>
    public static FieldInfo[] SerializedFields(Type type)
    {
        lock (fieldsByType)
        {
            if (fieldsByType.TryGetValue(type, out var known)) return known;
            var chain = new List<Type>();
            for (var t = type; t is not null && t != typeof(object); t = t.BaseType) chain.Add(t);
            chain.Reverse();
            var list = new List<FieldInfo>();
            foreach (var t in chain)
                foreach (var f in t.GetFields(BindingFlags.Public | BindingFlags.Instance | BindingFlags.DeclaredOnly))
                    if (!f.IsInitOnly && !f.IsDefined(typeof(NonSerializedAttribute)) && IsPlainData(f.FieldType, 0)) list.Add(f);
            var result = list.ToArray();
            fieldsByType[type] = result;
            return result;
        }
    }

    static bool IsPlainData(Type t, int depth)
    {
        if (depth > 4) return false;
        if (t.IsPrimitive || t.IsEnum || t == typeof(string) || t == typeof(decimal)) return true;
        if (t == typeof(Vector2) || t == typeof(Vector3) || t == typeof(Vector4) || t == typeof(Quaternion)) return true;
        if (Nullable.GetUnderlyingType(t) is { } inner) return IsPlainData(inner, depth + 1);
        if (t.IsArray) return t.GetArrayRank() == 1 && IsPlainData(t.GetElementType()!, depth + 1);
        if (t.IsGenericType && t.GetGenericTypeDefinition() == typeof(List<>)) return IsPlainData(t.GetGenericArguments()[0], depth + 1);
        if (t.IsValueType && t.IsDefined(typeof(SerializableAttribute)))
        {
            foreach (var f in t.GetFields(BindingFlags.Public | BindingFlags.Instance))
                if (!IsPlainData(f.FieldType, depth + 1)) return false;
            return true;
        }
        return false;
    }
}
