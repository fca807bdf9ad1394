using System.Text.Json;

namespace Platform;

/// <summary>
/// Small settings kept between runs: floats under text keys, in one JSON file in the data folder, written the
/// safe way (temporary file, flushed, renamed over). Changes stay in memory until <see cref="Save"/>.
/// An unreadable file is logged and set aside, and the store starts empty.
/// </summary>
public static class Preferences
{
    public const string FileName = "preferences.json";

    static readonly SortedDictionary<string, float> values = new(StringComparer.Ordinal);
    static string? loadedFrom;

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
    }

    static void EnsureLoaded()
    {
        string path = FilePath;
        if (loadedFrom == path) return;
        values.Clear();
        loadedFrom = path;
        var bytes = SafeFile.ReadAllBytes(path, out bool failed);
        if (bytes is null)
        {
            if (failed) Log.Error($"Preferences: '{path}' could not be read; the defaults stand in");
            return;
        }
        if (!TryParse(bytes, out string error))
        {
            values.Clear();
            string? aside = SafeFile.SetAside(path);
            Log.Error($"Preferences: '{path}' could not be read ({error}); " +
                      (aside is not null ? $"kept as '{aside}', " : "") + "the defaults stand in");
        }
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
