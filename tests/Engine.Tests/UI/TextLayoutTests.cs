using Engine.UI;

namespace Engine.Tests.UI;

public class TextLayoutTests
{
    // Fixed metrics: every character is half the font size wide, lines 1.2 × the size apart.
    static TextSettings S(float w, float h, TextAnchor a = TextAnchor.UpperLeft) => TextSettings.Default with
    {
        fontSize = 10, width = w, height = h, alignment = a,
    };

    static string[] Lines(TextLayoutResult r) => r.lines.Select(l => string.Concat(l.segments.Select(s => s.text))).ToArray();

    [Fact]
    public void WrapsAtSpacesAndBreaksLongWords()
    {
        // A width of 50 holds 10 characters: "hello big" takes 9, "world" starts a new line, and
        // the 12-letter word is split after its tenth letter.
        var r = TextLayout.Layout("hello big world abcdefghijkl", S(50, 1000), FixedTextMeasure.Instance);
        Assert.Equal(new[] { "hello big", "world", "abcdefghij", "kl" }, Lines(r));
        Assert.Equal(4 * 12, r.fullHeight, 3);
    }

    [Fact]
    public void TruncatesLinesThatDoNotFitAndAlignsTheRest()
    {
        // A height of 30 holds two lines of 12; a third would end at 36.
        var r = TextLayout.Layout("one\ntwo\nthree", S(100, 30, TextAnchor.LowerRight), FixedTextMeasure.Instance);
        Assert.Equal(new[] { "one", "two" }, Lines(r));
        Assert.Equal(1, r.truncatedLines);
        Assert.Equal(100 - 15, r.lines[0].segments[0].x, 3); // right aligned
        Assert.Equal(30 - 24, r.lines[0].top, 3);             // bottom aligned

        var over = TextLayout.Layout("one\ntwo\nthree", S(100, 30) with { verticalOverflow = VerticalWrapMode.Overflow }, FixedTextMeasure.Instance);
        Assert.Equal(3, over.lines.Count);
    }

    [Fact]
    public void StyledRunsKeepTheirStyleAndSizeAcrossAWrap()
    {
        var r = TextLayout.Layout("aa <b>bb cc</b> <size=20>D</size>", S(30, 1000), FixedTextMeasure.Instance);
        // "aa " 15 + bold "bb" 11 fit in 30; " cc" does not
        Assert.Equal(new[] { "aa bb", "cc D" }, Lines(r));
        Assert.True(r.lines[1].segments[0].bold);
        Assert.False(r.lines[0].segments[0].bold);
        Assert.Equal(20, r.lines[1].segments[^1].fontSize);
        Assert.Equal(12, r.lines[0].height, 3);
        Assert.Equal(24, r.lines[1].height, 3); // the big letter makes its line taller
    }

    [Fact]
    public void PreferredSizes()
    {
        // The longer line decides: 11 characters at 5 each.
        Assert.Equal(55, TextLayout.PreferredWidth("short\nlonger text", S(0, 0), FixedTextMeasure.Instance), 3);
        // "aaaa bbbb" would need 45 of the 40 available, so each word gets its own line: 3 × 12.
        Assert.Equal(36, TextLayout.PreferredHeight("aaaa bbbb cccc", S(40, 0), FixedTextMeasure.Instance), 3);
        Assert.Equal(2 * 18, TextLayout.PreferredHeight("a\nb", S(100, 0) with { lineSpacing = 1.5f }, FixedTextMeasure.Instance), 3);
    }
}
