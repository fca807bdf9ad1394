namespace Tumbleyard.Platform.Physics;

using Jitter2.Dynamics;
using Jitter2.Unmanaged;
using Tumbleyard.Platform.Core;
using JBody = Jitter2.Dynamics.RigidBody;

internal sealed partial class PhysicsWorld
{
    /// <summary>
    /// What the write-back reads of a body at every step, side by side in the body list's order, so that the loop walks one
    /// array instead of chasing each body's object and its library body. The last pose written lives only here while the
    /// body has a place (<see cref="RigidBody.lastPos"/> holds it otherwise); the rest is a copy of the body's own fields,
    /// taken again whenever they change.
    /// </summary>
    struct BodyState
    {
        public RigidBody body;
        public Transform tf;
        public JBody? jb;
        public JHandle<RigidBodyData> data;
        public Vector3 comLocal;
        public float maxAngular;
        public Vector3 lastPos;
        public Quaternion lastRot;
        public int kidsStart, kidsEnd;  // what its write marks below it, in the write-back's list of children
        public bool parentWritten;      // its parent's body was written in this pass, so its own write must happen
    }

    BodyState[] states = [];
    int statesCount;
    // The places in `states` are good while a body's stamp is this one; stamps of every world count from one counter, so a
    // body that kept an old stamp (or another world's) never matches.
    static int stateStamps;
    int statesStamp = ++stateStamps, stockedBodiesVersion = -1;

    /// <summary>
    /// Lays out the states again in the body list's order when bodies came or went or got or lost their library bodies:
    /// the last poses go back to the bodies first, and come along with them.
    /// </summary>
    void Restock()
    {
        if (stockedBodiesVersion == bodiesVersion) return;
        stockedBodiesVersion = bodiesVersion;
        for (int i = 0; i < statesCount; i++)
        {
            ref var s = ref states[i];
            var rb = s.body;
            if (rb.stateStamp == statesStamp && rb.stateSlot == i) { rb.lastPos = s.lastPos; rb.lastRot = s.lastRot; }
            s = default;
        }
        statesStamp = ++stateStamps;
        // room for the switched-off bodies kept for their next switch-on too, so that their first showing makes no new array
        if (states.Length < bodies.Count) states = new BodyState[Math.Max(bodies.Count + parkedBodies.Count, states.Length * 2)];
        statesCount = bodies.Count;
        for (int i = 0; i < bodies.Count; i++)
        {
            var rb = bodies[i];
            ref var s = ref states[i];
            s.body = rb;
            Take(ref s, rb);
            s.lastPos = rb.lastPos;
            s.lastRot = rb.lastRot;
            rb.stateSlot = i;
            rb.stateStamp = statesStamp;
        }
    }

    static void Take(ref BodyState s, RigidBody rb)
    {
        s.tf = rb.tf!;
        s.jb = rb.jb;
        s.data = rb.jb is null ? default : rb.jb.Handle;
        s.comLocal = rb.comLocal;
        s.maxAngular = rb.maxAngularVelocity;
    }

    /// <summary>Takes a body's fields into its state again after one of them changed.</summary>
    internal void Restate(RigidBody rb)
    {
        if (rb.stateStamp == statesStamp) Take(ref states[rb.stateSlot], rb);
    }

    /// <summary>The pose now in both the body's transform and its library body.</summary>
    void SetLastPose(RigidBody rb, Vector3 p, Quaternion q)
    {
        if (rb.stateStamp == statesStamp)
        {
            ref var s = ref states[rb.stateSlot];
            s.lastPos = p;
            s.lastRot = q;
        }
        else
        {
            rb.lastPos = p;
            rb.lastRot = q;
        }
    }
}
