using Engine.Rendering;

namespace Engine.UI;

/// <summary>Measures with the bundled font's metrics, the same ones the 2D pass draws with.</summary>
public sealed class FontTextMeasure : ITextMeasure
{
    public static readonly FontTextMeasure Instance = new();

    public float MeasureWidth(string text, float fontSize, bool bold, bool italic) => FontMetrics.current.MeasureWidth(text, fontSize, bold);

    public float LineHeight(float fontSize) => FontMetrics.current.LineHeight(fontSize, false);
}
