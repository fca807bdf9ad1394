namespace Tumbleyard.Game.App;

using System.Collections;
using Tumbleyard.Platform.Core;
using Tumbleyard.Platform.Physics;

/// <summary>
/// Lets a broken piece settle, then takes its physics away: <see cref="SettleTime"/> seconds of game time after one of its
/// joints breaks, its body stops colliding and turns kinematic, and at the end of that frame the body and its collider
/// are removed, leaving a still visual. Every break starts one more such wait; one that ends after the body is gone does
/// nothing.
/// </summary>
public sealed class DisablePhysicsAfterJointBreak : Component
{
    public const float SettleTime = 3f;

    RigidBody? myRB;
    Coroutine? settleRoutine;

    public override void Start() => myRB = GetComponent<RigidBody>();

    public override void OnJointBreak(float breakForce) => settleRoutine = StartCoroutine(Settle());

    IEnumerator Settle()
    {
        yield return new WaitForSeconds(SettleTime);
        myRB ??= GetComponent<RigidBody>();
        if (!Alive(myRB)) yield break;
        myRB.detectCollisions = false;
        myRB.isKinematic = true;
        var collider = GetComponent<Collider>();
        Destroy(myRB);
        if (Alive(collider)) Destroy(collider);
        myRB = null;
    }

    /// <summary>Whether the piece still has its body.</summary>
    public bool HasPhysics => Alive(GetComponent<RigidBody>());
}
