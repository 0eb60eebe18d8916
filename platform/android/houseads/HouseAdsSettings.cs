namespace Platform.Android.HouseAds;

/// <summary>Every setting the engine has been given, as given (tests and the engine's own choices read them).</summary>
public sealed class HouseAdsSettings
{
    public bool debugMode;
    public int cacheIdleTimeout, cacheFailedTimeout, cacheHandleTimeout;
    public int connectionSpeedLimit, connectionTimeout;
    /// <summary>Addresses from the remote configuration: kept, never fetched (the engine fetches only from its host).</summary>
    public string? speedTestPacketUrl, vastUrl, installTrackingUrl;
    public int speedTestPacketSize;
    public int cacheStaticLimit, cacheVideoLimit, cachePanelLimit, cachedAdsQueueLimit;
    public bool autoCacheStatic, autoCacheVideo, autoCachePanel, cachedAdsQueue;
    public int interstitialVideoDuration;
    public bool closeableVideo, singularEnabled;
    public bool campaignCapping, creativeCapping, gameCapping;
    public bool campaignInRowCapping, creativeInRowCapping, gameInRowCapping;
    public bool campaignMaxLoadsCapping, creativeMaxLoadsCapping, gameMaxLoadsCapping;
    public bool campaignsCappedByAdType, creativesCappedByAdType, gamesCappedByAdType;
    public int campaignsInRowLimit, creativesInRowLimit, gamesInRowLimit;
    public int cappingPerCampaign, cappingPerCreative, cappingPerGame;
    /// <summary>The master switch of every capping rule.</summary>
    public bool cappingEnabled = true;
    public string? productionAppId, platformName, sharedDataSuite;
    public readonly List<string> filters = new();
    public string targetCampaign = "";

    /// <summary>Seconds a request may take: the configured connection time-out, 10 when it is 0 or less.</summary>
    public int RequestTimeoutSeconds => connectionTimeout > 0 ? connectionTimeout : 10;

    /// <summary>How many creatives of a kind the cache keeps; at least one, so the creative in use stays.</summary>
    public int CacheLimit(string kind) => Math.Max(1, kind switch
    {
        HouseAdTypes.KIND_VIDEO => cacheVideoLimit,
        HouseAdTypes.KIND_PANEL => cachePanelLimit,
        _ => cacheStaticLimit,
    });

    public bool AutoCache(string kind) => kind switch
    {
        HouseAdTypes.KIND_VIDEO => autoCacheVideo,
        HouseAdTypes.KIND_PANEL => autoCachePanel,
        _ => autoCacheStatic,
    };
}
