/*
 * Decodes a JPEG byte array held wholly in memory into RGBA pixels. Decode wraps Run, which walks
 * the marker segments in file order and gathers quantisation tables, Huffman tables and the
 * component list. At a scan header Run hands over to Scan, which pulls bits through Bits, turns
 * each 8x8 block into samples with Idct and stores them in the component's plane. After the last
 * marker ToRgb merges the planes into pixels. Tables and frame header must come before the scan
 * that uses them, or a FormatException is thrown. Apart from the cosine table, working state
 * belongs to a single call.
 */
namespace Engine.Rendering;

/// <summary>Baseline JPEG reader (8-bit, grey or YCbCr, any 1..2 sampling, restart markers). Progressive files are refused.</summary>
public static class JpegDecoder
{
    /// <summary>
    /// Maps a coefficient's place in the file's zigzag order to its row-major place in the 8x8
    /// block: Zig[2] is 8, so the third coefficient stored belongs to row 1, column 0.
    /// </summary>
    static readonly byte[] Zig =
    [
        0, 1, 8, 16, 9, 2, 3, 10, 17, 24, 32, 25, 18, 11, 4, 5, 12, 19, 26, 33, 40, 48, 41, 34, 27, 20, 13, 6, 7, 14, 21,
        28, 35, 42, 49, 56, 57, 50, 43, 36, 29, 22, 15, 23, 30, 37, 44, 51, 58, 59, 52, 45, 38, 31, 39, 46, 53, 60, 61,
        54, 47, 55, 62, 63,
    ];

    /// <summary>
    /// A canonical Huffman table indexed by code length 1 to 16. For each length it holds the first
    /// code, the last code (-1 when the length has none) and where that length's symbols start in
    /// values.
    /// </summary>
    sealed class Huff
    {
        public readonly int[] maxCode = new int[18], valPtr = new int[17], minCode = new int[17];
        public byte[] values = [];
    }

    sealed class Comp
    {
        /// <summary>
        /// Sampling factors and table numbers; pred is the running DC value, to which each block
        /// adds its difference.
        /// </summary>
        public int id, h, v, tq, td, ta, pred;
        /// <summary>
        /// Size of the plane in 8x8 blocks, padded to whole MCUs, so a row of plane is bw * 8 bytes
        /// and may be wider than the picture.
        /// </summary>
        public int bw, bh;
        public byte[] plane = [];
    }

    /// <summary>Pixels with row 0 at the bottom; throws <see cref="FormatException"/> on files it cannot read.</summary>
    public static Color32[] Decode(byte[] data, out int width, out int height)
    {
        // The parser does few bounds checks of its own: truncated or inconsistent data runs off an
        // array or span, and the filter below turns that into the FormatException callers are
        // promised.
        try { return Run(data, out width, out height); }
        catch (Exception e) when (e is IndexOutOfRangeException or ArgumentOutOfRangeException or NullReferenceException)
        {
            throw new FormatException("damaged JPEG data", e);
        }
    }

    static Color32[] Run(byte[] d, out int width, out int height)
    {
        if (d.Length < 4 || d[0] != 0xFF || d[1] != 0xD8) throw new FormatException("not a JPEG file");
        var q = new int[4][];
        var dc = new Huff?[4]; var ac = new Huff?[4];
        Comp[] comps = [];
        width = height = 0;
        // Zero means no restart interval; otherwise it is a count of MCUs.
        int restart = 0, pos = 2;
        while (pos < d.Length)
        {
            if (d[pos] != 0xFF) { pos++; continue; }
            int marker = d[pos + 1];
            pos += 2;
            // These markers carry no length field, so reading one would misparse what follows. A
            // run of 0xFF is fill: stepping back one byte lets the second 0xFF start the next
            // marker.
            if (marker == 0xD8 || marker == 0x01 || (marker >= 0xD0 && marker <= 0xD7) || marker == 0xFF) { if (marker == 0xFF) pos--; continue; }
            if (marker == 0xD9) break;
            int len = d[pos] << 8 | d[pos + 1];
            // The stored length counts its own two bytes, so the payload starts two bytes in while
            // the end is measured from the length field itself.
            int seg = pos + 2, end = pos + len;
            switch (marker)
            {
                case 0xDB:
                    while (seg < end)
                    {
                        int pq = d[seg] >> 4, tq = d[seg] & 15; seg++;
                        var t = new int[64];
                        // Entries arrive in zigzag order, as one byte or two big-endian bytes, and
                        // are stored row-major so that Scan can index table and block alike.
                        for (int i = 0; i < 64; i++) { t[Zig[i]] = pq == 0 ? d[seg] : d[seg] << 8 | d[seg + 1]; seg += pq == 0 ? 1 : 2; }
                        q[tq & 3] = t;
                    }
                    break;
                case 0xC4:
                    while (seg < end)
                    {
                        int tc = d[seg] >> 4, th = d[seg] & 3; seg++;
                        var counts = d.AsSpan(seg, 16).ToArray(); seg += 16;
                        int total = 0; foreach (var c in counts) total += c;
                        var h = Build(counts, d.AsSpan(seg, total).ToArray()); seg += total;
                        if (tc == 0) dc[th] = h; else ac[th] = h;
                    }
                    break;
                case 0xC0:
                case 0xC1:
                    if (d[seg] != 8) throw new FormatException("only 8-bit JPEG is supported");
                    height = d[seg + 1] << 8 | d[seg + 2]; width = d[seg + 3] << 8 | d[seg + 4];
                    int n = d[seg + 5];
                    if (width <= 0 || height <= 0 || (n != 1 && n != 3)) throw new FormatException("unsupported JPEG layout");
                    comps = new Comp[n];
                    for (int i = 0; i < n; i++)
                    {
                        int b = seg + 6 + i * 3;
                        // Both sampling factors share one byte: 0x21 gives h = 2 and v = 1. The
                        // mask keeps tq inside the four table slots.
                        comps[i] = new Comp { id = d[b], h = Math.Clamp(d[b + 1] >> 4, 1, 2), v = Math.Clamp(d[b + 1] & 15, 1, 2), tq = d[b + 2] & 3 };
                    }
                    break;
                case 0xC2:
                case 0xC3:
                    throw new FormatException("progressive or lossless JPEG is not supported");
                case 0xDD:
                    restart = d[seg] << 8 | d[seg + 1];
                    break;
                case 0xDA:
                    {
                        if (comps.Length == 0) throw new FormatException("scan before frame header");
                        int ns = d[seg];
                        for (int i = 0; i < ns; i++)
                        {
                            int cid = d[seg + 1 + i * 2], tables = d[seg + 2 + i * 2];
                            var c = Array.Find(comps, x => x.id == cid) ?? throw new FormatException("scan names an unknown component");
                            c.td = tables >> 4 & 3; c.ta = tables & 3;
                        }
                        // A scan's header length does not cover the coded data after it, so Scan
                        // reports where the next marker is and the usual jump to end is skipped.
                        pos = Scan(d, end, comps, q, dc, ac, restart, width, height);
                        continue;
                    }
            }
            pos = end;
        }
        // Planes are allocated only by Scan, so an empty one means no scan was reached.
        if (comps.Length == 0 || comps[0].plane.Length == 0) throw new FormatException("JPEG has no image data");
        return ToRgb(comps, width, height);
    }

    /// <summary>
    /// Assigns consecutive codes within a length and doubles the code when moving to the next. With
    /// two codes of length 2 and one of length 3, the codes are 00, 01 and 100; for length 3,
    /// minCode and maxCode are both 4 and valPtr is 2.
    /// </summary>
    static Huff Build(byte[] counts, byte[] values)
    {
        var h = new Huff { values = values };
        int code = 0, k = 0;
        for (int l = 1; l <= 16; l++)
        {
            h.valPtr[l] = k; h.minCode[l] = code;
            code += counts[l - 1]; k += counts[l - 1];
            h.maxCode[l] = counts[l - 1] > 0 ? code - 1 : -1;
            code <<= 1;
        }
        h.maxCode[17] = int.MaxValue;
        return h;
    }

    /// <summary>
    /// Reads bits from the highest of each byte down. pos is the next unread byte, _acc the current
    /// one and _n how many of its bits remain.
    /// </summary>
    sealed class Bits(byte[] d, int pos)
    {
        int _acc, _n;
        public int pos = pos;

        public int Bit()
        {
            if (_n == 0)
            {
                int b = pos < d.Length ? d[pos++] : 0;
                if (b == 0xFF)
                {
                    int next = pos < d.Length ? d[pos] : 0;
                    // Coded data writes a 0xFF byte as FF 00; the zero is skipped and 0xFF is kept
                    // as data.
                    if (next == 0) pos++;
                    else { pos--; b = 0; } // a marker: feed zeros
                    // pos stays on the marker, so further reads keep giving zeros and Scan can
                    // still find the marker from there.
                    if (next != 0) { _acc = 0; _n = 8; return 0; }
                }
                _acc = b; _n = 8;
            }
            _n--;
            return (_acc >> _n) & 1;
        }

        public int Get(int count) { int v = 0; for (int i = 0; i < count; i++) v = v << 1 | Bit(); return v; }

        public void Reset() { _n = 0; }
    }

    /// <summary>
    /// Lengthens the code bit by bit until it fits the range for its length. With the codes 00, 01
    /// and 100, the bits 100 miss at lengths 1 and 2, then match at 3 and give values[2 + 4 - 4].
    /// </summary>
    static int Decode(Bits b, Huff h)
    {
        int code = 0;
        for (int l = 1; l <= 16; l++)
        {
            code = code << 1 | b.Bit();
            if (h.maxCode[l] >= 0 && code <= h.maxCode[l]) return h.values[h.valPtr[l] + code - h.minCode[l]];
        }
        throw new FormatException("bad Huffman code");
    }

    /// <summary>
    /// Restores the sign of a len-bit value: a leading 0 bit means negative. For len 3, 5 stays 5,
    /// while 2 becomes 2 - 8 + 1 = -5.
    /// </summary>
    static int Extend(int v, int len) => len == 0 ? 0 : v < 1 << (len - 1) ? v - (1 << len) + 1 : v;

    static int Scan(byte[] d, int pos, Comp[] comps, int[][] q, Huff?[] dcT, Huff?[] acT, int restart, int width, int height)
    {
        int hmax = comps.Max(c => c.h), vmax = comps.Max(c => c.v);
        // Rounded up so that partial MCUs at the right and bottom edges count: width 17 with hmax
        // 2 gives (17 + 15) / 16 = 2.
        int mcux = (width + 8 * hmax - 1) / (8 * hmax), mcuy = (height + 8 * vmax - 1) / (8 * vmax);
        foreach (var c in comps)
        {
            c.bw = mcux * c.h; c.bh = mcuy * c.v;
            c.plane = new byte[c.bw * 8 * c.bh * 8];
            c.pred = 0;
        }
        var bits = new Bits(d, pos);
        // Allocated once outside the loops, since stack memory is released only when the method
        // returns; blk therefore has to be cleared for each block.
        Span<int> blk = stackalloc int[64];
        Span<float> outp = stackalloc float[64];
        int mcus = 0;
        for (int my = 0; my < mcuy; my++)
            for (int mx = 0; mx < mcux; mx++)
            {
                // With an interval of 4 this runs before MCUs 4, 8 and so on, counting from 0.
                // Leftover bits are dropped, the restart marker is skipped and DC prediction
                // starts again from zero.
                if (restart > 0 && mcus > 0 && mcus % restart == 0)
                {
                    bits.Reset();
                    while (bits.pos + 1 < d.Length && !(d[bits.pos] == 0xFF && d[bits.pos + 1] >= 0xD0 && d[bits.pos + 1] <= 0xD7)) bits.pos++;
                    bits.pos += 2;
                    foreach (var c in comps) c.pred = 0;
                }
                mcus++;
                foreach (var c in comps)
                {
                    var qt = q[c.tq] ?? throw new FormatException("missing quantisation table");
                    var dh = dcT[c.td] ?? throw new FormatException("missing DC table");
                    var ah = acT[c.ta] ?? throw new FormatException("missing AC table");
                    for (int v = 0; v < c.v; v++)
                        for (int h = 0; h < c.h; h++)
                        {
                            blk.Clear();
                            int t = Decode(bits, dh);
                            c.pred += Extend(bits.Get(t), t);
                            blk[0] = c.pred * qt[0];
                            for (int k = 1; k < 64;)
                            {
                                int rs = Decode(bits, ah);
                                int r = rs >> 4, s = rs & 15;
                                // A zero size with run 15 stands for sixteen zero coefficients;
                                // with another run it ends the block, leaving the rest zero.
                                if (s == 0) { if (r != 15) break; k += 16; continue; }
                                k += r;
                                // A damaged run could pass the last coefficient; stopping here
                                // keeps the Zig index in range.
                                if (k > 63) break;
                                blk[Zig[k]] = Extend(bits.Get(s), s) * qt[Zig[k]];
                                k++;
                            }
                            Idct(blk, outp);
                            // Top-left sample of this block in the plane: mx = 3, c.h = 2 and h =
                            // 1 give bx = 56.
                            int bx = (mx * c.h + h) * 8, by = (my * c.v + v) * 8, stride = c.bw * 8;
                            for (int y = 0; y < 8; y++)
                                for (int x = 0; x < 8; x++)
                                    c.plane[(by + y) * stride + bx + x] = (byte)Math.Clamp((int)MathF.Round(outp[y * 8 + x] + 128f), 0, 255);
                        }
                }
            }
        // Continue after the entropy-coded data: find the next marker that is not a restart or stuffing.
        int p = bits.pos;
        while (p + 1 < d.Length && !(d[p] == 0xFF && d[p + 1] != 0 && (d[p + 1] < 0xD0 || d[p + 1] > 0xD7))) p++;
        return p;
    }

    /// <summary>
    /// Built on first use and then shared by later calls; threads that race here build equal
    /// tables.
    /// </summary>
    static float[]? s_cos;

    /// <summary>
    /// Inverse DCT done as rows into tmp, then columns, which takes far fewer multiplications than
    /// a direct double sum. A block with only a DC of 80 comes out as 10 everywhere, which Scan
    /// then shifts by 128 to 138.
    /// </summary>
    static void Idct(Span<int> input, Span<float> output)
    {
        var cos = s_cos ??= MakeCos();
        Span<float> tmp = stackalloc float[64];
        for (int v = 0; v < 8; v++)
            for (int x = 0; x < 8; x++)
            {
                float s = 0;
                for (int u = 0; u < 8; u++) s += (u == 0 ? 0.353553391f : 0.5f) * input[v * 8 + u] * cos[x * 8 + u];
                tmp[v * 8 + x] = s;
            }
        for (int x = 0; x < 8; x++)
            for (int y = 0; y < 8; y++)
            {
                float s = 0;
                for (int v = 0; v < 8; v++) s += (v == 0 ? 0.353553391f : 0.5f) * tmp[v * 8 + x] * cos[y * 8 + v];
                output[y * 8 + x] = s;
            }
    }

    static float[] MakeCos()
    {
        var t = new float[64];
        for (int x = 0; x < 8; x++)
            for (int u = 0; u < 8; u++)
                t[x * 8 + u] = MathF.Cos((2 * x + 1) * u * MathF.PI / 16f);
        return t;
    }

    static Color32[] ToRgb(Comp[] comps, int width, int height)
    {
        var result = new Color32[width * height];
        int hmax = comps.Max(c => c.h), vmax = comps.Max(c => c.v);
        for (int y = 0; y < height; y++)
            for (int x = 0; x < width; x++)
            {
                float Y = Sample(comps[0], x, y, hmax, vmax);
                byte r, g, b;
                if (comps.Length == 1) r = g = b = (byte)Y;
                else
                {
                    float cb = Sample(comps[1], x, y, hmax, vmax) - 128f, cr = Sample(comps[2], x, y, hmax, vmax) - 128f;
                    r = B(Y + 1.402f * cr); g = B(Y - 0.344136f * cb - 0.714136f * cr); b = B(Y + 1.772f * cb);
                }
                // File rows run from the top, the result from the bottom, so in a picture 10 high,
                // row 0 lands in row 9.
                result[(height - 1 - y) * width + x] = new Color32(r, g, b, 255);
            }
        return result;
    }

    /// <summary>
    /// Takes the nearest stored sample without smoothing: with c.h = 1 and hmax = 2, pixels 6 and 7
    /// both read column 3.
    /// </summary>
    static float Sample(Comp c, int x, int y, int hmax, int vmax) => c.plane[(y * c.v / vmax) * c.bw * 8 + x * c.h / hmax];

    /// <summary>
    /// Clamps because the colour conversion can leave the byte range: Y = 250 with cr = 50 gives a
    /// red of 320, stored as 255.
    /// </summary>
    static byte B(float v) => (byte)Math.Clamp((int)MathF.Round(v), 0, 255);
}
