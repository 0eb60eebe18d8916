/*
 * Tests the console tab that shows the event client's user id, sampling share and configured
 * events. The constructor unlocks the console and adds the tab, which stays hidden until Show, so
 * a test can set the client's static state first. Event rows are built when the client's
 * initialised callbacks run, and Initialised calls these by hand in place of a real start-up.
 * Edits go the other way: the tab parses the typed text, and the client limits and saves the
 * value.
 */
using Engine;
using VexaWORKS;
using VexaWORKS.Utils.Debug.Console;

namespace Sdk.Tests.ConsoleTests;

/// <summary>The event-service tab: the user id, the sampling value and the event rows.</summary>
public sealed class VexaMetricsTabTests : IDisposable
{
    readonly ConsoleRun run = new();
    readonly VexaMetricsTabController tab;

    public VexaMetricsTabTests()
    {
        run.Unlock();
        var added = DebugConsole.AddTab(VexaMetricsWrapper.DEBUG_TAB_TITLE, Resources.Load(VexaMetricsWrapper.DEBUG_TAB_GAME_OBJECT_NAME)!)!;
        tab = added.GetComponent<VexaMetricsTabController>()!;
    }

    public void Dispose() => run.Dispose();

    void Show() => run.ShowTab(VexaMetricsWrapper.DEBUG_TAB_TITLE);

    static void Initialised()
    {
        // Loops over a copy, so a callback may add or remove entries in the list without breaking
        // the loop.
        foreach (var callback in VexaMetricsWrapper.onInitialized.ToArray()) callback();
    }

    List<LogEntry> Rows => Enumerable.Range(0, tab.eventContentsParent!.childCount).Select(i => tab.eventContentsParent.GetChild(i).GetComponent<LogEntry>()!).ToList();

    [Theory]
    [InlineData(0.5, "0.5")]
    [InlineData(0.123456789012, "0.12345678")]
    [InlineData(1, "1")]
    public void The_sampling_field_shows_at_most_ten_characters(double percentage, string shown)
    {
        VexaMetricsWrapper.userEventsPercentage = percentage;
        Show();
        // Ten characters include the '0.', which leaves eight decimals. They are cut, not rounded:
        // 0.123456789012 gives 0.12345678, where rounding would end in 9.
        Assert.Equal(shown, tab.percentageInputField!.text);
        Assert.Equal("User ID: " + VexaMetricsWrapper.UserID.ToString(System.Globalization.CultureInfo.InvariantCulture), tab.userIDText!.text);
    }

    [Theory]
    [InlineData("0,5", 0.5)]
    [InlineData("0.25", 0.25)]
    [InlineData("7", 1)]
    [InlineData("half", 0)]
    public void Applying_reads_either_separator_and_the_client_clamps(string typed, double applied)
    {
        Show();
        // A comma works as the decimal point, 7 is limited to 1, and text that is no number
        // becomes 0.
        tab.percentageInputField!.text = typed;
        tab.SetCurrentValue();
        Assert.Equal(applied, VexaMetricsWrapper.userEventsPercentage, 6);
        // The default of -1 lies outside the valid range, so a value that was never saved cannot
        // pass.
        Assert.Equal(applied, VexaWORKS.SavedData.GetDouble(VexaMetricsWrapper.PERCENTAGE_KEY, -1), 6);
    }

    [Fact]
    public void Event_rows_come_once_the_client_has_its_configuration()
    {
        Show();
        Assert.Empty(Rows);
        // Three entries give two rows, because the null one is skipped, and a null customEvents
        // list is accepted. A zero mts is written as infinite, but a zero mp stays 0; the
        // parameter section appears only for the event that has pr.
        VexaMetricsWrapper.config = new VexaMetricsConfig
        {
            defaultEvents = new List<EventConfig>
            {
                new() { ev = "app_open", en = true, mts = 0, mp = 3, p = 0.5 },
                null!,
                new() { ev = "ad_load", en = false, mts = 12, mp = 0, p = 1, pr = new List<KeyValue> { new() { k = "window", v = "60" }, new() { k = "threshold", v = "5" } } },
            },
            customEvents = null,
        };
        Initialised();
        Assert.Equal(2, Rows.Count);
        Assert.Equal("app_open\nEnabled: True\nMaximum times event can be tracked: infinite\nMaximum amount of additional parameters: 3\nPercentage of events tracked: 0.5\n", Rows[0].full_text);
        Assert.Equal("app_open", Rows[0].short_text);
        Assert.Equal("ad_load\nEnabled: False\nMaximum times event can be tracked: 12\nMaximum amount of additional parameters: 0\nPercentage of events tracked: 1\n" +
                     "Custom Parameters: \n  'window': '60'\n  'threshold': '5'\n", Rows[1].full_text);

        // Built once per tab.
        VexaMetricsWrapper.config.customEvents = new List<EventConfig> { new() { ev = "late" } };
        Initialised();
        run.ShowTab("Logs");
        Show();
        Assert.Equal(2, Rows.Count);
    }

    [Fact]
    public void A_tap_copies_the_id_and_the_label_returns_1000_ms_after_each_tap()
    {
        Show();
        string id = VexaMetricsWrapper.UserID.ToString(System.Globalization.CultureInfo.InvariantCulture);
        tab.OnClickUserId();
        Assert.Equal(id, Clipboard.text);
        Assert.Equal(VexaMetricsTabController.USER_ID_COPIED, tab.userIDText!.text);
        run.host.StepSeconds(0.5f);
        tab.OnClickUserId();
        // Now 1.05 s after the first tap but only 0.55 s after the second: the first tap's delay
        // alone restores the label, as a new tap does not cancel it.
        run.host.StepSeconds(0.55f);
        Assert.Equal("User ID: " + id, tab.userIDText.text);
        // The second tap's own second is not over: its end writes the id again, later.
        run.host.StepSeconds(0.5f);
        Assert.Equal("User ID: " + id, tab.userIDText.text);
        Assert.Equal(id, VexaWORKS.SavedData.GetString(VexaMetricsWrapper.PSEUDO_ID_LONG_SAVE_KEY, null));
    }
}
