namespace Tumbleyard.Game.Data;

using Tumbleyard.Platform.Core;

/// <summary>
/// A manager made by the first scene that holds one and kept for the whole run; copies that come with
/// later scenes remove themselves.
/// </summary>
public abstract class PersistentSingleton<T> : Component where T : Component, new()
{
    protected static T? instance;

    /// <summary>The run's T, found among the loaded scenes or made on a hidden holder. Never none.</summary>
    public static T Instance
    {
        get => SingletonHolder.Resolve(ref instance);
    }

    /// <summary>Keeps this object across loads, or removes it (at the end of the frame) when another T is registered.
    /// Deriving classes call this first.</summary>
    public override void Awake()
    {
        DontDestroyOnLoad(sceneObject);
        if (EngineObject.Alive(instance) && !ReferenceEquals(instance, this))
        {
            Destroy(sceneObject);
            return;
        }
        instance = this as T;
    }
}
