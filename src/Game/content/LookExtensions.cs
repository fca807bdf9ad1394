namespace Tumbleyard.Game.Content;

using System.Numerics;
using Tumbleyard.Platform.Core;
using Tumbleyard.Platform.Rendering;

static class LookExtensions
{
    /// <summary>Adds a child object that only draws: a primitive of <paramref name="size"/> at a pose in the parent's space.</summary>
    public static MeshRenderer AddChildLook(this SceneObject parent, string name, Mesh mesh, Vector3 localPosition, Quaternion localRotation, Vector3 size, Color color)
    {
        var so = new SceneObject(name, parent.transform);
        so.transform.localPosition = localPosition;
        so.transform.localRotation = localRotation;
        var ext = mesh.extents * 2f;
        so.transform.localScale = new Vector3(
            ext.X > 0f ? size.X / ext.X : size.X, ext.Y > 0f ? size.Y / ext.Y : size.Y, ext.Z > 0f ? size.Z / ext.Z : size.Z);
        var r = so.AddComponent<MeshRenderer>();
        r.mesh = mesh;
        r.material = new Material(color, parent.name);
        return r;
    }
}
