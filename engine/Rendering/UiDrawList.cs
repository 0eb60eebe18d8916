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

    /// <summary>Clears the frame's list and lets every painter fill it; the backend calls this once a frame.</summary>
    public static UiDrawList Build()
    {
        frame.Clear();
        build?.Invoke(frame);
        frame.CloseClips();
        return frame;
    }

    /// <summary>Drops every painter (test and scene resets).</summary>
    public static void ResetPainters() => build = null;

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
    public void Text(string text, Vector2 topLeft, float fontSize, Color color, bool bold = false, float outlineWidth = 0f, Color outlineColor = default)
    {
        if (string.IsNullOrEmpty(text)) return;
        var m = FontMetrics.current;
        float w = m.MeasureWidth(text, fontSize, bold), h = m.LineHeight(fontSize, bold);
        _commands.Add(new UiCommand
        {
            kind = UiCommandKind.Text, text = text, rect = new Rect(topLeft.X, topLeft.Y - h, w, h), fontSize = fontSize,
            color = color, bold = bold, outlineWidth = outlineWidth, outlineColor = outlineColor,
        });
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
