/*
 * Picks up to 256 colours for a set of RGB frames and maps each 5-bit-per-channel colour to one of
 * them. Choose counts the pixels in a histogram, keeps splitting the box that scores highest by
 * Spread's figures, and averages each box into an entry. Boxes are neighbouring ranges of one
 * shared array, so sorting one for its split leaves the others intact. NearestTable reads the
 * finished rgb and count, so it must come after Choose; its result is indexed by the value Bin
 * packs.
 */
namespace Tumbleyard.Platform.Rendering;

// The palette: median cut over every frame's colours, counted at 5 bits a channel.
public static partial class AnimatedGif
{
    internal sealed class Palette
    {
        public const int Size = 256, Levels = 32, Bins = Levels * Levels * Levels;
        /// <summary>Size × 3 bytes: red, green, blue of each entry (unused entries black).</summary>
        public readonly byte[] rgb = new byte[Size * 3];
        /// <summary>
        /// Choose sets this to 1 to 256; NearestTable ignores the entries beyond it.
        /// </summary>
        public int count;

        /// <summary>
        /// Channels must lie in 0 to 31. Red 1, green 2, blue 3 pack to 1024 + 64 + 3 = 1091.
        /// </summary>
        static int Bin(int r, int g, int b) => r << 10 | g << 5 | b;

        public static Palette Choose(IReadOnlyList<byte[]> frames)
        {
            var hist = new long[Bins];
            // Each frame is read as whole red, green, blue triples, so its length must be a
            // multiple of 3.
            foreach (var f in frames)
                for (int q = 0; q < f.Length; q += 3) hist[Bin(f[q] >> 3, f[q + 1] >> 3, f[q + 2] >> 3)]++;
            var colours = new List<int>();
            for (int i = 0; i < Bins; i++) if (hist[i] > 0) colours.Add(i);
            var boxes = new List<(int from, int to)> { (0, colours.Count) };
            var all = colours.ToArray();
            // split the box whose colours are most spread (weighted by how many pixels it holds) until there are enough
            while (boxes.Count < Size)
            {
                int best = -1;
                double bestScore = 0;
                int bestAxis = 0;
                for (int i = 0; i < boxes.Count; i++)
                {
                    var (from, to) = boxes[i];
                    if (to - from < 2) continue;
                    var (axis, range, pixels) = Spread(all, from, to, hist);
                    // The root keeps large flat areas from taking every split: range 10 over
                    // 10,000 pixels scores 1000, range 31 over 400 pixels scores 620.
                    double score = (double)range * Math.Sqrt(pixels);
                    if (score > bestScore) { bestScore = score; best = i; bestAxis = axis; }
                }
                // No box holds two colours any more, so each used bin already has its own entry.
                if (best < 0) break;
                var (f0, t0) = boxes[best];
                // Axis 0, 1, 2 gives shift 10, 5, 0: red, green, blue.
                int shift = 10 - 5 * bestAxis;
                Array.Sort(all, f0, t0 - f0, Comparer<int>.Create((a, b) =>
                {
                    int c = ((a >> shift) & 31).CompareTo((b >> shift) & 31);
                    // The tie-break makes the order total, so the result does not hang on
                    // Array.Sort, which is not stable.
                    return c != 0 ? c : a.CompareTo(b);
                }));
                // cut at the pixel median
                long total = 0;
                for (int i = f0; i < t0; i++) total += hist[all[i]];
                long half = total / 2, run = 0;
                int cut = f0 + 1;
                // Stopping one short of the end leaves a colour for the second box. Counts 1, 1, 8
                // have half 5, which is not reached, so the cut falls after the second colour.
                for (int i = f0; i < t0 - 1; i++)
                {
                    run += hist[all[i]];
                    cut = i + 1;
                    if (run >= half) break;
                }
                boxes[best] = (f0, cut);
                boxes.Insert(best + 1, (cut, t0));
            }
            // Frames without pixels leave one empty box, which becomes a single black entry.
            var p = new Palette { count = Math.Max(1, boxes.Count) };
            for (int i = 0; i < boxes.Count; i++)
            {
                var (from, to) = boxes[i];
                double r = 0, g = 0, b = 0, n = 0;
                for (int k = from; k < to; k++)
                {
                    int c = all[k];
                    long w = hist[c];
                    // Each 5-bit level stands for the middle of its eight 8-bit values: 0 becomes
                    // 4, 31 becomes 252. The weight is the pixel count, so common colours pull the
                    // average.
                    r += w * (((c >> 10) & 31) * 8 + 4);
                    g += w * (((c >> 5) & 31) * 8 + 4);
                    b += w * ((c & 31) * 8 + 4);
                    n += w;
                }
                if (n == 0) continue;
                p.rgb[i * 3] = (byte)Math.Clamp((int)Math.Round(r / n), 0, 255);
                p.rgb[i * 3 + 1] = (byte)Math.Clamp((int)Math.Round(g / n), 0, 255);
                p.rgb[i * 3 + 2] = (byte)Math.Clamp((int)Math.Round(b / n), 0, 255);
            }
            return p;
        }

        static (int axis, int range, long pixels) Spread(int[] all, int from, int to, long[] hist)
        {
            // The limits start inverted, so the first colour sets both.
            Span<int> lo = stackalloc int[] { 31, 31, 31 };
            Span<int> hi = stackalloc int[] { 0, 0, 0 };
            long pixels = 0;
            for (int i = from; i < to; i++)
            {
                int c = all[i];
                pixels += hist[c];
                for (int a = 0; a < 3; a++)
                {
                    int v = (c >> (10 - 5 * a)) & 31;
                    if (v < lo[a]) lo[a] = v;
                    if (v > hi[a]) hi[a] = v;
                }
            }
            int axis = 0;
            // The strict comparison keeps the earlier channel on a tie, red before green before
            // blue.
            for (int a = 1; a < 3; a++) if (hi[a] - lo[a] > hi[axis] - lo[axis]) axis = a;
            return (axis, hi[axis] - lo[axis], pixels);
        }

        /// <summary>For every 5-bit colour, the nearest entry (ties to the lower index).</summary>
        public byte[] NearestTable()
        {
            var table = new byte[Bins];
            for (int c = 0; c < Bins; c++)
            {
                int r = ((c >> 10) & 31) * 8 + 4, g = ((c >> 5) & 31) * 8 + 4, b = (c & 31) * 8 + 4;
                int best = 0, bestD = int.MaxValue;
                for (int i = 0; i < count; i++)
                {
                    int dr = r - rgb[i * 3], dg = g - rgb[i * 3 + 1], db = b - rgb[i * 3 + 2];
                    // Weighted squared distance in which green counts most and blue least; it
                    // stays below 600,000, well within an int.
                    int d = 3 * dr * dr + 4 * dg * dg + 2 * db * db;
                    if (d < bestD) { bestD = d; best = i; }
                }
                // With count at most 256, the index fits a byte.
                table[c] = (byte)best;
            }
            return table;
        }
    }
}
