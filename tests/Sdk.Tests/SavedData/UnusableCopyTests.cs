/*
 * Puts an obstacle in the place of the temporary or the backup copy and checks that the main copy
 * still receives the later saves. xUnit builds a new instance for each case, so the constructor
 * gives each one a store with finished saves behind it and a log listener attached. SaveCoins then
 * sets, saves and drains, after which the tests read the files and the collected messages.
 * Obstacles come either from real folders or from a ScriptedFileSystem set as the store's file
 * system.
 */
using Engine;
using Store = VexaWORKS.SavedData;

namespace Sdk.Tests.SavedData;

/// <summary>A copy that cannot be written (a folder in its place, no rights) never blocks the saves after it.</summary>
public sealed class UnusableCopyTests : IDisposable
{
    readonly SavedDataRun run = new();
    readonly List<(string message, LogType type)> log = new();

    public UnusableCopyTests()
    {
        Log.messageReceivedThreaded += OnLog;
        run.Init();
        Store.SetString("coins", "1");
        Store.Save();
        run.Drain();
        // The first save left the start-up copy, without coins, as the backup; this one makes a
        // copy with coins the backup.
        Store.Save();
        run.Drain();
    }

    // The writes log on their worker thread.
    void OnLog(string message, string stack, LogType type)
    {
        lock (log) log.Add((message, type));
    }

    public void Dispose()
    {
        Log.messageReceivedThreaded -= OnLog;
        run.Dispose();
    }

    void SaveCoins(string coins)
    {
        Store.SetString("coins", coins);
        Store.Save();
        run.Drain();
    }

    string MainCoins() => SavedDataRun.ReadPairs(run.MainFile)["coins"];

    [Theory]
    [InlineData(Store.SAVED_DATA_FILE_TEMP)]
    [InlineData(Store.SAVED_DATA_FILE_BACKUP)]
    public void A_folder_in_place_of_a_copy_is_moved_aside_and_every_later_save_arrives(string copy)
    {
        string path = Path.Combine(run.Folder, copy);
        // A folder cannot be created where a file of that name exists, and the backup does exist
        // after the set-up saves.
        if (File.Exists(path)) File.Delete(path);
        // The inner folder proves later that the obstacle was moved with its content and not
        // deleted and recreated.
        Directory.CreateDirectory(Path.Combine(path, "inside"));

        SaveCoins("2");
        SaveCoins("3");

        Assert.Equal("3", MainCoins());
        Assert.Equal("2", SavedDataRun.ReadPairs(run.BackupFile)["coins"]);
        Assert.True(Directory.Exists(Path.Combine(path + ".unusable", "inside")), "the folder is kept");
        // Two saves give one message: the first moves the folder away, so the second finds the
        // path free.
        Assert.Single(log, l => l.message.Contains(copy + " could not be written", StringComparison.Ordinal));
    }

    [Theory]
    [InlineData(Store.SAVED_DATA_FILE_TEMP)]
    [InlineData(Store.SAVED_DATA_FILE_BACKUP)]
    public void A_copy_that_can_neither_be_written_nor_moved_is_logged_once_and_the_main_copy_still_gets_every_save(string copy)
    {
        string path = Path.Combine(run.Folder, copy);
        if (File.Exists(path)) File.Delete(path);
        Directory.CreateDirectory(path);
        // Only a move of the blocked path fails; other moves still reach the disk.
        Store.fileSystem = new ScriptedFileSystem
        {
            FailMove = p => p == path ? new UnauthorizedAccessException("Access to the path is denied.") : null,
        };

        SaveCoins("2");
        SaveCoins("3");
        SaveCoins("4");

        Assert.Equal("4", MainCoins());
        Assert.Single(log, l => l.type == LogType.Error && l.message.Contains(copy + " can neither be written nor moved aside", StringComparison.Ordinal));
        Assert.True(Directory.Exists(path));

        // A restart reads the main copy: nothing after the copy went bad is lost.
        run.Restart();
        Store.Init();
        Assert.Equal("4", Store.GetString("coins", ""));
    }

    [Fact]
    public void A_read_only_temporary_copy_is_moved_aside()
    {
        // Root may write any file, so a refusal is played by the file system.
        var fs = new ScriptedFileSystem();
        bool refused = false;
        // Refuses one write, and only while the old file is still there. The throw comes before
        // the disk is touched, so the old content stays whole for the move.
        fs.TransformWrite = (p, text) =>
        {
            if (p.EndsWith(Store.SAVED_DATA_FILE_TEMP, StringComparison.Ordinal) && File.Exists(p) && !refused)
            {
                refused = true;
                throw new UnauthorizedAccessException("Access to the path '" + p + "' is denied.");
            }
            return text;
        };
        Store.fileSystem = fs;
        // Placed by hand, because the set-up saves leave no temporary copy behind.
        File.WriteAllText(run.TempFile, "left by an old write");

        SaveCoins("5");

        Assert.Equal("5", MainCoins());
        Assert.Equal("left by an old write", File.ReadAllText(run.TempFile + ".unusable"));
    }
}
