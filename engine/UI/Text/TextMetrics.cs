namespace Engine.UI;

/// <summary>The text measure in use; the desktop backend replaces it with the bundled font's metrics.</summary>
public static class TextMetrics
{
    private static ITextMeasure s_current = FixedTextMeasure.Instance;

    public static ITextMeasure current
    {
        get => s_current;
        set => s_current = value ?? FixedTextMeasure.Instance;
    }

    internal static void Reset() => s_current = FixedTextMeasure.Instance;
}
