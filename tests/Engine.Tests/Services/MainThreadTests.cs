/*
 * Exercises the queue that carries work and await continuations back to one chosen thread. The
 * tests drive it by hand: Install claims the calling thread, Post queues an action, and Pump runs
 * what is waiting on the thread that calls it. This state is static, so the constructor and
 * Dispose both reset it, and Dispose also puts back the synchronization context the test thread
 * had before.
 */
namespace Engine.Tests.Services;

public class MainThreadTests : IDisposable
{
    /// <summary>
    /// A field initializer runs before the constructor body, so the context is captured before a
    /// test can call Install.
    /// </summary>
    readonly SynchronizationContext? savedContext = SynchronizationContext.Current;

    public MainThreadTests() => MainThread.ResetForTests();

    public void Dispose()
    {
        MainThread.ResetForTests();
        SynchronizationContext.SetSynchronizationContext(savedContext);
    }

    /// <summary>Runs <paramref name="body"/> on a dedicated thread that acts as the main thread.</summary>
    static void OnMainThread(Action body)
    {
        // An exception that escapes a plain thread would end the whole test process, so it is kept
        // here and raised again on the test's own thread after the join.
        Exception? failure = null;
        var t = new Thread(() =>
        {
            try { MainThread.Install(); body(); }
            catch (Exception e) { failure = e; }
        });
        t.Start();
        Assert.True(t.Join(TimeSpan.FromSeconds(10)), "main thread did not finish");
        if (failure != null) throw new Xunit.Sdk.XunitException("main thread failed: " + failure);
    }

    [Fact]
    public void AnAwaitResumesOnTheMainThreadDuringTheNextPump()
    {
        OnMainThread(() =>
        {
            int mainId = Environment.CurrentManagedThreadId;
            int backgroundId = 0, resumedId = 0;
            var gate = new ManualResetEventSlim();
            bool resumed = false;

            async Task Behaviour()
            {
                // The gate keeps the background work unfinished until Behaviour has returned its
                // task. Without it the work could end before the await looks at it, and the method
                // would run on at once with nothing queued.
                await Task.Run(() => { backgroundId = Environment.CurrentManagedThreadId; gate.Wait(); });
                resumedId = Environment.CurrentManagedThreadId;
                resumed = MainThread.IsMainThread;
            }

            var task = Behaviour();
            gate.Set();
            // The continuation is queued for the main thread; it does not run until a pump.
            SpinWait.SpinUntil(() => MainThread.pendingCount > 0, TimeSpan.FromSeconds(5));
            Assert.False(task.IsCompleted);
            MainThread.Pump();
            Assert.True(task.IsCompleted);
            Assert.True(resumed);
            Assert.Equal(mainId, resumedId);
            Assert.NotEqual(mainId, backgroundId);
        });
    }

    [Fact]
    public void PostFromAnyThreadRunsInOrderAndWorkPostedDuringAPumpWaits()
    {
        var order = new List<string>();
        MainThread.Install();
        var t = new Thread(() => { MainThread.Post(() => order.Add("a")); MainThread.Post(() => order.Add("b")); });
        t.Start();
        t.Join();
        // The outer action runs in the first pump and posts the inner one while that pump is still
        // going, so "next frame" may only appear after the second.
        MainThread.Post(() => MainThread.Post(() => order.Add("next frame")));
        MainThread.Pump();
        Assert.Equal(new[] { "a", "b" }, order);
        MainThread.Pump();
        Assert.Equal(new[] { "a", "b", "next frame" }, order);
    }

    [Fact]
    public void AFailingItemIsLoggedAndTheRestStillRun()
    {
        Log.ResetForTests();
        Log.writeToStandardError = false;
        var logged = new List<LogType>();
        Log.messageReceived += (_, _, t) => logged.Add(t);
        bool ran = false;
        // The throwing item is queued first, so ran becomes true only if Pump carries on past the
        // failure.
        MainThread.Post(() => throw new InvalidOperationException("boom"));
        MainThread.Post(() => ran = true);
        MainThread.Pump();
        Log.ResetForTests();
        Assert.True(ran);
        Assert.Equal(new[] { LogType.Exception }, logged);
    }

    [Fact]
    public void IsMainThreadOnlyOnTheInstalledThread()
    {
        Assert.False(MainThread.IsMainThread);
        MainThread.Install();
        Assert.True(MainThread.IsMainThread);
        // Starts as true, so the last assertion fails unless the other thread really ran and
        // stored false.
        bool other = true;
        var t = new Thread(() => other = MainThread.IsMainThread);
        t.Start();
        t.Join();
        Assert.False(other);
    }
}
