using Engine;

namespace Platform.Android;

/// <summary>
/// The application-not-responding watchdog: every interval it checks that the main loop answered
/// the previous ping, reports once per hang when it did not, and posts the next ping.
/// </summary>
public sealed class AnrWatchdog : IDisposable
{
    readonly int intervalMs;
    readonly Action<string> report;
    readonly object gate = new();
    Timer? timer;
    bool pingPending;
    bool hangReported;
    long pingsSent;

    public AnrWatchdog(int intervalMs, Action<string> report)
    {
        if (intervalMs <= 0) throw new ArgumentOutOfRangeException(nameof(intervalMs), "AnrWatchdog: the interval must be positive");
        this.intervalMs = intervalMs;
        this.report = report;
    }

    public int interval => intervalMs;
    public long pings => Interlocked.Read(ref pingsSent);
    public bool isRunning => timer != null;

    /// <summary>Starts pinging on a timer thread.</summary>
    public void Start()
    {
        lock (gate)
        {
            if (timer != null) return;
            EngineHost.pausedFrame += Answer;
            timer = new Timer(_ => Tick(), null, intervalMs, intervalMs);
        }
    }

    /// <summary>One watchdog round (the timer's callback).</summary>
    public void Tick()
    {
        bool hung;
        lock (gate)
        {
            hung = pingPending && !hangReported;
            if (hung) hangReported = true;
            if (!pingPending)
            {
                pingPending = true;
                Interlocked.Increment(ref pingsSent);
                MainThread.Post(Answer);
            }
        }
        if (hung)
            report("Application not responding: the main thread did not answer within " + intervalMs.ToString(System.Globalization.CultureInfo.InvariantCulture) + " ms");
    }

    /// <summary>The main loop's answer; a paused application's loop still answers.</summary>
    void Answer()
    {
        lock (gate)
        {
            pingPending = false;
            hangReported = false;
        }
    }

    public void Dispose()
    {
        lock (gate)
        {
            timer?.Dispose();
            timer = null;
            EngineHost.pausedFrame -= Answer;
        }
    }
}
