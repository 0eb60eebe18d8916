/*
 * Plays frames of chosen lengths through the FPS tracker and checks what reaches its listener. The
 * constructor starts a run without a scene, initialises the tracker and then hands it a recording
 * listener. Frames drives host and tracker together, and the tests read the tuples the listener
 * stored.
 */
using VexaWORKS;

namespace Sdk.Tests.RootTests;

public sealed class FPSTrackerControllerTests : IDisposable
{
    readonly SdkRun run = new();
    readonly Listener listener = new();

    sealed class Listener : IFPSTrackerListener
    {
        public bool canSend = true;
        public readonly List<(int second, int total, int minute)> tracked = new();
        public bool CanSendEvent() => canSend;
        public void Track(int second, int totalFps, int minuteFps) => tracked.Add((second, totalFps, minuteFps));
    }

    public FPSTrackerControllerTests()
    {
        run.Start(null);
        FPSTrackerController.Init();
        FPSTrackerController.SetFpsTracker(listener);
    }

    public void Dispose() => run.Dispose();

    /// <summary>
    /// The host steps first because that sets the frame time which the tracker's Update then
    /// counts.
    /// </summary>
    void Frames(int count, float dt)
    {
        for (int i = 0; i < count; i++)
        {
            run.host!.Step(1, dt);
            FPSTrackerController.Update();
        }
    }

    [Fact]
    public void A_steady_60_fps_reports_second_60_with_both_rates_60()
    {
        Frames(3600, 1f / 60f);
        // 3600 float additions of 1/60 may end just short of 60, so one more frame makes sure the
        // mark is passed.
        Frames(1, 1f / 60f);
        Assert.Equal(new[] { (60, 60, 60) }, listener.tracked);
    }

    [Fact]
    public void The_minute_rate_restarts_while_the_total_keeps_the_whole_run()
    {
        Frames(60 * 60 + 1, 1f / 60f);
        // The total is 5401 frames over about 120 s, so 45; the minute rate covers the last 1800
        // over 60 s, so 30.
        Frames(30 * 60, 1f / 30f);
        Assert.Equal(2, listener.tracked.Count);
        Assert.Equal(120, listener.tracked[1].second);
        Assert.Equal(30, listener.tracked[1].minute);
        Assert.Equal(45, listener.tracked[1].total);
    }

    [Fact]
    public void A_long_stall_adds_at_most_the_cap_and_the_first_listener_wins()
    {
        var second = new Listener();
        FPSTrackerController.SetFpsTracker(second);
        Frames(1, 3600f); // capped at 5 s
        // The capped stall gives 5 s and these give 55 s, which makes 60.
        Frames(11, 5f);
        Frames(1, 5f);
        Assert.Single(listener.tracked);
        Assert.Empty(second.tracked);
        Assert.Equal(60, listener.tracked[0].second);
    }

    [Fact]
    public void Nothing_is_reported_while_the_listener_may_not_send()
    {
        listener.canSend = false;
        Frames(61, 1f);
        Assert.Empty(listener.tracked);
    }
}
