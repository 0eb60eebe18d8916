using System.Text;
using System.Text.Json;
using Engine;

namespace Platform.Analytics;

/// <summary>
/// Desktop stand-in for the engine vendor's analytics service: nothing leaves the machine. Every
/// custom event is kept in memory (for tests and the debug tools) and appended as one JSON line,
/// {"name":…,"parameters":{…}}, to a log file in the data folder. Safe to call from any thread.
/// </summary>
public static class EngineAnalytics
{
    /// <summary>The log file's name in the data folder.</summary>
    public const string LOG_FILE = "engine_analytics.log";

    static readonly object gate = new();
    static readonly List<EngineAnalyticsEvent> events = new();

    public static void CustomEvent(string name) => CustomEvent(name, null);

    /// <summary>Records the event; the parameters are copied, so the caller may reuse its dictionary.</summary>
    public static void CustomEvent(string name, IDictionary<string, object>? parameters)
    {
        var copy = parameters == null ? new Dictionary<string, object>() : new Dictionary<string, object>(parameters);
        var sent = new EngineAnalyticsEvent(name ?? "", copy);
        string line = FormatLine(sent);
        string folder = Application.persistentDataPath;
        lock (gate)
        {
            events.Add(sent);
            if (string.IsNullOrEmpty(folder)) return;
            try
            {
                File.AppendAllText(Path.Combine(folder, LOG_FILE), line, Encoding.UTF8);
            }
            catch (IOException) { }
            catch (UnauthorizedAccessException) { }
        }
    }

    /// <summary>A copy of every event sent so far, oldest first.</summary>
    public static IReadOnlyList<EngineAnalyticsEvent> SentEvents
    {
        get { lock (gate) return events.ToArray(); }
    }

    /// <summary>Forgets the in-memory events (tests); the log file is left alone.</summary>
    public static void ClearSentEvents()
    {
        lock (gate) events.Clear();
    }

    static string FormatLine(EngineAnalyticsEvent e)
    {
        using var buffer = new MemoryStream();
        using (var json = new Utf8JsonWriter(buffer))
        {
            json.WriteStartObject();
            json.WriteString("name", e.Name);
            json.WritePropertyName("parameters");
            JsonSerializer.Serialize(json, e.Parameters);
            json.WriteEndObject();
        }
        return Encoding.UTF8.GetString(buffer.ToArray()) + "\n";
    }
}
