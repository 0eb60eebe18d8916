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

    public static void TrackAdLoaded(int _adLoadTime, bool _adLoadSuccess, string? _loadFailReason, int _loadAttempt, string _adNetworkName, string _adFormat) =>
        listener?.TrackAdLoaded(_adLoadTime, _adLoadSuccess, _loadFailReason, _loadAttempt, _adNetworkName, _adFormat);
}
