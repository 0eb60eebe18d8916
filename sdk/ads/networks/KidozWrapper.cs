/*
 * Connects Kidoz to the mediation through a chain of calls and later plugin events. SetData must
 * supply both credentials before Init, which subscribes the handlers and enables the adapter.
 * LoadAd and ShowAd only start work; the outcome arrives in the private handlers, which update
 * units by ad type because the events identify no unit. Two pieces of shared state link the
 * halves: the last requested unit of each type, used for load reports, and the showing state set
 * by ShowAd, without which open, start and close events are dropped.
 */
using Engine;
using Platform.AdNetworks;

namespace VexaWORKS;

/// <summary>
/// The Kidoz adapter: interstitials and rewarded videos. It starts the plugin with the developer id
/// and security token chosen by the child-privacy answer, turns the plugin's events into unit states
/// and ad event reports (impression records from the configured rates), and reports each load result
/// to the event service.
/// </summary>
public class KidozWrapper : AdService
{
    public const string PLATFORM_NAME = "Kidoz";
    const SDKDebug.ServiceName SERVICE = SDKDebug.ServiceName.Kidoz;

    /// <summary>
    /// Stays empty until SetData finds settings; Init refuses to start while this or the token is
    /// null or empty.
    /// </summary>
    public string dev_id = "";
    public string token = "";
    /// <summary>
    /// Carries the outcome of the current ad to its close event. An interstitial sets it when
    /// opened; a video clears it when started and sets it again when the reward arrives.
    /// </summary>
    public bool completed;
    /// <summary>
    /// The unit of the latest interstitial request, kept because the ready and failure events do
    /// not say which unit they answer. Null until the first request, and not cleared after an
    /// answer.
    /// </summary>
    public AdData? lastInterstitialLoad;
    public AdData? lastRewardedLoad;

    public KidozWrapper()
    {
        completed = false;
        service_id = SERVICE_KIDOZ;
    }

    /// <summary>Load-time hook: one adapter joins the mediation's uninitialised services.</summary>
    public static void RegisterAdService() => AdServices.unintialized_ad_services.Add(new KidozWrapper());

    public override void SetData(AppConfigAdNetwork data)
    {
        base.SetData(data);
        var settings = data != null ? data.settings : null;
        // Without settings the earlier credentials stay in place, though the base class has
        // already received the data.
        if (settings == null) return;
        // Id and token go through the same choice, so both come from the same side of their key
        // pairs.
        dev_id = KeyForUser(settings.key1, settings.key1_no_comp);
        token = KeyForUser(settings.key2, settings.key2_no_comp);
    }

    public override void Init()
    {
        SDKDebug.InitDebugService(SERVICE);
        // One missing credential is enough to stop here: no plugin start, no subscriptions, and
        // the state is left as it was.
        if (string.IsNullOrEmpty(dev_id) || string.IsNullOrEmpty(token)) return;
        Kidoz.init(dev_id, token);

        // Each handler is removed before it is added, so a repeated Init still leaves one
        // subscription per event. Without the removal, a second Init would make every event run
        // its handler twice, doubling reports. Removing a handler that was not subscribed does
        // nothing.
        Kidoz.onInterstitialOpen -= InterstitialOpened;
        Kidoz.onInterstitialOpen += InterstitialOpened;
        Kidoz.onInterstitialClose -= InterstitialClosed;
        Kidoz.onInterstitialClose += InterstitialClosed;
        Kidoz.onInterstitialReady -= InterstitialLoaded;
        Kidoz.onInterstitialReady += InterstitialLoaded;
        Kidoz.onInterstitialLoadFailed -= InterstitialFailedToLoad;
        Kidoz.onInterstitialLoadFailed += InterstitialFailedToLoad;
        Kidoz.onInterstitialNoOffers -= InterstitialNoFill;
        Kidoz.onInterstitialNoOffers += InterstitialNoFill;
        Kidoz.onRewardDone -= RewardedVideoCompleted;
        Kidoz.onRewardDone += RewardedVideoCompleted;
        Kidoz.onRewardedVideoStarted -= RewardedVideoStarted;
        Kidoz.onRewardedVideoStarted += RewardedVideoStarted;
        Kidoz.onRewardedOpen -= RewardedVideoOpened;
        Kidoz.onRewardedOpen += RewardedVideoOpened;
        Kidoz.onRewardedClose -= RewardedVideoClosed;
        Kidoz.onRewardedClose += RewardedVideoClosed;
        Kidoz.onRewardedReady -= RewardedVideoLoaded;
        Kidoz.onRewardedReady += RewardedVideoLoaded;
        Kidoz.onRewardedLoadFailed -= RewardedVideoFailedToLoad;
        Kidoz.onRewardedLoadFailed += RewardedVideoFailedToLoad;
        Kidoz.onRewardedNoOffers -= RewardedVideoNoFill;
        Kidoz.onRewardedNoOffers += RewardedVideoNoFill;

        SDKDebug.Log(SERVICE, "Kidoz: Init");
        state = STATE_ENABLED;
    }

    /// <summary>
    /// True means a request was handed to the plugin, not that an ad is ready; that comes later
    /// through the loaded, failed or no-fill handlers.
    /// </summary>
    public override bool LoadAd(AdData ad, AdPreferences? prefs)
    {
        try
        {
            // A network that never started (no key) is asked nothing.
            if (state == STATE_DISABLED || ad.state != AdData.STATE_EMPTY) return false;
            switch (ad.type)
            {
                case AdData.TYPE_INTERSTITIAL:
                    SDKDebug.Log(SERVICE, "Kidoz: Load interstitial ad");
                    // The unit is marked and remembered before the plugin is called, so an answer
                    // raised during the call would already find both in place.
                    ad.SetStartedLoading();
                    lastInterstitialLoad = ad;
                    Kidoz.loadInterstitialAd(false);
                    return true;
                case AdData.TYPE_VIDEO:
                    SDKDebug.Log(SERVICE, "Kidoz: Load video ad");
                    ad.SetStartedLoading();
                    lastRewardedLoad = ad;
                    Kidoz.loadRewardedAd(false);
                    return true;
                default:
                    return false;
            }
        }
        catch (Exception e)
        {
            // Plugin exceptions end here, so the caller sees a plain false, as for a refused
            // request.
            Log.Error("Kidoz LoadAd exception: " + e.Message);
            return false;
        }
    }

    /// <summary>
    /// True means the plugin was told to show the ad. False covers a disabled adapter, no loaded
    /// ad, an unsupported type or an exception.
    /// </summary>
    public override bool ShowAd(AdData ad)
    {
        try
        {
            if (state == STATE_DISABLED) return false;
            base.ShowAd(ad);
            switch (ad.type)
            {
                case AdData.TYPE_INTERSTITIAL:
                    if (!Kidoz.isInterstitialLoaded()) return false;
                    SDKDebug.Log(SERVICE, "Kidoz: Show interstitial ad");
                    // Emptied as the ad is used up, since LoadAd accepts only empty units.
                    ad.SetEmpty();
                    Kidoz.showInterstitial();
                    break;
                case AdData.TYPE_VIDEO:
                    if (!Kidoz.isRewardedLoaded()) return false;
                    SDKDebug.Log(SERVICE, "Kidoz: Show video ad");
                    ad.SetEmpty();
                    Kidoz.showRewarded();
                    break;
                default:
                    return false;
            }
            // Reached only after a show call; from here the open, start and close handlers act
            // instead of dropping their events.
            state = STATE_SHOWING_AD;
            return true;
        }
        catch (Exception e)
        {
            Log.Error("Kidoz ShowAd exception: " + e.Message);
            return false;
        }
    }

    public override void Update() => base.Update();

    /// <summary>The impression record of a shown ad from the configured rate, or none.</summary>
    public ImpressionData? GetImpressionData(string ad_type) => ImpressionFromRate(PLATFORM_NAME, ad_type);

    /// <summary>The load report of a unit to the event service.</summary>
    public void TrackVexametricsAdLoadEvent(AdData? unit, string? reason) => TrackAdLoadResult(unit, reason);

    /// <summary>
    /// Only the two show events pass a record; loaded and finished events pass null.
    /// </summary>
    void Report(string event_type, string ad_type, ImpressionData? record) => TrackEvent(event_type, location_showing, ad_type, record, true);

    /// <summary>Open and close answers mean nothing while no ad of this adapter is up; they are logged and dropped.</summary>
    bool Showing(string what)
    {
        if (state == STATE_SHOWING_AD) return true;
        SDKDebug.Log(SERVICE, "Kidoz: " + what + " while no ad is showing, ignored");
        return false;
    }

    // ---- Plugin events (each carries a text the adapter does not read) ----

    void InterstitialOpened(string _)
    {
        SDKDebug.Log(SERVICE, "Kidoz: Interstitial ad opened");
        if (!Showing("Interstitial opened")) return;
        var record = GetImpressionData(AdData.TYPE_INTERSTITIAL);
        AdStarted();
        // Interstitials have no reward event, so opening one already counts as completion and its
        // close passes true.
        completed = true;
        Report(EVENT_SHOW, AdData.TYPE_INTERSTITIAL, record);
    }

    void InterstitialClosed(string _)
    {
        SDKDebug.Log(SERVICE, "Kidoz: Interstitial ad closed");
        if (!Showing("Interstitial closed")) return;
        AdCompleted(completed);
        Report(EVENT_FINISHED, AdData.TYPE_INTERSTITIAL, null);
    }

    void InterstitialLoaded(string _)
    {
        SDKDebug.Log(SERVICE, "Kidoz: Interstitial ad loaded");
        SetAdLoaded(null, AdData.TYPE_INTERSTITIAL);
        TrackVexametricsAdLoadEvent(lastInterstitialLoad, null);
        Report(EVENT_LOADED, AdData.TYPE_INTERSTITIAL, null);
    }

    // Failure reports go out before the units are marked, with the unit as it stood while loading.
    void InterstitialFailedToLoad(string _)
    {
        SDKDebug.Log(SERVICE, "Kidoz: Interstitial ad failed to load");
        TrackVexametricsAdLoadEvent(lastInterstitialLoad, "failedToLoad");
        SetAdFailedToLoad(null, AdData.TYPE_INTERSTITIAL);
    }

    void InterstitialNoFill(string _)
    {
        SDKDebug.Log(SERVICE, "Kidoz: Interstitial ad no fill");
        // Differs from a failed load only in the reported reason; the units are marked the same
        // way.
        TrackVexametricsAdLoadEvent(lastInterstitialLoad, "nofill");
        SetAdFailedToLoad(null, AdData.TYPE_INTERSTITIAL);
    }

    void RewardedVideoCompleted(string _)
    {
        SDKDebug.Log(SERVICE, "Kidoz: Rewarded video ad completed");
        // The reward only sets the flag; the result is passed on at close. For example, start,
        // reward, close gives true, while start, close gives false.
        completed = true;
    }

    void RewardedVideoStarted(string _)
    {
        SDKDebug.Log(SERVICE, "Kidoz: Rewarded video ad started");
        if (!Showing("Rewarded video started")) return;
        var record = GetImpressionData(AdData.TYPE_VIDEO);
        AdStarted();
        // Clears the result left by the previous ad, such as an interstitial's true, so that a
        // video closed early is not taken as completed.
        completed = false;
        Report(EVENT_SHOW, AdData.TYPE_VIDEO, record);
    }

    /// <summary>
    /// Only logged, because the impression is reported by the started event; reporting here too
    /// would count it twice.
    /// </summary>
    void RewardedVideoOpened(string _) => SDKDebug.Log(SERVICE, "Kidoz: Rewarded video ad opened");

    void RewardedVideoClosed(string _)
    {
        SDKDebug.Log(SERVICE, "Kidoz: Rewarded video ad closed");
        if (!Showing("Rewarded video closed")) return;
        AdCompleted(completed);
        Report(EVENT_FINISHED, AdData.TYPE_VIDEO, null);
    }

    void RewardedVideoLoaded(string _)
    {
        SDKDebug.Log(SERVICE, "Kidoz: Rewarded video loaded");
        SetAdLoaded(null, AdData.TYPE_VIDEO);
        TrackVexametricsAdLoadEvent(lastRewardedLoad, null);
        Report(EVENT_LOADED, AdData.TYPE_VIDEO, null);
    }

    void RewardedVideoFailedToLoad(string _)
    {
        SDKDebug.Log(SERVICE, "Kidoz: Rewarded video failed to load");
        TrackVexametricsAdLoadEvent(lastRewardedLoad, "failedToLoad");
        SetAdFailedToLoad(null, AdData.TYPE_VIDEO);
    }

    void RewardedVideoNoFill(string _)
    {
        SDKDebug.Log(SERVICE, "Kidoz: Rewarded video no fill");
        TrackVexametricsAdLoadEvent(lastRewardedLoad, "nofill");
        SetAdFailedToLoad(null, AdData.TYPE_VIDEO);
    }
}
