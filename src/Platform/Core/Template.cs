namespace Tumbleyard.Platform.Core;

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

    /// <summary>
    /// Builds a copy switched off before anything in it wakes: no component runs its awakening or enabling until the
    /// copy is first activated (what an object pool makes and puts away).
    /// </summary>
    public SceneObject InstantiateInactive(Transform? parent = null)
    {
        Engine.BeginBatch();
        SceneObject root;
        try
        {
            root = build(parent);
            if (parent is not null && root.transform.parent is null) root.transform.SetParent(parent, false);
            root.SetActive(false);
            PrepareAhead(root);
        }
        finally { Engine.EndBatch(); }
        return root;
    }

    // what each component will need when it first wakes is made with the copy, not at its first showing in play; once: a
    // builder may hand out a copy made ahead before (a kept one)
    static void PrepareAhead(SceneObject root)
    {
        if (root.preparedAhead) return;
        root.preparedAhead = true;
        // a copy of its own: a component's preparation may build copies of other templates under the object
        foreach (var c in root.GetComponentsInChildren<Component>(includeInactive: true)) c.PrepareAhead();
    }

    public override string ToString() => name;
}
