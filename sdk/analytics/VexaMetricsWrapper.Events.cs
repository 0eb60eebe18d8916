using System.Globalization;
using Engine;

namespace VexaWORKS;

// The default events, page views and custom events: each builds its parameters and enters through TryTrackEvent.
public partial class VexaMetricsWrapper
{
    public const string EVENT_NAME_FIRST_OPEN = "first_open";
    public const string EVENT_NAME_APP_OPEN = "app_open";
    public const string EVENT_NAME_SESSION_START = "session_start";
    public const string EVENT_NAME_AD_IMPRESSION = "ad_impression";
    public const string EVENT_NAME_GAMEPLAY_TIME = "gameplay_time";
    public const string EVENT_NAME_CONFIG_LOADED = "app_config";
    public const string EVENT_NAME_FPS = "fps";
    public const string EVENT_NAME_FPS_LOCATION = "fps_location";
    public const string EVENT_NAME_EXCEPTION = "crash";
    public const string EVENT_NAME_ANR = "anr";
    public const string EVENT_NAME_AD_LOADED = "ad_load";
    public const string EVENT_NAME_VEXAMETRICS_CONFIG = "vexametrics_config";
    public const string EVENT_NAME_PAGE_VIEW = "page_view";

    static string Text(int value) => value.ToString(CultureInfo.InvariantCulture);

    static void TrackDefault(string name, Dictionary<string, string?>? parameters = null) =>
        TryTrackEvent(name, parameters, EventType.defaultEvent);

    public static void TrackFirstOpen() => TrackDefault(EVENT_NAME_FIRST_OPEN);

    public static void TrackAppOpen() => TrackDefault(EVENT_NAME_APP_OPEN);

    public static void TrackSessionStart() => TrackDefault(EVENT_NAME_SESSION_START);

    /// <summary>"t" the saved total play time, "c" this run's time, both in whole seconds.</summary>
    public static void TrackGameplayTime(double totalPlayTime, double currentSessionTime) =>
        TrackDefault(EVENT_NAME_GAMEPLAY_TIME, new() { ["t"] = WholeSeconds(totalPlayTime), ["c"] = WholeSeconds(currentSessionTime) });

    static string WholeSeconds(double seconds) => Math.Truncate(seconds).ToString("0", CultureInfo.InvariantCulture);

    /// <summary>How the remote configuration was obtained and how long it took (milliseconds).</summary>
    public static void TrackConfigLoaded(string source, int loadTime) =>
        TrackDefault(EVENT_NAME_CONFIG_LOADED, new() { ["u"] = source, ["t"] = Text(loadTime) });

    public static void TrackFPS(int seconds, int fpsTotal, int fpsMinute) =>
        TrackDefault(EVENT_NAME_FPS, new() { ["t"] = Text(seconds), ["sf"] = Text(fpsTotal), ["mf"] = Text(fpsMinute) });

    public static void TrackLocationFPS(string source, int fps) =>
        TrackDefault(EVENT_NAME_FPS_LOCATION, new() { ["n"] = source, ["f"] = Text(fps) });

    /// <summary>
    /// A crash report: only with a "crash" rule, the text (home folder as "~") cut to the rule's
    /// "stacktrace_size" (128 when it is not a number or below 1).
    /// </summary>
    public static void TrackException(string exception, string scene)
    {
        var rule = GetConfigForEvent(EVENT_NAME_EXCEPTION);
        if (rule == null) return;
        int limit = rule.GetInt("stacktrace_size", STACK_TRACE_LENGTH_LIMIT);
        if (limit < 1) limit = STACK_TRACE_LENGTH_LIMIT;
        exception = PrepareCrashText(exception);
        if (exception.Length > limit) exception = exception.Substring(0, limit);
        TrackDefault(EVENT_NAME_EXCEPTION, new() { ["e"] = exception, ["s"] = scene });
    }

    public static void TrackANR() => TrackDefault(EVENT_NAME_ANR);

    public static void TrackAdLoaded(int adLoadTime, bool adLoadSuccess, string? loadFailReason, int loadAttempt, string adNetworkName, string adFormat) =>
        TrackDefault(EVENT_NAME_AD_LOADED, new()
        {
            ["t"] = Text(adLoadTime),
            ["s"] = adLoadSuccess ? "1" : "0",
            ["e"] = loadFailReason,
            ["a"] = Text(loadAttempt),
            ["n"] = adNetworkName,
            ["f"] = adFormat,
        });

    /// <summary>
    /// A shown ad: "n" network, "s" ad source, "f" ad format, "i" impression number, "l" placement,
    /// "r" revenue, "c" currency; an absent value is left out.
    /// </summary>
    public static void TrackAdImpression(string? adNetwork, string? adSource, string? adFormat, int impressionNumber, string? placement, double revenue, string? currency) =>
        TrackDefault(EVENT_NAME_AD_IMPRESSION, new()
        {
            ["n"] = adNetwork,
            ["s"] = adSource,
            ["f"] = adFormat,
            ["i"] = Text(impressionNumber),
            ["l"] = placement,
            ["r"] = revenue.ToString(DOUBLE_FORMAT_TEXT, CultureInfo.InvariantCulture),
            ["c"] = currency,
        });

    /// <summary>A shown ad without impression data: "n", "f", "i" and "l" only.</summary>
    public static void TrackAdImpression(string? adNetwork, string? adFormat, int impressionNumber, string? placement) =>
        TrackDefault(EVENT_NAME_AD_IMPRESSION, new()
        {
            ["n"] = adNetwork,
            ["f"] = adFormat,
            ["i"] = Text(impressionNumber),
            ["l"] = placement,
        });

    /// <summary>The event service's configuration arrived: its link, and milliseconds from process start to initialisation.</summary>
    public static void TrackVexametricsConfigLoaded(string url, int time) =>
        TrackDefault(EVENT_NAME_VEXAMETRICS_CONFIG, new() { ["u"] = url, ["t"] = Text(time) });

    /// <summary>
    /// "t" is the given time, or else the whole seconds since the previous page view without a given
    /// time (or since initialisation).
    /// </summary>
    public static void TrackPageView(string label, int? timeSpent)
    {
        string spent;
        if (timeSpent.HasValue) spent = Text(timeSpent.Value);
        else
        {
            float now = RealtimeSinceStartup;
            spent = Text((int)(now - lastPageViewEventTime));
            lastPageViewEventTime = now;
        }
        TrackDefault(EVENT_NAME_PAGE_VIEW, new() { ["l"] = label, ["t"] = spent });
    }

    /// <summary>
    /// A game's own event: "c", "a", "l", "v" each only when not empty, values over
    /// <see cref="EVENT_FIELDS_LENGTH_LIMIT"/> characters cut; no parameters at all when none is given.
    /// </summary>
    public static void TrackCustomEvent(string eventName, string? category, string? action, string? label, double? value, Action<SendResult>? onResult)
    {
        if (string.IsNullOrEmpty(eventName))
        {
            Log.Error("VexaMetricsWrapper::TrackCustomEvent() - " + eventName + ", Name is null or empty ...");
            return;
        }
        Dictionary<string, string?>? parameters = null;
        AddEventParameter(ref parameters, eventName, "c", category);
        AddEventParameter(ref parameters, eventName, "a", action);
        AddEventParameter(ref parameters, eventName, "l", label);
        if (value.HasValue) AddEventParameter(ref parameters, eventName, "v", value.Value.ToString(DOUBLE_FORMAT_TEXT, CultureInfo.InvariantCulture));
        TryTrackEvent(eventName, parameters, EventType.customEvent, onResult);
    }

    static void AddEventParameter(ref Dictionary<string, string?>? parameters, string eventName, string key, string? value)
    {
        if (string.IsNullOrEmpty(value)) return;
        if (value.Length > EVENT_FIELDS_LENGTH_LIMIT)
        {
            Log.Warning(string.Format(CultureInfo.InvariantCulture, "{0}::{1} - {2}, Name '{3}' exceeds {4} characters. Trimming...",
                "VexaMetricsWrapper", "AddEventParameter", eventName, key, EVENT_FIELDS_LENGTH_LIMIT));
            value = value.Substring(0, EVENT_FIELDS_LENGTH_LIMIT);
        }
        (parameters ??= new Dictionary<string, string?>())[key] = value;
    }
}
