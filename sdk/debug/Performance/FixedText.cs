using System.Numerics;
using Engine;
using Engine.Rendering;
using Engine.UI;

namespace VexaWORKS.Utils.Debug;

/// <summary>
/// One line of text drawn straight from a character buffer that its owner rewrites in place, so a
/// changing figure builds no string. Digits and blanks take the width of a digit, so the figures
/// keep their columns as they change.
/// </summary>
public class FixedText : Graphic
{
    static readonly string[] ascii = Enumerable.Range(0, 128).Select(c => ((char)c).ToString()).ToArray();

    public float fontSize = 16;
    public bool bold;
    /// <summary>The text shown: read at every draw.</summary>
    public char[] chars = Array.Empty<char>();

    public FixedText() { raycastTarget = false; }

    /// <summary>The buffer as text (tests and tools).</summary>
    public string text => new(chars);

    protected override void OnDraw(UiDrawList list, Color color)
    {
        var rt = rectTransform!;
        var r = rt.rect;
        float scale = ScreenScale(), size = fontSize * scale;
        var m = FontMetrics.current;
        float digit = m.Advance('0', size, bold);
        var box = ToScreen(r);
        float x = box.xMin, top = box.center.Y + m.LineHeight(size, bold) / 2;
        foreach (char c in chars)
        {
            bool tabular = c == ' ' || (c >= '0' && c <= '9');
            float advance = tabular ? digit : m.Advance(c, size, bold);
            if (c != ' ')
            {
                var glyph = c < 128 ? ascii[c] : "?";
                // Centred in its column, so a narrow digit does not lean left.
                float w = tabular ? m.Advance(c, size, bold) : advance;
                list.Text(glyph, new Vector2(x + (advance - w) / 2, top), size, color, bold);
            }
            x += advance;
        }
    }
}
