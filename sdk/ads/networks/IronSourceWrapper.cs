/*
 * Connects the ad service base class to the static ironSource plugin API. SetData has to supply
 * the key before Init, which sends the privacy answers and the user segment, starts the plugin and
 * subscribes the handlers. LoadAd and ShowAd ask the plugin for work, and its events later change
 * unit states and send reports. The inherited state field links both sides: ShowAd marks an ad as
 * showing, and the opened, closed and show-failed handlers act only then. Update finishes what
 * must wait: the reward result of a closed video and the show report without impression data.
 */
using System.Globalization;
using Engine;
using Platform.AdNetworks;
using VexaWORKS.IronSourceMediation.Extensions;
using VexaWORKS.Utils;

namespace VexaWORKS;

/// <summary>
/// The ironSource mediation adapter: interstitials, rewarded videos and banners. It starts the plugin
/// with the child-privacy answers and the configured app key, turns the plugin's events into unit
/// states and ad event reports, builds impression records from its impression data, and reports each
/// load result to the event service.
/// </summary>
public class IronSourceWrapper : AdService
{
    /// <summary>
    /// Compared with &lt;= against a counter that starts at 0, so four Update calls (counts 0 to 3)
    /// pass without a reward and the fifth reports the video as not completed.
    /// </summary>
    public const int WAIT_ITERATION_LIMIT = 3;
    /// <summary>How long a shown ad waits for impression data before it is reported without.</summary>
    public const float SHOW_TRACK_WAIT = 1.0f;
    const string PREFIX = "IronSource Mediation: ";
    const SDKDebug.ServiceName SERVICE = SDKDebug.ServiceName.IronSourceMediation;

    /// <summary>The app key chosen in <see cref="SetData"/>; empty keeps the adapter from starting.</summary>
    public string APP_KEY = "";
    /// <summary>
    /// True once the plugin has granted the reward of the current video; ShowAd clears it for each
    /// new video and Update passes it on as the result.
    /// </summary>
    public bool completed;
    /// <summary>
    /// Set when a rewarded video closes and cleared by Update once the result is reported; while it
    /// is false, Update only runs the base update and the show tracks.
    /// </summary>
    public bool wait_for_reward;
    /// <summary>
    /// Update calls already spent waiting for the reward; reset both when a video closes and when
    /// its result is reported, so each wait starts from 0.
    /// </summary>
    public int iteration_count;
    /// <summary>
    /// Impression data is reported under this type; ShowAd sets it for interstitials and videos
    /// just before asking the plugin to show.
    /// </summary>
    public string last_shown_ad_type = "";
    /// <summary>
    /// Keeps the fallback from reporting a show that impression data has already reported: ShowAd
    /// clears it before an interstitial or video, and non-null impression data sets it.
    /// </summary>
    public bool impression_success_event_called;
    /// <summary>The record of the last impression data; never cleared.</summary>
    public ImpressionData? current_impression_data;
    /// <summary>
    /// The unit of the last load request sent to the plugin, kept because the plugin's ready and
    /// failed events do not carry it. Null until the first request, and unchanged when LoadAd finds
    /// an ad already available.
    /// </summary>
    public AdData? lastInterstitialLoad;
    public AdData? lastRewardedLoad;

    /// <summary>A shown-ad fallback in progress: one frame, then <see cref="SHOW_TRACK_WAIT"/> of frame time.</summary>
    sealed class ShowTrack
    {
        /// <summary>
        /// The ad type the fallback report will name, fixed when the ad opens.
        /// </summary>
        public string type = "";
        /// <summary>
        /// False until RunShowTracks has seen the entry once; the time of that first pass is not
        /// subtracted.
        /// </summary>
        public bool frameWaited;
        /// <summary>
        /// Seconds still to wait; the entry is due at zero or below.
        /// </summary>
        public float left;
    }

    /// <summary>
    /// Filled by the opened handlers and emptied only by RunShowTracks. Closing an ad does not
    /// remove its entry, so an ad closed within the wait can still get its show report.
    /// </summary>
    readonly List<ShowTrack> showTracks = new();

    public IronSourceWrapper()
    {
        completed = false;
        service_id = SERVICE_IRONSOURCE;
    }

    /// <summary>Load-time hook: one adapter joins the mediation's uninitialised services.</summary>
    public static void RegisterAdService() => AdServices.unintialized_ad_services.Add(new IronSourceWrapper());

    /// <summary>
    /// Missing data or settings leave APP_KEY as it was, and with an empty key Init then stops
    /// early. Call this before Init, which reads the key only once.
    /// </summary>
    public override void SetData(AppConfigAdNetwork data)
    {
        base.SetData(data);
        var settings = data != null ? data.settings : null;
        if (settings == null) return;
        APP_KEY = KeyForUser(settings.key1, settings.key1_no_comp);
    }

    public override void OnApplicationPause(bool paused) => IronSource.onApplicationPause(paused);

    /// <summary>
    /// The order matters: consent and metadata go out before the plugin starts, so the networks it
    /// starts already know the privacy answers. Without a key it returns before any plugin call and
    /// leaves state untouched.
    /// </summary>
    public override void Init()
    {
        SDKDebug.InitDebugService(SERVICE);
        if (string.IsNullOrEmpty(APP_KEY)) return;

        bool testMode = SDKDebug.IsServiceInTestMode(SERVICE);
        // The test suite flag has to be set before the plugin starts; the suite itself is launched
        // later, from the initialization-completed event.
        if (testMode) IronSource.setMetaData("is_test_suite", "enable");

        // Selects between two sets of answers. Consent is read only for users over the limit; for
        // everyone else it is sent as false whatever the stored value says.
        bool over = PrivacySettings.age_over_kids_protection_limit;
        if (over)
        {
            bool consent = PrivacySettings.consent_to_collect_data;
            IronSource.setConsent(consent);
            IronSource.setMetaData("do_not_sell", "true");
            IronSource.setMetaData("is_child_directed", "false");
            // The opt-out is the inverse of consent: consent true sends "false", consent false
            // sends "true".
            IronSource.setMetaData("is_deviceid_optout", consent ? "false" : "true");
            IronSource.setMetaData("AdMob_TFCD", "false");
            IronSource.setMetaData("AdMob_TFUA", "false");
            IronSource.setMetaData("Pangle_COPPA", "0");
        }
        else
        {
            IronSource.setConsent(false);
            IronSource.setMetaData("do_not_sell", "true");
            IronSource.setMetaData("is_child_directed", "true");
            IronSource.setMetaData("is_deviceid_optout", "true");
            IronSource.setMetaData("AdMob_TFCD", "true");
            IronSource.setMetaData("AdMob_TFUA", "true");
            // Sent only in this branch, so the ad content rating is capped for children alone.
            IronSource.setMetaData("AdMob_MaxContentRating", "MAX_AD_CONTENT_RATING_G");
            IronSource.setMetaData("Pangle_COPPA", "1");
        }
        // These networks need a single child flag, the inverse of over: a user over the limit
        // gives "false", a child gives "true". A network added here needs the answer under its own
        // metadata key.
        string child = over ? "false" : "true";
        IronSource.setMetaData(IronSource.ENGINE_ADS_COPPA_KEY, child);
        IronSource.setMetaData("Vungle_coppa", child);
        IronSource.setMetaData("InMobi_AgeRestricted", child);
        IronSource.setMetaData("META_Mixed_Audience", child);
        IronSource.setMetaData("DT_IsChild", child);
        IronSource.setMetaData("DT_COPPA", child);
        IronSource.setMetaData("Mintegral_COPPA", child);

        // Removing a handler before adding it keeps a repeated Init on the same instance from
        // subscribing it twice; removing one that is not attached does nothing.
        IronSourceEvents.onSegmentReceivedEvent -= SegmentReceivedEvent;
        IronSourceEvents.onSegmentReceivedEvent += SegmentReceivedEvent;
        IronSourceEvents.onSdkInitializationCompletedEvent -= SdkInitializationCompletedEvent;
        // Added only in test mode, because the handler opens the test suite on screen; the removal
        // above also covers an earlier Init that ran in test mode.
        if (testMode) IronSourceEvents.onSdkInitializationCompletedEvent += SdkInitializationCompletedEvent;

        // Sent before the plugin starts, so that the first session is already matched to the right
        // segment.
        SendUserSegment();
        IronSource.init(APP_KEY);
        Subscribe();
        IronSource.validateIntegration();

        SDKDebug.Log(SERVICE, PREFIX + "Initialized with app key: " + MaskedKey(APP_KEY));
        // Set without waiting for the plugin's completion event; from here on the STATE_DISABLED
        // checks in LoadAd and ShowAd let requests through.
        state = STATE_ENABLED;
    }

    /// <summary>The key as logs may show it: its first three characters and "…" (a log can be saved to a file).</summary>
    public static string MaskedKey(string? key) =>
        string.IsNullOrEmpty(key) || key.Length <= 3 ? "…" : key.Substring(0, 3) + "…";

    /// <summary>
    /// Describes the user through the first launch time and two flags sent as "1" or "0".
    /// </summary>
    void SendUserSegment()
    {
        var segment = new IronSourceSegment { userCreationDate = (long)SavedData.first_launch_timestamp };
        segment.setCustom("newUser", SavedData.first_run ? "1" : "0");
        // Session numbers up to 3 give "1"; session 4 gives "0".
        segment.setCustom("under3SessionsUser", SavedData.session_num < 4 ? "1" : "0");
        IronSource.setSegment(segment);
    }

    /// <summary>
    /// Each handler is removed and then added, so running this again on one instance leaves exactly
    /// one subscription per event. A new event should follow the same pair, or a second Init would
    /// make its handler run twice and double its reports.
    /// </summary>
    void Subscribe()
    {
        IronSourceEvents.onInterstitialAdReadyEvent -= InterstitialAdReadyEvent;
        IronSourceEvents.onInterstitialAdReadyEvent += InterstitialAdReadyEvent;
        IronSourceEvents.onInterstitialAdOpenedEvent -= InterstitialAdOpenedEvent;
        IronSourceEvents.onInterstitialAdOpenedEvent += InterstitialAdOpenedEvent;
        IronSourceEvents.onInterstitialAdClosedEvent -= InterstitialAdClosedEvent;
        IronSourceEvents.onInterstitialAdClosedEvent += InterstitialAdClosedEvent;
        IronSourceEvents.onInterstitialAdClickedEvent -= InterstitialAdClickedEvent;
        IronSourceEvents.onInterstitialAdClickedEvent += InterstitialAdClickedEvent;
        IronSourceEvents.onInterstitialAdShowFailedEvent -= InterstitialAdShowFailedEvent;
        IronSourceEvents.onInterstitialAdShowFailedEvent += InterstitialAdShowFailedEvent;
        IronSourceEvents.onInterstitialAdLoadFailedEvent -= InterstitialAdLoadFailedEvent;
        IronSourceEvents.onInterstitialAdLoadFailedEvent += InterstitialAdLoadFailedEvent;
        IronSourceEvents.onInterstitialAdShowSucceededEvent -= InterstitialAdShowSucceededEvent;
        IronSourceEvents.onInterstitialAdShowSucceededEvent += InterstitialAdShowSucceededEvent;

        IronSourceEvents.onRewardedVideoAdReadyEvent -= RewardedVideoAdReadyEvent;
        IronSourceEvents.onRewardedVideoAdReadyEvent += RewardedVideoAdReadyEvent;
        IronSourceEvents.onRewardedVideoAdOpenedEvent -= RewardedVideoAdOpenedEvent;
        IronSourceEvents.onRewardedVideoAdOpenedEvent += RewardedVideoAdOpenedEvent;
        IronSourceEvents.onRewardedVideoAdClosedEvent -= RewardedVideoAdClosedEvent;
        IronSourceEvents.onRewardedVideoAdClosedEvent += RewardedVideoAdClosedEvent;
        IronSourceEvents.onRewardedVideoAdClickedEvent -= RewardedVideoAdClickedEvent;
        IronSourceEvents.onRewardedVideoAdClickedEvent += RewardedVideoAdClickedEvent;
        IronSourceEvents.onRewardedVideoAdRewardedEvent -= RewardedVideoAdRewardedEvent;
        IronSourceEvents.onRewardedVideoAdRewardedEvent += RewardedVideoAdRewardedEvent;
        IronSourceEvents.onRewardedVideoAdAvailableEvent -= RewardedVideoAdAvailableEvent;
        IronSourceEvents.onRewardedVideoAdAvailableEvent += RewardedVideoAdAvailableEvent;
        IronSourceEvents.onRewardedVideoAdShowFailedEvent -= RewardedVideoAdShowFailedEvent;
        IronSourceEvents.onRewardedVideoAdShowFailedEvent += RewardedVideoAdShowFailedEvent;
        IronSourceEvents.onRewardedVideoAdLoadFailedEvent -= RewardedVideoLoadFailedEvent;
        IronSourceEvents.onRewardedVideoAdLoadFailedEvent += RewardedVideoLoadFailedEvent;
        IronSourceEvents.onRewardedVideoAdUnavailableEvent -= RewardedVideoAdUnavailableEvent;
        IronSourceEvents.onRewardedVideoAdUnavailableEvent += RewardedVideoAdUnavailableEvent;

        IronSourceEvents.onBannerAdLoadedEvent -= BannerAdLoadedEvent;
        IronSourceEvents.onBannerAdLoadedEvent += BannerAdLoadedEvent;
        IronSourceEvents.onBannerAdClickedEvent -= BannerAdClickedEvent;
        IronSourceEvents.onBannerAdClickedEvent += BannerAdClickedEvent;
        IronSourceEvents.onBannerAdLoadFailedEvent -= BannerAdLoadFailedEvent;
        IronSourceEvents.onBannerAdLoadFailedEvent += BannerAdLoadFailedEvent;
        IronSourceEvents.onBannerAdLeftApplicationEvent -= BannerAdLeftApplicationEvent;
        IronSourceEvents.onBannerAdLeftApplicationEvent += BannerAdLeftApplicationEvent;
        IronSourceEvents.onBannerAdScreenDismissedEvent -= BannerAdScreenDismissedEvent;
        IronSourceEvents.onBannerAdScreenDismissedEvent += BannerAdScreenDismissedEvent;
        IronSourceEvents.onBannerAdScreenPresentedEvent -= BannerAdScreenPresentedEvent;
        IronSourceEvents.onBannerAdScreenPresentedEvent += BannerAdScreenPresentedEvent;

        IronSourceEvents.onImpressionDataReadyEvent -= ImpressionSuccessEvent;
        IronSourceEvents.onImpressionDataReadyEvent += ImpressionSuccessEvent;
    }

    /// <summary>
    /// Returns true when an ad is already available or a request was sent, so true does not mean
    /// loaded: the outcome of a request arrives through the ready or failed events. Units that are
    /// not empty are refused, which prevents a second request while one is loading or loaded.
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
                    // The plugin may already hold an interstitial; the unit is then marked loaded
                    // at once, with no request and no load report from here.
                    if (IronSource.isInterstitialReady())
                    {
                        ad.SetLoaded();
                        return true;
                    }
                    // Stored before the request, since the ready and failed handlers read it to
                    // name the unit in their load report.
                    lastInterstitialLoad = ad;
                    SDKDebug.Log(SERVICE, PREFIX + "Load interstitial ad");
                    IronSource.loadInterstitial();
                    ad.SetStartedLoading();
                    return true;
                case AdData.TYPE_VIDEO:
                    // Same shortcut as for interstitials: an available video needs no new request.
                    if (IronSource.isRewardedVideoAvailable())
                    {
                        ad.SetLoaded();
                        return true;
                    }
                    lastRewardedLoad = ad;
                    SDKDebug.Log(SERVICE, PREFIX + "Load video ad");
                    IronSource.loadRewardedVideo();
                    ad.SetStartedLoading();
                    return true;
                // A banner without preferences does not match this case and falls to the default,
                // which marks the unit as failed.
                case AdData.TYPE_BANNER when prefs != null:
                    SDKDebug.Log(SERVICE, PREFIX + "Load banner ad");
                    IronSourceBannerPosition position;
                    // An unknown position returns false and leaves the unit's state alone.
                    switch (prefs.banner_position)
                    {
                        case AdPreferences.TOP: position = IronSourceBannerPosition.TOP; break;
                        case AdPreferences.BOTTOM: position = IronSourceBannerPosition.BOTTOM; break;
                        default: return false;
                    }
                    IronSourceBannerSize size;
                    // An unknown size marks the unit as failed, and no banner is requested.
                    switch (prefs.banner_size)
                    {
                        case AdPreferences.SMALL: size = IronSourceBannerSize.BANNER; break;
                        case AdPreferences.LARGE: size = IronSourceBannerSize.LARGE; break;
                        case AdPreferences.SMART: size = IronSourceBannerSize.SMART; break;
                        default:
                            ad.SetFailedToLoad();
                            return false;
                    }
                    IronSource.loadBanner(size, position);
                    // Hidden straight after the request so that the banner does not appear when it
                    // loads; ShowAd displays it when it is wanted.
                    IronSource.hideBanner();
                    ad.SetStartedLoading();
                    return true;
                default:
                    ad.SetFailedToLoad();
                    return false;
            }
        }
        catch (Exception e)
        {
            // Plugin exceptions end here and become a refused load, so callers need only check the
            // result; the unit keeps whatever state it had when the exception was thrown.
            Log.Error("IronSource LoadAd exception: " + e.Message);
            return false;
        }
    }

    public override void HideBannerAd()
    {
        SDKDebug.Log(SERVICE, PREFIX + "Hide banner ad");
        IronSource.hideBanner();
    }

    /// <summary>
    /// Returns true when the plugin was asked to show the ad, not when it is on screen; the opened,
    /// closed and show-failed events tell the rest.
    /// </summary>
    public override bool ShowAd(AdData ad)
    {
        try
        {
            if (state == STATE_DISABLED) return false;
            base.ShowAd(ad);
            // Read after the base call; without a current location the plugin gets an empty
            // placement name.
            string placement = location_showing != null ? location_showing.KeywordText : "";
            switch (ad.type)
            {
                case AdData.TYPE_INTERSTITIAL:
                    // A unit may be marked loaded while the plugin no longer has an ad. It is
                    // emptied here so that LoadAd, which accepts only empty units, can request a
                    // new one.
                    if (!IronSource.isInterstitialReady())
                    {
                        ad.SetEmpty();
                        return false;
                    }
                    last_shown_ad_type = AdData.TYPE_INTERSTITIAL;
                    // Cleared before the show call, so that an impression from an earlier ad
                    // cannot suppress this ad's fallback report.
                    impression_success_event_called = false;
                    SDKDebug.Log(SERVICE, PREFIX + "Show interstitial ad");
                    IronSource.showInterstitial(placement);
                    // Opens the gate in Showing; without it the opened and closed events of this
                    // ad would be dropped.
                    state = STATE_SHOWING_AD;
                    return true;
                case AdData.TYPE_VIDEO:
                    if (!IronSource.isRewardedVideoAvailable())
                    {
                        ad.SetEmpty();
                        return false;
                    }
                    last_shown_ad_type = AdData.TYPE_VIDEO;
                    impression_success_event_called = false;
                    SDKDebug.Log(SERVICE, PREFIX + "Show video ad");
                    IronSource.showRewardedVideo(placement);
                    state = STATE_SHOWING_AD;
                    // Forgets the reward of the previous video, which would otherwise count for
                    // this one.
                    completed = false;
                    return true;
                case AdData.TYPE_BANNER:
                    // A banner does not change state, so it never counts as the showing ad that
                    // Showing checks for.
                    SDKDebug.Log(SERVICE, PREFIX + "Show banner ad");
                    IronSource.displayBanner();
                    return true;
                default:
                    return false;
            }
        }
        catch (Exception e)
        {
            Log.Error("IronSource ShowAd exception: " + e.Message);
            return false;
        }
    }

    /// <summary>
    /// Finishes a closed video once the reward has come or the wait has run out. The reward may
    /// arrive before or after the close event: if it is already there, the first Update after
    /// closing reports success; otherwise up to four calls pass before failure is reported.
    /// </summary>
    public override void Update()
    {
        base.Update();
        // Runs before the early return, so show tracks keep counting when no reward is awaited.
        RunShowTracks();
        if (!wait_for_reward) return;
        if (!completed && iteration_count <= WAIT_ITERATION_LIMIT)
        {
            iteration_count++;
            return;
        }
        SDKDebug.Log(SERVICE, PREFIX + "Event video ad gave reward in update: " + (completed ? "True" : "False"));
        // Both wait fields are reset before the result goes out, so this block runs once per
        // closed video.
        iteration_count = 0;
        wait_for_reward = false;
        AdCompleted(completed);
        state = STATE_ENABLED;
        TrackEvent(EVENT_FINISHED, location_showing, AdData.TYPE_VIDEO, current_impression_data, true);
        // Emptying the unit lets LoadAd accept it again.
        SetAdEmpty(null, AdData.TYPE_VIDEO);
    }

    // ---- Shown-ad fallback ----

    /// <summary>Reports the shown ad without impression data when none has come a frame and <see cref="SHOW_TRACK_WAIT"/> after it opened.</summary>
    void TrackAdShow(string type) => showTracks.Add(new ShowTrack { type = type, left = SHOW_TRACK_WAIT });

    /// <summary>
    /// Advances each entry once per Update and reports those that are due. With 1.0 left and passes
    /// of 0.4 seconds, the first pass only marks the frame, the next two leave 0.6 and 0.2, and the
    /// fourth goes below zero and reports.
    /// </summary>
    void RunShowTracks()
    {
        for (int i = 0; i < showTracks.Count; i++)
        {
            var track = showTracks[i];
            if (!track.frameWaited)
            {
                track.frameWaited = true;
                continue;
            }
            track.left -= TimeUtils.capped_unscaled_delta_time;
            if (track.left > 0) continue;
            // Removal shifts later entries down one place, so the index steps back: after removing
            // entry 0, the old entry 1 is visited next at index 0 instead of being skipped.
            showTracks.RemoveAt(i--);
            // Impression data has already produced the show report, so the entry is dropped
            // silently.
            if (impression_success_event_called) continue;
            SDKDebug.Log(SERVICE, PREFIX + "tracking shown ad without additional impression data");
            TrackEvent(EVENT_SHOW, location_showing, track.type, null, true);
        }
    }

    // ---- Plugin events ----

    /// <summary>Open, close and show-failed answers mean nothing while no ad of this adapter is up; they are logged and dropped.</summary>
    bool Showing(string what)
    {
        if (state == STATE_SHOWING_AD) return true;
        SDKDebug.Log(SERVICE, PREFIX + what + " while no ad is showing, ignored");
        return false;
    }

    /// <summary>
    /// The event carries no unit, so the state change addresses units by type with a null unit,
    /// while the load report uses the unit stored by LoadAd. Not gated by Showing, because loads
    /// can finish when no ad is up.
    /// </summary>
    void InterstitialAdReadyEvent()
    {
        SDKDebug.Log(SERVICE, PREFIX + "Event interstitial ad loaded");
        SetAdLoaded(null, AdData.TYPE_INTERSTITIAL);
        TrackVexametricsAdLoadEvent(lastInterstitialLoad, null);
        TrackEvent(EVENT_LOADED, location_showing, AdData.TYPE_INTERSTITIAL, null, true);
    }

    void InterstitialAdOpenedEvent()
    {
        SDKDebug.Log(SERVICE, PREFIX + "Event interstitial ad opened");
        if (!Showing("Interstitial opened")) return;
        // Opening only starts the wait; the show report comes from impression data or, failing
        // that, from RunShowTracks.
        TrackAdShow(AdData.TYPE_INTERSTITIAL);
    }

    /// <summary>
    /// An interstitial has no reward to wait for, so it is finished here at once and always counts
    /// as completed, unlike a video, which Update finishes.
    /// </summary>
    void InterstitialAdClosedEvent()
    {
        SDKDebug.Log(SERVICE, PREFIX + "Event interstitial ad closed");
        if (!Showing("Interstitial closed")) return;
        AdCompleted(true);
        state = STATE_ENABLED;
        TrackEvent(EVENT_FINISHED, location_showing, AdData.TYPE_INTERSTITIAL, current_impression_data, true);
        SetAdEmpty(null, AdData.TYPE_INTERSTITIAL);
        // Checks the other full-screen type too: a video unit still marked loaded although the
        // plugin has none available is emptied, so that it can be requested again.
        if (!IronSource.isRewardedVideoAvailable() && GetAdState(null, AdData.TYPE_VIDEO) == AdData.STATE_LOADED)
            SetAdEmpty(null, AdData.TYPE_VIDEO);
    }

    void InterstitialAdClickedEvent()
    {
        SDKDebug.Log(SERVICE, PREFIX + "Event interstitial ad clicked");
        TrackEvent(EVENT_CLICK, location_showing, AdData.TYPE_INTERSTITIAL, current_impression_data, true);
    }

    void InterstitialAdShowFailedEvent(IronSourceError error)
    {
        SDKDebug.Log(SERVICE, PREFIX + "Event failed to show interstitial ad");
        if (!Showing("Interstitial show failure")) return;
        SetAdFailedToLoad(null, AdData.TYPE_INTERSTITIAL);
        AdCompleted(false);
    }

    /// <summary>
    /// Marks the interstitial as failed and reports the stored unit with the error code as the
    /// reason.
    /// </summary>
    void InterstitialAdLoadFailedEvent(IronSourceError error)
    {
        SDKDebug.Log(SERVICE, PREFIX + "Event failed to load interstitial ad ");
        SetAdFailedToLoad(null, AdData.TYPE_INTERSTITIAL);
        TrackVexametricsAdLoadEvent(lastInterstitialLoad, FailureReason(error));
    }

    void InterstitialAdShowSucceededEvent() => SDKDebug.Log(SERVICE, PREFIX + "Event interstitial ad shown successfully");

    void RewardedVideoAdReadyEvent()
    {
        SDKDebug.Log(SERVICE, PREFIX + "Event video ad loaded");
        SetAdLoaded(null, AdData.TYPE_VIDEO);
        TrackEvent(EVENT_LOADED, location_showing, AdData.TYPE_VIDEO, null, true);
        TrackVexametricsAdLoadEvent(lastRewardedLoad, null);
    }

    /// <summary>
    /// Availability is handled exactly like readiness: the video is marked loaded and both reports
    /// are sent.
    /// </summary>
    void RewardedVideoAdAvailableEvent() => RewardedVideoAdReadyEvent();

    void RewardedVideoAdOpenedEvent()
    {
        SDKDebug.Log(SERVICE, PREFIX + "Event video ad opened");
        if (!Showing("Video opened")) return;
        TrackAdShow(AdData.TYPE_VIDEO);
    }

    /// <summary>
    /// Does not finish the video, because the reward event may still be on its way; it starts the
    /// wait that Update ends, and state stays at showing until then.
    /// </summary>
    void RewardedVideoAdClosedEvent()
    {
        SDKDebug.Log(SERVICE, PREFIX + "Event video ad closed");
        if (!Showing("Video closed")) return;
        iteration_count = 0;
        wait_for_reward = true;
        // The counterpart of the check after an interstitial: an interstitial unit marked loaded
        // without a ready ad is emptied.
        if (!IronSource.isInterstitialReady() && GetAdState(null, AdData.TYPE_INTERSTITIAL) == AdData.STATE_LOADED)
            SetAdEmpty(null, AdData.TYPE_INTERSTITIAL);
    }

    void RewardedVideoAdClickedEvent(IronSourcePlacement placement)
    {
        SDKDebug.Log(SERVICE, PREFIX + "Event video ad clicked");
        TrackEvent(EVENT_CLICK, location_showing, AdData.TYPE_VIDEO, current_impression_data, true);
    }

    /// <summary>
    /// Only records the reward. AdCompleted is called from Update after the close event, so the
    /// result goes out once whichever event comes first.
    /// </summary>
    void RewardedVideoAdRewardedEvent(IronSourcePlacement placement)
    {
        SDKDebug.Log(SERVICE, PREFIX + "Event video ad gave reward");
        completed = true;
    }

    void RewardedVideoAdShowFailedEvent(IronSourceError error)
    {
        SDKDebug.Log(SERVICE, PREFIX + "Event failed to show video ad");
        if (!Showing("Video show failure")) return;
        SetAdFailedToLoad(null, AdData.TYPE_VIDEO);
        AdCompleted(false);
    }

    /// <summary>
    /// The log tolerates a null error, and FailureReason turns one into code 0.
    /// </summary>
    void RewardedVideoLoadFailedEvent(IronSourceError error)
    {
        SDKDebug.Log(SERVICE, PREFIX + "Event video ad failed loading\nReason: " + (error != null ? error.getDescription() : null));
        SetAdFailedToLoad(null, AdData.TYPE_VIDEO);
        TrackVexametricsAdLoadEvent(lastRewardedLoad, FailureReason(error));
    }

    /// <summary>
    /// Sends a load report with a fixed reason in place of an error code; the unit's state is not
    /// changed here.
    /// </summary>
    void RewardedVideoAdUnavailableEvent()
    {
        SDKDebug.Log(SERVICE, PREFIX + "Event video ad unavailable");
        TrackVexametricsAdLoadEvent(lastRewardedLoad, "adUnavailable");
    }

    /// <summary>
    /// Banner load answers change only the unit's state; unlike the other two types they send no
    /// load report.
    /// </summary>
    void BannerAdLoadedEvent()
    {
        SDKDebug.Log(SERVICE, PREFIX + "Event banner ad loaded");
        SetAdLoaded(null, AdData.TYPE_BANNER);
    }

    void BannerAdLoadFailedEvent(IronSourceError error)
    {
        SDKDebug.Log(SERVICE, PREFIX + "Event failed to load banner ad");
        SetAdFailedToLoad(null, AdData.TYPE_BANNER);
    }

    void BannerAdClickedEvent()
    {
        SDKDebug.Log(SERVICE, PREFIX + "Event banner ad clicked");
        TrackEvent(EVENT_CLICK, location_showing, AdData.TYPE_BANNER, current_impression_data, true);
    }

    void BannerAdScreenPresentedEvent() => SDKDebug.Log(SERVICE, PREFIX + "Event banner ad shown");

    void BannerAdScreenDismissedEvent() => SDKDebug.Log(SERVICE, PREFIX + "Event banner ad closed");

    void BannerAdLeftApplicationEvent() => SDKDebug.Log(SERVICE, PREFIX + "Event banner ad left application");

    /// <summary>
    /// Reports the shown ad together with its impression data. Null data is dropped before the flag
    /// is set, so the fallback can still report the show.
    /// </summary>
    void ImpressionSuccessEvent(IronSourceImpressionData data)
    {
        SDKDebug.Log(SERVICE, PREFIX + "ImpressionSuccessEvent: _impression_data=" + (data != null ? data.ToString() : "null"));
        if (data == null) return;
        impression_success_event_called = true;
        // A new record for each event, so records passed to earlier reports are not overwritten;
        // clicks and finishes reported later use this one.
        var record = new ImpressionData().Init(data);
        current_impression_data = record;
        TrackEvent(EVENT_SHOW, location_showing, last_shown_ad_type, record, true);
    }

    void SegmentReceivedEvent(string segment) => SDKDebug.Log(SERVICE, PREFIX + "user's segment is '" + segment + "'");

    /// <summary>
    /// Subscribed only in test mode; the suite can be opened only once the plugin has finished
    /// starting.
    /// </summary>
    void SdkInitializationCompletedEvent() => IronSource.launchTestSuite();

    /// <summary>
    /// Builds the reason text: code 509 gives "failedToLoad_code_509" and a null error gives
    /// "failedToLoad_code_0". The invariant culture keeps the text the same under any device
    /// language, so reports can be grouped by it.
    /// </summary>
    static string FailureReason(IronSourceError? error) =>
        "failedToLoad_code_" + (error != null ? error.getCode() : 0).ToString(CultureInfo.InvariantCulture);

    /// <summary>The load report of a unit to the event service.</summary>
    public void TrackVexametricsAdLoadEvent(AdData? unit, string? reason) => TrackAdLoadResult(unit, reason);
}
