namespace VexaWORKS;

/// <summary>An analytics service that receives one call per shown ad.</summary>
public interface IOnTrackAdImpressionEvent
{
    /// <summary>The listener's own single flag of <see cref="AnalyticsHelper.Trackers"/>.</summary>
    AnalyticsHelper.Trackers GetTracker();

    void TrackAdImpressionEvent(string ad_network_title, string ad_type, string ad_impression_count, string keyword, ImpressionData? impression_data);
}
