using System.Globalization;
using Engine;
using Engine.UI;

namespace VexaWORKS.Utils.Debug.Console;

/// <summary>
/// The console's Stats tab: the forced-ad pacing timers and the session's shown-ad counters, and a
/// toggle that shortens the pacing and switches to the test network, or restores both.
/// </summary>
public class ContentStats : Behaviour
{
    public const string NOT_INITIALIZED = "AdServices Not Initialized";
    public const string READY = "Ready To Show";
    public const string TEXT_SHORTEN = "Shorten Timers";
    public const string TEXT_RESTORE = "Restore Timers";
    public const string FORCED_ADS_TIMEOUT = "Forced Ads Timeout: ";
    public const string BRANCH_END_TIMEOUT = "Forced Ads Branch End Timeout: ";
    public const string INTERSTITIALS = "Interstitials Shown: ";
    public const string INTERSTITIAL_VIDEOS = "Interstitial Videos Shown: ";
    public const string REWARDED_VIDEOS = "Rewarded Videos Shown: ";
    public const string TOTAL = "Total Ads Shown: ";

    // Set with the scene.
    public Label? text_forced_ads_timeout;
    public Label? text_forced_ads_branch_end_timeout;
    public Label? text_interstitial_show_counter;
    public Label? text_interstitial_video_show_counter;
    public Label? text_rewarded_show_counter;
    public Label? text_total_ads_shown_counter;
    public Label? shortened_timers_text;
    public ScrollRect? scroll_rect;

    public bool shortened_timers;

    // The figures shown; a label is rewritten only when its figure changes.
    long shown_timeout = long.MaxValue, shown_branch_end = long.MaxValue;
    int shown_interstitials = -1, shown_interstitial_videos = -1, shown_rewarded = -1, shown_total = -1;

    protected override void Start()
    {
        Set(text_forced_ads_timeout, FORCED_ADS_TIMEOUT + NOT_INITIALIZED);
        Set(text_forced_ads_branch_end_timeout, BRANCH_END_TIMEOUT + NOT_INITIALIZED);
        Set(text_interstitial_show_counter, INTERSTITIALS + NOT_INITIALIZED);
        Set(text_interstitial_video_show_counter, INTERSTITIAL_VIDEOS + NOT_INITIALIZED);
        Set(text_rewarded_show_counter, REWARDED_VIDEOS + NOT_INITIALIZED);
        Set(text_total_ads_shown_counter, TOTAL + NOT_INITIALIZED);
    }

    protected override void Update()
    {
        if (AppConfig.state != AppConfig.STATE_LOADED || AdServices.state != AdServices.STATE_ENABLED) return;
        Timer(text_forced_ads_timeout, FORCED_ADS_TIMEOUT, AdServices.forced_ads_timeout, ref shown_timeout);
        Timer(text_forced_ads_branch_end_timeout, BRANCH_END_TIMEOUT, AdServices.forced_location_branch_end_timeout, ref shown_branch_end);
        Counter(text_interstitial_show_counter, INTERSTITIALS, AdServices.interstitials_shown, ref shown_interstitials);
        Counter(text_interstitial_video_show_counter, INTERSTITIAL_VIDEOS, AdServices.interstitial_videos_shown, ref shown_interstitial_videos);
        Counter(text_rewarded_show_counter, REWARDED_VIDEOS, AdServices.rewarded_videos_shown, ref shown_rewarded);
        Counter(text_total_ads_shown_counter, TOTAL, AdServices.total_shown, ref shown_total);
    }

    /// <summary>The wait as ".##" (0.5 reads ".5") while above 0, else ready.</summary>
    public static string TimerText(double seconds) => seconds > 0 ? seconds.ToString(".##", CultureInfo.InvariantCulture) : READY;

    static void Timer(Label? label, string prefix, double seconds, ref long shown)
    {
        // Hundredths, so the label is rebuilt only as its figure changes.
        long figure = seconds > 0 ? (long)Math.Round(seconds * 100.0) : long.MinValue;
        if (figure == shown) return;
        shown = figure;
        Set(label, prefix + TimerText(seconds));
    }

    static void Counter(Label? label, string prefix, int count, ref int shown)
    {
        if (count == shown) return;
        shown = count;
        Set(label, prefix + count.ToString(CultureInfo.InvariantCulture));
    }

    static void Set(Label? label, string text)
    {
        if (label != null) label.text = text;
    }

    /// <summary>
    /// On: one-second gaps, 5 s until the next forced ads, and the test network. Off: the ad
    /// services restart from the configuration, which brings its gaps and networks back.
    /// </summary>
    public void SetInterstitialTimer()
    {
        shortened_timers = !shortened_timers;
        if (shortened_timers)
        {
            Set(shortened_timers_text, TEXT_RESTORE);
            AdServices.next_ad_delay = 1;
            AdServices.forced_location_delay = 1;
            AdServices.forced_ads_timeout = 5.0;
            AdServices.forced_location_branch_end_timeout = 5.0;
            AdServices.SetupTestAds();
        }
        else
        {
            Set(shortened_timers_text, TEXT_SHORTEN);
            AdServices.state = AdServices.STATE_LOADING_CONFIG;
        }
    }
}
