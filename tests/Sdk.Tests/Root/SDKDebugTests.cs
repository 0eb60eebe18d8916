/*
 * Checks the debug switches of the SDK's services and the console tab that shows them. A switch is
 * a saved integer that IsServiceInTestMode reads, and a click on the service's row in the tab
 * flips it. Log lines and registrations made before the tab exists wait in static state, until
 * DrainLogQueue or the tab's Init takes them. The constructor initialises the saved data because
 * the switches live there, and disposing the run resets the statics between tests.
 */
using VexaWORKS;
using VexaWORKS.Utils.Debug.Console;

namespace Sdk.Tests.RootTests;

public sealed class SDKDebugTests : IDisposable
{
    readonly SdkRun run = new();

    public SDKDebugTests()
    {
        run.Start(null);
        VexaWORKS.SavedData.Init();
    }

    public void Dispose() => run.Dispose();

    [Theory]
    [InlineData(SDKDebug.ServiceName.IronSourceMediation, "SDKDebugging_IronSourceMediation_enabled")]
    [InlineData(SDKDebug.ServiceName.VexaAds, "SDKDebugging_VexaAds_enabled")]
    [InlineData(SDKDebug.ServiceName.VexaTools, "SDKDebugging_VexaTools_enabled")]
    public void Test_mode_is_the_saved_switch_equal_to_1(SDKDebug.ServiceName service, string key)
    {
        Assert.Equal(key, SDKDebug.GetSavedDataKey(service));
        Assert.False(SDKDebug.IsServiceInTestMode(service)); // a fresh install
        // 2 shows that the switch is compared with exactly 1; a test for non-zero would wrongly
        // turn it on.
        VexaWORKS.SavedData.SetInt(key, 2);
        Assert.False(SDKDebug.IsServiceInTestMode(service));
        VexaWORKS.SavedData.SetInt(key, 1);
        Assert.True(SDKDebug.IsServiceInTestMode(service));
    }

    /// <summary>
    /// The numbers are enum values that callers may pass by cast, so reordering the enum would
    /// switch a different service. These rows pin 6, 9 and 13 to their names.
    /// </summary>
    [Theory]
    [InlineData(6, "SDKDebugging_StatsTracker_enabled")]
    [InlineData(9, "SDKDebugging_VexaTools_enabled")]
    [InlineData(13, "SDKDebugging_DeepLinking_enabled")]
    public void A_service_switched_by_its_number_is_the_one_whose_saved_switch_turns(int number, string key)
    {
        var service = (SDKDebug.ServiceName)number;
        var tab = new Engine.SceneObject("SDK Debugging").AddComponent<ContentSDKDebugging>();
        var rows = new List<SDKDebug.ServiceName>();
        tab.debugEntryAdded += rows.Add;
        tab.Init();

        SDKDebug.InitDebugService(service);
        VexaWORKS.SavedData.SetInt(key, 1);

        Assert.Equal(new[] { service }, rows);
        Assert.True(SDKDebug.IsServiceInTestMode(service));
        // Turning one key on must leave every other service off, which would fail if two services
        // shared a key.
        Assert.All(Enum.GetValues<SDKDebug.ServiceName>().Where(s => s != service), s => Assert.False(SDKDebug.IsServiceInTestMode(s)));
    }

    [Fact]
    public void Lines_logged_before_the_console_come_out_oldest_first_with_their_own_time()
    {
        SDKDebug.Log(SDKDebug.ServiceName.VexaTools, "first");
        SDKDebug.Log(SDKDebug.ServiceName.StatsTracker, "second");
        SDKDebug.Log(SDKDebug.ServiceName.VexaTools, "third");
        // New lines go in at the front, so the last element is the oldest, here "first". Its time
        // is taken now because draining empties the queue.
        var stamped = ContentSDKDebugging.logQueue[^1].date;

        var rows = new List<(string text, SDKDebug.ServiceName service)>();
        ContentSDKDebugging.DrainLogQueue((t, s) => rows.Add((t, s)));

        // A drained text is the message, a newline, the time and a newline, so the part before the
        // first newline is the message.
        Assert.Equal(new[] { "first", "second", "third" }, rows.Select(r => r.text.Split('\n')[0]));
        Assert.Equal(new[] { SDKDebug.ServiceName.VexaTools, SDKDebug.ServiceName.StatsTracker, SDKDebug.ServiceName.VexaTools }, rows.Select(r => r.service));
        // The time is that of the Log call and not of the draining, printed the same way in every
        // culture.
        Assert.Equal("first\n" + stamped.ToString("yyyy-MM-dd HH:mm:ss.fff", System.Globalization.CultureInfo.InvariantCulture) + "\n", rows[0].text);
        Assert.Empty(ContentSDKDebugging.logQueue);
    }

    [Fact]
    public void The_queue_keeps_only_its_newest_lines()
    {
        for (int i = 0; i < ContentSDKDebugging.LOG_QUEUE_LIMIT + 5; i++) SDKDebug.Log(SDKDebug.ServiceName.VexaAds, "line " + i);
        Assert.Equal(ContentSDKDebugging.LOG_QUEUE_LIMIT, ContentSDKDebugging.logQueue.Count);
        Assert.Equal("line 5", ContentSDKDebugging.logQueue[^1].message);
    }

    [Fact]
    public void Registrations_wait_for_the_tab_and_later_ones_reach_it_at_once()
    {
        SDKDebug.InitDebugService(SDKDebug.ServiceName.StatsTracker);
        SDKDebug.InitDebugService(SDKDebug.ServiceName.VexaTools);

        var tab = new Engine.SceneObject("SDK Debugging").AddComponent<ContentSDKDebugging>();
        var rows = new List<SDKDebug.ServiceName>();
        // The handler has to be attached before Init, because Init raises the event for the
        // registrations that were waiting.
        tab.debugEntryAdded += rows.Add;
        tab.Init();
        // The tab is ready now, so this registration raises the event directly and lands after the
        // two that waited.
        SDKDebug.InitDebugService(SDKDebug.ServiceName.DeepLinking);

        Assert.Equal(new[] { SDKDebug.ServiceName.StatsTracker, SDKDebug.ServiceName.VexaTools, SDKDebug.ServiceName.DeepLinking }, rows);
        Assert.Equal(rows, ContentSDKDebugging.activated_debug_services);
    }

    /// <summary>A tab with a switch-row template (title, button with its label and image) under a list.</summary>
    static ContentSDKDebugging BuildTab()
    {
        var tabObject = new Engine.SceneObject("SDK Debugging");
        var list = new Engine.SceneObject("List");
        list.transform.SetParent(tabObject.transform, false);
        var template = new Engine.SceneObject("Row");
        template.transform.SetParent(tabObject.transform, false);
        var entry = template.AddComponent<SDKDebuggingEntry>();
        entry.textTitle = new Engine.SceneObject("Title").AddComponent<Engine.UI.Label>();
        entry.textTitle.transform.SetParent(template.transform, false);
        var button = new Engine.SceneObject("Button");
        button.transform.SetParent(template.transform, false);
        entry.btn = button.AddComponent<Engine.UI.Button>();
        entry.img = button.AddComponent<Engine.UI.Image>();
        entry.textButton = new Engine.SceneObject("Label").AddComponent<Engine.UI.Label>();
        entry.textButton.transform.SetParent(button.transform, false);
        // The template is only a pattern to copy, so it is switched off and does not show as a row
        // itself.
        template.SetActive(false);

        var tab = tabObject.AddComponent<ContentSDKDebugging>();
        // Template and list must be set before the caller runs Init, which makes the rows from the
        // one and puts them under the other.
        tab.entryTemplate = entry;
        tab.tList = list.transform;
        return tab;
    }

    /// <summary>
    /// Makes a log row as the console would. Init ties it to a service and shows or hides it by
    /// that service's current switch.
    /// </summary>
    static SDKDebuggingLogEntry LogRow(SDKDebug.ServiceName service)
    {
        var marker = new Engine.SceneObject("LogRow").AddComponent<SDKDebuggingLogEntry>();
        marker.Init(service);
        return marker;
    }

    [Fact]
    public void Switch_rows_start_disabled_and_a_click_saves_the_switch_and_shows_the_services_lines()
    {
        SDKDebug.InitDebugService(SDKDebug.ServiceName.IronSourceMediation);
        SDKDebug.InitDebugService(SDKDebug.ServiceName.Kidoz);
        var tab = BuildTab();
        tab.Init();

        var rows = SDKDebuggingEntry.instances;
        // The rows stand in the order of registration, so rows[0] below is the IronSourceMediation
        // row.
        Assert.Equal(new[] { SDKDebug.ServiceName.IronSourceMediation, SDKDebug.ServiceName.Kidoz }, rows.Select(r => r.filter));
        foreach (var row in rows)
        {
            Assert.Same(tab.tList, row.transform.parent);
            Assert.Equal(row.filter.ToString(), row.textTitle!.text);
            Assert.Equal(("Disabled", Engine.Color.red), (row.textButton!.text, row.img!.color));
        }

        var iron = LogRow(SDKDebug.ServiceName.IronSourceMediation);
        var kidoz = LogRow(SDKDebug.ServiceName.Kidoz);
        // This service has no switch row at all, and its log rows start hidden as well.
        var unregistered = LogRow(SDKDebug.ServiceName.VexaMetrics);
        Assert.False(iron.sceneObject.activeSelf || kidoz.sceneObject.activeSelf || unregistered.sceneObject.activeSelf);

        // One press saves the switch, repaints the button and updates the log rows that already
        // exist.
        rows[0].btn!.Press();
        Assert.Equal(1, VexaWORKS.SavedData.GetInt("SDKDebugging_IronSourceMediation_enabled", -1));
        Assert.True(SDKDebug.IsServiceInTestMode(SDKDebug.ServiceName.IronSourceMediation));
        Assert.Equal(("Enabled", Engine.Color.green), (rows[0].textButton!.text, rows[0].img!.color));
        Assert.True(iron.sceneObject.activeSelf);
        Assert.False(kidoz.sceneObject.activeSelf);
        Assert.True(LogRow(SDKDebug.ServiceName.IronSourceMediation).sceneObject.activeSelf); // a later line of an enabled service

        rows[0].btn!.Press();
        // Switching off stores 0 and keeps the key; with the key removed this would read -1.
        Assert.Equal(0, VexaWORKS.SavedData.GetInt("SDKDebugging_IronSourceMediation_enabled", -1));
        Assert.False(iron.sceneObject.activeSelf);
    }

    [Fact]
    public void A_row_reads_its_saved_switch_and_destroyed_log_rows_are_skipped()
    {
        // Saved before the tab is built, so the row has to take its first state from the saved
        // data.
        VexaWORKS.SavedData.SetInt("SDKDebugging_VexaTools_enabled", 1);
        SDKDebug.InitDebugService(SDKDebug.ServiceName.VexaTools);
        var tab = BuildTab();
        tab.Init();
        var row = Assert.Single(SDKDebuggingEntry.instances);
        Assert.Equal(("Enabled", Engine.Color.green), (row.textButton!.text, row.img!.color));

        var gone = LogRow(SDKDebug.ServiceName.VexaTools);
        var kept = LogRow(SDKDebug.ServiceName.VexaTools);
        Assert.True(kept.sceneObject.activeSelf);
        // Destroyed while still matching the row's service, so the press below would run into it
        // if it stayed in the list of instances.
        Engine.EngineObject.DestroyImmediate(gone.sceneObject);

        row.btn!.Press();
        Assert.False(kept.sceneObject.activeSelf);
        Assert.DoesNotContain(gone, SDKDebuggingLogEntry.instances);
    }

    [Fact]
    public void Showing_the_tab_brings_its_list_back_to_the_left_edge()
    {
        var canvas = Engine.UI.UIFactory.CreateCanvas("Console");
        var view = Engine.UI.UIFactory.CreateRect("Tab-SDK Debugging", canvas.transform, new System.Numerics.Vector2(300, 200));
        view.sceneObject.AddComponent<Engine.UI.Image>();
        var scroll = view.sceneObject.AddComponent<Engine.UI.ScrollRect>();
        scroll.vertical = false;
        scroll.inertia = false;
        // The list is 900 wide in a view of 300, which leaves 600 to scroll; without that excess
        // the position could not move.
        scroll.content = Engine.UI.UIFactory.CreateRect("List", view, new System.Numerics.Vector2(900, 200));
        var tab = view.sceneObject.AddComponent<ContentSDKDebugging>();
        tab.scroll_rect = scroll;
        tab.Init();

        scroll.horizontalNormalizedPosition = 1;
        // Makes sure the list really moved to the right edge, or the final 0 would prove nothing.
        Assert.Equal(1, scroll.horizontalNormalizedPosition, 3);
        // Hiding and showing the object stands for leaving the tab and coming back; it is the
        // showing that resets the scroll position.
        view.sceneObject.SetActive(false);
        view.sceneObject.SetActive(true);

        Assert.Equal(0, scroll.horizontalNormalizedPosition, 3);
    }
}
