/*
 * Passes C# calls to the Android engine by sending static calls, by method name, through a bridge
 * object. InitNativeBridge has to run first: it reads the activity, derives the context from it,
 * fetches the bridge object, then registers the receiver names listed in Utils. From then on a
 * call goes through one of four guards, which test the handles it needs and drop it when one is
 * null; ShowPanel and the getters test for themselves. Results come back as messages to the
 * registered object, so the methods that take delegates have empty bodies.
 */
using Engine;

namespace VexaWORKS.Ads;

/// <summary>
/// The Android bridge to the house-ads engine: static calls of the engine's bridge class, named as
/// the operation with its first letter in lower case, each made only while the handles its guard
/// needs are there (otherwise dropped without a word). Failures on the Android side reach the caller.
/// </summary>
public class VexaAdsAndroid : InterfaceNativeBridge
{
    /// <summary>The engine's bridge object, the current activity and its application context; empty until connected.</summary>
    JavaObject? nativeBridge;
    /// <summary>
    /// Null when the player class reports no current activity. The context is then null too, so
    /// only calls that go through Bridge, and the getters, can still reach the engine.
    /// </summary>
    JavaObject? activity;
    /// <summary>
    /// Taken from the activity in the same step of InitNativeBridge, so it is not set without one.
    /// </summary>
    JavaObject? context;

    /// <summary>
    /// Tells only that getInstance returned an object. The activity and the context may still be
    /// null, so true here does not promise that a load or show call goes out.
    /// </summary>
    public bool connected => nativeBridge != null;

    /// <summary>
    /// Connects to the engine and registers the facade's receivers with <paramref name="obj_name"/> as
    /// the messages' target. Inside the editor nothing connects. Again, it replaces the handles.
    /// </summary>
    public void InitNativeBridge(string obj_name)
    {
        // Returning before a Java class is touched leaves the handles null, so later calls are
        // dropped by the guards and the getters give their defaults.
        if (Application.platform == RuntimePlatform.LinuxEditor) return;
        // The using block releases only the class reference; the activity and the context are kept
        // in fields and outlive it.
        using (var player = new JavaClass(Utils.ANDROID_PLAYER_ACTIVITY_CLASS))
        {
            // Read first because both the context and the getInstance call below are derived from
            // it.
            activity = player.GetStatic<JavaObject>(JavaPlayer.CurrentActivityField);
            context = activity != null ? activity.Call<JavaObject>("getApplicationContext") : null;
        }
        using (var bridgeClass = new JavaClass(Utils.ANDROID_NATIVE_BRIDGE_CLASS))
        {
            // Must be stored before the registrations that follow, since their guard,
            // WithActivity, tests this field. If getInstance returns null, they are dropped and
            // connected stays false.
            nativeBridge = bridgeClass.CallStatic<JavaObject>("getInstance", activity);
            var r = Utils.InterstitialReceivers;
            // The table's order has to match the parameter order: here r[2] is the clicked
            // receiver and r[3] the closed one. A table with fewer than seven names throws at the
            // missing index.
            SetStaticEvents(obj_name, r[0], r[1], r[2], r[3], r[4], r[5], r[6]);
            r = Utils.InterstitialVideoReceivers;
            // The video and playable tables hold eight names, with completed added and clicked
            // moved back: r[2] is closed, r[3] completed and r[4] clicked.
            SetVideoInterstitialEvents(obj_name, r[0], r[1], r[2], r[3], r[4], r[5], r[6], r[7]);
            r = Utils.RewardedVideoReceivers;
            SetVideoEvents(obj_name, r[0], r[1], r[2], r[3], r[4], r[5], r[6], r[7]);
            r = Utils.PlayableReceivers;
            SetPlayableEvents(obj_name, r[0], r[1], r[2], r[3], r[4], r[5], r[6], r[7]);
            r = Utils.PanelReceivers;
            // A panel has five receivers and none for closing, completion or caching.
            SetPanelEvents(obj_name, r[0], r[1], r[2], r[3], r[4]);
            SetProductionAppIdRequest(obj_name, Utils.METHOD_NAME_PRODUCTION_APP_ID_REQUEST);
            SetLoggedMessageEvent(obj_name, Utils.METHOD_NAME_LOGGED_MESSAGE_EVENT);
        }
    }

    // ---- Guards ----

    void Bridge(string method, params object?[] args)
    {
        // Copied to a local so that the test and the call use the same object even if
        // InitNativeBridge replaces the field in between.
        var bridge = nativeBridge;
        if (bridge != null) bridge.CallStatic(method, args);
    }

    /// <summary>
    /// The activity is only a condition here and is not added to the arguments.
    /// SetSpeedTestPacketUrl, for example, sends the url alone; a Java method that wants the
    /// activity must be given it in args.
    /// </summary>
    void WithActivity(string method, params object?[] args)
    {
        var bridge = nativeBridge;
        if (bridge != null && activity != null) bridge.CallStatic(method, args);
    }

    /// <summary>
    /// The context is both the condition and the single argument, so this guard serves only Java
    /// methods that take a context and nothing else.
    /// </summary>
    void WithContext(string method)
    {
        var bridge = nativeBridge;
        if (bridge != null && context != null) bridge.CallStatic(method, context);
    }

    /// <summary>
    /// Callers list the activity and the context in args themselves. Those are read before the
    /// guard runs, so args may hold a null, but in that case the call is not made.
    /// </summary>
    void WithActivityAndContext(string method, params object?[] args)
    {
        var bridge = nativeBridge;
        if (bridge != null && activity != null && context != null) bridge.CallStatic(method, args);
    }

    // ---- Forwarding ----

    public void Init() => WithContext("init");

    /// <summary>
    /// The settings from here on need only the bridge object and pass their values on unchecked. A
    /// call made before InitNativeBridge is lost, not queued, so settings have to be sent after
    /// connecting.
    /// </summary>
    public void SetDebugMode(bool status) => Bridge("setDebugMode", status);
    public void SetCacheIdleTimeout(int limit) => Bridge("setCacheIdleTimeout", limit);
    public void SetCacheFailedTimeout(int limit) => Bridge("setCacheFailedTimeout", limit);
    public void SetCacheHandleTimeout(int limit) => Bridge("setCacheHandleTimeout", limit);
    public void SetConnectionSpeedLimit(int limit) => Bridge("setConnectionSpeedLimit", limit);
    public void SetConnectionTimeout(int limit) => Bridge("setConnectionTimeout", limit);
    public void SetSpeedTestPacketSize(int size) => Bridge("setSpeedTestPacketSize", size);
    /// <summary>
    /// A null url still arrives as one null argument: its type is string, so the compiler wraps it
    /// in a new params array instead of passing it as the array itself.
    /// </summary>
    public void SetVastUrl(string? url) => Bridge("setVastUrl", url);
    public void SetCacheStaticLimit(int limit) => Bridge("setCacheStaticLimit", limit);
    public void SetCacheVideoLimit(int limit) => Bridge("setCacheVideoLimit", limit);
    public void SetCachePanelLimit(int limit) => Bridge("setCachePanelLimit", limit);
    public void SetCachedAdsQueueLimit(int limit) => Bridge("setCachedAdsQueueLimit", limit);
    public void SetAutoCacheStaticState(bool state) => Bridge("setAutoCacheStaticState", state);
    public void SetAutoCacheVideoState(bool state) => Bridge("setAutoCacheVideoState", state);
    public void SetAutoCachePanelState(bool state) => Bridge("setAutoCachePanelState", state);
    public void SetCachedAdsQueueState(bool state) => Bridge("setCachedAdsQueueState", state);
    public void InterstitialVideoDuration(int duration) => Bridge("interstitialVideoDuration", duration);
    public void SetCloseableVideo(bool state) => Bridge("setCloseableVideo", state);
    public void SetCampaignCappingState(bool state) => Bridge("setCampaignCappingState", state);
    public void SetCreativeCappingState(bool state) => Bridge("setCreativeCappingState", state);
    public void SetGameCappingState(bool state) => Bridge("setGameCappingState", state);
    public void SetCampaignInRowCappingState(bool state) => Bridge("setCampaignInRowCappingState", state);
    public void SetCreativeInRowCappingState(bool state) => Bridge("setCreativeInRowCappingState", state);
    public void SetGameInRowCappingState(bool state) => Bridge("setGameInRowCappingState", state);
    public void SetCampaignMaxLoadsCappingState(bool state) => Bridge("setCampaignMaxLoadsCappingState", state);
    public void SetCreativeMaxLoadsCappingState(bool state) => Bridge("setCreativeMaxLoadsCappingState", state);
    public void SetGameMaxLoadsCappingState(bool state) => Bridge("setGameMaxLoadsCappingState", state);
    public void SetCampaignsCappedByAdType(bool state) => Bridge("setCampaignsCappedByAdType", state);
    public void SetCreativeCappedByAdType(bool state) => Bridge("setCreativeCappedByAdType", state);
    public void SetGamesCappedByAdType(bool state) => Bridge("setGamesCappedByAdType", state);
    public void SetCampaignsInRowLimit(int limit) => Bridge("setCampaignsInRowLimit", limit);
    public void SetCreativeInRowLimit(int limit) => Bridge("setCreativeInRowLimit", limit);
    public void SetGameInRowLimit(int limit) => Bridge("setGameInRowLimit", limit);
    public void SetCappingPerCampaign(int limit) => Bridge("setCappingPerCampaign", limit);
    public void SetCappingPerCreative(int limit) => Bridge("setCappingPerCreative", limit);
    public void SetCappingPerGame(int limit) => Bridge("setCappingPerGame", limit);
    public void SetInstallTrackingUrl(string? url) => Bridge("setInstallTrackingUrl", url);
    public void SetSingularEnabled(bool enabled) => Bridge("setSingularEnabled", enabled);
    public void AddFilter(string filter) => Bridge("addFilter", filter);
    public void RemoveFilter(string filter) => Bridge("removeFilter", filter);
    public void SetTargetAdCampaign(string campaign_id) => Bridge("setTargetAdCampaign", campaign_id);

    /// <summary>
    /// Unlike the other URL setters this one also needs the activity. Without an activity it is
    /// dropped, while SetVastUrl still goes out.
    /// </summary>
    public void SetSpeedTestPacketUrl(string? url) => WithActivity("setSpeedTestPacketUrl", url);

    public void Print(string tag, string message) => Bridge("print", tag, message);

    /// <summary>
    /// Load and show calls return nothing to C#. Their outcome arrives later as a message to one of
    /// the receivers registered in InitNativeBridge.
    /// </summary>
    public void LoadInterstitial() => WithContext("loadInterstitial");
    public void ShowInterstitial() => WithContext("showInterstitial");
    public void ShowCachedInterstitial() => WithContext("showCachedInterstitial");
    public void LoadInterstitialVideo() => WithContext("loadInterstitialVideo");
    public void ShowInterstitialVideo() => WithContext("showInterstitialVideo");
    public void ShowCachedInterstitialVideo() => WithContext("showCachedInterstitialVideo");
    public void LoadRewardedVideo() => WithContext("loadRewardedVideo");
    public void ShowRewardedVideo() => WithContext("showRewardedVideo");
    public void ShowCachedRewardedVideo() => WithContext("showCachedRewardedVideo");
    public void LoadPlayable() => WithContext("loadPlayable");
    public void ShowPlayable() => WithContext("showPlayable");
    public void ShowCachedPlayable() => WithContext("showCachedPlayable");

    /// <summary>
    /// The handles are passed as well as tested, because the Java method takes both, in this order.
    /// </summary>
    public void LoadPanel() => WithActivityAndContext("loadPanel", activity, context);

    /// <summary>A new Android-side offset object for every call.</summary>
    public void ShowPanel(bool animated, AdOffset offset)
    {
        // Tested here and not through WithActivityAndContext, because arguments are evaluated
        // before a guard is entered: the Java offset object would be built even for a call that is
        // then dropped.
        if (nativeBridge == null || activity == null || context == null) return;
        nativeBridge.CallStatic("showPanel", activity, context, animated, offset.ToAndroidObject());
    }

    /// <summary>
    /// Takes the same leading arguments as showPanel but no offset, so nothing has to be built
    /// first and the shared guard is enough.
    /// </summary>
    public void HidePanel(bool animated) => WithActivityAndContext("hidePanel", activity, context, animated);

    /// <summary>
    /// Gives the caller a new list each time. Changing it does not change the engine's filters;
    /// AddFilter and RemoveFilter do that.
    /// </summary>
    public List<string> GetFilters()
    {
        var bridge = nativeBridge;
        if (bridge == null) return new List<string>();
        var answer = bridge.CallStatic<string[]>("getFilters");
        // A null answer becomes an empty list, the same result as without a bridge, so the caller
        // cannot tell the two cases apart but never has to test for null.
        return answer != null ? new List<string>(answer) : new List<string>();
    }

    /// <summary>
    /// The empty text stands both for a missing bridge and for a null answer from the engine.
    /// </summary>
    public string GetTargetAdCampaign()
    {
        var bridge = nativeBridge;
        if (bridge == null) return "";
        return bridge.CallStatic<string>("getTargetAdCampaign") ?? "";
    }

    // ---- Outside the interface: nothing in the system calls these ----

    public void SetIsCappingEnabled(bool state) => Bridge("setIsCappingEnabled", state);

    public bool GetIsCappingEnabled()
    {
        var bridge = nativeBridge;
        // Without a bridge the left side is already true, so the Java call is skipped and capping
        // reads as enabled. With one, the engine's answer is returned unchanged.
        return bridge == null || bridge.CallStatic<bool>("getIsCappingEnabled");
    }

    public void SetProductionAppId(string production_app_id) => Bridge("setProductionAppId", production_app_id);

    public void SetPlatformName(string platform_name) => Bridge("setPlatformName", platform_name);

    // ---- Receiver registrations ----

    public void SetStaticEvents(string obj, string loaded, string opened, string clicked, string closed, string no_fill, string error, string cached) =>
        WithActivity("setStaticEvents", obj, loaded, opened, clicked, closed, no_fill, error, cached);

    /// <summary>
    /// Here closed and completed come before clicked, while SetStaticEvents has clicked before
    /// closed. As the parameters are all strings, a swapped pair compiles and sends events to the
    /// wrong receiver.
    /// </summary>
    public void SetVideoInterstitialEvents(string obj, string loaded, string opened, string closed, string completed, string clicked, string no_fill, string error, string cached) =>
        WithActivity("setVideoInterstitialEvents", obj, loaded, opened, closed, completed, clicked, no_fill, error, cached);

    public void SetVideoEvents(string obj, string loaded, string opened, string closed, string completed, string clicked, string no_fill, string error, string cached) =>
        WithActivity("setVideoEvents", obj, loaded, opened, closed, completed, clicked, no_fill, error, cached);

    public void SetPlayableEvents(string obj, string loaded, string opened, string closed, string completed, string clicked, string no_fill, string error, string cached) =>
        WithActivity("setPlayableEvents", obj, loaded, opened, closed, completed, clicked, no_fill, error, cached);

    /// <summary>
    /// Sends six arguments, the target object and five receivers, in the order of the panel table.
    /// </summary>
    public void SetPanelEvents(string obj, string loaded, string show, string click, string no_fill, string error) =>
        WithActivity("setPanelEvents", obj, loaded, show, click, no_fill, error);

    /// <summary>
    /// Registers a receiver by name. The overload that takes a delegate, further down, has an empty
    /// body, so the argument type decides whether anything is sent.
    /// </summary>
    public void SetProductionAppIdRequest(string obj, string receiver) => WithActivity("setProductionAppIdRequest", obj, receiver);

    public void SetLoggedMessageEvent(string obj, string receiver) => WithActivity("setLoggedMessageEvent", obj, receiver);

    // ---- Not sent to Android: the engine there delivers events as messages ----

    public void InitSharedData(string suite_name) { }

    public void TrackInstall() { }

    /// <summary>
    /// The delegates given to this method and to those below are not kept. On Android a handler is
    /// reached only through the receiver names registered in InitNativeBridge.
    /// </summary>
    public void SetInterstitialEventCallbacks(EventCallbackDelegate loaded, EventCallbackDelegate opened, EventCallbackDelegate clicked, EventCallbackDelegate closed,
        EventCallbackDelegate no_fill, EventCallbackDelegate error, EventCallbackDelegate cached) { }

    public void SetInterstitialVideoEventCallbacks(EventCallbackDelegate loaded, EventCallbackDelegate opened, EventCallbackDelegate closed, EventCallbackDelegate completed,
        EventCallbackDelegate clicked, EventCallbackDelegate no_fill, EventCallbackDelegate error, EventCallbackDelegate cached) { }

    public void SetRewardedVideoEventCallbacks(EventCallbackDelegate loaded, EventCallbackDelegate opened, EventCallbackDelegate closed, EventCallbackDelegate completed,
        EventCallbackDelegate clicked, EventCallbackDelegate no_fill, EventCallbackDelegate error, EventCallbackDelegate cached) { }

    public void SetPlayableEventCallbacks(EventCallbackDelegate loaded, EventCallbackDelegate opened, EventCallbackDelegate closed, EventCallbackDelegate completed,
        EventCallbackDelegate clicked, EventCallbackDelegate no_fill, EventCallbackDelegate error, EventCallbackDelegate cached) { }

    public void SetPanelEventCallbacks(EventCallbackDelegate loaded, EventCallbackDelegate show, EventCallbackDelegate click, EventCallbackDelegate no_fill, EventCallbackDelegate error) { }

    public void SetProductionAppIdRequest(EventCallbackDelegate callback) { }

    public void SetMessageLoggedEventCallback(EventCallbackDelegate callback) { }
}
