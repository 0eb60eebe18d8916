/*
 * Gives bridge subclasses a complete set of do-nothing operations, so a platform class overrides
 * just what it supports and inherits the rest. The class is abstract although no member is, so it
 * cannot be created itself, yet a subclass needs no code to be usable. No state is held here:
 * arguments are dropped, nothing is reported back, and the two getters answer the same way
 * whatever was set before. The facade can therefore call its bridge without asking which platform
 * it is on.
 */
namespace VexaWORKS.Ads;

/// <summary>
/// A bridge with no engine behind it: every operation does nothing, the filters are an empty list and
/// the target campaign the empty text. The iOS bridge keeps the callbacks it is handed.
/// </summary>
public abstract class NoEngineBridge : InterfaceNativeBridge
{
    /// <summary>
    /// The object name is dropped, so no target for engine messages is remembered. A subclass that
    /// addresses messages by object has to override this and keep the name.
    /// </summary>
    public virtual void InitNativeBridge(string obj_name) { }
    /// <summary>
    /// Returning normally counts as a successful start: VexaAds.Init then marks itself initialised
    /// and releases held targeting work, even though no engine is running.
    /// </summary>
    public virtual void Init() { }
    public virtual void SetDebugMode(bool status) { }
    public virtual void SetCacheIdleTimeout(int limit) { }
    public virtual void SetCacheFailedTimeout(int limit) { }
    public virtual void SetCacheHandleTimeout(int limit) { }
    public virtual void SetConnectionSpeedLimit(int limit) { }
    public virtual void SetConnectionTimeout(int limit) { }
    public virtual void SetSpeedTestPacketUrl(string? url) { }
    public virtual void SetSpeedTestPacketSize(int size) { }
    public virtual void SetVastUrl(string? url) { }
    public virtual void InitSharedData(string suite_name) { }
    /// <summary>
    /// Nothing is stored. After AddFilter("x"), GetFilters still returns a list with a count of 0.
    /// </summary>
    public virtual void AddFilter(string filter) { }
    public virtual void RemoveFilter(string filter) { }
    /// <summary>
    /// A new list is built on each call, so a caller may change the one it gets without affecting
    /// later callers.
    /// </summary>
    public virtual List<string> GetFilters() => new List<string>();
    public virtual void SetTargetAdCampaign(string campaign_id) { }
    public virtual string GetTargetAdCampaign() => "";
    public virtual void SetCacheStaticLimit(int limit) { }
    public virtual void SetCacheVideoLimit(int limit) { }
    public virtual void SetCachePanelLimit(int limit) { }
    public virtual void SetCachedAdsQueueLimit(int limit) { }
    public virtual void SetAutoCacheStaticState(bool state) { }
    public virtual void SetAutoCacheVideoState(bool state) { }
    public virtual void SetAutoCachePanelState(bool state) { }
    public virtual void SetCachedAdsQueueState(bool state) { }
    /// <summary>
    /// Loading and showing end silently here: neither a loaded nor a no_fill or error event
    /// follows, so callers must not depend on an answer.
    /// </summary>
    public virtual void LoadInterstitial() { }
    public virtual void ShowInterstitial() { }
    public virtual void ShowCachedInterstitial() { }
    public virtual void LoadInterstitialVideo() { }
    public virtual void ShowInterstitialVideo() { }
    public virtual void ShowCachedInterstitialVideo() { }
    /// <summary>
    /// Despite the noun name this takes a value and returns nothing; it is a setter like its
    /// neighbours.
    /// </summary>
    public virtual void InterstitialVideoDuration(int duration) { }
    public virtual void LoadRewardedVideo() { }
    public virtual void ShowRewardedVideo() { }
    public virtual void ShowCachedRewardedVideo() { }
    public virtual void SetCloseableVideo(bool state) { }
    public virtual void LoadPlayable() { }
    public virtual void ShowPlayable() { }
    public virtual void ShowCachedPlayable() { }
    public virtual void LoadPanel() { }
    /// <summary>
    /// The offset is not read here, so its content has no effect until a subclass overrides the
    /// method.
    /// </summary>
    public virtual void ShowPanel(bool animated, AdOffset offset) { }
    public virtual void HidePanel(bool animated) { }
    public virtual void SetCampaignCappingState(bool state) { }
    public virtual void SetCreativeCappingState(bool state) { }
    public virtual void SetGameCappingState(bool state) { }
    public virtual void SetCampaignInRowCappingState(bool state) { }
    public virtual void SetCreativeInRowCappingState(bool state) { }
    public virtual void SetGameInRowCappingState(bool state) { }
    public virtual void SetCampaignMaxLoadsCappingState(bool state) { }
    public virtual void SetCreativeMaxLoadsCappingState(bool state) { }
    public virtual void SetGameMaxLoadsCappingState(bool state) { }
    public virtual void SetCampaignsCappedByAdType(bool state) { }
    public virtual void SetCreativeCappedByAdType(bool state) { }
    public virtual void SetGamesCappedByAdType(bool state) { }
    public virtual void SetCampaignsInRowLimit(int limit) { }
    public virtual void SetCreativeInRowLimit(int limit) { }
    public virtual void SetGameInRowLimit(int limit) { }
    public virtual void SetCappingPerCampaign(int limit) { }
    public virtual void SetCappingPerCreative(int limit) { }
    public virtual void SetCappingPerGame(int limit) { }
    public virtual void Print(string tag, string message) { }
    public virtual void TrackInstall() { }
    public virtual void SetInstallTrackingUrl(string? url) { }
    public virtual void SetSingularEnabled(bool enabled) { }
    /// <summary>
    /// Names go by position and are all strings, so a swapped pair still compiles. In this set
    /// clicked is third and closed fourth after obj.
    /// </summary>
    public virtual void SetStaticEvents(string obj, string loaded, string opened, string clicked, string closed, string no_fill, string error, string cached) { }
    /// <summary>
    /// The order differs from the static set: closed, completed, clicked follow opened. The
    /// rewarded and playable methods below use this same order.
    /// </summary>
    public virtual void SetVideoInterstitialEvents(string obj, string loaded, string opened, string closed, string completed, string clicked, string no_fill, string error, string cached) { }
    public virtual void SetVideoEvents(string obj, string loaded, string opened, string closed, string completed, string clicked, string no_fill, string error, string cached) { }
    public virtual void SetPlayableEvents(string obj, string loaded, string opened, string closed, string completed, string clicked, string no_fill, string error, string cached) { }
    public virtual void SetPanelEvents(string obj, string loaded, string show, string click, string no_fill, string error) { }
    /// <summary>
    /// Shares its name with the overload taking one callback; the argument count picks between
    /// them, so an override must match the intended signature.
    /// </summary>
    public virtual void SetProductionAppIdRequest(string obj, string receiver) { }
    public virtual void SetLoggedMessageEvent(string obj, string receiver) { }
    /// <summary>
    /// The delegates are not kept, so they can never be invoked from here. A subclass that delivers
    /// events by callback has to override these methods and store what it is given.
    /// </summary>
    public virtual void SetInterstitialEventCallbacks(EventCallbackDelegate loaded, EventCallbackDelegate opened, EventCallbackDelegate clicked, EventCallbackDelegate closed, EventCallbackDelegate no_fill, EventCallbackDelegate error, EventCallbackDelegate cached) { }
    public virtual void SetInterstitialVideoEventCallbacks(EventCallbackDelegate loaded, EventCallbackDelegate opened, EventCallbackDelegate closed, EventCallbackDelegate completed, EventCallbackDelegate clicked, EventCallbackDelegate no_fill, EventCallbackDelegate error, EventCallbackDelegate cached) { }
    public virtual void SetRewardedVideoEventCallbacks(EventCallbackDelegate loaded, EventCallbackDelegate opened, EventCallbackDelegate closed, EventCallbackDelegate completed, EventCallbackDelegate clicked, EventCallbackDelegate no_fill, EventCallbackDelegate error, EventCallbackDelegate cached) { }
    public virtual void SetPlayableEventCallbacks(EventCallbackDelegate loaded, EventCallbackDelegate opened, EventCallbackDelegate closed, EventCallbackDelegate completed, EventCallbackDelegate clicked, EventCallbackDelegate no_fill, EventCallbackDelegate error, EventCallbackDelegate cached) { }
    /// <summary>
    /// Panels have five events and their own wording, show and click, with no closed, completed or
    /// cached.
    /// </summary>
    public virtual void SetPanelEventCallbacks(EventCallbackDelegate loaded, EventCallbackDelegate show, EventCallbackDelegate click, EventCallbackDelegate no_fill, EventCallbackDelegate error) { }
    public virtual void SetProductionAppIdRequest(EventCallbackDelegate callback) { }
    public virtual void SetMessageLoggedEventCallback(EventCallbackDelegate callback) { }
}
