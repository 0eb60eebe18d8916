/*
 * Checks which tags the rich text parser accepts and how it splits text into styled runs. Describe
 * turns the parsed runs into one compact string, so that each case is a pair of input and expected
 * text and a failure shows all runs at once.
 */
using Engine.UI;

namespace Engine.Tests.UI;

public class RichTextParserTests
{
    // Each run written as text|flags where flags: b, i, c=RRGGBBAA, s=N
    static string Describe(List<TextRun> runs) => string.Join(" + ", runs.Select(r =>
    {
        // Flags are added in a fixed order, so the result does not depend on how the tags were
        // nested.
        var f = new List<string>();
        if (r.bold) f.Add("b");
        if (r.italic) f.Add("i");
        // A null colour or size means that no tag set it, and the flag is left out. Alpha is
        // printed too, so a six-digit colour shows up with FF at its end.
        if (r.color is Color c) f.Add("c=" + ((Color32)c).r.ToString("X2") + ((Color32)c).g.ToString("X2") + ((Color32)c).b.ToString("X2") + ((Color32)c).a.ToString("X2"));
        // The invariant culture keeps the decimal point the same on every machine.
        if (r.size is float s) f.Add("s=" + s.ToString(System.Globalization.CultureInfo.InvariantCulture));
        return "[" + r.text + "]" + (f.Count > 0 ? "{" + string.Join(",", f) + "}" : "");
    }));

    [Theory]
    [InlineData("plain", "[plain]")]
    [InlineData("a <b>bold</b> c", "[a ] + [bold]{b} + [ c]")]
    [InlineData("<i>it</i>", "[it]{i}")]
    [InlineData("<color=#FF0000>red</color>", "[red]{c=FF0000FF}")]
    [InlineData("<color=#00FF0080>half</color>", "[half]{c=00FF0080}")]
    [InlineData("<size=30>big</size>", "[big]{s=30}")]
    [InlineData("<b><i>both</i></b>", "[both]{b,i}")]
    [InlineData("<b>x<color=#0000FF>y</color>z</b>", "[x]{b} + [y]{b,c=0000FFFF} + [z]{b}")]
    // unclosed tags stay visible
    [InlineData("<b>never closed", "[<b>never closed]")]
    [InlineData("a <color=#FF0000>red", "[a <color=#FF0000>red]")]
    // stray closer
    [InlineData("x</b>y", "[x</b>y]")]
    // unknown tags and malformed values are text
    [InlineData("<u>under</u>", "[<u>under</u>]")]
    [InlineData("<color=red>r</color>", "[<color=red>r</color>]")]
    [InlineData("<color=#FF00>r</color>", "[<color=#FF00>r</color>]")]
    [InlineData("<color=#GG0000>r</color>", "[<color=#GG0000>r</color>]")]
    [InlineData("<size=-3>s</size>", "[<size=-3>s</size>]")]
    [InlineData("<size=abc>s</size>", "[<size=abc>s</size>]")]
    [InlineData("1 < 2 and 3 > 2", "[1 < 2 and 3 > 2]")]
    [InlineData("<>", "[<>]")]
    // a closer skipping an unclosed opener closes the outer tag; the skipped one stays text
    [InlineData("<b>a<i>b</b>", "[a<i>b]{b}")]
    public void ParsesTagsAndKeepsBadOnesAsText(string input, string expected)
    {
        // A rejected tag does not split the text: it stays inside the run around it, so
        // "<b>a<i>b</b>" gives a single bold run.
        Assert.Equal(expected, Describe(RichTextParser.Parse(input)));
    }

    [Fact]
    public void RichTextOffKeepsTagsAsText()
    {
        // Empty input gives no runs at all, not one run with empty text.
        Assert.Equal("[<b>x</b>]", Describe(RichTextParser.Parse("<b>x</b>", richText: false)));
        Assert.Empty(RichTextParser.Parse(""));
        Assert.Equal("ab", RichTextParser.StripTags("<b>a</b><i>b</i>"));
    }
}
