namespace Engine.UI;

/// <summary>
/// Font metrics the UI lays text out with. The desktop backend supplies one for the bundled
/// font; headless runs use <see cref="FixedTextMeasure"/> so layouts are exact in tests.
/// </summary>
public interface ITextMeasure
{
    /// <summary>Advance width in pixels of <paramref name="text"/> on one line.</summary>
    float MeasureWidth(string text, float fontSize, bool bold, bool italic);

    /// <summary>Distance between baselines of two lines at line spacing 1.</summary>
    float LineHeight(float fontSize);
}
