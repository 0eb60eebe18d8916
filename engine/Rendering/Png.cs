using System.Buffers.Binary;
using System.IO.Compression;

namespace Engine.Rendering;

/// <summary>Minimal PNG writer (RGBA8, no filtering) and reader for screenshots and saved pictures.</summary>
public static class Png
{
    /// <summary>Pixels with row 0 at the bottom.</summary>
    public static byte[] Encode(ReadOnlySpan<Color32> pixels, int width, int height)
    {
        if (pixels.Length < width * height) throw new ArgumentException("too few pixels", nameof(pixels));
        var raw = new byte[(width * 4 + 1) * height];
        int o = 0;
        for (int y = height - 1; y >= 0; y--)
        {
            raw[o++] = 0;
            for (int x = 0; x < width; x++)
            {
                var c = pixels[y * width + x];
                raw[o++] = c.r; raw[o++] = c.g; raw[o++] = c.b; raw[o++] = c.a;
            }
        }
        using var ms = new MemoryStream();
        ms.Write([0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A]);
        var ihdr = new byte[13];
        BinaryPrimitives.WriteInt32BigEndian(ihdr, width);
        BinaryPrimitives.WriteInt32BigEndian(ihdr.AsSpan(4), height);
        ihdr[8] = 8; ihdr[9] = 6;
        Chunk(ms, "IHDR", ihdr);
        using (var z = new MemoryStream())
        {
            using (var zs = new ZLibStream(z, CompressionLevel.Fastest, true)) zs.Write(raw);
            Chunk(ms, "IDAT", z.ToArray());
        }
        Chunk(ms, "IEND", []);
        return ms.ToArray();
    }

    /// <summary>Reads 8-bit grey, grey-alpha, RGB or RGBA PNGs without interlacing; rows come back bottom first.</summary>
    public static Color32[] Decode(byte[] png, out int width, out int height)
    {
        try { return DecodeCore(png, out width, out height); }
        catch (Exception e) when (e is IndexOutOfRangeException or ArgumentOutOfRangeException or InvalidDataException or IOException)
        {
            throw new FormatException("damaged PNG data", e);
        }
    }

    static Color32[] DecodeCore(byte[] png, out int width, out int height)
    {
        if (png.Length < 8 || png[0] != 0x89 || png[1] != 0x50 || png[2] != 0x4E || png[3] != 0x47) throw new FormatException("not a PNG file");
        int at = 8, w = 0, h = 0, colorType = -1;
        using var idat = new MemoryStream();
        while (at + 8 <= png.Length)
        {
            int len = BinaryPrimitives.ReadInt32BigEndian(png.AsSpan(at));
            var type = System.Text.Encoding.ASCII.GetString(png, at + 4, 4);
            if (len < 0 || at + 12 + len > png.Length) throw new FormatException("truncated PNG");
            if (type == "IHDR")
            {
                w = BinaryPrimitives.ReadInt32BigEndian(png.AsSpan(at + 8));
                h = BinaryPrimitives.ReadInt32BigEndian(png.AsSpan(at + 12));
                if (png[at + 16] != 8 || png[at + 20] != 0) throw new FormatException("only 8-bit, non-interlaced PNG is supported");
                colorType = png[at + 17];
            }
            else if (type == "IDAT") idat.Write(png, at + 8, len);
            else if (type == "IEND") break;
            at += 12 + len;
        }
        int bpp = colorType switch { 0 => 1, 4 => 2, 2 => 3, 6 => 4, _ => throw new FormatException("unsupported PNG colour type") };
        if (w <= 0 || h <= 0 || (long)w * h > 64L * 1024 * 1024) throw new FormatException("bad PNG size");
        idat.Position = 0;
        using var z = new ZLibStream(idat, CompressionMode.Decompress);
        int stride = w * bpp;
        var raw = new byte[(stride + 1) * h];
        int read = 0;
        while (read < raw.Length) { int n = z.Read(raw, read, raw.Length - read); if (n == 0) throw new FormatException("truncated PNG data"); read += n; }
        var cur = new byte[stride]; var prev = new byte[stride];
        var result = new Color32[w * h];
        for (int y = 0; y < h; y++)
        {
            int f = raw[y * (stride + 1)];
            for (int x = 0; x < stride; x++)
            {
                int v = raw[y * (stride + 1) + 1 + x];
                int a = x >= bpp ? cur[x - bpp] : 0, b = prev[x], c = x >= bpp ? prev[x - bpp] : 0;
                int p = f switch { 0 => 0, 1 => a, 2 => b, 3 => (a + b) / 2, 4 => Paeth(a, b, c), _ => throw new FormatException("bad PNG filter") };
                cur[x] = (byte)(v + p);
            }
            for (int x = 0; x < w; x++)
            {
                int o = x * bpp;
                result[(h - 1 - y) * w + x] = bpp switch
                {
                    1 => new Color32(cur[o], cur[o], cur[o], 255),
                    2 => new Color32(cur[o], cur[o], cur[o], cur[o + 1]),
                    3 => new Color32(cur[o], cur[o + 1], cur[o + 2], 255),
                    _ => new Color32(cur[o], cur[o + 1], cur[o + 2], cur[o + 3]),
                };
            }
            (cur, prev) = (prev, cur);
        }
        width = w; height = h;
        return result;
    }

    static int Paeth(int a, int b, int c)
    {
        int p = a + b - c, pa = Math.Abs(p - a), pb = Math.Abs(p - b), pc = Math.Abs(p - c);
        return pa <= pb && pa <= pc ? a : pb <= pc ? b : c;
    }

    static void Chunk(Stream s, string type, byte[] data)
    {
        Span<byte> len = stackalloc byte[4];
        BinaryPrimitives.WriteInt32BigEndian(len, data.Length);
        s.Write(len);
        var t = System.Text.Encoding.ASCII.GetBytes(type);
        s.Write(t);
        s.Write(data);
        uint crc = Crc(Crc(0xFFFFFFFFu, t), data) ^ 0xFFFFFFFFu;
        BinaryPrimitives.WriteUInt32BigEndian(len, crc);
        s.Write(len);
    }

    static uint[]? s_table;

    static uint Crc(uint crc, byte[] data)
    {
        var table = s_table ??= MakeTable();
        foreach (var b in data) crc = table[(crc ^ b) & 0xFF] ^ (crc >> 8);
        return crc;
    }

    static uint[] MakeTable()
    {
        var t = new uint[256];
        for (uint n = 0; n < 256; n++)
        {
            uint c = n;
            for (int k = 0; k < 8; k++) c = (c & 1) != 0 ? 0xEDB88320u ^ (c >> 1) : c >> 1;
            t[n] = c;
        }
        return t;
    }
}
