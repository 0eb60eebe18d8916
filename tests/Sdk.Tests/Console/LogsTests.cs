/*
 * Checks how engine log messages travel into the debug console: into a limited queue while it is
 * closed, then into rows of the Logs tab, and from there to the clipboard or a file. Each test
 * starts with a running console, and unlocking it moves the queued messages into rows. The tests
 * log through the engine's own Log calls and read the rows, the warning indicator and the files
 * that result. Time comes from a clock field that the console reads through a delegate, so
 * timestamps and file names are predictable.
 */
using System.Numerics;
using Engine;
using Engine.UI;
using VexaWORKS;
using VexaWORKS.Utils.Debug.Console;
using Console = VexaWORKS.Utils.Debug.Console.Console;

namespace Sdk.Tests.ConsoleTests;

/// <summary>The captured engine log: the indicator, the closed console's queue, the Logs rows, copy and save.</summary>
public sealed class LogsTests : IDisposable
{
    readonly ConsoleRun run = new();
    DateTime clock = new(2026, 3, 14, 9, 26, 53, 589);

    /// <summary>
    /// The lambda reads the field at each call, so a test moves the console's time by assigning
    /// clock. The run is made by a field initialiser, before this line, so rows from its start may
    /// carry another time.
    /// </summary>
    public LogsTests() => DebugConsole.now = () => clock;

    public void Dispose() => run.Dispose();

    Image indicator => run.window.warningImage!;

    [Fact]
    public void An_error_turns_the_indicator_red_a_warning_keeps_it_red_until_cleared_and_a_paused_tab_takes_nothing()
    {
        run.Unlock();
        Log.Warning("low on something");
        // The image's active flag and its colour are compared together, because a colour on a
        // hidden image tells the user nothing.
        Assert.Equal((true, Console.WARNING_COLOR), (indicator.sceneObject.activeSelf, indicator.color));
        Log.Error("broken");
        Assert.Equal(Console.ERROR_COLOR, indicator.color);
        // The indicator keeps the worst level seen, so a later warning does not lower it; only
        // clearing does.
        Log.Warning("still low");
        Assert.Equal(Console.ERROR_COLOR, indicator.color);

        run.window.content_logs!.ClearWarningIndicator();
        Assert.False(indicator.sceneObject.activeSelf);
        Log.Warning("low again");
        Assert.Equal((true, Console.WARNING_COLOR), (indicator.sceneObject.activeSelf, indicator.color));

        var logs = run.window.content_logs!;
        logs.ClearWarningIndicator();
        logs.ChangePauseState();
        Assert.Equal(ContentText.CONTINUE_TEXT, logs.stop_button_text!.text);
        int rows = run.LogRows.Count;
        Log.Error("while paused");
        Assert.Equal(rows, run.LogRows.Count);
        Assert.False(indicator.sceneObject.activeSelf);
        // A message that arrives while paused is dropped and not put off: it gives no row, no
        // indicator and no queue entry to be shown on resuming.
        Assert.Empty(DebugConsole.logsQueue);
        logs.ChangePauseState();
        Assert.Equal(ContentText.PAUSE_TEXT, logs.stop_button_text.text);
    }

    [Fact]
    public void The_closed_console_keeps_the_newest_1000_messages_and_still_tells_of_a_dropped_error()
    {
        Log.Error("the oldest, an error");
        // With the error this makes 1200 messages for a queue of 1000. The oldest 200 fall out,
        // the error and messages 1 to 199, which leaves message 200 in front.
        for (int i = 1; i < 1200; i++) Log.Info("message " + i);
        Assert.Equal(DebugConsole.LOGS_QUEUE_LIMIT, DebugConsole.logsQueue.Count);
        Assert.Equal("message 200", DebugConsole.logsQueue.Peek().logString);

        run.Unlock();
        Assert.Empty(DebugConsole.logsQueue);
        // The error itself is gone from the queue, yet the indicator is red, so its level is
        // remembered apart from the messages.
        Assert.Equal((true, Console.ERROR_COLOR), (indicator.sceneObject.activeSelf, indicator.color));
        var rows = run.LogRows.Select(r => r.full_text.Split('\n')[0]).ToList();
        Assert.Equal(run.window.content_logs!.rows_limit, rows.Count);
        Assert.Equal("message 1199", rows[^1]);
        // Of the 1000 queued messages only the newest 50 become rows, 1150 to 1199.
        Assert.Equal("message 1150", rows[0]);
    }

    [Fact]
    public void Five_identical_errors_make_one_row_counting_5_with_the_fifth_time_and_a_command_answer_keeps_the_run()
    {
        run.Unlock();
        var logs = run.window.content_logs!;
        int before = run.LogRows.Count;
        for (int i = 0; i < 5; i++)
        {
            clock = clock.AddSeconds(1);
            Log.Error("same trouble");
            // Puts a row between the third and the fourth error; the later errors must still count
            // up on the first row and not begin a new one.
            if (i == 2) logs.AddLog("an answer in between", 3, -1);
        }

        var rows = run.LogRows.Skip(before).ToList();
        Assert.Equal(2, rows.Count);
        var row = rows[0];
        Assert.Equal(5, row.counter);
        Assert.Equal("5", row.counter_text!.text);
        Assert.True(row.counter_holder!.activeSelf);
        // The clock starts at 53 seconds and moves on by one before each error, so the fifth is
        // stamped 58: a repeated message renews the time in its row.
        Assert.EndsWith("ConsoleTest\n2026-03-14 09:26:58.589\n", row.full_text);
        Assert.StartsWith("same trouble\n", row.full_text);
        Assert.Equal(ConsoleLook.error, row.text!.color);
        Assert.False(rows[1].counter_holder!.activeSelf);
    }

    [Theory]
    [InlineData(99, false)]
    [InlineData(100, true)]
    [InlineData(150, true)]
    public void A_row_shows_its_first_line_cut_at_100_characters(int length, bool cut)
    {
        var first = new string('a', length);
        var shown = LogEntry.ShortText(first + "\nsecond line");
        // The cut starts at a length of 100: 99 characters stay as they are, while 100 already get
        // the dots.
        Assert.Equal(cut ? first[..100] + "..." : first, shown);
    }

    [Theory]
    [InlineData("\nstarts with a line end", "\nstarts with a line end")]
    [InlineData("one line", "one line")]
    public void A_text_without_a_first_line_shows_whole(string text, string shown) => Assert.Equal(shown, LogEntry.ShortText(text));

    [Fact]
    public void A_tap_swaps_a_row_between_its_first_line_and_its_full_text_and_its_height_follows()
    {
        run.Unlock();
        run.ShowTab("Logs");
        Log.Info("line one\nline two\nline three");
        run.host.Step(2);
        var row = run.LogRows[^1];
        // Measured after the frames above have laid the row out and before the tap, as the
        // comparison needs the collapsed height.
        float shortHeight = ((RectTransform)row.transform).sizeDelta.Y;
        run.Click(row.text!);
        Assert.True(row.show_full);
        Assert.Equal(row.full_text, row.text!.text);
        Assert.True(((RectTransform)row.transform).sizeDelta.Y > shortHeight + 20);
    }

    /// <summary>The open Logs tab with more rows than it can show, at the bottom.</summary>
    ScrollRect FullLogsTab()
    {
        run.Unlock();
        run.ShowTab("Logs");
        for (int i = 0; i < 40; i++) Log.Info("filler " + i);
        run.host.Step(5);
        return run.window.content_logs!.scroll_rect!;
    }

    [Fact]
    public void A_view_scrolled_up_stays_put_and_one_at_the_bottom_follows_new_rows()
    {
        var scroll = FullLogsTab();
        Assert.Equal(0, scroll.verticalNormalizedPosition, 2);

        Log.Info("one more");
        run.host.Step(4);
        Assert.Equal(0, scroll.verticalNormalizedPosition, 2);

        scroll.verticalNormalizedPosition = 0.6f;
        // Compared by the content's offset, because the normalised position shifts by itself when
        // a new row makes the content taller. The vector is a struct, so this keeps the old value.
        var content = scroll.content!.anchoredPosition;
        Log.Info("and another");
        run.host.Step(4);
        Assert.Equal(content.Y, scroll.content.anchoredPosition.Y, 1);
    }

    [Fact]
    public void The_wheel_and_a_drag_over_the_rows_scroll_the_list()
    {
        var scroll = FullLogsTab();
        var over = ((RectTransform)scroll.transform).GetScreenRect().center;
        run.host.Input.SetMouse(over, false);
        // The pointer lies over the rows with no button down, so any movement in this frame comes
        // from the wheel alone.
        run.host.Input.mouseScrollDelta = new Vector2(0, 3);
        run.host.Step();
        float wheeled = scroll.verticalNormalizedPosition;
        Assert.True(wheeled > 0.05f);

        // Pressed on a row, dragged down: the list follows and the row does not take a tap.
        run.host.Input.SetMouse(over, true);
        run.host.Step();
        // The pointer moves in five steps of 30 px, one frame each, and is released where it
        // stopped, so the console sees a drag and not a jump.
        for (int i = 1; i <= 5; i++)
        {
            run.host.Input.SetMouse(over - new Vector2(0, 30 * i), true);
            run.host.Step();
        }
        run.host.Input.SetMouse(over - new Vector2(0, 150), false);
        run.host.Step();
        Assert.True(scroll.verticalNormalizedPosition > wheeled + 0.05f);
        Assert.DoesNotContain(run.LogRows, r => r.show_full);
    }

    [Fact]
    public void Copy_before_the_configuration_adds_only_the_ad_services_line_and_copies()
    {
        run.Unlock();
        Assert.Null(AppConfig.settings);
        run.window.content_logs!.CopyLogs(false);
        // The text is read from the clipboard, while the confirmation checked below is a row of
        // its own in the log.
        var text = Clipboard.text;
        Assert.Contains("AdServices.state: " + AdServices.state + "\n", text);
        Assert.DoesNotContain("AppConfig.settings", text);
        Assert.Equal("Logs were coppied", run.LogRows[^1].full_text.Split('\n')[0]);
        // Every non-SDK row, the Versions rows too.
        Assert.Contains("VexaWORKS Base: 2.0.74", text);
    }

    [Fact]
    public void Two_saves_in_one_minute_leave_one_file_with_the_second_text()
    {
        run.Unlock();
        var logs = run.window.content_logs!;
        Log.Info("first save");
        logs.SaveLogs(false);
        clock = clock.AddSeconds(5);
        Log.Info("second save");
        logs.SaveLogs(false);
        // Saving finishes some frames later and reports by a log line, so both reports are awaited
        // before the folder is read.
        Assert.True(run.host.RunUntil(() => run.Lines(LogType.Log).Count(l => l.StartsWith("Logs were saved in: ", StringComparison.Ordinal)) == 2, 10));

        // Windows does not allow a colon in a file name, so the minute is written with a dash
        // there.
        var minute = OperatingSystem.IsWindows() ? "09-26" : "09:26";
        var name = "_" + Application.bundleIdentifier + "_" + minute + "_logs.txt";
        // The name goes down to the minute only. The saves at 53 and 58 seconds therefore share
        // one name, and the second replaces the first.
        var file = Assert.Single(Directory.GetFiles(run.Folder, "_*.txt"));
        Assert.Equal(name, Path.GetFileName(file));
        var text = File.ReadAllText(file);
        Assert.Contains("second save", text);
        Assert.Contains("Logs were saved in: " + file, run.Lines(LogType.Log));
    }

    [Fact]
    public void A_save_that_cannot_be_written_says_so_instead_of_saved()
    {
        run.Unlock();
        // A data folder that is a file: nothing can be written under it, also as root.
        var blocked = Path.Combine(run.Folder, "not-a-folder");
        File.WriteAllText(blocked, "");
        Application.persistentDataPath = blocked;
        run.window.content_sdk_debugging_logs!.SaveLogs(true);
        Assert.True(run.host.RunUntil(() => run.Lines(LogType.Error).Any(l => l.StartsWith("Logs were not saved in: ", StringComparison.Ordinal)), 10));
        var error = run.Lines(LogType.Error).Single(l => l.StartsWith("Logs were not saved in: ", StringComparison.Ordinal));
        // The path is checked up to the minute and then from its ending, which leaves out the part
        // that differs between systems.
        Assert.Contains(Path.Combine(blocked, "_" + Application.bundleIdentifier + "_"), error);
        Assert.Contains("_sdk_logs.txt", error);
        Assert.DoesNotContain(run.Lines(LogType.Log), l => l.StartsWith("Logs were saved in: ", StringComparison.Ordinal));
    }

    [Fact]
    public void A_hidden_tab_keeps_only_its_newest_rows_as_they_arrive()
    {
        run.Unlock();
        run.ShowTab("Versions");
        for (int i = 0; i < 80; i++) Log.Info("row " + i);
        // No frame is stepped after the logging, so the rows must be trimmed as each message
        // arrives and not by a later update.
        Assert.Equal(50, run.LogRows.Count);
        Assert.Equal("row 79", run.LogRows[^1].full_text.Split('\n')[0]);
        // An engine object converts to false once it is destroyed, so this shows that trimmed rows
        // have left the static list too.
        Assert.All(LogEntry.instances, r => Assert.True(r));
        Assert.True(LogEntry.instances.Count < 80);
    }

    [Fact]
    public void Messages_of_any_length_or_markup_make_rows_without_trouble()
    {
        run.Unlock();
        run.ShowTab("Logs");
        Log.Error(new string('x', 200_000) + "<color=#FF0000>" + "</b><size=999999>" + "\u0000\uFFFF");
        Log.Warning("<b><i>unclosed");
        Log.Info("");
        run.host.Step(3);
        // Each of the three messages makes a row, the empty one included, so the long error is
        // third from the end.
        var row = run.LogRows[^3];
        // 100 characters and three dots, however long the message is.
        Assert.Equal(103, row.short_text.Length);
        // With rich text off, unclosed or extreme tags in a message are shown as plain characters
        // and cannot change the row's look.
        Assert.False(row.text!.supportRichText);
        run.Click(row.text);
        run.host.Step();
        Assert.Empty(run.Lines(LogType.Exception));
    }

    [Fact]
    public void A_portrait_screen_makes_rows_narrower_with_12_point_text()
    {
        // The landscape run is ended before the portrait one starts, as both use the same statics.
        // Dispose runs again after the test, so ConsoleRun has to bear a second call.
        run.Dispose();
        using var portrait = new ConsoleRun(720, 1280);
        portrait.Unlock();
        Log.Info("on a tall screen");
        var row = portrait.LogRows[^1];
        Assert.Equal(DebugConsoleBuilder.ROW_WIDTH * 0.7f, ((RectTransform)row.transform).sizeDelta.X, 2);
        Assert.Equal(12, row.text!.fontSize);
    }
}
