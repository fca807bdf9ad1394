namespace Tumbleyard.Game.Data;

using System.Buffers;
using System.Text.Json;
using Tumbleyard.Platform.Core;
using Tumbleyard.Platform.IO;

/// <summary>
/// Keeps chosen data assets between launches: each asset of <see cref="objectsToPersist"/> in its own file
/// "PERSISTER_ASSET.pso" in the data folder, holding the asset's fields as JSON inside a save record.
/// A save replaces each file whole (temporary file, flushed, renamed over), so a crash leaves the old file.
/// A file that cannot be read is logged, set aside under a new name, and loading goes on with the next asset.
/// </summary>
public class AssetPersistence : PersistentSingleton<AssetPersistence>
{
    /// <summary>Start of every file name.</summary>
    public string persisterName = "";
    /// <summary>Saved and loaded together, in list order.</summary>
    public List<DataAsset> objectsToPersist = new();
    /// <summary>Loaded and saved on its own, ahead of the group (the launch counter).</summary>
    public DataAsset? version;
    /// <summary>
    /// Why a loaded asset's values cannot be (a negative balance, a count about to wrap), or null when they can; the
    /// file is then treated as unreadable. Handed in by whoever knows what the assets mean.
    /// </summary>
    public Func<DataAsset, string?>? check;

    // assets whose unreadable file could not be moved out of the way: never written over
    readonly List<DataAsset> held = new();
    // what each file is known to hold (read or written by this service), so that an unchanged asset is not written again
    readonly Dictionary<string, byte[]> onDisk = new(StringComparer.Ordinal);

    /// <summary>The file that holds <paramref name="asset"/>.</summary>
    public string PathOf(DataAsset asset)
    {
        string dir = Application.persistentDataPath;
        if (paths.TryGetValue(asset, out var known) && known.dir == dir && known.prefix == persisterName && known.name == asset.name) return known.path;
        string path = Path.Combine(dir, $"{persisterName}_{asset.name}.pso");
        paths[asset] = (dir, persisterName, asset.name, path);
        return path;
    }

    // each asset's file, made once (looked up only, never walked, so the order of saving stays the list's)
    readonly Dictionary<DataAsset, (string dir, string prefix, string name, string path)> paths = new(ReferenceEqualityComparer.Instance);
    // a save's JSON and record, written into buffers kept from one save to the next
    readonly ArrayBufferWriter<byte> jsonBuffer = new(), recordBuffer = new();
    Utf8JsonWriter? jsonWriter;

    public void Save()
    {
        for (int i = 0; i < objectsToPersist.Count; i++) SaveOne(objectsToPersist[i]);
    }

    public void Load()
    {
        for (int i = 0; i < objectsToPersist.Count; i++) LoadOne(objectsToPersist[i]);
    }

    public void SaveVersion()
    {
        if (version is not null) SaveOne(version);
    }

    public void LoadVersion()
    {
        if (version is not null) LoadOne(version);
    }

    public override void OnEnable() => Runner.ShuttingDown += SaveAtShutdown;

    public override void OnDisable()
    {
        Runner.ShuttingDown -= SaveAtShutdown;
        Save();
    }

    // the run ends without disabling its objects: the group is saved as if it were
    void SaveAtShutdown()
    {
        Runner.ShuttingDown -= SaveAtShutdown;
        if (ReferenceEquals(instance, this)) Save();
    }

    void SaveOne(DataAsset? asset)
    {
        if (asset is null) { Log.Warning($"{persisterName}: an empty slot in the list of assets to save"); return; }
        string path = PathOf(asset);
        if (held.Contains(asset))
        {
            Log.Warning($"'{asset.name}' is not saved: its unreadable file '{path}' is kept as it is");
            return;
        }
        jsonWriter ??= new Utf8JsonWriter(jsonBuffer);
        var record = SaveRecord.Write(JsonAsset.ToJson(asset, jsonBuffer, jsonWriter), recordBuffer);
        // each write is flushed to the disk, which costs milliseconds: a file that already holds these bytes is left alone
        if (onDisk.TryGetValue(path, out var known) && known.AsSpan().SequenceEqual(record) && File.Exists(path)) return;
        // the copy kept of the file takes the new bytes in place when their length is the same (a changed number of coins)
        var bytes = known is not null && known.Length == record.Length ? known : new byte[record.Length];
        record.CopyTo(bytes);
        onDisk.Remove(path); // known again only once the file holds them
        if (SafeFile.WriteAllBytes(path, bytes)) onDisk[path] = bytes;
    }

    /// <summary>
    /// Reads one asset's file onto it. A missing file leaves the asset as it is. A file that cannot be read, or whose
    /// values <see cref="check"/> refuses, is set aside (or held in place), and the asset keeps its current value.
    /// </summary>
    void LoadOne(DataAsset? asset)
    {
        if (asset is null) return;
        string path = PathOf(asset);
        byte[]? read = null;
        var result = SafeFile.Load(path, "Save file", $"'{asset.name}' keeps its current value", bytes =>
        {
            if (!SaveRecord.TryRead(bytes, out string json, out string error)) return error;
            string before = JsonAsset.ToJson(asset);
            if (!JsonAsset.TryApply(asset, json, out error)) return error;
            // a refused file changes nothing: the asset gets back the values it had
            if (check?.Invoke(asset) is { } refused) { JsonAsset.TryApply(asset, before, out _); return refused; }
            read = bytes;
            return null;
        });
        if (result == SafeFile.LoadResult.Loaded) onDisk[path] = read!;
        else onDisk.Remove(path);
        if (result == SafeFile.LoadResult.Held && !held.Contains(asset)) held.Add(asset);
    }
}
