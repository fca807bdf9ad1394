/*
 * Encodes a small picture and compares an independent decoder's bytes with the image's own pixel
 * array, which also fixes that array as packed RGB in the decoder's row order.
 */
namespace Tumbleyard.Platform.Tests.Rendering;

using StbImageSharp;
using Tumbleyard.Platform.Rendering;

public class RgbImageTests
{
    [Fact]
    public void A_picture_encodes_to_a_png_that_decodes_to_the_same_pixels()
    {
        var img = new RgbImage(7, 3);
        // The colour differs at each pixel, so swapped or shifted rows, columns or channels would
        // show.
        for (int y = 0; y < 3; y++)
            for (int x = 0; x < 7; x++)
                img.SetPixel(x, y, Color.FromBytes((byte)(x * 30), (byte)(y * 80), (byte)(x * y * 10)));
        var png = img.EncodeToPng();
        Assert.NotNull(png);
        Assert.Equal(new byte[] { 0x89, (byte)'P', (byte)'N', (byte)'G' }, png![..4]);
        var back = ImageResult.FromMemory(png, ColorComponents.RedGreenBlue);
        Assert.Equal(7, back.Width);
        Assert.Equal(3, back.Height);
        Assert.Equal(img.pixels, back.Data);
    }
}
