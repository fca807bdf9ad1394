namespace Tumbleyard.Platform.Tests.Rendering;

using Tumbleyard.Platform.Rendering;

public class MeshDetailTests
{
    const float Tolerance = 0.25f;

    public static TheoryData<PrimitiveType, float, float, float> Shapes => new()
    {
        { PrimitiveType.Sphere, 0.24f, 0.24f, 0.24f },  // a head
        { PrimitiveType.Sphere, 0.03f, 0.04f, 0.02f },  // an eye, squashed
        { PrimitiveType.Capsule, 0.11f, 0.19f, 0.11f }, // an upper arm: caps stretched along it
        { PrimitiveType.Capsule, 0.5f, 0.3f, 0.5f },    // squat
        { PrimitiveType.Cylinder, 0.06f, 0.004f, 0.06f }, // a coin
    };

    [Theory]
    [MemberData(nameof(Shapes))]
    public void Nearer_shapes_get_finer_meshes_whose_outline_stays_within_the_tolerance(PrimitiveType p, float sx, float sy, float sz)
    {
        var scale = new Vector3(sx, sy, sz);
        int last = MeshDetail.Levels - 1;
        Assert.Equal(last, MeshDetail.LevelFor(p, scale, 1f, Tolerance));     // a speck far away: the coarsest mesh
        Assert.Equal(0, MeshDetail.LevelFor(p, scale, 1e5f, Tolerance));      // filling the screen: the finest
        int previous = last;
        for (float units = 1f; units < 1e5f; units *= 1.1f)
        {
            int level = MeshDetail.LevelFor(p, scale, units, Tolerance);
            Assert.True(level <= previous, $"{p} {scale} got coarser ({previous} to {level}) at {units:0.#} px/m");
            if (level > 0) Assert.True(MeshDetail.OutlineError(p, scale, level) * units <= Tolerance);
            // and it is the coarsest that keeps within the tolerance
            if (level < last) Assert.True(MeshDetail.OutlineError(p, scale, level + 1) * units > Tolerance, $"{p} at {units:0.#} px/m could be coarser than {level}");
            previous = level;
        }
        // each coarser level strays further from the curve
        for (int l = 1; l <= last; l++) Assert.True(MeshDetail.OutlineError(p, scale, l) > MeshDetail.OutlineError(p, scale, l - 1));
    }

    [Fact]
    public void The_choice_follows_the_size_on_the_screen_and_a_cylinder_is_judged_by_its_girth()
    {
        for (float units = 20f; units < 5000f; units *= 1.37f)
        {
            // twice the size at half the pixels per metre is the same picture
            foreach (var p in (PrimitiveType[])[PrimitiveType.Sphere, PrimitiveType.Capsule, PrimitiveType.Cylinder])
                Assert.Equal(MeshDetail.LevelFor(p, new Vector3(0.1f, 0.3f, 0.1f), units, Tolerance),
                    MeshDetail.LevelFor(p, new Vector3(0.2f, 0.6f, 0.2f), units / 2f, Tolerance));
            // a long pole's facets run round it: its length changes nothing
            Assert.Equal(MeshDetail.LevelFor(PrimitiveType.Cylinder, new Vector3(0.1f), units, Tolerance),
                MeshDetail.LevelFor(PrimitiveType.Cylinder, new Vector3(0.1f, 20f, 0.1f), units, Tolerance));
        }
    }

    [Theory]
    [InlineData(PrimitiveType.Sphere, 0f)]            // at the eye
    [InlineData(PrimitiveType.Sphere, -40f)]          // behind it
    [InlineData(PrimitiveType.Capsule, float.NaN)]
    [InlineData(PrimitiveType.Cylinder, float.PositiveInfinity)]
    [InlineData(PrimitiveType.Cube, 1f)]              // flat faces have one mesh
    [InlineData(PrimitiveType.Quad, 1f)]
    public void Shapes_of_unknown_size_on_the_screen_and_flat_shapes_keep_the_finest_mesh(PrimitiveType p, float units)
        => Assert.Equal(0, MeshDetail.LevelFor(p, new Vector3(0.2f), units, Tolerance));
}
