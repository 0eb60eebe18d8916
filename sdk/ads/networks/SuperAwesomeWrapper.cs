using System.Globalization;
using Engine;
using Platform.AdNetworks;

namespace VexaWORKS;

/// <summary>
/// The SuperAwesome adapter: interstitials and rewarded videos through the plugin's two players. A
/// unit's key is a ";"-list of placement ids: a load picks one at random, a show plays the first one
/// that has an ad. Interstitial impressions reach Firebase and the attribution service at load time
/// and the event service at show time; a video's all go out at its show.
/// </summary>
public class SuperAwesomeWrapper : AdService
{
    public const string PLATFORM_NAME = "SuperAwesome";
    const string PREFIX = "SuperAwesome: ";
    const SDKDebug.ServiceName SERVICE = SDKDebug.ServiceName.SuperAwesome;

    public const int EVENT_AD_LOADED = 0;
    public const int EVENT_AD_EMPTY = 1;
    public const int EVENT_AD_FAILED_TO_LOAD = 2;
    public const int EVENT_AD_ALREADY_LOADED = 3;
    public const int EVENT_AD_SHOWN = 4;
    public const int EVENT_AD_FAILED_TO_SHOW = 5;
    public const int EVENT_AD_CLICKED = 6;
    public const int EVENT_AD_ENDED = 7;
    public const int EVENT_AD_CLOSED = 8;

    /// <summary>Chosen in <see cref="SetData"/>; only whether it is present matters.</summary>
    public string app_key = "";
    public bool completed;

    /// <summary>Units whose id list is missing: each is reported once, then only counted as failed.</summary>
    readonly HashSet<AdData> reportedWithoutKey = new();

    public SuperAwesomeWrapper()
    {
        completed = false;
        service_id = SERVICE_SUPER_AWESOME;
    }

    /// <summary>Load-time hook: one adapter joins the mediation's uninitialised services.</summary>
    public static void RegisterAdService() => AdServices.unintialized_ad_services.Add(new SuperAwesomeWrapper());

    public override void SetData(AppConfigAdNetwork data)
    {
        base.SetData(data);
        var settings = data != null ? data.settings : null;
        if (settings == null) return;
        app_key = KeyForUser(settings.key1, settings.key1_no_comp);
    }

    public override void Init()
    {
        SDKDebug.InitDebugService(SERVICE);
        SDKDebug.Log(SERVICE, PREFIX + "Init");
        if (string.IsNullOrEmpty(app_key)) return;

        AwesomeAds.initSDK(true);

        SAInterstitialAd.setConfigurationProduction();
        SAInterstitialAd.disableTestMode();
        SAInterstitialAd.setOrientationLandscape();
        SAInterstitialAd.setCallback(InterstitialEvent);

        SAVideoAd.setConfigurationProduction();
        SAVideoAd.disableTestMode();
        SAVideoAd.setOrientationLandscape();
        if (AppConfig.settings != null && AppConfig.settings.super_awesome_skipable_ads) SAVideoAd.enableCloseButtonWithWarning();
        else SAVideoAd.disableCloseButton();
        SAVideoAd.setCallback(RewardedVideoEvent);

        state = STATE_ENABLED;
    }

    // ---- Placement ids ----

    /// <summary>The unit's id list: its no-comp key for a user over the age, else its key; none when that text is missing.</summary>
    static string? KeyText(AdData ad) => PrivacySettings.age_over_kids_protection_limit ? ad.key_no_comp : ad.key;

    /// <summary>Each ";"-piece as a decimal id, 0 for a piece that is no number; empty for a missing text.</summary>
    public static int[] ParseStringArrToIntArr(string? texts)
    {
        if (string.IsNullOrEmpty(texts)) return Array.Empty<int>();
        var pieces = texts.Split(';');
        var ids = new int[pieces.Length];
        for (int i = 0; i < pieces.Length; i++)
            ids[i] = int.TryParse(pieces[i], NumberStyles.Integer, CultureInfo.InvariantCulture, out int id) ? id : 0;
        return ids;
    }

    public int SelectKeyForLoad(AdData ad)
    {
        var ids = ParseStringArrToIntArr(KeyText(ad));
        return ids.Length == 0 ? 0 : ids[Rng.Range(0, ids.Length)];
    }

    public int SelectKeyForShow(AdData ad)
    {
        foreach (int id in ParseStringArrToIntArr(KeyText(ad)))
        {
            bool available = ad.type switch
            {
                AdData.TYPE_INTERSTITIAL => SAInterstitialAd.hasAdAvailable(id),
                AdData.TYPE_VIDEO => SAVideoAd.hasAdAvailable(id),
                _ => false,
            };
            if (available) return id;
        }
        return 0;
    }

    public override bool LoadAd(AdData ad, AdPreferences? prefs)
    {
        try
        {
            // A network that never started (no key) is asked nothing.
            if (state == STATE_DISABLED || ad.state != AdData.STATE_EMPTY) return false;
            if (string.IsNullOrEmpty(KeyText(ad)))
            {
                // Asked again only after the back-off, and reported once per unit, not at every retry.
                ad.SetFailedToLoad();
                if (reportedWithoutKey.Add(ad)) Log.Error(PREFIX + "LoadAd exception: the unit has no placement ids (" + ad.type + ")");
                return false;
            }
            int id = SelectKeyForLoad(ad);
            switch (ad.type)
            {
                case AdData.TYPE_INTERSTITIAL:
                    SDKDebug.Log(SERVICE, PREFIX + "Load Interstitial ad with key: " + Id(id));
                    SAInterstitialAd.load(id);
                    break;
                case AdData.TYPE_VIDEO:
                    SDKDebug.Log(SERVICE, PREFIX + "Load Video ad with key: " + Id(id));
                    SAVideoAd.load(id);
                    break;
                default:
                    return false;
            }
            ad.SetStartedLoading();
            return true;
        }
        catch (Exception e)
        {
            Log.Error(PREFIX + "LoadAd exception: " + e.Message);
            return false;
        }
    }

    public override bool ShowAd(AdData ad)
    {
        try
        {
            if (state == STATE_DISABLED) return false;
            base.ShowAd(ad);
            int id = SelectKeyForShow(ad);
            switch (ad.type)
            {
                case AdData.TYPE_INTERSTITIAL:
                    if (!SAInterstitialAd.hasAdAvailable(id))
                    {
                        ad.SetEmpty();
                        return false;
                    }
                    SDKDebug.Log(SERVICE, PREFIX + "Show Interstitial ad with key: " + Id(id));
                    SAInterstitialAd.play(id);
                    break;
                case AdData.TYPE_VIDEO:
                    if (!SAVideoAd.hasAdAvailable(id))
                    {
                        ad.SetEmpty();
                        return false;
                    }
                    SDKDebug.Log(SERVICE, PREFIX + "Show Video ad with key: " + Id(id));
                    SAVideoAd.play(id);
                    break;
                default:
                    return false;
            }
            state = STATE_SHOWING_AD;
            return true;
        }
        catch (Exception e)
        {
            Log.Error(PREFIX + "ShowAd exception: " + e.Message);
            return false;
        }
    }

    public override void Update() => base.Update();

    /// <summary>The impression record of a shown ad from the configured rate, or none.</summary>
    public ImpressionData? GetAdImpression(string ad_type) => ImpressionFromRate(PLATFORM_NAME, ad_type);

    /// <summary>The load report for the first unit whose key holds the id's digits (nothing when none does).</summary>
    public void TrackVexametricsAdLoadEvent(int placement_id, string? reason)
    {
        string digits = Id(placement_id);
        foreach (var unit in ads)
        {
            if (unit.key == null || !unit.key.Contains(digits, StringComparison.Ordinal)) continue;
            TrackAdLoadResult(unit, reason);
            return;
        }
    }

    // ---- Player callbacks ----

    public void InterstitialEvent(int placement_id, SAEvent evt) => PlayerEvent(AdData.TYPE_INTERSTITIAL, "Interstitial", placement_id, (int)evt);

    public void RewardedVideoEvent(int placement_id, SAEvent evt) => PlayerEvent(AdData.TYPE_VIDEO, "Video", placement_id, (int)evt);

    void PlayerEvent(string type, string player, int id, int code)
    {
        bool interstitial = type == AdData.TYPE_INTERSTITIAL;
        switch (code)
        {
            case EVENT_AD_LOADED:
            {
                var record = interstitial ? GetAdImpression(type) : null;
                Line(player, "loaded", id);
                SetAdLoaded(null, type);
                TrackEvent(EVENT_LOADED, location_showing, type, null, true);
                if (interstitial)
                    AnalyticsHelper.TrackAdImpressions(title, EVENT_SHOW, location_showing, type, record, AnalyticsHelper.Trackers.firebase | AnalyticsHelper.Trackers.singular);
                TrackVexametricsAdLoadEvent(id, null);
                break;
            }
            case EVENT_AD_EMPTY:
                Line(player, "empty", id);
                SetAdEmpty(null, type);
                TrackVexametricsAdLoadEvent(id, "nofill");
                break;
            case EVENT_AD_FAILED_TO_LOAD:
                Line(player, "failed to load", id);
                SetAdEmpty(null, type);
                TrackVexametricsAdLoadEvent(id, "failedToLoad");
                break;
            case EVENT_AD_ALREADY_LOADED:
                Line(player, "already loaded", id);
                SetAdLoaded(null, type);
                break;
            case EVENT_AD_SHOWN:
            {
                var record = GetAdImpression(type);
                Line(player, "shown", id);
                if (state != STATE_SHOWING_AD)
                {
                    // A shown answer with no show of ours is no impression to count.
                    SDKDebug.Log(SERVICE, PREFIX + player + " shown while no ad is showing, ignored");
                    break;
                }
                AdStarted();
                completed = interstitial;
                TrackEvent(EVENT_SHOW, location_showing, type, record, !interstitial);
                if (interstitial)
                    AnalyticsHelper.TrackAdImpressions(title, EVENT_SHOW, location_showing, type, record, AnalyticsHelper.Trackers.vexametrics);
                break;
            }
            case EVENT_AD_FAILED_TO_SHOW:
                if (state != STATE_SHOWING_AD) break;
                Line(player, "failed to show", id);
                AdCompleted(false);
                break;
            case EVENT_AD_CLICKED:
                Line(player, "clicked", id);
                TrackEvent(EVENT_CLICK, location_showing, type, null, true);
                break;
            case EVENT_AD_ENDED:
                if (state != STATE_SHOWING_AD) break;
                Line(player, "ended", id);
                if (!interstitial) completed = true;
                break;
            case EVENT_AD_CLOSED:
                if (state != STATE_SHOWING_AD) break;
                Line(player, "closed", id);
                AdCompleted(completed);
                TrackEvent(EVENT_FINISHED, location_showing, type, null, true);
                SetAdEmpty(null, type);
                break;
        }
    }

    void Line(string player, string words, int id) =>
        SDKDebug.Log(SERVICE, PREFIX + "Event " + player + " ad " + words + " with placement id: " + Id(id));

    static string Id(int id) => id.ToString(CultureInfo.InvariantCulture);
}
