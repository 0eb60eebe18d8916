using System.Collections;
using System.Globalization;
using Engine;
using Firebase;
using Firebase.Analytics;

namespace VexaWORKS;

/// <summary>
/// The Firebase Analytics adapter: starts the plugin, switches its collection by the consent gate
/// once the remote configuration has loaded, and logs the system's ad events. Events logged before
/// that wait in one queue (at most <see cref="QUEUE_LIMIT"/>); a failed dependency check clears it.
/// Lives on a persistent intro-scene object; the first one is kept.
/// </summary>
public class FirebaseWrapper : Behaviour
{
    public const string CUSTOM_EVENT_NAME = "custom_event";
    public const int TASK_DELAY_TIME = 1000;
    /// <summary>Events kept while the adapter is not initialised; later ones are dropped with one warning.</summary>
    public const int QUEUE_LIMIT = 500;

    /// <summary>The consent gate's answer, taken once at initialisation.</summary>
    public static bool analytics_enabled;
    public static bool firebase_initialized;
    public static FirebaseWrapper? instance;

    /// <summary>Until the plugin answers, "unavailable".</summary>
    public DependencyStatus dependency_status = DependencyStatus.UnavailableOther;
    public FirebaseApp? app;

    readonly record struct QueuedEvent(string name, Parameter[] parameters);

    static readonly List<QueuedEvent> queue = new();
    static bool queueDropped;
    /// <summary>The plugin's dependencies failed: nothing is logged for the rest of the run.</summary>
    static bool dependenciesFailed;
    static readonly WaitForSecondsRealtime configPoll = new(TASK_DELAY_TIME / 1000f);

    public static bool is_initialized => firebase_initialized;

    protected override void Awake()
    {
        if (instance != null && instance != this)
        {
            Destroy(this);
            return;
        }
        instance = this;
    }

    protected override void Start()
    {
        if (!ReferenceEquals(instance, this)) return;
        KeepAcrossLoads(sceneObject);
        Log.Info("Initializing Firebase Analytics");
        CheckDependencies();
    }

    protected override void OnDestroy()
    {
        if (ReferenceEquals(instance, this)) instance = null;
    }

    async void CheckDependencies()
    {
        DependencyStatus status;
        try
        {
            status = await FirebaseApp.CheckAndFixDependenciesAsync();
        }
        catch (Exception e)
        {
            Log.Error("Could not resolve all Firebase dependencies: " + e.Message);
            FailDependencies();
            return;
        }
        // The await resumes on the main thread; the component may have gone meanwhile.
        if (this == null) return;
        dependency_status = status;
        if (status != DependencyStatus.Available)
        {
            Log.Error("Could not resolve all Firebase dependencies: " + status);
            FailDependencies();
            return;
        }
        app = FirebaseApp.DefaultInstance;
        StartCoroutine(Initialize());
    }

    static void FailDependencies()
    {
        dependenciesFailed = true;
        if (queue.Count > 0) Log.Warning("FirebaseWrapper: " + queue.Count.ToString(CultureInfo.InvariantCulture) + " waiting events dropped");
        queue.Clear();
    }

    IEnumerator Initialize()
    {
        if (firebase_initialized) yield break;
        while (AppConfig.state != AppConfig.STATE_LOADED) yield return configPoll;

        analytics_enabled = GoogleAnalytics.CanSendEvent();
        FirebaseAnalytics.SetAnalyticsCollectionEnabled(analytics_enabled);
        Log.Info("Firebase Analytics initialized");
        firebase_initialized = true;

        var waiting = queue.ToArray();
        queue.Clear();
        queueDropped = false;
        if (!analytics_enabled) yield break;
        foreach (var e in waiting) FirebaseAnalytics.LogEvent(e.name, e.parameters);
    }

    /// <summary>
    /// Passes the event to the plugin when initialised and collection is allowed; before that it
    /// waits in the queue, and after a dependency failure it is dropped.
    /// </summary>
    public static void LogEvent(string name, params Parameter[] parameters)
    {
        if (string.IsNullOrEmpty(name)) return;
        parameters ??= Array.Empty<Parameter>();
        if (firebase_initialized)
        {
            if (analytics_enabled) FirebaseAnalytics.LogEvent(name, parameters);
            return;
        }
        if (dependenciesFailed) return;
        if (queue.Count < QUEUE_LIMIT)
        {
            queue.Add(new QueuedEvent(name, parameters));
            return;
        }
        if (queueDropped) return;
        queueDropped = true;
        Log.Warning("FirebaseWrapper: " + QUEUE_LIMIT.ToString(CultureInfo.InvariantCulture) + " events are waiting for initialisation; later ones are dropped");
    }

    public static void TrackEvent(string category, string action, string label, double value) =>
        LogEvent(CUSTOM_EVENT_NAME,
            new Parameter("category", category),
            new Parameter("action", action),
            new Parameter("label", label),
            new Parameter("value", value));

    /// <summary>"ad_finished" (its currency always "USD") and, at 10, 20 … 50, the count's milestone.</summary>
    public static void TrackAdImpressionEvent(string ad_network, string ad_type, string count, ImpressionData? impression_data)
    {
        var parameters = new List<Parameter>(9)
        {
            new("ad_network", ad_network),
            new("ad_type", ad_type),
            new("finished_count", count),
        };
        if (impression_data != null)
        {
            parameters.Add(new Parameter("ad_platform", impression_data.ad_platform ?? ""));
            parameters.Add(new Parameter("ad_source", impression_data.ad_source ?? ""));
            parameters.Add(new Parameter("ad_unit_name", impression_data.ad_unit_name ?? ""));
            parameters.Add(new Parameter("ad_format", impression_data.ad_format ?? ""));
            parameters.Add(new Parameter("currency", "USD"));
            parameters.Add(new Parameter("revenue", impression_data.value));
        }
        LogEvent("ad_finished", parameters.ToArray());
        TrackAdImpressionMilestoneEvents(count);
    }

    public static void TrackAdImpressionMilestoneEvents(string count)
    {
        if (AnalyticsHelper.IsMilestone(count, AnalyticsHelper.AD_MILESTONES)) LogEvent("ad_finished_" + count);
    }

    public static void TrackAdImpressionDay(string day) => LogEvent("ad_impression_day", new Parameter("day", day));

    /// <summary>On the installation day only: "ad_finished_24h_" + the count at 2, 4 … 25.</summary>
    public static void TrackAdFirst24hImpressions(int days_since_install, string ad_impression_count)
    {
        if (days_since_install > 0) return;
        if (AnalyticsHelper.IsMilestone(ad_impression_count, AnalyticsHelper.FIRST_DAY_MILESTONES)) LogEvent("ad_finished_24h_" + ad_impression_count);
    }

    internal static void ResetStatics()
    {
        analytics_enabled = false;
        firebase_initialized = false;
        instance = null;
        queue.Clear();
        queueDropped = false;
        dependenciesFailed = false;
    }
}
