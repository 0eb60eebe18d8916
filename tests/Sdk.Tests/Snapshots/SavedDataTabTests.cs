/*
 * Drives the snapshot tab through simulated clicks and typed lines, and checks the rows, dialogs
 * and info texts it shows. Open unlocks the console and brings the tab up, after which Local and
 * Online reach its two panes. Tests prepare and verify data directly through the controller and
 * the store, whose static state the tab works on. Nothing moves on by itself: ConsoleRun's host
 * has to be stepped for frames to pass, so tests with a server step it until the answer has
 * arrived.
 */
using System.Globalization;
using DevServer;
using Engine;
using Engine.UI;
using Sdk.Tests.Config;
using Sdk.Tests.ConsoleTests;
using VexaWORKS.SavedDataManager;
using VexaWORKS.Utils.Debug.Console;
using static VexaWORKS.SavedDataManager.GameSnapshotController;

namespace Sdk.Tests.Snapshots;

/// <summary>The console's "Saved Data" tab, used by pointer and keyboard as a tester would.</summary>
public sealed class SavedDataTabTests : IDisposable
{
    const string Password = "secret word";
    readonly ConsoleRun run = new();
    /// <summary>
    /// Stays null unless a test calls StartServer, which Dispose has to allow for.
    /// </summary>
    DevServerHost? server;

    public void Dispose()
    {
        run.Dispose();
        if (server != null) ConfigRun.Sync(() => server.DisposeAsync().AsTask());
    }

    /// <summary>
    /// Looked up anew on each use. Single throws when the tab is missing or there twice, so tests
    /// call Open first.
    /// </summary>
    SavedDataTab Tab => run.window.custom_tabs.Single(t => t.name == "Tab-Saved Data").GetComponent<SavedDataTab>()!;
    ContentSavedData Local => Tab.local_pane!;
    ContentSavedData Online => Tab.online_pane!;

    void Open()
    {
        run.Unlock();
        run.ShowTab("Saved Data");
    }

    /// <summary>
    /// Reads the labels in the order of the child objects, so asserts see the order on screen and
    /// not that of the entries list. Each child of the group must be a snapshot row, or this
    /// throws.
    /// </summary>
    static string[] Labels(ContentSavedData pane) =>
        Enumerable.Range(0, pane.snapshots_group!.childCount)
            .Select(i => pane.snapshots_group.GetChild(i).GetComponent<SavedDataSnapshotEntry>()!.label!.text)
            .ToArray();

    static Button ButtonOf(Component row, string name) => row.transform.Find(name)!.GetComponent<Button>()!;

    /// <summary>
    /// The click gives the field the focus; Enter then types the line and submits it.
    /// </summary>
    void Type(InputField field, string line)
    {
        run.Click(field);
        run.Enter(line);
    }

    /// <summary>Frames until the condition holds, for answers that come from the server's thread.</summary>
    void WaitUntil(Func<bool> condition)
    {
        // The limit is 30 seconds of real time, not of the host's frames. Each turn yields to the
        // server's threads and then steps one frame, and a timeout reports the latest log lines
        // with the warnings and errors.
        var clock = System.Diagnostics.Stopwatch.StartNew();
        while (!condition())
        {
            Assert.True(clock.Elapsed < TimeSpan.FromSeconds(30), "condition not reached; last lines: " + string.Join(" | ", run.Lines(LogType.Log).TakeLast(10))
                + "; warnings: " + string.Join(" | ", run.Lines(LogType.Warning)) + "; errors: " + string.Join(" | ", run.Lines(LogType.Error)));
            Thread.Yield();
            run.host.Step();
        }
    }

    T Await<T>(Task<T> task)
    {
        WaitUntil(() => task.IsCompleted);
        // The task has ended by now, so this does not block; a failed task throws an
        // AggregateException here.
        return task.Result;
    }

    [Fact]
    public void Rows_start_newest_first_and_sort_by_name_with_the_current_cultures_collation()
    {
        Open();
        var now = new DateTime(2026, 5, 1, 12, 0, 0);
        // The dates are 12:01 for Beta, 12:03 for alpha and 12:02 for gamma. Newest first is then
        // alpha, gamma, Beta, which differs both from the order of adding and from the order by
        // name.
        foreach (var (name, minutes) in new[] { ("Beta", 1), ("alpha", 3), ("gamma", 2) })
        {
            var row = NewRow(Local);
            Local.entries.Add(row.Init(Local, new GameSnapshot(SnapshotStorageType.Local, now.AddMinutes(minutes), name, "")));
        }

        Local.Sort();
        // A label starts with a date and time of 19 characters and a blank, so the name begins at
        // index 20.
        Assert.Equal(["alpha", "gamma", "Beta"], Labels(Local).Select(l => l[20..]));
        Assert.Equal("2026-05-01 12:03:00 alpha", Labels(Local)[0]);

        var culture = CultureInfo.CurrentCulture;
        // By this culture's rules alpha comes before Beta, while an ordinal comparison would put
        // the capital B first. The culture is fixed so that the machine's own does not decide, and
        // it is put back in the finally block.
        CultureInfo.CurrentCulture = new CultureInfo("en-US");
        try
        {
            // Changing a dropdown's value sorts the rows at once, with no call to Sort.
            Local.sort_parameter_dropdown!.value = (int)ContentSavedData.SortByParameter.Name;
            Local.sort_order_dropdown!.value = (int)ContentSavedData.SortByOrder.ASC;
            Assert.Equal(["alpha", "Beta", "gamma"], Labels(Local).Select(l => l[20..]));
            Local.sort_order_dropdown.value = (int)ContentSavedData.SortByOrder.DSC;
            Assert.Equal(["gamma", "Beta", "alpha"], Labels(Local).Select(l => l[20..]));
        }
        finally
        {
            CultureInfo.CurrentCulture = culture;
        }
        // The enum values are cast to dropdown indexes above, so the options must stand in the
        // order of the enum's numbers.
        Assert.Equal(["Name", "Date"], Local.sort_parameter_dropdown.options.Select(o => o.text));
        Assert.Equal(["ASC", "DSC"], Local.sort_order_dropdown.options.Select(o => o.text));
    }

    /// <summary>
    /// Adds a row without a snapshot on disk, so a test can choose names and dates freely.
    /// </summary>
    static SavedDataSnapshotEntry NewRow(ContentSavedData pane)
    {
        var row = EngineObject.Instantiate(pane.row_template!, pane.snapshots_group!);
        row.sceneObject.SetActive(true);
        return row;
    }

    /// <summary>
    /// Blanks around a name are accepted because they are cut off before saving, but blanks alone
    /// leave no name.
    /// </summary>
    [Theory]
    [InlineData("", false)]
    [InlineData("  ", false)]
    [InlineData("a/b", false)]
    [InlineData("a\\b", false)]
    [InlineData("a\0b", false)]
    [InlineData(" a ", true)]
    [InlineData("Level 3 (boss)", true)]
    public void The_name_dialog_confirms_only_a_name_a_folder_may_carry(string name, bool valid) =>
        Assert.Equal(valid, CreateSnapshotPopup.ValidateInput(name));

    [Fact]
    public void A_snapshot_typed_with_blanks_is_saved_without_them_and_listed_at_once()
    {
        Open();
        ButtonOf(Local, "Buttons/NewSnapshotButton").Press();
        var dialog = Local.create_snapshot_popup!;
        Assert.True(dialog.sceneObject.activeSelf);
        Assert.False(dialog.confirm_button!.interactable);

        // Typed without a click first, so the dialog has to take the focus when it opens.
        // Submitting an invalid name must leave it open.
        run.Enter("a/b");
        Assert.False(dialog.confirm_button.interactable);
        Assert.True(dialog.sceneObject.activeSelf);
        Type(dialog.input_field!, "  first try  ");

        Assert.False(dialog.sceneObject.activeSelf);
        Assert.Equal("first try", Assert.Single(GetLocalSnapshots()).name);
        // The snapshot exists as soon as the line is submitted; the rows are read one frame later,
        // when the rebuilt list is in place.
        run.host.Step();
        Assert.EndsWith(" first try", Assert.Single(Labels(Local)));
    }

    [Fact]
    public void Load_acts_at_once_while_delete_asks_first_and_then_rebuilds_the_rows()
    {
        VexaWORKS.SavedData.SetInt("Coins", 4);
        CreateSnapshotLocal("kept");
        VexaWORKS.SavedData.SetInt("Coins", 8);
        Open();
        // The search covers the whole window, so rows that have no snapshot set are passed over.
        var row = run.window.GetComponentsInChildren<SavedDataSnapshotEntry>().Single(r => r.snapshot != null && r.snapshot.name == "kept");

        run.Click(ButtonOf(row, "LoadButton"));
        // The snapshot holds 4 coins and the live store 8, so reading 4 right after the click
        // shows that the load waited for no answer.
        Assert.Equal(4, VexaWORKS.SavedData.GetInt("Coins", 0));
        Assert.False(Local.popup!.sceneObject.activeSelf);
        Assert.Equal("Loaded 'kept'", Local.info_text!.text);
        Assert.Equal(Color.green, Local.info_text.color);

        // The row found before the load is used again, so loading must not rebuild the rows.
        run.Click(ButtonOf(row, "DeleteButton"));
        Assert.True(Local.popup.sceneObject.activeSelf);
        Assert.Equal("Delete 'kept' snapshot?", Local.popup.label!.text);
        Assert.NotNull(GetLocalSnapshot("kept"));
        // Cancelling must leave the snapshot alone, so the deletion is asked for a second time
        // below and then confirmed.
        run.Click(Local.popup.transform.Find("Card/CancelButton")!.GetComponent<Button>()!);
        Assert.NotNull(GetLocalSnapshot("kept"));

        run.Click(ButtonOf(row, "DeleteButton"));
        run.Click(Local.popup.transform.Find("Card/ConfirmButton")!.GetComponent<Button>()!);
        Assert.Null(GetLocalSnapshot("kept"));
        Assert.False(Local.popup.sceneObject.activeSelf);
        Assert.Equal(("Deleted 'kept' snapshot", Color.green), (Local.info_text.text, Local.info_text.color));
        run.host.Step();
        Assert.Empty(Labels(Local));
    }

    [Fact]
    public void Reset_clears_the_saved_data_without_asking()
    {
        VexaWORKS.SavedData.SetInt("Coins", 4);
        Open();
        run.Click(ButtonOf(Local, "Buttons/ResetButton"));
        // Checked with no frame in between, so the reset has to be complete when the click
        // returns.
        Assert.False(VexaWORKS.SavedData.HasKey("Coins"));
        Assert.Equal("Saved data resetted", Local.info_text!.text);
    }

    /// <summary>
    /// Called before Open, so the server's address is set before the online pane is shown.
    /// </summary>
    void StartServer()
    {
        server = ConfigRun.Sync(() => DevServerHost.StartAsync(0));
        server.AddSnapshotAccount("tester", Password);
        Settings.Set(SETTING_SNAPSHOT_URL, server.BaseAddress);
    }

    [Fact]
    public void The_server_pane_logs_in_by_keyboard_lists_and_stays_closed_on_a_later_not_authenticated_answer()
    {
        StartServer();
        // One byte is enough as the archive, because this test only lists the snapshot and does
        // not download it.
        server!.PutSnapshot(VexaWORKS.SystemUtils.GetBundleID(), "on the server", [1], DateTimeOffset.UtcNow);
        Open();
        run.Click(Tab.online_button!);
        var form = Online.login_screen!;
        Assert.True(form.sceneObject.activeInHierarchy);
        Assert.False(Local.sceneObject.activeSelf);

        run.Click(form.login_button!);
        Assert.Equal("Username/password cannot be empty.", form.info_message!.text);

        Type(form.username_input!, "tester");
        // Typed without a click: submitting the username moves the focus to the password, and
        // submitting the password starts the login.
        run.Enter("wrong");
        // Submitting sets the text to "Authenticating..." at once, replacing the earlier notice
        // about empty fields. The next change is therefore the server's answer.
        WaitUntil(() => form.info_message.text != "Authenticating...");
        Assert.Equal(("Authentication failed.", Color.red), (form.info_message.text, form.info_message.color));
        // A failed login empties both fields, so the username has to be typed again.
        Assert.Equal(("", ""), (form.username_input!.text, form.password_input!.text));

        Type(form.username_input, "tester");
        run.Enter(Password);
        // The field shows one star for each character, here 11, and not the password.
        Assert.Equal(new string('*', Password.Length), form.password_input.displayText);
        WaitUntil(() => form.info_message.text == "Authenticated successfully.");
        WaitUntil(() => Labels(Online).Length == 1);
        Assert.EndsWith(" on the server", Labels(Online)[0]);
        // The form stays up for HIDE_DELAY after a successful login; a tenth of a second more
        // takes the host just past it.
        run.host.StepSeconds(LoginForm.HIDE_DELAY + 0.1f);
        Assert.False(form.sceneObject.activeSelf);

        // The server does not know this token, so the refresh is answered as not authenticated.
        // That empties the rows but must not bring the login form back.
        session_token = "expired";
        run.Click(ButtonOf(Online, "Buttons/RefreshButton"));
        WaitUntil(() => Labels(Online).Length == 0);
        Assert.False(form.sceneObject.activeSelf);
    }

    [Fact]
    public void A_list_with_a_bad_date_keeps_the_rows_and_a_failing_server_shows_the_failure_in_red()
    {
        StartServer();
        server!.PutSnapshot(VexaWORKS.SystemUtils.GetBundleID(), "kept row", [1], DateTimeOffset.UtcNow);
        session_token = Await(Authenticate("tester", Password))!.SID!;
        Open();
        run.Click(Tab.online_button!);
        WaitUntil(() => Labels(Online).Length == 1);
        // The login went through the controller and not the form, so nothing has hidden the form;
        // it is switched off here before the pane's button is clicked.
        Online.login_screen!.sceneObject.SetActive(false);

        server.SetFault(DevServerHost.FaultRouteSnapshots, ConfigFault.BadDate);
        run.Click(ButtonOf(Online, "Buttons/RefreshButton"));
        // The rows are meant to stay as they are, so the logged error is the sign that the answer
        // has arrived. Two more frames then give a wrong rebuild time to show.
        WaitUntil(() => run.Lines(LogType.Error).Any(l => l.StartsWith("GameSnapshotController::GetOnlineSnapshots", StringComparison.Ordinal)));
        run.host.Step(2);
        Assert.EndsWith(" kept row", Assert.Single(Labels(Online)));

        server.SetFault(DevServerHost.FaultRouteSnapshots, ConfigFault.Http500);
        run.Click(ButtonOf(Online, "Buttons/RefreshButton"));
        // The info text is still empty before this refresh, so any text at all ends the wait and
        // the exact wording and colour are checked after it.
        WaitUntil(() => Online.info_text!.text.Length > 0);
        Assert.Equal(("Failed communicating with server.", Color.red), (Online.info_text!.text, Online.info_text.color));
    }
}
