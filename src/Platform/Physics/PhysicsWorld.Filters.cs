namespace Tumbleyard.Platform.Physics;

using Jitter2.Collision;
using Jitter2.Collision.Shapes;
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
        if (proxyA is not RigidBodyShape sa || proxyB is not RigidBodyShape sb) return true;
        if (ReferenceEquals(sa.RigidBody, sb.RigidBody)) return false;
        if (sa is not IColliderShape ca || sb is not IColliderShape cb) return true;
        int g = ca.Owner.ignoreGroup;
        return g == 0 || g != cb.Owner.ignoreGroup;
    }

    /// <summary>Colliders already in the broad phase changed group: its candidate pairs are gathered again, so that pairs
    /// the old groups kept out are found (and those the new ones keep out are dropped).</summary>
    internal void Regrouped() => world.DynamicTree.Filter = candidateFilter;

    public bool Filter(IDynamicTreeProxy proxyA, IDynamicTreeProxy proxyB)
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
        if (!Filter(shapeA, shapeB)) return false;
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
