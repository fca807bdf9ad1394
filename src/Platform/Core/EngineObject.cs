namespace Tumbleyard.Platform.Core;

/// <summary>
/// Base of everything the engine owns (scene objects, components, data assets).
/// A destroyed object compares equal to null, and converts to false.
/// </summary>
public abstract class EngineObject
{
    static int nextId;

    string nameValue = "";
    public virtual string name { get => nameValue; set => nameValue = value ?? ""; }
    public int InstanceId { get; } = Interlocked.Increment(ref nextId);

    /// <summary>True once the engine has destroyed the object.</summary>
    public bool IsDestroyed { get; internal set; }

    public static bool Alive([System.Diagnostics.CodeAnalysis.NotNullWhen(true)] EngineObject? o) => o is not null && !o.IsDestroyed;

    public static bool operator ==(EngineObject? a, EngineObject? b)
    {
        bool aAlive = Alive(a), bAlive = Alive(b);
        if (!aAlive || !bAlive) return aAlive == bAlive;
        return ReferenceEquals(a, b);
    }

    public static bool operator !=(EngineObject? a, EngineObject? b) => !(a == b);

    public static implicit operator bool(EngineObject? o) => Alive(o);

    public override bool Equals(object? obj) => obj is EngineObject e ? this == e : obj is null && IsDestroyed;
    public override int GetHashCode() => InstanceId;
    public override string ToString() => $"{name} ({GetType().Name})";

    /// <summary>Destroys an object at the end of the frame (or after <paramref name="delay"/> scaled seconds).</summary>
    public static void Destroy(EngineObject? o, float delay = 0f)
    {
        if (!Alive(o)) return;
        Engine.Destroy(o!, delay);
    }

    /// <summary>Destroys an object at once.</summary>
    public static void DestroyImmediate(EngineObject? o)
    {
        if (!Alive(o)) return;
        Engine.DestroyNow(o!);
    }

    /// <summary>Keeps a scene object (or a component's object) alive across scene loads.</summary>
    public static void DontDestroyOnLoad(EngineObject o)
    {
        var so = o as SceneObject ?? (o as Component)?.sceneObject;
        if (so is null) return;
        so.transform.root.sceneObject.persistent = true;
    }

    /// <summary>Makes an object from a template at a position and rotation.</summary>
    public static SceneObject Instantiate(Template template, Vector3 position, Quaternion rotation, Transform? parent = null)
        => template.Instantiate(position, rotation, parent);

    public static SceneObject Instantiate(Template template, Transform? parent = null)
        => template.Instantiate(parent);

    public static T? FindFirstObjectByType<T>(bool includeInactive = false) where T : Component
        => Engine.FindFirstOfType<T>(includeInactive);

    public static List<T> FindObjectsByType<T>(bool includeInactive = false) where T : Component
        => Engine.FindAllOfType<T>(includeInactive);
}
