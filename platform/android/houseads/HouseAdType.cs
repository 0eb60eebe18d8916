namespace Platform.Android.HouseAds;

/// <summary>The five kinds of ad the engine loads and shows.</summary>
public enum HouseAdType { Interstitial, InterstitialVideo, RewardedVideo, Playable, Panel }

/// <summary>What the engine knows of each ad type: its creative kind, its name on the wire and the numbers of its events.</summary>
public static class HouseAdTypes
{
    public const string KIND_STATIC = "static";
    public const string KIND_VIDEO = "video";
    public const string KIND_PLAYABLE = "playable";
    public const string KIND_PANEL = "panel";

    /// <summary>The event numbers the receivers are registered under.</summary>
    public const int EVENT_PRODUCTION_APP_ID_REQUEST = 36;
    public const int EVENT_LOGGED_MESSAGE = 38;

    public static readonly HouseAdType[] All = { HouseAdType.Interstitial, HouseAdType.InterstitialVideo, HouseAdType.RewardedVideo, HouseAdType.Playable, HouseAdType.Panel };

    /// <summary>The kind of creative the type shows.</summary>
    public static string Kind(HouseAdType type) => type switch
    {
        HouseAdType.Interstitial => KIND_STATIC,
        HouseAdType.InterstitialVideo or HouseAdType.RewardedVideo => KIND_VIDEO,
        HouseAdType.Playable => KIND_PLAYABLE,
        _ => KIND_PANEL,
    };

    public static bool IsKnownKind(string? kind) => kind is KIND_STATIC or KIND_VIDEO or KIND_PLAYABLE or KIND_PANEL;

    /// <summary>The type's name in tracking hits.</summary>
    public static string WireName(HouseAdType type) => type switch
    {
        HouseAdType.Interstitial => "interstitial",
        HouseAdType.InterstitialVideo => "interstitial_video",
        HouseAdType.RewardedVideo => "rewarded_video",
        HouseAdType.Playable => "playable",
        _ => "panel",
    };

    static int First(HouseAdType type) => type switch
    {
        HouseAdType.Interstitial => 0,
        HouseAdType.InterstitialVideo => 7,
        HouseAdType.RewardedVideo => 15,
        HouseAdType.Playable => 23,
        _ => 31,
    };

    // The interstitial's events run loaded, opened, clicked, closed, no fill, error, cached; the
    // video-like types' loaded, opened, closed, completed, clicked, no fill, error, cached; the
    // panel's loaded, show, click, no fill, error.
    public static int Loaded(HouseAdType type) => First(type);
    public static int Opened(HouseAdType type) => First(type) + 1;
    public static int Clicked(HouseAdType type) => First(type) + type switch { HouseAdType.Interstitial => 2, HouseAdType.Panel => 2, _ => 4 };
    public static int Closed(HouseAdType type) => First(type) + (type == HouseAdType.Interstitial ? 3 : 2);
    /// <summary>-1 for the interstitial and the panel, which have no completed event.</summary>
    public static int Completed(HouseAdType type) => type is HouseAdType.Interstitial or HouseAdType.Panel ? -1 : First(type) + 3;
    public static int NoFill(HouseAdType type) => First(type) + (type == HouseAdType.Interstitial ? 4 : type == HouseAdType.Panel ? 3 : 5);
    public static int Error(HouseAdType type) => First(type) + (type == HouseAdType.Interstitial ? 5 : type == HouseAdType.Panel ? 4 : 6);
    /// <summary>-1 for the panel, which has no cached event.</summary>
    public static int Cached(HouseAdType type) => type == HouseAdType.Panel ? -1 : First(type) + (type == HouseAdType.Interstitial ? 6 : 7);
}
