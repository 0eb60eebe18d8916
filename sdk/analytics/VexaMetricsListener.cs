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
}
