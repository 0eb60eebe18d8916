namespace VexaWORKS;

/// <summary>
/// Forwarder through which the SDK reports to the event service without depending on it. With no
/// listener registered every call does nothing.
/// </summary>
public static class VexaMetricsListener
{
    static IVexaMetricsBaseListener? listener;

    /// <summary>Puts the listener into the slot; the last call wins.</summary>
    public static void SetListener(IVexaMetricsBaseListener? value) => listener = value;

    public static void TrackConfigLoaded(string source, int loadTime) => listener?.TrackConfigLoaded(source, loadTime);

    public static void TrackFPS(int seconds, int fps_total, int fps_minute) => listener?.TrackFPS(seconds, fps_total, fps_minute);

    public static void TrackLocationFPS(string source, int fps) => listener?.TrackLocationFPS(source, fps);

    public static void TrackException(string exception, string scene) => listener?.TrackException(exception, scene);

    public static void TrackANR() => listener?.TrackANR();

    public static void TrackCustomEvent(string _eventName, string? _category, string? _action, string? _label, double? _value, Action<int>? _actionOnSent) =>
        listener?.TrackCustomEvent(_eventName, _category, _action, _label, _value, _actionOnSent);

    public static void TrackPageView(string _label, int? _timeSpent) => listener?.TrackPageView(_label, _timeSpent);

    public static void TrackAdLoaded(int _adLoadTime, bool _adLoadSuccess, string? _loadFailReason, int _loadAttempt, string _adNetworkName, string _adFormat) =>
        listener?.TrackAdLoaded(_adLoadTime, _adLoadSuccess, _loadFailReason, _loadAttempt, _adNetworkName, _adFormat);
}
