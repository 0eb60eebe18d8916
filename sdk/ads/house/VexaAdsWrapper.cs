/*
 * Runs the house ads as one service of the mediation. RegisterAdService queues an instance; Init
 * then connects the facade, sends the settings and subscribes the handlers. LoadAd and ShowAd only
 * start work in the engine, whose results arrive later as static VexaAds events and run through
 * the shared steps Loaded, Opened, Closed, NoFill and Failed. These steps rely on three shared
 * values: state, which ShowAd sets and Opened and Closed test; completed, which decides how a show
 * ends; and lastAdData, which ties a load event to the unit that was requested.
 */
using System.Collections;
using Engine;
using VexaWORKS.Utils.Debug.Console;

namespace VexaWORKS.Ads;

/// <summary>
/// The adapter through which the mediation shows the maker's own house ads. It maps the unit types
/// onto the house-ads facade, hands the engine the configuration's house-ads settings, and turns the
/// engine's events into unit states, ad event reports (impression records from the configured
/// rates) and load reports. The interstitial-video and rewarded-video units go together: a loaded or
/// cached event of either marks both, and a plain show of either empties both.
/// </summary>
public class VexaAdsWrapper : AdService
{
    /// <summary>
    /// Names this platform when ImpressionFromRate builds an impression record.
    /// </summary>
    public const string PLATFORM_NAME = "VexaAds";
    public const string PREFIX = "VexaAds: ";
    /// <summary>The console tab this adapter adds, and its template's resource path.</summary>
    public const string DEBUG_TAB_NAME = "VexaAds";
    public const string DEBUG_TAB_TEMPLATE = "Prefabs/DebugConsole_ContentVexaAds";
    /// <summary>
    /// With 5 attempts and 1 second between them, the console is looked for at about 0, 1, 2, 3 and
    /// 4 seconds after Init.
    /// </summary>
    public const int DEBUG_TAB_ATTEMPTS = 5;
    public const float DEBUG_TAB_RETRY_SECONDS = 1f;
    const SDKDebug.ServiceName SERVICE = SDKDebug.ServiceName.VexaAds;
    /// <summary>
    /// Searched for as a case-sensitive part of the engine's error text, so the text may hold more
    /// than this word.
    /// </summary>
    const string TIMEOUT_ERROR = "TIMEOUT_ERROR";

    /// <summary>Handed to the engine's shared-data set-up before it starts.</summary>
    public static string shared_data_name = "group.com.vexaworks.shared";

    /// <summary>The full-screen ad now up counts as completed.</summary>
    public bool completed;
    /// <summary>The unit of the last load request of each type.</summary>
    public readonly Dictionary<string, AdData> lastAdData;

    public VexaAdsWrapper()
    {
        // Keyed by unit type with at most one unit each: a new request of a type replaces the
        // earlier unit.
        lastAdData = new Dictionary<string, AdData>(StringComparer.Ordinal);
        completed = false;
        service_id = SERVICE_VEXAADS;
        // From load time on, so the engine's own lines reach the SDK log however early they come.
        VexaAds.OnLoggedNativeMessage += OnLoggedNativeMessage;
    }

    /// <summary>Load-time hook: one adapter joins the mediation's uninitialised services.</summary>
    public static void RegisterAdService() => AdServices.unintialized_ad_services.Add(new VexaAdsWrapper());

    /// <summary>
    /// The order matters. The bridge must be connected before settings are sent, since the Android
    /// bridge drops calls made without its handles, and the settings and the shared data name are
    /// handed over before facade.Init.
    /// </summary>
    public override void Init()
    {
        SDKDebug.InitDebugService(SERVICE);
        var facade = VexaAds.instance;
        // Thrown before anything is sent or subscribed, and before state is set to enabled.
        if (facade == null) throw new InvalidOperationException("VexaAds: no house-ads facade object is awake");
        facade.InitNativeBridge();
        // Without a loaded configuration a new AppConfigSettings supplies its own initial values,
        // so the same setters are called either way.
        Configure(facade, AppConfig.settings ?? new AppConfigSettings());
        // The name is a public static field, so it can be changed until Init runs; null or empty
        // skips the call.
        if (!string.IsNullOrEmpty(shared_data_name)) facade.initSharedData(shared_data_name);
        facade.Init();
        // Of this adapter's handlers, only the one for logged messages, attached in the
        // constructor, hears events raised before this point.
        Subscribe();
        // Comes after facade.Init and only in a run that SavedData marks as the first.
        if (SavedData.first_run) facade.TrackInstall();
        Log(PREFIX + "Initialization sucessful");
        // The facade serves as the coroutine's host. Init does not wait for it, so a late or
        // missing console does not hold up the service.
        facade.StartCoroutine(AddDebugConsoleTab(DEBUG_TAB_ATTEMPTS));
        // Set last, so an exception in a step above does not leave the service marked as enabled
        // by this call.
        state = STATE_ENABLED;
    }

    /// <summary>The configuration's house-ads settings, in the engine's order, each as the document gives it.</summary>
    static void Configure(VexaAds facade, AppConfigSettings s)
    {
        // Either source is enough: a configuration flag of true turns debug mode on even when the
        // service is not in test mode, and the reverse.
        facade.SetDebugMode(SDKDebug.IsServiceInTestMode(SERVICE) || s.vexa_ads_debug_enabled);
        facade.SetCacheIdleTimeout(s.vexa_ads_cache_idle_timeout);
        facade.SetCacheFailedTimeout(s.vexa_ads_cache_failed_timeout);
        facade.SetCacheHandleTimeout(s.vexa_ads_cache_handle_timeout);
        facade.SetConnectionSpeedLimit(s.vexa_ads_connection_speed_limit);
        facade.SetConnectionTimeout(s.vexa_ads_connection_timeout);
        facade.SetSpeedTestPacketUrl(s.vexa_ads_speed_test_packet_url);
        facade.SetSpeedTestPacketSize(s.vexa_ads_speed_test_packet_size);
        facade.SetVastUrl(s.vexa_ads_vast_url);
        facade.SetCacheStaticLimit(s.vexa_ads_cache_static_limit);
        facade.SetCacheVideoLimit(s.vexa_ads_cache_video_limit);
        facade.SetCachePanelLimit(s.vexa_ads_cache_panel_limit);
        facade.SetCachedAdsQueueLimit(s.vexa_ads_queue_limit);
        facade.SetAutoCacheStaticState(s.vexa_ads_auto_cache_static_enabled);
        facade.SetAutoCacheVideoState(s.vexa_ads_auto_cache_video_enabled);
        facade.SetAutoCachePanelState(s.vexa_ads_auto_cache_panel_enabled);
        facade.SetCachedAdsQueueState(s.vexa_ads_queue_enabled);
        facade.SetInstallTrackingUrl(s.vexa_ads_install_tracking_url);
        facade.SetCloseableVideo(s.vexa_ads_closable_video_enabled);
        facade.InterstitialVideoDuration(s.vexa_ads_video_interstitial_duration);
        facade.SetSingularEnabled(s.vexa_ads_singular_enabled);
        // The capping switches come first and the numbers they work with follow further down. Each
        // is a separate call, so a new capping setting needs its own line here to reach the
        // engine.
        facade.SetCampaignCappingState(s.vexa_ads_capping_campaign_capping_enabled);
        facade.SetCreativeCappingState(s.vexa_ads_capping_creative_capping_enabled);
        facade.SetGameCappingState(s.vexa_ads_capping_game_capping_enabled);
        facade.SetCampaignInRowCappingState(s.vexa_ads_campaigns_in_a_row_capping_enabled);
        facade.SetCreativeInRowCappingState(s.vexa_ads_capping_creative_in_a_row_capping_enabled);
        facade.SetGameInRowCappingState(s.vexa_ads_capping_game_in_a_row_capping_enabled);
        facade.SetCampaignMaxLoadsCappingState(s.vexa_ads_capping_max_campaigns_per_session_capping_enabled);
        facade.SetCreativeMaxLoadsCappingState(s.vexa_ads_capping_max_creatives_per_session_capping_enabled);
        facade.SetGameMaxLoadsCappingState(s.vexa_ads_capping_max_game_per_session_capping_enabled);
        facade.SetCampaignsCappedByAdType(s.vexa_ads_capping_campaigns_capped_by_ad_type);
        facade.SetCreativeCappedByAdType(s.vexa_ads_capping_creatives_capped_by_ad_type);
        facade.SetGamesCappedByAdType(s.vexa_ads_capping_games_by_ad_type);
        // The limits are sent whether or not the matching switch above is on, so a number alone
        // does not show that its capping is active.
        facade.SetCampaignsInRowLimit(s.vexa_ads_capping_limit_campaigns_in_a_row);
        facade.SetCreativeInRowLimit(s.vexa_ads_capping_limit_creatives_in_a_row);
        facade.SetGameInRowLimit(s.vexa_ads_capping_limit_games_in_row);
        facade.SetCappingPerCampaign(s.vexa_ads_capping_by_campaign_limit);
        facade.SetCappingPerCreative(s.vexa_ads_capping_by_creative_limit);
        facade.SetCappingPerGame(s.vexa_ads_capping_by_game_limit);
    }

    /// <summary>Each handler on its own event's list, in the engine's order; never twice.</summary>
    void Subscribe()
    {
        // Removing a handler that is not on the list does nothing, so the first pass only adds,
        // and a second Init still leaves one entry. Without the removal each event would be
        // handled twice after it. The lists are static, so they also keep this adapter in memory.
        VexaAds.OnInterstitialLoaded -= InterstitialLoaded; VexaAds.OnInterstitialLoaded += InterstitialLoaded;
        VexaAds.OnInterstitialOpened -= InterstitialOpened; VexaAds.OnInterstitialOpened += InterstitialOpened;
        VexaAds.OnInterstitialClicked -= InterstitialClicked; VexaAds.OnInterstitialClicked += InterstitialClicked;
        VexaAds.OnInterstitialClosed -= InterstitialClosed; VexaAds.OnInterstitialClosed += InterstitialClosed;
        VexaAds.OnInterstitialNoFill -= InterstitialNoFill; VexaAds.OnInterstitialNoFill += InterstitialNoFill;
        VexaAds.OnInterstitialError -= InterstitialError; VexaAds.OnInterstitialError += InterstitialError;
        VexaAds.OnInterstitialCached -= InterstitialCached; VexaAds.OnInterstitialCached += InterstitialCached;

        // The video types have a completed event that the plain interstitial lacks; it sets
        // completed between opening and closing.
        VexaAds.OnInterstitialVideoLoaded -= InterstitialVideoLoaded; VexaAds.OnInterstitialVideoLoaded += InterstitialVideoLoaded;
        VexaAds.OnInterstitialVideoOpened -= InterstitialVideoOpened; VexaAds.OnInterstitialVideoOpened += InterstitialVideoOpened;
        VexaAds.OnInterstitialVideoClosed -= InterstitialVideoClosed; VexaAds.OnInterstitialVideoClosed += InterstitialVideoClosed;
        VexaAds.OnInterstitialVideoCompleted -= InterstitialVideoCompleted; VexaAds.OnInterstitialVideoCompleted += InterstitialVideoCompleted;
        VexaAds.OnInterstitialVideoClicked -= InterstitialVideoClicked; VexaAds.OnInterstitialVideoClicked += InterstitialVideoClicked;
        VexaAds.OnInterstitialVideoNoFill -= InterstitialVideoNoFill; VexaAds.OnInterstitialVideoNoFill += InterstitialVideoNoFill;
        VexaAds.OnInterstitialVideoError -= InterstitialVideoError; VexaAds.OnInterstitialVideoError += InterstitialVideoError;
        VexaAds.OnInterstitialVideoCached -= InterstitialVideoCached; VexaAds.OnInterstitialVideoCached += InterstitialVideoCached;

        VexaAds.OnRewardedVideoLoaded -= RewardedVideoLoaded; VexaAds.OnRewardedVideoLoaded += RewardedVideoLoaded;
        VexaAds.OnRewardedVideoOpened -= RewardedVideoOpened; VexaAds.OnRewardedVideoOpened += RewardedVideoOpened;
        VexaAds.OnRewardedVideoClosed -= RewardedVideoClosed; VexaAds.OnRewardedVideoClosed += RewardedVideoClosed;
        VexaAds.OnRewardedVideoCompleted -= RewardedVideoCompleted; VexaAds.OnRewardedVideoCompleted += RewardedVideoCompleted;
        VexaAds.OnRewardedVideoClicked -= RewardedVideoClicked; VexaAds.OnRewardedVideoClicked += RewardedVideoClicked;
        VexaAds.OnRewardedVideoNoFill -= RewardedVideoNoFill; VexaAds.OnRewardedVideoNoFill += RewardedVideoNoFill;
        VexaAds.OnRewardedVideoError -= RewardedVideoError; VexaAds.OnRewardedVideoError += RewardedVideoError;
        VexaAds.OnRewardedVideoCached -= RewardedVideoCached; VexaAds.OnRewardedVideoCached += RewardedVideoCached;

        VexaAds.OnPlayableLoaded -= PlayableLoaded; VexaAds.OnPlayableLoaded += PlayableLoaded;
        VexaAds.OnPlayableOpened -= PlayableOpened; VexaAds.OnPlayableOpened += PlayableOpened;
        VexaAds.OnPlayableClosed -= PlayableClosed; VexaAds.OnPlayableClosed += PlayableClosed;
        VexaAds.OnPlayableCompleted -= PlayableCompleted; VexaAds.OnPlayableCompleted += PlayableCompleted;
        VexaAds.OnPlayableClicked -= PlayableClicked; VexaAds.OnPlayableClicked += PlayableClicked;
        VexaAds.OnPlayableNoFill -= PlayableNoFill; VexaAds.OnPlayableNoFill += PlayableNoFill;
        VexaAds.OnPlayableError -= PlayableError; VexaAds.OnPlayableError += PlayableError;
        VexaAds.OnPlayableCached -= PlayableCached; VexaAds.OnPlayableCached += PlayableCached;

        // The panel has no closed or completed event, so its handlers do not use the Opened and
        // Closed steps.
        VexaAds.OnPanelLoaded -= PanelLoaded; VexaAds.OnPanelLoaded += PanelLoaded;
        VexaAds.OnPanelShow -= PanelShow; VexaAds.OnPanelShow += PanelShow;
        VexaAds.OnPanelClick -= PanelClick; VexaAds.OnPanelClick += PanelClick;
        VexaAds.OnPanelNoFill -= PanelNoFill; VexaAds.OnPanelNoFill += PanelNoFill;
        VexaAds.OnPanelError -= PanelError; VexaAds.OnPanelError += PanelError;
    }

    /// <summary>
    /// True means that the request was handed to the engine, not that an ad is ready; that is
    /// reported later by a loaded, no-fill or error event. False covers a unit that is not empty,
    /// an unknown type and an exception.
    /// </summary>
    public override bool LoadAd(AdData ad, AdPreferences? prefs)
    {
        try
        {
            // A unit that is loading or loaded keeps its state, and the entry in lastAdData stays
            // as it was.
            if (ad.state != AdData.STATE_EMPTY) return false;
            string? log;
            Action? load;
            // If there is no facade, taking its load method in the switch throws. That happens
            // before the unit is recorded or marked, and the catch block turns it into false.
            var facade = VexaAds.instance;
            switch (ad.type)
            {
                case AdData.TYPE_INTERSTITIAL: log = "Load interstitial ad"; load = facade!.LoadInterstitial; break;
                case AdData.TYPE_INTERSTITIAL_VIDEO: log = "Load interstitial video ad"; load = facade!.LoadInterstitialVideo; break;
                case AdData.TYPE_VIDEO: log = "Load video ad"; load = facade!.LoadRewardedVideo; break;
                case AdData.TYPE_PLAYABLE: log = "Load playable ad"; load = facade!.LoadPlayable; break;
                case AdData.TYPE_PANEL: log = "Load panel ad"; load = facade!.LoadPanel; break;
                // Leaves before the unit is recorded, so an unknown type gets no entry in
                // lastAdData.
                default: return false;
            }
            // Recorded before load() runs, so that an event raised during that call already finds
            // this unit for its load report.
            lastAdData[ad.type] = ad;
            Log(PREFIX + log);
            // Also done before load(): marking the unit afterwards could overwrite the result of
            // an event that arrived during the call.
            ad.SetStartedLoading();
            load();
            return true;
        }
        catch (Exception e)
        {
            // Engine.Log is written out because a plain Log in this class means the private method
            // further down.
            Engine.Log.Error("VexaAds LoadAd exception: " + e.Message);
            return false;
        }
    }

    /// <summary>
    /// True tells the mediation that a full-screen show was started. The panel, an unknown type and
    /// an exception give false.
    /// </summary>
    public override bool ShowAd(AdData ad)
    {
        try
        {
            // The engine's cache serves a unit that it holds although the unit is not loaded.
            bool cached = ad.state != AdData.STATE_LOADED && ad.is_ad_cached;
            // The cached flag is worked out before this call, so it reflects the unit as it was
            // handed in. An empty unit with is_ad_cached true is served from the cache; a loaded
            // unit takes the plain path even if it is cached too.
            base.ShowAd(ad);
            var facade = VexaAds.instance!;
            switch (ad.type)
            {
                case AdData.TYPE_INTERSTITIAL:
                    Log(PREFIX + "Show interstitial ad");
                    // Set before the engine is called, because Opened and Closed drop their event
                    // in any other state.
                    state = STATE_SHOWING_AD;
                    if (cached) facade.ShowCachedInterstitial();
                    else
                    {
                        // The loaded ad is being used up, and LoadAd accepts only an empty unit.
                        // The cached path leaves the unit as it is.
                        ad.SetEmpty();
                        facade.ShowInterstitial();
                    }
                    return true;
                case AdData.TYPE_INTERSTITIAL_VIDEO:
                    Log(PREFIX + "Show interstitial video ad");
                    state = STATE_SHOWING_AD;
                    if (cached) facade.ShowCachedInterstitialVideo();
                    else
                    {
                        // One loaded video ad marked both video units, so showing it has to empty
                        // both; otherwise the other would still count as loaded.
                        EmptyVideoUnits();
                        facade.ShowInterstitialVideo();
                    }
                    return true;
                case AdData.TYPE_VIDEO:
                    Log(PREFIX + "Show video ad");
                    state = STATE_SHOWING_AD;
                    if (cached) facade.ShowCachedRewardedVideo();
                    else
                    {
                        EmptyVideoUnits();
                        facade.ShowRewardedVideo();
                    }
                    return true;
                case AdData.TYPE_PLAYABLE:
                    Log(PREFIX + "Show playable ad");
                    state = STATE_SHOWING_AD;
                    if (cached) facade.ShowCachedPlayable();
                    else
                    {
                        // Emptied by type, as with the video units, and only on the plain path.
                        SetAdEmpty(null, AdData.TYPE_PLAYABLE);
                        facade.ShowPlayable();
                    }
                    return true;
                case AdData.TYPE_PANEL:
                    // The panel sits beside the game: the mediation treats it as not shown.
                    Log(PREFIX + "Show panel ad");
                    // The state is left alone, so showing a panel neither starts a full-screen
                    // show nor disturbs one that is running.
                    facade.ShowPanel(true);
                    return false;
                default:
                    return false;
            }
        }
        catch (Exception e)
        {
            Engine.Log.Error("VexaAds ShowAd exception: " + e.Message);
            return false;
        }
    }

    /// <summary>
    /// Counterpart of the double marking in the two video loaded handlers. If the link between
    /// these types changes, this method, those handlers and CacheVideoUnits have to change
    /// together.
    /// </summary>
    void EmptyVideoUnits()
    {
        SetAdEmpty(null, AdData.TYPE_VIDEO);
        SetAdEmpty(null, AdData.TYPE_INTERSTITIAL_VIDEO);
    }

    public override void HidePanelAd(bool show_animation)
    {
        Log(PREFIX + "Hide panel ad");
        var facade = VexaAds.instance;
        // Without a facade there is no panel to hide, so the request ends after the log line.
        if (facade != null) facade.HidePanel(show_animation);
    }

    public override void Update() => base.Update();

    /// <summary>The impression record of a shown ad from the configured rate, or none.</summary>
    public ImpressionData? GetImpressionData(string ad_type) => ImpressionFromRate(PLATFORM_NAME, ad_type);

    /// <summary>The load report of the last unit requested of the type; nothing before one was.</summary>
    public void TrackVexametricsAdLoadEvent(string type, string? reason)
    {
        // The entry is not removed after a report, so later events of the same type, such as an
        // error after a load, report the same unit until a new one is requested.
        if (lastAdData.TryGetValue(type, out var unit)) TrackAdLoadResult(unit, reason);
    }

    /// <summary>
    /// Adds the house-ads tab to the testers' console: looks for the console up to
    /// <paramref name="attempts"/> times, a second apart, then loads the tab's template a frame later.
    /// </summary>
    public IEnumerator AddDebugConsoleTab(int attempts)
    {
        // Only the branch without a console comes round again; once one is found, the coroutine
        // ends in that same pass. Zero or fewer attempts do nothing.
        for (; attempts >= 1; attempts--)
        {
            if (DebugConsole.instance == null)
            {
                // Waits in real time, so a game paused through its time scale does not hold it up.
                yield return new WaitForSecondsRealtime(DEBUG_TAB_RETRY_SECONDS);
                continue;
            }
            yield return null;
            var template = Resources.Load<SceneObject>(DEBUG_TAB_TEMPLATE);
            // Checked before the old tab is removed, so a missing template leaves the console as
            // it was.
            if (template == null) yield break;
            // Removed first so that a second Init does not leave two tabs of the same name.
            DebugConsole.RemoveTab(DEBUG_TAB_NAME);
            DebugConsole.AddTab(DEBUG_TAB_NAME, template);
            yield break;
        }
    }

    static void Log(string line) => SDKDebug.Log(SERVICE, line);

    /// <summary>
    /// Only the show reports pass a record; loads, clicks and finishes leave it null, so an
    /// impression is not attached to them.
    /// </summary>
    void Report(string event_type, string ad_type, ImpressionData? record = null) => TrackEvent(event_type, location_showing, ad_type, record, true);

    /// <summary>Open and close answers mean nothing while this adapter shows no full-screen ad; they are logged and dropped.</summary>
    bool Showing(string what)
    {
        if (state == STATE_SHOWING_AD) return true;
        Log(PREFIX + what + " while no ad is showing, ignored");
        return false;
    }

    // ---- Shared steps of the four full-screen types ----

    void Loaded(string type, params string[] marks)
    {
        // The marks are the units that change state, while type is the one that is reported. A
        // loaded interstitial video marks both video units but sends one loaded event and one load
        // report, for its own type.
        foreach (var mark in marks) SetAdLoaded(null, mark);
        Report(EVENT_LOADED, type);
        // A null reason stands for a load that succeeded; NoFill and Failed pass a text.
        TrackVexametricsAdLoadEvent(type, null);
    }

    /// <summary>
    /// The plain interstitial passes true, since it has no completed event and opening it is
    /// enough. The videos and the playable pass false and depend on their completed event.
    /// </summary>
    void Opened(string type, bool completesOnOpen)
    {
        if (!Showing("Opened")) return;
        var record = GetImpressionData(type);
        AdStarted();
        // Overwrites what the previous show left behind. Without this, a video closed early after
        // a completed one would still count as completed.
        completed = completesOnOpen;
        Report(EVENT_SHOW, type, record);
    }

    /// <summary>
    /// Ends the show with the value gathered since Opened. A rewarded video starts with false; if
    /// its completed event came, AdCompleted gets true, otherwise false.
    /// </summary>
    void Closed(string type)
    {
        if (!Showing("Closed")) return;
        AdCompleted(completed);
        Report(EVENT_FINISHED, type);
    }

    /// <summary>
    /// Empties only the type that had no fill, also for the two video types, so the other video
    /// unit keeps its state.
    /// </summary>
    void NoFill(string type)
    {
        SetAdEmpty(null, type);
        TrackVexametricsAdLoadEvent(type, "nofill");
    }

    /// <summary>
    /// A time-out only produces the load report; any other error (an absent text reads as empty) ends
    /// a running show of this type as not completed. An error of another type leaves that show alone.
    /// </summary>
    void Failed(string type, string text)
    {
        // Every condition must hold to end the show. While an interstitial is up, an error for a
        // playable fails the type test and only gives a load report; an interstitial error without
        // the time-out word ends the show as not completed.
        if (!text.Contains(TIMEOUT_ERROR, StringComparison.Ordinal) && state == STATE_SHOWING_AD && ad_showing != null && ad_showing.type == type)
            AdCompleted(false);
        // Runs in each case, with the engine's text as the reason.
        TrackVexametricsAdLoadEvent(type, text);
    }

    /// <summary>
    /// Used for log lines only. Failed receives the raw text, so its search for the time-out word
    /// does not depend on the escaping.
    /// </summary>
    static string ErrorText(VexaAdsEvent e) => OutsideText.ForLog(e.text);

    // ---- Engine events ----

    void InterstitialLoaded(VexaAdsEvent e) { Log(PREFIX + "Event interstitial ad loaded"); Loaded(AdData.TYPE_INTERSTITIAL, AdData.TYPE_INTERSTITIAL); }
    /// <summary>
    /// Passing true makes a close at any later moment count as completed.
    /// </summary>
    void InterstitialOpened(VexaAdsEvent e) { Log(PREFIX + "Event interstitial ad opened"); Opened(AdData.TYPE_INTERSTITIAL, true); }
    /// <summary>
    /// Click handlers do not test the state, so a click is reported even when this adapter has no
    /// show running.
    /// </summary>
    void InterstitialClicked(VexaAdsEvent e) { Log(PREFIX + "Event interstitial ad clicked"); Report(EVENT_CLICK, AdData.TYPE_INTERSTITIAL); }
    void InterstitialClosed(VexaAdsEvent e) { Log(PREFIX + "Event interstitial ad closed"); Closed(AdData.TYPE_INTERSTITIAL); }
    void InterstitialNoFill(VexaAdsEvent e) { Log(PREFIX + "Event interstitial ad no fill"); NoFill(AdData.TYPE_INTERSTITIAL); }
    void InterstitialCached(VexaAdsEvent e) { Log(PREFIX + "Event interstitial ad cached"); SetAdCached(null, AdData.TYPE_INTERSTITIAL); }
    void InterstitialError(VexaAdsEvent e)
    {
        string text = e.text;
        Log(PREFIX + "Event interstitial ad error with message: " + ErrorText(e));
        Failed(AdData.TYPE_INTERSTITIAL, text);
    }

    /// <summary>
    /// Marks the rewarded unit as well, since either video unit can be shown after this event.
    /// </summary>
    void InterstitialVideoLoaded(VexaAdsEvent e) { Log(PREFIX + "Event interstitial video ad loaded"); Loaded(AdData.TYPE_INTERSTITIAL_VIDEO, AdData.TYPE_VIDEO, AdData.TYPE_INTERSTITIAL_VIDEO); }
    void InterstitialVideoOpened(VexaAdsEvent e) { Log(PREFIX + "Event interstitial video ad opened"); Opened(AdData.TYPE_INTERSTITIAL_VIDEO, false); }
    void InterstitialVideoClosed(VexaAdsEvent e) { Log(PREFIX + "Event interstitial video ad closed"); Closed(AdData.TYPE_INTERSTITIAL_VIDEO); }
    /// <summary>
    /// Only sets the flag; the result is passed on when Closed runs, and the next Opened resets it.
    /// </summary>
    void InterstitialVideoCompleted(VexaAdsEvent e) { Log(PREFIX + "Event interstitial video ad completed"); completed = true; }
    void InterstitialVideoClicked(VexaAdsEvent e) { Log(PREFIX + "Event interstitial video ad clicked"); Report(EVENT_CLICK, AdData.TYPE_INTERSTITIAL_VIDEO); }
    void InterstitialVideoNoFill(VexaAdsEvent e) { Log(PREFIX + "Event interstitial video ad no fill"); NoFill(AdData.TYPE_INTERSTITIAL_VIDEO); }
    /// <summary>
    /// Marks both video units as cached, so ShowAd may take the cached path for either of them.
    /// </summary>
    void InterstitialVideoCached(VexaAdsEvent e) { Log(PREFIX + "Event interstitial video ad cached"); CacheVideoUnits(); }
    void InterstitialVideoError(VexaAdsEvent e)
    {
        string text = e.text;
        Log(PREFIX + "Event interstitial video ad error with message: " + ErrorText(e));
        Failed(AdData.TYPE_INTERSTITIAL_VIDEO, text);
    }

    /// <summary>
    /// Marks the same two units as the interstitial video, but the event and the load report go out
    /// for the rewarded type.
    /// </summary>
    void RewardedVideoLoaded(VexaAdsEvent e) { Log(PREFIX + "Event video ad loaded"); Loaded(AdData.TYPE_VIDEO, AdData.TYPE_VIDEO, AdData.TYPE_INTERSTITIAL_VIDEO); }
    void RewardedVideoOpened(VexaAdsEvent e) { Log(PREFIX + "Event video ad opened"); Opened(AdData.TYPE_VIDEO, false); }
    void RewardedVideoClosed(VexaAdsEvent e) { Log(PREFIX + "Event video ad closed"); Closed(AdData.TYPE_VIDEO); }
    /// <summary>
    /// Without this event before the close, the show ends as not completed.
    /// </summary>
    void RewardedVideoCompleted(VexaAdsEvent e) { Log(PREFIX + "Event video ad completed"); completed = true; }
    void RewardedVideoClicked(VexaAdsEvent e) { Log(PREFIX + "Event video ad clicked"); Report(EVENT_CLICK, AdData.TYPE_VIDEO); }
    void RewardedVideoNoFill(VexaAdsEvent e) { Log(PREFIX + "Event video ad no fill"); NoFill(AdData.TYPE_VIDEO); }
    void RewardedVideoCached(VexaAdsEvent e) { Log(PREFIX + "Event video ad cached"); CacheVideoUnits(); }
    void RewardedVideoError(VexaAdsEvent e)
    {
        string text = e.text;
        Log(PREFIX + "Event video ad error with message: " + ErrorText(e));
        Failed(AdData.TYPE_VIDEO, text);
    }

    /// <summary>
    /// A playable stands alone: only its own unit is marked.
    /// </summary>
    void PlayableLoaded(VexaAdsEvent e) { Log(PREFIX + "Event playable ad loaded"); Loaded(AdData.TYPE_PLAYABLE, AdData.TYPE_PLAYABLE); }
    void PlayableOpened(VexaAdsEvent e) { Log(PREFIX + "Event playable ad opened"); Opened(AdData.TYPE_PLAYABLE, false); }
    void PlayableClosed(VexaAdsEvent e) { Log(PREFIX + "Event playable ad closed"); Closed(AdData.TYPE_PLAYABLE); }
    void PlayableCompleted(VexaAdsEvent e) { Log(PREFIX + "Event playable ad completed"); completed = true; }
    void PlayableClicked(VexaAdsEvent e) { Log(PREFIX + "Event playable ad clicked"); Report(EVENT_CLICK, AdData.TYPE_PLAYABLE); }
    void PlayableNoFill(VexaAdsEvent e) { Log(PREFIX + "Event playable ad no fill"); NoFill(AdData.TYPE_PLAYABLE); }
    /// <summary>
    /// Affects only the playable unit, which has no partner type.
    /// </summary>
    void PlayableCached(VexaAdsEvent e) { Log(PREFIX + "Event playable ad cached"); SetAdCached(null, AdData.TYPE_PLAYABLE); }
    void PlayableError(VexaAdsEvent e)
    {
        string text = e.text;
        Log(PREFIX + "Event playable ad error with message: " + ErrorText(e));
        Failed(AdData.TYPE_PLAYABLE, text);
    }

    void PanelLoaded(VexaAdsEvent e) { Log(PREFIX + "Event panel ad loaded"); Loaded(AdData.TYPE_PANEL, AdData.TYPE_PANEL); }
    /// <summary>
    /// Reports the show directly, since Opened would drop it: showing a panel does not set the
    /// showing state. There is no AdStarted call for the same reason.
    /// </summary>
    void PanelShow(VexaAdsEvent e)
    {
        Log(PREFIX + "Event panel ad show");
        Report(EVENT_SHOW, AdData.TYPE_PANEL, GetImpressionData(AdData.TYPE_PANEL));
    }
    void PanelClick(VexaAdsEvent e) { Log(PREFIX + "Event panel ad click"); Report(EVENT_CLICK, AdData.TYPE_PANEL); }
    void PanelNoFill(VexaAdsEvent e) { Log(PREFIX + "Event panel ad no fill"); NoFill(AdData.TYPE_PANEL); }
    /// <summary>
    /// Reports a fixed reason in place of the engine's text and does not go through Failed, so a
    /// panel error cannot end a full-screen show.
    /// </summary>
    void PanelError(VexaAdsEvent e) { Log(PREFIX + "Event panel ad error"); TrackVexametricsAdLoadEvent(AdData.TYPE_PANEL, "error"); }

    /// <summary>
    /// Keeps the two video units in step for cached ads, as EmptyVideoUnits does when a plain show
    /// uses up a loaded one.
    /// </summary>
    void CacheVideoUnits()
    {
        SetAdCached(null, AdData.TYPE_VIDEO);
        SetAdCached(null, AdData.TYPE_INTERSTITIAL_VIDEO);
    }

    /// <summary>One line of the engine's own log, into the SDK log with control characters escaped.</summary>
    void OnLoggedNativeMessage(VexaAdsEvent e) => Log("VexaAds (native): " + OutsideText.ForLog(e.text));
}
