namespace Tumbleyard.Game.Character.Body;

using System.Numerics;
using Tumbleyard.Game.Character.Brain;
using Tumbleyard.Platform.Core;
using Tumbleyard.Platform.Physics;

/// <summary>
/// Pushes a limb towards a height above the ground (or above a reference object),
/// like a spring with a limited stroke: full push from 0.3 m of error on.
/// </summary>
public class CharacterMaintainHeight : Component
{
    public RigidBody? rigidbody;
    public float desiredHeight = 1f;
    public float pullUpForce = 10f;
    /// <summary>How far ahead, in seconds, the vertical motion is predicted.</summary>
    public float leadTime = 0.3f;
    /// <summary>When set, the height is measured in this object's space instead of above the ground.</summary>
    public Transform? inRelationTo;
    public float groundHeight;
    public float nextActionTime;
    /// <summary>Seconds between ground probes.</summary>
    public float period = 1f;

    public const float ProbeLength = 100f;
    public const float FullForceError = 0.3f;

    int groundMask = -1;
    CharacterThinker? owner;

    public override void Start()
    {
        owner = transform.root.GetComponent<CharacterThinker>();
        rigidbody = GetComponent<RigidBody>();
        if (rigidbody is null) Log.Error($"CharacterMaintainHeight on '{name}' has no RigidBody");
        groundMask = LayerMask.GetMask("Ground");
    }

    public override void FixedUpdate()
    {
        var rb = rigidbody;
        if (!Alive(rb)) return;
        var pos = transform.position;
        if (owner is { airborne: true }) return; // thrown: nothing to stand on, nothing to hold up
        if (Time.time > nextActionTime)
        {
            if (Physics.Raycast(pos, -Vector3.UnitY, out var hit, ProbeLength, groundMask))
                groundHeight = hit.point.Y;
            nextActionTime += period;
        }

        float predicted = pos.Y + rb.velocity.Y * leadTime;
        float e = Alive(inRelationTo)
            ? inRelationTo.TransformPoint(new Vector3(0f, desiredHeight, 0f)).Y - predicted
            : groundHeight + desiredHeight - predicted;
        float k = Mathf.Clamp(MathF.Abs(e) / FullForceError, 0f, 1f);
        if (k == 0f) return;
        rb.AddForce(Vector3.UnitY * (MathF.Sign(e) * pullUpForce * k * Time.fixedDeltaTime), ForceMode.Impulse);
    }
}
