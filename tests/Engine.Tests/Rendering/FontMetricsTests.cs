/*
 * Checks that text measurement uses the bundled font when it can be read and still gives usable
 * widths when it cannot.
 */
using Engine.Rendering;

namespace Engine.Tests.Rendering;

public sealed class FontMetricsTests
{
    static string Assets => Path.Combine(AppContext.BaseDirectory, "assets");

    [Fact]
    public void Bundled_font_gives_proportional_widths_that_scale_with_size()
    {
        var m = FontMetrics.Load(Assets);
        Assert.True(m.usesFontFile, "the bundled font should be copied beside the tests");
        float w20 = m.MeasureWidth("Hello town", 20, false), w40 = m.MeasureWidth("Hello town", 40, false);
        Assert.Equal(w20 * 2, w40, 2);
        Assert.True(m.Advance('W', 20, false) > m.Advance('i', 20, false));
        Assert.True(m.MeasureWidth("Hello", 20, true) >= m.MeasureWidth("Hello", 20, false));
        // At size 20 these ranges mean a line height of 1 to 1.5 times the size, and an ascent of
        // half to the full size.
        Assert.InRange(m.LineHeight(20, false), 20f, 30f);
        Assert.InRange(m.Ascent(20, false), 10f, 20f);
    }

    [Fact]
    public void Missing_or_damaged_font_files_fall_back_to_an_approximation()
    {
        var dir = Directory.CreateTempSubdirectory("vexa-font").FullName;
        try
        {
            // WriteAllBytes does not create folders, so the font folder must exist first.
            Directory.CreateDirectory(Path.Combine(dir, "fonts"));
            File.WriteAllBytes(Path.Combine(dir, FontMetrics.RegularFile), [0, 1, 0, 0, 0, 9]);
            var m = FontMetrics.Load(dir);
            Assert.False(m.usesFontFile);
            Assert.True(m.MeasureWidth("abc", 20, false) > 0);
            // The parser throws on the same bytes that Load turned into the fallback, so the
            // failure is absorbed in Load, not in Parse.
            Assert.Throws<FormatException>(() => TrueTypeMetrics.Parse([0, 1, 0, 0, 0, 9]));
        }
        finally { Directory.Delete(dir, true); }
    }
}
