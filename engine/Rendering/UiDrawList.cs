using System.Numerics;

namespace Engine.Rendering;

/// <summary>
/// The 2D pass: a list of coloured and textured quads, nine-sliced images, rounded rectangles, text
/// lines and clip rectangles, in drawing order. Engine UI code fills it while the backend renders a
/// frame (after the 3D pass, through <see cref="build"/>), and the backend draws it in order.
/// </summary>
public sealed class UiDrawList
{
    readonly List<UiCommand> _commands = [];
    int _clipDepth;

    /// <summary>The frame's list; <see cref="Build"/> refills it.</summary>
    public static UiDrawList frame { get; } = new();

    /// <summary>Painters of the 2D pass (the UI toolkit, debug overlays), called in subscription order.</summary>
    public static event Action<UiDrawList>? build;

    /// <summary>Painters drawn over everything of <see cref="build"/> (testers' graphs), in subscription order.</summary>
    public static event Action<UiDrawList>? overlay;

    /// <summary>Clears the frame's list and lets every painter fill it; the backend calls this once a frame.</summary>
    public static UiDrawList Build()
    {
        frame.Clear();
        build?.Invoke(frame);
        frame.CloseClips();
        overlay?.Invoke(frame);
        frame.CloseClips();
        return frame;
    }

    /// <summary>Drops every painter (test and scene resets).</summary>
    public static void ResetPainters()
    {
        build = null;
        overlay = null;
    }

    public IReadOnlyList<UiCommand> commands => _commands;
    public int count => _commands.Count;

    public void Clear() { _commands.Clear(); _clipDepth = 0; }

    public void Quad(Rect rect, Color color, Texture? texture = null, Rect? uv = null, Material? material = null) =>
        _commands.Add(new UiCommand { kind = UiCommandKind.Quad, rect = rect, color = color, texture = texture, uv = uv ?? new Rect(0, 0, 1, 1), material = material });

    /// <summary>A sprite's texture area, whole or nine-sliced when it has a border.</summary>
    public void Sprite(Rect rect, Sprite sprite, Color color, float borderScale = 1f)
    {
        if (sprite.border != Vector4.Zero) NineSlice(rect, sprite.texture, sprite.border, color, borderScale, sprite.rect);
        else Quad(rect, color, sprite.texture, sprite.uvRect);
    }

    /// <summary>Corners keep their size (border in texture pixels × <paramref name="borderScale"/>), edges and centre stretch.</summary>
    public void NineSlice(Rect rect, Texture texture, Vector4 border, Color color, float borderScale = 1f, Rect? source = null) =>
        _commands.Add(new UiCommand
        {
            kind = UiCommandKind.NineSlice, rect = rect, texture = texture, border = border, color = color, scale = borderScale,
            uv = source ?? new Rect(0, 0, texture.width, texture.height),
        });

    public void RoundedRect(Rect rect, float radius, Color fill, float outlineWidth = 0f, Color outlineColor = default) =>
        _commands.Add(new UiCommand { kind = UiCommandKind.RoundedRect, rect = rect, scale = radius, color = fill, outlineWidth = outlineWidth, outlineColor = outlineColor });

    /// <summary>One line of text with its top-left corner at <paramref name="topLeft"/> (bottom-left screen origin).</summary>
    public void Text(string text, Vector2 topLeft, float fontSize, Color color, bool bold = false, float outlineWidth = 0f, Color outlineColor = default, bool italic = false)
    {
        if (string.IsNullOrEmpty(text)) return;
        var m = FontMetrics.current;
        float w = m.MeasureWidth(text, fontSize, bold), h = m.LineHeight(fontSize, bold);
        _commands.Add(new UiCommand
        {
            kind = UiCommandKind.Text, text = text, rect = new Rect(topLeft.X, topLeft.Y - h, w, h), fontSize = fontSize,
            color = color, bold = bold, italic = italic, outlineWidth = outlineWidth, outlineColor = outlineColor,
        });
    }

    /// <summary>Triangles with per-corner texture coordinates and colours (three vertices each).</summary>
    public void Triangles(UiVertex[] vertices, Texture? texture = null)
    {
        ArgumentNullException.ThrowIfNull(vertices);
        if (vertices.Length % 3 != 0) throw new ArgumentException("three vertices per triangle", nameof(vertices));
        if (vertices.Length == 0) return;
        _commands.Add(new UiCommand { kind = UiCommandKind.Triangles, vertices = (UiVertex[])vertices.Clone(), texture = texture, color = Color.white });
    }

    /// <summary>
    /// Triangles drawn straight from <paramref name="vertices"/>, without a copy: the caller keeps the
    /// array unchanged until the frame has been drawn, and refills it for the next (per-frame batches).
    /// </summary>
    public void TriangleBatch(UiVertex[] vertices, Texture? texture = null)
    {
        ArgumentNullException.ThrowIfNull(vertices);
        if (vertices.Length % 3 != 0) throw new ArgumentException("three vertices per triangle", nameof(vertices));
        if (vertices.Length == 0) return;
        _commands.Add(new UiCommand { kind = UiCommandKind.Triangles, vertices = vertices, texture = texture, color = Color.white });
    }

    /// <summary>A rectangle turned by <paramref name="degrees"/> (counter-clockwise) about <paramref name="pivot"/>.</summary>
    public void RotatedQuad(Rect rect, float degrees, Vector2 pivot, Color color, Texture? texture = null, Rect? uv = null)
    {
        var u = uv ?? new Rect(0, 0, 1, 1);
        float a = degrees * MathF.PI / 180f, c = MathF.Cos(a), s = MathF.Sin(a);
        Vector2 R(Vector2 p) { var d = p - pivot; return pivot + new Vector2(d.X * c - d.Y * s, d.X * s + d.Y * c); }
        var bl = new UiVertex(R(new(rect.xMin, rect.yMin)), new(u.xMin, u.yMin), color);
        var br = new UiVertex(R(new(rect.xMax, rect.yMin)), new(u.xMax, u.yMin), color);
        var tr = new UiVertex(R(new(rect.xMax, rect.yMax)), new(u.xMax, u.yMax), color);
        var tl = new UiVertex(R(new(rect.xMin, rect.yMax)), new(u.xMin, u.yMax), color);
        Triangles([bl, br, tr, bl, tr, tl], texture);
    }

    /// <summary>Limits the following commands to <paramref name="rect"/> intersected with the enclosing clip.</summary>
    public void PushClip(Rect rect) { _commands.Add(new UiCommand { kind = UiCommandKind.PushClip, rect = rect }); _clipDepth++; }

    public void PopClip()
    {
        if (_clipDepth == 0) return;
        _commands.Add(new UiCommand { kind = UiCommandKind.PopClip });
        _clipDepth--;
    }

    void CloseClips() { while (_clipDepth > 0) PopClip(); }
}
