using VexaWORKS;

/// <summary>
/// The event service's listener at the ad-impression hub: every shown ad becomes an "ad_impression"
/// event numbered by the ads shown in this run.
/// </summary>
public class VexaMetricsAdTracker : IOnTrackAdImpressionEvent
{
    /// <summary>The load-time hook: one listener on the hub's impression list.</summary>
    public static void Init() => AnalyticsHelper.onTrackAdImpressionEvents.Add(new VexaMetricsAdTracker());

    public AnalyticsHelper.Trackers GetTracker() => AnalyticsHelper.Trackers.vexametrics;

    /// <summary>The hub's count of every ad event is not used: the number is this run's full-screen shows.</summary>
    public void TrackAdImpressionEvent(string ad_network_title, string ad_type, string ad_impression_count, string keyword, ImpressionData? impression_data)
    {
        int shown = AdServices.total_shown;
        if (impression_data != null)
            VexaMetricsWrapper.TrackAdImpression(ad_network_title, impression_data.ad_source, ad_type, shown, keyword, impression_data.value, impression_data.currency);
        else
            VexaMetricsWrapper.TrackAdImpression(ad_network_title, ad_type, shown, keyword);
    }
}
