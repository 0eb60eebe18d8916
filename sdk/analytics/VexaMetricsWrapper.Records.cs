using System.Globalization;
using System.Text;
using Engine;

namespace VexaWORKS;

// Records: the entry of every event, the cache before initialisation, the batch text and the post.
public partial class VexaMetricsWrapper
{
    /// <summary>Records the cache holds before initialisation; later ones are dropped (the oldest are kept).</summary>
    public const int CACHE_LIMIT = 10_000;

    /// <summary>Records made before initialisation, oldest first.</summary>
    public static readonly List<VexaMetricsEvent> cachedEvents = new();
    /// <summary>The client's user parameters ("up"); nothing in the SDK sets any.</summary>
    public static Dictionary<string, string?>? userParameters;

    /// <summary>Where batches go; tests and benchmarks put a sink here.</summary>
    internal static IVexaMetricsSender sender = new VexaMetricsHttpSender();

    /// <summary>The batch buffer, created at initialisation.</summary>
    static StringBuilder? stringBuilder;
    static int cacheDropped;
    static string? sessionNumberText;
    static int sessionNumberOf = int.MinValue;
    static readonly Action<string> logAnswer = LogAnswer;

    const string TRACK_PREFIX = "VexaMetricsWrapper::TryTrackEvent(VexaMetricsEvent) - ";

    /// <summary>The one entry of every event: sent at once after initialisation, cached before.</summary>
    public static void TryTrackEvent(string eventName, Dictionary<string, string?>? parameters, EventType type, Action<SendResult>? onResult = null)
    {
        var e = new VexaMetricsEvent(eventName, parameters, type, onResult)
        {
            realtimeSinceStartup = RealtimeSinceStartup,
            creationOffset = realtimeOffset,
        };
        if (initialized)
        {
            LogInfo(TRACK_PREFIX, e.eventName, ", Sending instantly");
            SendEvent(e);
            return;
        }
        LogInfo(TRACK_PREFIX, e.eventName, ", Adding to cache and will be sent later.");
        if (cachedEvents.Count < CACHE_LIMIT)
        {
            cachedEvents.Add(e);
            return;
        }
        if (cacheDropped++ == 0)
            LogError(TRACK_PREFIX + e.eventName + ", the cache is full (" + CACHE_LIMIT.ToString(CultureInfo.InvariantCulture)
                     + " records): newer events are dropped until the client has initialised");
    }

    /// <summary>Gates one record and, when it passes, posts it as a batch of its own.</summary>
    public static void SendEvent(VexaMetricsEvent e)
    {
        if (!CanSendEvent(e)) return;
        PopulateEvent(e);
        string body = GeneratePostParam(e);
        e.InvokeResultAction(SendResult.Success);
        LogInfo("VexaMetricsWrapper::SendEvent(VexaMetricsEvent) - ", e.eventName, ", event sent.");
        RequestAsync(body);
    }

    /// <summary>Fills the context fields from the client's state of this moment.</summary>
    public static void PopulateEvent(VexaMetricsEvent e)
    {
        var cfg = config;
        e.timeStamp = ((cfg != null ? cfg.timestamp : 0) + (long)(e.realtimeSinceStartup * 1000f)).ToString(CultureInfo.InvariantCulture);
        e.userID = userID;
        e.userParameters = userParameters;
        e.sessionNumber = SessionNumberText();
        e.appID = AppConfig.app_id;
        e.appVersionCode = appVersion;
        e.country = cfg?.country;
        e.platform = cfg != null ? cfg.platformId : 0;
        e.majorVersion = majorVersion;
        e.minorVersion = minorVersion;
        e.SetInstallSourceData(installSource);
        e.abTestId = abTestId;
        e.abTestVariantId = abTestVariantId;
    }

    static string SessionNumberText()
    {
        int session = SavedData.session_num;
        if (session != sessionNumberOf || sessionNumberText == null)
        {
            sessionNumberText = session.ToString(CultureInfo.InvariantCulture);
            sessionNumberOf = session;
        }
        return sessionNumberText;
    }

    /// <summary>
    /// Posts the cache once, at initialisation: gated newest first (so the newest use up a rule's
    /// budget), then the records that passed go out as one batch, oldest first.
    /// </summary>
    public static void TrySendCachedEvents()
    {
        var passed = new List<VexaMetricsEvent>(cachedEvents.Count);
        for (int i = cachedEvents.Count - 1; i >= 0; i--)
        {
            var e = cachedEvents[i];
            // Made before initialisation: counted from it, so it falls before the base time.
            e.Rebase(realtimeOffset);
            if (!CanSendEvent(e)) continue;
            PopulateEvent(e);
            passed.Add(e);
        }
        cachedEvents.Clear();
        passed.Reverse();

        LogInfo(string.Format(CultureInfo.InvariantCulture, "{0}::{1}() - sending {2} events", "VexaMetricsWrapper", "TrySendCachedEvents", passed.Count));
        if (cacheDropped > 0)
        {
            LogError("VexaMetricsWrapper::TrySendCachedEvents() - " + cacheDropped.ToString(CultureInfo.InvariantCulture)
                     + " events were dropped while the cache was full");
            cacheDropped = 0;
        }
        if (passed.Count == 0) return;

        string body = GeneratePostParam(passed);
        foreach (var e in passed) e.InvokeResultAction(SendResult.Success);
        RequestAsync(body);
    }

    /// <summary>The batch text of the records, in order.</summary>
    public static string GeneratePostParam(IReadOnlyList<VexaMetricsEvent> records)
    {
        var sb = BeginBatch();
        for (int i = 0; i < records.Count; i++)
        {
            if (i > 0) sb.Append(',');
            AppendRecord(sb, records[i]);
        }
        return EndBatch(sb);
    }

    /// <summary>The batch text of one record.</summary>
    public static string GeneratePostParam(VexaMetricsEvent record)
    {
        var sb = BeginBatch();
        AppendRecord(sb, record);
        return EndBatch(sb);
    }

    static StringBuilder BeginBatch()
    {
        var sb = stringBuilder ??= new StringBuilder(1024);
        sb.Clear();
        sb.Append('{');
        string? schema = config?.value_schema;
        if (!string.IsNullOrEmpty(schema))
        {
            sb.Append("\"value_schema\": ");
            Json.AppendQuoted(sb, schema);
            sb.Append(',');
        }
        sb.Append("\"records\": [");
        return sb;
    }

    static void AppendRecord(StringBuilder sb, VexaMetricsEvent record)
    {
        sb.Append("{\"value\":");
        record.WriteJson(sb);
        sb.Append('}');
    }

    static string EndBatch(StringBuilder sb)
    {
        sb.Append("]}");
        string text = sb.ToString();
        // A large flush should not keep its buffer for the rest of the run.
        if (sb.Capacity > 64 * 1024) stringBuilder = null;
        return text;
    }

    /// <summary>Hands one batch to the background sender; its answer is only logged.</summary>
    public static void RequestAsync(string body)
    {
        LogRequest("VexaMetricsWrapper::RequestAsync(String)\n", body);
        var endpoint = config?.trackingEndpoint;
        if (string.IsNullOrEmpty(endpoint)) return;
        sender.Post(endpoint, body, logAnswer);
    }

    static void LogAnswer(string answer) =>
        LogInfo("VexaMetricsWrapper::RequestAsync(String) Response:\n" + EscapeForLog(answer));

    /// <summary>The quit path's wait for posts in flight.</summary>
    static bool DrainPosts(TimeSpan timeout) => sender is VexaMetricsHttpSender http ? http.Drain(timeout) : true;

    static void ResetRecords()
    {
        cachedEvents.Clear();
        userParameters = null;
        stringBuilder = null;
        cacheDropped = 0;
        sessionNumberText = null;
        sessionNumberOf = int.MinValue;
        if (sender is IDisposable old) old.Dispose();
        sender = new VexaMetricsHttpSender();
    }
}
