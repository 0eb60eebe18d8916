using Firebase.Analytics;
using VexaWORKS;

/// <summary>
/// Firebase Analytics at the ad-impression hub: "ad_finished" with its milestones, the
/// days-since-install events, and an "ad_impression" revenue event that goes to the plugin at once.
/// </summary>
public class FirebaseAdTrackingListener : IOnTrackAdImpressionEvent, IOnTrackAdDayImpressionEvents
{
    public const string DEFAULT_CURRENCY = "USD";

    /// <summary>The ISO 4217 codes the revenue event may carry.</summary>
    static readonly HashSet<string> currencies = new(StringComparer.Ordinal)
    {
        "AED", "ANG", "ARS", "AUD", "AZN", "BAM", "BBD", "BDT", "BGN", "BHD", "BND", "BOB", "BRL", "BWP", "CAD", "CHF",
        "CLP", "CNY", "COP", "CZK", "DKK", "DOP", "DZD", "EGP", "EUR", "FJD", "GBP", "GHS", "GTQ", "HKD", "HNL", "HRK",
        "HUF", "IDR", "ILS", "INR", "ISK", "JMD", "JOD", "JPY", "KES", "KRW", "KWD", "KYD", "KZT", "LBP", "LKR", "LTL",
        "MAD", "MDL", "MKD", "MMK", "MRO", "MUR", "MVR", "MXN", "MYR", "NAD", "NGN", "NIO", "NOK", "NPR", "NZD", "OMR",
        "PEN", "PGK", "PHP", "PKR", "PLN", "PYG", "QAR", "RON", "RSD", "RUB", "SAR", "SCR", "SEK", "SGD", "SLL", "SRD",
        "THB", "TND", "TRY", "TTD", "TWD", "TZS", "UAH", "UGX", "USD", "UYU", "UZS", "VEF", "VND", "XAF", "XOF", "YER",
        "ZAR", "ZMW",
    };

    /// <summary>The load-time hook: one listener on the hub's day list, then on its impression list.</summary>
    public static void Init()
    {
        var listener = new FirebaseAdTrackingListener();
        AnalyticsHelper.onTrackAdDayImpressionEvents.Add(listener);
        AnalyticsHelper.onTrackAdImpressionEvents.Add(listener);
    }

    public AnalyticsHelper.Trackers GetTracker() => AnalyticsHelper.Trackers.firebase;

    public void TrackAdImpressionEvent(string ad_network_title, string ad_type, string ad_impression_count, string keyword, ImpressionData? impression_data)
    {
        FirebaseWrapper.TrackAdImpressionEvent(ad_network_title, ad_type, ad_impression_count, impression_data);
        if (impression_data == null) return;
        // Straight to the plugin: its collection switch, off until the consent gate allows it, governs this one.
        FirebaseAnalytics.LogEvent("ad_impression",
            new Parameter("ad_platform", impression_data.ad_platform ?? ""),
            new Parameter("ad_source", impression_data.ad_source ?? ""),
            new Parameter("ad_unit_name", impression_data.ad_unit_name ?? ""),
            new Parameter("ad_format", impression_data.ad_format ?? ""),
            new Parameter("currency", GetFirebaseCurrency(impression_data.currency)),
            new Parameter("value", impression_data.value));
    }

    public void TrackAdDayImpressionEvents(int days_since_install, string ad_network_title, string ad_type, string ad_impression_count)
    {
        FirebaseWrapper.TrackAdImpressionDay(days_since_install.ToString(System.Globalization.CultureInfo.InvariantCulture));
        FirebaseWrapper.TrackAdFirst24hImpressions(days_since_install, ad_impression_count);
    }

    /// <summary>The code upper-cased when it is one of the 98 accepted ones; "USD" otherwise.</summary>
    public static string GetFirebaseCurrency(string? currency)
    {
        if (string.IsNullOrEmpty(currency)) return DEFAULT_CURRENCY;
        string code = currency.ToUpperInvariant();
        return currencies.Contains(code) ? code : DEFAULT_CURRENCY;
    }
}
