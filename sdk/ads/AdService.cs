using System.Globalization;
using System.Text;
using Engine;
using VexaWORKS.Utils;
using VexaWORKS.Utils.Debug.Console;

namespace VexaWORKS;

/// <summary>
/// The base of every ad-network adapter. The mediation talks to an adapter only through the virtual
/// operations; the adapter talks back by changing its own <see cref="state"/>, by marking its units
/// through the unit reports, and by reporting ad events through <see cref="TrackEvent"/>.
/// </summary>
public abstract class AdService
{
    public const int STATE_DISABLED = 0;
    public const int STATE_ENABLED = 1;
    public const int STATE_SHOWING_AD = 2;

    // Network ids, the configuration's ad_network_id.
    public const int SERVICE_CHARTBOOST = 1;
    public const int SERVICE_INMOBI = 2;
    public const int SERVICE_SUPER_AWESOME = 3;
    public const int SERVICE_KIDOZ = 4;
    public const int SERVICE_AD_MOB = 5;
    public const int SERVICE_APP_LOVIN = 6;
    public const int SERVICE_IRONSOURCE = 7;
    public const int SERVICE_FYBER = 8;
    public const int SERVICE_AERSERV = 9;
    public const int SERVICE_AD_COLONY = 10;
    public const int SERVICE_HEYZAP = 11;
    public const int SERVICE_OGURY = 12;
    public const int SERVICE_FLYMOB = 13;
    public const int SERVICE_REVMOB = 14;
    public const int SERVICE_VUNGLE = 15;
    public const int SERVICE_ENGINE = 16;
    public const int SERVICE_VEXAADS = 17;
    public const int SERVICE_POPJAM = 18;
    public const int SERVICE_PLAYABLE = 19;
    public const int SERVICE_STARTAPP = 20;
    public const int SERVICE_HUAWEI = 21;
    public const int SERVICE_GRAVITE = 22;
    public const int SERVICE_MINTEGRAL = 23;
    public const int SERVICE_ODEEO_PLAYON = 24;
    public const int SERVICE_PLAYWIRE = 25;
    public const int SERVICE_FACEBOOK = 26;
    public const int SERVICE_PANGLE = 27;
    public const int SERVICE_NO_FILL = 28;
    public const int SERVICE_ORGANIC = 29;
    public const int SERVICE_AD_WORDS = 30;
    public const int SERVICE_SANPCHAT = 31;
    public const int SERVICE_LIFTOFF = 32;
    public const int SERVICE_VEXAADS_CUSTOM = 33;
    public const int SERVICE_APPLE_SEARCH_ADS = 34;
    public const int SERVICE_GOOGLE_ADS = 35;
    public const int SERVICE_APP_BRODA = 36;
    public const int SERVICE_IRONSOURCE_CROSS_PROMO = 37;
    public const int SERVICE_IRONSOURCE_DIRECT_DEALS = 38;
    public const int SERVICE_REKLAMUP = 39;
    public const int SERVICE_A4G = 40;
    public const int SERVICE_AdAction = 41;
    public const int SERVICE_ADVERTY = 42;
    public const int SERVICE_TEST_ADS = 100;

    public const string EVENT_INITIALIZED = "initialized";
    public const string EVENT_REQUEST = "request";
    public const string EVENT_LOADED = "load";
    public const string EVENT_SHOW = "show";
    public const string EVENT_CLICK = "click";
    public const string EVENT_FINISHED = "finished";

    /// <summary>Seconds of frames a show may last before the base ends it as completed.</summary>
    public const float AD_FAILED_TIMEOUT_ANDROID = 5.0f;

    /// <summary>Set by the adapter; the mediation reads it.</summary>
    public int state;
    /// <summary>The network's title from the configuration.</summary>
    public string title = "";
    /// <summary>The network id, set by each adapter's constructor.</summary>
    public int service_id;
    /// <summary>The units this adapter serves (filled by the mediation).</summary>
    public List<AdData> ads;
    public AdLocation? location_showing;
    public AdData? ad_showing;
    /// <summary>Completion flag of the last finished show.</summary>
    public bool ad_completed;
    /// <summary>Frame-time fallback of a show: when it runs out the show ends as completed.</summary>
    public float ad_failed_timeout;
    public int max_interstitial_attempts = -1;
    public int max_interstitial_video_attempts = -1;
    public int max_rewarded_video_attempts = -1;
    public int max_panel_attempts = -1;
    public int max_banner_attempts = -1;
    public int max_in_game_attempts = -1;
    /// <summary>Local time when the last show started.</summary>
    public DateTime ad_show_start;
    public bool ad_started;
    public bool test_mode;
    public AppConfigAdImpressionRate? ad_impression_rate;

    protected AdService()
    {
        state = STATE_DISABLED;
        ads = new List<AdData>();
        ad_failed_timeout = AD_FAILED_TIMEOUT_ANDROID;
        // Adapters report their plugin versions as they are made, before their own constructor runs.
        LogSDKVersions();
        AdServices.OnAddInGameAdUnit += OnAddInGameAdUnit;
        AdServices.OnRemoveInGameAdUnit += OnRemoveInGameAdUnit;
    }

    // ---- Virtual operations, in slot order ----

    /// <summary>Called before <see cref="Init"/> and again at every later reading of the configuration.</summary>
    public virtual void SetData(AppConfigAdNetwork data)
    {
        if (data == null) return;
        title = data.title ?? "";
        var settings = data.settings;
        if (settings == null) return;
        max_interstitial_attempts = settings.max_interstitial_attempts;
        max_interstitial_video_attempts = settings.max_interstitial_video_attempts;
        max_rewarded_video_attempts = settings.max_rewarded_video_attempts;
        max_panel_attempts = settings.max_panel_attempts;
        max_banner_attempts = settings.max_banner_attempts;
        max_in_game_attempts = settings.max_in_game_attempts;
        test_mode = settings.test_mode > 0;
    }

    public virtual void LogSDKVersions() { }

    public virtual void OnApplicationPause(bool paused) { }

    public virtual string[] GetVersions() => Array.Empty<string>();

    /// <summary>Starts the network; sets <see cref="state"/> to enabled when usable. May throw: the mediation then leaves the adapter out.</summary>
    public virtual void Init() { }

    /// <summary>Starts a load for the unit (marking it with <see cref="AdData.SetStartedLoading"/>); the answer is not used.</summary>
    public virtual bool LoadAd(AdData ad, AdPreferences? prefs) => true;

    public virtual void HidePanelAd(bool show_animation) { }

    public virtual void HideBannerAd() { }

    /// <summary>
    /// Records the show. Adapters call this first, then start their network's show and enter
    /// <see cref="STATE_SHOWING_AD"/>, or answer false when they cannot show.
    /// </summary>
    public virtual bool ShowAd(AdData ad)
    {
        ad_failed_timeout = AD_FAILED_TIMEOUT_ANDROID;
        ad_show_start = SystemUtils.now();
        ad_showing = ad;
        location_showing = ad != null ? ad.ad_location : null;
        // A show that never enters the showing state (a banner, a panel) must not hand the caller
        // the previous ad's flag.
        ad_completed = false;
        return true;
    }

    public virtual bool ShowInGameAd(AdData ad, AdShowParameters parameters)
    {
        ShowAd(ad);
        return true;
    }

    public virtual void OnAddInGameAdUnit(InGameAdUnit unit) { }

    public virtual void OnRemoveInGameAdUnit(InGameAdUnit unit) { }

    /// <summary>Per-frame work; adapters that override it call the base to keep the show fallback.</summary>
    public virtual void Update()
    {
        if (state != STATE_SHOWING_AD) return;
        ad_failed_timeout -= TimeUtils.capped_unscaled_delta_time;
        // Frames keep coming while the adapter claims a full-screen ad: nothing covers the game.
        if (ad_failed_timeout <= 0f) AdCompleted(true);
    }

    // ---- Helpers for adapters ----

    public bool CanShowAd(AdData ad) => state == STATE_ENABLED;

    public void AdStarted() => ad_started = true;

    /// <summary>The network closed the ad: back to enabled; an ad up longer than the reward time counts as completed.</summary>
    public void AdCompleted(bool completed)
    {
        double elapsed = (SystemUtils.now() - ad_show_start).TotalSeconds;
        float rewardTime = AppConfig.settings != null ? AppConfig.settings.ad_reward_time : 10f;
        state = STATE_ENABLED;
        ad_completed = completed || elapsed > rewardTime;
        if (DebugConsole.instance != null && !string.IsNullOrEmpty(title) && ad_showing != null && ad_showing.type != null)
            DebugConsole.UpdateLastAdInfo(title, ad_showing.type, ad_completed);
    }

    public void SetAdLoaded(string? key, string type)
    {
        foreach (var ad in ads)
            if (Matches(ad, key, type)) ad.SetLoaded();
    }

    public void SetAdCached(string? key, string type)
    {
        foreach (var ad in ads)
            if (Matches(ad, key, type)) ad.SetCached();
    }

    public void SetAdEmpty(string? key, string type)
    {
        foreach (var ad in ads)
            if (Matches(ad, key, type)) ad.SetEmpty();
    }

    public void SetAdFailedToLoad(string? key, string type)
    {
        foreach (var ad in ads)
            if (Matches(ad, key, type)) ad.SetFailedToLoad();
    }

    public void SetAdShown(string? key, string type) { }

    /// <summary>The state of the first unit with the key (any key for none) and type, or -1.</summary>
    public int GetAdState(string? key, string type)
    {
        foreach (var ad in ads)
            if (Matches(ad, key, type)) return ad.state;
        return -1;
    }

    static bool Matches(AdData ad, string? key, string type) =>
        (key == null || string.Equals(ad.key, key, StringComparison.Ordinal)) && string.Equals(ad.type, type, StringComparison.Ordinal);

    public void SetAdImpressionRate(AppConfigAdImpressionRate? rate) => ad_impression_rate = rate;

    public bool TryGetImpressionRate(string? ad_type, out double rate)
    {
        rate = 0;
        var r = ad_impression_rate;
        if (ad_type == null || r == null) return false;
        switch (ad_type)
        {
            case AdData.TYPE_INTERSTITIAL: rate = r.interstitial; return true;
            case AdData.TYPE_INTERSTITIAL_VIDEO: rate = r.interstitial_video; return true;
            case AdData.TYPE_STATIC: rate = r.@static; return true;
            case AdData.TYPE_VIDEO: rate = r.video; return true;
            case AdData.TYPE_BANNER: rate = r.banner; return true;
            case AdData.TYPE_MORE_APPS: rate = r.more_apps; return true;
            case AdData.TYPE_PANEL: rate = r.panel; return true;
            case AdData.TYPE_PLAYABLE: rate = r.playable; return true;
            default: return false;
        }
    }

    /// <summary>A network key for this user: the no-comp one over the child-protection age, else the plain one; empty when absent.</summary>
    protected static string KeyForUser(string? key, string? key_no_comp) =>
        (PrivacySettings.age_over_kids_protection_limit ? key_no_comp : key) ?? "";

    /// <summary>
    /// The impression record of a network that reports no revenue of its own: the configured rate for
    /// the type as its value, in US dollars; none when no rate is configured for the type.
    /// </summary>
    protected ImpressionData? ImpressionFromRate(string ad_platform, string ad_type)
    {
        if (!TryGetImpressionRate(ad_type, out double rate)) return null;
        return new ImpressionData { ad_platform = ad_platform, ad_format = ad_type, currency = "USD", value = rate };
    }

    /// <summary>Reports one load result of a unit to the event service (nothing without a unit).</summary>
    protected void TrackAdLoadResult(AdData? unit, string? reason)
    {
        if (unit == null) return;
        VexaMetricsListener.TrackAdLoaded(unit.load_time, unit.state == AdData.STATE_LOADED, reason, unit.attempt, title, unit.type);
    }

    /// <summary>Counts a "show" in the session's counters; full-screen types also in the total.</summary>
    public void UpdateSessionAdStats(string event_type, string ad_type)
    {
        if (event_type != EVENT_SHOW) return;
        switch (ad_type)
        {
            case AdData.TYPE_INTERSTITIAL: AdServices.interstitials_shown++; break;
            case AdData.TYPE_INTERSTITIAL_VIDEO: AdServices.interstitial_videos_shown++; break;
            case AdData.TYPE_VIDEO: AdServices.rewarded_videos_shown++; break;
            case AdData.TYPE_PLAYABLE: AdServices.playables_shown++; break;
            case AdData.TYPE_IN_GAME: AdServices.in_game_ads_shown++; break;
        }
        if (IsFullScreenCounted(ad_type)) AdServices.total_shown++;
    }

    static bool IsFullScreenCounted(string ad_type) =>
        ad_type == AdData.TYPE_VIDEO || ad_type == AdData.TYPE_INTERSTITIAL_VIDEO || ad_type == AdData.TYPE_INTERSTITIAL;

    /// <summary>
    /// Reports one ad event: session counters, the saved event counter, the analytics hub for
    /// outside parties, and the ad-tracker ping. Every text value in the ping is escaped, so a
    /// configured title, key or keyword can never add or replace query parameters.
    /// </summary>
    public void TrackEvent(string? event_type, AdLocation? location, string? ad_type, ImpressionData? impression_data, bool track_to_third_parties)
    {
        if (string.IsNullOrEmpty(event_type) || string.IsNullOrEmpty(ad_type) || string.IsNullOrEmpty(title)) return;
        if (event_type == EVENT_REQUEST && (AppConfig.settings == null || !AppConfig.settings.ad_requests_tracker_enabled)) return;

        UpdateSessionAdStats(event_type, ad_type);
        AnalyticsHelper.IncreaseAdImpressionCounter();
        if (track_to_third_parties)
            AnalyticsHelper.TrackAdImpressions(title, event_type, location, ad_type, impression_data, AnalyticsHelper.ALL_TRACKERS);

        string? link = AppConfig.settings != null ? AppConfig.settings.ad_tracker_link : null;
        if (string.IsNullOrEmpty(link)) return;

        var url = new StringBuilder(link, link.Length + 256);
        url.Append(AnalyticsHelper.GetStartOfQueryParameter(link)).Append("action=").Append(Escape(event_type));
        url.Append("&ad_network=").Append(Escape(title));
        url.Append("&ad_network_id=").Append(service_id.ToString(CultureInfo.InvariantCulture));
        url.Append("&ad_type=").Append(Escape(ad_type));
        if (event_type == EVENT_SHOW)
        {
            int count = IsFullScreenCounted(ad_type) ? AdServices.total_shown : 0;
            url.Append("&ad_count=").Append(count.ToString(CultureInfo.InvariantCulture));
        }
        string address = url.ToString();
        if (event_type == EVENT_SHOW || event_type == EVENT_CLICK || event_type == EVENT_FINISHED)
            AnalyticsHelper.AppendAdSourceParameterToURL(ref address, impression_data);
        if (location != null)
        {
            address += "&ad_id=" + location.ad_id.ToString(CultureInfo.InvariantCulture)
                + "&ad_key=" + Escape(location.ad != null ? location.ad.key : null)
                + "&ad_location=" + Escape(location.KeywordText)
                + "&ad_campaign_id=" + location.campaign_id.ToString(CultureInfo.InvariantCulture);
        }
        StatsTracker.CallUrl(address);
    }

    static string Escape(string? value) => string.IsNullOrEmpty(value) ? "" : Uri.EscapeDataString(value);
}
