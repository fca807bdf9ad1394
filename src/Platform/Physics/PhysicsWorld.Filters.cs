namespace Tumbleyard.Platform.Physics;

using System.Numerics;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;

internal sealed partial class PhysicsWorld
{
    // overlaps of triggers, gathered by the narrow-phase filter
    readonly object triggerLock = new();
    HashSet<ColliderPair> triggersNow = new(ColliderPair.Comparer);
    HashSet<ColliderPair> triggersBefore = new(ColliderPair.Comparer);
    readonly List<ColliderPair> triggerEnter = new();
    readonly List<ColliderPair> triggerExit = new();

    // The filters may run on worker threads.

    /// <summary>
    /// The broad phase's own pair filter, asked when two shapes' boxes first overlap and again at each step while they do:
    /// shapes of one body, and colliders of one ignore group (a fighter's own limbs), never become a candidate pair at all,
    /// so the step does not walk them. Whatever may change from step to step (layers, single ignored pairs, detection,
    /// joints) is left to <see cref="Filter(IDynamicTreeProxy, IDynamicTreeProxy)"/>.
    /// </summary>
    static bool CandidateFilter(IDynamicTreeProxy proxyA, IDynamicTreeProxy proxyB)
    {
        // Asked for every candidate pair at every step: the world's own shapes are told by their (sealed) types, and their
        // bodies and groups read from the shapes themselves.
        if (Own(proxyA, out var bodyA, out int groupA) && Own(proxyB, out var bodyB, out int groupB))
            return !ReferenceEquals(bodyA, bodyB) && (groupA == 0 || groupA != groupB);
        if (proxyA is not RigidBodyShape sa || proxyB is not RigidBodyShape sb) return true;
        if (ReferenceEquals(sa.RigidBody, sb.RigidBody)) return false;
        if (sa is not IColliderShape ca || sb is not IColliderShape cb) return true;
        int g = ca.Owner.ignoreGroup;
        return g == 0 || g != cb.Owner.ignoreGroup;
    }

    /// <summary>A collider's shape for this build: what the filters read of it is taken from the collider now (a kept shape may
    /// have been made before its collider joined a group).</summary>
    static void Took(Collider c, RigidBodyShape shape)
    {
        c.shape = shape;
        c.core = ShapeCore.Of(shape);
        if (shape is IColliderShape s) s.IgnoreGroup = c.ignoreGroup;
    }

    static bool Own(IDynamicTreeProxy p, out Jitter2.Dynamics.RigidBody? body, out int group)
    {
        switch (p)
        {
            case ColliderOffsetShape o: body = o.RigidBody; group = o.IgnoreGroup; return true;
            case ColliderBoxShape b: body = b.RigidBody; group = b.IgnoreGroup; return true;
            case ColliderCapsuleShape c: body = c.RigidBody; group = c.IgnoreGroup; return true;
            case ColliderSphereShape s: body = s.RigidBody; group = s.IgnoreGroup; return true;
            default: body = null; group = 0; return false;
        }
    }

    /// <summary>Colliders already in the broad phase changed group: its candidate pairs are gathered again, so that pairs
    /// the old groups kept out are found (and those the new ones keep out are dropped).</summary>
    internal void Regrouped() => world.DynamicTree.Filter = candidateFilter;

    /// <summary>
    /// The library asks this before its narrow test of a candidate pair, every step. A pair that passes and is the world's to
    /// solve (see <see cref="IsCross"/>) is tested here, exactly, when its cores allow (<see cref="ExactContact"/>): the
    /// library then skips its own search. The rest go on to the library's test and <see cref="Filter(RigidBodyShape, RigidBodyShape, ref JVector, ref JVector, ref JVector, ref float)"/>.
    /// </summary>
    public bool Filter(IDynamicTreeProxy proxyA, IDynamicTreeProxy proxyB)
    {
        if (!Passes(proxyA, proxyB)) return false;
        return proxyA is not RigidBodyShape sa || proxyB is not RigidBodyShape sb || !SettledExactly(sa, sb);
    }

    /// <summary>Whether a pair's contact was found (or ruled out) here; false leaves it to the library.</summary>
    bool SettledExactly(RigidBodyShape sa, RigidBodyShape sb)
    {
        if (sa is not IColliderShape ia || sb is not IColliderShape ib) return false;
        var a = ia.Owner; var b = ib.Owner;
        if (a.isTrigger || b.isTrigger || !(a.core.IsRound || b.core.IsRound) || !IsCross(a, b)) return false;
        if (sb.ShapeId < sa.ShapeId) { (sa, sb) = (sb, sa); (a, b) = (b, a); }
        ref var da = ref sa.RigidBody.Data;
        ref var db = ref sb.RigidBody.Data;
        // as the library: nothing to find between two resting bodies, or two that do not respond
        if ((!da.IsActive && !db.IsActive) || (da.MotionType != MotionType.Dynamic && db.MotionType != MotionType.Dynamic)) return true;
        var r = ExactContact.Test(a.core, da.Orientation, da.Position, b.core, db.Orientation, db.Position,
            out var pointA, out var pointB, out var normal, out _);
        if (r == ExactContact.Result.Unsolved) return false;
        if (Stats.enabled) Interlocked.Increment(ref Stats.exactCalls);
        if (r == ExactContact.Result.Touching) FoundCross(sa, sb, in pointA, in pointB, in normal);
        return true;
    }

    /// <summary>
    /// The contact of two built colliders as they stand, found by the library's general search or (<paramref name="exact"/>)
    /// by their cores' closest points; null when the cores leave it to the library. For tests: both ways must agree.
    /// </summary>
    internal (bool touching, Vector3 pointA, Vector3 pointB, Vector3 normal, float penetration)? ContactOf(Collider a, Collider b, bool exact)
    {
        SyncTransforms();
        if (a.shape is not { } sa || b.shape is not { } sb) return null;
        ref var da = ref sa.RigidBody.Data;
        ref var db = ref sb.RigidBody.Data;
        JVector pA, pB, n;
        float pen;
        bool touching;
        if (exact)
        {
            var r = ExactContact.Test(a.core, da.Orientation, da.Position, b.core, db.Orientation, db.Position, out pA, out pB, out n, out pen);
            if (r == ExactContact.Result.Unsolved) return null;
            touching = r == ExactContact.Result.Touching;
        }
        else touching = NarrowPhase.MprEpa(sa, sb, da.Orientation, db.Orientation, da.Position, db.Position, out pA, out pB, out n, out pen);
        return (touching, pA.N(), pB.N(), n.N(), pen);
    }

    /// <summary>Layers, detection, ignored pairs and bodies that must not touch: whether two shapes may make contacts now.</summary>
    bool Passes(IDynamicTreeProxy proxyA, IDynamicTreeProxy proxyB)
    {
        if (Stats.enabled) Interlocked.Increment(ref Stats.broadCalls);
        if (proxyA is not IColliderShape sa || proxyB is not IColliderShape sb) return true;
        var a = sa.Owner; var b = sb.Owner;
        if ((Physics.layerCollides[a.layerCached] & (1u << b.layerCached)) == 0) return false;
        var ba = a.body; var bb = b.body;
        if (ba is not null && !ba.detectCollisions) return false;
        if (bb is not null && !bb.detectCollisions) return false;
        if (a.Ignores(b)) return false;
        if (ba is not null && bb is not null)
        {
            var l = ba.noCollide;
            for (int i = 0; i < l.Count; i++)
                if (ReferenceEquals(l[i], bb)) return false;
        }
        if (Stats.enabled) Interlocked.Increment(ref Stats.broadPassed);
        return true;
    }

    public bool Filter(RigidBodyShape shapeA, RigidBodyShape shapeB, ref JVector pointA, ref JVector pointB, ref JVector normal, ref float penetration)
    {
        if (Stats.enabled) Interlocked.Increment(ref Stats.narrowCalls);
        if (shapeA is not IColliderShape sa || shapeB is not IColliderShape sb) return true;
        // The broad phase may keep a pair it accepted earlier; settings changed since then are applied here.
        if (!Passes(shapeA, shapeB)) return false;
        var a = sa.Owner; var b = sb.Owner;
        if (!a.isTrigger && !b.isTrigger)
        {
            if (!IsCross(a, b)) return true;
            FoundCross(shapeA, shapeB, in pointA, in pointB, in normal);
            return false;
        }
        if (penetration < 0f) return false;
        lock (triggerLock) triggersNow.Add(new ColliderPair(a, b));
        return false;
    }

    /// <summary>Compares this step's trigger overlaps with the last one's.</summary>
    void CompareTriggers()
    {
        lock (triggerLock)
        {
            foreach (var p in triggersNow)
                if (!triggersBefore.Contains(p)) triggerEnter.Add(p);
            foreach (var p in triggersBefore)
                if (!triggersNow.Contains(p)) triggerExit.Add(p);
            (triggersBefore, triggersNow) = (triggersNow, triggersBefore);
            triggersNow.Clear();
        }
    }
}
