namespace Tumbleyard.Platform.Physics;

using Jitter2.Collision;
using Jitter2.LinearMath;

/// <summary>The static scenery as navigation bakes it: the solid colliders without a body, and rays against one of them.</summary>
internal sealed partial class PhysicsWorld
{
    /// <summary>
    /// Appends the enabled, solid colliders without a body on the layers of <paramref name="layerMask"/>, in the order
    /// they entered the world (a scene's build order), after bringing the simulation up to date with the scene.
    /// </summary>
    internal void StaticSolids(List<Collider> into, int layerMask)
    {
        Flush();
        SyncTransforms();
        for (int i = 0; i < statics.Count; i++)
        {
            var c = statics[i];
            if (c.registered && !c.isTrigger && c.shape is not null && (layerMask & (1 << c.layerCached)) != 0) into.Add(c);
        }
    }

    /// <summary>
    /// Where a ray from <paramref name="origin"/> along <paramref name="direction"/> (any length; <paramref name="lambda"/> is in
    /// its units) first meets the placed shape of <paramref name="c"/>. A ray that starts inside the shape hits at 0 with no normal.
    /// </summary>
    internal static bool RaycastShape(Collider c, Vector3 origin, Vector3 direction, out float lambda, out Vector3 normal)
    {
        lambda = 0f;
        normal = default;
        if (c.shape is not IRayCastable shape) return false;
        if (!shape.RayCast(origin.J(), direction.J(), out JVector n, out lambda)) return false;
        normal = n.N();
        return true;
    }
}
