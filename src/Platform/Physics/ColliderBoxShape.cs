/*
 * Ties a Jitter2 box to its collider through Owner; IgnoreGroup starts as a copy taken at
 * construction.
 */
namespace Tumbleyard.Platform.Physics;

using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

/// <summary>The simulation's box for a collider.</summary>
internal sealed class ColliderBoxShape(Collider owner, JVector size) : BoxShape(size), IColliderShape
{
    public Collider Owner { get; } = owner;
    public int IgnoreGroup { get; set; } = owner.ignoreGroup;
}
