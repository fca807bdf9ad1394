namespace Tumbleyard.Platform.Tests.Rendering;

using StbImageSharp;
using Tumbleyard.Platform.Rendering;

/// <summary>The clip's file read back by an independent decoder: size, frame count, delay, and pixels close to the pictures.</summary>
public class AnimatedGifTests
{
    static List<AnimatedFrameResult> Decode(byte[] gif)
    {
        using var ms = new MemoryStream(gif);
        // the decoder's frames come as RGBA whatever is asked: keep RGB
        return ImageResult.AnimatedGifFramesFromStream(ms, ColorComponents.RedGreenBlueAlpha)
            .Select(f => new AnimatedFrameResult
            {
                Width = f.Width, Height = f.Height, DelayInMs = f.DelayInMs,
                Data = Enumerable.Range(0, f.Width * f.Height * 3).Select(i => f.Data[i / 3 * 4 + i % 3]).ToArray(),
            })
            .ToList();
    }

    /// <summary>Frames of a moving gradient with a block of flat colour: many colours, long runs and short ones.</summary>
    static byte[][] Frames(int w, int h, int count)
    {
        var frames = new byte[count][];
        for (int k = 0; k < count; k++)
        {
            var f = frames[k] = new byte[w * h * 3];
            for (int y = 0; y < h; y++)
                for (int x = 0; x < w; x++)
                {
                    int i = (y * w + x) * 3;
                    bool block = x >= k * 3 && x < k * 3 + w / 4 && y > h / 3 && y < 2 * h / 3;
                    f[i] = block ? (byte)230 : (byte)(x * 255 / Math.Max(1, w - 1));
                    f[i + 1] = block ? (byte)40 : (byte)(y * 255 / Math.Max(1, h - 1));
                    f[i + 2] = block ? (byte)30 : (byte)((x + y + k * 7) % 256);
                }
        }
        return frames;
    }

    [Theory]
    [InlineData(64, 36, 6, 5)]     // a small clip at 20 frames a second
    [InlineData(1, 1, 1, 10)]      // the smallest picture
    [InlineData(257, 131, 3, 4)]   // sizes that fill the dictionary many times over and end blocks unevenly
    public void Decodes_to_the_pictures_at_their_size_and_pace(int w, int h, int count, int delay)
    {
        var frames = Frames(w, h, count);
        var gif = AnimatedGif.Encode(frames, w, h, delay);
        var decoded = Decode(gif);
        Assert.Equal(count, decoded.Count);
        for (int k = 0; k < count; k++)
        {
            Assert.Equal(w, decoded[k].Width);
            Assert.Equal(h, decoded[k].Height);
            Assert.Equal(delay * 10, decoded[k].DelayInMs);
            // 256 colours for the whole clip: each channel stays near the picture's, on average very near
            long sum = 0;
            int worst = 0;
            for (int i = 0; i < frames[k].Length; i++)
            {
                int d = Math.Abs(frames[k][i] - decoded[k].Data[i]);
                sum += d;
                worst = Math.Max(worst, d);
            }
            Assert.True(sum / (double)frames[k].Length < 8, $"frame {k}: mean error {sum / (double)frames[k].Length:0.0}");
            Assert.True(worst <= 48, $"frame {k}: worst error {worst}");
        }
    }

    [Fact]
    public void Few_colours_come_back_exactly_and_the_same_pictures_give_the_same_bytes()
    {
        var f = new byte[8 * 4 * 3];
        for (int i = 0; i < 32; i++) { f[i * 3] = (byte)(i % 3 == 0 ? 255 : 0); f[i * 3 + 1] = (byte)(i % 5 == 0 ? 128 : 8); f[i * 3 + 2] = 16; }
        var a = AnimatedGif.Encode([f, f], 8, 4, 5);
        Assert.Equal(a, AnimatedGif.Encode([f, f], 8, 4, 5));
        var back = Decode(a)[1].Data;
        // a few colours each get an entry of their own; only the 5-bit counting moves them, by at most 4
        for (int i = 0; i < f.Length; i++) Assert.InRange(back[i] - f[i], -4, 4);
    }

    [Fact]
    public void Refuses_no_frames_and_frames_of_the_wrong_size()
    {
        Assert.Throws<ArgumentException>(() => AnimatedGif.Encode([], 4, 4, 5));
        Assert.Throws<ArgumentException>(() => AnimatedGif.Encode([new byte[4 * 4 * 3], new byte[5]], 4, 4, 5));
    }
}
