using System.Globalization;

namespace VexaWORKS;

/// <summary>
/// The ad-impression hub: counts every reported ad event in the saved data and fans each shown ad
/// out to the analytics listeners selected by tracker flags. Also the query helpers of the
/// ad-tracker link.
/// </summary>
public static class AnalyticsHelper
{
    [Flags]
    public enum Trackers
    {
        firebase = 1,
        singular = 2,
        vexametrics = 4,
    }

    public const Trackers ALL_TRACKERS = Trackers.firebase | Trackers.singular | Trackers.vexametrics;

    /// <summary>Saved count of every accepted ad event (not only finished ads); never reset.</summary>
    public const string TOTAL_ADS_FINISHED_KEY = "total_ads_finished";

    const double SECONDS_PER_DAY = 86400.0;

    /// <summary>Counts of the outside services' milestone events: any day, and on the installation day.</summary>
    internal static readonly int[] AD_MILESTONES = { 10, 20, 30, 40, 50 };
    internal static readonly int[] FIRST_DAY_MILESTONES = { 2, 4, 6, 8, 10, 15, 20, 25 };

    public static readonly List<IOnTrackAdImpressionEvent> onTrackAdImpressionEvents = new();
    public static readonly List<IOnTrackAdDayImpressionEvents> onTrackAdDayImpressionEvents = new();

    /// <summary>Seconds since 1970-01-01 UTC now; tests replace it.</summary>
    internal static Func<double> utc_now_seconds = () => (DateTime.UtcNow - DateTime.UnixEpoch).TotalSeconds;

    public static void IncreaseAdImpressionCounter() =>
        SavedData.SetInt(TOTAL_ADS_FINISHED_KEY, SavedData.GetInt(TOTAL_ADS_FINISHED_KEY, 0) + 1);

    /// <summary>
    /// Passes a shown ad (any type but "panel") to the impression and day listeners. Never fails to
    /// its caller: a listener's failure ends that event's fan-out silently.
    /// </summary>
    public static void TrackAdImpressions(string ad_network_title, string? ad_event_type, AdLocation? ad_location, string ad_type, ImpressionData? impression_data, Trackers trackers)
    {
        if (ad_type == AdData.TYPE_PANEL || ad_event_type == null) return;
        if (ad_event_type != AdService.EVENT_SHOW) return;
        // A show without a placement has no keyword to report; it reaches no listener.
        if (ad_location == null || ad_location.keyword == null) return;
        string keyword = ad_location.keyword.keyword;
        try
        {
            string count = SavedData.GetInt(TOTAL_ADS_FINISHED_KEY, 0).ToString(CultureInfo.InvariantCulture);
            TrackAdImpressionEvent(ad_network_title, ad_type, count, keyword, trackers, impression_data);
            TrackAdDayImpressionEvents(ad_network_title, ad_type, count, trackers);
        }
        catch (Exception)
        {
            // The hub must never disturb the mediation; the later listeners miss this event.
        }
    }

    public static void TrackAdImpressionEvent(string ad_network_title, string ad_type, string ad_impression_count, string keyword, Trackers trackers, ImpressionData? impression_data)
    {
        foreach (var listener in onTrackAdImpressionEvents)
            if ((trackers & listener.GetTracker()) != 0)
                listener.TrackAdImpressionEvent(ad_network_title, ad_type, ad_impression_count, keyword, impression_data);
    }

    public static void TrackAdDayImpressionEvents(string ad_network_title, string ad_type, string ad_impression_count, Trackers trackers)
    {
        double firstLaunch = SavedData.first_launch_timestamp;
        if (!(firstLaunch > 0)) return;
        double elapsed = utc_now_seconds() - firstLaunch;
        // A clock standing before the first launch gives no day at all, not "day 0".
        if (elapsed < 0) return;
        int days = (int)(elapsed / SECONDS_PER_DAY);
        foreach (var listener in onTrackAdDayImpressionEvents)
            if ((trackers & listener.GetTracker()) != 0)
                listener.TrackAdDayImpressionEvents(days, ad_network_title, ad_type, ad_impression_count);
    }

    /// <summary>Appends "ad_source=" with the impression's escaped source ("unknown" when empty); nothing without impression data.</summary>
    public static void AppendAdSourceParameterToURL(ref string url, ImpressionData? impression_data)
    {
        if (impression_data == null || string.IsNullOrEmpty(url)) return;
        string source = string.IsNullOrEmpty(impression_data.ad_source) ? "unknown" : Uri.EscapeDataString(impression_data.ad_source);
        url = url + GetStartOfQueryParameter(url) + "ad_source=" + source;
    }

    /// <summary>
    /// What goes before a further query parameter: "?" for a link without a query, nothing after a
    /// lone "?", "&amp;" otherwise. A text that is no absolute address is judged by its "?" alone.
    /// </summary>
    public static string GetStartOfQueryParameter(string? url)
    {
        if (string.IsNullOrEmpty(url)) return "?";
        string query;
        if (Uri.TryCreate(url, UriKind.Absolute, out var uri))
        {
            query = uri.Query;
            // Uri drops a lone trailing "?" from Query; the text itself still ends with it.
            if (query.Length == 0 && url.IndexOf('?') >= 0 && url.IndexOf('?') == url.Length - 1) query = "?";
        }
        else
        {
            int q = url.IndexOf('?');
            query = q < 0 ? "" : url.Substring(q);
        }
        if (query.Length == 0) return "?";
        return query == "?" ? "" : "&";
    }

    /// <summary>The hub's count text is one of the milestones.</summary>
    internal static bool IsMilestone(string? count, int[] milestones) =>
        int.TryParse(count, NumberStyles.Integer, CultureInfo.InvariantCulture, out int n) && Array.IndexOf(milestones, n) >= 0;

    internal static void ResetStatics()
    {
        onTrackAdImpressionEvents.Clear();
        onTrackAdDayImpressionEvents.Clear();
        utc_now_seconds = () => (DateTime.UtcNow - DateTime.UnixEpoch).TotalSeconds;
    }
}
