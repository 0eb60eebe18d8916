/*
 * Runs the house ads from static members that the main thread and worker tasks share under one
 * lock. A caller registers receivers and settings, then calls init, which opens the cache and
 * starts the campaigns fetch. A load waits for that fetch, picks a creative, brings its file into
 * the cache and notes it in loaded. A show takes the creative, reads and decodes its file on a
 * worker and puts the picture up from the main thread. Results come back through Send as numbered
 * events, not as return values. Work holds the cancellation token it started with, so Reset can
 * cut it off.
 */
using System.Globalization;
using System.Text;
using Engine;
using Engine.Rendering;
using Platform.AdNetworks;

namespace Platform.Android.HouseAds;

/// <summary>
/// Desktop stand-in of the maker's native house-ads engine, the Java class
/// "com.vexaworks.engine.EngineBridge": its public static members are the class's static methods.
/// It records every call with its arguments and keeps every setting it gets. <c>init</c> fetches the
/// campaigns of this game from the house-ads host (the setting "android.house_ads_host", the dev
/// server by default); a load picks a campaign offering that type (filters, target campaign and
/// capping honoured), downloads the creative into the cache off the main thread and sends loaded,
/// then cached when auto-caching keeps a further one. Full-screen shows go on the
/// <see cref="StandInAdScreen"/> over the paused game, the panel sits in the corner beside it.
/// Events go to the receivers registered for them as native messages; the engine's own log lines
/// go out as event 38. It fetches only from its host: addresses handed over by the configuration
/// (speed test, VAST, install tracking) are kept and never fetched.
/// </summary>
public sealed class HouseAdsEngine
{
    public const string CLASS_NAME = "com.vexaworks.engine.EngineBridge";
    public const string HOST_SETTING = "android.house_ads_host";
    public const string DEFAULT_HOST = "http://127.0.0.1:8765";
    /// <summary>
    /// The paths begin with "/", which is why Host trims that character from the end of the
    /// setting.
    /// </summary>
    public const string CAMPAIGNS_PATH = "/houseads/v1/campaigns";
    public const string CREATIVES_PATH = "/houseads/v1/creatives/";
    public const string TRACK_PATH = "/houseads/v1/track";
    /// <summary>No creative of this engine is bigger; a larger body is refused.</summary>
    public const int MAX_CREATIVE_BYTES = 8 * 1024 * 1024;
    /// <summary>
    /// Sent alone as the text of an error event when a creative is too big, cannot be decoded,
    /// cannot be stored or cannot be read back.
    /// </summary>
    public const string CREATIVE_ERROR = "CREATIVE_ERROR";
    /// <summary>
    /// A prefix: the reason follows after ": ", both for an oversized campaigns list and for one
    /// that cannot be read.
    /// </summary>
    public const string PARSE_ERROR = "PARSE_ERROR";
    public const string SHOW_ERROR = "SHOW_ERROR";
    public const string NOT_STARTED_ERROR = "NOT_STARTED_ERROR: the engine has not been started";
    /// <summary>The engine's log lines kept for tests and the console; the oldest go first.</summary>
    public const int LOG_LIMIT = 500;

    /// <summary>
    /// Guards the receivers, log lines, task lists, campaigns and per-type tables below. Events go
    /// out after it is released, so a receiver's code does not run while it is held. It may be held
    /// while the cache takes its own lock, so the cache must not call back into this class.
    /// </summary>
    static readonly object gate = new();
    static HouseAdsEngine? instance;
    static readonly Dictionary<int, (string obj, string method)> receivers = new();
    static readonly List<string> logLines = new();
    /// <summary>
    /// Tasks that WhenIdle waits for. Downloads are not entered themselves; the load or show that
    /// awaits them is.
    /// </summary>
    static readonly List<Task> work = new();
    /// <summary>
    /// Replaced by Reset. Work must take its token when it starts, because reading this field later
    /// could give it the token of the next session.
    /// </summary>
    static CancellationTokenSource stop = new();

    /// <summary>
    /// Null until a fetch has brought at least one usable campaign; Campaigns takes null as the
    /// sign to fetch.
    /// </summary>
    static List<HouseCampaign>? campaigns;
    static Task<string?>? campaignFetch;
    /// <summary>
    /// Null before init, after Reset, and when init ran in manual mode.
    /// </summary>
    static HouseAdsCache? cache;
    static HouseAdsCapping capping = new();
    /// <summary>
    /// The creative each type's last successful load brought. A second load of the type replaces
    /// it, a plain full-screen show removes it, and a panel show leaves it in place.
    /// </summary>
    static readonly Dictionary<HouseAdType, HouseCreative> loaded = new();
    /// <summary>
    /// The further creative auto-caching fetched for each type. It is kept by type, not by kind, so
    /// the two video types can hold different ones although they share the kind "video".
    /// </summary>
    static readonly Dictionary<HouseAdType, HouseCreative> cachedFor = new();
    /// <summary>
    /// How many picks each type has made in turn. It only grows, and Pick takes it modulo the
    /// number of candidates.
    /// </summary>
    static readonly Dictionary<HouseAdType, int> rotation = new();
    /// <summary>
    /// Raised by every panel show, hide and Reset. A picture still being prepared compares the
    /// number it started with to this one to learn whether it is out of date.
    /// </summary>
    static int panelGeneration;
    /// <summary>Downloads in flight by creative, so two loads wanting one creative fetch it once.</summary>
    static readonly Dictionary<string, Task<string?>> downloads = new(StringComparer.Ordinal);

    /// <summary>Every call the engine received, in order (main thread).</summary>
    public static readonly StandInCallLog calls = new();
    /// <summary>
    /// Workers read this object at the moment they need a value, so a change counts from the next
    /// request, pick or store. Reset puts a new object in its place.
    /// </summary>
    public static HouseAdsSettings settings { get; private set; } = new();
    public static bool initialized { get; private set; }
    /// <summary>Calls are only recorded: no fetch, load or show answers by itself (tests raise the events).</summary>
    public static bool manual;
    /// <summary>The full-screen house ad now up, or null.</summary>
    internal static HouseAdsFullScreen? current { get; private set; }

    /// <summary>
    /// Private, so getInstance is the one maker. The object holds no state; it is only the handle
    /// callers expect to get.
    /// </summary>
    HouseAdsEngine() { }

    public override string ToString() => "EngineBridge";

    /// <summary>Registers the engine's classes with the Java bridge.</summary>
    public static void Register()
    {
        JavaRegistry.Register(CLASS_NAME, null, typeof(HouseAdsEngine));
        JavaRegistry.Register(AdOffset.CLASS_NAME, typeof(AdOffset));
        // The state is static and would carry over from one run to the next, so the host is given
        // Reset to clear it.
        EngineHost.RegisterStaticReset(Reset);
    }

    // ---- What tests and tools read ----

    public static string[] log
    {
        // A copy, so a reader can walk it while workers go on adding lines.
        get { lock (gate) return logLines.ToArray(); }
    }

    /// <summary>The receiver registered for an event number, if any.</summary>
    public static (string obj, string method)? ReceiverOf(int eventNumber)
    {
        lock (gate) return receivers.TryGetValue(eventNumber, out var r) ? r : null;
    }

    public static string? cacheFolder => cache != null ? cache.folder : null;

    /// <summary>The creative a load made ready for the plain show of the type.</summary>
    public static HouseCreative? LoadedCreative(HouseAdType type)
    {
        // After a plain full-screen show this gives null again, because the show took the creative
        // out; for the panel it stays.
        lock (gate) return loaded.TryGetValue(type, out var c) ? c : null;
    }

    /// <summary>Completes when every download, decode and tracking hit started so far has ended (tests wait on it).</summary>
    public static Task WhenIdle()
    {
        // A snapshot: work started after this call is not waited for, nor is a picture already
        // posted to the main thread. A show's impression hit, for example, starts once the picture
        // is up and needs a second wait.
        lock (gate) return Task.WhenAll(work.ToArray());
    }

    // ---- The Java class's static methods: connection and receivers ----

    public static HouseAdsEngine getInstance(JavaObject? activity)
    {
        calls.Add(nameof(getInstance), activity);
        lock (gate) return instance ??= new HouseAdsEngine();
    }

    /// <summary>
    /// The parameter order is the event order: loaded 0, opened 1, clicked 2, closed 3, no fill 4,
    /// error 5, cached 6. HouseAdTypes works out the same numbers when an event is sent, so a
    /// change here must be made there too.
    /// </summary>
    public static void setStaticEvents(string obj, string loaded, string opened, string clicked, string closed, string noFill, string error, string cached)
    {
        calls.Add(nameof(setStaticEvents), obj, loaded, opened, clicked, closed, noFill, error, cached);
        Receivers(obj, 0, loaded, opened, clicked, closed, noFill, error, cached);
    }

    /// <summary>
    /// Takes 7 to 14. Unlike the static ad, closed and completed come before clicked, so a click is
    /// 7 + 4 = 11.
    /// </summary>
    public static void setVideoInterstitialEvents(string obj, string loaded, string opened, string closed, string completed, string clicked, string noFill, string error, string cached)
    {
        calls.Add(nameof(setVideoInterstitialEvents), obj, loaded, opened, closed, completed, clicked, noFill, error, cached);
        Receivers(obj, 7, loaded, opened, closed, completed, clicked, noFill, error, cached);
    }

    /// <summary>
    /// Takes 15 to 22 in the same order as the interstitial video, so completed is 15 + 3 = 18.
    /// </summary>
    public static void setVideoEvents(string obj, string loaded, string opened, string closed, string completed, string clicked, string noFill, string error, string cached)
    {
        calls.Add(nameof(setVideoEvents), obj, loaded, opened, closed, completed, clicked, noFill, error, cached);
        Receivers(obj, 15, loaded, opened, closed, completed, clicked, noFill, error, cached);
    }

    /// <summary>
    /// Takes 23 to 30, with cached last at 23 + 7 = 30.
    /// </summary>
    public static void setPlayableEvents(string obj, string loaded, string opened, string closed, string completed, string clicked, string noFill, string error, string cached)
    {
        calls.Add(nameof(setPlayableEvents), obj, loaded, opened, closed, completed, clicked, noFill, error, cached);
        Receivers(obj, 23, loaded, opened, closed, completed, clicked, noFill, error, cached);
    }

    /// <summary>
    /// Takes 31 to 35 and has no closed, completed or cached event. Show is number 32, which is
    /// what HouseAdTypes.Opened gives for the panel.
    /// </summary>
    public static void setPanelEvents(string obj, string loaded, string show, string click, string noFill, string error)
    {
        calls.Add(nameof(setPanelEvents), obj, loaded, show, click, noFill, error);
        Receivers(obj, 31, loaded, show, click, noFill, error);
    }

    public static void setProductionAppIdRequest(string obj, string receiver)
    {
        calls.Add(nameof(setProductionAppIdRequest), obj, receiver);
        Receivers(obj, HouseAdTypes.EVENT_PRODUCTION_APP_ID_REQUEST, receiver);
    }

    public static void setLoggedMessageEvent(string obj, string receiver)
    {
        calls.Add(nameof(setLoggedMessageEvent), obj, receiver);
        Receivers(obj, HouseAdTypes.EVENT_LOGGED_MESSAGE, receiver);
    }

    /// <summary>
    /// Gives the methods consecutive numbers from first on, so their order at the call decides
    /// which event reaches which method. Registering again overwrites the earlier receiver; a null
    /// name is kept as an empty string and still counts as registered.
    /// </summary>
    static void Receivers(string obj, int first, params string[] methods)
    {
        lock (gate)
            for (int i = 0; i < methods.Length; i++) receivers[first + i] = (obj ?? "", methods[i] ?? "");
    }

    // ---- Settings: kept as given ----

    public static void setDebugMode(bool state) { calls.Add(nameof(setDebugMode), state); settings.debugMode = state; }
    /// <summary>
    /// The setters from here on note the call and write one field, in manual mode and before init
    /// as well. Nothing is checked or clamped here; the code that reads a value deals with its
    /// range.
    /// </summary>
    public static void setCacheIdleTimeout(int limit) { calls.Add(nameof(setCacheIdleTimeout), limit); settings.cacheIdleTimeout = limit; }
    public static void setCacheFailedTimeout(int limit) { calls.Add(nameof(setCacheFailedTimeout), limit); settings.cacheFailedTimeout = limit; }
    public static void setCacheHandleTimeout(int limit) { calls.Add(nameof(setCacheHandleTimeout), limit); settings.cacheHandleTimeout = limit; }
    public static void setConnectionSpeedLimit(int limit) { calls.Add(nameof(setConnectionSpeedLimit), limit); settings.connectionSpeedLimit = limit; }
    public static void setConnectionTimeout(int limit) { calls.Add(nameof(setConnectionTimeout), limit); settings.connectionTimeout = limit; }
    public static void setSpeedTestPacketUrl(string? url) { calls.Add(nameof(setSpeedTestPacketUrl), url); settings.speedTestPacketUrl = url; }
    public static void setSpeedTestPacketSize(int size) { calls.Add(nameof(setSpeedTestPacketSize), size); settings.speedTestPacketSize = size; }
    public static void setVastUrl(string? url) { calls.Add(nameof(setVastUrl), url); settings.vastUrl = url; }
    public static void setCacheStaticLimit(int limit) { calls.Add(nameof(setCacheStaticLimit), limit); settings.cacheStaticLimit = limit; }
    public static void setCacheVideoLimit(int limit) { calls.Add(nameof(setCacheVideoLimit), limit); settings.cacheVideoLimit = limit; }
    public static void setCachePanelLimit(int limit) { calls.Add(nameof(setCachePanelLimit), limit); settings.cachePanelLimit = limit; }
    public static void setCachedAdsQueueLimit(int limit) { calls.Add(nameof(setCachedAdsQueueLimit), limit); settings.cachedAdsQueueLimit = limit; }
    public static void setAutoCacheStaticState(bool state) { calls.Add(nameof(setAutoCacheStaticState), state); settings.autoCacheStatic = state; }
    public static void setAutoCacheVideoState(bool state) { calls.Add(nameof(setAutoCacheVideoState), state); settings.autoCacheVideo = state; }
    public static void setAutoCachePanelState(bool state) { calls.Add(nameof(setAutoCachePanelState), state); settings.autoCachePanel = state; }
    public static void setCachedAdsQueueState(bool state) { calls.Add(nameof(setCachedAdsQueueState), state); settings.cachedAdsQueue = state; }
    public static void interstitialVideoDuration(int duration) { calls.Add(nameof(interstitialVideoDuration), duration); settings.interstitialVideoDuration = duration; }
    public static void setCloseableVideo(bool state) { calls.Add(nameof(setCloseableVideo), state); settings.closeableVideo = state; }
    /// <summary>
    /// Switches the rule on shows. It has no effect while cappingPerCampaign is 0 or less or the
    /// master switch is off.
    /// </summary>
    public static void setCampaignCappingState(bool state) { calls.Add(nameof(setCampaignCappingState), state); settings.campaignCapping = state; }
    public static void setCreativeCappingState(bool state) { calls.Add(nameof(setCreativeCappingState), state); settings.creativeCapping = state; }
    public static void setGameCappingState(bool state) { calls.Add(nameof(setGameCappingState), state); settings.gameCapping = state; }
    /// <summary>
    /// Looks at the run of loads of one type that brought the same campaign. A load of another
    /// campaign for that type starts the run again at 1.
    /// </summary>
    public static void setCampaignInRowCappingState(bool state) { calls.Add(nameof(setCampaignInRowCappingState), state); settings.campaignInRowCapping = state; }
    public static void setCreativeInRowCappingState(bool state) { calls.Add(nameof(setCreativeInRowCappingState), state); settings.creativeInRowCapping = state; }
    public static void setGameInRowCappingState(bool state) { calls.Add(nameof(setGameInRowCappingState), state); settings.gameInRowCapping = state; }
    /// <summary>
    /// Counts loads against cappingPerCampaign, which the show rule uses too. With a limit of 3, a
    /// campaign is offered while its load count is 0, 1 or 2 and passed over from 3 on.
    /// </summary>
    public static void setCampaignMaxLoadsCappingState(bool state) { calls.Add(nameof(setCampaignMaxLoadsCappingState), state); settings.campaignMaxLoadsCapping = state; }
    public static void setCreativeMaxLoadsCappingState(bool state) { calls.Add(nameof(setCreativeMaxLoadsCappingState), state); settings.creativeMaxLoadsCapping = state; }
    public static void setGameMaxLoadsCappingState(bool state) { calls.Add(nameof(setGameMaxLoadsCappingState), state); settings.gameMaxLoadsCapping = state; }
    /// <summary>
    /// Changes the key the counts are kept under, from "campaign|id" to "campaign|interstitial|id"
    /// and the like. Counts made under the other key are not carried over, so a change in
    /// mid-session starts from the counts of the new key.
    /// </summary>
    public static void setCampaignsCappedByAdType(bool state) { calls.Add(nameof(setCampaignsCappedByAdType), state); settings.campaignsCappedByAdType = state; }
    public static void setCreativeCappedByAdType(bool state) { calls.Add(nameof(setCreativeCappedByAdType), state); settings.creativesCappedByAdType = state; }
    public static void setGamesCappedByAdType(bool state) { calls.Add(nameof(setGamesCappedByAdType), state); settings.gamesCappedByAdType = state; }
    /// <summary>
    /// With a limit of 2, a campaign loaded twice in a row for a type is passed over the third
    /// time. If no other campaign qualifies, that load ends in no fill.
    /// </summary>
    public static void setCampaignsInRowLimit(int limit) { calls.Add(nameof(setCampaignsInRowLimit), limit); settings.campaignsInRowLimit = limit; }
    public static void setCreativeInRowLimit(int limit) { calls.Add(nameof(setCreativeInRowLimit), limit); settings.creativesInRowLimit = limit; }
    public static void setGameInRowLimit(int limit) { calls.Add(nameof(setGameInRowLimit), limit); settings.gamesInRowLimit = limit; }
    public static void setCappingPerCampaign(int limit) { calls.Add(nameof(setCappingPerCampaign), limit); settings.cappingPerCampaign = limit; }
    public static void setCappingPerCreative(int limit) { calls.Add(nameof(setCappingPerCreative), limit); settings.cappingPerCreative = limit; }
    public static void setCappingPerGame(int limit) { calls.Add(nameof(setCappingPerGame), limit); settings.cappingPerGame = limit; }
    public static void setInstallTrackingUrl(string? url) { calls.Add(nameof(setInstallTrackingUrl), url); settings.installTrackingUrl = url; }
    public static void setSingularEnabled(bool enabled) { calls.Add(nameof(setSingularEnabled), enabled); settings.singularEnabled = enabled; }
    /// <summary>
    /// Turns off the checks, not the counting: loads and shows made while it is off count as soon
    /// as it is on again.
    /// </summary>
    public static void setIsCappingEnabled(bool state) { calls.Add(nameof(setIsCappingEnabled), state); settings.cappingEnabled = state; }
    public static bool getIsCappingEnabled() { calls.Add(nameof(getIsCappingEnabled)); return settings.cappingEnabled; }
    public static void setProductionAppId(string? id) { calls.Add(nameof(setProductionAppId), id); settings.productionAppId = id; }
    public static void setPlatformName(string? name) { calls.Add(nameof(setPlatformName), name); settings.platformName = name; }
    public static void initSharedData(string? suiteName) { calls.Add(nameof(initSharedData), suiteName); settings.sharedDataSuite = suiteName; }

    public static void print(string? tag, string? message)
    {
        calls.Add(nameof(print), tag, message);
        EngineLog((tag ?? "") + ": " + (message ?? ""));
    }

    // ---- Targeting ----

    public static void addFilter(string? filter)
    {
        calls.Add(nameof(addFilter), filter);
        // An empty filter is recorded as a call but not kept. Kept, it would make the list
        // non-empty and shut out the campaigns, whose keywords are at least one character long.
        if (string.IsNullOrEmpty(filter)) return;
        // Under the lock because Pick reads the list on a worker. The case is ignored here as in
        // PassesFilters, so "Puzzle" after "puzzle" adds nothing.
        lock (gate)
            if (!settings.filters.Contains(filter, StringComparer.OrdinalIgnoreCase)) settings.filters.Add(filter);
    }

    public static void removeFilter(string? filter)
    {
        calls.Add(nameof(removeFilter), filter);
        lock (gate) settings.filters.RemoveAll(f => string.Equals(f, filter, StringComparison.OrdinalIgnoreCase));
    }

    public static string[] getFilters()
    {
        calls.Add(nameof(getFilters));
        lock (gate) return settings.filters.ToArray();
    }

    public static void setTargetAdCampaign(string? campaignId)
    {
        calls.Add(nameof(setTargetAdCampaign), campaignId);
        // Null becomes an empty string, which Pick reads as no target; it tests the length without
        // a null check.
        lock (gate) settings.targetCampaign = campaignId ?? "";
    }

    public static string getTargetAdCampaign()
    {
        calls.Add(nameof(getTargetAdCampaign));
        lock (gate) return settings.targetCampaign;
    }

    // ---- Start ----

    /// <summary>Starts once: opens the cache, fetches the campaigns and asks (once, unanswered) for the production app id.</summary>
    public static void init(JavaObject? context)
    {
        calls.Add(nameof(init), context);
        // Later calls are recorded and do nothing more until Reset clears the flag.
        if (initialized) return;
        initialized = true;
        // In manual mode the engine counts as started, but no cache is opened and nothing is
        // fetched or sent.
        if (manual) return;
        cache = new HouseAdsCache(Application.persistentDataPath);
        EngineLog("init: host " + Host() + ", time-out " + settings.RequestTimeoutSeconds.ToString(CultureInfo.InvariantCulture) + " s");
        // Send drops an event that has no receiver, so the receivers must be registered before
        // init for this request and the log line above to arrive.
        Send(HouseAdTypes.EVENT_PRODUCTION_APP_ID_REQUEST, "");
        // Started here so that the first load finds the list ready or joins the fetch in flight. A
        // failure is logged and not sent as an event, since no ad type has asked yet.
        var fetch = Campaigns();
        Track(fetch);
    }

    // ---- Ads ----

    public static void loadInterstitial(JavaObject? context) { calls.Add(nameof(loadInterstitial), context); Load(HouseAdType.Interstitial); }
    public static void loadInterstitialVideo(JavaObject? context) { calls.Add(nameof(loadInterstitialVideo), context); Load(HouseAdType.InterstitialVideo); }
    public static void loadRewardedVideo(JavaObject? context) { calls.Add(nameof(loadRewardedVideo), context); Load(HouseAdType.RewardedVideo); }
    public static void loadPlayable(JavaObject? context) { calls.Add(nameof(loadPlayable), context); Load(HouseAdType.Playable); }
    public static void loadPanel(JavaObject? activity, JavaObject? context) { calls.Add(nameof(loadPanel), activity, context); Load(HouseAdType.Panel); }

    public static void showInterstitial(JavaObject? context) { calls.Add(nameof(showInterstitial), context); Show(HouseAdType.Interstitial, false); }
    public static void showCachedInterstitial(JavaObject? context) { calls.Add(nameof(showCachedInterstitial), context); Show(HouseAdType.Interstitial, true); }
    public static void showInterstitialVideo(JavaObject? context) { calls.Add(nameof(showInterstitialVideo), context); Show(HouseAdType.InterstitialVideo, false); }
    public static void showCachedInterstitialVideo(JavaObject? context) { calls.Add(nameof(showCachedInterstitialVideo), context); Show(HouseAdType.InterstitialVideo, true); }
    public static void showRewardedVideo(JavaObject? context) { calls.Add(nameof(showRewardedVideo), context); Show(HouseAdType.RewardedVideo, false); }
    public static void showCachedRewardedVideo(JavaObject? context) { calls.Add(nameof(showCachedRewardedVideo), context); Show(HouseAdType.RewardedVideo, true); }
    public static void showPlayable(JavaObject? context) { calls.Add(nameof(showPlayable), context); Show(HouseAdType.Playable, false); }
    public static void showCachedPlayable(JavaObject? context) { calls.Add(nameof(showCachedPlayable), context); Show(HouseAdType.Playable, true); }

    public static void showPanel(JavaObject? activity, JavaObject? context, bool animated, AdOffset? offset)
    {
        calls.Add(nameof(showPanel), activity, context, animated, offset);
        if (manual) return;
        // Without an offset the panel goes to its default place.
        int x = offset != null ? offset.x : 0, y = offset != null ? offset.y : 0;
        HouseCreative? creative;
        int generation;
        lock (gate)
        {
            // The creative is read and not removed, so one load serves any number of panel shows.
            // Without a loaded one, the cache is tried.
            creative = loaded.TryGetValue(HouseAdType.Panel, out var ready) ? ready : CachedCreative(HouseAdType.Panel);
            // Taken under the same lock as the creative. If this show gets 5 and a hide then makes
            // it 6, the picture of 5 is thrown away when it arrives.
            generation = ++panelGeneration;
        }
        if (!Ready(HouseAdType.Panel, creative)) return;
        Prepare(HouseAdType.Panel, creative!, texture =>
        {
            // A hide between the show and its picture wins.
            if (generation != panelGeneration)
            {
                // The picture was decoded for this show alone and nobody else holds it, so it is
                // released here.
                texture.Destroy();
                return;
            }
            // Shown and Clicked go along as callbacks: the opened event, the show count and the
            // impression hit follow when the panel calls the first one, not at the call here.
            HouseAdsPanel.Show(texture, creative!, x, y, animated,
                () => Shown(HouseAdType.Panel, creative!),
                () => Clicked(HouseAdType.Panel, creative!));
        });
    }

    public static void hidePanel(JavaObject? activity, JavaObject? context, bool animated)
    {
        calls.Add(nameof(hidePanel), activity, context, animated);
        // Raised before hiding, so a picture still on its way does not bring the panel back.
        lock (gate) panelGeneration++;
        HouseAdsPanel.Hide(animated);
    }

    static void Load(HouseAdType type)
    {
        // Manual mode is tested first, so in it a load before init does not even send the
        // not-started error.
        if (manual || !Started(type)) return;
        var token = stop.Token;
        Track(Task.Run(() => LoadAsync(type, token)));
    }

    /// <summary>
    /// True when init has run. Otherwise the caller's error event for that type is sent; nothing is
    /// thrown, so the game hears of it the same way as of any failed load.
    /// </summary>
    static bool Started(HouseAdType type)
    {
        if (initialized) return true;
        EngineLog(HouseAdTypes.WireName(type) + ": the engine has not been started");
        Send(HouseAdTypes.Error(type), NOT_STARTED_ERROR);
        return false;
    }

    /// <summary>
    /// Ends in one of three events: error, no fill or loaded, the last perhaps followed by cached.
    /// The token is looked at after each wait, so a load overtaken by Reset stops without an event
    /// or a change to the new session's state.
    /// </summary>
    static async Task LoadAsync(HouseAdType type, CancellationToken token)
    {
        string name = HouseAdTypes.WireName(type);
        var error = await Campaigns().ConfigureAwait(false);
        if (token.IsCancellationRequested) return;
        if (error != null)
        {
            Send(HouseAdTypes.Error(type), error);
            return;
        }
        HouseCreative? pick;
        // The pick and the count of the load are two separate steps under the lock, with the
        // download between them. Two loads running at once may therefore pick before either is
        // counted.
        lock (gate) pick = Pick(type, null);
        if (pick == null)
        {
            EngineLog(name + ": no campaign to offer");
            Send(HouseAdTypes.NoFill(type), "");
            return;
        }
        error = await Fetch(pick, token).ConfigureAwait(false);
        if (token.IsCancellationRequested) return;
        if (error != null)
        {
            Send(HouseAdTypes.Error(type), error);
            return;
        }
        lock (gate)
        {
            // Noted after the file is in the cache, so a failed download neither replaces the
            // earlier creative nor counts towards the caps.
            loaded[type] = pick;
            capping.CountLoad(settings, type, pick);
        }
        EngineLog(name + ": loaded " + pick.creative_id + " of campaign " + pick.campaign.campaign_id);
        Send(HouseAdTypes.Loaded(type), pick.creative_id);

        int cachedEvent = HouseAdTypes.Cached(type);
        string kind = HouseAdTypes.Kind(type);
        // A further creative needs a cached event, auto-caching for the kind and room for two
        // files. With a limit of 1, storing the second file would push out the one just loaded.
        if (cachedEvent < 0 || !settings.AutoCache(kind) || settings.CacheLimit(kind) < 2) return;
        HouseCreative? extra;
        // Leaves out the creative just loaded and takes a turn of the rotation like any other
        // pick. It is not counted as a load, so the load and in-a-row caps do not see it.
        lock (gate) extra = Pick(type, pick);
        if (extra == null) return;
        // The load has already succeeded, so a failure here sends no event; Download has logged
        // the reason.
        if (await Fetch(extra, token).ConfigureAwait(false) != null || token.IsCancellationRequested) return;
        lock (gate) cachedFor[type] = extra;
        EngineLog(name + ": cached " + extra.creative_id + " as well");
        Send(cachedEvent, extra.creative_id);
    }

    /// <summary>The campaigns, fetched once; a failed fetch is tried again by the next load. Null, or the error.</summary>
    static Task<string?> Campaigns()
    {
        lock (gate)
        {
            if (campaigns != null) return Task.FromResult<string?>(null);
            // Loads that come while a fetch runs share it. A finished fetch with campaigns still
            // null failed or brought an empty list, so a new one starts.
            if (campaignFetch == null || campaignFetch.IsCompleted) {
                var token = stop.Token;
                // Off the main thread from its first step: nothing of it waits for a frame.
                campaignFetch = Task.Run(() => FetchCampaigns(token));
            }
            return campaignFetch;
        }
    }

    /// <summary>
    /// Gives null on success or the text for the error event. The list is put in campaigns before
    /// the task ends, so whoever awaits it finds it there.
    /// </summary>
    static async Task<string?> FetchCampaigns(CancellationToken token)
    {
        string host = Host();
        string url = host + CAMPAIGNS_PATH + "?bundle_id=" + Uri.EscapeDataString(Application.bundleIdentifier ?? "") + "&platform=android";
        var answer = await HouseAdsHttp.Get(url, settings.RequestTimeoutSeconds, HouseAdsCatalog.MAX_BODY_BYTES, token).ConfigureAwait(false);
        if (!answer.ok)
        {
            EngineLog("campaigns: " + answer.error + (answer.detail.Length > 0 ? " (" + answer.detail + ")" : ""));
            // A body over the size bound counts as an unreadable list; other errors, such as a
            // time-out, go through with the text they came with.
            return answer.error.StartsWith(HouseAdsHttp.SIZE_ERROR, StringComparison.Ordinal) ? PARSE_ERROR + ": " + answer.error : answer.error;
        }
        string text;
        // The second argument makes the decoder throw on bytes that are not UTF-8, instead of
        // putting replacement characters into titles and keywords.
        try { text = new UTF8Encoding(false, true).GetString(answer.body!); }
        catch (DecoderFallbackException)
        {
            EngineLog("campaigns: the answer is not UTF-8 text");
            return PARSE_ERROR + ": the campaigns list is not UTF-8 text";
        }
        var list = HouseAdsCatalog.Parse(text, Application.bundleIdentifier ?? "", EngineLog, out var why);
        if (list == null)
        {
            EngineLog("campaigns: " + why);
            return PARSE_ERROR + ": " + why;
        }
        EngineLog("campaigns: " + list.Count.ToString(CultureInfo.InvariantCulture) + " to offer");
        // An empty list is not kept: the next load asks again.
        if (list.Count > 0) lock (gate) campaigns = list;
        // An empty list ends here too, without an error. The load then finds nothing to pick and
        // answers no fill rather than error.
        return null;
    }

    /// <summary>
    /// A creative of the type's kind from a campaign that passes the filters and is not capped: the
    /// target campaign when it qualifies, otherwise the next in turn. Called under the lock.
    /// </summary>
    static HouseCreative? Pick(HouseAdType type, HouseCreative? besides)
    {
        var list = campaigns;
        if (list == null || list.Count == 0) return null;
        string kind = HouseAdTypes.Kind(type);
        var candidates = new List<HouseCreative>();
        foreach (var campaign in list)
        {
            // A campaign takes part with its first creative of the kind. Leaving out besides
            // therefore leaves out its whole campaign for this pick.
            var creative = campaign.CreativeOf(kind);
            if (creative == null || creative == besides || !PassesFilters(campaign) || capping.IsCapped(settings, type, creative)) continue;
            candidates.Add(creative);
        }
        if (candidates.Count == 0) return null;
        if (settings.targetCampaign.Length > 0)
        {
            // The target must have passed the filters and caps like the others. When it has not,
            // or is the creative left out, the pick goes on in turn as if none were set.
            var target = candidates.Find(c => c.campaign.campaign_id == settings.targetCampaign);
            if (target != null) return target;
        }
        // Picks of the target do not use up a turn. With three candidates, turn 4 gives 4 % 3 = 1,
        // the second one. The list shrinks and grows with caps and filters, so the same turn can
        // mean another campaign.
        int turn = rotation.GetValueOrDefault(type);
        rotation[type] = turn + 1;
        return candidates[turn % candidates.Count];
    }

    /// <summary>With filters set, only campaigns carrying one of the filter keywords.</summary>
    static bool PassesFilters(HouseCampaign campaign)
    {
        // Without filters every campaign passes; with one set, a campaign that has no keywords
        // does not.
        if (settings.filters.Count == 0) return true;
        foreach (var keyword in campaign.keywords)
            if (settings.filters.Contains(keyword, StringComparer.OrdinalIgnoreCase)) return true;
        return false;
    }

    /// <summary>The creative in the cache (downloaded when it is not, or no longer, there). Null, or the error.</summary>
    static Task<string?> Fetch(HouseCreative creative, CancellationToken token)
    {
        var store = cache;
        // Reset meanwhile: the work in flight ends quietly.
        if (store == null || token.IsCancellationRequested) return Task.FromResult<string?>(NOT_STARTED_ERROR);
        // Looked up on disk each time, because the file may have been pushed out or deleted since
        // the last load.
        if (store.Find(creative) != null)
        {
            EngineLog("creative " + creative.creative_id + ": from the cache");
            return Task.FromResult<string?>(null);
        }
        lock (gate)
        {
            // Only a download still running is shared. A finished one says nothing about the file
            // now, so a creative missing from the cache is downloaded again.
            if (downloads.TryGetValue(creative.creative_id, out var running) && !running.IsCompleted) return running;
            var download = Task.Run(() => Download(store, creative, token));
            downloads[creative.creative_id] = download;
            return download;
        }
    }

    /// <summary>
    /// Checks that the bytes are a picture before they are stored, so a body that cannot be shown
    /// does not take the place of an older file. Gives null or the text for the error event.
    /// </summary>
    static async Task<string?> Download(HouseAdsCache store, HouseCreative creative, CancellationToken token)
    {
        string url = Host() + CREATIVES_PATH + Uri.EscapeDataString(creative.creative_id) + ".png";
        var answer = await HouseAdsHttp.Get(url, settings.RequestTimeoutSeconds, MAX_CREATIVE_BYTES, token).ConfigureAwait(false);
        if (!answer.ok)
        {
            EngineLog("creative " + creative.creative_id + ": " + answer.error + (answer.detail.Length > 0 ? " (" + answer.detail + ")" : ""));
            return answer.error.StartsWith(HouseAdsHttp.SIZE_ERROR, StringComparison.Ordinal) ? CREATIVE_ERROR : answer.error;
        }
        if (Decode(answer.body!) == null)
        {
            EngineLog("creative " + creative.creative_id + ": not an image this engine can show");
            return CREATIVE_ERROR;
        }
        try
        {
            // Storing may push out the oldest files of the same kind. Store keeps at least one
            // file whatever the limit, so the new file itself stays.
            foreach (var old in store.Store(creative, answer.body!, settings.CacheLimit(creative.kind)))
                EngineLog("cache: " + old + " let go (" + creative.kind + " limit " + settings.CacheLimit(creative.kind).ToString(CultureInfo.InvariantCulture) + ")");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            EngineLog("cache: cannot store " + creative.creative_id + " (" + e.Message + ")");
            // A creative that could not be written counts as failed, although its bytes are good,
            // because shows read the picture from the file.
            return CREATIVE_ERROR;
        }
        EngineLog("creative " + creative.creative_id + ": downloaded");
        return null;
    }

    /// <summary>
    /// Gives null when the bytes are not a picture the engine loads. Whoever shows the texture it
    /// returns must destroy it in the end.
    /// </summary>
    static Texture2D? Decode(byte[] bytes)
    {
        var texture = new Texture2D(1, 1) { name = "house_ad_creative" };
        return texture.LoadImage(bytes) ? texture : null;
    }

    // ---- Shows ----

    static void Show(HouseAdType type, bool fromCache)
    {
        // Same order as in Load: manual mode is silent, and before init the type's error event is
        // sent.
        if (manual || !Started(type)) return;
        HouseCreative? creative;
        lock (gate)
        {
            // A cached show leaves its creative for the next one. A plain show takes it out before
            // the picture is read, so even a show that fails later needs a new load.
            if (fromCache) creative = CachedCreative(type);
            else if (loaded.Remove(type, out var ready)) creative = ready;
            else creative = null;
        }
        if (!Ready(type, creative)) return;
        Prepare(type, creative!, texture => PutUp(type, creative!, texture));
    }

    /// <summary>
    /// Sends the type's error event when there is nothing to show, so the caller only has to stop.
    /// </summary>
    static bool Ready(HouseAdType type, HouseCreative? creative)
    {
        if (creative != null) return true;
        EngineLog(HouseAdTypes.WireName(type) + ": nothing loaded to show");
        Send(HouseAdTypes.Error(type), SHOW_ERROR + ": nothing loaded to show");
        return false;
    }

    /// <summary>The creative kept by auto-caching, else the newest of its kind in the cache. Called under the lock.</summary>
    static HouseCreative? CachedCreative(HouseAdType type)
    {
        var store = cache;
        if (store == null) return null;
        // The file is checked too, since later downloads of the same kind may have pushed it out.
        if (cachedFor.TryGetValue(type, out var kept) && store.Find(kept) != null) return kept;
        // A cached file carries no campaign data, and its creative can be named only through the
        // fetched list. Files from an earlier run therefore cannot be shown until the campaigns
        // have arrived.
        var known = campaigns;
        if (known == null) return null;
        // The cache goes by kind, so a file fetched for an interstitial video can serve a rewarded
        // one. Filters, target and caps are not looked at here.
        var found = store.CachedOf(HouseAdTypes.Kind(type), known.SelectMany(c => c.creatives));
        return found.Count > 0 ? found[0] : null;
    }

    /// <summary>Reads and decodes the creative off the main thread (fetching it again if it left the cache), then hands the picture to the main thread.</summary>
    static void Prepare(HouseAdType type, HouseCreative creative, Action<Texture2D> onMainThread)
    {
        var token = stop.Token;
        // Not null here: a creative comes from a load that stored its file or from the cache
        // itself, and Reset clears both together. Both locals are taken now so that a Reset during
        // the work does not change them.
        var store = cache!;
        Track(Task.Run(async () =>
        {
            var error = await Fetch(creative, token).ConfigureAwait(false);
            if (token.IsCancellationRequested) return;
            Texture2D? texture = null;
            if (error == null)
            {
                // The file can still go between Fetch and this read, when another download pushes
                // it out. The texture then stays null and the show ends in CREATIVE_ERROR.
                try { texture = Decode(await File.ReadAllBytesAsync(store.PathOf(creative), token).ConfigureAwait(false)); }
                catch (Exception e) when (e is IOException or UnauthorizedAccessException or OperationCanceledException) { }
                if (token.IsCancellationRequested) return;
                if (texture == null) error = CREATIVE_ERROR;
            }
            if (error != null)
            {
                Send(HouseAdTypes.Error(type), error);
                return;
            }
            MainThread.Post(() =>
            {
                // Looked at once more, because Reset may run between the posting and the main
                // thread's turn.
                if (!token.IsCancellationRequested) onMainThread(texture!);
            });
        }));
    }

    /// <summary>
    /// Runs on the main thread and owns the texture from here on: it is destroyed when the ad
    /// closes or when the screen refuses it.
    /// </summary>
    static void PutUp(HouseAdType type, HouseCreative creative, Texture2D texture)
    {
        var show = new HouseAdsFullScreen(type, creative, texture, settings,
            () => Clicked(type, creative),
            () => Completed(type, creative),
            () =>
            {
                // The ad is forgotten and its picture released before the closed event goes out,
                // so a receiver that asks for the next ad finds this one gone.
                current = null;
                texture.Destroy();
                Send(HouseAdTypes.Closed(type), creative.creative_id);
            });
        current = show;
        // Refused while another ad is up. No opened event, show count or impression follows, and
        // the type's error event is sent instead.
        if (!StandInAdScreen.Show(show.ad))
        {
            current = null;
            texture.Destroy();
            EngineLog(HouseAdTypes.WireName(type) + ": another ad is on screen");
            Send(HouseAdTypes.Error(type), SHOW_ERROR + ": another ad is on screen");
            return;
        }
        Shown(type, creative);
    }

    static void Shown(HouseAdType type, HouseCreative creative)
    {
        // Counted when the ad is on screen, so a show that failed on the way does not bring a
        // campaign nearer to its cap.
        lock (gate) capping.CountShow(settings, type, creative);
        Send(HouseAdTypes.Opened(type), creative.creative_id);
        Hit("impression", type, creative);
    }

    static void Clicked(HouseAdType type, HouseCreative creative)
    {
        Send(HouseAdTypes.Clicked(type), creative.creative_id);
        Hit("click", type, creative);
    }

    static void Completed(HouseAdType type, HouseCreative creative)
    {
        // The static interstitial gives -1 and so sends no event, but the completion hit goes out
        // for it all the same.
        int number = HouseAdTypes.Completed(type);
        if (number >= 0) Send(number, creative.creative_id);
        Hit("completion", type, creative);
    }

    /// <summary>One tracking hit, every value escaped; its failure is only logged.</summary>
    static void Hit(string what, HouseAdType type, HouseCreative creative)
    {
        string url = Host() + TRACK_PATH + "?event=" + Uri.EscapeDataString(what)
            + "&campaign_id=" + Uri.EscapeDataString(creative.campaign.campaign_id)
            + "&creative_id=" + Uri.EscapeDataString(creative.creative_id)
            + "&ad_type=" + Uri.EscapeDataString(HouseAdTypes.WireName(type));
        var token = stop.Token;
        // The caller does not wait, so a slow host does not hold up the ad. An error caused by
        // Reset is not logged, since it would land in the new session's log.
        Track(Task.Run(async () =>
        {
            var answer = await HouseAdsHttp.Get(url, settings.RequestTimeoutSeconds, 64 * 1024, token).ConfigureAwait(false);
            if (!answer.ok && !token.IsCancellationRequested) EngineLog("track " + what + ": " + answer.error);
        }));
    }

    // ---- Plumbing ----

    /// <summary>The house-ads host without a trailing "/".</summary>
    static string Host() => Settings.GetString(HOST_SETTING, DEFAULT_HOST).TrimEnd('/');

    static void Track(Task task)
    {
        lock (gate)
        {
            // Finished tasks are dropped at each addition, so the list does not grow through a
            // long session.
            work.RemoveAll(t => t.IsCompleted);
            work.Add(task);
        }
    }

    /// <summary>Sends one event to its registered receiver; dropped while none is registered.</summary>
    static void Send(int eventNumber, string text)
    {
        (string obj, string method) receiver;
        // The receiver is copied out under the lock and called after it, so its code may call back
        // into the engine, or wait for a worker that needs the lock, without blocking it.
        lock (gate)
            if (!receivers.TryGetValue(eventNumber, out receiver)) return;
        NativeMessages.Send(receiver.obj, receiver.method, text);
    }

    /// <summary>One line of the engine's own log: kept, and sent as event 38.</summary>
    static void EngineLog(string line)
    {
        lock (gate)
        {
            // Drops a tenth at a time: at 500 lines the oldest 50 go and the new one makes 451, so
            // the whole list is not shifted for each further line.
            if (logLines.Count >= LOG_LIMIT) logLines.RemoveRange(0, LOG_LIMIT / 10);
            logLines.Add(line);
        }
        // Send logs nothing itself, so this cannot loop.
        Send(HouseAdTypes.EVENT_LOGGED_MESSAGE, line);
    }

    /// <summary>Forgets every call, setting, receiver, campaign and loaded ad, drops the work in flight and takes the panel away (tests, host shut-down).</summary>
    public static void Reset()
    {
        // The old token is cancelled and the tables emptied in one hold of the lock, so a worker
        // sees either the old state whole or the cleared one. With the receivers gone, a late
        // event is dropped.
        lock (gate)
        {
            // Not disposed: work in flight still reads its token.
            stop.Cancel();
            stop = new CancellationTokenSource();
            work.Clear();
            downloads.Clear();
            receivers.Clear();
            logLines.Clear();
            campaigns = null;
            campaignFetch = null;
            loaded.Clear();
            cachedFor.Clear();
            rotation.Clear();
            capping = new HouseAdsCapping();
            cache = null;
            instance = null;
            // Raised rather than set to 0, so a later show cannot get the number of a picture
            // still on its way.
            panelGeneration++;
        }
        calls.Clear();
        manual = false;
        settings = new HouseAdsSettings();
        initialized = false;
        // Puts the system clock back in case a test had set another.
        HouseAdsHttp.time = TimeProvider.System;
        current = null;
        HouseAdsPanel.Dismiss();
    }
}
