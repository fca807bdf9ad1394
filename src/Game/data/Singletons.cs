using Platform;

/// <summary>
/// A manager that belongs to one scene and dies with it, reached by type through <see cref="Instance"/>.
/// </summary>
public abstract class SceneSingleton<T> : Component where T : Component, new()
{
    protected static T? instance;

    /// <summary>The scene's T; a hidden holder with a default T is made when no scene has one. Never none.</summary>
    public static T Instance
    {
        get => SingletonHolder.Resolve(ref instance);
    }
}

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

/// <summary>A data asset of which one instance is looked up among the loaded assets.</summary>
public abstract class ScriptableSingleton<T> : DataAsset where T : DataAsset, new()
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

static class SingletonHolder
{
    /// <summary>The live T in <paramref name="instance"/>, else the first active one in the loaded scenes, else a new one on a hidden holder.</summary>
    public static T Resolve<T>(ref T? instance) where T : Component, new()
    {
        if (!EngineObject.Alive(instance)) instance = EngineObject.FindFirstObjectByType<T>();
        if (!EngineObject.Alive(instance)) instance = Make<T>();
        return instance!;
    }

    /// <summary>A hidden object, never saved and kept across loads, carrying a default T.</summary>
    public static T Make<T>() where T : Component, new()
    {
        var holder = new SceneObject(typeof(T).Name) { hideFlags = HideFlags.HideAndDontSave };
        return holder.AddComponent<T>();
    }
}
