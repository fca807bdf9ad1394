namespace Tumbleyard.Platform.Physics;

using Jitter2.Dynamics;
using JBody = Jitter2.Dynamics.RigidBody;

/// <summary>A live contact between two colliders: what its callbacks report, gathered over the step it began in. Pooled by the world.</summary>
internal sealed class ContactPair
{
    public Arbiter? arbiter;                // the library's record of the contact, or null for one the world solves itself
    public JBody? body1, body2;             // the bodies of a and b
    public Collider a = null!, b = null!;   // a on the arbiter's body 1
    public Vector3 relVel;                  // v(b) − v(a) before the step
    public Vector3 impulseOnB;              // the solver's impulse on b over the step
    public long order;                      // the colliders' pair order (ColliderPair.OrderOf): callbacks go out in this order
    public int liveIndex = -1;              // place in the world's live pairs
    public bool alive, reported;
    public int count;
    public readonly Vector3[] pa = new Vector3[4], pb = new Vector3[4];
    public readonly Vector3[] normal = new Vector3[4];
    public readonly float[] imp = new float[4];
    public readonly Collision forA = new(), forB = new();

    // A contact between two fighters (or a fighter and a prop), solved by the world rather than in the library's islands.
    // Its solver data lives in a pinned array, since the library's contact maths takes its address.
    public bool cross;                      // live and solved by the world
    public ContactData[]? crossData;
    public ArbiterKey key;                  // the two shapes' ids, lower first: the order the world solves them in
    public bool crossBroken;                // every point came apart at the end of the last step: ends unless this step renews one

    public bool HasData => arbiter is not null || cross;

    public ref ContactData Data => ref arbiter is not null ? ref arbiter.Handle.Data : ref crossData![0];
}
