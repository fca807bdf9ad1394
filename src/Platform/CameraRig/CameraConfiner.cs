namespace Tumbleyard.Platform.CameraRig;

using Tumbleyard.Platform.Core;
using Tumbleyard.Platform.Physics;

/// <summary>Keeps the position of the <see cref="VirtualCamera"/> on the same object inside a world box.</summary>
public sealed class CameraConfiner : Component
{
    public Bounds bounds = new(Vector3.Zero, new Vector3(20f, 20f, 20f));

    /// <summary>The point of the box nearest to <paramref name="position"/>.</summary>
    public Vector3 Confine(Vector3 position) => bounds.ClosestPoint(position);
}
