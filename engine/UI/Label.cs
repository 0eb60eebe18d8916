using System.Numerics;
using Engine.Rendering;

namespace Engine.UI;

/// <summary>
/// Text in a rectangle: font size, style, alignment, wrapping, overflow, line spacing and rich
/// text (&lt;color=#RRGGBB[AA]&gt;, &lt;b&gt;, &lt;i&gt;, &lt;size=N&gt;). Reports its preferred size to layouts.
/// </summary>
public sealed class Label : Graphic, ILayoutElement
{
    private string m_text = "";

    public string text { get => m_text; set => m_text = value ?? ""; }
    public float fontSize = 14;
    public FontStyle fontStyle = FontStyle.Normal;
    public TextAnchor alignment = TextAnchor.UpperLeft;
    public HorizontalWrapMode horizontalOverflow = HorizontalWrapMode.Wrap;
    public VerticalWrapMode verticalOverflow = VerticalWrapMode.Truncate;
    public float lineSpacing = 1f;
    public bool supportRichText = true;
    /// <summary>An outline around the letters (0 = none), in canvas units.</summary>
    public float outlineWidth;
    public Color outlineColor = new(0, 0, 0, 0.6f);

    // The last few layouts, keyed by text and settings: layout groups ask for sizes many times a frame.
    [NonSerialized] private (string text, TextSettings settings, ITextMeasure measure, TextLayoutResult result)[]? m_cache;
    [NonSerialized] private int m_cacheNext;

    public Label() { color = Palette.text; }

    private TextLayoutResult Cached(TextSettings s)
    {
        var measure = TextMetrics.current;
        m_cache ??= new (string, TextSettings, ITextMeasure, TextLayoutResult)[4];
        foreach (var e in m_cache)
            if (e.result is not null && ReferenceEquals(e.measure, measure) && e.settings == s && string.Equals(e.text, m_text, StringComparison.Ordinal)) return e.result;
        var r = TextLayout.Layout(m_text, s, measure);
        m_cache[m_cacheNext] = (m_text, s, measure, r);
        m_cacheNext = (m_cacheNext + 1) % m_cache.Length;
        return r;
    }

    public TextSettings Settings(float width, float height) => new()
    {
        fontSize = fontSize, fontStyle = fontStyle, color = color, alignment = alignment,
        horizontalOverflow = horizontalOverflow, verticalOverflow = verticalOverflow,
        lineSpacing = lineSpacing, richText = supportRichText, width = width, height = height,
    };

    /// <summary>The layout of the text in the current rectangle.</summary>
    public TextLayoutResult Layout()
    {
        var rt = rectTransform;
        var r = rt != null ? rt.rect : new Rect(0, 0, 0, 0);
        return Cached(Settings(r.width, r.height));
    }

    /// <summary>Width of the text on one line per paragraph.</summary>
    public float preferredWidth
    {
        get
        {
            var s = Settings(0, 0);
            s.horizontalOverflow = HorizontalWrapMode.Overflow;
            s.verticalOverflow = VerticalWrapMode.Overflow;
            return Cached(s).width;
        }
    }

    /// <summary>Height of the text wrapped at the current width.</summary>
    public float preferredHeight
    {
        get
        {
            var rt = rectTransform;
            var r = rt != null ? rt.rect : new Rect(0, 0, 0, 0);
            var s = Settings(r.width, 0);
            s.verticalOverflow = VerticalWrapMode.Overflow;
            return Cached(s).fullHeight;
        }
    }

    public float minWidth => 0;
    public float flexibleWidth => -1;
    public float minHeight => 0;
    public float flexibleHeight => -1;
    public int layoutPriority => 0;

    protected override void OnDraw(UiDrawList list, Color color)
    {
        if (m_text.Length == 0) return;
        var rt = rectTransform!;
        var r = rt.rect;
        var settings = Settings(r.width, r.height);
        settings.color = color;
        var layout = Cached(settings);
        float fade = this.color.a > 0 ? color.a / this.color.a : 0;
        var m = rt.localToWorldMatrix;
        var cv = rt.ProjectingCanvas();
        float scale = ScreenScale();
        foreach (var line in layout.lines)
        foreach (var seg in line.segments)
        {
            var world = Vector3.Transform(new Vector3(r.xMin + seg.x, r.yMax - seg.top, 0), m);
            var topLeft = cv == null ? new Vector2(world.X, world.Y) : cv!.ProjectAsRoot(world);
            var c = seg.color;
            if (c != color) c.a *= fade; // a colour tag keeps its hue but fades with the label
            list.Text(seg.text, topLeft, seg.fontSize * scale, c, seg.bold, outlineWidth * scale, outlineColor);
        }
    }
}
