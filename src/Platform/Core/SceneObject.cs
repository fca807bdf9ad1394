/*
 * Ties a named object to its transform, components and scene, and caches whether it is effectively
 * active, meaning its own switch and its ancestors' are on. Construction links all of these before
 * registering with Engine. Later switch or parent changes go to Engine.RefreshActivation, with
 * ComputeActiveInHierarchy and SetActiveInHierarchyFlag here to work out and store the cached
 * flag. Components enter through AddExisting, and searches walk the component list in order,
 * passing over destroyed entries, then follow the transform's children or parents.
 */
namespace Tumbleyard.Platform.Core;

/// <summary>An object in a scene: a name, a tag, a layer, a transform and components.</summary>
public sealed class SceneObject : EngineObject
{
    internal readonly List<Component> components = new();
    bool activeSelfValue = true;
    bool activeInHierarchyValue;
    string tagValue = "Untagged";
    int layerValue;

    public Transform transform { get; }
    public Scene scene { get; private set; }
    public HideFlags hideFlags { get; set; }
    /// <summary>Kept across scene loads.</summary>
    public bool persistent { get; internal set; }
    /// <summary>Its components' stores were made ahead with it (<see cref="Template.InstantiateInactive"/>), once.</summary>
    internal bool preparedAhead;

    /// <summary>Creates an active object at the root of the active scene.</summary>
    public SceneObject(string name = "Object") : this(name, null) { }

    public SceneObject(string name, Transform? parent, bool active = true)
    {
        this.name = name;
        activeSelfValue = active;
        // A child takes its parent's scene; a root takes the active one, which SceneManager
        // creates if no scene exists yet.
        scene = parent?.sceneObject.scene ?? SceneManager.ActiveSceneForNewObjects;
        transform = new Transform();
        transform.Attach(this);
        // The transform is listed here without passing through Engine.ComponentAdded, so its flag
        // is set by hand.
        transform.awakened = true;
        components.Add(transform);
        if (parent is null) scene.AddRoot(this);
        else transform.SetParent(parent, false);
        // Worked out after the parent link is made: an object created active under an inactive
        // parent starts with false here.
        activeInHierarchyValue = activeSelfValue && (parent is null || parent.sceneObject.activeInHierarchy);
        // Registration comes last, so Engine receives an object whose scene, transform and active
        // state are already set.
        Engine.Register(this);
    }

    public string tag
    {
        get => tagValue;
        set => tagValue = string.IsNullOrEmpty(value) ? "Untagged" : value;
    }

    /// <summary>
    /// The stored tag is never null or empty, so comparing with either gives false.
    /// </summary>
    public bool CompareTag(string t) => string.Equals(tagValue, t, StringComparison.Ordinal);

    /// <summary>Layer 0..31.</summary>
    public int layer
    {
        get => layerValue;
        set
        {
            // The cast folds both bounds into one test: -1 becomes 4294967295 and is refused like
            // 32. A refused value leaves the old layer in place.
            if ((uint)value > 31) { Log.Error($"Layer {value} is out of range 0..31 on '{name}'"); return; }
            if (layerValue == value) return;
            layerValue = value;
            LayerChanged?.Invoke(this);
        }
    }

    /// <summary>Raised when the layer changes (the physics layer listens).</summary>
    internal static event Action<SceneObject>? LayerChanged;

    public bool activeSelf => activeSelfValue;
    /// <summary>
    /// A destroyed object reads as inactive even while its cached flag is still true.
    /// </summary>
    public bool activeInHierarchy => activeInHierarchyValue && !IsDestroyed;

    /// <summary>
    /// Changes only this object's own switch; under an inactive parent, activeSelf can be true
    /// while activeInHierarchy stays false.
    /// </summary>
    public void SetActive(bool value)
    {
        if (IsDestroyed || activeSelfValue == value) return;
        activeSelfValue = value;
        Engine.RefreshActivation(this);
    }

    /// <summary>
    /// Reads the parent's cached flag instead of climbing to the root, so a parent's flag must be
    /// brought up to date before its children's.
    /// </summary>
    internal bool ComputeActiveInHierarchy()
        => activeSelfValue && (transform.parent is null || transform.parent.sceneObject.activeInHierarchyValue);

    internal void SetActiveInHierarchyFlag(bool v) => activeInHierarchyValue = v;

    internal void ParentChanged()
    {
        // Moving between two active parents leaves the result unchanged, so no refresh is needed.
        if (ComputeActiveInHierarchy() != activeInHierarchyValue) Engine.RefreshActivation(this);
    }

    /// <summary>
    /// Rewrites the scene of the whole subtree but leaves the scenes' root lists alone;
    /// SetSceneForRoot handles those.
    /// </summary>
    internal void MoveToScene(Scene s)
    {
        scene = s;
        foreach (var c in transform.Children) c.sceneObject.MoveToScene(s);
    }

    internal void SetSceneForRoot(Scene s)
    {
        if (ReferenceEquals(scene, s)) return;
        // The root lists are changed first, because MoveToScene overwrites the scene this object
        // must be removed from.
        if (transform.parent is null) { scene.RemoveRoot(this); s.AddRoot(this); }
        MoveToScene(s);
    }

    // ---- components ----
    public T AddComponent<T>() where T : Component, new()
    {
        var c = new T();
        AddExisting(c);
        return c;
    }

    public Component AddComponent(Type t)
    {
        // Transform is refused because the constructor has already made one.
        if (!typeof(Component).IsAssignableFrom(t) || t == typeof(Transform))
            throw new ArgumentException($"{t.Name} cannot be added as a component");
        // Needs a public parameterless constructor, which is checked only at run time here; the
        // generic overload has the compiler check it.
        var c = (Component)Activator.CreateInstance(t)!;
        AddExisting(c);
        return c;
    }

    /// <summary>Adds a component made elsewhere (an object initialiser, say); it is awakened like any other.</summary>
    public T AddComponent<T>(T component) where T : Component
    {
        AddExisting(component);
        return component;
    }

    /// <summary>
    /// Both checks run before anything changes, so a refused component is left as it was. The owner
    /// and list entry are set before Engine is told, so code it runs can already find the
    /// component.
    /// </summary>
    void AddExisting(Component c)
    {
        if (IsDestroyed) throw new InvalidOperationException($"'{name}' is destroyed");
        if (c.ownerOrNull is not null) throw new InvalidOperationException($"{c.GetType().Name} is already on '{c.name}'");
        c.Attach(this);
        components.Add(c);
        Engine.ComponentAdded(c);
    }

    internal void RemoveComponentInternal(Component c) => components.Remove(c);

    public IReadOnlyList<Component> Components => components;

    /// <summary>
    /// T may be a base class or an interface. The earliest added match wins, and the transform is
    /// first in the list.
    /// </summary>
    public T? GetComponent<T>() where T : class
    {
        for (int i = 0; i < components.Count; i++)
            if (components[i] is T t && !components[i].IsDestroyed) return t;
        return null;
    }

    public bool TryGetComponent<T>(out T? c) where T : class
    {
        c = GetComponent<T>();
        return c is not null;
    }

    public T[] GetComponents<T>() where T : class
    {
        var list = new List<T>();
        GetComponents(list);
        return list.ToArray();
    }

    /// <summary>Fills <paramref name="into"/> (cleared first) without allocating a new list.</summary>
    public void GetComponents<T>(List<T> into) where T : class
    {
        into.Clear();
        for (int i = 0; i < components.Count; i++)
            if (components[i] is T t && !components[i].IsDestroyed) into.Add(t);
    }

    /// <summary>
    /// Searches depth first, this object before its children: a match deep under the first child is
    /// returned before one on the second child itself. An inactive object hides its whole subtree
    /// unless includeInactive is set.
    /// </summary>
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class
    {
        if (!includeInactive && !activeInHierarchy) return null;
        var own = GetComponent<T>();
        if (own is not null) return own;
        // by index: a foreach over the read-only list would box its enumerator on every call
        var kids = transform.ChildList;
        for (int i = 0; i < kids.Count; i++)
        {
            var r = kids[i].sceneObject.GetComponentInChildren<T>(includeInactive);
            if (r is not null) return r;
        }
        return null;
    }

    public T[] GetComponentsInChildren<T>(bool includeInactive = false) where T : class
    {
        var list = new List<T>();
        GetComponentsInChildren(list, includeInactive);
        return list.ToArray();
    }

    public void GetComponentsInChildren<T>(List<T> into, bool includeInactive = false, bool clear = true) where T : class
    {
        // Clearing comes before the inactive check, so an inactive start yields an empty list, not
        // stale results.
        if (clear) into.Clear();
        if (!includeInactive && !activeInHierarchy) return;
        for (int i = 0; i < components.Count; i++)
            if (components[i] is T t && !components[i].IsDestroyed) into.Add(t);
        var kids = transform.ChildList;
        // Passes false for clear, since each child appends to the same list and would otherwise
        // wipe what was gathered before it.
        for (int i = 0; i < kids.Count; i++) kids[i].sceneObject.GetComponentsInChildren(into, includeInactive, false);
    }

    public T? GetComponentInParent<T>(bool includeInactive = false) where T : class
    {
        for (var t = transform; t is not null; t = t.parent)
        {
            // An inactive object is skipped but the climb goes on: for one switched off under an
            // active parent, its own match is passed over and the parent's returned.
            if (!includeInactive && !t.sceneObject.activeInHierarchy) continue;
            var r = t.sceneObject.GetComponent<T>();
            if (r is not null) return r;
        }
        return null;
    }

    /// <summary>
    /// Results run from this object upwards, nearest ancestor first, and in component order within
    /// each.
    /// </summary>
    public T[] GetComponentsInParent<T>(bool includeInactive = false) where T : class
    {
        var list = new List<T>();
        for (var t = transform; t is not null; t = t.parent)
        {
            if (!includeInactive && !t.sceneObject.activeInHierarchy) continue;
            var so = t.sceneObject;
            for (int i = 0; i < so.components.Count; i++)
                if (so.components[i] is T c && !so.components[i].IsDestroyed) list.Add(c);
        }
        return list.ToArray();
    }

    // ---- look-ups over the loaded scenes ----
    /// <summary>First active object with this name.</summary>
    public static SceneObject? Find(string name) => Engine.FindByName(name);
    /// <summary>First active object with this tag.</summary>
    public static SceneObject? FindWithTag(string tag) => Engine.FindByTag(tag);
    /// <summary>All active objects with this tag.</summary>
    public static SceneObject[] FindObjectsWithTag(string tag) => Engine.FindAllByTag(tag);
    /// <summary>Fills <paramref name="into"/> (cleared first) with all active objects with this tag; allocates nothing once the list has room.</summary>
    public static int FindObjectsWithTag(string tag, List<SceneObject> into) => Engine.FindAllByTag(tag, into);
}
