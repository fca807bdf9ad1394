namespace Tumbleyard.Platform.Core;

using System.Text.Json;

/// <summary>
/// Text tables by key and language. <see cref="Get"/> looks a key up in the current language, then in the
/// fallback language; a key found in neither is logged once and comes back as it is.
/// </summary>
public static class Localization
{
    public const string DefaultLanguage = "English";

    static readonly Dictionary<string, Dictionary<string, string>> tables = new(StringComparer.Ordinal);
    static readonly HashSet<(string language, string key)> reportedMissing = new();
    static string current = DefaultLanguage;

    /// <summary>Raised after the current language changes, so that shown texts can be refreshed.</summary>
    public static event Action? LanguageChanged;

    /// <summary>Looked in when the current language lacks a key; null for none.</summary>
    public static string? FallbackLanguage { get; set; } = DefaultLanguage;

    public static string CurrentLanguage
    {
        get => current;
        set
        {
            if (string.IsNullOrEmpty(value)) { Log.Warning("Localization: an empty language name was refused"); return; }
            if (value == current) return;
            if (!tables.ContainsKey(value)) Log.Warning($"Localization: language '{value}' has no texts yet");
            current = value;
            LanguageChanged?.Invoke();
        }
    }

    public static IEnumerable<string> Languages => tables.Keys;

    /// <summary>Adds or replaces one text.</summary>
    public static void Set(string language, string key, string text)
    {
        if (string.IsNullOrEmpty(language) || string.IsNullOrEmpty(key))
        {
            Log.Error("Localization.Set needs a language and a key");
            return;
        }
        if (!tables.TryGetValue(language, out var table)) tables[language] = table = new(StringComparer.Ordinal);
        table[key] = text ?? "";
        reportedMissing.Remove((language, key));
    }

    /// <summary>Adds or replaces many texts of one language.</summary>
    public static void AddTable(string language, IEnumerable<KeyValuePair<string, string>> texts)
    {
        foreach (var (key, text) in texts) Set(language, key, text);
    }

    /// <summary>Reads tables from JSON of the shape { "English": { "key": "text", ... }, ... }.
    /// A broken document is logged and changes nothing.</summary>
    public static bool LoadJson(string json, string source = "localisation data")
    {
        Dictionary<string, Dictionary<string, string>>? parsed;
        try { parsed = JsonSerializer.Deserialize<Dictionary<string, Dictionary<string, string>>>(json); }
        catch (JsonException e)
        {
            Log.Error($"Localization: {source} could not be read: {e.Message}");
            return false;
        }
        if (parsed is null)
        {
            Log.Error($"Localization: {source} holds no tables");
            return false;
        }
        foreach (var (language, texts) in parsed)
            if (texts is not null) AddTable(language, texts);
        return true;
    }

    public static bool Has(string key, string? language = null)
        => key is not null && tables.TryGetValue(language ?? current, out var t) && t.ContainsKey(key);

    /// <summary>The text for <paramref name="key"/> in the current language.</summary>
    public static string Get(string key)
    {
        if (string.IsNullOrEmpty(key))
        {
            Log.Error("Localization: a text was asked for with no key");
            return "";
        }
        if (tables.TryGetValue(current, out var table) && table.TryGetValue(key, out var text)) return text;
        if (FallbackLanguage is { } fallback && fallback != current
            && tables.TryGetValue(fallback, out var fb) && fb.TryGetValue(key, out text)) return text;
        if (reportedMissing.Add((current, key)))
            Log.Warning($"Localization: no text for '{key}' in {current}");
        return key;
    }

    /// <summary>Forgets every table and returns to the default language.</summary>
    public static void Clear()
    {
        tables.Clear();
        reportedMissing.Clear();
        current = DefaultLanguage;
        FallbackLanguage = DefaultLanguage;
    }
}
