namespace Tumbleyard.Platform.Physics;

using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

/// <summary>
/// A collider's shape as a core and a radius, in its body's frame: a sphere is a point grown by its radius, a capsule a
/// segment grown by its radius, a box itself (radius 0). Contacts between two cores are found exactly by
/// <see cref="ExactContact"/>, without the library's general search.
/// </summary>
internal readonly struct ShapeCore
{
    public enum Kind : byte { None, Point, Segment, Box }

    public readonly Kind kind;
    public readonly float radius;
    /// <summary>The core's centre in the body's frame.</summary>
    public readonly JVector centre;
    /// <summary>A segment: half of it, from its centre to one end; a box: its half sizes along its own axes.</summary>
    public readonly JVector half;
    /// <summary>A box: its axes in the body's frame (the columns).</summary>
    public readonly JMatrix axes;

    ShapeCore(Kind kind, float radius, JVector centre, JVector half, JMatrix axes)
    {
        this.kind = kind; this.radius = radius; this.centre = centre; this.half = half; this.axes = axes;
    }

    public bool IsRound => kind is Kind.Point or Kind.Segment;

    /// <summary>The core of a shape as the world builds them (a sphere, capsule or box, turned and moved or not); anything else has none.</summary>
    public static ShapeCore Of(RigidBodyShape shape)
    {
        var centre = JVector.Zero;
        var axes = JMatrix.Identity;
        if (shape is TransformedShape t)
        {
            if (!IsRotation(t.Transformation)) return default;
            centre = t.Translation;
            axes = t.Transformation;
            shape = t.OriginalShape;
        }
        return shape switch
        {
            SphereShape s => new ShapeCore(Kind.Point, s.Radius, centre, JVector.Zero, axes),
            CapsuleShape c => new ShapeCore(Kind.Segment, c.Radius, centre, JVector.Transform(new JVector(0f, 0.5f * c.Length, 0f), axes), axes),
            BoxShape b => new ShapeCore(Kind.Box, 0f, centre, b.Size * 0.5f, axes),
            _ => default,
        };
    }

    static bool IsRotation(in JMatrix m)
    {
        var mtm = JMatrix.TransposedMultiply(m, m);
        var d = mtm - JMatrix.Identity;
        float e = MathF.Abs(d.M11) + MathF.Abs(d.M12) + MathF.Abs(d.M13) + MathF.Abs(d.M21) + MathF.Abs(d.M22)
            + MathF.Abs(d.M23) + MathF.Abs(d.M31) + MathF.Abs(d.M32) + MathF.Abs(d.M33);
        return e < 1e-4f && m.Determinant() > 0f;
    }
}
