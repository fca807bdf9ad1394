namespace Tumbleyard.Platform.Physics;

using Jitter2.Collision.Shapes;
using Tumbleyard.Platform.Core;
using JBody = Jitter2.Dynamics.RigidBody;

/// <summary>
/// A collision shape on a scene object. It joins the nearest <see cref="RigidBody"/> on its own object or a parent;
/// with none, it is static.
/// </summary>
public abstract class Collider : Component
{
    bool trigger;
    PhysicsMaterial? mat;

    // Simulation state, owned by the physics world.
    internal RigidBody? body;            // the body this collider is part of (null: static)
    internal JBody? staticBody;          // the static body made for it when it has no body
    internal RigidBodyShape? shape;      // its shape in the simulation
    internal ShapeCore core;             // its body's shape as a core and a radius, for exact contacts
    internal RigidBodyShape? keptRaw;    // its simulation shape, kept for its next build (made ahead at the load, or left by the last)
    internal ColliderOffsetShape? keptPlaced; // the same shape placed off its body's centre of mass, round keptRaw
    /// <summary>The id of its shape in the simulation (0: none), that is its place in the order shapes were made.</summary>
    internal ulong shapeId => shape?.ShapeId ?? 0;
    /// <summary>Its kept shape, seen as a plain object (by what checks that a build took it up).</summary>
    internal object? keptShape => keptRaw;
    internal List<Collider>? ignored;    // colliders whose contacts are ignored
    internal int ignoreGroup;            // colliders of one group never touch each other (0: none)
    internal int layerCached;
    internal bool registered;            // known to the world (enabled)
    internal bool dirty;                 // queued for (re)building
    internal Vector3 lastStaticPos;
    internal Quaternion lastStaticRot;

    public bool isTrigger
    {
        get => trigger;
        set { if (trigger == value) return; trigger = value; Changed(); }
    }

    /// <summary>The collider's surface; a shared default when none was set.</summary>
    public PhysicsMaterial material
    {
        get => mat ?? PhysicsMaterial.Default;
        set { mat = value; if (body is not null) body.materialDirty = true; }
    }

    public PhysicsMaterial? sharedMaterial { get => mat; set => material = value!; }

    /// <summary>The body this collider moves with, or null for a static collider.</summary>
    public RigidBody? attachedRigidbody
    {
        get
        {
            if (registered) { PhysicsWorld.Current?.Flush(); return body; }
            return sceneObject.GetComponentInParent<RigidBody>();
        }
    }

    /// <summary>The world-space box around the collider.</summary>
    public Bounds bounds
    {
        get
        {
            var s = transform.lossyScale;
            var rot = transform.rotation * ShapeRotation;
            var c = transform.TransformPoint(CenterLocal);
            var raw = LocalHalfExtents(Abs(s));
            // Box of a turned box: |R| * extents.
            var m = Matrix4x4.CreateFromQuaternion(rot);
            var e = new Vector3(
                MathF.Abs(m.M11) * raw.X + MathF.Abs(m.M21) * raw.Y + MathF.Abs(m.M31) * raw.Z,
                MathF.Abs(m.M12) * raw.X + MathF.Abs(m.M22) * raw.Y + MathF.Abs(m.M32) * raw.Z,
                MathF.Abs(m.M13) * raw.X + MathF.Abs(m.M23) * raw.Y + MathF.Abs(m.M33) * raw.Z);
            return new Bounds(c, e * 2f);
        }
    }

    /// <summary>The point on (or in) the collider nearest to <paramref name="position"/>.</summary>
    public Vector3 ClosestPoint(Vector3 position)
    {
        var rot = transform.rotation * ShapeRotation;
        var c = transform.TransformPoint(CenterLocal);
        var local = Vector3.Transform(position - c, Quaternion.Conjugate(rot));
        var p = ClosestLocal(local, Abs(transform.lossyScale));
        return c + Vector3.Transform(p, rot);
    }

    static Vector3 Abs(Vector3 v) => new(MathF.Abs(v.X), MathF.Abs(v.Y), MathF.Abs(v.Z));

    /// <summary>The shape's centre in the object's local space.</summary>
    internal abstract Vector3 CenterLocal { get; }
    /// <summary>The shape's own turn against the object's axes (capsules along X or Z).</summary>
    internal virtual Quaternion ShapeRotation => Quaternion.Identity;
    /// <summary>Half extents of the shape in its own axes, for an object scale.</summary>
    internal abstract Vector3 LocalHalfExtents(Vector3 scale);
    /// <summary>Volume for an object scale (weights the centre of mass).</summary>
    internal abstract float Volume(Vector3 scale);
    /// <summary>The simulation shape for an object scale, centred on the shape's centre.</summary>
    internal abstract RigidBodyShape MakeShape(Vector3 scale);
    /// <summary>
    /// Gives <paramref name="shape"/> (one this collider made) what <see cref="MakeShape"/> would make for <paramref name="scale"/>;
    /// false when it is not of this collider's kind.
    /// </summary>
    internal abstract bool Reshape(RigidBodyShape shape, Vector3 scale);
    /// <summary>The nearest point of the shape to a point, both in the shape's own frame.</summary>
    internal abstract Vector3 ClosestLocal(Vector3 p, Vector3 scale);

    protected void Changed()
    {
        if (registered) PhysicsWorld.Current?.MarkDirty(this);
    }

    public override void OnEnable()
    {
        PhysicsWorld.Ensure().AddCollider(this);
    }

    public override void OnDisable()
    {
        PhysicsWorld.Current?.RemoveCollider(this);
    }

    internal void SetIgnored(Collider other, bool ignore)
    {
        if (ignore)
        {
            ignored ??= new List<Collider>(2);
            if (!ignored.Contains(other)) ignored.Add(other);
        }
        else ignored?.Remove(other);
    }

    internal bool Ignores(Collider other)
    {
        if (ignoreGroup != 0 && ignoreGroup == other.ignoreGroup) return true;
        var l = ignored;
        if (l is null) return false;
        for (int i = 0; i < l.Count; i++)
            if (ReferenceEquals(l[i], other)) return true;
        return false;
    }
}
