namespace Tumbleyard.Game.Character.Body;

using System.Numerics;
using Tumbleyard.Platform.Core;
using Tumbleyard.Platform.Physics;

/// <summary>
/// Pulls the top of a limb up and its bottom down so its up axis turns towards world up,
/// adds a constant lift, and can damp the limb's spin.
/// </summary>
public class CharacterUpright : Component
{
    public RigidBody? rigidbody;
    public bool keepUpright = true;
    public float uprightForce = 10f;
    /// <summary>Distance of the two force points above and below the limb's origin, along its up axis.</summary>
    public float uprightOffset = 1.45f;
    public float additionalUpwardForce = 10f;
    /// <summary>Spin damping per second; 0 leaves the spin alone.</summary>
    public float dampenAngularForce;

    public const float MaxAngularVelocity = 30f;

    public override void Awake()
    {
        rigidbody = GetComponent<RigidBody>();
        if (rigidbody is null) { Log.Error($"CharacterUpright on '{name}' has no RigidBody"); return; }
        rigidbody.maxAngularVelocity = MaxAngularVelocity;
    }

    public override void FixedUpdate()
    {
        var rb = rigidbody;
        if (!Alive(rb)) return;
        if (keepUpright)
        {
            var t = transform;
            rb.AddForceAtPosition(Vector3.UnitY * (uprightForce + additionalUpwardForce),
                t.TransformPoint(new Vector3(0f, uprightOffset, 0f)), ForceMode.Force);
            rb.AddForceAtPosition(-Vector3.UnitY * uprightForce,
                t.TransformPoint(new Vector3(0f, -uprightOffset, 0f)), ForceMode.Force);
        }
        if (dampenAngularForce > 0f)
            rb.angularVelocity *= 1f - Time.fixedDeltaTime * dampenAngularForce;
    }
}
