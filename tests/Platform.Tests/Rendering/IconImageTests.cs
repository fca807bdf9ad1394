namespace Tumbleyard.Platform.Tests.Rendering;

using Tumbleyard.Platform.Rendering;

public class IconImageTests
{
    [Fact]
    public void Shapes_cover_their_inside_fully_their_outside_not_at_all_and_their_edge_in_part_blending_over_what_is_below()
    {
        var icon = new IconImage(32);
        icon.FillDisc(new Vector2(16.5f, 16.5f), 8f, new Color(1f, 0f, 0f));   // centred on pixel (16, 16)
        Assert.Equal(Color.FromBytes(255, 0, 0, 255), icon.GetPixel(16, 16));
        Assert.Equal(Color.FromBytes(255, 0, 0, 255), icon.GetPixel(23, 16));  // its centre 7 px out: inside
        Assert.Equal(0.5f, icon.GetPixel(24, 16).a, 2);                       // on the rim: half covered
        Assert.Equal(0f, icon.GetPixel(25, 16).a);                            // 9 px out
        Assert.Equal(0f, icon.GetPixel(2, 2).a);

        // half-transparent blue over the red: a mix, still opaque; over nothing: half transparent
        icon.FillCapsule(new Vector2(0f, 16.5f), new Vector2(31f, 16.5f), 4f, new Color(0f, 0f, 1f, 0.5f));
        var over = icon.GetPixel(16, 16);
        Assert.Equal((0.5f, 0f, 0.5f, 1f), (over.r, over.g, over.b, over.a), new Tolerance());
        Assert.Equal(0.5f, icon.GetPixel(2, 16).a, 2);
    }

    [Fact]
    public void The_png_keeps_the_transparency()
    {
        var icon = new IconImage(16);
        icon.FillRoundedSquare(0f, 0f, 16f, 4f, Color.white, Color.black);
        var png = icon.EncodeToPng()!;
        Assert.Equal(new byte[] { 0x89, (byte)'P', (byte)'N', (byte)'G' }, png[..4]);
        // the colour type of the header chunk: 6 is red, green, blue and alpha
        Assert.Equal(6, png[25]);
        Assert.Equal(0f, icon.GetPixel(0, 0).a, 1);      // the rounded corner is clear
        Assert.Equal(1f, icon.GetPixel(8, 8).a, 3);
    }

    sealed class Tolerance : IEqualityComparer<(float, float, float, float)>
    {
        static bool Near(float a, float b) => MathF.Abs(a - b) < 0.01f;
        public bool Equals((float, float, float, float) x, (float, float, float, float) y)
            => Near(x.Item1, y.Item1) && Near(x.Item2, y.Item2) && Near(x.Item3, y.Item3) && Near(x.Item4, y.Item4);
        public int GetHashCode((float, float, float, float) obj) => 0;
    }
}
