namespace Tumbleyard.Platform.Physics;

/// <summary>One point of a contact.</summary>
public struct ContactPoint
{
    public Vector3 point;
    /// <summary>Points away from the other collider, towards this side.</summary>
    public Vector3 normal;
    /// <summary>Distance between the shapes at the point; negative when they overlap.</summary>
    public float separation;
    public Collider? thisCollider;
    public Collider? otherCollider;
    /// <summary>The normal impulse the solver applied at this point in the step.</summary>
    public float impulse;
}
