/*
 * Checks how tracked events travel to a real local server: cached until the client is initialised,
 * flushed as one batch, then posted one by one. Frames advance only when a test steps the host,
 * while the server answers in real time, so tests use `DrainPosts` or `WaitFor` before they look
 * at what arrived. Faults set on a route hold back or spoil the answers. The config route decides
 * when initialisation can finish, and the track route decides how posts are answered.
 */
using DevServer;
using Engine;
using VexaWORKS;
using static Sdk.Tests.Metrics.MetricsRun;

namespace Sdk.Tests.Metrics;

public sealed class SendingTests : IDisposable
{
    readonly MetricsRun run = new();

    /// <summary>
    /// Faults are cleared while the server still exists, because a test can end with a slow route
    /// and a post still pending.
    /// </summary>
    public void Dispose()
    {
        run.server.Faults.ClearAll();
        run.Dispose();
    }

    /// <summary>
    /// `Document` takes the rules as one comma-separated text. `probe_disabled` is known to the
    /// config but switched off, which is a different case from an event with no rule.
    /// </summary>
    static readonly string ProbeRules = Rule("probe_first") + "," + Rule("probe_disabled", en: false) + "," + Rule("probe_last") + "," + Rule("probe");

    /// <summary>
    /// Fails at once if the wrapper holds another sender, since the pending count is read from the
    /// HTTP one.
    /// </summary>
    static VexaMetricsHttpSender Http => Assert.IsType<VexaMetricsHttpSender>(VexaMetricsWrapper.sender);

    /// <summary>
    /// Waits in real time for up to 20 seconds without stepping frames. It suits conditions that
    /// the server alone brings about, not ones that need the game loop.
    /// </summary>
    static void WaitFor(Func<bool> condition) =>
        Assert.True(SpinWait.SpinUntil(condition, TimeSpan.FromSeconds(20)), "condition not reached");

    [Fact]
    public void Events_cached_before_initialisation_go_out_as_one_batch_oldest_first_then_one_post_each()
    {
        AppConfig.app_id = "944";
        run.PrepareSavedData(2, (VexaMetricsWrapper.PSEUDO_ID_LONG_SAVE_KEY, "-42"), (VexaMetricsWrapper.PERCENTAGE_KEY, "0.5"));
        // The slow fault must be in place before the start, or the config could arrive at once and
        // nothing would be cached.
        run.server.SetFault(DevServerHost.MetricsConfigRoute, ConfigFault.Slow);
        run.server.SetMetricsConfig(Document(ProbeRules));
        var host = run.Start(waitForConfig: false);
        // Initialisation needs both the referrer and the config. With the referrer answered here,
        // the held config is the last thing missing.
        AnswerReferrer("utm_source=store&utm_medium=organic");

        // Success is 0, so a callback never called must not look like one.
        var results = new SendResult[3];
        Array.Fill(results, (SendResult)(-1));
        host.Step(1, 0.25f);
        VexaMetricsWrapper.TryTrackEvent("probe_first", new() { ["label"] = "one" }, EventType.customEvent, r => results[0] = r);
        host.Step(2, 0.25f);
        VexaMetricsWrapper.TryTrackEvent("probe_disabled", null, EventType.customEvent, r => results[1] = r);
        host.Step(2, 0.25f);
        VexaMetricsWrapper.TryTrackEvent("probe_last", null, EventType.customEvent, r => results[2] = r);
        // All three events are only cached so far. The disabled one cannot be refused yet, because
        // the rules are not known.
        Assert.Equal(0, run.server.MetricsPostsReceived);

        run.server.SetFault(DevServerHost.MetricsConfigRoute, ConfigFault.None);
        run.DeliverConfig();
        run.DrainPosts();

        Assert.Equal(1.75f, VexaMetricsWrapper.realtimeOffset);
        // The callbacks run at the flush, and each gets its own result. The disabled event is
        // refused there and so is missing from the batch.
        Assert.Equal([SendResult.Success, SendResult.FailedEventDisabled, SendResult.Success], results);
        const string context = "\"uid\":\"-42\",\"sn\":\"3\",\"aid\":\"944\",\"av\":\"1000000\"";
        const string tail = "\"c\":\"DE\",\"p\":\"7\",\"tpmaj\":\"2\",\"tpmin\":\"0\",\"istm\":\"organic\",\"ists\":\"store\"";
        var post = Assert.Single(run.server.MetricsPosts);
        // The stamps are worked out at the flush for the moment of each call, not the moment of
        // sending. They lie 1000 ms apart, which is the four 0.25 s steps between the two calls,
        // and both fall before 1700000000000.
        Assert.Equal("{\"value_schema\": \"test_schema\",\"records\": ["
            + "{\"value\":{\"t\":\"1699999998750\"," + context + ",\"ev\":\"probe_first\"," + tail + ",\"ep\":{\"label\":\"one\"}}},"
            + "{\"value\":{\"t\":\"1699999999750\"," + context + ",\"ev\":\"probe_last\"," + tail + "}}]}", post.Body);
        Assert.Equal("application/json", post.ContentType);

        host.Step(4, 0.25f);
        // Computed before tracking and with no step in between, so both events must carry this
        // very time. The float product is cut to whole milliseconds by the cast.
        string expectedTime = (BaseTime + (long)(VexaMetricsWrapper.RealtimeSinceStartup * 1000f)).ToString(System.Globalization.CultureInfo.InvariantCulture);
        VexaMetricsWrapper.TryTrackEvent("probe", null, EventType.customEvent);
        VexaMetricsWrapper.TryTrackEvent("probe", null, EventType.customEvent);
        run.DrainPosts();

        // The first post is the cached batch, so it is skipped. After initialisation two events in
        // the same frame still make two posts of one record each.
        var later = run.server.MetricsPosts.Skip(1).Select(p => System.Text.Json.JsonDocument.Parse(p.Body).RootElement.GetProperty("records")).ToArray();
        Assert.Equal(2, later.Length);
        Assert.All(later, records => Assert.Equal(expectedTime, Assert.Single(records.EnumerateArray()).GetProperty("value").GetProperty("t").GetString()));
        Assert.StartsWith("17000000010", expectedTime);
    }

    /// <summary>
    /// The four modes stand for an error status, an unreadable answer, no answer for now and a
    /// broken connection. In each of them the server has already taken the record, so sending it
    /// again would store it twice.
    /// </summary>
    [Theory]
    [InlineData(ConfigFault.Http500)]
    [InlineData(ConfigFault.NotJson)]
    [InlineData(ConfigFault.Slow)]
    [InlineData(ConfigFault.Drop)]
    public void Under_a_track_fault_every_record_arrives_exactly_once_and_the_next_one_still_does(ConfigFault fault)
    {
        var host = run.StartInitialized(Document(ProbeRules));
        run.DrainPosts();
        run.server.SetFault(DevServerHost.TrackRoute, fault);

        for (int i = 0; i < 3; i++) VexaMetricsWrapper.TrackCustomEvent("probe", "label-" + i, null, null, null, null);
        // The frame goes on while the posts are out.
        host.Step(10);
        // All three posts must have reached the server before the fault is touched, or a late one
        // would be answered normally and the check on fault names would fail.
        WaitFor(() => run.server.MetricsPostsReceived == 3);
        // Only the slow mode leaves posts open. The fault has to be lifted here, because draining
        // waits for their answers.
        if (fault == ConfigFault.Slow)
        {
            Assert.Equal(3, Http.Pending);
            run.server.SetFault(DevServerHost.TrackRoute, ConfigFault.None);
        }
        run.DrainPosts();
        // Runs 240 steps of 0.25 s, a full minute of game time, so that a delayed retry would show
        // up as a duplicate label.
        host.Step(240, 0.25f);
        VexaMetricsWrapper.TrackCustomEvent("probe", "label-next", null, null, null, null);
        run.DrainPosts();

        var labels = run.ArrivedRecords().Select(r => r.GetProperty("ep").GetProperty("c").GetString()).ToArray();
        // Sorted because posts sent side by side may arrive in any order. Comparing the full list
        // catches both lost and repeated records.
        Assert.Equal(["label-0", "label-1", "label-2", "label-next"], labels.Order());
        Assert.All(run.server.MetricsPosts.Take(3), p => Assert.Equal(FaultRegistry.ModeName(fault), p.Fault));
        const string response = "VexaMetricsWrapper::RequestAsync(String) Response:\n";
        var answers = SdkLines().Where(l => l.StartsWith(response, StringComparison.Ordinal)).Select(l => l.Substring(response.Length)).ToArray();
        // One answer line per post, so a failed or dropped request is logged as well.
        Assert.Equal(4, answers.Length);
        // Whatever the server said, it cannot start a line of its own.
        Assert.All(answers, a => Assert.DoesNotContain('\n', a));
    }

    [Fact]
    public void An_event_tracked_in_the_last_frame_has_arrived_when_quit_returns()
    {
        var host = run.StartInitialized(Document(ProbeRules));

        VexaMetricsWrapper.TrackCustomEvent("probe", "at the end", null, null, null, null);
        // No drain follows, so `Quit` itself has to wait for the post.
        host.Quit();

        Assert.Equal(1, run.server.MetricsPostsReceived);
        Assert.Equal(0, Http.Pending);
    }

    [Fact]
    public void A_silent_server_holds_quit_no_longer_than_the_drain_wait()
    {
        var host = run.StartInitialized(Document(ProbeRules));
        run.server.SetFault(DevServerHost.TrackRoute, ConfigFault.Slow);
        // A short limit keeps the test quick. The server never answers here, so the wait must run
        // out, leaving the post pending and a warning in the log.
        Application.quitDrainTimeout = TimeSpan.FromMilliseconds(300);

        VexaMetricsWrapper.TrackCustomEvent("probe", "held", null, null, null, null);
        host.Quit();

        Assert.Equal(1, Http.Pending);
        Assert.Contains("Application.Quit: background work did not finish within the quit wait", run.sdk.Warnings);
    }

    [Fact]
    public void The_cache_keeps_its_oldest_records_warns_once_and_counts_the_dropped_ones_at_the_flush()
    {
        run.server.SetFault(DevServerHost.MetricsConfigRoute, ConfigFault.Slow);
        run.server.SetMetricsConfig(Document(Rule("probe")));
        run.Start(waitForConfig: false);
        AnswerReferrer("utm_source=store");

        // Five more than the limit, and with the two start events seven too many: limit + 5 + 2 -
        // limit = 7.
        int total = VexaMetricsWrapper.CACHE_LIMIT + 5;
        for (int i = 0; i < total; i++) VexaMetricsWrapper.TrackCustomEvent("probe", "n" + i, null, null, null, null);
        Assert.Equal(VexaMetricsWrapper.CACHE_LIMIT, VexaMetricsWrapper.cachedEvents.Count);
        run.server.SetFault(DevServerHost.MetricsConfigRoute, ConfigFault.None);
        run.DeliverConfig();
        run.DrainPosts();

        // The start events "first_open" and "app_open" hold two places and have no rule; the newest seven probes found the cache full.
        Assert.Equal(1, run.server.MetricsPostsReceived);
        Assert.Equal(VexaMetricsWrapper.CACHE_LIMIT - 2, run.server.MetricsRecordsReceived);
        var labels = run.ArrivedRecords().Select(r => r.GetProperty("ep").GetProperty("c").GetString()).ToArray();
        Assert.Equal("n0", labels[0]);
        // Labels count from 0, so limit - 2 surviving probes end at limit - 3. That the last one
        // is this label shows the newest events were dropped, not the oldest.
        Assert.Equal("n" + (VexaMetricsWrapper.CACHE_LIMIT - 3), labels[^1]);
        var lines = SdkLines();
        Assert.Single(lines, l => l.Contains("the cache is full", StringComparison.Ordinal));
        Assert.Contains("VexaMetricsWrapper::TrySendCachedEvents() - 7 events were dropped while the cache was full", lines);
        // The 9998 is written out and equals `CACHE_LIMIT` - 2, so this line has to change along
        // with the limit. The 7 above does not depend on it.
        Assert.Contains("VexaMetricsWrapper::TrySendCachedEvents() - sending 9998 events", lines);
    }
}
