/*
 * Pins down when the per-frame Update of the store writes to disk. Start initialises a run, adds a
 * Ticker that calls Store.Update each frame, and then installs a ScriptedFileSystem whose Writes
 * counter the tests read. A test changes values, steps the host by frames of a chosen length, and
 * calls Drain before counting, so that a write still under way is not missed. The quit test is the
 * exception: it relies on the drain of the quit path itself.
 */
using Engine;
using Store = VexaWORKS.SavedData;

namespace Sdk.Tests.SavedData;

/// <summary>The per-frame tick driven by the headless host's scripted clock.</summary>
public class AutosaveTests
{
    /// <summary>Steps frames, ticking the store each frame as the SDK root does.</summary>
    sealed class Ticker : Behaviour
    {
        protected override void Update() => Store.Update();
    }

    /// <summary>
    /// The caller takes ownership of the run and has to dispose it, which each test does with a
    /// using declaration.
    /// </summary>
    static (SavedDataRun run, ScriptedFileSystem fs) Start()
    {
        var run = new SavedDataRun();
        run.Init();
        _ = new SceneObject("SDK", typeof(Ticker));
        var fs = new ScriptedFileSystem();
        Store.fileSystem = fs;
        return (run, fs);
    }

    [Fact]
    public void A_burst_of_setters_writes_once_a_second_after_the_first_change()
    {
        var (run, fs) = Start();
        using var _ = run;
        run.Host.Step(1, 0.1f);

        for (int i = 0; i < 50; i++) Store.SetInt("coins", i);
        run.Host.Step(8, 0.1f);                        // 0.8 s
        Store.SetString("late", "x");
        run.Host.Step(1, 0.1f);                        // 0.9 s: the late setter does not postpone the save
        run.Drain();
        Assert.Equal(0, fs.Writes);

        run.Host.Step(1, 0.1f);                        // 1.0 s
        run.Drain();
        Assert.Equal(1, fs.Writes);
        var onDisk = SavedDataRun.ReadPairs(run.MainFile);
        Assert.Equal("49", onDisk["coins"]);
        Assert.Equal("x", onDisk["late"]);

        // Three more seconds without a change must not write again: a save is due only after a
        // setter has run.
        run.Host.Step(30, 0.1f);
        run.Drain();
        Assert.Equal(1, fs.Writes);
    }

    [Fact]
    public void A_long_frame_counts_only_the_engines_maximum_frame_time()
    {
        var (run, fs) = Start();
        using var _ = run;
        double before = Store.total_play_time;
        Store.SetInt("coins", 1);

        // Two stalls of 2 s count 1/3 s each; the third frame brings the total past 1 s.
        run.Host.Step(2, 2f);
        run.Drain();
        Assert.Equal(0, fs.Writes);
        run.Host.Step(1, 2f);
        run.Drain();
        Assert.Equal(1, fs.Writes);
        // Three frames of 2 s add 1 s to the play time instead of 6, because it uses the same
        // capped frame time. The tolerance absorbs float rounding.
        Assert.Equal(1.0, Store.total_play_time - before, 5);
    }

    [Fact]
    public void A_frame_of_zero_length_still_advances_play_time()
    {
        var (run, _) = Start();
        using var __ = run;
        double before = Store.total_play_time;
        // No frame is stepped before this one. The increment is about 1.4e-45 and would vanish in
        // rounding if added to a play time of even a millisecond.
        run.Host.Step(1, 0f);
        Assert.Equal(float.Epsilon, Store.total_play_time - before);
    }

    [Fact]
    public void Autosave_can_be_switched_off_and_its_timeout_changed()
    {
        var (run, fs) = Start();
        using var _ = run;
        Store.SetAutosaveState(false);
        Store.SetInt("coins", 1);
        run.Host.Step(30, 0.1f);
        run.Drain();
        Assert.Equal(0, fs.Writes);

        Store.SetAutosaveState(true);
        Store.SetAutosaveTimeout(5);
        // Writes the change left over from the time autosave was off, so the 5 s wait is measured
        // from the setter below. This is the first counted write.
        Store.Save();
        Store.SetInt("coins", 2);
        // 45 frames make 4.5 s, short of the timeout; the 6 frames further down bring it to 5.1 s
        // and trigger the second write.
        run.Host.Step(45, 0.1f);
        run.Drain();
        Assert.Equal(1, fs.Writes);
        run.Host.Step(6, 0.1f);
        run.Drain();
        Assert.Equal(2, fs.Writes);
    }

    [Fact]
    public void The_quit_path_leaves_the_last_save_on_disk()
    {
        var (run, fs) = Start();
        using var _ = run;
        using var gate = new ManualResetEventSlim(false);
        // The wait has a limit so that a broken quit path fails the test instead of hanging it.
        fs.BeforeWrite = _ => gate.Wait(TimeSpan.FromSeconds(10));
        // The write is held until the quit path has begun, so only its drain can see it through.
        var release = new Thread(() =>
        {
            SpinWait.SpinUntil(() => Application.isQuitting, TimeSpan.FromSeconds(10));
            gate.Set();
        });
        release.Start();

        Store.SetString("coins", "99");
        Store.Save();
        Application.Quit();
        run.Host.Step();
        release.Join();

        Assert.True(run.Host.hasQuit);
        // run.Drain is deliberately not called, since it would finish the write itself and hide a
        // quit path that does not wait.
        Assert.Equal(0, Store.PendingWrites);
        Assert.Equal("99", SavedDataRun.ReadPairs(run.MainFile)["coins"]);
    }
}
