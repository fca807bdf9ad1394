/*
 * Ties a Jitter2 sphere to its collider; later changes to the collider's ignoreGroup do not update
 * IgnoreGroup here.
 */
namespace Tumbleyard.Platform.Physics;

using Jitter2.Collision.Shapes;

/// <summary>The simulation's sphere for a collider.</summary>
internal sealed class ColliderSphereShape(Collider owner, float radius) : SphereShape(radius), IColliderShape
{
    public Collider Owner { get; } = owner;
    public int IgnoreGroup { get; set; } = owner.ignoreGroup;
}
