/*
 * Keeps the ordered list of parentless objects in one scene; SceneObject enters and leaves it as
 * it is created or moved, and SceneManager sets the loaded flag.
 */
namespace Tumbleyard.Platform.Core;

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
    /// <summary>
    /// A copy, so SceneManager.LoadNow can move or destroy roots while walking it.
    /// </summary>
    public SceneObject[] GetRootObjects() => roots.ToArray();
    public int rootCount => roots.Count;

    internal void AddRoot(SceneObject o) { if (!roots.Contains(o)) roots.Add(o); }
    internal void RemoveRoot(SceneObject o) => roots.Remove(o);
    internal int RootIndexOf(SceneObject o) => roots.IndexOf(o);

    public override string ToString() => name;
}
