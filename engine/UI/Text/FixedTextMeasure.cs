namespace Engine.UI;

/// <summary>Monospaced metrics: every character is half the font size wide (bold a little wider).</summary>
public sealed class FixedTextMeasure : ITextMeasure
{
    public static readonly FixedTextMeasure Instance = new();

    public float MeasureWidth(string text, float fontSize, bool bold, bool italic) =>
        text.Length * fontSize * (bold ? 0.55f : 0.5f);

    public float LineHeight(float fontSize) => fontSize * 1.2f;
}
