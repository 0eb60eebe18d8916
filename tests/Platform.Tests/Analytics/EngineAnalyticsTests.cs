/*
 * Sends custom events and checks the two places they end up: the in-memory SentEvents list and a
 * log file in the data folder with one JSON object per line. Both the list and the data path are
 * static, so the constructor points the path at a temporary folder and clears the list, and
 * Dispose puts them back.
 */
using Engine;
using Platform.Analytics;

namespace Platform.Tests.Analytics;

public sealed class EngineAnalyticsTests : IDisposable
{
    /// <summary>
    /// The random suffix keeps runs from sharing a folder, and so a log.
    /// </summary>
    readonly string folder = Path.Combine(Path.GetTempPath(), "vexa-engine-analytics-" + Guid.NewGuid().ToString("N")[..8]);
    readonly string previous = Application.persistentDataPath;

    public EngineAnalyticsTests()
    {
        Directory.CreateDirectory(folder);
        Application.persistentDataPath = folder;
        EngineAnalytics.ClearSentEvents();
    }

    public void Dispose()
    {
        Application.persistentDataPath = previous;
        EngineAnalytics.ClearSentEvents();
        // A folder that cannot be deleted is left behind rather than failing the test.
        try { Directory.Delete(folder, true); } catch (IOException) { }
    }

    [Fact]
    public void Each_event_is_kept_and_appended_as_one_json_line_to_the_data_folder_log()
    {
        var parameters = new Dictionary<string, object> { ["scene"] = "Bakery" };
        EngineAnalytics.CustomEvent("scene_start", parameters);
        // Changed after sending, to show that the event kept its own copy: the list must still say
        // "Bakery".
        parameters["scene"] = "changed afterwards";
        EngineAnalytics.CustomEvent("enter_car");
        // Quotes and line breaks in a name or value must come out escaped, or this event would
        // spread over several lines of the log.
        EngineAnalytics.CustomEvent("Bake \"bread\"\nnow", new Dictionary<string, object> { ["objective"] = "line\nbreak" });

        Assert.Equal(
        [
            "{\"name\":\"scene_start\",\"parameters\":{\"scene\":\"Bakery\"}}",
            "{\"name\":\"enter_car\",\"parameters\":{}}",
            "{\"name\":\"Bake \\u0022bread\\u0022\\nnow\",\"parameters\":{\"objective\":\"line\\nbreak\"}}",
        ], File.ReadAllLines(Path.Combine(folder, EngineAnalytics.LOG_FILE)));

        var sent = EngineAnalytics.SentEvents;
        Assert.Equal(["scene_start", "enter_car", "Bake \"bread\"\nnow"], sent.Select(e => e.Name));
        Assert.Equal("Bakery", sent[0].Parameters["scene"]);
        Assert.Empty(sent[1].Parameters);
    }

    [Fact]
    public void An_unwritable_data_folder_keeps_the_event_in_memory_without_throwing()
    {
        // Neither of these nested folders exists, so the log file cannot be opened there.
        Application.persistentDataPath = Path.Combine(folder, "missing", "deeper");

        EngineAnalytics.CustomEvent("photo_taken");

        Assert.Equal("photo_taken", Assert.Single(EngineAnalytics.SentEvents).Name);
    }
}
