using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.DataStructures;
using Jitter2.LinearMath;

namespace Platform;

internal sealed partial class PhysicsWorld
{
    // the ray cast in progress: its layer mask and whether it sees triggers
    int queryMask;
    bool queryTriggers;
    readonly DynamicTree.RayCastFilterPre rayPre;
    readonly DynamicTree.RayCastFilterPost rayPost;
    readonly List<Collider> overlapResults = new();
    readonly List<IDynamicTreeProxy> candidates = new();

    bool RayPre(IDynamicTreeProxy proxy)
        => proxy is IColliderShape s && s.Owner.registered && (queryMask & (1 << s.Owner.layerCached)) != 0 && (queryTriggers || !s.Owner.isTrigger);

    // A ray that starts inside a collider does not hit it.
    static bool RayPost(DynamicTree.RayCastResult r) => r.Lambda > 0f || r.Normal.LengthSquared() > 0f;

    internal bool Raycast(Vector3 origin, Vector3 direction, out RaycastHit hit, float maxDistance, int layerMask, bool hitTriggers)
    {
        hit = default;
        float len = direction.Length();
        if (!(len > 1e-12f) || !(maxDistance > 0f) || float.IsNaN(origin.X + origin.Y + origin.Z)) return false;
        Flush();
        var dir = direction / len;
        queryMask = layerMask;
        queryTriggers = hitTriggers;
        float maxLambda = float.IsPositiveInfinity(maxDistance) ? float.MaxValue : maxDistance;
        if (!world.DynamicTree.RayCast(origin.J(), dir.J(), maxLambda, rayPre, rayPost, out var proxy, out var normal, out var lambda))
            return false;
        if (proxy is not IColliderShape s) return false;
        hit.collider = s.Owner;
        hit.distance = lambda;
        hit.point = origin + dir * lambda;
        hit.normal = normal.N();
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
