using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;
using JBody = Jitter2.Dynamics.RigidBody;

namespace Platform;

/// <summary>How two materials' values are combined for a contact.</summary>
public enum PhysicsMaterialCombine { Average, Minimum, Multiply, Maximum }

/// <summary>Surface properties of a collider.</summary>
public sealed class PhysicsMaterial
{
    public string name = "";
    public float dynamicFriction = 0.6f;
    public float staticFriction = 0.6f;
    public float bounciness;
    public PhysicsMaterialCombine frictionCombine = PhysicsMaterialCombine.Average;
    public PhysicsMaterialCombine bounceCombine = PhysicsMaterialCombine.Average;

    public PhysicsMaterial() { }
    public PhysicsMaterial(string name) => this.name = name;

    internal static readonly PhysicsMaterial Default = new("Default");

    internal static float Combine(float a, float b, PhysicsMaterialCombine ma, PhysicsMaterialCombine mb)
    {
        var mode = (PhysicsMaterialCombine)Math.Max((int)ma, (int)mb);
        return mode switch
        {
            PhysicsMaterialCombine.Minimum => MathF.Min(a, b),
            PhysicsMaterialCombine.Multiply => a * b,
            PhysicsMaterialCombine.Maximum => MathF.Max(a, b),
            _ => (a + b) * 0.5f,
        };
    }
}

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
    internal List<Collider>? ignored;    // colliders whose contacts are ignored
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
        var l = ignored;
        if (l is null) return false;
        for (int i = 0; i < l.Count; i++)
            if (ReferenceEquals(l[i], other)) return true;
        return false;
    }
}

/// <summary>A box.</summary>
public sealed class BoxCollider : Collider
{
    Vector3 centerValue;
    Vector3 sizeValue = Vector3.One;

    public Vector3 center { get => centerValue; set { if (centerValue == value) return; centerValue = value; Changed(); } }
    public Vector3 size { get => sizeValue; set { if (sizeValue == value) return; sizeValue = value; Changed(); } }

    internal override Vector3 CenterLocal => centerValue;
    internal override Vector3 LocalHalfExtents(Vector3 scale) => Vector3.Abs(sizeValue) * scale * 0.5f;
    internal override float Volume(Vector3 scale) { var e = LocalHalfExtents(scale) * 2f; return e.X * e.Y * e.Z; }

    internal override RigidBodyShape MakeShape(Vector3 scale)
    {
        var s = Vector3.Max(Vector3.Abs(sizeValue) * scale, new Vector3(1e-4f));
        return new ColliderBoxShape(this, s.J());
    }

    internal override Vector3 ClosestLocal(Vector3 p, Vector3 scale)
    {
        var e = LocalHalfExtents(scale);
        return Vector3.Clamp(p, -e, e);
    }
}

/// <summary>A sphere; a scaled object scales the radius by its largest axis.</summary>
public sealed class SphereCollider : Collider
{
    Vector3 centerValue;
    float radiusValue = 0.5f;

    public Vector3 center { get => centerValue; set { if (centerValue == value) return; centerValue = value; Changed(); } }
    public float radius { get => radiusValue; set { if (radiusValue == value) return; radiusValue = value; Changed(); } }

    float Scaled(Vector3 scale) => MathF.Max(MathF.Abs(radiusValue) * MathF.Max(scale.X, MathF.Max(scale.Y, scale.Z)), 1e-4f);

    internal override Vector3 CenterLocal => centerValue;
    internal override Vector3 LocalHalfExtents(Vector3 scale) => new(Scaled(scale));
    internal override float Volume(Vector3 scale) { float r = Scaled(scale); return 4f / 3f * MathF.PI * r * r * r; }
    internal override RigidBodyShape MakeShape(Vector3 scale) => new ColliderSphereShape(this, Scaled(scale));

    internal override Vector3 ClosestLocal(Vector3 p, Vector3 scale)
    {
        float r = Scaled(scale);
        float l = p.Length();
        return l <= r ? p : p * (r / l);
    }
}

/// <summary>A capsule along the object's X, Y or Z axis (<see cref="direction"/> 0, 1 or 2); <see cref="height"/> includes both caps.</summary>
public sealed class CapsuleCollider : Collider
{
    Vector3 centerValue;
    float radiusValue = 0.5f;
    float heightValue = 2f;
    int directionValue = 1;

    public Vector3 center { get => centerValue; set { if (centerValue == value) return; centerValue = value; Changed(); } }
    public float radius { get => radiusValue; set { if (radiusValue == value) return; radiusValue = value; Changed(); } }
    public float height { get => heightValue; set { if (heightValue == value) return; heightValue = value; Changed(); } }

    public int direction
    {
        get => directionValue;
        set
        {
            if ((uint)value > 2) { Log.Error($"CapsuleCollider.direction must be 0, 1 or 2 (got {value}) on '{name}'"); return; }
            if (directionValue == value) return;
            directionValue = value; Changed();
        }
    }

    (float r, float half) Scaled(Vector3 scale)
    {
        float along = directionValue switch { 0 => scale.X, 2 => scale.Z, _ => scale.Y };
        float across = directionValue switch { 0 => MathF.Max(scale.Y, scale.Z), 2 => MathF.Max(scale.X, scale.Y), _ => MathF.Max(scale.X, scale.Z) };
        float r = MathF.Max(MathF.Abs(radiusValue) * across, 1e-4f);
        float half = MathF.Max(MathF.Abs(heightValue) * along * 0.5f, r);
        return (r, half);
    }

    // The simulation's capsule lies along Y.
    internal override Quaternion ShapeRotation => directionValue switch
    {
        0 => Quaternion.CreateFromAxisAngle(Vector3.UnitZ, -MathF.PI / 2f),
        2 => Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI / 2f),
        _ => Quaternion.Identity,
    };

    internal override Vector3 CenterLocal => centerValue;

    internal override Vector3 LocalHalfExtents(Vector3 scale)
    {
        var (r, half) = Scaled(scale);
        return new Vector3(r, half, r);
    }

    internal override float Volume(Vector3 scale)
    {
        var (r, half) = Scaled(scale);
        return MathF.PI * r * r * (2f * (half - r)) + 4f / 3f * MathF.PI * r * r * r;
    }

    internal override RigidBodyShape MakeShape(Vector3 scale)
    {
        var (r, half) = Scaled(scale);
        return new ColliderCapsuleShape(this, r, 2f * (half - r));
    }

    internal override Vector3 ClosestLocal(Vector3 p, Vector3 scale)
    {
        var (r, half) = Scaled(scale);
        float seg = half - r;
        var axisPoint = new Vector3(0f, Math.Clamp(p.Y, -seg, seg), 0f);
        var d = p - axisPoint;
        float l = d.Length();
        return l <= r ? p : axisPoint + d * (r / l);
    }
}
