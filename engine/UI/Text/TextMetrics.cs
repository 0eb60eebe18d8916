namespace Engine.UI;

/// <summary>The text measure in use: the bundled font's metrics unless a test sets another.</summary>
public static class TextMetrics
{
    private static ITextMeasure s_current = FontTextMeasure.Instance;

    public static ITextMeasure current
    {
        get => s_current;
        set => s_current = value ?? FontTextMeasure.Instance;
    }

    internal static void Reset() => s_current = FontTextMeasure.Instance;
}
