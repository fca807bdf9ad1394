namespace Tumbleyard.Platform.Physics;

using Jitter2.LinearMath;

/// <summary>
/// The contact between two shape cores found exactly, by closest points: sphere and capsule against sphere, capsule
/// or box. The library's general search walks the shapes' outlines point by point and, for contacts deeper than 2 cm,
/// searches a polytope for the shallowest way out; these cores' closest points give the same contact straight away,
/// and exactly, however deep the shapes overlap, as long as the cores themselves stay apart. Box against box and
/// cores that meet are left to the library.
/// </summary>
internal static class ExactContact
{
    public enum Result : byte { Apart, Touching, Unsolved }

    const float Eps = 1e-6f;

    /// <summary>
    /// The contact of core <paramref name="a"/> (on a body at <paramref name="pa"/>, turned by <paramref name="qa"/>) with
    /// core <paramref name="b"/>, as the library gives it: the deepest point of each shape inside the other, and the
    /// normal from A towards B, along which B moves to come free (<c>pointA - pointB = normal * penetration</c>).
    /// </summary>
    public static Result Test(in ShapeCore a, in JQuaternion qa, in JVector pa, in ShapeCore b, in JQuaternion qb, in JVector pb,
        out JVector pointA, out JVector pointB, out JVector normal, out float penetration)
    {
        pointA = pointB = normal = default;
        penetration = 0f;
        if (a.kind == ShapeCore.Kind.None || b.kind == ShapeCore.Kind.None) return Result.Unsolved;
        JVector ca, cb;
        if (a.IsRound && b.IsRound)
        {
            var ma = pa + JVector.Transform(a.centre, qa); var ha = JVector.Transform(a.half, qa);
            var mb = pb + JVector.Transform(b.centre, qb); var hb = JVector.Transform(b.half, qb);
            Segments(ma - ha, ma + ha, mb - hb, mb + hb, out ca, out cb);
        }
        else if (a.IsRound)
        {
            if (!RoundOnBox(a, qa, pa, b, qb, pb, out ca, out cb)) return Result.Unsolved;
        }
        else if (b.IsRound)
        {
            if (!RoundOnBox(b, qb, pb, a, qa, pa, out cb, out ca)) return Result.Unsolved;
        }
        else return Result.Unsolved;

        var gap = cb - ca;
        float d2 = gap.LengthSquared();
        if (d2 < Eps * Eps) return Result.Unsolved;
        float d = MathF.Sqrt(d2);
        penetration = a.radius + b.radius - d;
        if (penetration < 0f) return Result.Apart;
        normal = gap * (1f / d);
        pointA = ca + normal * a.radius;
        pointB = cb - normal * b.radius;
        return Result.Touching;
    }

    /// <summary>The closest points of a round core and a box, in world space; false when the core reaches into the box.</summary>
    static bool RoundOnBox(in ShapeCore r, in JQuaternion qr, in JVector pr, in ShapeCore box, in JQuaternion qb, in JVector pb,
        out JVector onRound, out JVector onBox)
    {
        onRound = onBox = default;
        var m = pr + JVector.Transform(r.centre, qr); var h = JVector.Transform(r.half, qr);
        var p0 = ToBox(m - h, box, qb, pb); var p1 = ToBox(m + h, box, qb, pb);
        if (!SegmentOnBox(p0, p1, box.half, out var s, out var q)) return false;
        onRound = FromBox(s, box, qb, pb);
        onBox = FromBox(q, box, qb, pb);
        return true;
    }

    static JVector ToBox(in JVector w, in ShapeCore box, in JQuaternion q, in JVector p)
        => JVector.TransposedTransform(JVector.ConjugatedTransform(w - p, q) - box.centre, box.axes);

    static JVector FromBox(in JVector l, in ShapeCore box, in JQuaternion q, in JVector p)
        => p + JVector.Transform(JVector.Transform(l, box.axes) + box.centre, q);

    /// <summary>
    /// The closest points of segment <paramref name="p0"/>–<paramref name="p1"/> and the box of half sizes
    /// <paramref name="h"/> at the origin (a point: both ends the same); false when the segment meets the box. The squared
    /// distance from a point of the segment to the box is a sum over the axes, each zero while the point is within that
    /// axis's faces and a square outside them: a quadratic between the places where the segment crosses a face's plane,
    /// so its least value is the least of each piece's.
    /// </summary>
    internal static bool SegmentOnBox(in JVector p0, in JVector p1, in JVector h, out JVector onSegment, out JVector onBox)
    {
        var d = p1 - p0;
        Span<float> cuts = stackalloc float[8];
        int n = 0;
        cuts[n++] = 0f;
        for (int i = 0; i < 3; i++)
        {
            float p = At(p0, i), di = At(d, i), hi = At(h, i);
            if (MathF.Abs(di) < 1e-12f) continue;
            float ta = (-hi - p) / di, tb = (hi - p) / di;
            if (ta > 0f && ta < 1f) cuts[n++] = ta;
            if (tb > 0f && tb < 1f) cuts[n++] = tb;
        }
        cuts[n++] = 1f;
        var sorted = cuts[..n];
        sorted.Sort();
        float bestT = 0f, best = float.MaxValue;
        for (int k = 0; k + 1 < n; k++)
        {
            float lo = sorted[k], hi = sorted[k + 1];
            float mid = 0.5f * (lo + hi);
            // f(t) = A t² + B t + C on this piece
            float A = 0f, B = 0f, C = 0f;
            for (int i = 0; i < 3; i++)
            {
                float p = At(p0, i), di = At(d, i), hh = At(h, i);
                float x = p + di * mid;
                float face = x > hh ? hh : x < -hh ? -hh : float.NaN;
                if (float.IsNaN(face)) continue;
                float o = p - face;
                A += di * di; B += 2f * di * o; C += o * o;
            }
            float t = A > 0f ? Math.Clamp(-B / (2f * A), lo, hi) : lo;
            float f = (A * t + B) * t + C;
            if (f < best) { best = f; bestT = t; }
        }
        onSegment = p0 + d * bestT;
        onBox = Clamp(onSegment, h);
        return (onSegment - onBox).LengthSquared() >= Eps * Eps;
    }

    static float At(in JVector v, int i) => i == 0 ? v.X : i == 1 ? v.Y : v.Z;

    static JVector Clamp(in JVector p, in JVector h)
        => new(Math.Clamp(p.X, -h.X, h.X), Math.Clamp(p.Y, -h.Y, h.Y), Math.Clamp(p.Z, -h.Z, h.Z));

    /// <summary>
    /// The closest points of segments p1–q1 and p2–q2 (either may be a point). Parallel segments that overlap along
    /// their length meet at the middle of the overlap, not at an end.
    /// </summary>
    internal static void Segments(in JVector p1, in JVector q1, in JVector p2, in JVector q2, out JVector c1, out JVector c2)
    {
        var d1 = q1 - p1; var d2 = q2 - p2; var r = p1 - p2;
        float a = JVector.Dot(d1, d1), e = JVector.Dot(d2, d2), f = JVector.Dot(d2, r);
        float s, t;
        if (a <= Eps * Eps && e <= Eps * Eps) { s = t = 0f; }
        else if (a <= Eps * Eps) { s = 0f; t = Math.Clamp(f / e, 0f, 1f); }
        else
        {
            float c = JVector.Dot(d1, r);
            if (e <= Eps * Eps) { t = 0f; s = Math.Clamp(-c / a, 0f, 1f); }
            else
            {
                float b = JVector.Dot(d1, d2);
                float denom = a * e - b * b;
                if (denom > 1e-6f * a * e) s = Math.Clamp((b * f - c * e) / denom, 0f, 1f);
                else
                {
                    // parallel: the middle of where the second segment lies along the first
                    float u0 = JVector.Dot(p2 - p1, d1) / a, u1 = JVector.Dot(q2 - p1, d1) / a;
                    float lo = Math.Clamp(MathF.Min(u0, u1), 0f, 1f), hi = Math.Clamp(MathF.Max(u0, u1), 0f, 1f);
                    s = 0.5f * (lo + hi);
                }
                t = (b * s + f) / e;
                if (t < 0f) { t = 0f; s = Math.Clamp(-c / a, 0f, 1f); }
                else if (t > 1f) { t = 1f; s = Math.Clamp((b - c) / a, 0f, 1f); }
            }
        }
        c1 = p1 + d1 * s;
        c2 = p2 + d2 * t;
    }
}
