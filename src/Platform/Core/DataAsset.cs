namespace Tumbleyard.Platform.Core;

/// <summary>
/// An authored data asset: shared, lives for the whole run, not placed in any scene.
/// Every created asset is listed so that look-ups by type can find it.
/// </summary>
public abstract class DataAsset : EngineObject
{
    static readonly List<DataAsset> loaded = new();

    public HideFlags hideFlags { get; set; }

    protected DataAsset()
    {
        name = GetType().Name;
        lock (loaded) loaded.Add(this);
    }

    /// <summary>Creates an asset and runs its creation hook.</summary>
    public static T Create<T>(string? name = null) where T : DataAsset, new()
    {
        var a = new T();
        if (name is not null) a.name = name;
        a.OnCreated();
        return a;
    }

    /// <summary>Called once after the asset is made.</summary>
    protected virtual void OnCreated() { }

    /// <summary>Every loaded (not destroyed) asset of type T, in creation order.</summary>
    public static List<T> FindAll<T>() where T : DataAsset
    {
        var result = new List<T>();
        lock (loaded)
            foreach (var a in loaded)
                if (a is T t && !a.IsDestroyed) result.Add(t);
        return result;
    }

    public static T? FindFirst<T>() where T : DataAsset
    {
        lock (loaded)
            foreach (var a in loaded)
                if (a is T t && !a.IsDestroyed) return t;
        return null;
    }

    /// <summary>Drops an asset from the loaded list (it then compares equal to null).</summary>
    public void Unload()
    {
        IsDestroyed = true;
        lock (loaded) loaded.Remove(this);
    }
}
