/*
 * Checks pixel access, PNG output and the life of a texture's storage without a graphics device.
 * Inflate unpacks the PNG by hand, so the encoder is tested against the file format and not
 * against a decoder of the engine's own. Tests that touch static state, such as the device, the
 * active target or the released event, put it back in a finally block.
 */
using System.Numerics;
using Engine;
using Engine.Rendering;

namespace Engine.Tests.Rendering;

public sealed class TextureTests
{
    [Fact]
    public void Pixels_round_trip_and_png_encodes_bottom_row_last()
    {
        var t = new Texture2D(3, 2);
        t.SetPixel(0, 0, Color.red);
        t.SetPixel(2, 1, Color.blue);
        t.SetPixel(5, 5, Color.green); // outside: ignored
        // Read after the SetPixel calls, so that the rise can only come from Apply.
        int before = t.version;
        t.Apply();
        Assert.True(t.version > before);
        Assert.Equal(Color.red, t.GetPixel(0, 0));
        Assert.Equal(Color.blue, t.GetPixel(2, 1));
        var png = t.EncodeToPNG();
        Assert.Equal(new byte[] { 0x89, 0x50, 0x4E, 0x47 }, png[..4]);
        // IDAT holds rows top first: the file's first pixel is the top-left (white), not the bottom-left (red).
        // Whatever filter the writer picks for that row, its first pixel is stored as it is.
        var raw = Inflate(png);
        // raw[0] is the row's filter byte, so the first pixel's RGBA bytes are at 1 to 4.
        Assert.Equal(new byte[] { 255, 255, 255, 255 }, raw[1..5]);
    }

    /// <summary>
    /// Joins the data of the IDAT chunks before unpacking, because a PNG may split one zlib stream
    /// over several of them.
    /// </summary>
    static byte[] Inflate(byte[] png)
    {
        // Skips the 8-byte PNG signature.
        int at = 8;
        using var data = new MemoryStream();
        while (at < png.Length)
        {
            int len = System.Buffers.Binary.BinaryPrimitives.ReadInt32BigEndian(png.AsSpan(at));
            var type = System.Text.Encoding.ASCII.GetString(png, at + 4, 4);
            if (type == "IDAT") data.Write(png, at + 8, len);
            // The length counts the data alone; 12 adds the 4 bytes each of length, type and
            // checksum.
            at += 12 + len;
        }
        data.Position = 0;
        using var z = new System.IO.Compression.ZLibStream(data, System.IO.Compression.CompressionMode.Decompress);
        using var o = new MemoryStream();
        z.CopyTo(o);
        return o.ToArray();
    }

    [Fact]
    public void Read_pixels_without_a_backend_gives_transparent_black()
    {
        var prev = Graphics.device;
        Graphics.device = null;
        try
        {
            var rt = new RenderTexture(8, 8);
            RenderTexture.active = rt;
            var t = new Texture2D(8, 8);
            // Only the 4 by 4 corner is overwritten: (1, 1) lies inside it, while (6, 6) keeps the
            // white a new texture starts with.
            t.ReadPixels(new Rect(0, 0, 4, 4), 0, 0);
            Assert.Equal(new Color32(0, 0, 0, 0), (Color32)t.GetPixel(1, 1));
            Assert.Equal(new Color32(255, 255, 255, 255), (Color32)t.GetPixel(6, 6));
        }
        finally { Graphics.device = prev; RenderTexture.active = null; }
    }

    [Fact]
    public void Release_notifies_the_backend_and_resize_releases_the_old_storage()
    {
        var rt = new RenderTexture(16, 16);
        rt.Create();
        int released = 0;
        // The event is static and may fire for other textures, so only releases of rt are counted.
        void On(Texture x) { if (ReferenceEquals(x, rt)) released++; }
        Texture.released += On;
        try
        {
            // Resizing a created target releases it once and creates it again, so it still counts
            // as created afterwards.
            rt.Resize(32, 16);
            Assert.Equal(1, released);
            Assert.True(rt.IsCreated());
            Assert.Equal(32, rt.width);
            rt.Release();
            Assert.Equal(2, released);
            Assert.False(rt.IsCreated());
        }
        finally { Texture.released -= On; }
    }
}
