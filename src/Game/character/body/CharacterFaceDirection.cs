namespace Tumbleyard.Game.Character.Body;

using System.Numerics;
using Tumbleyard.Platform.Core;
using Tumbleyard.Platform.Physics;

/// <summary>
/// Turns a limb about itself so that its forward axis points along <see cref="facingDirection"/>
/// (written each frame by the facing actions) or towards <see cref="target"/>.
/// </summary>
public class CharacterFaceDirection : Component
{
    public RigidBody? rigidbody;
    /// <summary>Forward axis in the limb's own space; its length is the lever arm of the turning forces.</summary>
    public Vector3 bodyForward = new(0f, 0f, 2f);
    /// <summary>World direction to face; zero faces nowhere.</summary>
    public Vector3 facingDirection;
    public float facingForce = 800f;
    public Transform? target;
    /// <summary>When not zero, the nose is steered to where it will be this many seconds ahead.</summary>
    public float leadTime;

    public override void Start()
    {
        rigidbody = GetComponent<RigidBody>();
        if (rigidbody is null) Log.Error($"CharacterFaceDirection on '{name}' has no RigidBody");
    }

    public override void FixedUpdate()
    {
        var rb = rigidbody;
        if (!Alive(rb)) return;
        var t = transform;
        float dt = Time.fixedDeltaTime;
        // A destroyed target counts as none: the last direction stands.
        if (Alive(target)) facingDirection = Vec3.Normalized(target.position - t.position);

        if (leadTime != 0f)
        {
            var pos = t.position;
            var desired = pos + facingDirection * bodyForward.Length();
            var nose = t.TransformPoint(bodyForward);
            var tail = t.TransformPoint(-bodyForward);
            var predictedNose = nose + rb.GetPointVelocity(nose) * leadTime;
            var impulse = (desired - predictedNose) * (facingForce * dt);
            rb.AddForceAtPosition(impulse, nose, ForceMode.Impulse);
            rb.AddForceAtPosition(-impulse, tail, ForceMode.Impulse);
            return;
        }

        if (facingDirection == Vector3.Zero) return;
        // F at b and -F at -b form a couple: no net push, an angular impulse of 2 (b x F).
        var f = facingDirection * (facingForce * dt);
        var b = Vector3.Transform(bodyForward, t.rotation);
        rb.AddTorque(2f * Vector3.Cross(b, f), ForceMode.Impulse);
    }
}
