/*
 * Turns label text into positioned, styled segments, line by line. The string overload of Layout
 * parses the tags into runs; Split cuts the runs into words, blanks and breaks, and Group joins
 * word pieces that touch, so a word with mixed styles wraps as one. Layout gathers pieces in a
 * pending line that EndLine turns into a TextLine, then stacks the lines, drops those that do not
 * fit the height if asked to, and shifts the rest for alignment. The two Preferred methods run the
 * same layout with changed settings and read one measure from the result.
 */
using System.Text;

namespace Engine.UI;

/// <summary>Settings of one text layout.</summary>
public record struct TextSettings
{
    public float fontSize;
    public FontStyle fontStyle;
    public Color color;
    public TextAnchor alignment;
    public HorizontalWrapMode horizontalOverflow;
    public VerticalWrapMode verticalOverflow;
    public float lineSpacing;
    public bool richText;
    /// <summary>Size of the rectangle the text is placed in.</summary>
    public float width, height;

    /// <summary>
    /// Width and height stay 0 here and need setting before Layout: truncating against a height of
    /// 0 drops lines of any normal height.
    /// </summary>
    public static TextSettings Default => new()
    {
        fontSize = 14, color = Color.black, alignment = TextAnchor.UpperLeft,
        horizontalOverflow = HorizontalWrapMode.Wrap, verticalOverflow = VerticalWrapMode.Truncate,
        lineSpacing = 1, richText = true,
    };
}

/// <summary>One styled piece of a laid-out line; x and top are measured from the rectangle's top-left corner, top downward.</summary>
public readonly record struct TextSegment(string text, float x, float top, float width, float lineHeight, float fontSize, Color color, bool bold, bool italic);

public sealed class TextLine
{
    public readonly List<TextSegment> segments = new();
    public float width;
    public float height;
    public float top;
}

/// <summary>The result of <see cref="TextLayout.Layout"/>.</summary>
public sealed class TextLayoutResult
{
    public readonly List<TextLine> lines = new();
    /// <summary>Widest line.</summary>
    public float width;
    /// <summary>Height of all lines, before any truncation.</summary>
    public float fullHeight;
    /// <summary>Number of lines dropped because they did not fit the height.</summary>
    public int truncatedLines;
}

/// <summary>Word wrapping, alignment, line spacing and vertical truncation of styled runs.</summary>
public static class TextLayout
{
    private readonly record struct Piece(string text, TextRun style, bool isSpace, bool isBreak);

    public static TextLayoutResult Layout(string? text, TextSettings s, ITextMeasure? measure = null) =>
        Layout(RichTextParser.Parse(text, s.richText), s, measure);

    public static TextLayoutResult Layout(List<TextRun> runs, TextSettings s, ITextMeasure? measure = null)
    {
        measure ??= TextMetrics.current;
        bool baseBold = s.fontStyle is FontStyle.Bold or FontStyle.BoldAndItalic;
        bool baseItalic = s.fontStyle is FontStyle.Italic or FontStyle.BoldAndItalic;
        bool wrap = s.horizontalOverflow == HorizontalWrapMode.Wrap;
        float maxWidth = Math.Max(0, s.width);
        float spacing = s.lineSpacing <= 0 ? 1 : s.lineSpacing;

        var result = new TextLayoutResult();
        var line = new List<(Piece piece, float w)>();
        float lineW = 0;
        // True while the pending line was started by wrapping and not by a line break; blanks at
        // its start are then dropped, whereas after a break they stay as indentation.
        bool softBreak = false;

        // A size tag replaces the base size, while bold and italic tags add to the base style and
        // cannot switch it off.
        float Width(Piece p) => measure.MeasureWidth(p.text, p.style.size ?? s.fontSize, p.style.bold || baseBold, p.style.italic || baseItalic);

        void EndLine()
        {
            // Trailing spaces neither count for alignment nor push text left.
            while (line.Count > 0 && line[^1].piece.isSpace) { lineW -= line[^1].w; line.RemoveAt(line.Count - 1); }
            var tl = new TextLine { width = Math.Max(0, lineW) };
            float maxSize = 0;
            foreach (var (p, _) in line) maxSize = Math.Max(maxSize, p.style.size ?? s.fontSize);
            // A line without pieces takes the base font size, so blank lines keep their height.
            if (maxSize <= 0) maxSize = s.fontSize;
            tl.height = measure.LineHeight(maxSize) * spacing;
            float x = 0;
            var sb = new StringBuilder();
            TextRun? cur = null; float segX = 0, segW = 0;
            void FlushSeg()
            {
                if (cur is not { } st || sb.Length == 0) return;
                tl.segments.Add(new TextSegment(sb.ToString(), segX, 0, segW, tl.height, st.size ?? s.fontSize,
                    st.color ?? s.color, st.bold || baseBold, st.italic || baseItalic));
                sb.Clear(); segW = 0;
            }
            foreach (var (p, w) in line)
            {
                // Pieces of one run share a segment; a change of run closes it, and the new one
                // starts at the x reached so far.
                if (cur is not { } c || c != p.style) { FlushSeg(); cur = p.style; segX = x; }
                sb.Append(p.text); segW += w; x += w;
            }
            FlushSeg();
            result.lines.Add(tl);
            line.Clear(); lineW = 0;
        }

        foreach (var group in Group(Split(runs)))
        {
            var first = group[0];
            if (first.isBreak) { EndLine(); softBreak = false; continue; }
            if (first.isSpace)
            {
                if (softBreak && line.Count == 0) continue; // a soft-wrapped line starts at its first word
                float sw = Width(first);
                line.Add((first, sw)); lineW += sw;
                continue;
            }
            float w = 0;
            var widths = new float[group.Count];
            for (int k = 0; k < group.Count; k++) { widths[k] = Width(group[k]); w += widths[k]; }
            // A word that does not fit moves down whole, provided the line already holds a word;
            // after blanks alone it stays. With 5 px characters and a width of 30, "ab cde" fills
            // 10 + 5 + 15 = 30, and a following " fg" would reach 45, so "fg" starts line two. The
            // 0.001 absorbs float rounding.
            if (wrap && lineW + w > maxWidth + 0.001f && HasWord(line)) { EndLine(); softBreak = true; }
            if (!wrap || w <= maxWidth + 0.001f)
            {
                for (int k = 0; k < group.Count; k++) { line.Add((group[k], widths[k])); lineW += widths[k]; }
                continue;
            }
            // A word wider than the whole line is broken between characters.
            foreach (var p in group)
            {
                int start = 0;
                while (start < p.text.Length)
                {
                    int len = 0;
                    while (start + len < p.text.Length && lineW + Width(p with { text = p.text.Substring(start, len + 1) }) <= maxWidth + 0.001f) len++;
                    if (len == 0)
                    {
                        // Retries the same character on a fresh line; lineW is 0 there, so a
                        // second failure takes the forced single character below and the loop
                        // moves on.
                        if (lineW > 0) { EndLine(); softBreak = true; continue; }
                        len = 1; // not even one character fits: place it anyway
                    }
                    var part = p with { text = p.text.Substring(start, len) };
                    float pw = Width(part);
                    line.Add((part, pw)); lineW += pw;
                    start += len;
                    // The last part leaves its line open, so what follows the long word can share
                    // it.
                    if (start < p.text.Length) { EndLine(); softBreak = true; }
                }
            }
        }
        // Closes the pending line even when it is empty: empty text gives one blank line, and a
        // text ending in a line break gets a blank last line.
        EndLine();

        float top = 0;
        // Measured before truncation, so width and fullHeight also cover lines that are dropped
        // below.
        foreach (var l in result.lines) { l.top = top; top += l.height; result.width = Math.Max(result.width, l.width); }
        result.fullHeight = top;

        if (s.verticalOverflow == VerticalWrapMode.Truncate)
        {
            int keep = 0;
            while (keep < result.lines.Count && result.lines[keep].top + result.lines[keep].height <= s.height + 0.001f) keep++;
            result.truncatedLines = result.lines.Count - keep;
            result.lines.RemoveRange(keep, result.lines.Count - keep);
        }

        float shownHeight = 0;
        foreach (var l in result.lines) shownHeight = l.top + l.height;
        // Relies on the declaration order of TextAnchor: MiddleRight is 5, giving column 2 and row
        // 1, hence factors of 1 and 0.5 on the free space.
        int col = (int)s.alignment % 3, row = (int)s.alignment / 3;
        float yOff = (s.height - shownHeight) * row * 0.5f;
        foreach (var l in result.lines)
        {
            // Negative for an unwrapped line wider than the rectangle, so centred text spills
            // evenly over both sides.
            float xOff = (maxWidth - l.width) * col * 0.5f;
            for (int k = 0; k < l.segments.Count; k++)
                l.segments[k] = l.segments[k] with { x = l.segments[k].x + xOff, top = l.top + yOff };
            l.top += yOff;
        }
        return result;
    }

    /// <summary>Width of the widest line with no wrapping.</summary>
    public static float PreferredWidth(string? text, TextSettings s, ITextMeasure? measure = null)
    {
        s.horizontalOverflow = HorizontalWrapMode.Overflow;
        s.verticalOverflow = VerticalWrapMode.Overflow;
        return Layout(text, s, measure).width;
    }

    /// <summary>Height of all lines when wrapped at <see cref="TextSettings.width"/>.</summary>
    public static float PreferredHeight(string? text, TextSettings s, ITextMeasure? measure = null)
    {
        s.verticalOverflow = VerticalWrapMode.Overflow;
        return Layout(text, s, measure).fullHeight;
    }

    private static bool HasWord(List<(Piece piece, float w)> line)
    {
        foreach (var (p, _) in line) if (!p.isSpace) return true;
        return false;
    }

    /// <summary>
    /// Yields each blank or break alone and each unbroken stretch of word pieces as one list. A new
    /// list is made after a word is handed out, because the reader may still hold the old one.
    /// </summary>
    private static IEnumerable<List<Piece>> Group(IEnumerable<Piece> pieces)
    {
        var word = new List<Piece>();
        foreach (var p in pieces)
        {
            if (!p.isSpace && !p.isBreak) { word.Add(p); continue; }
            if (word.Count > 0) { yield return word; word = new List<Piece>(); }
            yield return new List<Piece> { p };
        }
        if (word.Count > 0) yield return word;
    }

    private static IEnumerable<Piece> Split(List<TextRun> runs)
    {
        foreach (var r in runs)
        {
            var t = r.text;
            int i = 0;
            while (i < t.Length)
            {
                char c = t[i];
                if (c == '\n') { yield return new Piece("\n", r, false, true); i++; continue; }
                // Dropped without ending the word or the line, so a carriage return plus line feed
                // counts as one break.
                if (c == '\r') { i++; continue; }
                bool space = c == ' ' || c == '\t';
                int j = i;
                while (j < t.Length && t[j] != '\n' && t[j] != '\r' && (t[j] == ' ' || t[j] == '\t') == space) j++;
                yield return new Piece(t[i..j], r, space, false);
                i = j;
            }
        }
    }
}
