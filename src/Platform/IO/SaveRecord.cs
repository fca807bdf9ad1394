namespace Tumbleyard.Platform.IO;

using System.Buffers;
using System.Formats.Nrbf;
using System.Text;

/// <summary>
/// The save file's container: one text value as a lone string record of the .NET remoting binary format.
/// Layout: the serialization header (record 0x00, root id 1, header id -1, version 1.0), a string object
/// (record 0x06, object id 1, the UTF-8 length as a 7-bit variable-length integer, the bytes) and the
/// message end (0x0B). The writer is ours, byte for byte; reading goes through the library's safe decoder,
/// which builds records and never instantiates types.
/// </summary>
public static class SaveRecord
{
    const byte SerializedStreamHeader = 0x00, BinaryObjectString = 0x06, MessageEnd = 0x0B;
    const int RootId = 1, HeaderId = -1, MajorVersion = 1, MinorVersion = 0, StringObjectId = 1;
    /// <summary>Header (17), string record head (5) and end (1) around the length prefix and the text.</summary>
    public const int FixedBytes = 17 + 5 + 1;

    /// <summary>The record holding <paramref name="text"/>.</summary>
    public static byte[] Write(string text)
    {
        ArgumentNullException.ThrowIfNull(text);
        var buffer = new ArrayBufferWriter<byte>();
        Write(Encoding.UTF8.GetBytes(text), buffer);
        return buffer.WrittenSpan.ToArray();
    }

    /// <summary>
    /// The record holding the UTF-8 text <paramref name="utf8"/>, written into <paramref name="into"/> (cleared first, and
    /// kept by the caller so that writing again makes nothing new).
    /// </summary>
    public static ReadOnlySpan<byte> Write(ReadOnlySpan<byte> utf8, ArrayBufferWriter<byte> into)
    {
        int n = utf8.Length;
        into.ResetWrittenCount();
        var bytes = into.GetSpan(FixedBytes + LengthPrefixSize(n) + n);
        int at = 0;
        bytes[at++] = SerializedStreamHeader;
        at = PutInt(bytes, at, RootId);
        at = PutInt(bytes, at, HeaderId);
        at = PutInt(bytes, at, MajorVersion);
        at = PutInt(bytes, at, MinorVersion);
        bytes[at++] = BinaryObjectString;
        at = PutInt(bytes, at, StringObjectId);
        // 7 bits at a time, low bits first; the high bit says another byte follows
        uint rest = (uint)n;
        while (rest >= 0x80) { bytes[at++] = (byte)(rest | 0x80); rest >>= 7; }
        bytes[at++] = (byte)rest;
        utf8.CopyTo(bytes[at..]);
        at += n;
        bytes[at++] = MessageEnd;
        into.Advance(at);
        return into.WrittenSpan;
    }

    /// <summary>Bytes the length prefix of an <paramref name="n"/>-byte text takes (1 to 5).</summary>
    public static int LengthPrefixSize(int n)
    {
        int size = 1;
        for (uint rest = (uint)n; rest >= 0x80; rest >>= 7) size++;
        return size;
    }

    static int PutInt(Span<byte> b, int at, int v)
    {
        System.Buffers.Binary.BinaryPrimitives.WriteInt32LittleEndian(b[at..], v);
        return at + 4;
    }

    /// <summary>
    /// Reads the text back. False, with the reason, when the bytes are not a whole record (truncated, garbage,
    /// a length larger than the data) or when the root is not a text.
    /// </summary>
    public static bool TryRead(ReadOnlySpan<byte> data, out string text, out string error)
    {
        text = "";
        if (data.Length == 0) { error = "the file is empty"; return false; }
        SerializationRecord root;
        try
        {
            using var stream = new MemoryStream(data.ToArray(), writable: false);
            root = NrbfDecoder.Decode(stream, out _, new PayloadOptions(), leaveOpen: true);
            if (stream.Position != stream.Length) { error = $"{stream.Length - stream.Position} bytes follow the end of the record"; return false; }
        }
        catch (Exception e) when (e is System.Runtime.Serialization.SerializationException or EndOfStreamException
                                      or NotSupportedException or DecoderFallbackException or ArgumentException or IOException or OverflowException)
        {
            error = $"not a save record ({e.GetType().Name}: {e.Message})";
            return false;
        }
        if (root is PrimitiveTypeRecord<string> s && s.RecordType == SerializationRecordType.BinaryObjectString)
        {
            text = s.Value;
            error = "";
            return true;
        }
        error = $"the root record is {root.RecordType}, not a text";
        return false;
    }
}
