namespace VexaWORKS;

/// <summary>An analytics service that receives, per shown ad, the days since the first launch.</summary>
public interface IOnTrackAdDayImpressionEvents
{
    AnalyticsHelper.Trackers GetTracker();

    void TrackAdDayImpressionEvents(int days_since_install, string ad_network_title, string ad_type, string ad_impression_count);
}
