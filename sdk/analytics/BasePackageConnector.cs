namespace VexaWORKS;

/// <summary>
/// The event-service package's listener: registered in the forwarder's slot at load, it passes
/// every report to the client's event builder of the same meaning.
/// </summary>
public class BasePackageConnector : IVexaMetricsBaseListener
{
    /// <summary>The load-time hook: one connector into the forwarder's slot.</summary>
    public static void Register() => VexaMetricsListener.SetListener(new BasePackageConnector());

    public void TrackConfigLoaded(string source, int loadTime) => VexaMetricsWrapper.TrackConfigLoaded(source, loadTime);

    public void TrackFPS(int seconds, int fps_total, int fps_minute) => VexaMetricsWrapper.TrackFPS(seconds, fps_total, fps_minute);

    public void TrackLocationFPS(string source, int fps) => VexaMetricsWrapper.TrackLocationFPS(source, fps);

    public void TrackException(string exception, string scene) => VexaMetricsWrapper.TrackException(exception, scene);

    public void TrackANR() => VexaMetricsWrapper.TrackANR();

    public void TrackCustomEvent(string _eventName, string? _category, string? _action, string? _label, double? _value, Action<int>? _actionOnSent)
    {
        Action<SendResult>? onResult = null;
        if (_actionOnSent != null) onResult = result => _actionOnSent((int)result);
        VexaMetricsWrapper.TrackCustomEvent(_eventName, _category, _action, _label, _value, onResult);
    }

    public void TrackPageView(string _label, int? _timeSpent) => VexaMetricsWrapper.TrackPageView(_label, _timeSpent);

    public void TrackAdLoaded(int _adLoadTime, bool _adLoadSuccess, string? _loadFailReason, int _loadAttempt, string _adNetworkName, string _adFormat) =>
        VexaMetricsWrapper.TrackAdLoaded(_adLoadTime, _adLoadSuccess, _loadFailReason, _loadAttempt, _adNetworkName, _adFormat);
}
