/*
 * Drives TextEditModel directly, with no canvas or host. The table test plays a short script of
 * edit steps through Run and compares the final text and caret, and the other tests cover password
 * masking, surrogate pairs and line breaks. A characterLimit of 0 means no limit.
 */
using Engine.UI;

namespace Engine.Tests.UI;

public class TextEditModelTests
{
    // Script steps: "t:xyz" type, "bs" backspace, "del" delete, "l"/"r" caret left/right,
    // "sl"/"sr" extend selection, "all" select all, "home"/"end".
    static TextEditModel Run(string start, int caret, int limit, params string[] steps)
    {
        // The limit is set before SetText, so it cuts the start text too: "abcdef" with limit 3
        // becomes "abc".
        var m = new TextEditModel { characterLimit = limit };
        m.SetText(start);
        m.MoveTo(caret);
        foreach (var s in steps)
        {
            switch (s)
            {
                case "bs": m.Backspace(); break;
                case "del": m.Delete(); break;
                case "l": m.MoveLeft(false); break;
                case "r": m.MoveRight(false); break;
                case "sl": m.MoveLeft(true); break;
                case "sr": m.MoveRight(true); break;
                case "all": m.SelectAll(); break;
                case "home": m.MoveHome(false); break;
                case "end": m.MoveEnd(false); break;
                // A step not named above lands here: its first two characters are dropped and the
                // rest is typed in one Insert call.
                default: m.Insert(s[2..]); break;
            }
        }
        return m;
    }

    [Theory]
    [InlineData("", 0, 0, new[] { "t:abc" }, "abc", 3)]
    [InlineData("ac", 1, 0, new[] { "t:b" }, "abc", 2)]
    [InlineData("abc", 0, 0, new[] { "bs" }, "abc", 0)]          // backspace at 0 does nothing
    [InlineData("abc", 3, 0, new[] { "del" }, "abc", 3)]         // delete at the end does nothing
    [InlineData("abc", 3, 0, new[] { "bs", "bs" }, "a", 1)]
    [InlineData("abc", 0, 0, new[] { "del" }, "bc", 0)]
    [InlineData("hello", 5, 0, new[] { "sl", "sl", "sl", "t:LP" }, "heLP", 4)]  // selection replaced
    [InlineData("hello", 0, 0, new[] { "all", "bs" }, "", 0)]
    [InlineData("hello", 1, 0, new[] { "sr", "sr", "del" }, "hlo", 1)]
    [InlineData("abc", 0, 4, new[] { "t:xyz" }, "xabc", 1)]      // limit cuts the typed text
    [InlineData("abcd", 4, 4, new[] { "t:e" }, "abcd", 4)]       // full: nothing typed
    [InlineData("abcd", 4, 4, new[] { "sl", "t:XY" }, "abcX", 4)] // replacing frees room
    [InlineData("abcdef", 0, 3, new string[0], "abc", 0)]        // the limit cuts existing text
    [InlineData("ab", 1, 0, new[] { "t:x\ny\tz\u0001" }, "axyzb", 4)] // single line drops breaks and controls
    public void EditingTable(string start, int caret, int limit, string[] steps, string text, int caretAfter)
    {
        var m = Run(start, caret, limit, steps);
        Assert.Equal(text, m.text);
        Assert.Equal(caretAfter, m.caret);
        // The scripts end in an edit or have no steps, and neither may leave a selection behind.
        Assert.False(m.hasSelection);
    }

    [Fact]
    public void PasswordMaskingShowsOneMarkPerCharacterAndNeverCopies()
    {
        var m = new TextEditModel();
        m.SetText("se\U0001F600cret");
        // The text is 8 UTF-16 units but 7 characters, as the emoji is a surrogate pair; the pair
        // gets a single mark.
        Assert.Equal("*******", m.Display(masked: true));
        Assert.Equal("se\U0001F600cret", m.Display(masked: false));
        m.SelectAll();
        // Null even though the whole text is selected.
        Assert.Null(m.CopyText(masked: true));
        Assert.Equal("se\U0001F600cret", m.CopyText(masked: false));
    }

    [Fact]
    public void SurrogatePairsAreRemovedAndCutWhole()
    {
        var m = new TextEditModel();
        m.SetText("a\U0001F600");
        m.MoveEnd(false);
        // One backspace must take both halves of the pair; removing one unit would leave a lone
        // surrogate.
        m.Backspace();
        Assert.Equal("a", m.text);

        var limited = new TextEditModel { characterLimit = 2 };
        // The string is 3 units long and a limit of 2 falls inside the pair, so the whole pair is
        // dropped and one unit of room stays unused.
        limited.Insert("a\U0001F600");
        Assert.Equal("a", limited.text); // never half a pair
    }

    [Fact]
    public void MultiLineKeepsBreaks()
    {
        var m = new TextEditModel { multiLine = true };
        m.Insert("a\r\nb");
        Assert.Equal("a\nb", m.text);
    }
}
