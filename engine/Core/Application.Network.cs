namespace Engine;

public static partial class Application
{
    static int reachability = (int)NetworkReachability.ReachableViaLocalAreaNetwork;
    static int reachabilityEpoch;

    /// <summary>
    /// Whether the internet can be reached, as the outcome of the last request the program made to
    /// one of its hosts says: reachable once a host answered (any HTTP status), not reachable once a
    /// request got no answer at all (refused, name not found, unreachable, dropped, timed out).
    /// Reachable until the first outcome. Setting it (a test, a developer) decides it until the next
    /// outcome of a request started after that. Safe from any thread.
    /// </summary>
    public static NetworkReachability internetReachability
    {
        get => (NetworkReachability)Volatile.Read(ref reachability);
        set
        {
            Interlocked.Increment(ref reachabilityEpoch);
            Volatile.Write(ref reachability, (int)value);
        }
    }

    /// <summary>Starts following one request; its outcome goes to <see cref="internetReachability"/>.</summary>
    public static RequestOutcome BeginRequest() => new(Volatile.Read(ref reachabilityEpoch));

    internal static void Report(int epoch, bool answered)
    {
        // A request started before the value was set, or before an engine reset, tells nothing now.
        if (epoch != Volatile.Read(ref reachabilityEpoch)) return;
        Volatile.Write(ref reachability, (int)(answered ? NetworkReachability.ReachableViaLocalAreaNetwork : NetworkReachability.NotReachable));
    }

    internal static void ResetReachability() => internetReachability = NetworkReachability.ReachableViaLocalAreaNetwork;
}

/// <summary>The outcome of one request to one of the program's hosts, for <see cref="Application.internetReachability"/>.</summary>
public readonly struct RequestOutcome
{
    readonly int epoch;

    internal RequestOutcome(int epoch) => this.epoch = epoch;

    /// <summary>The host answered (whatever the status).</summary>
    public void Answered() => Application.Report(epoch, answered: true);

    /// <summary>No answer arrived: refused, not resolved, unreachable, dropped or timed out. A request the program itself gave up on reports nothing.</summary>
    public void NoAnswer() => Application.Report(epoch, answered: false);

    /// <summary>
    /// Follows a request whose answer is not read: reports its outcome, lets the response go and
    /// observes its failure. Returns the task that ends once that is done.
    /// </summary>
    public Task Follow(Task<System.Net.Http.HttpResponseMessage> request)
    {
        var outcome = this;
        return request.ContinueWith(t =>
        {
            if (t.IsCompletedSuccessfully)
            {
                outcome.Answered();
                t.Result.Dispose();
            }
            else
            {
                if (t.Exception?.InnerException is System.Net.Http.HttpRequestException) outcome.NoAnswer();
                _ = t.Exception;
            }
        }, TaskScheduler.Default);
    }
}
