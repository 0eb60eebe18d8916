namespace VexaWORKS;

/// <summary>What the event service receives from the rest of the SDK, through <see cref="VexaMetricsListener"/>.</summary>
public interface IVexaMetricsBaseListener
{
    /// <summary>How the remote configuration was obtained (its address, "cached" or "embedded") and how long it took.</summary>
    void TrackConfigLoaded(string source, int loadTime);

    void TrackFPS(int seconds, int fps_total, int fps_minute);

    void TrackLocationFPS(string source, int fps);

    void TrackException(string exception, string scene);

    void TrackANR();

    /// <summary>A game's own event; the callback, when given, receives the <see cref="SendResult"/> as its number.</summary>
    void TrackCustomEvent(string _eventName, string? _category, string? _action, string? _label, double? _value, Action<int>? _actionOnSent);

    void TrackPageView(string _label, int? _timeSpent);

    /// <summary>One load result of an ad adapter: time in ms, success, failure reason, attempt, network title, ad type.</summary>
    void TrackAdLoaded(int _adLoadTime, bool _adLoadSuccess, string? _loadFailReason, int _loadAttempt, string _adNetworkName, string _adFormat);
}
