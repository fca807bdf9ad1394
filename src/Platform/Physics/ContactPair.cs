namespace Tumbleyard.Platform.Physics;

using Jitter2.Dynamics;

/// <summary>A live contact between two colliders: what its callbacks report, gathered over the step it began in. Pooled by the world.</summary>
internal sealed class ContactPair
{
    public Arbiter? arbiter;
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
}
