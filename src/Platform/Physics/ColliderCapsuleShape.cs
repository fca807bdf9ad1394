/*
 * Ties a Jitter2 capsule to its collider; length leaves out the caps, and IgnoreGroup is copied at
 * construction.
 */
namespace Tumbleyard.Platform.Physics;

using Jitter2.Collision.Shapes;

/// <summary>The simulation's capsule for a collider.</summary>
internal sealed class ColliderCapsuleShape(Collider owner, float radius, float length) : CapsuleShape(radius, length), IColliderShape
{
    public Collider Owner { get; } = owner;
    public int IgnoreGroup { get; set; } = owner.ignoreGroup;
}
