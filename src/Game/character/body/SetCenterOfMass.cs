namespace Tumbleyard.Game.Character.Body;

using Tumbleyard.Platform.Core;
using Tumbleyard.Platform.Physics;

/// <summary>
/// Moves a rigid body's centre of mass to an authored point (the local position of <see cref="myCoM"/>), every frame,
/// and shows it with an optional marker.
/// </summary>
public class SetCenterOfMass : Component
{
    public RigidBody? myRb;
    public Transform? myCoMIndicator;
    public Transform? myCoM;
    /// <summary>Skips the second rule; has no effect while a marker is assigned.</summary>
    public bool dontUse;

    public override void Start() => myRb = GetComponent<RigidBody>();

    public override void Update()
    {
        if (Alive(myRb) && Alive(myCoMIndicator) && Alive(myCoM))
        {
            myRb.centerOfMass = myCoM.localPosition;
            myCoMIndicator.localPosition = myRb.centerOfMass;
        }
        if (!dontUse && Alive(myRb) && Alive(myCoM))
        {
            myRb.centerOfMass = myCoM.localPosition;
            if (Alive(myCoMIndicator)) myCoMIndicator.localPosition = myRb.centerOfMass;
        }
    }
}
