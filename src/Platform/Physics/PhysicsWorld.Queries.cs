namespace Tumbleyard.Platform.Physics;

using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.DataStructures;
using Jitter2.LinearMath;

internal sealed partial class PhysicsWorld
{
    // The ray cast in progress: its mask, whether it sees triggers, the ray, and the nearest hit so far.
    int queryMask;
    bool queryTriggers;
    JVector rayOrigin, rayDirection;
    float rayMax;
    Collider? rayBest;
    float rayBestLambda;
    JVector rayBestNormal;
    readonly DynamicTree.RayCastFilterPre rayPre;
    readonly List<Collider> overlapResults = new();
    readonly List<IDynamicTreeProxy> candidates = new();

    /// <summary>
    /// Tests a collider the ray reaches in the tree and keeps it when it is the nearest yet. Two hits at the very same distance go
    /// to the lower instance id, not to whichever the tree reached first: the tree's shape follows the order of its updates, which
    /// worker threads change. Only a new nearest hit is handed on to the tree, which then stops looking beyond it.
    /// </summary>
    bool RayPre(IDynamicTreeProxy proxy)
    {
        if (proxy is not IColliderShape s || proxy is not IRayCastable shape) return false;
        var owner = s.Owner;
        if (!owner.registered || (queryMask & (1 << owner.layerCached)) == 0 || (!queryTriggers && owner.isTrigger)) return false;
        if (!shape.RayCast(in rayOrigin, in rayDirection, out var normal, out float lambda) || !(lambda < rayMax)) return false;
        // A ray that starts inside a collider does not hit it.
        if (!(lambda > 0f) && !(normal.LengthSquared() > 0f)) return false;
        if (rayBest is not null && (lambda > rayBestLambda || (lambda == rayBestLambda && owner.InstanceId >= rayBest.InstanceId))) return false;
        rayBest = owner;
        rayBestLambda = lambda;
        rayBestNormal = normal;
        return true;
    }

    internal bool Raycast(Vector3 origin, Vector3 direction, out RaycastHit hit, float maxDistance, int layerMask, bool hitTriggers)
    {
        hit = default;
        float len = direction.Length();
        if (!(len > 1e-12f) || !(maxDistance > 0f) || float.IsNaN(origin.X + origin.Y + origin.Z)) return false;
        Flush();
        var dir = direction / len;
        queryMask = layerMask;
        queryTriggers = hitTriggers;
        rayOrigin = origin.J();
        rayDirection = dir.J();
        rayMax = float.IsPositiveInfinity(maxDistance) ? float.MaxValue : maxDistance;
        rayBest = null;
        world.DynamicTree.RayCast(rayOrigin, rayDirection, rayMax, rayPre, null, out _, out _, out _);
        var best = rayBest;
        rayBest = null;
        if (best is null) return false;
        hit.collider = best;
        hit.distance = rayBestLambda;
        hit.point = origin + dir * rayBestLambda;
        hit.normal = rayBestNormal.N();
        return true;
    }

    struct ProxySink(List<IDynamicTreeProxy> into) : ISink<IDynamicTreeProxy>
    {
        public void Add(in IDynamicTreeProxy item) => into.Add(item);
    }

    static readonly Comparison<Collider> ByInstanceId = static (x, y) => x.InstanceId.CompareTo(y.InstanceId);

    /// <summary>Colliders touching a sphere, in instance-id order, in a list owned by the world (valid until the next query).</summary>
    internal List<Collider> OverlapSphere(Vector3 center, float radius, int layerMask, bool hitTriggers)
    {
        overlapResults.Clear();
        if (!(radius >= 0f) || float.IsNaN(center.X + center.Y + center.Z)) return overlapResults;
        Flush();
        candidates.Clear();
        var sink = new ProxySink(candidates);
        var box = new JBoundingBox((center - new Vector3(radius)).J(), (center + new Vector3(radius)).J());
        world.DynamicTree.Query(ref sink, in box);
        var sphere = new SupportPrimitives.Sphere(MathF.Max(radius, 1e-5f));
        var c = center.J();
        foreach (var proxy in candidates)
        {
            if (proxy is not IColliderShape s || proxy is not RigidBodyShape shape) continue;
            var owner = s.Owner;
            if (!owner.registered || (layerMask & (1 << owner.layerCached)) == 0 || (!hitTriggers && owner.isTrigger)) continue;
            var jb = shape.RigidBody;
            if (jb is null) continue;
            var q = jb.Orientation;
            var pos = jb.Position - c;
            if (NarrowPhase.Overlap(in sphere, in shape, in q, in pos) && !overlapResults.Contains(owner)) overlapResults.Add(owner);
        }
        candidates.Clear();
        // The tree gives them in its own order, which follows the history of its updates (and worker threads): sort them.
        overlapResults.Sort(ByInstanceId);
        return overlapResults;
    }
}
