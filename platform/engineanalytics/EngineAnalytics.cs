using System.Text;
using System.Text.Json;
using Engine;

namespace Platform.Analytics;

/// <summary>
/// Desktop stand-in for the engine vendor's analytics service: nothing leaves the machine. Every
/// custom event is kept in memory (for tests and the debug tools) and appended as one JSON line,
/// {"name":…,"parameters":{…}}, to a log file in the data folder; the service's other calls (the
/// consent query and declarations, and <see cref="EngineServices"/>) are kept and written as
/// {"call":…,"detail":…} lines. The consents the service asks for come from the setting
/// "engine_analytics.required_consents" (";"-separated, "PIPL" by default); the setting
/// "engine_analytics.consent_check_fails" makes the query fail. Safe to call from any thread.
/// </summary>
public static class EngineAnalytics
{
    /// <summary>The log file's name in the data folder.</summary>
    public const string LOG_FILE = "engine_analytics.log";
    public const string SETTING_REQUIRED_CONSENTS = "engine_analytics.required_consents";
    public const string SETTING_CONSENT_CHECK_FAILS = "engine_analytics.consent_check_fails";
    public const string DEFAULT_REQUIRED_CONSENTS = "PIPL";

    static readonly object gate = new();
    static readonly List<EngineAnalyticsEvent> events = new();
    static readonly List<EngineServicesCall> calls = new();
    static readonly Dictionary<string, bool> consents = new(StringComparer.Ordinal);

    public static void CustomEvent(string name) => CustomEvent(name, null);

    /// <summary>Records the event; the parameters are copied, so the caller may reuse its dictionary.</summary>
    public static void CustomEvent(string name, IDictionary<string, object>? parameters)
    {
        var copy = parameters == null ? new Dictionary<string, object>() : new Dictionary<string, object>(parameters);
        var sent = new EngineAnalyticsEvent(name ?? "", copy);
        string line = FormatLine(sent);
        lock (gate)
        {
            events.Add(sent);
            Append(line);
        }
    }

    /// <summary>
    /// The consents the service needs an answer to, answered at the next main-thread pump; fails
    /// with <see cref="ConsentCheckException"/> when the setting says so.
    /// </summary>
    public static Task<List<string>> CheckForRequiredConsents()
    {
        var answer = new TaskCompletionSource<List<string>>(TaskCreationOptions.RunContinuationsAsynchronously);
        bool fails = Settings.GetBool(SETTING_CONSENT_CHECK_FAILS, false);
        var required = new List<string>();
        foreach (var piece in Settings.GetString(SETTING_REQUIRED_CONSENTS, DEFAULT_REQUIRED_CONSENTS).Split(';'))
            if (piece.Trim().Length > 0) required.Add(piece.Trim());
        MainThread.Post(() =>
        {
            if (fails)
            {
                RecordCall("CheckForRequiredConsents", "failed");
                answer.TrySetException(new ConsentCheckException("the consent check is switched to fail"));
                return;
            }
            RecordCall("CheckForRequiredConsents", string.Join(";", required));
            answer.TrySetResult(required);
        });
        return answer.Task;
    }

    /// <summary>Declares whether the user gave an opt-in consent.</summary>
    public static void ProvideOptInConsent(string identifier, bool consent)
    {
        lock (gate) consents[identifier ?? ""] = consent;
        RecordCall("ProvideOptInConsent", (identifier ?? "") + "=" + (consent ? "true" : "false"));
    }

    /// <summary>The declared answer of a consent; null while none was declared.</summary>
    public static bool? Consent(string identifier)
    {
        lock (gate) return consents.TryGetValue(identifier, out bool given) ? given : null;
    }

    /// <summary>A copy of every event sent so far, oldest first.</summary>
    public static IReadOnlyList<EngineAnalyticsEvent> SentEvents
    {
        get { lock (gate) return events.ToArray(); }
    }

    /// <summary>Every call that is not an event, oldest first.</summary>
    public static IReadOnlyList<EngineServicesCall> Calls
    {
        get { lock (gate) return calls.ToArray(); }
    }

    /// <summary>Forgets the in-memory events (tests); the log file is left alone.</summary>
    public static void ClearSentEvents()
    {
        lock (gate) events.Clear();
    }

    /// <summary>Back to the state at process start (tests): no events, calls or consents; the services not initialised.</summary>
    public static void Reset()
    {
        lock (gate)
        {
            events.Clear();
            calls.Clear();
            consents.Clear();
        }
        EngineServices.Reset();
    }

    internal static void RecordCall(string name, string detail)
    {
        var call = new EngineServicesCall(name, detail);
        string line = FormatCall(call);
        lock (gate)
        {
            calls.Add(call);
            Append(line);
        }
    }

    static void Append(string line) => StandInLog.Append(LOG_FILE, line);

    static string FormatLine(EngineAnalyticsEvent e) => Json(json =>
    {
        json.WriteString("name", e.Name);
        json.WritePropertyName("parameters");
        JsonSerializer.Serialize(json, e.Parameters);
    });

    static string FormatCall(EngineServicesCall call) => Json(json =>
    {
        json.WriteString("call", call.Name);
        json.WriteString("detail", call.Detail);
    });

    static string Json(Action<Utf8JsonWriter> members)
    {
        using var buffer = new MemoryStream();
        using (var json = new Utf8JsonWriter(buffer))
        {
            json.WriteStartObject();
            members(json);
            json.WriteEndObject();
        }
        return Encoding.UTF8.GetString(buffer.ToArray()) + "\n";
    }
}
