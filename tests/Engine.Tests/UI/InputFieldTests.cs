/*
 * Drives one text field through simulated taps, typed characters and key presses, then checks its
 * text, its events, the clipboard and the quads drawn for caret and selection. MakeField has to
 * run first in each test: it starts the UI and sets the field that the rest relies on. Tap gives
 * the field focus, after which Type and Key each set input and step the host so that the field
 * sees it. The listeners write to the shared log, which shows the order of change, submit and end
 * events.
 */
using System.Numerics;
using Engine.UI;

namespace Engine.Tests.UI;

public class InputFieldTests : UITestBase
{
    InputField field = null!;
    readonly List<string> log = new();

    /// <summary>
    /// The label covers the whole field, so it is taken out of hit testing and a tap lands on the
    /// field's own Image. A limit of 0 means no limit.
    /// </summary>
    void MakeField(InputField.ContentType type = InputField.ContentType.Standard, int limit = 0)
    {
        StartUI();
        var rt = Rect("Field", canvas.transform, 100, 100, 300, 40);
        With<Image>(rt);
        var textRt = Rect("Text", rt, 0, 0, 300, 40);
        var label = With<Label>(textRt);
        label.raycastTarget = false;
        label.horizontalOverflow = HorizontalWrapMode.Overflow;
        field = With<InputField>(rt);
        field.textComponent = label;
        field.contentType = type;
        field.characterLimit = limit;
        field.onValueChanged.AddListener(t => log.Add("changed:" + t));
        field.onEndEdit.AddListener(t => log.Add("end:" + t));
        field.onSubmit.AddListener(t => log.Add("submit:" + t));
    }

    /// <summary>
    /// The whole string arrives in one frame, so several characters, or several backspaces, raise a
    /// single change event.
    /// </summary>
    void Type(string s) { Host.Input.inputString = s; Host.Step(); }

    /// <summary>
    /// Modifiers go down before the step so that they are held in the frame where the key is
    /// pressed. The second step lets the field see the release, so the same key can be pressed
    /// again by the next call.
    /// </summary>
    void Key(KeyCode k, bool ctrl = false, bool shift = false)
    {
        if (ctrl) Host.Input.SetKey(KeyCode.LeftControl, true);
        if (shift) Host.Input.SetKey(KeyCode.LeftShift, true);
        Host.Input.SetKey(k, true); Host.Step();
        Host.Input.SetKey(k, false); Host.Input.SetKey(KeyCode.LeftControl, false); Host.Input.SetKey(KeyCode.LeftShift, false);
        Host.Step();
    }

    [Fact]
    public void TapFocusesTypingEditsAndReturnSubmits()
    {
        MakeField();
        Type("ignored");
        Assert.Equal("", field.text); // no focus yet
        Tap(200, 120);
        Assert.True(field.isFocused);
        Assert.Same(field.sceneObject, events.currentSelectedObject);
        Type("helo");
        // The caret goes from 4 to 3, so "l" makes "hello" with the caret at 4. Two backspaces
        // leave "heo" with the caret at 2, and Delete then removes the "o" after it.
        Key(KeyCode.LeftArrow);
        Type("l");
        Type("\b\b");
        Assert.Equal("heo", field.text);
        Key(KeyCode.Delete);
        Assert.Equal("he", field.text);
        // In a single-line field the line break is not inserted: "y" is added first, then the
        // field submits, ends the edit and loses focus, in that order.
        Type("y\n");
        Assert.False(field.isFocused);
        // one change per frame of typing
        Assert.Equal(new[] { "changed:helo", "changed:hello", "changed:heo", "changed:he", "changed:hey", "submit:hey", "end:hey" }, log);
        Assert.Equal("hey", field.textComponent!.text);
    }

    [Fact]
    public void FocusedFieldDrawsItsSelectionAndCaret()
    {
        MakeField();
        field.text = "abc";
        Tap(200, 120);
        var quads = Engine.Rendering.UiDrawList.Build().commands.Where(c => c.kind == Engine.Rendering.UiCommandKind.Quad).ToList();
        Assert.Contains(quads, q => q.color == field.selectionColor && MathF.Abs(q.rect.width - 3 * 7) < 0.01f); // "abc" selected at 14 px
        // With everything selected, the right arrow drops the selection and puts the caret at its
        // end. Three characters of 7 pixels end at x 121, and the caret, 2 wide, is centred there,
        // so it starts at 120.
        Key(KeyCode.RightArrow);
        quads = Engine.Rendering.UiDrawList.Build().commands.Where(c => c.kind == Engine.Rendering.UiCommandKind.Quad).ToList();
        Assert.Contains(quads, q => q.color == field.caretColor && q.rect.width == 2 && MathF.Abs(q.rect.x - (100 + 21 - 1)) < 0.01f);
    }

    [Theory]
    [InlineData(1f, 16.8f)]
    [InlineData(1.5f, 25.2f)]
    [InlineData(0f, 16.8f)] // no spacing reads as single spacing, as for the text itself
    public void AnEmptyFieldShowsACaretOneLineTall(float lineSpacing, float height)
    {
        MakeField();
        field.textComponent!.lineSpacing = lineSpacing;
        Tap(200, 120);
        var quads = Engine.Rendering.UiDrawList.Build().commands.Where(c => c.kind == Engine.Rendering.UiCommandKind.Quad && c.color == field.caretColor).ToList();
        // One line at 14 px is 16.8 tall, and a spacing of 1.5 makes it 25.2. Single also proves
        // that the caret is drawn just once.
        Assert.Equal(height, Assert.Single(quads).rect.height, 3);
    }

    [Theory]
    [InlineData("ab\ncd", 2, 1)]
    [InlineData("ab\n", 0, 1)]
    [InlineData("a\n\nb", 1, 2)]
    [InlineData("a\n  b", 3, 1)] // spaces after a break are kept
    public void TheCaretAtTheEndOfSeveralLinesSitsOnTheLastOne(string text, int column, int line)
    {
        MakeField();
        field.lineType = InputField.LineType.MultiLineNewline;
        // Three lines need 50.4 pixels but the field is 40 high, so the text must be allowed to
        // run past the bottom for the "a\n\nb" case.
        field.textComponent!.verticalOverflow = VerticalWrapMode.Overflow;
        field.text = text;
        Tap(200, 120);
        Key(KeyCode.RightArrow);
        var caret = Assert.Single(Engine.Rendering.UiDrawList.Build().commands, c => c.kind == Engine.Rendering.UiCommandKind.Quad && c.color == field.caretColor);
        // Column and line count from 0, and y is measured down from the field's top at 140. For
        // "ab\ncd" the caret is at x 100 + 14 - 1 = 113 and y 140 - 33.6 = 106.4.
        Assert.Equal(100 + 7 * column - 1, caret.rect.x, 3);
        Assert.Equal(140 - (line + 1) * 16.8f, caret.rect.y, 3);
    }

    [Fact]
    public void PressingElsewhereEndsTheEditAndEscapeRestoresTheText()
    {
        MakeField();
        field.text = "start";
        log.Clear();
        Tap(200, 120);
        Type("x"); // all text was selected on focus: replaced
        Assert.Equal("x", field.text);
        Tap(900, 600);
        Assert.False(field.isFocused);
        Assert.Equal("end:x", log[^1]);

        Tap(200, 120);
        Type("abc");
        Key(KeyCode.Escape);
        // Escape goes back to the text held when this edit began, "x", not to the "start" of the
        // earlier edit.
        Assert.Equal("x", field.text);
        Assert.False(field.isFocused);
    }

    [Fact]
    public void PasswordFieldMasksAndRefusesToCopyButPastes()
    {
        MakeField(InputField.ContentType.Password, limit: 6);
        Clipboard.text = "clip";
        Tap(200, 120);
        Type("secret!!");
        Assert.Equal("secret", field.text);
        Assert.Equal("******", field.textComponent!.text);
        // The field is already at its limit of 6, so the paste can only succeed by replacing the
        // selected text.
        Key(KeyCode.A, ctrl: true);
        Key(KeyCode.C, ctrl: true);
        Assert.Equal("clip", Clipboard.text); // nothing copied from a password
        Key(KeyCode.V, ctrl: true);
        Assert.Equal("clip", field.text);
    }

    [Fact]
    public void CopyCutAndPasteUseTheClipboard()
    {
        MakeField(limit: 8);
        Tap(200, 120);
        Type("abcdef");
        Key(KeyCode.LeftArrow, shift: true);
        Key(KeyCode.LeftArrow, shift: true);
        Key(KeyCode.X, ctrl: true);
        Assert.Equal("ef", Clipboard.text);
        Assert.Equal("abcd", field.text);
        // The length goes from 4 to 6 to 8 with the first two pastes, each adding "ef" at the
        // caret.
        Key(KeyCode.V, ctrl: true);
        Key(KeyCode.V, ctrl: true);
        Key(KeyCode.V, ctrl: true); // the limit of 8 stops the third paste
        Assert.Equal("abcdefef", field.text);
    }
}
