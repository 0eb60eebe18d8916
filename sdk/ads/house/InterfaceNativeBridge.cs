/*
 * Sets one contract through which the game configures the house-ads engine, requests and shows its
 * ads, and learns the outcome. Load and show calls return nothing, so results come back only
 * through the registered events. Each ad type can be wired in two ways: by a receiver object's
 * name plus method names, or by delegates, and both carry the same events in the same order.
 * Register the receivers before loading, or an early event may have nowhere to go.
 */
namespace VexaWORKS.Ads;

/// <summary>
/// The operations of every platform bridge to the house-ads engine. The receiver names and callbacks
/// of one ad type always come in the engine's event order: the interstitial loaded, opened, clicked,
/// closed, no fill, error, cached; the interstitial video, the rewarded video and the playable loaded,
/// opened, closed, completed, clicked, no fill, error, cached; the panel loaded, show, click, no fill, error.
/// </summary>
public interface InterfaceNativeBridge
{
    void InitNativeBridge(string obj_name);
    void Init();
    void SetDebugMode(bool status);
    void SetCacheIdleTimeout(int limit);
    void SetCacheFailedTimeout(int limit);
    void SetCacheHandleTimeout(int limit);
    void SetConnectionSpeedLimit(int limit);
    void SetConnectionTimeout(int limit);
    /// <summary>
    /// The URL setters accept null, so an implementation has to cope with a missing address before
    /// passing it on to native code.
    /// </summary>
    void SetSpeedTestPacketUrl(string? url);
    void SetSpeedTestPacketSize(int size);
    void SetVastUrl(string? url);
    void InitSharedData(string suite_name);
    void AddFilter(string filter);
    void RemoveFilter(string filter);
    List<string> GetFilters();
    void SetTargetAdCampaign(string campaign_id);
    string GetTargetAdCampaign();
    void SetCacheStaticLimit(int limit);
    void SetCacheVideoLimit(int limit);
    void SetCachePanelLimit(int limit);
    void SetCachedAdsQueueLimit(int limit);
    void SetAutoCacheStaticState(bool state);
    void SetAutoCacheVideoState(bool state);
    void SetAutoCachePanelState(bool state);
    void SetCachedAdsQueueState(bool state);
    /// <summary>
    /// Returns before the outcome is known: loaded, no fill or error arrives through the events
    /// registered for this ad type. The same holds for the other load calls.
    /// </summary>
    void LoadInterstitial();
    void ShowInterstitial();
    void ShowCachedInterstitial();
    void LoadInterstitialVideo();
    void ShowInterstitialVideo();
    void ShowCachedInterstitialVideo();
    void InterstitialVideoDuration(int duration);
    void LoadRewardedVideo();
    void ShowRewardedVideo();
    void ShowCachedRewardedVideo();
    void SetCloseableVideo(bool state);
    void LoadPlayable();
    void ShowPlayable();
    void ShowCachedPlayable();
    void LoadPanel();
    /// <summary>
    /// The offset is a managed type; an Android implementation can convert it with
    /// AdOffsetExtensions.ToAndroidObject, which copies x and y into the Java object.
    /// </summary>
    void ShowPanel(bool animated, AdOffset offset);
    void HidePanel(bool animated);
    void SetCampaignCappingState(bool state);
    void SetCreativeCappingState(bool state);
    void SetGameCappingState(bool state);
    void SetCampaignInRowCappingState(bool state);
    void SetCreativeInRowCappingState(bool state);
    void SetGameInRowCappingState(bool state);
    void SetCampaignMaxLoadsCappingState(bool state);
    void SetCreativeMaxLoadsCappingState(bool state);
    void SetGameMaxLoadsCappingState(bool state);
    void SetCampaignsCappedByAdType(bool state);
    void SetCreativeCappedByAdType(bool state);
    void SetGamesCappedByAdType(bool state);
    /// <summary>
    /// These limits are numbers kept apart from the on/off capping switches above, so setting a
    /// limit and enabling its cap are separate calls.
    /// </summary>
    void SetCampaignsInRowLimit(int limit);
    void SetCreativeInRowLimit(int limit);
    void SetGameInRowLimit(int limit);
    void SetCappingPerCampaign(int limit);
    void SetCappingPerCreative(int limit);
    void SetCappingPerGame(int limit);
    void Print(string tag, string message);
    void TrackInstall();
    void SetInstallTrackingUrl(string? url);
    void SetSingularEnabled(bool enabled);

    /// <summary>
    /// All arguments are strings, so a swapped pair still compiles and merely routes an event to
    /// the wrong method. Here clicked comes before closed.
    /// </summary>
    void SetStaticEvents(string obj, string loaded, string opened, string clicked, string closed, string no_fill, string error, string cached);
    /// <summary>
    /// Unlike the static interstitial, closed and completed come before clicked, and completed is
    /// an extra event, giving eight names rather than seven. Copying the other call's argument
    /// order would misroute clicks.
    /// </summary>
    void SetVideoInterstitialEvents(string obj, string loaded, string opened, string closed, string completed, string clicked, string no_fill, string error, string cached);
    void SetVideoEvents(string obj, string loaded, string opened, string closed, string completed, string clicked, string no_fill, string error, string cached);
    void SetPlayableEvents(string obj, string loaded, string opened, string closed, string completed, string clicked, string no_fill, string error, string cached);
    /// <summary>
    /// The panel has neither a closed nor a cached event, so a caller that hides it gets no
    /// confirmation here and must track that state itself.
    /// </summary>
    void SetPanelEvents(string obj, string loaded, string show, string click, string no_fill, string error);
    void SetProductionAppIdRequest(string obj, string receiver);
    void SetLoggedMessageEvent(string obj, string receiver);

    /// <summary>
    /// Delegates handed to native code must stay referenced on the managed side for as long as
    /// events can arrive, because the garbage collector does not see native use of them.
    /// </summary>
    void SetInterstitialEventCallbacks(EventCallbackDelegate loaded, EventCallbackDelegate opened, EventCallbackDelegate clicked, EventCallbackDelegate closed,
        EventCallbackDelegate no_fill, EventCallbackDelegate error, EventCallbackDelegate cached);
    void SetInterstitialVideoEventCallbacks(EventCallbackDelegate loaded, EventCallbackDelegate opened, EventCallbackDelegate closed, EventCallbackDelegate completed,
        EventCallbackDelegate clicked, EventCallbackDelegate no_fill, EventCallbackDelegate error, EventCallbackDelegate cached);
    void SetRewardedVideoEventCallbacks(EventCallbackDelegate loaded, EventCallbackDelegate opened, EventCallbackDelegate closed, EventCallbackDelegate completed,
        EventCallbackDelegate clicked, EventCallbackDelegate no_fill, EventCallbackDelegate error, EventCallbackDelegate cached);
    void SetPlayableEventCallbacks(EventCallbackDelegate loaded, EventCallbackDelegate opened, EventCallbackDelegate closed, EventCallbackDelegate completed,
        EventCallbackDelegate clicked, EventCallbackDelegate no_fill, EventCallbackDelegate error, EventCallbackDelegate cached);
    void SetPanelEventCallbacks(EventCallbackDelegate loaded, EventCallbackDelegate show, EventCallbackDelegate click, EventCallbackDelegate no_fill, EventCallbackDelegate error);
    /// <summary>
    /// Overloads the receiver-name version above; the argument types alone decide which delivery
    /// route is used.
    /// </summary>
    void SetProductionAppIdRequest(EventCallbackDelegate callback);
    void SetMessageLoggedEventCallback(EventCallbackDelegate callback);
}
