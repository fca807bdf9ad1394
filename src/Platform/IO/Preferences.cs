namespace Tumbleyard.Platform.IO;

using System.Text.Json;
using Tumbleyard.Platform.Core;

/// <summary>
/// Small settings kept between runs: floats under text keys, in one JSON file in the data folder, written the
/// safe way (temporary file, flushed, renamed over). Changes stay in memory until <see cref="Save"/>.
/// A file that cannot be read is named in the log and set aside (or, when it cannot be moved, kept and
/// never saved over), and the store starts empty.
/// </summary>
public static class Preferences
{
    public const string FileName = "preferences.json";

    static readonly SortedDictionary<string, float> values = new(StringComparer.Ordinal);
    static string? loadedFrom;
    // the file could not be read nor moved aside: it is kept as it is, and the store is not saved over it
    static bool held;

    /// <summary>The store's file in the current data folder.</summary>
    public static string FilePath => Path.Combine(Application.persistentDataPath, FileName);

    public static bool HasKey(string key) { EnsureLoaded(); return values.ContainsKey(key); }

    public static float GetFloat(string key, float defaultValue = 0f)
    {
        EnsureLoaded();
        return values.TryGetValue(key, out float v) ? v : defaultValue;
    }

    /// <summary>Stores a value (in memory until <see cref="Save"/>); a value that is not a finite number is refused.</summary>
    public static void SetFloat(string key, float value)
    {
        ArgumentNullException.ThrowIfNull(key);
        EnsureLoaded();
        if (!float.IsFinite(value)) { Log.Warning($"Preferences: {key} = {value} refused"); return; }
        values[key] = value;
    }

    public static void DeleteKey(string key) { EnsureLoaded(); values.Remove(key); }
    public static void DeleteAll() { EnsureLoaded(); values.Clear(); }

    /// <summary>Writes the store to its file now. False (logged) when it cannot be written.</summary>
    public static bool Save()
    {
        EnsureLoaded();
        if (held) { Log.Warning($"Preferences are not saved: the unreadable '{FilePath}' is kept as it is"); return false; }
        using var buffer = new MemoryStream();
        using (var w = new Utf8JsonWriter(buffer, new JsonWriterOptions { Indented = true }))
        {
            w.WriteStartObject();
            foreach (var (k, v) in values) w.WriteNumber(k, v);
            w.WriteEndObject();
        }
        return SafeFile.WriteAllBytes(FilePath, buffer.ToArray());
    }

    /// <summary>Forgets what is in memory; the next read loads the file of the current data folder again.</summary>
    public static void Reload()
    {
        values.Clear();
        loadedFrom = null;
        held = false;
    }

    static void EnsureLoaded()
    {
        string path = FilePath;
        if (loadedFrom == path) return;
        values.Clear();
        loadedFrom = path;
        held = SafeFile.Load(path, "Preferences", "the defaults stand in", bytes =>
        {
            if (TryParse(bytes, out string error)) return null;
            values.Clear();
            return error;
        }) == SafeFile.LoadResult.Held;
    }

    static bool TryParse(byte[] bytes, out string error)
    {
        try
        {
            using var doc = JsonDocument.Parse(bytes);
            if (doc.RootElement.ValueKind != JsonValueKind.Object) { error = "not a JSON object"; return false; }
            foreach (var p in doc.RootElement.EnumerateObject())
            {
                if (p.Value.ValueKind != JsonValueKind.Number || !p.Value.TryGetSingle(out float v) || !float.IsFinite(v))
                { error = $"'{p.Name}' is not a number"; return false; }
                values[p.Name] = v;
            }
            error = "";
            return true;
        }
        catch (JsonException e) { error = e.Message; return false; }
    }
}
