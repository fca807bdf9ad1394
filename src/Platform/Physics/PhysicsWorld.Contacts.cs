namespace Tumbleyard.Platform.Physics;

using Jitter2;
using Jitter2.Dynamics;
using JBody = Jitter2.Dynamics.RigidBody;

internal sealed partial class PhysicsWorld
{
    // Live contacts: a list in the order they began, walked when contacts are purged, and a look-up by arbiter that is never walked
    // (its order would follow the arbiters' hash codes).
    readonly List<ContactPair> livePairs = new();
    readonly Dictionary<Arbiter, ContactPair> pairOfArbiter = new();
    readonly List<ContactPair> began = new();
    readonly List<ContactPair> ended = new();
    readonly Stack<ContactPair> pairPool = new();
    readonly List<ContactPair> purge = new();
    readonly Action<Arbiter> onBegin, onEnd;

    void OnBeginCollide(Arbiter arb)
    {
        if (pairOfArbiter.ContainsKey(arb)) return;
        ref var cd = ref arb.Handle.Data;
        var b1 = arb.Body1; var b2 = arb.Body2;
        var ca = FindCollider(b1, cd.Key.Key1) ?? FindCollider(b1, cd.Key.Key2);
        var cb = FindCollider(b2, cd.Key.Key2) ?? FindCollider(b2, cd.Key.Key1);
        if (ca is null || cb is null) return;
        var pair = pairPool.Count > 0 ? pairPool.Pop() : new ContactPair();
        pair.arbiter = arb;
        pair.cross = false;
        StartPair(pair, b1, b2, ca, cb, ref cd);
        pairOfArbiter[arb] = pair;
    }

    /// <summary>Fills a pair that begins now, between colliders <paramref name="ca"/> (on body 1) and <paramref name="cb"/>, and makes it live.</summary>
    void StartPair(ContactPair pair, JBody b1, JBody b2, Collider ca, Collider cb, ref ContactData cd)
    {
        pair.body1 = b1; pair.body2 = b2;
        pair.a = ca; pair.b = cb;
        pair.order = ColliderPair.OrderOf(ca, cb);
        pair.relVel = b2.Velocity.N() - b1.Velocity.N();
        pair.impulseOnB = Vector3.Zero;
        pair.alive = true;
        pair.reported = false;
        pair.count = 0;
        // Friction is read at every solve, so the pair's own combination applies; bounciness was already fixed when the points were made.
        var ma = ca.material; var mb = cb.material;
        cd.Friction = MathF.Max(0f, PhysicsMaterial.Combine(ma.dynamicFriction, mb.dynamicFriction, ma.frictionCombine, mb.frictionCombine));
        pair.liveIndex = livePairs.Count;
        livePairs.Add(pair);
        began.Add(pair);
    }

    void OnEndCollide(Arbiter arb)
    {
        if (!pairOfArbiter.TryGetValue(arb, out var pair)) return;
        Unlive(pair);
        ended.Add(pair);
    }

    /// <summary>Takes a pair out of the live ones (the last live pair takes its place in the list).</summary>
    void Unlive(ContactPair pair)
    {
        if (pair.arbiter is not null) pairOfArbiter.Remove(pair.arbiter);
        if (pair.cross) UnliveCross(pair);
        int i = pair.liveIndex;
        var last = livePairs[^1];
        livePairs[i] = last;
        last.liveIndex = i;
        livePairs.RemoveAt(livePairs.Count - 1);
        pair.liveIndex = -1;
        pair.alive = false;
        pair.arbiter = null;
        pair.body1 = null; pair.body2 = null;
    }

    static Collider? FindCollider(JBody body, ulong shapeId)
    {
        switch (body.Tag)
        {
            case RigidBody rb:
                foreach (var c in rb.colliders)
                    if (c.shape is not null && c.shape.ShapeId == shapeId) return c;
                return null;
            case Collider sc:
                return sc.shape is not null && sc.shape.ShapeId == shapeId ? sc : null;
            default:
                return null;
        }
    }

    /// <summary>Ends, without reports, the contacts the filters would now refuse (a pair or layers just ignored, detection switched off).</summary>
    internal void DropRefusedContacts()
    {
        foreach (var p in livePairs)
            if (p.a.shape is null || p.b.shape is null || !Passes(p.a.shape, p.b.shape)) purge.Add(p);
        ReleasePurged(removeArbiters: true);
    }

    /// <summary>Drops the live contacts of a body that is losing shapes; such removals report no exit.</summary>
    void PurgePairs(JBody body)
    {
        foreach (var p in livePairs)
            if (ReferenceEquals(p.body1, body) || ReferenceEquals(p.body2, body)) purge.Add(p);
        ReleasePurged(removeArbiters: false);
    }

    /// <summary>Ends the pairs gathered in <see cref="purge"/>, taking their arbiters out of the world too when asked;
    /// a pair not waiting to be reported goes back to the pool.</summary>
    void ReleasePurged(bool removeArbiters)
    {
        try
        {
            foreach (var p in purge)
            {
                if (!p.alive || !p.HasData) continue; // ended already
                var arb = p.arbiter;
                bool held = removeArbiters && arb is not null && StillInWorld(p, arb);
                Unlive(p);
                // only an arbiter the world still holds: one it dropped itself (a shape or body gone) cannot be removed again
                if (held) world.Remove(arb!);
                if (!began.Contains(p) && !ended.Contains(p)) pairPool.Push(p);
            }
        }
        finally { purge.Clear(); }
    }

    /// <summary>Whether the world still holds <paramref name="arb"/> as the arbiter of the pair's two shapes (looked up by their ids, lower first).</summary>
    bool StillInWorld(ContactPair p, Arbiter arb)
    {
        if (p.a.shape is null || p.b.shape is null) return false;
        ulong x = p.a.shape.ShapeId, y = p.b.shape.ShapeId;
        return world.GetArbiter(Math.Min(x, y), Math.Max(x, y), out var held) && ReferenceEquals(held, arb);
    }

    /// <summary>Gathers impulses and points of the contacts that began in this step (after each substep).</summary>
    void GatherBegan()
    {
        for (int i = 0; i < began.Count; i++)
        {
            var p = began[i];
            if (!p.alive || !p.HasData) continue;
            ref var cd = ref p.Data;
            var p1 = cd.Body1.Data.Position;
            var p2 = cd.Body2.Data.Position;
            int n = 0;
            uint mask = cd.UsageMask;
            Vector3 sum = Vector3.Zero;
            for (int k = 0; k < 4; k++)
            {
                if ((mask & (1u << k)) == 0 && (mask & (16u << k)) == 0) continue;
                ref var c = ref ContactAt(ref cd, k);
                var nrm = c.Normal.N();
                sum += nrm * c.Impulse + c.Tangent1.N() * c.TangentImpulse1 + c.Tangent2.N() * c.TangentImpulse2;
                if ((mask & (1u << k)) == 0) continue;
                p.pa[n] = (p1 + c.RelativePosition1).N();
                p.pb[n] = (p2 + c.RelativePosition2).N();
                p.normal[n] = nrm;
                p.imp[n] = c.Impulse;
                n++;
            }
            p.impulseOnB += sum;
            if (n > 0) p.count = n;
        }
    }

    static ref ContactData.Contact ContactAt(ref ContactData cd, int k)
    {
        switch (k)
        {
            case 0: return ref cd.Contact0;
            case 1: return ref cd.Contact1;
            case 2: return ref cd.Contact2;
            default: return ref cd.Contact3;
        }
    }
}
