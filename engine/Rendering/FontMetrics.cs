namespace Engine.Rendering;

/// <summary>
/// The bundled font's measurements (regular and bold faces from assets/fonts), used for layout both
/// headless and in the window. Without the font files a fixed-ratio approximation stands in.
/// </summary>
public sealed class FontMetrics : IFontMetrics
{
    public const string RegularFile = "fonts/Comfortaa-Regular.ttf";
    public const string BoldFile = "fonts/Comfortaa-Bold.ttf";

    static IFontMetrics? s_current;

    readonly TrueTypeMetrics? _regular, _bold;

    /// <summary>What layout code measures with; settable by tests.</summary>
    public static IFontMetrics current
    {
        get => s_current ??= Load(DefaultAssetsRoot());
        set => s_current = value;
    }

    FontMetrics(TrueTypeMetrics? regular, TrueTypeMetrics? bold) { _regular = regular; _bold = bold ?? regular; }

    /// <summary>Loads the faces under an assets folder; missing or damaged files fall back to the approximation.</summary>
    public static FontMetrics Load(string assetsRoot)
    {
        return new FontMetrics(TryRead(Path.Combine(assetsRoot, RegularFile)), TryRead(Path.Combine(assetsRoot, BoldFile)));
    }

    static TrueTypeMetrics? TryRead(string path)
    {
        try { return File.Exists(path) ? TrueTypeMetrics.Parse(File.ReadAllBytes(path)) : null; }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or FormatException) { return null; }
    }

    static string DefaultAssetsRoot() => Path.Combine(AppContext.BaseDirectory, "assets");

    public bool usesFontFile => _regular != null;

    TrueTypeMetrics? Face(bool bold) => bold ? _bold : _regular;

    // The font size is the ascender-to-descender height, as the rasteriser scales glyphs.
    static float Scale(TrueTypeMetrics f, float size) => size / Math.Max(1, f.ascender - f.descender);

    public float Advance(int codepoint, float fontSize, bool bold)
    {
        var f = Face(bold);
        if (f == null) return fontSize * (codepoint == ' ' ? 0.3f : bold ? 0.6f : 0.55f);
        return f.AdvanceUnits(codepoint) * Scale(f, fontSize);
    }

    public float LineHeight(float fontSize, bool bold)
    {
        var f = Face(bold);
        return f == null ? fontSize * 1.15f : (f.ascender - f.descender + f.lineGap) * Scale(f, fontSize);
    }

    public float Ascent(float fontSize, bool bold)
    {
        var f = Face(bold);
        return f == null ? fontSize * 0.8f : f.ascender * Scale(f, fontSize);
    }

    public float MeasureWidth(ReadOnlySpan<char> text, float fontSize, bool bold)
    {
        float w = 0;
        for (int i = 0; i < text.Length; i++)
        {
            int cp = text[i];
            if (char.IsHighSurrogate(text[i]) && i + 1 < text.Length) { cp = char.ConvertToUtf32(text[i], text[i + 1]); i++; }
            w += Advance(cp, fontSize, bold);
        }
        return w;
    }
}
