/*
 * Damages, removes or moves the saved copies between two runs and checks what Store.Init recovers,
 * reports and logs. The copies are tried in the order main, temporary, backup, and the mirror in
 * the preferences comes last. FirstRun leaves a good store and restarts the run; a test then
 * changes the files, calls Store.Init, and drains the writes before it reads any file. Error
 * reports go to a local server shared by the class, and Reports waits until they are answered.
 * Recovery events are read from FirebaseAnalytics.LoggedEvents.
 */
using System.Text;
using DevServer;
using Engine;
using Firebase.Analytics;
using VexaWORKS.SavedDataManager;
using Store = VexaWORKS.SavedData;

namespace Sdk.Tests.SavedData;

/// <summary>
/// One server serves the whole class. The test framework awaits InitializeAsync before it builds
/// the first test instance, so the null placeholder is never read by a test.
/// </summary>
public sealed class DevServerFixture : IAsyncLifetime
{
    public DevServerHost Server { get; private set; } = null!;
    public async Task InitializeAsync() => Server = await DevServerHost.StartAsync(0);
    public async Task DisposeAsync() => await Server.DisposeAsync();
}

/// <summary>Start-up over damaged or missing copies: which copy wins, what is reported and logged.</summary>
public class DamageTests : IClassFixture<DevServerFixture>
{
    readonly DevServerHost server;

    public DamageTests(DevServerFixture fixture)
    {
        server = fixture.Server;
        // The server outlives the single test, so records of earlier tests are dropped before each
        // one.
        server.ClearRecords();
    }

    SavedDataRun NewRun(string? folderName = null)
    {
        // The initialiser sets OnStart only after the constructor has finished, so the hook is
        // called by hand for the first start. Without it, reports would not be directed to the
        // local server.
        var run = new SavedDataRun(folderName) { OnStart = () => Settings.Set("sdk.event_host", server.BaseAddress) };
        run.OnStart();
        return run;
    }

    /// <summary>A first run that leaves marker = "mirror" in the store, on disk and in the preferences.</summary>
    static void FirstRun(SavedDataRun run)
    {
        run.Init();
        Store.SetString("marker", "mirror");
        Store.Save();
        // Ends the first session, so the next Init counts as the second one and must find
        // session_num 2.
        run.Restart();
    }

    static string ValidCopy(string marker)
    {
        // The marker tells which copy was read, as the other two values are the same in each. The
        // player id comes from the preferences, so FirstRun has to run before this.
        var text = new StringBuilder(Store.GenerateJSON(new Dictionary<string, string>
        {
            ["player_id"] = Prefs.GetString("player_id", ""),
            ["session_num"] = "1",
            ["marker"] = marker,
        }));
        Store.AddPadding(text);
        return text.ToString();
    }

    /// <summary>A copy cut off half-way, as a crash during writing leaves it.</summary>
    static string CorruptCopy(string marker)
    {
        // The padding is trimmed first; otherwise the cut at half the length could fall inside it
        // and leave the JSON whole.
        string text = ValidCopy(marker).TrimEnd();
        return text[..(text.Length / 2)];
    }

    /// <summary>The reports the server has, once every report sent so far has been answered.</summary>
    IReadOnlyList<ErrorReport> Reports()
    {
        // Blocking on purpose: the engine's main-thread context would hold an await until the next frame.
        Assert.True(Store.WhenReportsSent().Wait(TimeSpan.FromSeconds(10)), "error reports were not answered");
        return server.ErrorReports;
    }

    public enum Copy { Valid, Corrupt, Missing }

    /// <summary>
    /// The report count is the number of corrupt copies met before a readable one: corrupt,
    /// corrupt, valid gives 2. A missing copy is not reported, and copies behind the winner do not
    /// count, as the last case shows with 0. A cause is expected only when the mirror had to be
    /// used, and it tells whether the files were absent or unreadable.
    /// </summary>
    [Theory]
    [InlineData(Copy.Corrupt, Copy.Valid, Copy.Valid, "temp", 1, null)]
    [InlineData(Copy.Corrupt, Copy.Corrupt, Copy.Valid, "backup", 2, null)]
    [InlineData(Copy.Missing, Copy.Valid, Copy.Valid, "temp", 0, null)]        // a surviving copy beats the mirror
    [InlineData(Copy.Missing, Copy.Missing, Copy.Valid, "backup", 0, null)]
    [InlineData(Copy.Missing, Copy.Corrupt, Copy.Valid, "backup", 1, null)]
    [InlineData(Copy.Missing, Copy.Missing, Copy.Missing, "mirror", 0, "file_does_not_exist")]
    [InlineData(Copy.Corrupt, Copy.Corrupt, Copy.Corrupt, "mirror", 3, "file_parse_failed")]
    [InlineData(Copy.Valid, Copy.Corrupt, Copy.Corrupt, "main", 0, null)]
    public void Damaged_copies_fall_through_in_order(Copy main, Copy temp, Copy backup, string winner, int reports, string? recoveredCause)
    {
        using var run = NewRun();
        FirstRun(run);
        string id = Prefs.GetString("player_id", "");
        foreach (var (path, state, marker) in new[] { (run.MainFile, main, "main"), (run.TempFile, temp, "temp"), (run.BackupFile, backup, "backup") })
        {
            File.Delete(path);
            if (state == Copy.Valid) File.WriteAllText(path, ValidCopy(marker));
            if (state == Copy.Corrupt) File.WriteAllText(path, CorruptCopy(marker));
        }

        Store.Init();
        run.Drain();

        Assert.Equal(winner, Store.GetString("marker", ""));
        Assert.Equal(id, Store.player_id);
        // Each source says session 1, whichever wins, so start-up must always arrive at 2.
        Assert.Equal(2, Store.session_num);
        Assert.False(Store.first_run);
        var sent = Reports();
        Assert.Equal(reports, sent.Count);
        Assert.All(sent, r => Assert.StartsWith("SavedData::GetSavedData: Failed To read " + run.Folder, r.Query["event_data"]));
        var recovered = FirebaseAnalytics.LoggedEvents.Where(e => e.Name == "saved_data_recovered").ToList();
        if (recoveredCause == null) Assert.Empty(recovered);
        else Assert.Equal(recoveredCause, Assert.Single(recovered)["error_cause"]);
        // The new start-up write replaced the main copy; a player recovered from the mirror keeps
        // the other keys in the preferences, which the getters read.
        var onDisk = SavedDataRun.ReadPairs(run.MainFile);
        Assert.Equal(id, onDisk["player_id"]);
        if (recoveredCause == null) Assert.Equal(winner, onDisk["marker"]);
    }

    [Fact]
    public void A_report_carries_its_message_whole_as_one_query_value()
    {
        // The folder name contains a space and the characters &, # and =, which would split or cut
        // the query if the path were sent unescaped.
        using var run = NewRun(" a&b #c=d");
        FirstRun(run);
        string corrupt = CorruptCopy("main");
        File.WriteAllText(run.MainFile, corrupt);
        string parseError;
        // Runs the same parser over the same text to obtain the exact message, so the test does
        // not depend on the parser's wording.
        try { SavedDataParserPairs.Parse(corrupt); parseError = ""; }
        catch (Exception e) { parseError = e.Message; }

        Store.Init();
        run.Drain();

        var report = Assert.Single(Reports());
        Assert.Equal("SavedData::GetSavedData: Failed To read " + run.MainFile + " " + parseError, report.Query["event_data"]);
        Assert.Equal("test", report.Query["title"]);
        Assert.Equal(Application.bundleIdentifier, report.Query["bundle_id"]);
        Assert.Equal("saved_data_error_v2", report.Query["param1"]);
        Assert.Equal("error_message", report.Query["param2"]);
        Assert.StartsWith("?title=test&bundle_id=", report.RawQuery);
        Assert.Contains("&param1=saved_data_error_v2&param2=error_message&event_data=", report.RawQuery);
        // Title, bundle id, two parameters and the message make five; an unescaped & in the path
        // would have produced more.
        Assert.Equal(5, report.Query.Count);
    }

    [Fact]
    public void Six_failures_in_one_initialisation_send_five_reports()
    {
        using var run = NewRun();
        FirstRun(run);
        string before = File.ReadAllText(run.MainFile);
        // Every write now leaves a cut-off temporary copy, so each validation fails.
        Store.fileSystem = new ScriptedFileSystem { TransformWrite = (_, text) => text[..60] };

        Store.Init();
        // Init itself writes once and the loop saves five times, which makes six failed
        // validations for five reports.
        for (int i = 0; i < 5; i++)
        {
            Store.SetInt("n", i);
            Store.Save();
        }
        run.Drain();

        var sent = Reports();
        Assert.Equal(5, sent.Count);
        Assert.All(sent, r => Assert.StartsWith("SavedData::IsJsonFileValid: ", r.Query["event_data"]));
        // A temporary copy that fails validation never replaces the main one, so the good text
        // survives all six attempts.
        Assert.Equal(before, File.ReadAllText(run.MainFile));

        // A new initialisation allows five more.
        server.ClearRecords();
        Store.Init();
        run.Drain();
        // The cut-off writes are still in force, so this Init fails once more, and its report
        // arrives only because the limit started afresh.
        Assert.Single(Reports());
    }

    [Fact]
    public void A_report_names_the_data_folder_from_the_home_folder_as_a_tilde()
    {
        using var run = NewRun();
        FirstRun(run);
        File.WriteAllText(run.MainFile, CorruptCopy("main"));
        // The home folder is a static value seen by other tests, so it is put back in the finally
        // block even when an assert or Init throws.
        string kept = OutsideText.homeFolder;
        OutsideText.homeFolder = Path.GetDirectoryName(run.Folder)!; // the data folder lies in the home folder
        try
        {
            Store.Init();
            run.Drain();
        }
        finally { OutsideText.homeFolder = kept; }

        string sent = Assert.Single(Reports()).Query["event_data"];
        Assert.StartsWith("SavedData::GetSavedData: Failed To read ~/" + Path.GetFileName(run.Folder) + "/saved_data.json ", sent);
        // The parent path must not appear anywhere in the message, including the parse error that
        // follows the file name.
        Assert.DoesNotContain(Path.GetDirectoryName(run.Folder)!, sent);
    }

    public enum Loss { MainAndPrefs, Main, MainIsAFolder }

    [Theory]
    [InlineData(Loss.MainAndPrefs)]
    [InlineData(Loss.Main)]
    [InlineData(Loss.MainIsAFolder)]
    public void A_lost_main_copy_is_recovered_whole_from_the_surviving_copies(Loss loss)
    {
        using var run = NewRun();
        run.Init();
        Store.SetString("marker", "kept");
        Store.SetString("coins", "250");
        Store.Save();
        run.Drain();
        // The same data is saved twice, each write drained, so that losing the main copy still
        // leaves another one with both values.
        Store.Save();
        run.Drain();
        string id = Store.player_id!;
        Assert.True(File.Exists(run.BackupFile));
        run.Restart(between: () =>
        {
            File.Delete(run.MainFile);
            // Without the preferences there is no mirror either, so only the remaining copies can
            // supply the player id and the values.
            if (loss == Loss.MainAndPrefs) File.Delete(Path.Combine(run.Folder, Prefs.FileName));
            // A folder under the main copy's name makes the path exist while it can be neither
            // read nor overwritten as a file.
            if (loss == Loss.MainIsAFolder) Directory.CreateDirectory(run.MainFile);
        });

        Store.Init();
        run.Drain();

        Assert.False(Store.first_run);
        Assert.Equal(id, Store.player_id);
        Assert.Equal(2, Store.session_num);
        Assert.Equal(("kept", "250"), (Store.GetString("marker", ""), Store.GetString("coins", "")));
        // A recovery event belongs to the mirror; here a surviving copy was enough, so nothing is
        // logged.
        Assert.Empty(FirebaseAnalytics.LoggedEvents);
        // The rewritten main copy holds every key, not just the session facts.
        Assert.Equal("250", SavedDataRun.ReadPairs(run.MainFile)["coins"]);
        // The folder is moved aside under a new name instead of deleted, which frees the path for
        // the rewritten main copy.
        if (loss == Loss.MainIsAFolder) Assert.True(Directory.Exists(run.MainFile + ".unusable"));
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_moved_data_folder_is_reported_and_its_data_kept(bool oldFolderKept)
    {
        using var run = NewRun();
        FirstRun(run);
        string id = Prefs.GetString("player_id", "");
        string old = run.Folder;
        string moved = SavedDataRun.NewFolder("-moved");
        // The folder is copied whole (the preferences file with it); the old copy may stay or go.
        run.Restart(moved, () =>
        {
            // Both cases copy everything; when the old data is to go, only its saved_data files
            // are deleted. The asserts below are the same for both, so the old folder must not
            // influence the outcome.
            foreach (var file in Directory.GetFiles(old)) File.Copy(file, Path.Combine(moved, Path.GetFileName(file)), true);
            if (!oldFolderKept)
                foreach (var file in Directory.GetFiles(old, "saved_data*")) File.Delete(file);
        });

        Store.Init();
        run.Drain();

        var e = Assert.Single(FirebaseAnalytics.LoggedEvents);
        Assert.Equal("saved_data_recovered", e.Name);
        Assert.Equal("data_path_changed", e["error_cause"]);
        Assert.Equal(id, Store.player_id);
        Assert.Equal(2, Store.session_num);
        // Reads the loaded pairs directly, because a getter could also answer from the preferences
        // and hide a value missing from the store.
        Assert.Equal("mirror", Store.pairs!["marker"]);
        // The new path is remembered, so that a later start can compare against it.
        Assert.Equal(moved, Prefs.GetString("android_persistentDataPath", ""));
        Assert.Equal("2", SavedDataRun.ReadPairs(Path.Combine(moved, "saved_data.json"))["session_num"]);
        Assert.Contains("data_path_changed", File.ReadAllText(Path.Combine(moved, FirebaseAnalytics.LOG_FILE)));
        // Clean-up only: an IOException here does not affect what was tested, so it is ignored.
        try { Directory.Delete(old, true); } catch (IOException) { }
    }
}
