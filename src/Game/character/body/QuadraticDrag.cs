namespace Tumbleyard.Game.Character.Body;

using Tumbleyard.Game.Character.Brain;
using Tumbleyard.Platform.Core;
using Tumbleyard.Platform.Physics;

/// <summary>Air-resistance-like drag on a limb: each physics step the velocity changes by −v |v| × drag × step.</summary>
public class QuadraticDrag : Component
{
    public float drag = 1f;
    protected RigidBody? rigidbody;
    CharacterThinker? owner;

    public override void Start()
    {
        rigidbody = GetComponent<RigidBody>();
        owner = transform.root.GetComponent<CharacterThinker>();
    }

    public override void FixedUpdate()
    {
        if (rigidbody is null || owner is { airborne: true }) return;
        var v = rigidbody.velocity;
        rigidbody.AddForce(-v * v.Length() * drag * Time.fixedDeltaTime, ForceMode.VelocityChange);
    }
}
