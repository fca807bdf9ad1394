/*
 * Holds one hit's geometry and its collider; the body, transform and object are looked up from the
 * collider at each read, and are null without one.
 */
namespace Tumbleyard.Platform.Physics;

using Tumbleyard.Platform.Core;

/// <summary>What a ray cast found.</summary>
public struct RaycastHit
{
    public Vector3 point;
    public Vector3 normal;
    public float distance;
    public Collider? collider;

    public readonly RigidBody? rigidbody => collider?.attachedRigidbody;
    /// <summary>
    /// A collider that belongs to a body yields the body's transform, even when it sits on a child
    /// object.
    /// </summary>
    public readonly Transform? transform => collider is null ? null : (collider.attachedRigidbody?.transform ?? collider.transform);
    public readonly SceneObject? sceneObject => collider?.sceneObject;
}
