namespace Tumbleyard.Platform.Replay;

using Tumbleyard.Platform.Core;
using Tumbleyard.Platform.IO;

/// <summary>
/// The plain fields of every data asset at one moment (the shared state of the game: progress, settings, the level's
/// variables, the tutorial's flags), each as its JSON, to be put back later. References between assets are not kept;
/// they do not change as a round plays.
/// </summary>
public sealed class DataSnapshot
{
    readonly List<(DataAsset asset, string json)> values = new();

    public int Count => values.Count;

    public static DataSnapshot Take()
    {
        var s = new DataSnapshot();
        foreach (var a in DataAsset.FindAll<DataAsset>()) s.values.Add((a, JsonAsset.ToJson(a)));
        return s;
    }

    /// <summary>Puts every asset back as it was (assets made since are left as they are).</summary>
    public void Restore()
    {
        foreach (var (asset, json) in values)
        {
            if (asset.IsDestroyed) continue;
            if (!JsonAsset.TryApply(asset, json, out var error)) Log.Error($"'{asset.name}' could not be put back as it was: {error}");
        }
    }
}
