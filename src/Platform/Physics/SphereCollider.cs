/*
 * Supplies a sphere's extents, volume, simulation shape and closest point to the collider base
 * class. These take their radius from Scaled, so they agree for a given scale. Setting a different
 * center or radius calls Changed; an equal value does nothing.
 */
namespace Tumbleyard.Platform.Physics;

using Jitter2.Collision.Shapes;

/// <summary>A sphere; a scaled object scales the radius by its largest axis.</summary>
public sealed class SphereCollider : Collider
{
    Vector3 centerValue;
    float radiusValue = 0.5f;

    public Vector3 center { get => centerValue; set { if (centerValue == value) return; centerValue = value; Changed(); } }
    public float radius { get => radiusValue; set { if (radiusValue == value) return; radiusValue = value; Changed(); } }

    /// <summary>
    /// The radius loses its sign and the result is at least 1e-4, so a zero radius still gives a
    /// usable shape. Radius 0.5 at scale (1, 3, 2) gives 1.5.
    /// </summary>
    float Scaled(Vector3 scale) => MathF.Max(MathF.Abs(radiusValue) * MathF.Max(scale.X, MathF.Max(scale.Y, scale.Z)), 1e-4f);

    internal override Vector3 CenterLocal => centerValue;
    internal override Vector3 LocalHalfExtents(Vector3 scale) => new(Scaled(scale));
    internal override float Volume(Vector3 scale) { float r = Scaled(scale); return 4f / 3f * MathF.PI * r * r * r; }
    internal override RigidBodyShape MakeShape(Vector3 scale) => new ColliderSphereShape(this, Scaled(scale));

    /// <summary>
    /// Resizes the existing shape in place; false means it is of another type and was left
    /// untouched.
    /// </summary>
    internal override bool Reshape(RigidBodyShape shape, Vector3 scale)
    {
        if (shape is not ColliderSphereShape sphere) return false;
        sphere.Radius = Scaled(scale);
        return true;
    }

    internal override Vector3 ClosestLocal(Vector3 p, Vector3 scale)
    {
        float r = Scaled(scale);
        float l = p.Length();
        // p is measured from the sphere's centre. With r = 0.5, (2, 0, 0) is pulled back to (0.5,
        // 0, 0); l exceeds a positive r here, so it cannot be zero.
        return l <= r ? p : p * (r / l);
    }
}
