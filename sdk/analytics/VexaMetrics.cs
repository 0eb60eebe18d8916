namespace VexaWORKS;

/// <summary>The games' entry to the event service: custom events and page views.</summary>
public static class VexaMetrics
{
    /// <summary>The callback, when given, receives the <see cref="SendResult"/> as its number.</summary>
    public static void TrackEvent(string eventName, string? category = null, string? action = null, string? label = null, double? value = null, Action<int>? actionOnSent = null) =>
        VexaMetricsListener.TrackCustomEvent(eventName, category, action, label, value, actionOnSent);

    public static void TrackPageView(string label, int? timeSpent = null) => VexaMetricsListener.TrackPageView(label, timeSpent);
}
