/*
 * Runs uploads, lists, downloads and deletions against a server started for each test case,
 * including refused logins, damaged replies and addresses that may not be used. CreateSnapshot,
 * Load and RemoveSnapshot are started without a result to await, so tests wait on what SnapshotRun
 * gathers: messages, deleted snapshots and the count of failed communications. Authenticate and
 * GetSnapshots return tasks, which run.Await brings to their end. Operations need the session
 * token that LogIn obtains, and SetFault makes the server's snapshot route misbehave from that
 * call on.
 */
using System.IO.Compression;
using DevServer;
using Engine;
using Sdk.Tests.Config;
using Sdk.Tests.SavedData;
using VexaWORKS.SavedDataManager;
using static VexaWORKS.SavedDataManager.GameSnapshotController;
using Store = VexaWORKS.SavedData;

namespace Sdk.Tests.Snapshots;

/// <summary>The snapshot service client against the dev server, on a loopback port of the system's choosing.</summary>
public sealed class OnlineSnapshotTests : IDisposable
{
    /// <summary>
    /// Must equal the bundle the client sends, because the server files and addresses snapshots by
    /// bundle and name together.
    /// </summary>
    const string Bundle = "com.vexaworks.vexatown";
    /// <summary>
    /// Holds an at sign, a blank, a slash and a letter outside ASCII, so a login succeeds only if
    /// the client encodes the password correctly.
    /// </summary>
    const string Password = "p@ss word/ü";
    readonly SnapshotRun run = new();
    readonly DevServerHost server;

    public OnlineSnapshotTests()
    {
        // A constructor cannot await, so Sync blocks until the server is up. The address can be
        // set only after that, since the port is not known earlier.
        server = ConfigRun.Sync(() => DevServerHost.StartAsync(0));
        server.AddSnapshotAccount("tester", Password);
        Settings.Set(SETTING_SNAPSHOT_URL, server.BaseAddress);
    }

    public void Dispose()
    {
        // The client's run ends before its server does, so the server is not taken away from a run
        // still set up to use it.
        run.Dispose();
        ConfigRun.Sync(() => server.DisposeAsync().AsTask());
    }

    void LogIn()
    {
        // Authenticate stores the session token itself; the operations that follow read it from
        // the controller.
        var reply = run.Await(Authenticate("tester", Password));
        Assert.Equal(ResponseCodes.STATUS_SUCCESS, reply!.status);
        Assert.True(HasSessionToken());
    }

    void Player(int coins)
    {
        Store.SetInt("Coins", coins);
        run.Write("Photo-1.jpg", "photo " + coins);
        run.Write("town/map.json", "map " + coins);
    }

    GameSnapshot Listed(string name) => Assert.Single(run.Await(GetSnapshots(SnapshotStorageType.Online)), s => s.name == name);

    /// <summary>Waits until the routine under way has reported its last message.</summary>
    void WaitFor(string text)
    {
        // The whole text is compared, and earlier messages count too. Waiting a second time for a
        // text already reported therefore returns at once, unless the messages were cleared in
        // between.
        run.WaitUntil(() => run.messages.Any(m => m.text == text), "message \"" + text + "\"");
    }

    static byte[] Zip(params (string name, string text)[] entries)
    {
        using var bytes = new MemoryStream();
        // ZipArchive writes its directory of entries when it is disposed, so this block has to end
        // before the bytes are taken. The stream is left open for that.
        using (var zip = new ZipArchive(bytes, ZipArchiveMode.Create, leaveOpen: true))
        {
            foreach (var (name, text) in entries)
            {
                // An archive being created allows one open entry at a time, so each writer is
                // closed before the next entry begins.
                using var writer = new StreamWriter(zip.CreateEntry(name).Open());
                writer.Write(text);
            }
        }
        return bytes.ToArray();
    }

    [Fact]
    public void A_failed_login_leaves_the_client_logged_out_and_a_list_comes_back_empty_with_the_event()
    {
        var reply = run.Await(Authenticate("tester", "wrong"));

        Assert.Equal(ResponseCodes.STATUS_FAILED, reply!.status);
        Assert.False(HasSessionToken());
        Assert.Empty(run.Await(GetSnapshots(SnapshotStorageType.Online)));
        // Exactly one event for the two calls: the failed login is told by its reply, and the list
        // without a token raises the event.
        Assert.Equal([not_authenticated_message], run.not_authenticated);
    }

    [Theory]
    [InlineData("level five")]
    [InlineData("Mia's \"best\" town ü;%")]
    public void Upload_list_download_and_delete_go_round_the_server(string name)
    {
        LogIn();
        // Kept so that the log can be searched for it at the end.
        string sid = session_token;
        Player(5);

        CreateSnapshot(name, SnapshotStorageType.Online);
        WaitFor("Successfully uploaded game snapshot to server.");

        var stored = Assert.Single(server.StoredSnapshots);
        Assert.Equal((Bundle, name), (stored.Bundle, stored.Name));
        // Superset asks only that these three names are among the entries, so the archive may hold
        // more, such as the store's backup.
        using (var zip = new ZipArchive(new MemoryStream(stored.Archive)))
            Assert.Superset(new HashSet<string> { "Photo-1.jpg", "saved_data.json", "town/map.json" }, zip.Entries.Select(e => e.FullName).ToHashSet());
        // An upload first takes a local snapshot named by a Guid, packs it and deletes it again.
        // That deletion is reported like any other, so the list holds one item here and two once
        // the online snapshot is removed.
        var temporary = Assert.Single(run.deleted);
        Assert.Equal(SnapshotStorageType.Local, temporary.storage_type);
        Assert.True(Guid.TryParse(temporary.name, out _));
        Assert.Empty(GetLocalSnapshots());
        Assert.DoesNotContain(Directory.GetDirectories(run.Data), d => Guid.TryParse(Path.GetFileName(d), out _));
        Assert.Equal("Creating '" + name + "' snapshot...", run.messages[0].text);

        var listed = Listed(name);
        Assert.Equal(SnapshotStorageType.Online, listed.storage_type);
        Assert.Equal(server.SnapshotUrl(Bundle, name), listed.path);
        Assert.Equal(DateTimeKind.Local, listed.creation_date.Kind);

        Player(9);
        run.Write("extra.txt", "mine");
        Load(listed);
        // An online load ends with the word "snapshot" in its message, which the local "Loaded
        // 'x'" lacks.
        WaitFor("Loaded '" + name + "' snapshot");
        Assert.Equal(5, Store.GetInt("Coins", 0));
        Assert.Equal("photo 5", File.ReadAllText(run.Path_("Photo-1.jpg")));
        Assert.False(File.Exists(run.Path_("extra.txt")));
        Assert.Empty(Directory.GetDirectories(run.Path_(FOLDER_NAME_STAGING)));

        RemoveSnapshot(listed);
        run.WaitUntil(() => run.deleted.Count == 2);
        Assert.Same(listed, run.deleted[1]);
        Assert.Empty(server.StoredSnapshots);
        Assert.Empty(run.Await(GetSnapshots(SnapshotStorageType.Online)));
        // Neither the session token nor the password may appear in any log line.
        Assert.DoesNotContain(run.LogLines, l => l.Contains(sid, StringComparison.Ordinal) || l.Contains(Password, StringComparison.Ordinal));
    }

    [Theory]
    [InlineData(ConfigFault.JsonCharset, "Unknown content-type for received file.")]
    [InlineData(ConfigFault.NotJson, "Unknown content-type for received file.")]
    [InlineData(ConfigFault.EmptyZip, "Server returned an empty file")]
    [InlineData(ConfigFault.ZipSlip, "Failed to load 'kept'")]
    public void A_bad_download_changes_nothing(ConfigFault fault, string text)
    {
        LogIn();
        Player(5);
        CreateSnapshot("kept", SnapshotStorageType.Online);
        WaitFor("Successfully uploaded game snapshot to server.");
        Player(9);
        var before = run.OtherFiles();
        // Set after the upload, because the fault would hit that as well. A list uses the same
        // route, so the snapshot below is built by hand and not fetched from the server.
        server.SetFault(DevServerHost.FaultRouteSnapshots, fault);

        Load(new GameSnapshot(SnapshotStorageType.Online, DateTime.Now, "kept", server.SnapshotUrl(Bundle, "kept")));
        WaitFor(text);

        Assert.Equal(9, Store.GetInt("Coins", 0));
        Assert.Equal(before, run.OtherFiles());
        // No reset message means that the download was found bad before the store was touched.
        Assert.DoesNotContain(run.messages, m => m.text == "Saved data resetted");
        // This is where an entry climbing one level out of a work folder would land.
        Assert.False(File.Exists(Path.Combine(run.Data, FOLDER_NAME_STAGING, "x")));
        Assert.Empty(Directory.GetDirectories(run.Path_(FOLDER_NAME_STAGING)));
    }

    /// <summary>
    /// Each row has the case's name, the archive's entries and the expected message. Range(0,
    /// 10_001) gives f0 to f10000, one more than 10,000. The last row has no entries because the
    /// test picks its bytes by the case's name.
    /// </summary>
    public static TheoryData<string, (string, string)[], string> Refused => new()
    {
        { "no saved data", [("Photo-1.jpg", "photo")], "Failed to load 'odd'" },
        { "newer version", [("saved_data.json", "{\"pairs\":[{\"k\":\"last_launch_version_code\",\"v\":\"2000000\"}]}")],
            "Snapshot 'odd' was made by a newer version of the game and was not loaded." },
        { "over 10,000 entries", Enumerable.Range(0, 10_001).Select(i => ("f" + i, "")).ToArray(), "Failed to load 'odd'" },
        { "not an archive", [], "Failed to load 'odd'" },
    };

    [Theory]
    [MemberData(nameof(Refused))]
    public void An_archive_that_cannot_be_put_in_is_refused_before_any_reset(string kind, (string, string)[] entries, string text)
    {
        LogIn();
        Player(9);
        var before = run.OtherFiles();
        // These bytes start with the letters a zip file starts with, but no archive follows.
        // PutSnapshot stores them directly, since the client's own upload would pack a proper
        // archive.
        byte[] archive = kind == "not an archive" ? "PK not really"u8.ToArray() : Zip(entries);
        server.PutSnapshot(Bundle, "odd", archive, DateTimeOffset.UtcNow);

        Load(Listed("odd"));
        WaitFor(text);

        Assert.Equal(9, Store.GetInt("Coins", 0));
        Assert.Equal(before, run.OtherFiles());
        Assert.DoesNotContain(run.messages, m => m.text == "Saved data resetted");
    }

    [Theory]
    [InlineData(ConfigFault.Http500)]
    [InlineData(ConfigFault.Drop)]
    public void A_failing_server_is_reported_as_failed_communication(ConfigFault fault)
    {
        LogIn();
        Player(5);
        CreateSnapshot("kept", SnapshotStorageType.Online);
        WaitFor("Successfully uploaded game snapshot to server.");
        var kept = Listed("kept");
        server.SetFault(DevServerHost.FaultRouteSnapshots, fault);

        CreateSnapshot("second", SnapshotStorageType.Online);
        var list = GetSnapshots(SnapshotStorageType.Online);
        Load(kept);
        RemoveSnapshot(kept);
        // Upload, list, load and delete are started without waiting for one another, and each must
        // count one failure, which makes four.
        run.WaitUntil(() => run.failed_communicating == 4 && list.IsCompleted, "four failures");

        Assert.Empty(run.Await(list));
        Assert.Equal(5, Store.GetInt("Coins", 0));
        // The one left is "kept": the second upload was not stored and the deletion did not take
        // effect.
        Assert.Single(server.StoredSnapshots);
        Assert.Contains(run.Errors, e => e.StartsWith("Failed communicating with server, error: ", StringComparison.Ordinal));
        // One temporary local snapshot for each of the two uploads: it is removed even when the
        // upload fails.
        Assert.Equal(2, run.deleted.Count(d => d.storage_type == SnapshotStorageType.Local));
        Assert.DoesNotContain(run.deleted, d => d.storage_type == SnapshotStorageType.Online);
        Assert.DoesNotContain(run.messages, m => m.type == Message.Type.Success && m.text != "Successfully uploaded game snapshot to server.");
    }

    [Fact]
    public void Replies_that_are_not_json_read_as_no_reply()
    {
        LogIn();
        var kept = new GameSnapshot(SnapshotStorageType.Online, DateTime.Now, "kept", server.SnapshotUrl(Bundle, "kept"));
        server.SetFault(DevServerHost.FaultRouteSnapshots, ConfigFault.NotJson);

        Assert.Null(run.Await(GetSessionToken("tester", Password)));
        RemoveSnapshot(kept);
        WaitFor("Unhandled response from server");
        CreateSnapshot("up", SnapshotStorageType.Online);
        WaitFor("Failed uploading to server");

        // The unreadable login reply gives null but does not drop the token from the earlier
        // login.
        Assert.True(HasSessionToken());
        // The server did answer, so an unreadable reply is not counted as failed communication.
        Assert.Equal(0, run.failed_communicating);
        Assert.DoesNotContain(run.Errors, e => e.Contains("Exception", StringComparison.Ordinal));
    }

    [Fact]
    public void The_list_keeps_its_rows_on_a_bad_date_and_is_empty_without_files()
    {
        LogIn();
        server.PutSnapshot(Bundle, "a", Zip(("saved_data.json", "{}")), DateTimeOffset.UtcNow);
        server.SetFault(DevServerHost.FaultRouteSnapshots, ConfigFault.BadDate);

        var failing = GetSnapshots(SnapshotStorageType.Online);
        // Waits for completion only, so that the exception can be read from the task, which wraps
        // it in an AggregateException. Because the list fails instead of coming back short, its
        // caller can keep the rows it has.
        run.WaitUntil(() => failing.IsCompleted);
        Assert.IsType<FormatException>(failing.Exception!.InnerException);

        server.SetFault(DevServerHost.FaultRouteSnapshots, ConfigFault.NoFiles);
        Assert.Empty(run.Await(GetSnapshots(SnapshotStorageType.Online)));
    }

    [Theory]
    [InlineData("http://example.com", true)]
    [InlineData("ftp://127.0.0.1", true)]
    [InlineData("not an address", true)]
    [InlineData("http://example.com/snapshot.zip", false)]
    public void Credentials_and_saved_data_go_only_over_https_or_to_this_machine(string address, bool asBase)
    {
        // The first three addresses are tried as the service's address, the last as the path of a
        // single snapshot after a good login. Plain http is refused for another host but allowed
        // for localhost, and ftp is refused even on this machine.
        if (asBase)
        {
            Settings.Set(SETTING_SNAPSHOT_URL, address);
            Assert.Null(run.Await(Authenticate("tester", Password)));
            Assert.Contains(run.Errors, e => e.Contains(SETTING_SNAPSHOT_URL, StringComparison.Ordinal));
        }
        else
        {
            LogIn();
            Load(new GameSnapshot(SnapshotStorageType.Online, DateTime.Now, "far", address));
            Assert.Contains(run.Errors, e => e.Contains("is not https", StringComparison.Ordinal));
        }
        // Both branches end with one failure: a refused address is reported like a server that
        // cannot be reached.
        Assert.Equal(1, run.failed_communicating);
        Assert.True(IsAllowedAddress("https://snapshots.example.com"));
        Assert.True(IsAllowedAddress("http://localhost:8765"));
    }

    [Fact]
    public void Without_a_session_every_operation_only_raises_not_authenticated()
    {
        var snapshot = new GameSnapshot(SnapshotStorageType.Online, DateTime.Now, "a", server.SnapshotUrl(Bundle, "a"));

        CreateSnapshot("a", SnapshotStorageType.Online);
        Load(snapshot);
        RemoveSnapshot(snapshot);

        // Checked without any wait, so the session has to be tested within each call.
        Assert.Equal(3, run.not_authenticated.Count);
        Assert.Empty(run.messages);
        // The upload must look for the session before it takes its temporary local snapshot, or
        // this folder would exist.
        Assert.False(Directory.Exists(snapshots_folder_path));
    }
}
