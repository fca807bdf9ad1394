namespace Tumbleyard.Platform.Rendering;

/// <summary>
/// How finely the round primitives (sphere, capsule, cylinder) are faceted. Level 0 is the finest mesh; each level after
/// it has fewer slices round the axis and fewer rings along it. A shape is drawn at the coarsest level whose outline stays
/// within a given distance of the true curved surface, measured where it is drawn (in pixels on the screen, in texels of
/// the shadow map), so a small or far shape costs a fraction of the vertices and looks the same.
/// </summary>
internal static class MeshDetail
{
    /// <summary>Slices round the axis at each level, finest first.</summary>
    static readonly int[] slices = [32, 24, 16, 12, 8, 6];

    // how far each level's chords lie inside the curve (of radius 1): round the axis, over a sphere's rings, over a cap's
    static readonly float[] sliceSag = Sags(l => MathF.Tau / slices[l]);
    static readonly float[] ringSag = Sags(l => MathF.PI / SphereRings(l));
    static readonly float[] capSag = Sags(l => MathF.PI * 0.5f / CapRings(l));

    static float[] Sags(Func<int, float> chordAngle)
    {
        var sags = new float[slices.Length];
        for (int l = 0; l < sags.Length; l++) sags[l] = Sag(chordAngle(l));
        return sags;
    }

    public static int Levels => slices.Length;

    public static int Slices(int level) => slices[level];

    /// <summary>
    /// Rings from pole to pole of a sphere (16 at the finest level): half its slices, so that its rings' chords span the
    /// same angle as its slices' and neither strays further from the curve than the other.
    /// </summary>
    public static int SphereRings(int level) => slices[level] / 2;

    /// <summary>Rings over each end cap of a capsule (10 at the finest level).</summary>
    public static int CapRings(int level) => (slices[level] * 5 + 15) / 16;

    /// <summary>
    /// The farthest the faceted outline of <paramref name="primitive"/> at <paramref name="level"/> lies inside the curved
    /// surface it stands for, in metres, with the primitive's unit mesh scaled by <paramref name="scale"/> (0 for shapes
    /// with flat faces only).
    /// </summary>
    public static float OutlineError(PrimitiveType primitive, Vector3 scale, int level)
    {
        float sx = MathF.Abs(scale.X), sy = MathF.Abs(scale.Y), sz = MathF.Abs(scale.Z);
        // the unit meshes are 1 m across: their radius is half the scale
        float around = 0.5f * MathF.Max(sx, sz);
        float roundAxis = sliceSag[level];
        return primitive switch
        {
            PrimitiveType.Sphere => 0.5f * MathF.Max(sx, MathF.Max(sy, sz)) * MathF.Max(roundAxis, ringSag[level]),
            // a cap is stretched along the axis with the mesh: half an ellipse, bounded by its longer half-axis
            PrimitiveType.Capsule => MathF.Max(around * roundAxis, MathF.Max(around, 0.5f * sy) * capSag[level]),
            PrimitiveType.Cylinder => around * roundAxis,
            _ => 0f,
        };
    }

    /// <summary>
    /// The coarsest level at which the outline stays within <paramref name="tolerance"/> where one metre covers
    /// <paramref name="unitsPerMetre"/> pixels (or texels); the finest level when no level does, or when the shape's
    /// size on the screen is unknown (at or behind the eye).
    /// </summary>
    public static int LevelFor(PrimitiveType primitive, Vector3 scale, float unitsPerMetre, float tolerance)
    {
        if (primitive is not (PrimitiveType.Sphere or PrimitiveType.Capsule or PrimitiveType.Cylinder)) return 0;
        if (!(unitsPerMetre > 0f) || float.IsInfinity(unitsPerMetre)) return 0;
        for (int level = slices.Length - 1; level > 0; level--)
            if (OutlineError(primitive, scale, level) * unitsPerMetre <= tolerance) return level;
        return 0;
    }

    /// <summary>How far a chord spanning <paramref name="angle"/> radians of a unit circle lies inside it, at its middle.</summary>
    static float Sag(float angle) => 1f - MathF.Cos(angle * 0.5f);
}
