namespace Engine.Rendering;

/// <summary>
/// Text measurement for layout. A font size is the pixel height from the descender to the ascender;
/// lines are <see cref="LineHeight"/> apart.
/// </summary>
public interface IFontMetrics
{
    float Advance(int codepoint, float fontSize, bool bold);
    float LineHeight(float fontSize, bool bold);
    /// <summary>Distance from a line's top to its baseline.</summary>
    float Ascent(float fontSize, bool bold);
    float MeasureWidth(ReadOnlySpan<char> text, float fontSize, bool bold);
}
