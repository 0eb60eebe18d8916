/*
 * Pins how text is prepared before it is logged: ForLog escapes line breaks, control characters
 * and unpaired surrogates and caps the length, while WithoutHome shortens the home folder to a
 * tilde.
 */
using Engine;

namespace Engine.Tests.Services;

public class OutsideTextTests
{
    [Theory]
    [InlineData("plain text", "plain text")]
    [InlineData("a\nb\r\tc", "a\\nb\\r\\tc")]
    [InlineData("nul\0bell\u0007del\u007f", "nul\\u0000bell\\u0007del\\u007f")]
    [InlineData("line\u2028para\u2029next\u0085", "line\\u2028para\\u2029next\\u0085")]
    [InlineData("pair \ud83d\ude00 stays", "pair \ud83d\ude00 stays")]
    [InlineData("C:\\dir\\file", "C:\\dir\\file")]
    [InlineData(null, "")]
    public void Control_characters_are_escaped_so_no_line_can_be_forged(string? text, string logged)
    {
        Assert.Equal(logged, OutsideText.ForLog(text));
    }

    [Fact]
    public void Lone_surrogate_halves_are_escaped()
    {
        // Built here: attribute texts cannot carry a lone half.
        Assert.Equal("lone \\ud800 and \\udc00", OutsideText.ForLog("lone " + (char)0xD800 + " and " + (char)0xDC00));
    }

    [Fact]
    public void A_long_text_is_cut_and_counted()
    {
        // The input is 500 letters plus one line break over the limit, hence 501. The line break
        // falls in the cut part and counts as one character, not as its two-character escape.
        string logged = OutsideText.ForLog(new string('x', OutsideText.MaxLogLength + 500) + "\n");
        Assert.Equal(new string('x', OutsideText.MaxLogLength) + "... (501 characters more)", logged);
    }

    /// <summary>
    /// Only whole path parts match: /home/anna and /data/home/ann stay as they are. A trailing
    /// slash on the home folder makes no difference, and a home of "/" replaces nothing, or each
    /// absolute path would start with a tilde.
    /// </summary>
    [Theory]
    [InlineData("/home/ann", "/home/ann/.local/share/VexaTown/saved_data.json failed", "~/.local/share/VexaTown/saved_data.json failed")]
    [InlineData("/home/ann/", "read /home/ann and /home/ann/x", "read ~ and ~/x")]
    [InlineData("/home/ann", "/home/anna/x /data/home/ann/x", "/home/anna/x /data/home/ann/x")]
    [InlineData("/", "/tmp/x", "/tmp/x")]
    public void Paths_inside_the_home_folder_are_written_from_a_tilde(string home, string text, string expected)
    {
        // The home folder is static, so it is put back even when the assertion throws; later tests
        // would otherwise shorten paths against the wrong folder.
        string kept = OutsideText.homeFolder;
        try
        {
            OutsideText.homeFolder = home;
            Assert.Equal(expected, OutsideText.WithoutHome(text));
        }
        finally { OutsideText.homeFolder = kept; }
    }
}
