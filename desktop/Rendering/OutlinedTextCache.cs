using System.Numerics;
using Raylib_cs;
using RColor = Raylib_cs.Color;

namespace Desktop.Rendering;

/// <summary>
/// Outlined text drawn once into a render texture and then put on screen as one quad. Drawn directly,
/// an outline is nine passes of every glyph (eight offset copies and the face), and under the software
/// rasteriser blending those pixels was most of the 2D pass. The texture holds premultiplied colour
/// (each layer composed "over" the ones below), so putting it on screen with premultiplied blending
/// gives what the nine passes give. A text gets its texture once it has stood two frames in a row
/// (a counter that changes every frame is drawn directly), and a texture unused for two seconds is freed.
/// </summary>
internal sealed class OutlinedTextCache : IDisposable
{
    /// <summary>What the texture shows; colours packed as RGBA bytes (raylib's colour has no equality of its own).</summary>
    public readonly record struct Key(string text, float size, bool bold, uint color, float outline, uint outlineColor)
    {
        public static uint Pack(RColor c) => (uint)(c.R << 24 | c.G << 16 | c.B << 8 | c.A);
    }

    public sealed class Entry
    {
        public RenderTexture2D target;
        public int width, height, lastFrame;
        /// <summary>Pixels between the texture's edge and the text's top-left corner.</summary>
        public float pad;
    }

    const int KeepFrames = 120, NewPerFrame = 4, MaxPixels = 4 << 20;
    // GL blend factors and equation for composing layers into the texture.
    const int SrcAlpha = 0x0302, OneMinusSrcAlpha = 0x0303, One = 1, FuncAdd = 0x8006;

    readonly Dictionary<Key, Entry> _entries = [];
    // Texts seen last frame and this frame without a texture.
    Dictionary<Key, bool> _seenLast = [], _seenNow = [];
    readonly List<Key> _stale = [];
    int _frame, _madeThisFrame, _pixels;

    /// <summary>Texts with a texture now (tests).</summary>
    public int count => _entries.Count;

    /// <summary>Call once a frame before the 2D pass.</summary>
    public void BeginFrame()
    {
        _frame++;
        _madeThisFrame = 0;
        (_seenLast, _seenNow) = (_seenNow, _seenLast);
        _seenNow.Clear();
        if (_frame % 60 != 0) return;
        _stale.Clear();
        foreach (var (k, e) in _entries) if (_frame - e.lastFrame > KeepFrames) _stale.Add(k);
        foreach (var k in _stale)
        {
            _entries.Remove(k, out var e);
            Raylib.UnloadRenderTexture(e!.target);
            _pixels -= e.width * e.height;
        }
    }

    /// <summary>The text's texture, if it has one (the frame counts it as used).</summary>
    public bool TryGet(in Key key, out Entry entry)
    {
        if (_entries.TryGetValue(key, out entry!)) { entry.lastFrame = _frame; return true; }
        return false;
    }

    /// <summary>
    /// For a text without a texture that stood last frame too: a new texture, bound as the drawing
    /// target with layers composed premultiplied, for the caller to draw the text into with its top-left
    /// at (<see cref="Entry.pad"/>, <see cref="Entry.pad"/>), then <see cref="EndFill"/>. Null: draw it directly.
    /// </summary>
    public Entry? BeginFill(in Key key, float width, float height)
    {
        bool stood = _seenLast.ContainsKey(key);
        _seenNow[key] = true;
        if (!stood || _madeThisFrame >= NewPerFrame) return null;
        // Room for the outline and for glyphs that reach past the line box.
        float pad = MathF.Ceiling(key.outline + key.size * 0.25f) + 2f;
        int w = (int)MathF.Ceiling(width + 2 * pad), h = (int)MathF.Ceiling(height + 2 * pad);
        if (w <= 0 || h <= 0 || w > 4096 || h > 4096 || _pixels + w * h > MaxPixels) return null;
        var target = Raylib.LoadRenderTexture(w, h);
        if (target.Id == 0) return null;
        Raylib.SetTextureFilter(target.Texture, TextureFilter.Bilinear);
        Raylib.BeginTextureMode(target);
        Raylib.ClearBackground(new RColor(0, 0, 0, 0));
        Rlgl.SetBlendFactorsSeparate(SrcAlpha, OneMinusSrcAlpha, One, OneMinusSrcAlpha, FuncAdd, FuncAdd);
        Raylib.BeginBlendMode(BlendMode.CustomSeparate);
        var e = new Entry { target = target, width = w, height = h, pad = pad, lastFrame = _frame };
        _entries[key] = e;
        _seenNow.Remove(key);
        _pixels += w * h;
        _madeThisFrame++;
        return e;
    }

    public static void EndFill()
    {
        Raylib.EndBlendMode();
        Raylib.EndTextureMode();
    }

    /// <summary>Puts a text's texture on screen with the text's top-left at <paramref name="topLeft"/> (window pixels, top-left origin).</summary>
    public static void Draw(Entry e, Vector2 topLeft)
    {
        var src = new Rectangle(0, 0, e.width, -e.height);
        var dst = new Rectangle(topLeft.X - e.pad, topLeft.Y - e.pad, e.width, e.height);
        Raylib.BeginBlendMode(BlendMode.AlphaPremultiply);
        Raylib.DrawTexturePro(e.target.Texture, src, dst, Vector2.Zero, 0f, RColor.White);
        Raylib.EndBlendMode();
    }

    public void Dispose()
    {
        foreach (var e in _entries.Values) Raylib.UnloadRenderTexture(e.target);
        _entries.Clear();
        _pixels = 0;
    }
}
