using VexaWORKS;

/// <summary>The attribution service at the ad-impression hub: shown ads, their revenue and the first-day milestones.</summary>
public class SingularAdTracking : IOnTrackAdImpressionEvent, IOnTrackAdDayImpressionEvents
{
    /// <summary>The load-time hook: one listener on the hub's day list, then on its impression list.</summary>
    public static void Init()
    {
        var listener = new SingularAdTracking();
        AnalyticsHelper.onTrackAdDayImpressionEvents.Add(listener);
        AnalyticsHelper.onTrackAdImpressionEvents.Add(listener);
    }

    public AnalyticsHelper.Trackers GetTracker() => AnalyticsHelper.Trackers.singular;

    public void TrackAdImpressionEvent(string ad_network_title, string ad_type, string ad_impression_count, string keyword, ImpressionData? impression_data)
    {
        SingularWrapper.TrackAdImpressionEvent(ad_network_title, ad_type, ad_impression_count);
        if (impression_data != null) SingularWrapper.TrackAdRevenue(impression_data);
    }

    public void TrackAdDayImpressionEvents(int days_since_install, string ad_network_title, string ad_type, string ad_impression_count) =>
        SingularWrapper.TrackAdFirst24hImpressions(days_since_install, ad_impression_count);
}
