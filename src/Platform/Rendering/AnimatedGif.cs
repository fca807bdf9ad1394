namespace Tumbleyard.Platform.Rendering;

/// <summary>
/// An animated GIF made from pictures of one size: one palette of 256 colours chosen for all of them (so a colour does not
/// flicker from frame to frame), each frame shown for the same delay, looping for ever. The file opens in any browser.
/// The same pictures always give the same bytes.
/// </summary>
public static partial class AnimatedGif
{
    /// <summary>The file's own unit of delay: hundredths of a second.</summary>
    public const int DelayUnitsPerSecond = 100;

    /// <summary>
    /// The file's bytes for <paramref name="frames"/> (all <paramref name="width"/> × <paramref name="height"/> RGB pictures,
    /// rows from the top), each shown <paramref name="delayHundredths"/> hundredths of a second.
    /// </summary>
    public static byte[] Encode(IReadOnlyList<byte[]> frames, int width, int height, int delayHundredths)
    {
        if (frames.Count == 0) throw new ArgumentException("an animation needs at least one frame", nameof(frames));
        if (width < 1 || height < 1 || width > ushort.MaxValue || height > ushort.MaxValue) throw new ArgumentOutOfRangeException(nameof(width), "a GIF is 1 to 65535 pixels a side");
        int bytesPerFrame = width * height * 3;
        foreach (var f in frames)
            if (f.Length != bytesPerFrame) throw new ArgumentException($"every frame must hold {width}x{height} RGB pixels", nameof(frames));
        delayHundredths = Math.Clamp(delayHundredths, 1, ushort.MaxValue);

        var palette = Palette.Choose(frames);
        var lookup = palette.NearestTable();
        using var ms = new MemoryStream(bytesPerFrame / 4 * frames.Count + 1024);
        WriteAscii(ms, "GIF89a");
        WriteU16(ms, width);
        WriteU16(ms, height);
        ms.WriteByte(0xF7); // a global table of 256 colours, 8 bits of colour resolution
        ms.WriteByte(0);    // background colour
        ms.WriteByte(0);    // square pixels
        ms.Write(palette.rgb);
        // loop for ever
        ms.Write([0x21, 0xFF, 0x0B]);
        WriteAscii(ms, "NETSCAPE2.0");
        ms.Write([0x03, 0x01, 0x00, 0x00, 0x00]);

        var indices = new byte[width * height];
        var lzw = new Lzw();
        foreach (var f in frames)
        {
            for (int i = 0, p = 0; i < indices.Length; i++, p += 3)
                indices[i] = lookup[(f[p] >> 3) << 10 | (f[p + 1] >> 3) << 5 | f[p + 2] >> 3];
            // graphic control: no transparency, the frame stays until the next replaces it
            ms.Write([0x21, 0xF9, 0x04, 0x04]);
            WriteU16(ms, delayHundredths);
            ms.Write([0x00, 0x00]);
            ms.WriteByte(0x2C);
            WriteU16(ms, 0);
            WriteU16(ms, 0);
            WriteU16(ms, width);
            WriteU16(ms, height);
            ms.WriteByte(0); // no table of its own, not interlaced
            lzw.Write(ms, indices);
        }
        ms.WriteByte(0x3B);
        return ms.ToArray();
    }

    static void WriteU16(Stream s, int v)
    {
        s.WriteByte((byte)(v & 0xFF));
        s.WriteByte((byte)(v >> 8));
    }

    static void WriteAscii(Stream s, string text)
    {
        foreach (char c in text) s.WriteByte((byte)c);
    }
}
