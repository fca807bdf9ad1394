namespace Platform;

/// <summary>A loaded scene: its root objects in order.</summary>
public sealed class Scene
{
    readonly List<SceneObject> roots = new();

    public string name { get; }
    public bool isLoaded { get; internal set; }
    public int handle { get; }
    static int nextHandle;

    internal Scene(string name) { this.name = name; handle = ++nextHandle; }

    public IReadOnlyList<SceneObject> Roots => roots;
    public SceneObject[] GetRootObjects() => roots.ToArray();
    public int rootCount => roots.Count;

    internal void AddRoot(SceneObject o) { if (!roots.Contains(o)) roots.Add(o); }
    internal void RemoveRoot(SceneObject o) => roots.Remove(o);
    internal int RootIndexOf(SceneObject o) => roots.IndexOf(o);

    public override string ToString() => name;
}

/// <summary>
/// A builder of scene objects: an authored object made on demand.
/// Awake and OnEnable run once the whole hierarchy is built.
/// </summary>
public sealed class Template
{
    public string name { get; }
    readonly Func<Transform?, SceneObject> build;

    /// <param name="build">Makes the object (under the given parent, if any) and returns its root.</param>
    public Template(string name, Func<Transform?, SceneObject> build)
    {
        this.name = name;
        this.build = build;
    }

    public SceneObject Instantiate(Transform? parent = null)
    {
        Engine.BeginBatch();
        SceneObject root;
        try
        {
            root = build(parent);
            if (parent is not null && root.transform.parent is null) root.transform.SetParent(parent, false);
        }
        finally { Engine.EndBatch(); }
        return root;
    }

    public SceneObject Instantiate(Vector3 position, Quaternion rotation, Transform? parent = null)
    {
        Engine.BeginBatch();
        SceneObject root;
        try
        {
            root = build(parent);
            if (parent is not null && root.transform.parent is null) root.transform.SetParent(parent, false);
            root.transform.SetPositionAndRotation(position, rotation);
        }
        finally { Engine.EndBatch(); }
        return root;
    }

    public override string ToString() => name;
}
