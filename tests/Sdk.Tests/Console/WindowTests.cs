/*
 * Tests the console window through its built-in tabs and buttons and through the static
 * DebugConsole calls that add and remove tabs or report an ad. Tabs and buttons are kept in two
 * parallel lists, so a tab's position is also its button's. Tabs start hidden, and showing one
 * from its button leaves the others hidden. Some tests unlock the console first, while others
 * check that content is filled or changed with the window still closed.
 */
using Engine;
using Engine.UI;
using VexaWORKS;
using VexaWORKS.Utils.Debug.Console;
using Console = VexaWORKS.Utils.Debug.Console.Console;

namespace Sdk.Tests.ConsoleTests;

/// <summary>The window's tabs and buttons and the static face the SDK packages call.</summary>
public sealed class WindowTests : IDisposable
{
    readonly ConsoleRun run = new();

    public void Dispose() => run.Dispose();

    /// <summary>
    /// The order is part of the check: both lists are compared with it entry by entry, and index 2
    /// below relies on Logs being third.
    /// </summary>
    static readonly string[] BuiltIn = { "Ads", "Versions", "Logs", "Stats", "SDK Debugging", "SDK Debugging Logs", "Integration tests", "Saved Data", "General", "A/B" };

    [Fact]
    public void The_ten_tabs_come_in_order_hidden_between_the_bar_and_the_field_with_a_button_each_that_shows_its_tab()
    {
        var w = run.window;
        Assert.Equal(BuiltIn.Select(n => "Tab-" + n), w.custom_tabs.Select(t => t.name));
        Assert.Equal(BuiltIn.Select(n => "Button-" + n), w.custom_tabs_buttons.Select(b => b.name));
        Assert.All(w.custom_tabs, t => Assert.False(t.activeSelf));
        Assert.All(w.custom_tabs, t =>
        {
            var rt = (RectTransform)t.transform;
            // The top offset is negative because it is measured downwards from the parent's upper
            // edge, the bottom one upwards from its lower edge.
            Assert.Equal((-Console.TOP_ROOM, Console.BOTTOM_ROOM), (rt.offsetMax.Y, rt.offsetMin.Y));
        });

        run.Unlock();
        run.Click(w.custom_tabs_buttons[2].GetComponent<Button>()!);
        Assert.Equal(new[] { "Tab-Logs" }, w.custom_tabs.Where(t => t.activeSelf).Select(t => t.name));
        Assert.Equal("Logs", w.custom_tabs_buttons[2].GetComponentInChildren<Label>()!.text);
    }

    [Fact]
    public void Hiding_the_buttons_hides_every_tab_and_showing_them_brings_the_buttons_back()
    {
        run.Unlock();
        run.ShowTab("Logs");
        run.window.ShowHideButtons();
        Assert.All(run.window.custom_tabs_buttons, b => Assert.False(b.activeSelf));
        Assert.All(run.window.custom_tabs, t => Assert.False(t.activeSelf));
        run.window.ShowHideButtons();
        Assert.All(run.window.custom_tabs_buttons, b => Assert.True(b.activeSelf));
    }

    [Fact]
    public void Packages_add_and_remove_their_own_tabs_and_unknown_names_change_nothing()
    {
        var template = UIFactory.CreateRect("VexaMetricsTemplate", null!).sceneObject;
        template.AddComponent<Image>();
        // The template only needs to be a scene object with a rect; the tab gets its name from the
        // first argument, with the 'Tab-' prefix.
        var tab = DebugConsole.AddTab("VexaMetrics", template)!;
        Assert.Equal("Tab-VexaMetrics", tab.name);
        Assert.Same(run.window.tabContainer, tab.transform.parent);
        Assert.False(tab.activeSelf);
        Assert.Equal("Button-VexaMetrics", run.window.custom_tabs_buttons[^1].name);

        DebugConsole.RemoveTab("Never added");
        // Ten built-in tabs and the added one; the unknown name must not take one away.
        Assert.Equal(11, run.window.custom_tabs.Count);
        Assert.Equal(11, run.window.custom_tabs_buttons.Count);

        DebugConsole.RemoveTab("VexaMetrics");
        // A frame has to pass before the removed object is gone. The check below uses the object's
        // conversion to bool, which is false once it has been destroyed.
        run.host.Step();
        Assert.False(tab);
        Assert.Equal(10, run.window.custom_tabs.Count);
        Assert.Equal(10, run.window.custom_tabs_buttons.Count);
    }

    [Fact]
    public void The_last_completed_ad_and_a_changed_privacy_answer_reach_the_Ads_tab()
    {
        // Called without unlocking, so the label has to be filled while the window is closed.
        DebugConsole.UpdateLastAdInfo("Kidoz", "rewarded_video", true);
        Assert.Equal("Last completed ad info:\nAd network: Kidoz\nAd type: rewarded_video\nReward given: True\n", run.window.content_ads!.last_ad_info!.text);

        PrivacySettings.WaitForPrivacySettings(false);
        PrivacySettings.SetDataCollectionConsent(true);
        Assert.Equal("Age over kids protection limit: False\nConsent to collect data: True", run.window.content_ads.consent_age_info!.text);
        PrivacySettings.SetAgeOverKidsProtectionLimit(true);
        PrivacySettings.SetUserAge(15);
        // Only the first line is compared, so the rest of the text may change with the age that
        // was just set.
        Assert.StartsWith("Age over kids protection limit: True\n", run.window.content_ads.consent_age_info.text);
    }

    [Fact]
    public void The_open_window_shows_the_status_line_and_the_console_sits_just_under_the_ad_overlay()
    {
        run.Unlock();
        // One frame of 1/30 s sets the rate that the status line must show as 30.
        run.host.Step(1, 1f / 30f);
        var status = run.console.txtGameInfo!.text.Split('\n');
        Assert.Equal("Game ID: " + Application.bundleIdentifier + ", v:" + Application.version, status[0]);
        Assert.Equal("Scene ID: ConsoleTest", status[1]);
        // The clock is checked by its form only, since its value differs with each run.
        Assert.Matches(@"^Current time: \d{4}-\d\d-\d\d \d\d:\d\d:\d\d\.\d{3}   FPS: 30$", status[2]);

        var canvas = run.console.GetComponent<Canvas>()!;
        Assert.Equal(DebugConsoleBuilder.SORTING_ORDER, canvas.sortingOrder);
        Assert.Equal("VexaWORKS", canvas.transform.root.name);
        // While the window is open, a press at the top centre must not reach the gesture's button.
        Assert.DoesNotContain(EventSystem.RaycastAll(ConsoleRun.TopCentre), h => h.sceneObject != null && h.sceneObject.name == "ActionButton");
    }

    [Fact]
    public void SDK_lines_logged_before_the_console_wait_for_their_tab_hidden_until_their_switch_is_on()
    {
        // Logged before the tab is first shown, so the line has to be kept and turned into a row
        // later.
        SDKDebug.Log(SDKDebug.ServiceName.VexaTools, "VexaTools: early line");
        run.Unlock();
        run.ShowTab("SDK Debugging Logs");
        var tab = run.window.content_sdk_debugging_logs!;
        var row = Assert.Single(ConsoleRun.Rows(tab));
        // Compared by its beginning, because the row holds more text after the message.
        Assert.StartsWith("VexaTools: early line\n", row.full_text);
        Assert.True(row.is_debug_log);
        Assert.False(row.sceneObject.activeSelf);
        // The row is inactive, yet its text is still included when true is passed, followed by a
        // line break.
        Assert.Equal(row.full_text + "\n", tab.GetContentText(true));
    }
}
