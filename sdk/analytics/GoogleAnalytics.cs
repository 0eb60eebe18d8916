namespace VexaWORKS;

/// <summary>
/// The SDK's web-analytics facade. This build forwards events nowhere: the call accepts its four
/// values and returns.
/// </summary>
public static class GoogleAnalytics
{
    /// <summary>The value of an event that carries none (the smallest 32-bit integer).</summary>
    public const int NO_VALUE = int.MinValue;

    public static void TrackEvent(string category, string action, string? label, int value)
    {
    }
}
