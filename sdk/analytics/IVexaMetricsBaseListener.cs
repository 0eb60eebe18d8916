namespace VexaWORKS;

/// <summary>What the event service receives from the rest of the SDK.</summary>
public interface IVexaMetricsBaseListener
{
    /// <summary>How the remote configuration was obtained (its address, "cached" or "embedded") and how long it took.</summary>
    void TrackConfigLoaded(string source, int loadTime);
}
