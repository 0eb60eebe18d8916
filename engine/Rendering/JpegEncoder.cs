/*
 * Turns an RGB image into the bytes of a complete JPEG, built in memory. Encode writes the headers
 * and tables, then walks the image in 8 by 8 blocks and gives Block three colour planes for each.
 * Block transforms, quantises and Huffman-codes one plane, and BitWriter packs the codes into the
 * stream that already holds the headers. Dht and Codes must be given the same tables, since a
 * decoder rebuilds the codes from what Dht wrote.
 */
namespace Engine.Rendering;

/// <summary>Baseline JPEG writer (YCbCr 4:4:4, the standard Huffman tables, quality-scaled quantisation).</summary>
public static class JpegEncoder
{
    /// <summary>
    /// Maps scan position to row * 8 + column: position 2 gives 8, which is row 1, column 0. The
    /// quantisation steps in the header and the coefficients in Block must both use this order.
    /// </summary>
    static readonly byte[] Zig =
    [
        0, 1, 8, 16, 9, 2, 3, 10, 17, 24, 32, 25, 18, 11, 4, 5, 12, 19, 26, 33, 40, 48, 41, 34, 27, 20, 13, 6, 7, 14, 21,
        28, 35, 42, 49, 56, 57, 50, 43, 36, 29, 22, 15, 23, 30, 37, 44, 51, 58, 59, 52, 45, 38, 31, 39, 46, 53, 60, 61,
        54, 47, 55, 62, 63,
    ];

    static readonly byte[] LumQ =
    [
        16, 11, 10, 16, 24, 40, 51, 61, 12, 12, 14, 19, 26, 58, 60, 55, 14, 13, 16, 24, 40, 57, 69, 56, 14, 17, 22, 29, 51, 87, 80, 62,
        18, 22, 37, 56, 68, 109, 103, 77, 24, 35, 55, 64, 81, 104, 113, 92, 49, 64, 78, 87, 103, 121, 120, 101, 72, 92, 95, 98, 112, 100, 103, 99,
    ];

    static readonly byte[] ChrQ =
    [
        17, 18, 24, 47, 99, 99, 99, 99, 18, 21, 26, 66, 99, 99, 99, 99, 24, 26, 56, 99, 99, 99, 99, 99, 47, 66, 99, 99, 99, 99, 99, 99,
        99, 99, 99, 99, 99, 99, 99, 99, 99, 99, 99, 99, 99, 99, 99, 99, 99, 99, 99, 99, 99, 99, 99, 99, 99, 99, 99, 99, 99, 99, 99, 99,
    ];

    /// <summary>
    /// Entry i counts the codes that are i + 1 bits long, so the entries must add up to the length
    /// of the matching Vals array. The other Bits and Vals pairs follow the same rule.
    /// </summary>
    internal static readonly byte[] DcLumBits = [0, 1, 5, 1, 1, 1, 1, 1, 1, 0, 0, 0, 0, 0, 0, 0];
    internal static readonly byte[] DcLumVals = [0, 1, 2, 3, 4, 5, 6, 7, 8, 9, 10, 11];
    internal static readonly byte[] DcChrBits = [0, 3, 1, 1, 1, 1, 1, 1, 1, 1, 1, 0, 0, 0, 0, 0];
    internal static readonly byte[] DcChrVals = [0, 1, 2, 3, 4, 5, 6, 7, 8, 9, 10, 11];
    internal static readonly byte[] AcLumBits = [0, 2, 1, 3, 3, 2, 4, 3, 5, 5, 4, 4, 0, 0, 1, 0x7d];
    internal static readonly byte[] AcLumVals =
    [
        0x01, 0x02, 0x03, 0x00, 0x04, 0x11, 0x05, 0x12, 0x21, 0x31, 0x41, 0x06, 0x13, 0x51, 0x61, 0x07, 0x22, 0x71, 0x14, 0x32, 0x81, 0x91, 0xa1, 0x08,
        0x23, 0x42, 0xb1, 0xc1, 0x15, 0x52, 0xd1, 0xf0, 0x24, 0x33, 0x62, 0x72, 0x82, 0x09, 0x0a, 0x16, 0x17, 0x18, 0x19, 0x1a, 0x25, 0x26, 0x27, 0x28,
        0x29, 0x2a, 0x34, 0x35, 0x36, 0x37, 0x38, 0x39, 0x3a, 0x43, 0x44, 0x45, 0x46, 0x47, 0x48, 0x49, 0x4a, 0x53, 0x54, 0x55, 0x56, 0x57, 0x58, 0x59,
        0x5a, 0x63, 0x64, 0x65, 0x66, 0x67, 0x68, 0x69, 0x6a, 0x73, 0x74, 0x75, 0x76, 0x77, 0x78, 0x79, 0x7a, 0x83, 0x84, 0x85, 0x86, 0x87, 0x88, 0x89,
        0x8a, 0x92, 0x93, 0x94, 0x95, 0x96, 0x97, 0x98, 0x99, 0x9a, 0xa2, 0xa3, 0xa4, 0xa5, 0xa6, 0xa7, 0xa8, 0xa9, 0xaa, 0xb2, 0xb3, 0xb4, 0xb5, 0xb6,
        0xb7, 0xb8, 0xb9, 0xba, 0xc2, 0xc3, 0xc4, 0xc5, 0xc6, 0xc7, 0xc8, 0xc9, 0xca, 0xd2, 0xd3, 0xd4, 0xd5, 0xd6, 0xd7, 0xd8, 0xd9, 0xda, 0xe1, 0xe2,
        0xe3, 0xe4, 0xe5, 0xe6, 0xe7, 0xe8, 0xe9, 0xea, 0xf1, 0xf2, 0xf3, 0xf4, 0xf5, 0xf6, 0xf7, 0xf8, 0xf9, 0xfa,
    ];
    internal static readonly byte[] AcChrBits = [0, 2, 1, 2, 4, 4, 3, 4, 7, 5, 4, 4, 0, 1, 2, 0x77];
    internal static readonly byte[] AcChrVals =
    [
        0x00, 0x01, 0x02, 0x03, 0x11, 0x04, 0x05, 0x21, 0x31, 0x06, 0x12, 0x41, 0x51, 0x07, 0x61, 0x71, 0x13, 0x22, 0x32, 0x81, 0x08, 0x14, 0x42, 0x91,
        0xa1, 0xb1, 0xc1, 0x09, 0x23, 0x33, 0x52, 0xf0, 0x15, 0x62, 0x72, 0xd1, 0x0a, 0x16, 0x24, 0x34, 0xe1, 0x25, 0xf1, 0x17, 0x18, 0x19, 0x1a, 0x26,
        0x27, 0x28, 0x29, 0x2a, 0x35, 0x36, 0x37, 0x38, 0x39, 0x3a, 0x43, 0x44, 0x45, 0x46, 0x47, 0x48, 0x49, 0x4a, 0x53, 0x54, 0x55, 0x56, 0x57, 0x58,
        0x59, 0x5a, 0x63, 0x64, 0x65, 0x66, 0x67, 0x68, 0x69, 0x6a, 0x73, 0x74, 0x75, 0x76, 0x77, 0x78, 0x79, 0x7a, 0x82, 0x83, 0x84, 0x85, 0x86, 0x87,
        0x88, 0x89, 0x8a, 0x92, 0x93, 0x94, 0x95, 0x96, 0x97, 0x98, 0x99, 0x9a, 0xa2, 0xa3, 0xa4, 0xa5, 0xa6, 0xa7, 0xa8, 0xa9, 0xaa, 0xb2, 0xb3, 0xb4,
        0xb5, 0xb6, 0xb7, 0xb8, 0xb9, 0xba, 0xc2, 0xc3, 0xc4, 0xc5, 0xc6, 0xc7, 0xc8, 0xc9, 0xca, 0xd2, 0xd3, 0xd4, 0xd5, 0xd6, 0xd7, 0xd8, 0xd9, 0xda,
        0xe2, 0xe3, 0xe4, 0xe5, 0xe6, 0xe7, 0xe8, 0xe9, 0xea, 0xf2, 0xf3, 0xf4, 0xf5, 0xf6, 0xf7, 0xf8, 0xf9, 0xfa,
    ];

    /// <summary>
    /// Built on first use and shared by later calls; threads racing to fill it build equal tables.
    /// </summary>
    static float[]? s_cos;

    /// <summary>Pixels with row 0 at the bottom; quality 1..100 (75 is the usual default).</summary>
    public static byte[] Encode(ReadOnlySpan<Color32> pixels, int width, int height, int quality = 75)
    {
        if (width <= 0 || height <= 0 || pixels.Length < width * height) throw new ArgumentException("bad image size");
        quality = Math.Clamp(quality, 1, 100);
        // A percentage applied to the base steps: quality 10 gives 500, 50 gives 100, 75 gives 50
        // and 100 gives 0.
        int scale = quality < 50 ? 5000 / quality : 200 - quality * 2;
        var ql = new byte[64]; var qc = new byte[64];
        for (int i = 0; i < 64; i++)
        {
            // Adding 50 rounds to nearest, so 16 at scale 50 becomes 850 / 100 = 8. The lower
            // clamp matters at quality 100, where the result would be 0 and Block divides by it.
            ql[i] = (byte)Math.Clamp((LumQ[i] * scale + 50) / 100, 1, 255);
            qc[i] = (byte)Math.Clamp((ChrQ[i] * scale + 50) / 100, 1, 255);
        }
        var o = new MemoryStream();
        void W(params byte[] b) => o.Write(b);
        W(0xFF, 0xD8, 0xFF, 0xE0, 0, 16, (byte)'J', (byte)'F', (byte)'I', (byte)'F', 0, 1, 1, 0, 0, 1, 0, 1, 0, 0);
        W(0xFF, 0xDB, 0, 132, 0);
        for (int i = 0; i < 64; i++) o.WriteByte(ql[Zig[i]]);
        o.WriteByte(1);
        for (int i = 0; i < 64; i++) o.WriteByte(qc[Zig[i]]);
        // All three components are sampled 0x11, so none is subsampled. The first uses
        // quantisation table 0 and the others table 1, which must match the ql and qc choice in
        // the block loop.
        W(0xFF, 0xC0, 0, 17, 8, (byte)(height >> 8), (byte)height, (byte)(width >> 8), (byte)width, 3, 1, 0x11, 0, 2, 0x11, 1, 3, 0x11, 1);
        Dht(o, 0x00, DcLumBits, DcLumVals); Dht(o, 0x10, AcLumBits, AcLumVals);
        Dht(o, 0x01, DcChrBits, DcChrVals); Dht(o, 0x11, AcChrBits, AcChrVals);
        W(0xFF, 0xDA, 0, 12, 3, 1, 0x00, 2, 0x11, 3, 0x11, 0, 63, 0);

        var dcL = Codes(DcLumBits, DcLumVals); var acL = Codes(AcLumBits, AcLumVals);
        var dcC = Codes(DcChrBits, DcChrVals); var acC = Codes(AcChrBits, AcChrVals);
        var bits = new BitWriter(o);
        var blk = new float[3][]; for (int c = 0; c < 3; c++) blk[c] = new float[64];
        // One running DC value per component, starting at 0 and updated by Block. A decoder adds
        // up the differences, so blocks must be coded in this left-to-right, top-to-bottom order.
        int[] pred = new int[3];
        var cos = s_cos ??= MakeCos();
        for (int by = 0; by < height; by += 8)
            for (int bx = 0; bx < width; bx += 8)
            {
                for (int y = 0; y < 8; y++)
                    for (int x = 0; x < 8; x++)
                    {
                        // Blocks that overhang the image repeat its last column or row: at width
                        // 10, the second block reads column 9 for x from 1 to 7.
                        int px = Math.Min(bx + x, width - 1), py = Math.Min(by + y, height - 1);
                        var p = pixels[(height - 1 - py) * width + px]; // JPEG rows run top to bottom
                        float r = p.r, g = p.g, b = p.b;
                        // Only luminance needs the shift by 128 to centre on zero; the two chroma
                        // sums are already centred there.
                        blk[0][y * 8 + x] = 0.299f * r + 0.587f * g + 0.114f * b - 128f;
                        blk[1][y * 8 + x] = -0.168736f * r - 0.331264f * g + 0.5f * b;
                        blk[2][y * 8 + x] = 0.5f * r - 0.418688f * g - 0.081312f * b;
                    }
                for (int c = 0; c < 3; c++)
                    Block(bits, blk[c], c == 0 ? ql : qc, c == 0 ? dcL : dcC, c == 0 ? acL : acC, ref pred[c], cos);
            }
        // Must come before the end marker, because the last bits may still be waiting in the
        // writer.
        bits.Flush();
        W(0xFF, 0xD9);
        return o.ToArray();
    }

    static float[] MakeCos()
    {
        var t = new float[64];
        for (int x = 0; x < 8; x++)
            for (int u = 0; u < 8; u++)
                t[x * 8 + u] = MathF.Cos((2 * x + 1) * u * MathF.PI / 16f);
        return t;
    }

    /// <summary>
    /// Codes one plane of 64 samples. The DCT is split into a row pass into tmp and a column pass,
    /// which needs far fewer multiplications than a direct 2D sum.
    /// </summary>
    static void Block(BitWriter bits, float[] data, byte[] q, (int code, int len)[] dc, (int code, int len)[] ac, ref int pred, float[] cos)
    {
        Span<float> tmp = stackalloc float[64];
        Span<int> coef = stackalloc int[64];
        for (int y = 0; y < 8; y++)
            for (int u = 0; u < 8; u++)
            {
                float s = 0;
                for (int x = 0; x < 8; x++) s += data[y * 8 + x] * cos[x * 8 + u];
                // The factors are sqrt(1/8) for frequency 0 and sqrt(2/8) for the rest. A flat
                // block of 10s gives about 28.28 here and 80 after the column pass.
                tmp[y * 8 + u] = s * (u == 0 ? 0.353553391f : 0.5f);
            }
        for (int u = 0; u < 8; u++)
            for (int v = 0; v < 8; v++)
            {
                float s = 0;
                for (int y = 0; y < 8; y++) s += tmp[y * 8 + u] * cos[y * 8 + v];
                s *= v == 0 ? 0.353553391f : 0.5f;
                int idx = v * 8 + u;
                coef[idx] = (int)MathF.Round(s / q[idx]);
            }
        int diff = coef[0] - pred;
        pred = coef[0];
        var (dcBits, dcLen) = Magnitude(diff);
        bits.Put(dc[dcLen].code, dc[dcLen].len);
        bits.Put(dcBits, dcLen);
        int run = 0;
        for (int k = 1; k < 64; k++)
        {
            int c = coef[Zig[k]];
            if (c == 0) { run++; continue; }
            // Symbol 0xF0 stands for 16 zeros, as a run has only four bits in a symbol. 18 zeros
            // before a 3 give one 0xF0, then symbol 0x22 (run 2, 2 bits). Waiting for a non-zero
            // value leaves trailing zeros to the end-of-block code.
            while (run > 15) { bits.Put(ac[0xF0].code, ac[0xF0].len); run -= 16; }
            var (mb, ml) = Magnitude(c);
            int sym = (run << 4) | ml;
            bits.Put(ac[sym].code, ac[sym].len);
            bits.Put(mb, ml);
            run = 0;
        }
        // Symbol 0 ends the block early; it is left out when coefficient 63 is non-zero, since the
        // block is then already full.
        if (run > 0) bits.Put(ac[0].code, ac[0].len);
    }

    /// <summary>
    /// Returns the bit length of |v| and the bits to send. 5 gives 101 in 3 bits; -5 gives -5 + 8 -
    /// 1 = 2, or 010, so a leading 0 marks a negative. Zero has length 0 and sends nothing.
    /// </summary>
    static (int bits, int len) Magnitude(int v)
    {
        int a = Math.Abs(v), len = 0;
        while (a >> len != 0) len++;
        return (v < 0 ? v + (1 << len) - 1 : v, len);
    }

    /// <summary>
    /// Builds canonical codes indexed by symbol: codes count up within a length and shift left for
    /// the next. DcLumBits gives 00 to symbol 0, then 010 to 110 to symbols 1 to 5, then 1110 to
    /// symbol 6.
    /// </summary>
    static (int code, int len)[] Codes(byte[] counts, byte[] values)
    {
        var table = new (int, int)[256];
        int code = 0, k = 0;
        for (int len = 1; len <= 16; len++)
        {
            for (int i = 0; i < counts[len - 1]; i++) table[values[k++]] = (code++, len);
            code <<= 1;
        }
        return table;
    }

    static void Dht(Stream o, byte cls, byte[] counts, byte[] values)
    {
        // The length counts its own 2 bytes, the table id and the 16 counts, but not the marker.
        int len = 2 + 1 + 16 + values.Length;
        o.Write([0xFF, 0xC4, (byte)(len >> 8), (byte)len, cls]);
        o.Write(counts);
        o.Write(values);
    }

    sealed class BitWriter(Stream o)
    {
        int _acc, _n;

        /// <summary>
        /// Sends the low len bits of value, highest first.
        /// </summary>
        public void Put(int value, int len)
        {
            for (int i = len - 1; i >= 0; i--)
            {
                _acc = (_acc << 1) | ((value >> i) & 1);
                if (++_n == 8) Emit();
            }
        }

        void Emit()
        {
            o.WriteByte((byte)_acc);
            // A 0xFF data byte needs a zero after it, or a decoder would read it as the start of a
            // marker.
            if (_acc == 0xFF) o.WriteByte(0);
            _acc = 0; _n = 0;
        }

        public void Flush()
        {
            // Pads the last partial byte with 1 bits; does nothing when already on a byte
            // boundary.
            while (_n != 0) { _acc = (_acc << 1) | 1; if (++_n == 8) Emit(); }
        }
    }
}
