/*
 * Tests the snapshots kept as folders on this machine: taking, listing, loading, deleting and
 * resetting. A test usually fills the store and the data folder through Player, calls the
 * controller's static methods, and then compares the folder, the store and the messages and log
 * lines gathered by SnapshotRun. The controller and the store are static, so a run has to be alive
 * while they are used and is disposed after the test. The failure tests swap the controller's file
 * operations for FailingFiles once the snapshot exists, and expect the data to be as it was before
 * the load.
 */
using Engine;
using Sdk.Tests.SavedData;
using VexaWORKS.SavedDataManager;
using static VexaWORKS.SavedDataManager.GameSnapshotController;
using Store = VexaWORKS.SavedData;

namespace Sdk.Tests.Snapshots;

public sealed class LocalSnapshotTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance of the class for each test case, so each one starts with its own
    /// run and Dispose ends it.
    /// </summary>
    readonly SnapshotRun run = new();

    public void Dispose() => run.Dispose();

    /// <summary>
    /// The snapshot's name is used unchanged as its folder's name, which is why a name has to be
    /// exactly one folder name.
    /// </summary>
    string Snapshot(string name) => Path.Combine(snapshots_folder_path, name);

    /// <summary>A player with a value, a photo, a nested file and the files snapshots leave alone.</summary>
    void Player(int coins)
    {
        // The coin count goes into the store and into the text of the photo and the map, so an
        // assert can tell which call a value came from: Player(5) gives 5 coins, "photo 5" and
        // "map 5". The files from the cache on have fixed text and are the ones snapshots and
        // resets pass over.
        Store.SetInt("Coins", coins);
        run.Write("Photo-1.jpg", "photo " + coins);
        run.Write("town/map.json", "map " + coins);
        run.Write("cache/thumb.bin", "cached");
        run.Write("settings.json", "{}");
        run.Write("app_config.json", "{\"config\":1}");
        run.Write("vexa_ads_cache/ad.bin", "ad");
        run.Write("firebase_analytics.log", "event");
    }

    [Fact]
    public void A_snapshot_holds_the_saved_store_and_the_players_files_but_none_of_the_excluded_paths()
    {
        Player(7);

        Assert.True(CreateSnapshotLocal("first"));

        var files = run.Files(Snapshot("first"));
        // The keys are compared in order, with forward slashes. Names beginning with
        // saved_data_temp are dropped first, so the test passes with or without them; the four
        // others must be the whole content.
        Assert.Equal(["Photo-1.jpg", "saved_data.json", "saved_data_backup.json", "town/map.json"], files.Keys.Where(k => !k.StartsWith("saved_data_temp", StringComparison.Ordinal)));
        // The store's file keeps values as text, so the int 7 is compared with "7".
        Assert.Equal("7", SavedDataRun.ReadPairs(Path.Combine(Snapshot("first"), "saved_data.json"))["Coins"]);
        // The excluded folders themselves must be missing too, not only the files in them.
        Assert.False(Directory.Exists(Path.Combine(Snapshot("first"), "cache")));
        Assert.False(Directory.Exists(Path.Combine(Snapshot("first"), "vexa_ads_cache")));
        // GetDirectories throws on a missing folder, so this demands that the staging folder
        // exists and that no work folder is left in it.
        Assert.Empty(Directory.GetDirectories(Path.Combine(run.Data, FOLDER_NAME_STAGING)));
        var listed = Assert.Single(GetLocalSnapshots());
        Assert.Equal(("first", SnapshotStorageType.Local, Snapshot("first")), (listed.name, listed.storage_type, listed.path));
        Assert.Equal(listed.path, GetLocalSnapshot("first")!.path);
        Assert.Null(GetLocalSnapshot("absent"));
    }

    [Fact]
    public void A_data_folder_below_a_cache_folder_still_snapshots()
    {
        // The nested run takes over the same static controller and store, so the first run has to
        // end before it. The class's Dispose ends it once more after the test, so
        // SnapshotRun.Dispose must bear a second call.
        run.Dispose();
        using var nested = new SnapshotRun(Path.Combine("cache", "x"));
        Store.SetInt("Coins", 3);
        nested.Write("Photo-1.jpg", "photo");

        Assert.True(CreateSnapshotLocal("deep"));

        // Exclusions are matched against the path relative to the data folder. A cache folder
        // above that folder must therefore not shut out the photo or the store.
        Assert.Contains("Photo-1.jpg", nested.Files(Path.Combine(snapshots_folder_path, "deep")).Keys);
        Assert.Contains("saved_data.json", nested.Files(Path.Combine(snapshots_folder_path, "deep")).Keys);
    }

    [Fact]
    public void Only_a_snapshot_of_the_same_name_is_replaced()
    {
        Player(1);
        CreateSnapshotLocal("a");
        CreateSnapshotLocal("b");
        Player(2);
        run.Write("Photo-2.jpg", "second");

        Assert.True(CreateSnapshotLocal("a"));

        // Taking "a" again replaces its folder and adds no second entry: "a" now holds 2 coins and
        // the second photo, while "b" still holds 1 coin.
        Assert.Equal(["a", "b"], GetLocalSnapshots().Select(s => s.name));
        Assert.Equal("2", SavedDataRun.ReadPairs(Path.Combine(Snapshot("a"), "saved_data.json"))["Coins"]);
        Assert.True(File.Exists(Path.Combine(Snapshot("a"), "Photo-2.jpg")));
        Assert.Equal("1", SavedDataRun.ReadPairs(Path.Combine(Snapshot("b"), "saved_data.json"))["Coins"]);
    }

    [Theory]
    [InlineData("")]
    [InlineData(".")]
    [InlineData("..")]
    [InlineData("a/b")]
    [InlineData("a\\b")]
    [InlineData("a\0b")]
    public void A_name_that_is_not_one_folder_name_creates_nothing(string name)
    {
        // The cases are an empty name, the two relative folder names, both kinds of separator and
        // a null character. They share one warning text, which says "Empty" even where the name is
        // not empty.
        Assert.False(CreateSnapshotLocal(name));

        Assert.Contains("GameSnapshotController::CreateSnapshotLocal Empty game snapshot name provided", run.Warnings);
        // The name is checked before the snapshots folder is made, so a refused name leaves no
        // folder at all. Looking such a name up gives null and does not throw.
        Assert.False(Directory.Exists(snapshots_folder_path));
        Assert.Null(GetLocalSnapshot(name));
    }

    [Fact]
    public void Loading_brings_the_snapshot_back_removes_extra_files_and_keeps_the_excluded_ones()
    {
        Player(5);
        CreateSnapshotLocal("five");
        // Read before the load, because loading starts a new session of the store and must raise
        // the number by exactly one.
        int session = Store.session_num;
        Player(9);
        // Neither of these two writes is in the snapshot, yet they fare differently: the extra
        // file must go, while the cache is excluded and keeps its newer text.
        run.Write("extra.txt", "not in the snapshot");
        run.Write("cache/thumb.bin", "newer cache");

        Load(GetLocalSnapshot("five")!);

        Assert.Equal(5, Store.GetInt("Coins", 0));
        Assert.Equal(session + 1, Store.session_num);
        var files = run.Files();
        Assert.False(files.ContainsKey("extra.txt"));
        Assert.Equal("photo 5", files["Photo-1.jpg"]);
        Assert.Equal("map 5", files["town/map.json"]);
        Assert.Equal("newer cache", files["cache/thumb.bin"]);
        Assert.Equal("{\"config\":1}", files["app_config.json"]);
        // A load passes through a reset, so the reset's message comes first. Other tests rely on
        // this: when that message is missing, the load was refused before the store was emptied.
        Assert.Equal(["Saved data resetted", "Loaded 'five'"], run.messages.Select(m => m.text));
        Assert.All(run.messages, m => Assert.Equal(Message.Type.Success, m.type));
        Assert.True(Directory.Exists(Snapshot("five")));
        Assert.Empty(Directory.GetDirectories(Path.Combine(run.Data, FOLDER_NAME_STAGING)));
    }

    /// <summary>Fails the copy of the saved-data file (after the store was emptied) or the first copy of all (before).</summary>
    [Theory]
    [InlineData("saved_data.json")]
    [InlineData("Photo-1.jpg")]
    public void A_copy_failing_half_way_puts_every_file_and_value_back(string failing)
    {
        Player(5);
        CreateSnapshotLocal("five");
        Player(9);
        run.Write("extra.txt", "mine");
        // Set after the snapshot was taken, so the name exists only in the live store. Reading it
        // back shows that the rollback restores the state before the load and not the snapshot's.
        Store.SetString("Name", "Mia");
        var before = run.OtherFiles();
        // Put in place only after the snapshot is made, so that the failure meets the load alone.
        // It goes by the destination's file name, whatever folder the copy is going to.
        GameSnapshotController.files = new FailingFiles((_, destination) => Path.GetFileName(destination) == failing);

        Load(GetLocalSnapshot("five")!);

        Assert.Equal(9, Store.GetInt("Coins", 0));
        Assert.Equal("Mia", Store.GetString("Name", ""));
        Assert.Equal(Message.Type.Error, run.Last.type);
        Assert.Equal("Failed to load 'five'", run.Last.text);
        // The cause goes to the error log, while the message shown only names the snapshot.
        Assert.Contains(run.Errors, e => e.Contains("disk full", StringComparison.Ordinal));
        Assert.Equal("9", SavedDataRun.ReadPairs(run.Path_("saved_data.json"))["Coins"]);
        Assert.Equal(before, run.OtherFiles());
        Assert.Empty(Directory.GetDirectories(Path.Combine(run.Data, FOLDER_NAME_STAGING)));
        // The old value has to be back in three places: the store, its file and Prefs, where it is
        // text.
        Assert.Equal("9", Prefs.GetString("Coins", ""));
    }

    [Fact]
    public void A_file_that_cannot_be_moved_aside_refuses_the_load_with_everything_in_place()
    {
        Player(5);
        CreateSnapshotLocal("five");
        Player(9);
        var before = run.OtherFiles();
        // The first condition is for copies and never holds; the second is for moves and goes by
        // the source's file name. A load moves the present files aside before it copies anything
        // in, so a failed move must end it with zero copies.
        var failing = new FailingFiles((_, _) => false, (source, _) => Path.GetFileName(source) == "map.json");
        GameSnapshotController.files = failing;

        Load(GetLocalSnapshot("five")!);

        Assert.Equal("Failed to load 'five'", run.Last.text);
        Assert.Equal(9, Store.GetInt("Coins", 0));
        Assert.Equal(before, run.OtherFiles());
        Assert.Equal("9", SavedDataRun.ReadPairs(run.Path_("saved_data.json"))["Coins"]);
        Assert.Equal(0, failing.copies);
    }

    [Theory]
    [InlineData("no saved data")]
    [InlineData("unreadable")]
    [InlineData("newer")]
    public void A_snapshot_without_readable_saved_data_or_from_a_newer_build_is_refused(string kind)
    {
        Player(5);
        if (kind == "newer")
        {
            // The snapshot of a run of build 1.0.1; this build is 1.0.0 again.
            Application.version = "1.0.1";
            // Init runs again under the higher version so that the store takes that version up
            // before the snapshot is made from it.
            Store.Init();
            CreateSnapshotLocal("odd");
            Application.version = "1.0.0";
        }
        else CreateSnapshotLocal("odd");
        string saved = Path.Combine(Snapshot("odd"), "saved_data.json");
        if (kind == "no saved data") File.Delete(saved);
        // The JSON breaks off inside the array, so the file is there but cannot be parsed.
        if (kind == "unreadable") File.WriteAllText(saved, "{\"pairs\":[");
        Player(9);
        var before = run.Files();
        // Messages from the setup are dropped so that the single message expected below is the
        // load's own.
        run.messages.Clear();

        Load(GetLocalSnapshot("odd")!);

        var message = Assert.Single(run.messages);
        if (kind == "newer")
            Assert.Equal(new Message("Snapshot 'odd' was made by a newer version of the game and was not loaded.", Message.Type.Warning), message);
        else
            Assert.Equal(new Message("Failed to load 'odd'", Message.Type.Error), message);
        Assert.Equal(9, Store.GetInt("Coins", 0));
        Assert.Equal(before, run.Files());
    }

    [Fact]
    public void A_vanished_snapshot_folder_gives_the_warning_on_load_and_the_error_on_delete()
    {
        Player(5);
        CreateSnapshotLocal("gone");
        // Fetched while the folder still exists, so that the object outlives the folder it points
        // to.
        var snapshot = GetLocalSnapshot("gone")!;
        Directory.Delete(snapshot.path, true);
        var before = run.Files();

        Load(snapshot);
        RemoveSnapshot(snapshot);

        Assert.Equal(
            [new Message("Failed loading 'gone' snapshot. Path doesn't exist.", Message.Type.Warning),
             new Message("Failed removing snapshot directory. Check console for details.", Message.Type.Error)],
            run.messages);
        Assert.Contains("Failed loading 'gone' snapshot. Path doesn't exist.", run.Warnings);
        Assert.Contains(run.Errors, e => e.StartsWith("GameSnapshotController:RemoveSnapshot, Failed removing snapshot directory. Reason: ", StringComparison.Ordinal));
        // The deleted list holds successful removals only, so a failed one must not be reported
        // there.
        Assert.Empty(run.deleted);
        Assert.Equal(before, run.Files());
    }

    [Fact]
    public void Deleting_removes_only_a_folder_under_the_snapshots_folder()
    {
        Player(5);
        CreateSnapshotLocal("keep");
        CreateSnapshotLocal("drop");

        RemoveSnapshot(GetLocalSnapshot("drop")!);
        // This snapshot's path is the data folder itself, which lies above the snapshots folder.
        // Removing it would take the player's files and the "keep" snapshot along, so it has to be
        // refused.
        RemoveSnapshot(new GameSnapshot(SnapshotStorageType.Local, DateTime.Now, "data", run.Data));

        Assert.Equal("drop", Assert.Single(run.deleted).name);
        Assert.Equal(["keep"], GetLocalSnapshots().Select(s => s.name));
        Assert.Equal(new Message("Failed removing snapshot directory. Check console for details.", Message.Type.Error), run.Last);
        Assert.True(File.Exists(run.Path_("Photo-1.jpg")));
    }

    [Fact]
    public void Reset_empties_the_store_and_deletes_the_players_files_only()
    {
        Player(5);
        CreateSnapshotLocal("kept");

        ResetSavedData();

        Assert.False(Store.HasKey("Coins"));
        Assert.Equal(new Message("Saved data resetted", Message.Type.Success), run.Last);
        var files = run.Files();
        // The photo, the map and the store's files are gone from this list. The snapshots and the
        // Prefs file are filtered out before comparing, so their presence is not judged here.
        Assert.Equal(["app_config.json", "cache/thumb.bin", "firebase_analytics.log", "settings.json", "vexa_ads_cache/ad.bin"],
            files.Keys.Where(k => !k.StartsWith(FOLDER_NAME_GAME_SNAPSHOTS + "/", StringComparison.Ordinal) && k != Prefs.FileName));
        // A reset deletes files but leaves their folders, so the emptied town folder stays.
        Assert.True(Directory.Exists(run.Path_("town")));
        Assert.Single(GetLocalSnapshots());
    }

    /// <summary>
    /// A match starts at the first name of the path and covers whole names: "cache/a.bin" is
    /// excluded, but "cached/a.bin" and "photos/cache/a.bin" are not. A bare "cache" is not
    /// excluded either, whereas a bare "game_snapshots" is.
    /// </summary>
    [Theory]
    [InlineData("cache/a.bin", true)]
    [InlineData("cache", false)]
    [InlineData("cached/a.bin", false)]
    [InlineData("photos/cache/a.bin", false)]
    [InlineData("app_config.json", true)]
    [InlineData("app_configuration.json", false)]
    [InlineData("prefs.json.tmp", true)]
    [InlineData("logs/engine.log", true)]
    [InlineData("game_snapshots", true)]
    [InlineData("game_snapshots_staging/x", true)]
    [InlineData("town/settings.json", false)]
    public void Exclusions_match_whole_leading_names_of_the_relative_path(string relative, bool excluded) =>
        Assert.Equal(excluded, IsExcluded(relative));
}
