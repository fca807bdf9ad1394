namespace Tumbleyard.Game.Data;

using Tumbleyard.Platform.Core;

/// <summary>A data asset of which one instance is looked up among the loaded assets.</summary>
public abstract class SingletonAsset<T> : DataAsset where T : DataAsset, new()
{
    protected static T? _instance;

    /// <summary>The first loaded T, or none; the search runs again on every read until one is found.</summary>
    public static T? Instance
    {
        get
        {
            if (!EngineObject.Alive(_instance)) _instance = FindFirst<T>();
            return _instance;
        }
    }

    /// <summary>Makes a fresh T, registers it and keeps it loaded.</summary>
    public static T CreateFromSettings()
    {
        var t = Create<T>();
        t.hideFlags |= HideFlags.DontUnloadUnusedAsset;
        _instance = t;
        return t;
    }

    public virtual void StartUp() { }
}
