namespace VexaWORKS.Ads;

/// <summary>
/// A bridge with no engine behind it: every operation does nothing, the filters are an empty list and
/// the target campaign the empty text. The iOS bridge keeps the callbacks it is handed.
/// </summary>
public abstract class NoEngineBridge : InterfaceNativeBridge
{
    public void InitNativeBridge(string obj_name) { }
    public void Init() { }
    public void SetDebugMode(bool status) { }
    public void SetCacheIdleTimeout(int limit) { }
    public void SetCacheFailedTimeout(int limit) { }
    public void SetCacheHandleTimeout(int limit) { }
    public void SetConnectionSpeedLimit(int limit) { }
    public void SetConnectionTimeout(int limit) { }
    public void SetSpeedTestPacketUrl(string? url) { }
    public void SetSpeedTestPacketSize(int size) { }
    public void SetVastUrl(string? url) { }
    public void InitSharedData(string suite_name) { }
    public void AddFilter(string filter) { }
    public void RemoveFilter(string filter) { }
    public List<string> GetFilters() => new List<string>();
    public void SetTargetAdCampaign(string campaign_id) { }
    public string GetTargetAdCampaign() => "";
    public void SetCacheStaticLimit(int limit) { }
    public void SetCacheVideoLimit(int limit) { }
    public void SetCachePanelLimit(int limit) { }
    public void SetCachedAdsQueueLimit(int limit) { }
    public void SetAutoCacheStaticState(bool state) { }
    public void SetAutoCacheVideoState(bool state) { }
    public void SetAutoCachePanelState(bool state) { }
    public void SetCachedAdsQueueState(bool state) { }
    public void LoadInterstitial() { }
    public void ShowInterstitial() { }
    public void ShowCachedInterstitial() { }
    public void LoadInterstitialVideo() { }
    public void ShowInterstitialVideo() { }
    public void ShowCachedInterstitialVideo() { }
    public void InterstitialVideoDuration(int duration) { }
    public void LoadRewardedVideo() { }
    public void ShowRewardedVideo() { }
    public void ShowCachedRewardedVideo() { }
    public void SetCloseableVideo(bool state) { }
    public void LoadPlayable() { }
    public void ShowPlayable() { }
    public void ShowCachedPlayable() { }
    public void LoadPanel() { }
    public void ShowPanel(bool animated, AdOffset offset) { }
    public void HidePanel(bool animated) { }
    public void SetCampaignCappingState(bool state) { }
    public void SetCreativeCappingState(bool state) { }
    public void SetGameCappingState(bool state) { }
    public void SetCampaignInRowCappingState(bool state) { }
    public void SetCreativeInRowCappingState(bool state) { }
    public void SetGameInRowCappingState(bool state) { }
    public void SetCampaignMaxLoadsCappingState(bool state) { }
    public void SetCreativeMaxLoadsCappingState(bool state) { }
    public void SetGameMaxLoadsCappingState(bool state) { }
    public void SetCampaignsCappedByAdType(bool state) { }
    public void SetCreativeCappedByAdType(bool state) { }
    public void SetGamesCappedByAdType(bool state) { }
    public void SetCampaignsInRowLimit(int limit) { }
    public void SetCreativeInRowLimit(int limit) { }
    public void SetGameInRowLimit(int limit) { }
    public void SetCappingPerCampaign(int limit) { }
    public void SetCappingPerCreative(int limit) { }
    public void SetCappingPerGame(int limit) { }
    public void Print(string tag, string message) { }
    public void TrackInstall() { }
    public void SetInstallTrackingUrl(string? url) { }
    public void SetSingularEnabled(bool enabled) { }
    public void SetStaticEvents(string obj, string loaded, string opened, string clicked, string closed, string no_fill, string error, string cached) { }
    public void SetVideoInterstitialEvents(string obj, string loaded, string opened, string closed, string completed, string clicked, string no_fill, string error, string cached) { }
    public void SetVideoEvents(string obj, string loaded, string opened, string closed, string completed, string clicked, string no_fill, string error, string cached) { }
    public void SetPlayableEvents(string obj, string loaded, string opened, string closed, string completed, string clicked, string no_fill, string error, string cached) { }
    public void SetPanelEvents(string obj, string loaded, string show, string click, string no_fill, string error) { }
    public void SetProductionAppIdRequest(string obj, string receiver) { }
    public void SetLoggedMessageEvent(string obj, string receiver) { }
    public virtual void SetInterstitialEventCallbacks(EventCallbackDelegate loaded, EventCallbackDelegate opened, EventCallbackDelegate clicked, EventCallbackDelegate closed, EventCallbackDelegate no_fill, EventCallbackDelegate error, EventCallbackDelegate cached) { }
    public virtual void SetInterstitialVideoEventCallbacks(EventCallbackDelegate loaded, EventCallbackDelegate opened, EventCallbackDelegate closed, EventCallbackDelegate completed, EventCallbackDelegate clicked, EventCallbackDelegate no_fill, EventCallbackDelegate error, EventCallbackDelegate cached) { }
    public virtual void SetRewardedVideoEventCallbacks(EventCallbackDelegate loaded, EventCallbackDelegate opened, EventCallbackDelegate closed, EventCallbackDelegate completed, EventCallbackDelegate clicked, EventCallbackDelegate no_fill, EventCallbackDelegate error, EventCallbackDelegate cached) { }
    public virtual void SetPlayableEventCallbacks(EventCallbackDelegate loaded, EventCallbackDelegate opened, EventCallbackDelegate closed, EventCallbackDelegate completed, EventCallbackDelegate clicked, EventCallbackDelegate no_fill, EventCallbackDelegate error, EventCallbackDelegate cached) { }
    public virtual void SetPanelEventCallbacks(EventCallbackDelegate loaded, EventCallbackDelegate show, EventCallbackDelegate click, EventCallbackDelegate no_fill, EventCallbackDelegate error) { }
    public virtual void SetProductionAppIdRequest(EventCallbackDelegate callback) { }
    public virtual void SetMessageLoggedEventCallback(EventCallbackDelegate callback) { }
}
