/*
 * Models a capsule whose sizes all come from Scaled, which gives the radius and the half height
 * with caps for an object scale. The shape methods work in a frame where the capsule lies along Y,
 * and ShapeRotation turns that frame to the chosen axis. Setters that change a value call Changed
 * to queue a rebuild.
 */
namespace Tumbleyard.Platform.Physics;

using Jitter2.Collision.Shapes;
using Tumbleyard.Platform.Core;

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
            // The cast turns negative values into huge ones, so one test rejects both ends of the
            // range; the old direction stays.
            if ((uint)value > 2) { Log.Error($"CapsuleCollider.direction must be 0, 1 or 2 (got {value}) on '{name}'"); return; }
            if (directionValue == value) return;
            directionValue = value; Changed();
        }
    }

    (float r, float half) Scaled(Vector3 scale)
    {
        // Length follows the scale of the capsule's own axis, radius the larger of the other two.
        // With the default sizes and scale (1, 3, 2), r is 0.5 * 2 = 1 and half is 2 * 3 * 0.5 =
        // 3.
        float along = directionValue switch { 0 => scale.X, 2 => scale.Z, _ => scale.Y };
        float across = directionValue switch { 0 => MathF.Max(scale.Y, scale.Z), 2 => MathF.Max(scale.X, scale.Y), _ => MathF.Max(scale.X, scale.Z) };
        float r = MathF.Max(MathF.Abs(radiusValue) * across, 1e-4f);
        // Never below r, so the straight part cannot be negative; a height too short for its caps
        // gives a sphere.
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
        // The simulation takes the straight part without caps: r 1 and half 3 give length 4.
        return new ColliderCapsuleShape(this, r, 2f * (half - r));
    }

    internal override bool Reshape(RigidBodyShape shape, Vector3 scale)
    {
        if (shape is not ColliderCapsuleShape capsule) return false;
        var (r, half) = Scaled(scale);
        capsule.Radius = r;
        capsule.Length = 2f * (half - r);
        return true;
    }

    internal override Vector3 ClosestLocal(Vector3 p, Vector3 scale)
    {
        var (r, half) = Scaled(scale);
        float seg = half - r;
        // Nearest point on the inner segment; with r 1 and half 3, (3, 2, 0) gives (0, 2, 0), then
        // (1, 2, 0) on the surface.
        var axisPoint = new Vector3(0f, Math.Clamp(p.Y, -seg, seg), 0f);
        var d = p - axisPoint;
        float l = d.Length();
        // A point on the axis has l = 0 and returns here, so the division never meets zero.
        return l <= r ? p : axisPoint + d * (r / l);
    }
}
