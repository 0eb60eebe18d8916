/*
 * Keeps in one place the strings that must agree on both sides of the engine boundary. The
 * constants name the receivers, and the arrays group them by ad format in the same positions as
 * the name parameters of the bridge's string-based event setters, so an element's index carries
 * meaning. Reordering an array, or inserting into its middle, would attach names to the wrong
 * events without a compile error. The arrays are readonly as references, but their elements can
 * still be assigned, so code that uses them must treat them as fixed.
 */
namespace VexaWORKS.Ads;

/// <summary>
/// The fixed names of the house-ads wire: the object the engine addresses, the receiver of every
/// event (also the facade's method of that name) and the Android-side classes.
/// </summary>
public class Utils
{
    /// <summary>The scene object the engine sends its messages to: the SDK root.</summary>
    public const string VEXA_ADS_OBJECT_NAME = "VexaWORKS";

    /// <summary>
    /// The value has to equal the name of a public method on VexaAds, letter for letter. The
    /// compiler does not link the two, so renaming OnInterstitialLoadedCallback there without
    /// changing this text would leave messages with no receiver.
    /// </summary>
    public const string METHOD_NAME_EVENT_INTERSTITIAL_LOADED = "OnInterstitialLoadedCallback";
    public const string METHOD_NAME_EVENT_INTERSTITIAL_OPENED = "OnInterstitialOpenedCallback";
    public const string METHOD_NAME_EVENT_INTERSTITIAL_CLICKED = "OnInterstitialClickedCallback";
    /// <summary>
    /// Closed comes after clicked in this group, while the video, rewarded and playable groups put
    /// closed before completed and clicked. Do not copy the order from one group to another.
    /// </summary>
    public const string METHOD_NAME_EVENT_INTERSTITIAL_CLOSED = "OnInterstitialClosedCallback";
    /// <summary>
    /// The constant is spelt NO_FILL, the matching event id in VexaAdsEvent is NOFILL, and the
    /// method text uses NoFill. A search for one spelling misses the others.
    /// </summary>
    public const string METHOD_NAME_EVENT_INTERSTITIAL_NO_FILL = "OnInterstitialNoFillCallback";
    public const string METHOD_NAME_EVENT_INTERSTITIAL_ERROR = "OnInterstitialErrorCallback";
    public const string METHOD_NAME_EVENT_INTERSTITIAL_CACHED = "OnInterstitialCachedCallback";

    /// <summary>
    /// These names differ from the plain interstitial ones only by the word Video.
    /// OnInterstitialLoadedCallback and OnInterstitialVideoLoadedCallback feed separate events, so
    /// a slip between them sends messages to the other format's subscribers.
    /// </summary>
    public const string METHOD_NAME_EVENT_INTERSTITIAL_VIDEO_LOADED = "OnInterstitialVideoLoadedCallback";
    public const string METHOD_NAME_EVENT_INTERSTITIAL_VIDEO_OPENED = "OnInterstitialVideoOpenedCallback";
    public const string METHOD_NAME_EVENT_INTERSTITIAL_VIDEO_CLOSED = "OnInterstitialVideoClosedCallback";
    /// <summary>
    /// Completed exists for interstitial video, rewarded video and playable, which gives those
    /// groups eight names; plain interstitial has seven and panel five.
    /// </summary>
    public const string METHOD_NAME_EVENT_INTERSTITIAL_VIDEO_COMPLETED = "OnInterstitialVideoCompletedCallback";
    public const string METHOD_NAME_EVENT_INTERSTITIAL_VIDEO_CLICKED = "OnInterstitialVideoClickedCallback";
    public const string METHOD_NAME_EVENT_INTERSTITIAL_VIDEO_NO_FILL = "OnInterstitialVideoNoFillCallback";
    public const string METHOD_NAME_EVENT_INTERSTITIAL_VIDEO_ERROR = "OnInterstitialVideoErrorCallback";
    public const string METHOD_NAME_EVENT_INTERSTITIAL_VIDEO_CACHED = "OnInterstitialVideoCachedCallback";

    /// <summary>
    /// Same eight events in the same order as interstitial video, so index 3 is the completed event
    /// in both arrays.
    /// </summary>
    public const string METHOD_NAME_EVENT_REWARDED_VIDEO_LOADED = "OnRewardedVideoLoadedCallback";
    public const string METHOD_NAME_EVENT_REWARDED_VIDEO_OPENED = "OnRewardedVideoOpenedCallback";
    public const string METHOD_NAME_EVENT_REWARDED_VIDEO_CLOSED = "OnRewardedVideoClosedCallback";
    public const string METHOD_NAME_EVENT_REWARDED_VIDEO_COMPLETED = "OnRewardedVideoCompletedCallback";
    public const string METHOD_NAME_EVENT_REWARDED_VIDEO_CLICKED = "OnRewardedVideoClickedCallback";
    public const string METHOD_NAME_EVENT_REWARDED_VIDEO_NO_FILL = "OnRewardedVideoNoFillCallback";
    public const string METHOD_NAME_EVENT_REWARDED_VIDEO_ERROR = "OnRewardedVideoErrorCallback";
    public const string METHOD_NAME_EVENT_REWARDED_VIDEO_CACHED = "OnRewardedVideoCachedCallback";

    /// <summary>
    /// Follows the eight-event pattern of the two video groups, although the format name carries no
    /// Video.
    /// </summary>
    public const string METHOD_NAME_EVENT_PLAYABLE_LOADED = "OnPlayableLoadedCallback";
    public const string METHOD_NAME_EVENT_PLAYABLE_OPENED = "OnPlayableOpenedCallback";
    public const string METHOD_NAME_EVENT_PLAYABLE_CLOSED = "OnPlayableClosedCallback";
    public const string METHOD_NAME_EVENT_PLAYABLE_COMPLETED = "OnPlayableCompletedCallback";
    public const string METHOD_NAME_EVENT_PLAYABLE_CLICKED = "OnPlayableClickedCallback";
    public const string METHOD_NAME_EVENT_PLAYABLE_NO_FILL = "OnPlayableNoFillCallback";
    public const string METHOD_NAME_EVENT_PLAYABLE_ERROR = "OnPlayableErrorCallback";
    public const string METHOD_NAME_EVENT_PLAYABLE_CACHED = "OnPlayableCachedCallback";

    /// <summary>
    /// Panel names use Show and Click in the present form, not Opened and Clicked. The facade's
    /// methods and events follow the same wording, so it has to be kept when a name is added.
    /// </summary>
    public const string METHOD_NAME_EVENT_PANEL_LOADED = "OnPanelLoadedCallback";
    public const string METHOD_NAME_EVENT_PANEL_SHOW = "OnPanelShowCallback";
    public const string METHOD_NAME_EVENT_PANEL_CLICK = "OnPanelClickCallback";
    public const string METHOD_NAME_EVENT_PANEL_NO_FILL = "OnPanelNoFillCallback";
    public const string METHOD_NAME_EVENT_PANEL_ERROR = "OnPanelErrorCallback";
    public const string METHOD_NAME_PRODUCTION_APP_ID_REQUEST = "RequestProductionAppId";
    /// <summary>
    /// Log messages belong to no ad format, so this name stands outside the five arrays and has to
    /// be handed over separately. It matches the facade's OnLoggedNativeMessageCallback.
    /// </summary>
    public const string METHOD_NAME_LOGGED_MESSAGE_EVENT = "OnLoggedNativeMessageCallback";

    /// <summary>The engine's bridge class on the Android side.</summary>
    public const string ANDROID_NATIVE_BRIDGE_CLASS = "com.vexaworks.engine.EngineBridge";
    /// <summary>The panel offset class on the Android side.</summary>
    public const string ANDROID_AD_OFFSET_CLASS = "com.vexaworks.ads.models.AdOffset";
    /// <summary>The engine's own player activity class on the Android side, whose static field holds the current activity.</summary>
    public const string ANDROID_PLAYER_ACTIVITY_CLASS = Engine.JavaPlayer.ClassName;

    /// <summary>
    /// An instance carries no data, since the class has just constants and static arrays; use the
    /// members through the type name.
    /// </summary>
    public Utils() { }

    /// <summary>The Interstitial receivers in the engine's event order.</summary>
    internal static readonly string[] InterstitialReceivers =
    {
        METHOD_NAME_EVENT_INTERSTITIAL_LOADED,
        METHOD_NAME_EVENT_INTERSTITIAL_OPENED,
        METHOD_NAME_EVENT_INTERSTITIAL_CLICKED,
        METHOD_NAME_EVENT_INTERSTITIAL_CLOSED,
        METHOD_NAME_EVENT_INTERSTITIAL_NO_FILL,
        METHOD_NAME_EVENT_INTERSTITIAL_ERROR,
        METHOD_NAME_EVENT_INTERSTITIAL_CACHED,
    };

    /// <summary>The InterstitialVideo receivers in the engine's event order.</summary>
    internal static readonly string[] InterstitialVideoReceivers =
    {
        METHOD_NAME_EVENT_INTERSTITIAL_VIDEO_LOADED,
        METHOD_NAME_EVENT_INTERSTITIAL_VIDEO_OPENED,
        METHOD_NAME_EVENT_INTERSTITIAL_VIDEO_CLOSED,
        METHOD_NAME_EVENT_INTERSTITIAL_VIDEO_COMPLETED,
        METHOD_NAME_EVENT_INTERSTITIAL_VIDEO_CLICKED,
        METHOD_NAME_EVENT_INTERSTITIAL_VIDEO_NO_FILL,
        METHOD_NAME_EVENT_INTERSTITIAL_VIDEO_ERROR,
        METHOD_NAME_EVENT_INTERSTITIAL_VIDEO_CACHED,
    };

    /// <summary>The RewardedVideo receivers in the engine's event order.</summary>
    internal static readonly string[] RewardedVideoReceivers =
    {
        METHOD_NAME_EVENT_REWARDED_VIDEO_LOADED,
        METHOD_NAME_EVENT_REWARDED_VIDEO_OPENED,
        METHOD_NAME_EVENT_REWARDED_VIDEO_CLOSED,
        METHOD_NAME_EVENT_REWARDED_VIDEO_COMPLETED,
        METHOD_NAME_EVENT_REWARDED_VIDEO_CLICKED,
        METHOD_NAME_EVENT_REWARDED_VIDEO_NO_FILL,
        METHOD_NAME_EVENT_REWARDED_VIDEO_ERROR,
        METHOD_NAME_EVENT_REWARDED_VIDEO_CACHED,
    };

    /// <summary>The Playable receivers in the engine's event order.</summary>
    internal static readonly string[] PlayableReceivers =
    {
        METHOD_NAME_EVENT_PLAYABLE_LOADED,
        METHOD_NAME_EVENT_PLAYABLE_OPENED,
        METHOD_NAME_EVENT_PLAYABLE_CLOSED,
        METHOD_NAME_EVENT_PLAYABLE_COMPLETED,
        METHOD_NAME_EVENT_PLAYABLE_CLICKED,
        METHOD_NAME_EVENT_PLAYABLE_NO_FILL,
        METHOD_NAME_EVENT_PLAYABLE_ERROR,
        METHOD_NAME_EVENT_PLAYABLE_CACHED,
    };

    /// <summary>The Panel receivers in the engine's event order.</summary>
    internal static readonly string[] PanelReceivers =
    {
        METHOD_NAME_EVENT_PANEL_LOADED,
        METHOD_NAME_EVENT_PANEL_SHOW,
        METHOD_NAME_EVENT_PANEL_CLICK,
        METHOD_NAME_EVENT_PANEL_NO_FILL,
        METHOD_NAME_EVENT_PANEL_ERROR,
    };
}
