using Engine.Rendering;
using Raylib_cs;

namespace Desktop.Rendering;

/// <summary>The bundled font's faces rasterised at a few sizes; text picks the nearest size at or above its own.</summary>
internal sealed class FontSet : IDisposable
{
    static readonly int[] Sizes = [18, 36, 72];
    readonly List<(int size, Font font)> _regular = [], _bold = [];

    public bool loaded => _regular.Count > 0;

    public FontSet(string assetsRoot)
    {
        var codepoints = Codepoints();
        // A few accented capitals overhang the rasteriser's box; its notices about that are noise.
        Raylib.SetTraceLogLevel(TraceLogLevel.Error);
        Load(Path.Combine(assetsRoot, FontMetrics.RegularFile), _regular, codepoints);
        Load(Path.Combine(assetsRoot, FontMetrics.BoldFile), _bold, codepoints);
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        if (_bold.Count == 0) _bold.AddRange(_regular);
    }

    static void Load(string path, List<(int, Font)> into, int[] codepoints)
    {
        if (!File.Exists(path)) return;
        foreach (var s in Sizes)
        {
            var f = Raylib.LoadFontEx(path, s, codepoints, codepoints.Length);
            if (f.GlyphCount == 0 || f.Texture.Id == 0) continue;
            Raylib.SetTextureFilter(f.Texture, TextureFilter.Bilinear);
            into.Add((s, f));
        }
    }

    static int[] Codepoints()
    {
        var list = new List<int>();
        for (int c = 32; c < 127; c++) list.Add(c);
        for (int c = 160; c < 384; c++) list.Add(c);
        list.AddRange([0x2013, 0x2014, 0x2018, 0x2019, 0x201C, 0x201D, 0x2022, 0x2026, 0x20AC]);
        return [.. list];
    }

    /// <summary>The face to draw with, or raylib's built-in font when the files are missing.</summary>
    public Font Pick(float size, bool bold)
    {
        var list = bold ? _bold : _regular;
        if (list.Count == 0) return Raylib.GetFontDefault();
        foreach (var (s, f) in list) if (s >= size) return f;
        return list[^1].font;
    }

    public void Dispose()
    {
        foreach (var (_, f) in _regular) Raylib.UnloadFont(f);
        foreach (var (_, f) in _bold) if (!_regular.Exists(r => r.font.Texture.Id == f.Texture.Id)) Raylib.UnloadFont(f);
        _regular.Clear(); _bold.Clear();
    }
}
