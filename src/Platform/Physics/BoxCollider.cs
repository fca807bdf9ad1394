/*
 * Turns a centre and a size into a Jitter2 box and answers size, volume and nearest-point queries
 * for a given object scale. Setters that change a value call Changed, which queues a rebuild once
 * the collider is registered.
 */
namespace Tumbleyard.Platform.Physics;

using Jitter2.Collision.Shapes;

/// <summary>A box.</summary>
public sealed class BoxCollider : Collider
{
    Vector3 centerValue;
    Vector3 sizeValue = Vector3.One;

    public Vector3 center { get => centerValue; set { if (centerValue == value) return; centerValue = value; Changed(); } }
    public Vector3 size { get => sizeValue; set { if (sizeValue == value) return; sizeValue = value; Changed(); } }

    internal override Vector3 CenterLocal => centerValue;
    /// <summary>
    /// No minimum here, unlike Scaled: a box of zero thickness has zero volume, yet its simulation
    /// shape is 1e-4 thick.
    /// </summary>
    internal override Vector3 LocalHalfExtents(Vector3 scale) => Vector3.Abs(sizeValue) * scale * 0.5f;
    internal override float Volume(Vector3 scale) { var e = LocalHalfExtents(scale) * 2f; return e.X * e.Y * e.Z; }

    internal override RigidBodyShape MakeShape(Vector3 scale) => new ColliderBoxShape(this, Scaled(scale).J());

    internal override bool Reshape(RigidBodyShape shape, Vector3 scale)
    {
        if (shape is not ColliderBoxShape box) return false;
        box.Size = Scaled(scale).J();
        return true;
    }

    /// <summary>
    /// Full edge lengths, not halves; the scale is expected to be non-negative.
    /// </summary>
    Vector3 Scaled(Vector3 scale) => Vector3.Max(Vector3.Abs(sizeValue) * scale, new Vector3(1e-4f));

    internal override Vector3 ClosestLocal(Vector3 p, Vector3 scale)
    {
        var e = LocalHalfExtents(scale);
        return Vector3.Clamp(p, -e, e);
    }
}
