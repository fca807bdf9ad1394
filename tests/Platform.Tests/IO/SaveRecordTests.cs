/*
 * Holds SaveRecord to an exact byte layout and checks that it reads its own output back. The
 * layout is a 17-byte header, a 5-byte start of the string object, a length prefix, the UTF-8 text
 * and one end byte, so the prefix begins at index 22. The library's NRBF decoder reads the same
 * bytes as an independent judge, and TryRead is also given broken input, which it must turn into
 * false and a reason.
 */
namespace Tumbleyard.Platform.Tests.IO;

using System.Formats.Nrbf;
using System.Text;
using Tumbleyard.Platform.IO;

public class SaveRecordTests
{
    [Fact]
    public void An_eleven_byte_text_makes_the_thirty_five_byte_file_laid_out_byte_for_byte()
    {
        byte[] b = SaveRecord.Write("{\"value\":5}");
        byte[] expected =
        [
            0x00, 1, 0, 0, 0, 0xFF, 0xFF, 0xFF, 0xFF, 1, 0, 0, 0, 0, 0, 0, 0, // header: root 1, header -1, version 1.0
            0x06, 1, 0, 0, 0,                                                  // string object, id 1
            11, .. "{\"value\":5}"u8.ToArray(),
            0x0B,
        ];
        // 17 header bytes, 5 for the object type and id, 1 length byte, 11 bytes of text and 1 end
        // byte make 35.
        Assert.Equal(35, b.Length);
        Assert.Equal(expected, b);
    }

    [Fact]
    public void A_kept_buffer_writes_each_record_whole_a_short_one_after_a_long_one()
    {
        // One buffer serves the whole loop, so bytes left from the 200-byte text would show up in
        // the 11-byte record that follows it.
        var buffer = new System.Buffers.ArrayBufferWriter<byte>();
        foreach (var text in new[] { new string('a', 200), "{\"value\":5}", "", "Zoë ✓", new string('b', 16384) })
            Assert.Equal(SaveRecord.Write(text), SaveRecord.Write(Encoding.UTF8.GetBytes(text), buffer).ToArray());
        Assert.Equal(35, SaveRecord.Write("{\"value\":5}"u8, buffer).Length);
    }

    /// <summary>
    /// Seven bits go in each byte, with the high bit set while more bytes follow. 200 is 72 + 1 *
    /// 128, so it becomes 0xC8, 0x01. The prefix grows at 128 and again at 16384.
    /// </summary>
    [Theory]
    [InlineData(0, new byte[] { 0x00 })]
    [InlineData(127, new byte[] { 0x7F })]
    [InlineData(128, new byte[] { 0x80, 0x01 })]
    [InlineData(200, new byte[] { 0xC8, 0x01 })]
    [InlineData(16384, new byte[] { 0x80, 0x80, 0x01 })]
    public void TheLengthIsASevenBitVariableLengthIntegerLowBitsFirst(int n, byte[] prefix)
    {
        byte[] b = SaveRecord.Write(new string('x', n));
        Assert.Equal(prefix, b[22..(22 + prefix.Length)]);
        Assert.Equal(SaveRecord.FixedBytes + prefix.Length + n, b.Length);
        Assert.Equal(0x0B, b[^1]);
    }

    [Theory]
    [InlineData("{\"value\":5}")]
    [InlineData("")]
    [InlineData("Zoë's ✓ — 200 bytes of text and more")]
    public void TheLibraryDecoderReadsTheFileAsAStringRecord(string text)
    {
        byte[] b = SaveRecord.Write(text);
        var root = NrbfDecoder.Decode(new MemoryStream(b));
        var s = Assert.IsType<PrimitiveTypeRecord<string>>(root, exactMatch: false);
        Assert.Equal(SerializationRecordType.BinaryObjectString, root.RecordType);
        Assert.Equal(text, s.Value);
        // One byte can stand for the whole count because these texts stay under 128 bytes; the
        // longest takes 41.
        Assert.Equal(Encoding.UTF8.GetByteCount(text), b[22]);

        Assert.True(SaveRecord.TryRead(b, out var back, out _));
        Assert.Equal(text, back);
    }

    public static TheoryData<string, byte[]> BrokenRecords()
    {
        byte[] good = SaveRecord.Write("{\"value\":12}");
        byte[] longer = (byte[])good.Clone();
        // 200 is 0xC8, whose high bit makes the next byte, the text's opening brace (123), part of
        // the length: 72 + 123 * 128 = 15816, in a file of 36 bytes.
        longer[22] = 200; // claims more text than the file holds
        // a well-formed payload whose root is an array of one int32 (array of primitives 0x0F, id 1, length 1, type 8), not a text
        byte[] wrongRoot = [.. good[..17], 0x0F, 1, 0, 0, 0, 1, 0, 0, 0, 8, 5, 0, 0, 0, 0x0B];
        return new()
        {
            { "empty", [] },
            { "truncated", good[..30] },
            { "no end record", good[..^1] },
            { "garbage", "this is not a save file at all"u8.ToArray() },
            { "length larger than the file", longer },
            { "wrong root", wrongRoot },
            { "trailing bytes", [.. good, 0x00, 0x01] },
        };
    }

    [Theory]
    [MemberData(nameof(BrokenRecords))]
    public void Broken_files_are_refused_with_a_reason_not_an_exception(string what, byte[] data)
    {
        Assert.False(SaveRecord.TryRead(data, out var text, out var error), what);
        Assert.Equal("", text);
        Assert.False(string.IsNullOrEmpty(error));
    }
}
