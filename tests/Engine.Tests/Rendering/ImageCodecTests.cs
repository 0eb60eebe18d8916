/*
 * Checks the JPEG and PNG codecs behind Texture2D by encoding a generated picture, decoding it and
 * comparing pixels. Picture supplies the source, MeanError measures lossy results, and Fixture
 * reads stored JPEG files for forms the tests do not encode themselves. PNG must come back
 * exactly, JPEG within a limit per size and quality. Damaged input must make LoadImage return
 * false and leave the texture untouched, except that a cut JPEG may also load in part.
 */
using Engine;
using Engine.Rendering;

namespace Engine.Tests.Rendering;

public sealed class ImageCodecTests
{
    /// <summary>Left half a gradient, right half red below and blue above: orientation shows in the corners.</summary>
    static Texture2D Picture(int w, int h)
    {
        var t = new Texture2D(w, h);
        for (int y = 0; y < h; y++)
            for (int x = 0; x < w; x++)
                t.SetPixel(x, y, x < w / 2 ? new Color((float)x / w, (float)y / h, 0.4f) : y < h / 2 ? Color.Hex("E8574F") : Color.Hex("4FB4E8"));
        return t;
    }

    /// <summary>
    /// Mean absolute difference per colour channel, leaving alpha out: one pixel off by 3, 6 and 0
    /// gives 9 / 3 = 3. Both arrays must have the same length and must not be empty.
    /// </summary>
    static double MeanError(Color32[] a, Color32[] b)
    {
        double err = 0;
        for (int i = 0; i < a.Length; i++) err += global::System.Math.Abs(a[i].r - b[i].r) + global::System.Math.Abs(a[i].g - b[i].g) + global::System.Math.Abs(a[i].b - b[i].b);
        return err / (a.Length * 3);
    }

    static byte[] Fixture(string name) => File.ReadAllBytes(Path.Combine(AppContext.BaseDirectory, "Rendering", "Fixtures", name));

    [Theory]
    [InlineData(64, 48, 90, 6.0)]
    [InlineData(37, 21, 75, 9.0)]    // sizes that are not whole blocks
    [InlineData(2049, 3, 75, 20.0)]  // wider than 2048, shorter than one block; every row is a colour edge
    [InlineData(1, 1, 75, 12.0)]
    [InlineData(1344, 756, 75, 9.0)] // a photo at 70 % of 1920 × 1080
    public void Jpeg_round_trips_close_to_the_original(int w, int h, int quality, double maxMeanError)
    {
        var src = Picture(w, h);
        var jpg = src.EncodeToJPG(quality);
        // A JPEG stream opens with the start-of-image marker FF D8 and closes with the
        // end-of-image marker FF D9.
        Assert.Equal(new byte[] { 0xFF, 0xD8 }, jpg[..2]);
        Assert.Equal(new byte[] { 0xFF, 0xD9 }, jpg[^2..]);
        // The starting size is arbitrary, because a successful load takes on the size of the
        // image.
        var back = new Texture2D(2, 2);
        Assert.True(back.LoadImage(jpg));
        Assert.Equal((w, h), (back.width, back.height));
        var a = src.GetPixels32(); var b = back.GetPixels32();
        Assert.True(MeanError(a, b) < maxMeanError, "mean error " + MeanError(a, b));
        Assert.All(b, c => Assert.Equal(255, c.a));
        // Tiny pictures lack clean corners: the 1 × 1 one is a single blue pixel with green at
        // 180, which would fail the dark-corner check.
        if (w < 4 || h < 4) return;
        // Orientation survives: bottom-left stays the dark gradient corner, top-right the blue block.
        Assert.True(b[0].r < 40 && b[0].g < 40);
        Assert.True(b[^1].b > 200);
    }

    [Fact]
    public void Jpeg_quality_is_honoured()
    {
        var src = Picture(64, 64);
        var (low, high, clamped) = (new Texture2D(1, 1), new Texture2D(1, 1), new Texture2D(1, 1));
        byte[] lowBytes = src.EncodeToJPG(10), highBytes = src.EncodeToJPG(95);
        Assert.True(lowBytes.Length < highBytes.Length, lowBytes.Length + " vs " + highBytes.Length);
        Assert.True(low.LoadImage(lowBytes) && high.LoadImage(highBytes));
        // Size alone could change for other reasons, so the lower quality must also cost more than
        // twice the error.
        Assert.True(MeanError(src.GetPixels32(), low.GetPixels32()) > 2 * MeanError(src.GetPixels32(), high.GetPixels32()));
        Assert.True(clamped.LoadImage(src.EncodeToJPG(0))); // clamped to 1, still a picture
    }

    [Fact]
    public void Progressive_jpeg_reads_as_the_same_picture_as_its_baseline()
    {
        // The progressive file is the baseline one recoded losslessly, so both decode to the same pixels.
        var baseline = new Texture2D(1, 1);
        var progressive = new Texture2D(1, 1);
        Assert.True(baseline.LoadImage(Fixture("picture-baseline.jpg")));
        Assert.True(progressive.LoadImage(Fixture("picture-progressive.jpg")));
        Assert.Equal((40, 24), (progressive.width, progressive.height));
        Assert.Equal(baseline.GetPixels32(), progressive.GetPixels32());
        // Comparing with the generated picture catches a mistake that both decoding paths share,
        // which the equality above would miss.
        Assert.True(MeanError(Picture(40, 24).GetPixels32(), progressive.GetPixels32()) < 6.0);
    }

    [Theory]
    [InlineData(19, 7)]
    [InlineData(1, 1)]
    [InlineData(2049, 3)]
    public void Png_round_trips_exactly_alpha_edges_included(int w, int h)
    {
        var src = Picture(w, h);
        // Fully clear, barely there, nearly and fully opaque; a clear pixel keeps its colour (no premultiplying).
        byte[] alphas = [0, 1, 128, 254, 255];
        // Writes into the top row, as many alphas as the width allows; a width of 1 tests only the
        // fully clear pixel. The largest green value, 40 × 4 = 160, still fits a byte.
        for (int i = 0; i < alphas.Length && i < w; i++) src.SetPixel(i, h - 1, (Color)new Color32(200, (byte)(40 * i), 90, alphas[i]));
        var back = new Texture2D(1, 1);
        Assert.True(back.LoadImage(src.EncodeToPNG()));
        Assert.Equal((w, h), (back.width, back.height));
        Assert.Equal(src.GetPixels32(), back.GetPixels32());
    }

    public static TheoryData<string, byte[]> Unreadable()
    {
        var png = Picture(32, 32).EncodeToPNG();
        var random = new byte[4096];
        // The fixed seed gives the same bytes on each run, so a failure can be repeated.
        new System.Random(7).NextBytes(random);
        // A small file whose header claims 9000 × 9000 pixels (300 MB once decoded).
        var huge = png.ToArray();
        // Width and height are big-endian 32-bit numbers at offsets 16 and 20. The picture is 32 ×
        // 32, so their upper bytes are already zero and setting the lower two to 0x2328 gives
        // 9000.
        huge[18] = 0x23; huge[19] = 0x28; huge[22] = 0x23; huge[23] = 0x28;
        return new()
        {
            { "empty", [] },
            { "three bytes", [1, 2, 3] },
            { "random bytes", random },
            { "random bytes after a PNG signature", [.. png[..8], .. random] },
            { "truncated PNG", png[..(png.Length / 2)] },
            { "PNG header only", png[..33] },
            { "PNG claiming 81 million pixels", huge },
            { "progressive JPEG cut in its header", Fixture("picture-progressive.jpg")[..40] },
        };
    }

    [Theory]
    [MemberData(nameof(Unreadable))]
    public void Unreadable_bytes_leave_the_texture_as_it_was(string name, byte[] data)
    {
        var t = Texture2D.SolidColor(Color.green, 4);
        int version = t.version;
        Assert.False(t.LoadImage(data), name);
        Assert.Equal((4, 4), (t.width, t.height));
        // An unchanged version shows that the failed load did not even mark the texture as
        // modified.
        Assert.Equal(version, t.version);
        Assert.Equal(Color.green, t.GetPixel(1, 1));
        // The decoder itself reports bad data by throwing, JPEG bytes included, while LoadImage
        // answers with false.
        Assert.Throws<FormatException>(() => Png.Decode(data, out _, out _));
    }

    [Fact]
    public void Truncated_jpeg_is_refused_or_read_in_part_never_thrown()
    {
        var jpg = Fixture("picture-baseline.jpg");
        var t = new Texture2D(2, 2);
        // Both outcomes pass, but an exception fails the test, and a partial picture must still
        // have the full 40 × 24 size. The cuts run from the two opening bytes alone to a file
        // lacking just its last two.
        foreach (int cut in new[] { 2, 20, jpg.Length / 3, jpg.Length - 2 })
            if (t.LoadImage(jpg[..cut])) Assert.Equal((40, 24), (t.width, t.height));
    }
}
