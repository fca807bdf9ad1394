/*
 * Scans the shared `objects` registry front to back, so single lookups return the earliest match
 * in list order, or null. Name and tag searches skip objects inactive in the hierarchy. Type
 * searches, reached through EngineObject's public finders, can include them.
 */
namespace Tumbleyard.Platform.Core;

// Finding live objects and components by name, tag or type.
public static partial class Engine
{
    internal static SceneObject? FindByName(string name)
    {
        foreach (var o in objects)
            if (o.activeInHierarchy && o.name == name) return o;
        return null;
    }

    internal static SceneObject? FindByTag(string tag)
    {
        foreach (var o in objects)
            if (o.activeInHierarchy && o.CompareTag(tag)) return o;
        return null;
    }

    internal static SceneObject[] FindAllByTag(string tag)
    {
        var r = new List<SceneObject>();
        foreach (var o in objects)
            if (o.activeInHierarchy && o.CompareTag(tag)) r.Add(o);
        return r.ToArray();
    }

    /// <summary>
    /// Empties the caller's list first, so one list can serve repeated searches without a new array
    /// each time.
    /// </summary>
    internal static int FindAllByTag(string tag, List<SceneObject> into)
    {
        into.Clear();
        foreach (var o in objects)
            if (o.activeInHierarchy && o.CompareTag(tag)) into.Add(o);
        return into.Count;
    }

    internal static T? FindFirstOfType<T>(bool includeInactive) where T : Component
    {
        foreach (var o in objects)
        {
            if (!includeInactive && !o.activeInHierarchy) continue;
            // `is T` also matches subclasses. includeInactive admits disabled components too, but
            // destroyed ones stay out either way.
            foreach (var c in o.components)
                if (c is T t && !c.IsDestroyed && (includeInactive || c.enabled)) return t;
        }
        return null;
    }

    internal static List<T> FindAllOfType<T>(bool includeInactive) where T : Component
    {
        var r = new List<T>();
        foreach (var o in objects)
        {
            if (!includeInactive && !o.activeInHierarchy) continue;
            foreach (var c in o.components)
                if (c is T t && !c.IsDestroyed && (includeInactive || c.enabled)) r.Add(t);
        }
        return r;
    }

    /// <summary>
    /// The live registry, not a copy: a foreach over it throws if objects are added or removed
    /// meanwhile.
    /// </summary>
    public static IReadOnlyList<SceneObject> AllObjects => objects;
}
