/*
 * Drives the watchdog by hand: Tick stands for one interval passing and MainThread.Pump for the
 * main loop answering, so no real waiting is needed.
 */
using Engine;
using Platform.Android;

namespace Platform.Tests.Android;

public sealed class AnrWatchdogTests : IDisposable
{
    readonly List<string> reports = new();
    readonly AnrWatchdog watchdog;

    public AnrWatchdogTests()
    {
        // Empties the shared main-thread queue, so work left by another test is not run in this
        // one.
        MainThread.Pump();
        watchdog = new AnrWatchdog(3000, reports.Add);
    }

    public void Dispose()
    {
        watchdog.Dispose();
        MainThread.Pump();
    }

    [Fact]
    public void A_main_loop_that_answers_every_ping_is_never_reported()
    {
        for (int i = 0; i < 5; i++)
        {
            watchdog.Tick();
            MainThread.Pump();
        }
        Assert.Empty(reports);
        Assert.Equal(5, watchdog.pings);
    }

    [Fact]
    public void A_hang_is_reported_once_until_the_loop_answers_again()
    {
        // The first tick sends a ping, the second finds it unanswered and reports, and the third
        // stays silent. No new ping goes out meanwhile, so the count stays at 1.
        watchdog.Tick();
        watchdog.Tick();
        watchdog.Tick();
        Assert.Equal(new[] { "Application not responding: the main thread did not answer within 3000 ms" }, reports);
        Assert.Equal(1, watchdog.pings);

        // The answer arms the watchdog again: the next tick pings and the one after it makes the
        // second report.
        MainThread.Pump();
        watchdog.Tick();
        watchdog.Tick();
        Assert.Equal(2, reports.Count);
    }

    [Fact]
    public void The_interval_must_be_positive() =>
        Assert.Throws<ArgumentOutOfRangeException>(() => new AnrWatchdog(0, _ => { }));
}
