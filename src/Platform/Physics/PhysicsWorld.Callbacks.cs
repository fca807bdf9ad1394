/*
 * Delivers what a step found to the components concerned: contact begins first, then contact ends,
 * trigger enters and exits, and last the broken joints. Each contact pair owns one Collision
 * object per side, which is filled from that side's point of view and passed to the handlers. The
 * targets are gathered into one shared list before each round of calls, and a handler that throws
 * is logged without stopping the rest.
 */
namespace Tumbleyard.Platform.Physics;

using Tumbleyard.Platform.Core;

internal sealed partial class PhysicsWorld
{
    // dispatch scratch
    readonly List<Component> callTargets = new();

    static readonly Comparison<ContactPair> ByOrder = static (x, y) => x.order.CompareTo(y.order);

    /// <summary>
    /// Tells the components of the step's contacts, triggers and broken joints. Each list goes out in a fixed order (colliders
    /// by instance id, joints in the order the step checked them), not in the order the simulation found them, which follows
    /// hash codes and worker threads.
    /// </summary>
    public void DispatchCallbacks()
    {
        began.Sort(ByOrder);
        ended.Sort(ByOrder);
        triggerEnter.Sort(ColliderPair.ByOrder);
        triggerExit.Sort(ColliderPair.ByOrder);

        // Contacts that began this step.
        for (int i = 0; i < began.Count; i++)
        {
            var p = began[i];
            // A pair listed more than once sends a single enter.
            if (p.reported) continue;
            p.reported = true;
            if (p.count == 0 && p.alive && p.HasData) GatherBegan();
            // Both sides are filled before any handler runs, so what A's handlers do to the pair
            // cannot alter what B is told.
            Fill(p, p.forA, true);
            Fill(p, p.forB, false);
            SendCollision(p.a, p.forA, true);
            SendCollision(p.b, p.forB, true);
        }
        began.Clear();

        for (int i = 0; i < ended.Count; i++)
        {
            var p = ended[i];
            // An exit carries no points and no impulse, only the colliders, the body and the
            // relative velocity.
            p.forA.count = 0; p.forB.count = 0;
            p.forA.impulse = Vector3.Zero; p.forB.impulse = Vector3.Zero;
            SetSides(p, p.forA, true);
            SetSides(p, p.forB, false);
            SendCollision(p.a, p.forA, false);
            SendCollision(p.b, p.forB, false);
        }
        // Pairs go back to the pool only after all exits are sent, since the Collision objects
        // handed out belong to them. A pair still alive is in use and stays out.
        foreach (var p in ended) if (!p.alive) pairPool.Push(p);
        ended.Clear();

        for (int i = 0; i < triggerEnter.Count; i++)
        {
            var tp = triggerEnter[i];
            // Checked at sending time, as an earlier handler may have taken either collider out of
            // the world.
            if (!tp.a.registered || !tp.b.registered) continue;
            SendTrigger(tp.a, tp.b, true);
            SendTrigger(tp.b, tp.a, true);
        }
        triggerEnter.Clear();
        for (int i = 0; i < triggerExit.Count; i++)
        {
            var tp = triggerExit[i];
            if (!tp.a.registered || !tp.b.registered) continue;
            SendTrigger(tp.a, tp.b, false);
            SendTrigger(tp.b, tp.a, false);
        }
        triggerExit.Clear();

        for (int i = 0; i < breaks.Count; i++)
        {
            var (j, force) = breaks[i];
            if (!EngineObject.Alive(j)) continue;
            // No body is passed, so only components on the joint's own object are told, disabled
            // ones included.
            Collect(j.sceneObject, null);
            foreach (var c in callTargets)
            {
                if (!EngineObject.Alive(c)) continue;
                try { c.OnJointBreak(force); }
                catch (Exception e) { Log.Error($"{c.GetType().Name}.OnJointBreak on '{c.name}' threw: {e}"); }
            }
            callTargets.Clear();
            // Destroyed after the calls, so handlers can still read the joint, and even when one
            // of them threw.
            EngineObject.Destroy(j);
        }
        breaks.Clear();
    }

    /// <summary>
    /// The pair stores its velocity once, as side A sees it; B gets the negative.
    /// </summary>
    static void SetSides(ContactPair p, Collision col, bool sideA)
    {
        var self = sideA ? p.a : p.b;
        var other = sideA ? p.b : p.a;
        col.thisCollider = self;
        col.collider = other;
        col.rigidbody = other.body;
        col.relativeVelocity = sideA ? p.relVel : -p.relVel;
    }

    static void Fill(ContactPair p, Collision col, bool sideA)
    {
        SetSides(p, col, sideA);
        // Equal and opposite: an impulse of (0, 5, 0) on b reaches a as (0, -5, 0).
        col.impulse = sideA ? -p.impulseOnB : p.impulseOnB;
        col.count = p.count;
        for (int k = 0; k < p.count; k++)
        {
            var n = p.normal[k];   // pushes b along n
            ref var cp = ref col.points[k];
            cp.point = sideA ? p.pa[k] : p.pb[k];
            // The normal each side receives points towards itself, the way it is pushed.
            cp.normal = sideA ? -n : n;
            // Negative when the colliders overlap: with n = (0, 1, 0) and b's point 0.1 below a's,
            // this is -0.1. It is the same for both sides.
            cp.separation = Vector3.Dot(p.pb[k] - p.pa[k], n);
            cp.thisCollider = col.thisCollider;
            cp.otherCollider = col.collider;
            cp.impulse = p.imp[k];
        }
    }

    void SendCollision(Collider self, Collision col, bool enter)
    {
        if (!EngineObject.Alive(self)) return;
        Collect(self.sceneObject, self.body);
        foreach (var c in callTargets)
        {
            // Tested again for each target, because a handler called just before may have
            // destroyed or disabled this one.
            if (!EngineObject.Alive(c) || !c.isActiveAndEnabled) continue;
            try
            {
                if (enter) c.OnCollisionEnter(col);
                else c.OnCollisionExit(col);
            }
            catch (Exception e) { Log.Error($"{c.GetType().Name}.OnCollision{(enter ? "Enter" : "Exit")} on '{c.name}' threw: {e}"); }
        }
        callTargets.Clear();
    }

    void SendTrigger(Collider self, Collider other, bool enter)
    {
        if (!EngineObject.Alive(self)) return;
        Collect(self.sceneObject, self.body);
        foreach (var c in callTargets)
        {
            if (!EngineObject.Alive(c) || !c.isActiveAndEnabled) continue;
            try
            {
                if (enter) c.OnTriggerEnter(other);
                else c.OnTriggerExit(other);
            }
            catch (Exception e) { Log.Error($"{c.GetType().Name}.OnTrigger{(enter ? "Enter" : "Exit")} on '{c.name}' threw: {e}"); }
        }
        callTargets.Clear();
    }

    /// <summary>The components to tell: those on the collider's object, then those on its body's object.</summary>
    void Collect(SceneObject so, RigidBody? body)
    {
        // The components are copied, so handlers may add or remove some on the object while the
        // calls go round.
        callTargets.Clear();
        var comps = so.Components;
        for (int i = 0; i < comps.Count; i++)
            if (comps[i] is not Transform) callTargets.Add(comps[i]);
        // A body on the collider's own object is skipped here; its components are already in the
        // list and would be told twice.
        if (body is not null && !ReferenceEquals(body.sceneObject, so))
        {
            comps = body.sceneObject.Components;
            for (int i = 0; i < comps.Count; i++)
                if (comps[i] is not Transform) callTargets.Add(comps[i]);
        }
    }
}
