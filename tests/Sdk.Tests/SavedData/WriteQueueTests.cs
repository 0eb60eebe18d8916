/*
 * Checks that saved-data writes run one at a time and in order, that a failed write does no harm
 * to the main copy, and that a retired queue starts nothing more. Most tests replace the store's
 * file system after Init, so the start-up write is neither held nor counted. A gate holds a write
 * on its worker thread while the test thread queues more work, retires the queue or lets a wait
 * run out; opening the gate lets the writes finish, and Drain waits for them before the files are
 * read.
 */
using VexaWORKS.SavedDataManager;
using Store = VexaWORKS.SavedData;

namespace Sdk.Tests.SavedData;

public class WriteQueueTests
{
    /// <summary>
    /// Bounds the waits, so a write that is never released fails the test and does not hang it.
    /// </summary>
    static readonly TimeSpan Limit = TimeSpan.FromSeconds(10);

    /// <summary>Holds every write inside the file system until <see cref="ManualResetEventSlim.Set"/>.</summary>
    static ScriptedFileSystem HeldFileSystem(ManualResetEventSlim gate) =>
        new() { BeforeWrite = _ => Assert.True(gate.Wait(Limit), "write was never released") };

    /// <summary>
    /// Returns as soon as the save is accepted; the write may still be held or waiting, so callers
    /// drain before they read the file.
    /// </summary>
    static void SaveMarker(string marker)
    {
        Store.SetString("marker", marker);
        Assert.True(Store.Save());
    }

    [Fact]
    public void Three_quick_saves_write_in_order_one_at_a_time()
    {
        using var run = new SavedDataRun();
        run.Init();
        using var gate = new ManualResetEventSlim(false);
        var fs = HeldFileSystem(gate);
        Store.fileSystem = fs;

        SaveMarker("1");
        SaveMarker("2");
        SaveMarker("3");
        // The gate is still closed, so the running write counts as pending together with the two
        // behind it.
        Assert.Equal(3, Store.PendingWrites);
        gate.Set();
        run.Drain();

        // Only writes of text are counted, one temporary copy for each save; the step from there
        // to the main copy is not a text write.
        Assert.Equal(3, fs.Writes);
        Assert.Equal(1, fs.MaxConcurrentWrites);
        Assert.Equal("3", SavedDataRun.ReadPairs(run.MainFile)["marker"]);
        Assert.Equal("2", SavedDataRun.ReadPairs(run.BackupFile)["marker"]);
        Assert.False(File.Exists(run.TempFile));
    }

    [Fact]
    public void A_write_killed_half_way_leaves_the_previous_main_copy_valid()
    {
        using var run = new SavedDataRun();
        run.Init();
        SaveMarker("good");
        run.Drain();
        string before = File.ReadAllText(run.MainFile);
        var fs = new ScriptedFileSystem
        {
            TransformWrite = (path, text) =>
            {
                // The padding is trimmed before halving: half of 100000 characters would still
                // contain this short document whole, and the temporary copy would be valid.
                File.WriteAllText(path, text.TrimEnd()[..(text.TrimEnd().Length / 2)]);
                throw new IOException("No space left on device");
            },
        };
        Store.fileSystem = fs;

        SaveMarker("lost");
        // A failed write still counts as finished, otherwise this Drain would time out.
        run.Drain();

        Assert.Equal(before, File.ReadAllText(run.MainFile));
        Assert.True(Store.IsJsonFileValid(run.MainFile));
        Assert.False(Store.IsJsonFileValid(run.TempFile));

        // The queue goes on: the next write, on a healthy disk, replaces the main copy.
        fs.TransformWrite = null;
        SaveMarker("next");
        run.Drain();
        Assert.Equal("next", SavedDataRun.ReadPairs(run.MainFile)["marker"]);
        // The backup is the former main copy, and "lost" never became one.
        Assert.Equal("good", SavedDataRun.ReadPairs(run.BackupFile)["marker"]);
    }

    [Fact]
    public void Clear_and_Init_while_writes_are_queued_bring_no_old_data_back()
    {
        using var run = new SavedDataRun();
        run.Init();
        string oldId = Store.player_id!;
        using var gate = new ManualResetEventSlim(false);
        var fs = HeldFileSystem(gate);
        Store.fileSystem = fs;

        using var entered = new ManualResetEventSlim(false);
        // Replaces the plain hold with one that also reports when a write has begun.
        fs.BeforeWrite = _ =>
        {
            entered.Set();
            Assert.True(gate.Wait(Limit));
        };

        SaveMarker("old1");
        SaveMarker("old2");
        // From here on old1 is running and old2 is waiting, the state the clear has to meet.
        Assert.True(entered.Wait(Limit));
        // Taken before Clear, since the releasing thread has to watch the queue that gets retired
        // and not its successor.
        var oldQueue = Store.CurrentQueue;
        // The running write is let go only once the clear has retired its queue.
        var release = new Thread(() =>
        {
            SpinWait.SpinUntil(() => oldQueue.IsRetired, Limit);
            gate.Set();
        });
        release.Start();

        Store.Clear();
        Store.Init();
        run.Drain();
        release.Join();

        Assert.NotEqual(oldId, Store.player_id);
        Assert.True(Store.first_run);
        var main = SavedDataRun.ReadPairs(run.MainFile);
        Assert.Equal(Store.player_id, main["player_id"]);
        Assert.False(main.ContainsKey("marker"));
        Assert.False(File.Exists(run.BackupFile));
        // old1 ran before the files were deleted, old2 never ran, then the new player's first write
        // (its temporary copy, then its main copy).
        Assert.Equal(3, fs.Writes);
        Assert.Equal(1, fs.MaxConcurrentWrites);
    }

    [Fact]
    public void A_retired_queue_starts_nothing_more_and_never_overlaps_the_new_one()
    {
        var order = new List<string>();
        int active = 0, maxActive = 0;
        using var gate = new ManualResetEventSlim(false);
        // Builds a named write that notes its start as "A+" and its end as "A-", so an overlap
        // shows both in the order list and in maxActive.
        Action write(string name, bool hold) => () =>
        {
            int now = Interlocked.Increment(ref active);
            lock (order) { maxActive = Math.Max(maxActive, now); order.Add(name + "+"); }
            if (hold) Assert.True(gate.Wait(Limit));
            lock (order) order.Add(name + "-");
            Interlocked.Decrement(ref active);
        };

        var old = new SaveQueue();
        old.Add(write("A", hold: true));
        old.Add(write("B", hold: false));
        // A has to be running before the queue is retired, or it could be dropped like B.
        SpinWait.SpinUntil(() => { lock (order) return order.Count > 0; }, Limit);
        // With no time to wait, Retire marks the queue and answers false because A is still held.
        Assert.False(old.Retire(TimeSpan.Zero));

        var fresh = new SaveQueue();
        fresh.Add(write("C", hold: false));
        // A retired queue drops what is added to it, so D never shows up in the order.
        old.Add(write("D", hold: false));
        gate.Set();
        Assert.True(fresh.Drain(Limit));
        Assert.True(old.Drain(Limit));

        // C was queued while A was held, yet it starts only after A has ended, although the two
        // belong to different queues.
        Assert.Equal(new[] { "A+", "A-", "C+", "C-" }, order);
        Assert.Equal(1, maxActive);
        Assert.Equal(0, old.Count);
        Assert.Equal(0, fresh.Count);
    }

    [Fact]
    public void DrainWrites_reports_a_write_that_outlasts_the_wait()
    {
        using var run = new SavedDataRun();
        run.Init();
        using var gate = new ManualResetEventSlim(false);
        Store.fileSystem = HeldFileSystem(gate);
        SaveMarker("slow");
        // Running out of time does not cancel the write: once the gate opens, the second wait
        // succeeds and the value is in the main copy.
        Assert.False(Store.DrainWrites(TimeSpan.FromMilliseconds(1)));
        gate.Set();
        Assert.True(Store.DrainWrites(Limit));
        Assert.Equal("slow", SavedDataRun.ReadPairs(run.MainFile)["marker"]);
    }
}
