namespace Tumbleyard.Platform.Physics;

using Tumbleyard.Platform.Core;

/// <summary>
/// A contact between two colliders as one side sees it (what OnCollisionEnter and OnCollisionExit get).
/// The engine reuses these objects: read what you need in the handler and keep no reference to it.
/// </summary>
public sealed class Collision
{
    internal readonly ContactPoint[] points = new ContactPoint[4];
    internal int count;
    readonly ContactPoint[]?[] arrays = new ContactPoint[]?[5];

    /// <summary>The other collider.</summary>
    public Collider collider { get; internal set; } = null!;
    /// <summary>This side's collider.</summary>
    public Collider thisCollider { get; internal set; } = null!;
    /// <summary>The other collider's body, or null for a static collider.</summary>
    public RigidBody? rigidbody { get; internal set; }
    public SceneObject sceneObject => collider.sceneObject;
    /// <summary>The other side's transform (its body's when it has one).</summary>
    public Transform transform => rigidbody is not null ? rigidbody.transform : collider.transform;
    /// <summary>Velocity of the other body relative to this one, before the step.</summary>
    public Vector3 relativeVelocity { get; internal set; }
    /// <summary>The impulse the solver applied to this side during the step.</summary>
    public Vector3 impulse { get; internal set; }

    public int contactCount => count;

    public ContactPoint GetContact(int index)
    {
        if ((uint)index >= (uint)count) throw new ArgumentOutOfRangeException(nameof(index), $"contact {index} of {count}");
        return points[index];
    }

    /// <summary>Copies the contacts into <paramref name="into"/>; returns how many.</summary>
    public int GetContacts(ContactPoint[] into)
    {
        int n = Math.Min(count, into.Length);
        Array.Copy(points, into, n);
        return n;
    }

    /// <summary>The contact points (an array kept by this object and refilled on each report).</summary>
    public ContactPoint[] contacts
    {
        get
        {
            var a = arrays[count] ??= new ContactPoint[count];
            Array.Copy(points, a, count);
            return a;
        }
    }
}
