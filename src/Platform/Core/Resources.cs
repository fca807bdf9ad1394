namespace Tumbleyard.Platform.Core;

/// <summary>
/// Assets and templates found by path, as folders of a built-in resource tree: content registers each under a path such as
/// "LevelData/Level1" or "Templates/PopUpHolder", and systems load one by its path or all of a folder.
/// <para>
/// Paths use '/' and compare exactly (case counts); leading and trailing slashes are ignored, so "LevelData/" and "LevelData"
/// name the same folder. <see cref="LoadAll{T}"/> returns a folder's entries and those of its sub-folders in ordinal order of
/// their paths, whatever order they were registered in, so a list made from a folder is the same on every run.
/// </para>
/// <para>
/// An entry is either an object made by content (a <see cref="DataAsset"/>, a <see cref="Template"/>, a clip) or a factory that
/// makes it at its first load; a made object is kept until the next engine reset, so every load of a path gives the same one.
/// Registrations outlive resets, as scene registrations do. A missing path is an authoring error: it is logged and gives null.
/// </para>
/// </summary>
public static class Resources
{
    sealed class Entry(string path, object? made, Func<object>? factory)
    {
        public readonly string path = path;
        public object? made = made;
        public readonly Func<object>? factory = factory;
    }

    // Kept sorted by path (ordinal), so folder loads are a contiguous run.
    static readonly List<Entry> entries = new();

    /// <summary>Registers <paramref name="asset"/> under <paramref name="path"/>; a path already taken is replaced (with a warning).</summary>
    public static void Register(string path, object asset)
    {
        if (asset is null) { Log.Error($"Resources.Register: no asset given for '{path}'"); return; }
        Add(path, asset, null);
    }

    /// <summary>Registers a factory that makes the asset at <paramref name="path"/> on its first load.</summary>
    public static void Register<T>(string path, Func<T> factory) where T : class
    {
        if (factory is null) { Log.Error($"Resources.Register: no factory given for '{path}'"); return; }
        Add(path, null, () => factory());
    }

    public static bool Exists(string path) => Find(Normalize(path)) >= 0;

    /// <summary>The asset at <paramref name="path"/> if it is a <typeparamref name="T"/>; null (and a logged error) otherwise.</summary>
    public static T? Load<T>(string path) where T : class
    {
        string p = Normalize(path);
        int i = Find(p);
        if (i < 0) { Log.Error($"Resources.Load: nothing at '{p}'"); return null; }
        var o = Get(entries[i]);
        if (o is T t) return t;
        Log.Error($"Resources.Load: '{p}' holds a {o?.GetType().Name ?? "missing asset"}, not a {typeof(T).Name}");
        return null;
    }

    /// <summary>
    /// Every <typeparamref name="T"/> in the folder <paramref name="folder"/> and its sub-folders, in ordinal order of their paths
    /// (entries of other types are skipped). An empty folder path means the whole tree.
    /// </summary>
    public static T[] LoadAll<T>(string folder) where T : class
    {
        var into = new List<T>();
        LoadAll(folder, into);
        return into.ToArray();
    }

    /// <summary>As <see cref="LoadAll{T}(string)"/>, appending to <paramref name="into"/>; returns how many were added.</summary>
    public static int LoadAll<T>(string folder, List<T> into) where T : class
    {
        string f = Normalize(folder);
        string prefix = f.Length == 0 ? "" : f + "/";
        int added = 0;
        int start = LowerBound(prefix);
        for (int i = start; i < entries.Count && entries[i].path.StartsWith(prefix, StringComparison.Ordinal); i++)
            if (Get(entries[i]) is T t) { into.Add(t); added++; }
        return added;
    }

    /// <summary>The registered paths in the folder (and below), in the order <see cref="LoadAll{T}(string)"/> uses.</summary>
    public static string[] PathsIn(string folder)
    {
        string f = Normalize(folder);
        string prefix = f.Length == 0 ? "" : f + "/";
        var r = new List<string>();
        for (int i = LowerBound(prefix); i < entries.Count && entries[i].path.StartsWith(prefix, StringComparison.Ordinal); i++)
            r.Add(entries[i].path);
        return r.ToArray();
    }

    /// <summary>Forgets what factories made (every reset), and with <paramref name="keepRegistrations"/> false the registrations too.</summary>
    internal static void ResetAll(bool keepRegistrations)
    {
        if (!keepRegistrations) { entries.Clear(); return; }
        foreach (var e in entries)
            if (e.factory is not null) e.made = null;
    }

    static void Add(string path, object? asset, Func<object>? factory)
    {
        string p = Normalize(path);
        if (p.Length == 0) { Log.Error("Resources.Register: an empty path was refused"); return; }
        int i = Find(p);
        if (i >= 0)
        {
            Log.Warning($"Resources.Register: '{p}' was registered before; the new entry replaces it");
            entries[i] = new Entry(p, asset, factory);
            return;
        }
        entries.Insert(LowerBound(p), new Entry(p, asset, factory));
    }

    static object? Get(Entry e)
    {
        if (e.made is EngineObject eo && eo.IsDestroyed) e.made = null;
        if (e.made is null && e.factory is not null)
        {
            try { e.made = e.factory(); }
            catch (Exception ex) { Log.Error($"Resources: making '{e.path}' failed: {ex.Message}"); }
        }
        return e.made;
    }

    static string Normalize(string? path)
    {
        if (string.IsNullOrEmpty(path)) return "";
        var p = path.Replace('\\', '/').Trim('/');
        while (p.Contains("//", StringComparison.Ordinal)) p = p.Replace("//", "/", StringComparison.Ordinal);
        return p;
    }

    static int Find(string p)
    {
        int i = LowerBound(p);
        return i < entries.Count && string.Equals(entries[i].path, p, StringComparison.Ordinal) ? i : -1;
    }

    // First index whose path is not below p in ordinal order.
    static int LowerBound(string p)
    {
        int lo = 0, hi = entries.Count;
        while (lo < hi)
        {
            int mid = (lo + hi) >> 1;
            if (string.CompareOrdinal(entries[mid].path, p) < 0) lo = mid + 1; else hi = mid;
        }
        return lo;
    }
}
