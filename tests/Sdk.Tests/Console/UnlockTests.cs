/*
 * Walks the debug console through its locked and open states. Seven presses in a square at the top
 * show a masked command field; from there the word opens the window, a locked command runs without
 * opening it, and other lines close the field. Opening and closing are saved, so a restart brings
 * back the last state. Each test works on its own ConsoleRun, which supplies the presses, the
 * typed lines and the restarts. Settings the console must see as it starts are handed to
 * run.Configure before Restart.
 */
using Engine;
using Engine.UI;
using VexaWORKS.Utils.Debug.Console;
using Store = VexaWORKS.SavedData;

namespace Sdk.Tests.ConsoleTests;

/// <summary>The gesture, the command field, the word, the commands and the saved open state.</summary>
public sealed class UnlockTests : IDisposable
{
    readonly ConsoleRun run = new();

    public void Dispose() => run.Dispose();

    bool PopUpShown
    {
        // The pop-up may not exist yet, hence the null check. It can be active while the window is
        // not, which the locked performance command relies on.
        get
        {
            var popUp = run.window.content_general!.popUp;
            return popUp != null && popUp.activeInHierarchy;
        }
    }

    [Fact]
    public void Six_presses_in_the_square_then_one_outside_count_nothing_seven_open_the_focused_field()
    {
        // Six presses stop one short of the gesture, and the press outside puts the count back to
        // 0, so the gesture below starts from nothing.
        for (int i = 0; i < 6; i++) run.Click(ConsoleRun.TopCentre);
        Assert.Equal(6, ActionButton.actions_couted);
        run.Click(ConsoleRun.Elsewhere);
        Assert.Equal(0, ActionButton.actions_couted);
        Assert.False(run.FieldShown);

        run.Gesture();
        run.host.Step();
        Assert.True(run.FieldShown);
        Assert.True(run.console.input_active);
        Assert.True(run.console.input_field!.isFocused);
        Assert.Same(run.console.input_field.sceneObject, EventSystem.current!.currentSelectedObject);
        Assert.Equal(0, ActionButton.actions_couted);
        Assert.False(DebugConsole.console_open);

        // The word typed into the locked field is not shown; commands on the open window are.
        Assert.True(run.console.input_field.isPassword);
        // Fed in without a submit so that the mask can be read: three letters, three stars. The
        // Enter that follows adds only the rest of the word, which works because the field keeps
        // these letters.
        run.host.Input.inputString = "owl";
        run.host.Step();
        Assert.Equal("***", run.console.input_field.textComponent!.text);
        run.Enter(ConsoleRun.WORD[3..]);
        Assert.True(DebugConsole.console_open);
        Assert.False(run.console.input_field.isPassword);
    }

    [Fact]
    public void The_field_closes_itself_after_15_seconds_of_unscaled_time_also_at_time_scale_0()
    {
        run.Gesture();
        run.host.Step();
        // Stopped before the wait, so a count-down on scaled time would stand still and leave the
        // field open. 145 frames of 0.1 s reach 14.5 s; six more pass the limit at 15.1 s.
        Time.timeScale = 0;
        run.host.StepSeconds(14.5f, 0.1f);
        Assert.True(run.FieldShown);
        run.host.StepSeconds(0.6f, 0.1f);
        Assert.False(run.FieldShown);
        Assert.False(run.console.input_active);
    }

    [Theory]
    [InlineData(ConsoleRun.WORD, true, false)]
    [InlineData(ConsoleRun.WORD + " x", false, false)]
    [InlineData("help", false, false)]
    [InlineData("", false, false)]
    [InlineData("performance", false, true)]
    public void On_the_locked_console_only_the_whole_word_unlocks_and_only_locked_commands_run(string line, bool opens, bool popUp)
    {
        run.Gesture();
        run.host.Step();
        // The rows include near misses: the word followed by ' x' fails because the line is
        // compared whole, and help is a command, but not one the locked console runs.
        run.Enter(line);

        Assert.Equal(opens, DebugConsole.console_open);
        Assert.Equal(opens, run.window.sceneObject.activeInHierarchy);
        Assert.Equal(opens ? 1 : 0, Store.GetInt(DebugConsole.KEY_SAVED_STATE, 0));
        Assert.Equal(popUp, PopUpShown);
        // A locked command leaves the field to its count-down; anything else but the word closes it.
        Assert.Equal(opens || popUp, run.FieldShown);
        Assert.Equal("", run.console.input_field!.text);
    }

    [Fact]
    public void A_press_elsewhere_ends_the_edit_of_the_locked_field_and_closes_it()
    {
        run.Gesture();
        run.host.Step();
        run.Click(ConsoleRun.Elsewhere);
        Assert.False(run.FieldShown);
    }

    [Fact]
    public void On_the_open_console_unknown_words_are_answered_empty_lines_ignored_and_help_lists_the_commands_in_order()
    {
        run.Unlock();
        int before = run.LogRows.Count;
        run.console.input_field!.ActivateInputField();
        run.Enter("");
        Assert.Equal(before, run.LogRows.Count);

        run.console.input_field.ActivateInputField();
        // Only the first word is taken as the command and quoted in the answer.
        run.Enter("teleport home now");
        Assert.Equal("Command 'teleport' not found, use 'help' to get all commands", run.LogRows[^1].full_text);
        Assert.Equal(Color.white, run.LogRows[^1].text!.color);

        // There is no space inside, so the whole 3019 characters count as the command and must
        // come back uncut. Rich text has to be off on the row, or the tags could act as formatting
        // instead of being shown.
        var markup = "<color=#FF0000>" + new string('w', 3000) + "</b>";
        run.console.input_field.ActivateInputField();
        run.Enter(markup + " tail");
        Assert.Equal("Command '" + markup + "' not found, use 'help' to get all commands", run.LogRows[^1].full_text);
        Assert.False(run.LogRows[^1].text!.supportRichText);

        run.console.input_field.ActivateInputField();
        run.Enter("help");
        Assert.Equal("List of all available commands:\n'performance' - Enables performance graph\n'close' - Closes console\n'help' - List of all commands",
            run.LogRows[^1].full_text);
        Assert.True(DebugConsole.console_open);
    }

    [Fact]
    public void The_open_window_comes_back_after_a_restart_with_its_field_and_after_close_it_does_not()
    {
        // Unlock leaves the open state saved and Restart reads it back; close then saves the
        // closed state, which the second restart must follow.
        run.Unlock();
        run.Restart();
        Assert.True(DebugConsole.console_open);
        Assert.True(run.window.sceneObject.activeInHierarchy);
        Assert.True(run.FieldShown);

        run.console.input_field!.ActivateInputField();
        run.Enter("close");
        Assert.False(DebugConsole.console_open);
        Assert.False(run.FieldShown);
        run.Restart();
        Assert.False(DebugConsole.console_open);
        Assert.False(run.window.sceneObject.activeInHierarchy);
    }

    [Fact]
    public void A_saved_flag_that_is_no_number_keeps_the_console_closed()
    {
        // Text under a key that is read as a number must count as closed and must not stop the
        // start.
        run.Configure = () => Prefs.SetString(DebugConsole.KEY_SAVED_STATE, "open please");
        run.Restart();
        Assert.False(DebugConsole.console_open);
    }

    [Theory]
    [InlineData("abc")]
    [InlineData("")]
    [InlineData("zz58f6af703f4494ec3f3dc55069dc3082e49ccb9b7581934733c14bf05175b40f880cc9efa78f51a3d7841d64c660f24aa25d92c79231ea7c03e80f237998631")]
    public void A_key_that_is_no_digest_warns_once_unlocks_nothing_and_leaves_the_locked_commands(string key)
    {
        run.Configure = () => Settings.Set(DebugConsole.KEY_SETTING, key);
        run.Restart();
        var warnings = run.Lines(LogType.Warning).Where(l => l.Contains(DebugConsole.KEY_SETTING, StringComparison.Ordinal)).ToArray();
        Assert.Single(warnings);
        // Every string contains the empty one, so this check would fail for the empty key. For the
        // other keys the warning has to name the setting without quoting its value.
        if (key.Length > 0) Assert.DoesNotContain(key, warnings[0], StringComparison.Ordinal);

        // Even the right word opens nothing here, while the gesture and the locked commands do not
        // depend on the key.
        run.Unlock();
        Assert.False(DebugConsole.console_open);
        run.Gesture();
        run.host.Step();
        run.Enter("performance");
        Assert.True(PopUpShown);
    }

    [Fact]
    public void An_upper_case_digest_setting_unlocks_and_neither_word_nor_digest_reaches_the_log()
    {
        run.Configure = () => Settings.Set(DebugConsole.KEY_SETTING, ConsoleRun.Digest.ToUpperInvariant());
        run.Restart();
        run.Unlock();
        Assert.True(DebugConsole.console_open);
        var everything = string.Join("\n", new[] { LogType.Log, LogType.Warning, LogType.Error }.SelectMany(run.Lines));
        Assert.DoesNotContain(ConsoleRun.WORD, everything);
        // Sought without regard to case, because the setting was given in upper case and could
        // have been logged in either form.
        Assert.DoesNotContain(ConsoleRun.Digest, everything, StringComparison.OrdinalIgnoreCase);
        Assert.DoesNotContain(run.LogRows, r => r.full_text.Contains(ConsoleRun.WORD, StringComparison.Ordinal));
    }
}
