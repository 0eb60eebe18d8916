using System.Numerics;
using Engine;
using Engine.Rendering;
using Engine.UI;

namespace VexaWORKS.Utils.Debug;

/// <summary>
/// One line of text drawn straight from a character buffer that its owner rewrites in place, so a
/// changing figure builds no string. Digits and blanks stand in cells of a digit's width, so the
/// figures keep their columns as they change; the words between them are drawn whole, from texts
/// kept while they stay the same.
/// </summary>
public class FixedText : Graphic
{
    static readonly string[] digits = Enumerable.Range(0, 10).Select(d => ((char)('0' + d)).ToString()).ToArray();

    public float fontSize = 16;
    public bool bold;
    /// <summary>The text shown: read at every draw.</summary>
    public char[] chars = Array.Empty<char>();

    // The words of the last draw, by their order in the line.
    string[] words = Array.Empty<string>();

    public FixedText() { raycastTarget = false; }

    /// <summary>The buffer as text (tests and tools).</summary>
    public string text => new(chars);

    static bool InCell(char c) => c == ' ' || (c >= '0' && c <= '9');

    protected override void OnDraw(UiDrawList list, Color color)
    {
        var r = rectTransform!.rect;
        float size = fontSize * ScreenScale();
        var m = FontMetrics.current;
        float cell = m.Advance('0', size, bold);
        var box = ToScreen(r);
        float x = box.xMin, top = box.center.Y + m.LineHeight(size, bold) / 2;
        int word = 0;
        for (int i = 0; i < chars.Length;)
        {
            char c = chars[i];
            if (InCell(c))
            {
                if (c != ' ')
                {
                    var glyph = digits[c - '0'];
                    list.Text(glyph, new Vector2(x + (cell - m.Advance(c, size, bold)) / 2, top), size, color, bold);
                }
                x += cell;
                i++;
                continue;
            }
            int end = i;
            while (end < chars.Length && !InCell(chars[end])) end++;
            var text = Word(word++, chars.AsSpan(i, end - i));
            list.Text(text, new Vector2(x, top), size, color, bold);
            x += m.MeasureWidth(text, size, bold);
            i = end;
        }
    }

    /// <summary>The kept text of the n-th word, made anew only when the buffer's word changed.</summary>
    string Word(int n, ReadOnlySpan<char> now)
    {
        if (n >= words.Length) Array.Resize(ref words, Math.Max(4, n * 2));
        var kept = words[n];
        if (kept == null || !now.SequenceEqual(kept)) words[n] = kept = now.ToString();
        return kept;
    }
}
