/*
 * Tests a key-value store against real files: values are set, saved to prefs.json, dropped from
 * memory and read back. The folder field is created before the constructor body runs and makes
 * itself the engine's data path, so the store works inside it. Messages logged as errors are
 * gathered in a list, which lets a test assert that a failure is reported, and reported only once.
 */
namespace Engine.Tests.Services;

public class PrefsTests : IDisposable
{
    readonly TempFolder folder = new();
    readonly List<string> errors = new();

    public PrefsTests()
    {
        Prefs.ResetForTests();
        Log.ResetForTests();
        Log.writeToStandardError = false;
        Log.messageReceived += (m, _, t) => { if (t == LogType.Error) errors.Add(m); };
    }

    public void Dispose()
    {
        Log.ResetForTests();
        Prefs.ResetForTests();
        // The folder goes last, because disposing it changes the data path back and deletes the
        // files the store works on.
        folder.Dispose();
    }

    /// <summary>
    /// Clears memory without writing first, so the next read has to come from the file and a value
    /// that was set but not saved is gone.
    /// </summary>
    static void Reload() => Prefs.ResetForTests();

    [Fact]
    public void ValuesSurviveAReloadOverTheSameFolder()
    {
        Prefs.SetInt("coins", 120);
        // 0.1f has no exact binary form and is compared without tolerance below, so the file must
        // hold enough digits to give back the same float.
        Prefs.SetFloat("volume", 0.1f);
        Prefs.SetString("name", "Ann \"A\" ü");
        Prefs.SetInt("gone", 1);
        Prefs.DeleteKey("gone");
        Prefs.Save();
        Reload();
        Assert.Equal(120, Prefs.GetInt("coins"));
        Assert.Equal(0.1f, Prefs.GetFloat("volume"));
        Assert.Equal("Ann \"A\" ü", Prefs.GetString("name"));
        Assert.False(Prefs.HasKey("gone"));
        Assert.Empty(errors);
    }

    [Fact]
    public void UnsavedChangesAreNotOnDiskAndKindsDoNotMix()
    {
        Prefs.SetInt("a", 1);
        // The integer 1 is not converted: asked for as a float or a string, the key counts as
        // absent and the default comes back.
        Assert.Equal(0f, Prefs.GetFloat("a"));
        Assert.Equal("x", Prefs.GetString("a", "x"));
        Reload();
        Assert.False(Prefs.HasKey("a"));
    }

    [Fact]
    public void ChangingTheDataFolderLoadsThatFolder()
    {
        Prefs.SetInt("here", 1);
        Prefs.Save();
        // Constructing the second folder switches the data path, and Reload is not called, so the
        // store has to notice the change by itself.
        using (var other = new TempFolder())
        {
            Assert.False(Prefs.HasKey("here"));
            Prefs.SetInt("there", 2);
            Prefs.Save();
        }
        Application.persistentDataPath = folder.path;
        Assert.Equal((1, false), (Prefs.GetInt("here"), Prefs.HasKey("there")));
    }

    [Fact]
    public void ALeftoverTempFileFromAnInterruptedSaveIsIgnored()
    {
        Prefs.SetInt("coins", 5);
        Prefs.Save();
        // The leftover holds 99 and is cut off, while the finished file holds 5. Reading must give
        // 5 and also clear the leftover away.
        File.WriteAllText(folder.File("prefs.json.tmp"), "{\"ints\":{\"coins\":99");
        Reload();
        Assert.Equal(5, Prefs.GetInt("coins"));
        Assert.False(File.Exists(folder.File("prefs.json.tmp")));
        Assert.Empty(errors);
    }

    [Theory]
    [InlineData("{\"ints\":{\"coins\":9")]   // truncated
    [InlineData("")]
    [InlineData("\u0000\u0000\u0000")]
    [InlineData("[1,2]")]
    [InlineData("{\"ints\":{\"coins\":\"lots\"}}")]
    public void AnUnreadableFileStartsEmptyIsReportedOnceAndIsReplacedOnSave(string content)
    {
        // Written after the constructor's reset and before the first read, so the GetInt below is
        // what meets the bad content.
        File.WriteAllText(folder.File("prefs.json"), content);
        Assert.Equal(0, Prefs.GetInt("coins"));
        Assert.False(Prefs.HasKey("coins"));
        // This is the third access after the failed load and there is still one error, so a failed
        // load must count as done and not be tried again on each read.
        Prefs.GetString("x");
        Assert.Single(errors);
        Assert.Contains("prefs.json", errors[0]);

        // Nothing was set, yet this save must still replace the bad file, because the reload after
        // it may not report a second error.
        Prefs.Save();
        Assert.Equal(content, File.ReadAllText(folder.File("prefs.json.unreadable"))); // the bad file is kept, not lost
        Reload();
        Prefs.GetInt("coins");
        Assert.Single(errors);
        Prefs.SetInt("coins", 3);
        Prefs.Save();
        Reload();
        Assert.Equal(3, Prefs.GetInt("coins"));
    }

    [Fact]
    public void TextsWithLoneSurrogateHalvesAndControlCharactersComeBackWhole()
    {
        // Unpaired surrogates have no UTF-8 form, and a plain write would turn them into
        // replacement characters. They come back equal only if they are escaped on the way to the
        // file.
        string text = "a" + (char)0xD800 + "b" + (char)0xDC00 + "\u2028\0\"\\";
        Prefs.SetString("odd", text);
        Prefs.Save();
        Reload();
        Assert.Equal(text, Prefs.GetString("odd"));
        Assert.Empty(errors);
    }

    [Fact]
    public void AFileHoldingEscapedLoneSurrogateHalvesInNamesAndTextsReadsWhole()
    {
        // The doubled backslashes put the escapes themselves into the file, so it is plain ASCII
        // on disk and the lone halves appear only when the JSON is decoded, once in a key and once
        // in a value.
        File.WriteAllText(folder.File("prefs.json"), "{\"strings\":{\"a\\ud800\":\"x\\udc00y\"},\"ints\":{\"coins\":4}}");
        Assert.Equal(4, Prefs.GetInt("coins"));
        Assert.Equal("x" + (char)0xDC00 + "y", Prefs.GetString("a" + (char)0xD800));
        Assert.Empty(errors);
    }

    [Fact]
    public void ASetterDoesNotWaitForASaveThatIsWriting()
    {
        Prefs.SetString("big", new string('x', 1000));
        using var writing = new ManualResetEventSlim();
        using var release = new ManualResetEventSlim();
        // Runs on the saving thread: it signals that the write is under way and then blocks there.
        // The time limit keeps that thread from hanging for ever if the test fails early.
        AtomicFile.beforeRename = _ => { writing.Set(); release.Wait(TimeSpan.FromSeconds(20)); };
        try
        {
            var save = new Thread(Prefs.Save);
            save.Start();
            Assert.True(writing.Wait(TimeSpan.FromSeconds(20)));
            // The save is held inside its write; a setter must not wait for it.
            var set = new Thread(() => Prefs.SetInt("coins", 2));
            set.Start();
            // The result is only noted here. The save is released and both threads are joined
            // before it is asserted, so that they are not still using the store when the test
            // ends.
            bool setFinished = set.Join(TimeSpan.FromSeconds(5));
            release.Set();
            Assert.True(save.Join(TimeSpan.FromSeconds(20)));
            set.Join();
            Assert.True(setFinished, "the setter waited for the save");
        }
        finally
        {
            // Setting the event a second time does no harm; this call matters when an assertion
            // threw before the first one.
            release.Set();
            AtomicFile.beforeRename = null;
        }
        // The held save began before the setter ran and may not contain its value, so another save
        // is needed to get the 2 onto the disk.
        Prefs.Save();
        Reload();
        Assert.Equal(2, Prefs.GetInt("coins"));
    }

    [Fact]
    public void AFailedSaveKeepsThePreviousFileWholeAndTheValuesInMemory()
    {
        Prefs.SetInt("coins", 1);
        Prefs.Save();
        Directory.CreateDirectory(folder.File("prefs.json.tmp")); // the temporary file cannot be written
        Prefs.SetInt("coins", 2);
        Prefs.Save();
        Assert.Single(errors);
        Assert.Contains("cannot save", errors[0]);
        Assert.Equal(2, Prefs.GetInt("coins"));
        Directory.Delete(folder.File("prefs.json.tmp"));
        Reload();
        // Memory held 2 until the reload dropped it; the 1 comes from the first save and shows
        // that the failed one left prefs.json alone.
        Assert.Equal(1, Prefs.GetInt("coins"));
        Assert.Single(errors);
    }

    [Fact]
    public void SaveLeavesOnlyTheMainFileAndDeleteAllEmptiesIt()
    {
        Prefs.SetFloat("f", -0.5f);
        Prefs.Save();
        // The exact list also proves that no temporary file stays behind after a successful save.
        Assert.Equal(new[] { "prefs.json" }, Directory.GetFiles(folder.path).Select(Path.GetFileName));
        Prefs.DeleteAll();
        Prefs.Save();
        Reload();
        Assert.False(Prefs.HasKey("f"));
    }

    [Fact]
    public void WithoutADataFolderValuesLiveInMemory()
    {
        Application.persistentDataPath = "";
        Prefs.SetInt("a", 4);
        // With no data path there is no file to write, so Save must leave the value readable in
        // memory and the constructor's folder empty.
        Prefs.Save();
        Assert.Equal(4, Prefs.GetInt("a"));
        Assert.Empty(Directory.GetFiles(folder.path));
    }
}
