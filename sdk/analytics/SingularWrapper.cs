using System.Globalization;
using Engine;
using Singular;

namespace VexaWORKS;

/// <summary>
/// The attribution adapter: once the remote configuration is initialised it starts the plugin with
/// the configuration's key and secret as a child-directed, limited-sharing installation, sends
/// "app_open", "first_open" (5 s of game time later, on a first run) and the shown ads with their
/// milestones. Nothing reaches the plugin while it is not initialised. The key and secret are never
/// stored or logged. Sits on a persistent intro-scene object beside the plugin's component.
/// </summary>
public class SingularWrapper : Behaviour
{
    public const int SESSION_TIMEOUT = 43200;
    public const double FIRST_OPEN_DELAY = 5.0;

    public static bool initialized;
    public static bool first_open_tracked;
    public static SingularWrapper? instance;

    /// <summary>Game time still to run (while the plugin runs) before "first_open".</summary>
    public double first_open_timeout = FIRST_OPEN_DELAY;

    static readonly Action configInitialized = OnConfigInitialized;
    static readonly Action<int> conversionValueUpdated = OnConversionValueUpdated;

    public static bool is_initialized => initialized;

    /// <summary>The load-time hook: the plugin starts when the configuration is first initialised.</summary>
    public static void AddInitEvent()
    {
        AppConfig.OnConfigInitialized -= configInitialized;
        AppConfig.OnConfigInitialized += configInitialized;
    }

    static void OnConfigInitialized()
    {
        AppConfig.OnConfigInitialized -= configInitialized;
        var settings = AppConfig.settings;
        Init(settings != null ? settings.singular_api_key : null, settings != null ? settings.singular_api_secret : null);
    }

    public static void Init(string? key, string? secret)
    {
        if (initialized) return;
        if (SingularSDK.instance == null)
        {
            Log.Error("SingularWrapper:Init: Singular SDK instance is null");
            initialized = false;
            return;
        }
        if (string.IsNullOrEmpty(key) || string.IsNullOrEmpty(secret))
        {
            initialized = false;
            SingularSDK.StopAllTracking();
            return;
        }

        SingularSDK.SetSessionTimeout(SESSION_TIMEOUT);
        if (SingularSDK.IsAllTrackingStopped()) SingularSDK.ResumeAllTracking();
        SingularSDK.SetCredentials(key, secret);
        SingularSDK.LimitDataSharing(true);
        SingularSDK.TrackingUnder13();
        SingularSDK.conversionValueUpdated -= conversionValueUpdated;
        SingularSDK.conversionValueUpdated += conversionValueUpdated;
        SingularSDK.InitializeSingularSDK();
        initialized = true;
        Log.Info("Singular initialized");
        AppOpenEvent();
    }

    static void OnConversionValueUpdated(int value) =>
        Log.Info("Singular updated conversion value to " + value.ToString(CultureInfo.InvariantCulture));

    protected override void Awake()
    {
        if (instance != null && instance != this)
        {
            Destroy(this);
            return;
        }
        instance = this;
    }

    protected override void OnDestroy()
    {
        if (ReferenceEquals(instance, this)) instance = null;
    }

    /// <summary>On a first run, "first_open" once the plugin has run for <see cref="FIRST_OPEN_DELAY"/> s of game time.</summary>
    protected override void Update()
    {
        if (!ReferenceEquals(instance, this) || !initialized || first_open_tracked || !SavedData.first_run) return;
        if (first_open_timeout < 0) FirstAppOpenEvent();
        else first_open_timeout -= Time.deltaTime;
    }

    public static void AppOpenEvent()
    {
        if (initialized) SingularSDK.Event("app_open");
    }

    public static void FirstAppOpenEvent()
    {
        if (!initialized) return;
        SingularSDK.Event("first_open");
        first_open_tracked = true;
    }

    public static void TrackEvent(string name)
    {
        if (initialized) SingularSDK.Event(name);
    }

    /// <summary>"ad_finished" with network, type and count, and at 10, 20 … 50 the count's milestone.</summary>
    public static void TrackAdImpressionEvent(string ad_network, string ad_type, string count)
    {
        if (!initialized) return;
        SingularSDK.Event("ad_finished", new Dictionary<string, string>
        {
            ["ad_network"] = ad_network,
            ["ad_type"] = ad_type,
            ["finished_count"] = count,
        });
        TrackAdImpressionMilestoneEvents(count);
    }

    public static void TrackAdImpressionMilestoneEvents(string count)
    {
        if (initialized && AnalyticsHelper.IsMilestone(count, AnalyticsHelper.AD_MILESTONES)) SingularSDK.Event("ad_finished_" + count);
    }

    /// <summary>On the installation day only: "ad_finished_24h_" + the count at 2, 4 … 25.</summary>
    public static void TrackAdFirst24hImpressions(int days_since_install, string ad_impression_count)
    {
        if (days_since_install > 0 || !initialized) return;
        if (AnalyticsHelper.IsMilestone(ad_impression_count, AnalyticsHelper.FIRST_DAY_MILESTONES)) SingularSDK.Event("ad_finished_24h_" + ad_impression_count);
    }

    /// <summary>The ad's revenue, only to a running plugin (one that knows the user is under 13).</summary>
    public static void TrackAdRevenue(ImpressionData impression_data)
    {
        if (!initialized) return;
        var data = new SingularAdData(impression_data.ad_platform ?? "", impression_data.currency ?? "", impression_data.value);
        if (!string.IsNullOrEmpty(impression_data.ad_unit_id)) data.adUnitId = impression_data.ad_unit_id;
        if (!string.IsNullOrEmpty(impression_data.ad_unit_name)) data.adUnitName = impression_data.ad_unit_name;
        if (!string.IsNullOrEmpty(impression_data.impression_id)) data.impressionId = impression_data.impression_id;
        if (!string.IsNullOrEmpty(impression_data.ad_source)) data.networkName = impression_data.ad_source;
        if (!string.IsNullOrEmpty(impression_data.ad_placement)) data.placementName = impression_data.ad_placement;
        if (!string.IsNullOrEmpty(impression_data.ad_format)) data.adType = impression_data.ad_format;
        SingularSDK.AdRevenue(data);
    }

    internal static void ResetStatics()
    {
        initialized = false;
        first_open_tracked = false;
        instance = null;
        AppConfig.OnConfigInitialized -= configInitialized;
    }
}
