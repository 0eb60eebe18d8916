namespace Engine.UI;

/// <summary>
/// Font metrics the UI lays text out with: the bundled font's (<see cref="FontTextMeasure"/>) in
/// a run, or fixed ones (<see cref="FixedTextMeasure"/>) where a test wants exact numbers.
/// </summary>
public interface ITextMeasure
{
    /// <summary>Advance width in pixels of <paramref name="text"/> on one line.</summary>
    float MeasureWidth(string text, float fontSize, bool bold, bool italic);

    /// <summary>Distance between the tops of two lines at line spacing 1.</summary>
    float LineHeight(float fontSize);
}
