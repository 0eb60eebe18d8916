namespace Engine;

/// <summary>
/// Work posted from any thread runs on the main thread at the next pump (once per frame).
/// <see cref="Install"/> makes the calling thread the main thread and sets a synchronisation context on
/// it, so an <c>await</c> started there resumes during a later <see cref="Pump"/>.
/// </summary>
public static partial class MainThread
{
    static readonly System.Collections.Concurrent.ConcurrentQueue<Action> queue = new();
    static readonly Context context = new();
    static int mainThreadId;

    /// <summary>True on the thread that called <see cref="Install"/>.</summary>
    public static bool IsMainThread => mainThreadId != 0 && Environment.CurrentManagedThreadId == mainThreadId;

    internal static bool isInstalled => mainThreadId != 0;

    /// <summary>The context that <see cref="Install"/> sets (for code that wants to post through it).</summary>
    public static SynchronizationContext synchronizationContext => context;

    /// <summary>Makes the calling thread the main thread and installs the main-thread context on it.</summary>
    public static void Install()
    {
        mainThreadId = Environment.CurrentManagedThreadId;
        SynchronizationContext.SetSynchronizationContext(context);
    }

    public static void Post(Action action)
    {
        ArgumentNullException.ThrowIfNull(action);
        queue.Enqueue(action);
    }

    /// <summary>Runs everything posted before this call; work posted meanwhile waits for the next pump.
    /// A failing item is logged and the rest still run. Called by the host once per frame.</summary>
    public static void Pump()
    {
        int n = queue.Count;
        while (n-- > 0 && queue.TryDequeue(out var a))
        {
            try { a(); }
            catch (Exception e) { Log.Exception(e); }
        }
    }

    /// <summary>Number of items waiting for the next pump.</summary>
    public static int pendingCount => queue.Count;

    /// <summary>Drops pending work and forgets the main thread (between tests).</summary>
    internal static void ResetForTests()
    {
        queue.Clear();
        if (SynchronizationContext.Current == context) SynchronizationContext.SetSynchronizationContext(null);
        mainThreadId = 0;
    }

    sealed class Context : SynchronizationContext
    {
        public override void Post(SendOrPostCallback d, object? state) => queue.Enqueue(() => d(state));

        /// <summary>Runs at once on the main thread; from another thread, waits for the next pump.</summary>
        public override void Send(SendOrPostCallback d, object? state)
        {
            if (IsMainThread) { d(state); return; }
            Exception? failure = null;
            using var done = new ManualResetEventSlim();
            queue.Enqueue(() =>
            {
                try { d(state); }
                catch (Exception e) { failure = e; }
                finally { done.Set(); }
            });
            done.Wait();
            if (failure != null) throw new InvalidOperationException("MainThread: sent work failed", failure);
        }

        public override SynchronizationContext CreateCopy() => this;
    }
}
