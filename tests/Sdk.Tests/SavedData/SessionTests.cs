/*
 * Drives the saved-data store through whole sessions over a temporary folder and checks what ends
 * up in its static members, in the files and in the preferences mirror. Each test opens its own
 * SavedDataRun, whose constructor resets the statics, and nearly always calls Init next, which
 * also waits for the start-up save. Store state is static, so a second session takes a Restart
 * followed by Init. Save leaves the disk work to a worker thread, so the files are read only after
 * Drain or after a Restart, which drains on quitting.
 */
using System.Globalization;
using System.Text;
using System.Text.RegularExpressions;
using Engine;
using Firebase.Analytics;
using Store = VexaWORKS.SavedData;

namespace Sdk.Tests.SavedData;

public class SessionTests
{
    [Fact]
    public void First_run_then_second_run_over_the_same_folder()
    {
        using var run = new SavedDataRun();
        run.Init();

        Assert.True(Store.first_run);
        Assert.Equal(1, Store.session_num);
        Assert.Matches(new Regex("^[0-9]{3}[0-9A-Z]{13}$"), Store.player_id);
        // Init derives the code from the version SavedDataRun sets: 1.0.0 gives 1000000, and 1.2.0
        // in the second run gives 1002000, so one minor step is worth 1000.
        Assert.Equal(1000000, Store.first_launch_version_code);
        Assert.Equal(Store.first_launch_version_code, Store.last_launch_version_code);
        Assert.Equal("1", Prefs.GetString("PlayerPref_has_backup", "0"));
        Assert.Equal(run.Folder, Prefs.GetString("android_persistentDataPath", ""));
        Assert.True(File.Exists(run.MainFile));
        // The stamp counts seconds since the Unix epoch in UTC, and the 60-second margin leaves
        // room for a slow start.
        Assert.InRange(Store.first_launch_timestamp, (DateTime.UtcNow - DateTime.UnixEpoch).TotalSeconds - 60, (DateTime.UtcNow - DateTime.UnixEpoch).TotalSeconds);
        string id = Store.player_id!;

        run.Restart();
        // Restart puts the version back to 1.0.0, so the new one has to be set after it and before
        // Init reads it.
        Application.version = "1.2.0";
        run.Init();

        Assert.False(Store.first_run);
        Assert.Equal(2, Store.session_num);
        Assert.Equal(id, Store.player_id);
        // The static member keeps the version of the previous launch, while the stored pair that
        // GetInt reads already holds the current one for the next launch to find.
        Assert.Equal(1000000, Store.last_launch_version_code);
        Assert.Equal(1000000, Store.first_launch_version_code);
        Assert.Equal(1002000, Store.GetInt("last_launch_version_code", 0));
        var onDisk = SavedDataRun.ReadPairs(run.MainFile);
        Assert.Equal("2", onDisk["session_num"]);
        Assert.Equal("1002000", onDisk["last_launch_version_code"]);
        // Restart clears the logged events, so this speaks for the second run alone.
        Assert.Empty(FirebaseAnalytics.LoggedEvents);
    }

    [Fact]
    public void File_holds_the_exact_layout_padded_to_100000_characters()
    {
        using var run = new SavedDataRun();
        run.Init();
        // After the first write the temporary copy stays beside the main one.
        Assert.Equal(File.ReadAllText(run.MainFile), File.ReadAllText(run.TempFile));
        Store.SetString("coins", "12");
        Store.SetJSON("Inventory", "{\"playerTools\":[1,2],\"name\":\"Ann\"}");
        Assert.True(Store.Save());
        run.Drain();

        string text = File.ReadAllText(run.MainFile);
        Assert.Equal(100000, text.Length);
        // The layout is spelled out by hand, so a change of tabs, line breaks or pair order fails
        // here. The six session pairs come first, then the test's own keys in the order they were
        // set.
        var expected = new StringBuilder("{\n\t\"pairs\":[");
        // Values stand here as the file holds them: the Inventory document sits inside a JSON
        // string, so each of its quotes carries one backslash.
        var keys = new (string k, string v)[]
        {
            ("last_launch_version_code", "1000000"),
            ("player_id", Store.player_id!),
            ("session_num", "1"),
            ("total_play_time", "0"),
            ("first_launch_timestamp", Store.first_launch_timestamp.ToString("R", CultureInfo.InvariantCulture)),
            ("first_launch_version_code", "1000000"),
            ("coins", "12"),
            ("Inventory", "{\\\"playerTools\\\":[1,2],\\\"name\\\":\\\"Ann\\\"}"),
        };
        for (int i = 0; i < keys.Length; i++)
        {
            if (i > 0) expected.Append(',');
            expected.Append("\n\t\t{\n\t\t\t\"k\":\"").Append(keys[i].k).Append("\",\n\t\t\t\"v\":\"").Append(keys[i].v).Append("\"\n\t\t}");
        }
        expected.Append("\n\t]\n}");
        Assert.Equal(expected.ToString(), text.TrimEnd());
        Assert.Equal('\n', text[expected.Length]);
        // One line break and then spaces fill the rest: a document of 700 characters would be
        // followed by the break and 99299 spaces.
        Assert.Equal(new string(' ', 100000 - expected.Length - 1), text[(expected.Length + 1)..]);
        // After a later write the old main copy is the backup and the temporary copy is gone.
        Assert.False(File.Exists(run.TempFile));
        // This backup is the start-up write, which was padded to the same length.
        Assert.Equal(100000, File.ReadAllText(run.BackupFile).Length);
    }

    [Fact]
    public void A_store_larger_than_the_padding_is_written_whole()
    {
        using var run = new SavedDataRun();
        run.Init();
        // One value of 120000 characters already exceeds the padded length of 100000, so no
        // padding follows and the text ends on the closing brace.
        string big = new('x', 120000);
        Store.SetString("big", big);
        Store.Save();
        run.Drain();

        string text = File.ReadAllText(run.MainFile);
        Assert.True(text.Length > 100000);
        Assert.EndsWith("}", text);
        run.Restart();
        run.Init();
        Assert.Equal(big, Store.GetString("big", ""));
    }

    public static TheoryData<string> Documents => new()
    {
        "{\"name\":\"Ann\",\"level\":3,\"tools\":[1,2]}",
        // Pretty-printed, with an escaped quote, an escaped backslash and an escaped newline inside strings.
        "{\n  \"name\": \"say \\\"hi\\\"\",\n  \"path\": \"C:\\\\games\\\\town\",\n  \"note\": \"a\\nb\"\n}",
        // An install referrer mapped to a record: the text brought a quote and a backslash from outside.
        "{\"name\":\"spring\\\"sale\\\\\",\"medium\":\"cpc\",\"source\":null}",
        "{}",
    };

    [Theory]
    [MemberData(nameof(Documents))]
    public void SetJSON_document_comes_back_unchanged_in_the_run_and_after_restarts(string document)
    {
        using var run = new SavedDataRun();
        run.Init();
        Store.SetJSON("doc", document);
        Assert.Equal(document, Store.GetJSON("doc", null));
        // No Drain is needed here, since the Restart that follows quits the run and quitting
        // finishes the queued write.
        Store.Save();

        // Init saves again what it has just loaded, so the second pass reads text that has been
        // through a load and a save; an escape added or lost on each trip would show up there.
        for (int restart = 0; restart < 2; restart++)
        {
            run.Restart();
            run.Init();
            Assert.Equal(document, Store.GetJSON("doc", null));
            // The main copy took the write: the value is in the file, not only in the preferences.
            Assert.Equal(document, VexaWORKS.SavedDataManager.SavedDataText.ToDocument(SavedDataRun.ReadPairs(run.MainFile)["doc"]));
        }
    }

    [Theory]
    [InlineData("utm_source=a\"b")]
    [InlineData("back\\slash")]
    [InlineData("line\nbreak\ttab\u0001")]
    [InlineData("[{\"a\":1}]")]
    public void Plain_values_with_quotes_backslashes_or_control_characters_reach_the_file(string value)
    {
        using var run = new SavedDataRun();
        run.Init();
        Store.SetString("install_referrer", value);
        Assert.True(Store.Save());
        run.Drain();

        // The write passed validation, so the main copy holds it.
        Assert.Equal(value, SavedDataRun.ReadPairs(run.MainFile)["install_referrer"]);
        // Getters fall back to the preferences, so the mirrored value is removed before the
        // restart; what comes back afterwards was read from the file.
        Prefs.DeleteKey("install_referrer");
        run.Restart();
        run.Init();
        Assert.Equal(value, Store.GetString("install_referrer", ""));
        Assert.Equal(value, SavedDataRun.ReadPairs(run.MainFile)["install_referrer"]);
    }

    [Fact]
    public void Getters_fall_back_to_the_preferences_then_to_the_default()
    {
        using var run = new SavedDataRun();
        run.Init();
        // Written past the store, so its own pairs do not hold the key and the getter has to reach
        // the preferences.
        Prefs.SetString("only_in_prefs", "41");
        Assert.Equal(41, Store.GetInt("only_in_prefs", 0));
        Assert.True(Store.HasKey("only_in_prefs"));
        Assert.Equal(7, Store.GetInt("missing", 7));
        Assert.Equal(2.5, Store.GetDouble("missing", 2.5));
        Assert.Null(Store.GetJSON("missing", null));
        // The default is taken in its stored form and unescaped on the way out: {\"a\":1} comes
        // back as {"a":1}.
        Assert.Equal("{\"a\":1}", Store.GetJSON("missing", "{\\\"a\\\":1}"));

        Store.SetDouble("ratio", 0.1);
        Assert.Equal(0.1, Store.GetDouble("ratio", 0));
        Assert.Equal("0.1", Prefs.GetString("ratio", ""));
        // DeleteKey has to drop the mirrored value as well, because HasKey would otherwise still
        // find the key in the preferences.
        Store.DeleteKey("ratio");
        Assert.False(Store.HasKey("ratio"));
    }

    [Fact]
    public void A_save_also_brings_the_preferences_mirror_to_disk()
    {
        using var run = new SavedDataRun();
        run.Init();
        Store.SetString("coins", "5");
        Store.Save();
        run.Drain();
        // The run has not quit at this point, so the preferences did not reach the disk through
        // the quit path.
        Assert.Contains("\"coins\"", File.ReadAllText(Path.Combine(run.Folder, Prefs.FileName)));
    }

    [Fact]
    public void Setters_before_initialisation_are_ignored_and_HasKey_initialises()
    {
        using var run = new SavedDataRun();
        // Init has not run yet, and the setter then leaves even the preferences untouched.
        Store.SetString("early", "x");
        Assert.False(Prefs.HasKey("early"));
        Assert.False(Store.initialized);

        // Asking for one key is enough to start a first run, although the answer for that key is
        // still false.
        Assert.False(Store.HasKey("early"));
        Assert.True(Store.initialized);
        Assert.True(Store.first_run);
    }

    [Fact]
    public void Doubles_are_written_culture_proof()
    {
        var saved = CultureInfo.CurrentCulture;
        try
        {
            // German formatting would write 1234,5. The culture stays in force over the restart,
            // so parsing is covered as well as writing.
            CultureInfo.CurrentCulture = new CultureInfo("de-DE");
            using var run = new SavedDataRun();
            run.Init();
            Store.SetDouble("speed", 1234.5);
            Store.Save();
            run.Restart();
            run.Init();
            Assert.Equal(1234.5, Store.GetDouble("speed", 0));
            Assert.Equal("1234.5", SavedDataRun.ReadPairs(run.MainFile)["speed"]);
        }
        finally
        {
            // The culture would otherwise outlive this test on its thread, so it is put back even
            // when an assertion throws.
            CultureInfo.CurrentCulture = saved;
        }
    }

    /// <summary>
    /// 10.5 tells half-to-even from rounding halves up, which would give 11, and 11.5 tells it from
    /// cutting the fraction off, which would also give 11.
    /// </summary>
    [Theory]
    [InlineData(10.5f, "10")]
    [InlineData(11.5f, "12")]
    [InlineData(10.25f, "10")]
    public void Play_time_is_saved_rounded_half_to_even(float seconds, string saved)
    {
        using var run = new SavedDataRun();
        run.Init();
        Store.Tick(seconds);
        // Save puts the rounded total among the pairs before it returns, so the getter sees it
        // without a Drain.
        Store.Save();
        Assert.Equal(saved, Store.GetString("total_play_time", ""));
    }

    [Fact]
    public void Save_with_a_dictionary_takes_the_session_facts_from_it()
    {
        using var run = new SavedDataRun();
        run.Init();
        // The snapshot has no last_launch_version_code and is still accepted, whereas one without
        // session_num is refused further down.
        var snapshot = new Dictionary<string, string>
        {
            ["player_id"] = "123ABCDEFGHIJKLM",
            ["session_num"] = "9",
            ["total_play_time"] = "300",
            ["first_launch_timestamp"] = "1700000000.5",
            ["first_launch_version_code"] = "1000000",
            ["coins"] = "77",
        };
        Assert.True(Store.Save(snapshot));
        run.Drain();
        Assert.Equal("123ABCDEFGHIJKLM", Store.player_id);
        Assert.Equal(9, Store.session_num);
        Assert.Equal("77", SavedDataRun.ReadPairs(run.MainFile)["coins"]);

        snapshot.Remove("session_num");
        Assert.False(Store.Save(snapshot));
        // The refused save leaves the 9 from the accepted snapshot in place.
        Assert.Equal(9, Store.session_num);
    }

    [Fact]
    public void Clear_then_Init_starts_a_new_player()
    {
        using var run = new SavedDataRun();
        run.Init();
        string id = Store.player_id!;
        Store.SetString("coins", "5");
        Store.Save();
        run.Drain();

        Store.Clear();
        // Checked before the next Init, because that one writes a new main copy.
        Assert.False(File.Exists(run.MainFile));
        Assert.False(File.Exists(run.TempFile));
        Assert.False(Prefs.HasKey("coins"));
        Store.Init();
        run.Drain();

        Assert.True(Store.first_run);
        Assert.NotEqual(id, Store.player_id);
        Assert.Equal("", Store.GetString("coins", ""));
        Assert.DoesNotContain("coins", SavedDataRun.ReadPairs(run.MainFile).Keys);
    }

    [Fact]
    public void Export_writes_the_store_into_a_sub_folder()
    {
        using var run = new SavedDataRun();
        run.Init();
        Store.SetString("coins", "5");
        // Export takes the value straight from the store, with no Save before it, and creates the
        // sub-folder itself.
        Store.Export("snapshot");
        run.Drain();
        Assert.Equal("5", SavedDataRun.ReadPairs(Path.Combine(run.Folder, "snapshot", "saved_data.json"))["coins"]);
    }
}
