namespace Engine;

/// <summary>
/// Work posted from any thread runs on the main thread at the next pump (once per frame).
/// </summary>
public static partial class MainThread
{
    static readonly System.Collections.Concurrent.ConcurrentQueue<Action> queue = new();

    public static void Post(Action action) => queue.Enqueue(action);

    /// <summary>Runs everything posted so far. Called by the host once per frame.</summary>
    public static void Pump()
    {
        int n = queue.Count;
        while (n-- > 0 && queue.TryDequeue(out var a))
        {
            try { a(); }
            catch (Exception e) { Log.Exception(e); }
        }
    }
}
