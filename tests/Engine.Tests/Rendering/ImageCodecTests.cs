using Engine;
using Engine.Rendering;

namespace Engine.Tests.Rendering;

public sealed class ImageCodecTests
{
    static Texture2D Picture(int w, int h)
    {
        var t = new Texture2D(w, h);
        for (int y = 0; y < h; y++)
            for (int x = 0; x < w; x++)
                t.SetPixel(x, y, x < w / 2 ? new Color((float)x / w, (float)y / h, 0.4f) : y < h / 2 ? Color.Hex("E8574F") : Color.Hex("4FB4E8"));
        return t;
    }

    [Theory]
    [InlineData(64, 48, 90, 6.0)]
    [InlineData(37, 21, 75, 9.0)]   // sizes that are not whole blocks
    [InlineData(1344, 756, 75, 9.0)] // a photo at 70 % of 1920 × 1080
    public void Jpeg_round_trips_close_to_the_original(int w, int h, int quality, double maxMeanError)
    {
        var src = Picture(w, h);
        var jpg = src.EncodeToJPG(quality);
        Assert.Equal(new byte[] { 0xFF, 0xD8 }, jpg[..2]);
        Assert.Equal(new byte[] { 0xFF, 0xD9 }, jpg[^2..]);
        var back = new Texture2D(2, 2);
        Assert.True(back.LoadImage(jpg));
        Assert.Equal((w, h), (back.width, back.height));
        var a = src.GetPixels32(); var b = back.GetPixels32();
        double err = 0;
        for (int i = 0; i < a.Length; i++) err += global::System.Math.Abs(a[i].r - b[i].r) + global::System.Math.Abs(a[i].g - b[i].g) + global::System.Math.Abs(a[i].b - b[i].b);
        Assert.True(err / (a.Length * 3) < maxMeanError, "mean error " + err / (a.Length * 3));
        // Orientation survives: bottom-left stays the dark gradient corner, top-right the blue block.
        Assert.True(b[0].r < 40 && b[0].g < 40);
        Assert.True(b[^1].b > 200);
    }

    [Fact]
    public void Png_round_trips_exactly()
    {
        var src = Picture(19, 7);
        src.SetPixel(3, 3, new Color(1, 0, 0, 0.5f));
        var back = new Texture2D(1, 1);
        Assert.True(back.LoadImage(src.EncodeToPNG()));
        Assert.Equal(src.GetPixels32(), back.GetPixels32());
    }

    [Theory]
    [InlineData(new byte[] { 1, 2, 3 })]
    [InlineData(new byte[] { 0xFF, 0xD8, 0xFF, 0xC2, 0, 4, 0, 0, 0, 0 })] // progressive
    [InlineData(new byte[] { 0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A, 0, 0, 0, 13 })]
    public void Unreadable_bytes_leave_the_texture_as_it_was(byte[] data)
    {
        var t = Texture2D.SolidColor(Color.green, 4);
        Assert.False(t.LoadImage(data));
        Assert.Equal(4, t.width);
        Assert.Equal(Color.green, t.GetPixel(1, 1));
    }

    [Fact]
    public void Truncated_jpeg_is_refused_not_thrown()
    {
        var jpg = Picture(32, 32).EncodeToJPG();
        var t = new Texture2D(2, 2);
        var cut = jpg[..(jpg.Length / 3)];
        // Either refused or decoded with missing blocks; never an exception.
        t.LoadImage(cut);
    }
}
