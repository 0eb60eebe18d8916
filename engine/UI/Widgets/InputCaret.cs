/*
 * Draws selection rectangles and a caret from the layout of the label on the same object, and only
 * while the field is focused. OnDraw walks the laid-out lines and tracks where each one starts in
 * the label's text, so that text positions can be turned into x offsets by measuring the start of
 * the line. A text without lines gets its caret from the label's alignment instead.
 */
using System.Numerics;
using Engine.Rendering;

namespace Engine.UI;

/// <summary>Draws a text field's selection and blinking caret over its label (added by the field).</summary>
public sealed class InputCaret : Graphic
{
    public InputField? field;

    /// <summary>
    /// Keeps the caret graphic from taking pointer hits meant for the field.
    /// </summary>
    public InputCaret() { raycastTarget = false; }

    protected override void OnDraw(UiDrawList list, Color color)
    {
        if (field == null || !field!.isFocused) return;
        var label = sceneObject.GetComponent<Label>();
        var rt = rectTransform;
        if (label == null || rt == null) return;
        var r = rt.rect;
        var layout = label!.Layout();
        var m = field.editModel;
        int selStart = field.DisplayIndex(m.selectionStart), selEnd = field.DisplayIndex(m.selectionEnd), caret = field.DisplayIndex(m.caret);
        bool bold = label.fontStyle is FontStyle.Bold or FontStyle.BoldAndItalic;
        var measure = TextMetrics.current;
        // Start of the current line within the shown text. For "ab\ncd" it is 0, then 2 after the
        // first line, then 3 once the break is skipped, so caret 2 ends line one and caret 3
        // starts line two.
        int index = 0;
        // the same spacing rule as the text layout, so an empty field's caret is as tall as a line of text
        float lineHeight = measure.LineHeight(label.fontSize) * (label.lineSpacing <= 0 ? 1 : label.lineSpacing);
        // If "abcdef" wraps into "abc" and "def", position 3 fits both the end of one line and the
        // start of the next; the flag keeps the first.
        bool caretDrawn = false;
        var shown = label.text;
        for (int li = 0; li < layout.lines.Count; li++)
        {
            var line = layout.lines[li];
            var text = string.Concat(line.segments.Select(s => s.text));
            // lines leave out the break that ended the line before, or the spaces a wrap skipped
            if (li > 0 && index < shown.Length && shown[index] == '\n') index++;
            else if (li > 0) while (index < shown.Length && shown[index] == ' ' && !text.StartsWith(' ')) index++;
            float x0 = line.segments.Count > 0 ? line.segments[0].x : 0;
            float X(int k) => x0 + measure.MeasureWidth(text[..Math.Clamp(k, 0, text.Length)], label.fontSize, bold, false);
            // Cuts the selection to this line: for 1 to 4 in "ab\ncd", line one gets 1 to 2 and
            // line two 0 to 1. Lines outside it get equal ends and draw nothing.
            int a = Math.Clamp(selStart - index, 0, text.Length), b = Math.Clamp(selEnd - index, 0, text.Length);
            if (b > a)
                list.Quad(ToScreen(new Rect(r.xMin + X(a), r.yMax - line.top - line.height, X(b) - X(a), line.height)), field.selectionColor);
            if (!caretDrawn && caret >= index && caret <= index + text.Length && field.caretVisible)
            {
                // Shifted left by 1 so the caret, 2 wide, is centred on the gap between
                // characters.
                list.Quad(ToScreen(new Rect(r.xMin + X(caret - index) - 1, r.yMax - line.top - line.height, 2, line.height)), field.caretColor);
                caretDrawn = true;
            }
            index += text.Length;
        }
        if (!caretDrawn && layout.lines.Count == 0 && field.caretVisible)
        {
            float x = label.alignment switch { TextAnchor.UpperCenter or TextAnchor.MiddleCenter or TextAnchor.LowerCenter => r.width / 2, TextAnchor.UpperRight or TextAnchor.MiddleRight or TextAnchor.LowerRight => r.width - 2, _ => 0 };
            // Alignment values run in threes: top, middle, bottom. In a height of 40 with a line
            // of 20, the middle row gives an offset of 10 from the top.
            float y = ((int)label.alignment / 3) switch { 0 => 0, 1 => (r.height - lineHeight) / 2, _ => r.height - lineHeight };
            list.Quad(ToScreen(new Rect(r.xMin + x, r.yMax - y - lineHeight, 2, lineHeight)), field.caretColor);
        }
    }
}
