using System.Globalization;
using System.Text;
using System.Text.Json;
using Engine;

namespace Firebase.Analytics;

/// <summary>
/// Desktop stand-in for Firebase Analytics: nothing leaves the machine. Every event is kept in
/// memory (for tests and the debug tools) and appended as one line to a log file in the data folder,
/// marked with whether collection was on when it came. Collection starts off, as a child-directed
/// build ships it, until the collection switch turns it on. Safe to call from any thread.
/// </summary>
public static class FirebaseAnalytics
{
    /// <summary>The log file's name in the data folder.</summary>
    public const string LOG_FILE = "firebase_analytics.log";

    static readonly object gate = new();
    static readonly List<LoggedEvent> events = new();
    static bool collectionEnabled;

    public static void LogEvent(string name) => Record(name, Array.Empty<Parameter>());

    public static void LogEvent(string name, string parameterName, string parameterValue) =>
        Record(name, new[] { new Parameter(parameterName, parameterValue) });

    public static void LogEvent(string name, string parameterName, long parameterValue) =>
        Record(name, new[] { new Parameter(parameterName, parameterValue) });

    public static void LogEvent(string name, string parameterName, double parameterValue) =>
        Record(name, new[] { new Parameter(parameterName, parameterValue) });

    public static void LogEvent(string name, params Parameter[] parameters) => Record(name, parameters ?? Array.Empty<Parameter>());

    /// <summary>Whether events logged from now on are collected.</summary>
    public static void SetAnalyticsCollectionEnabled(bool enabled)
    {
        lock (gate) collectionEnabled = enabled;
        RecordCall("analytics collection " + (enabled ? "on" : "off"));
    }

    public static bool analyticsCollectionEnabled
    {
        get { lock (gate) return collectionEnabled; }
    }

    /// <summary>A copy of every event logged so far, oldest first.</summary>
    public static IReadOnlyList<LoggedEvent> LoggedEvents
    {
        get { lock (gate) return events.ToArray(); }
    }

    /// <summary>Forgets the in-memory events (tests); the log file is left alone.</summary>
    public static void ClearLoggedEvents()
    {
        lock (gate) events.Clear();
    }

    /// <summary>Back to the state at process start (tests): no events, collection off, no default app.</summary>
    public static void Reset()
    {
        lock (gate)
        {
            events.Clear();
            collectionEnabled = false;
        }
        FirebaseApp.Reset();
    }

    /// <summary>One line for a call that is not an event (the dependency check, the collection switch).</summary>
    internal static void RecordCall(string text)
    {
        lock (gate) Append(Stamp() + " [" + text + "]\n");
    }

    static void Record(string name, Parameter[] parameters)
    {
        var list = new List<KeyValuePair<string, string>>(parameters.Length);
        foreach (var p in parameters) list.Add(new KeyValuePair<string, string>(p.Name, p.Value));
        lock (gate)
        {
            var logged = new LoggedEvent(name, list, collectionEnabled);
            events.Add(logged);
            Append(FormatLine(logged));
        }
    }

    static void Append(string line) => Platform.StandInLog.Append(LOG_FILE, line);

    static string Stamp() => DateTime.Now.ToString("yyyy-MM-dd HH:mm:ss.fff", CultureInfo.InvariantCulture);

    static string FormatLine(LoggedEvent e)
    {
        var sb = new StringBuilder();
        sb.Append(Stamp());
        sb.Append(' ').Append(e.Name).Append(' ');
        var dict = new Dictionary<string, string>();
        foreach (var p in e.Parameters) dict[p.Key] = p.Value;
        sb.Append(JsonSerializer.Serialize(dict));
        if (!e.Collected) sb.Append(" (not collected)");
        sb.Append('\n');
        return sb.ToString();
    }
}
