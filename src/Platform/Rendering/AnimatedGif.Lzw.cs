/*
 * Compresses one frame's palette indices into a GIF image data stream: a code size byte,
 * length-prefixed blocks and a closing zero. Write extends the current run while the dictionary
 * knows it, Emit packs each code into bytes from the low bit up, Put gathers the bytes and Flush
 * writes a block. The tables and buffers are reused between calls, so an instance can serve only
 * one Write at a time.
 */
namespace Tumbleyard.Platform.Rendering;

// The frames' pixels packed by the variable-length LZW of the format, in blocks of at most 255 bytes.
public static partial class AnimatedGif
{
    internal sealed class Lzw
    {
        const int MinCodeSize = 8, ClearCode = 1 << MinCodeSize, EndCode = ClearCode + 1, MaxCodes = 4096;
        // the dictionary: code of (prefix code, next index), valid when stamped with the current generation
        readonly int[] codes = new int[MaxCodes * 256];
        readonly int[] stamps = new int[MaxCodes * 256];
        int generation;
        readonly byte[] block = new byte[255];
        int blockLength;
        int bitBuffer, bitCount;

        public void Write(Stream s, ReadOnlySpan<byte> indices)
        {
            s.WriteByte(MinCodeSize);
            blockLength = 0;
            bitBuffer = bitCount = 0;
            int codeSize = MinCodeSize + 1, next = EndCode + 1;
            // A new generation empties the dictionary without clearing its million slots, as older
            // stamps no longer match.
            generation++;
            Emit(s, ClearCode, codeSize);
            // The first index seeds the prefix, so the span must hold at least one.
            int prefix = indices[0];
            for (int i = 1; i < indices.Length; i++)
            {
                int k = indices[i];
                // The prefix is below 4096 and k below 256, so each pair has a slot of its own.
                int slot = prefix << 8 | k;
                if (stamps[slot] == generation) { prefix = codes[slot]; continue; }
                Emit(s, prefix, codeSize);
                if (next < MaxCodes)
                {
                    stamps[slot] = generation;
                    // Entries start at 258 with 9-bit codes; storing entry 512 widens the codes
                    // that follow to 10 bits.
                    codes[slot] = next;
                    // the decoder grows its codes one step behind the encoder's newest entry
                    if (next == 1 << codeSize && codeSize < 12) codeSize++;
                    next++;
                }
                else
                {
                    // All 4096 codes are taken. The clear code must go out at the current 12 bits,
                    // before the size drops back to 9.
                    Emit(s, ClearCode, codeSize);
                    generation++;
                    codeSize = MinCodeSize + 1;
                    next = EndCode + 1;
                }
                prefix = k;
            }
            Emit(s, prefix, codeSize);
            Emit(s, EndCode, codeSize);
            // Up to 7 bits may remain; they leave as one byte with zeros above them.
            if (bitCount > 0) Put(s, (byte)(bitBuffer & 0xFF));
            // A block of length zero would read as the end of the data, so an empty one is not
            // written.
            if (blockLength > 0) Flush(s);
            s.WriteByte(0);
        }

        void Emit(Stream s, int code, int size)
        {
            // At most 7 bits wait here from the last call, so even a 12-bit code fills only 19 of
            // the 32.
            bitBuffer |= code << bitCount;
            bitCount += size;
            while (bitCount >= 8)
            {
                Put(s, (byte)(bitBuffer & 0xFF));
                bitBuffer >>= 8;
                bitCount -= 8;
            }
        }

        void Put(Stream s, byte b)
        {
            block[blockLength++] = b;
            // Flushing at 255 keeps the length within its one-byte prefix.
            if (blockLength == block.Length) Flush(s);
        }

        void Flush(Stream s)
        {
            s.WriteByte((byte)blockLength);
            s.Write(block, 0, blockLength);
            blockLength = 0;
        }
    }
}
