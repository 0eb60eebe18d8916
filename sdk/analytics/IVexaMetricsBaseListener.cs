namespace VexaWORKS;

/// <summary>What the event service receives from the rest of the SDK.</summary>
public interface IVexaMetricsBaseListener
{
    /// <summary>How the remote configuration was obtained (its address, "cached" or "embedded") and how long it took.</summary>
    void TrackConfigLoaded(string source, int loadTime);

    /// <summary>One load result of an ad adapter: time in ms, success, failure reason, attempt, network title, ad type.</summary>
    void TrackAdLoaded(int _adLoadTime, bool _adLoadSuccess, string? _loadFailReason, int _loadAttempt, string _adNetworkName, string _adFormat);
}
