namespace Tumbleyard.Platform.Physics;

using System.Runtime.CompilerServices;
using Jitter2;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;
using Tumbleyard.Platform.Core;

/// <summary>
/// A collider keeps the simulation shapes it was given (its own shape, and that shape placed off its body's centre) for
/// its next build, and a switched-off object made with the load gets them ahead: the first showing of a kept fighter, or
/// a body switched on again, then makes no shape. A kept shape is given, at each build, the size and placement a new
/// one would get, and a new id: shape ids are the order of making, which the library and the contacts between fighters
/// are sorted by, so a kept shape takes the id a shape made at that moment would have taken. Its build gives the same
/// world, bit for bit, as one that made every shape anew.
/// </summary>
internal sealed partial class PhysicsWorld
{
    [UnsafeAccessor(UnsafeAccessorKind.Field, Name = "ShapeId")]
    static extern ref ulong ShapeIdOf(Shape shape);

    /// <summary>Takes the next id, as a shape made now would in its making.</summary>
    static void Renew(Shape shape) => ShapeIdOf(shape) = World.RequestId();

    /// <summary>The collider's shape for <paramref name="scale"/>: its kept one when that is in no body, else a new one, kept from now on.</summary>
    static RigidBodyShape RawShape(Collider c, Vector3 scale)
    {
        var s = c.keptRaw;
        if (s is not null && s.RigidBody is null && c.keptPlaced?.RigidBody is null && c.Reshape(s, scale))
        {
            Renew(s);
            return s;
        }
        s = c.MakeShape(scale);
        c.keptRaw = s;
        c.keptPlaced = null;
        return s;
    }

    /// <summary><paramref name="raw"/> (the collider's shape just taken) placed off its body's centre: the kept placing when it holds that shape.</summary>
    static RigidBodyShape PlacedShape(Collider c, RigidBodyShape raw, JVector offset, JMatrix turn)
    {
        var p = c.keptPlaced;
        if (p is not null && p.RigidBody is null && ReferenceEquals(p.OriginalShape, raw))
        {
            p.Translation = offset;
            p.Transformation = turn;
            Renew(p);
            return p;
        }
        p = new ColliderOffsetShape(c, raw, offset, turn);
        c.keptPlaced = p;
        return p;
    }

    readonly List<Collider> preparedColliders = new();

    /// <summary>
    /// Shapes ahead for the colliders under a switched-off <paramref name="root"/>, and their placing where the collider will
    /// sit off its body's centre: off the body's own object, off its object's origin, turned, or sharing its body. Returns
    /// how many colliders there are.
    /// </summary>
    int PrepareShapes(SceneObject root)
    {
        root.GetComponentsInChildren(preparedColliders, includeInactive: true);
        var shared = new Dictionary<RigidBody, int>();
        foreach (var c in preparedColliders)
            if (c.sceneObject.GetComponentInParent<RigidBody>(includeInactive: true) is { } owner)
                shared[owner] = shared.GetValueOrDefault(owner) + 1;
        // room for the colliders each body will gather at its first build
        foreach (var (owner, n) in shared)
            if (!owner.registered) owner.colliders.EnsureCapacity(n);
        foreach (var c in preparedColliders)
        {
            if (c.registered || c.keptRaw is not null) continue;
            var raw = c.MakeShape(AbsScale(c.transform));
            c.keptRaw = raw;
            var owner = c.sceneObject.GetComponentInParent<RigidBody>(includeInactive: true);
            bool centred = owner is null || (ReferenceEquals(owner.sceneObject, c.sceneObject) && shared[owner] == 1
                && c.CenterLocal == Vector3.Zero && c.ShapeRotation == Quaternion.Identity && (!owner.comCustom || owner.comLocal == Vector3.Zero));
            if (!centred) c.keptPlaced = new ColliderOffsetShape(c, raw, JVector.Zero, JMatrix.Identity);
        }
        int count = preparedColliders.Count;
        preparedColliders.Clear();
        return count;
    }
}
