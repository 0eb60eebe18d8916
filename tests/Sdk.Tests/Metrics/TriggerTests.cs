/*
 * Drives the client through taps, time, pauses and logged exceptions, and checks which events it
 * raises by itself. `StartClient` brings it to the initialised state and then swaps in a
 * `SinkSender`, so `Sent` sees only what is posted after that point. Tests about crashes logged
 * before initialisation skip that helper, because their reports go out to the server during
 * initialisation and are read with `ArrivedRecords`. Each test serves its own rules, since an
 * event without a rule is not sent.
 */
using System.Numerics;
using System.Text.Json;
using Engine;
using VexaWORKS;
using static Sdk.Tests.Metrics.MetricsRun;

namespace Sdk.Tests.Metrics;

/// <summary>The events the client raises itself: the session start, the gameplay time on pause, crashes and not-responding reports.</summary>
public sealed class TriggerTests : IDisposable
{
    const float Dt = 0.1f;
    const string Referrer = "utm_source=store";

    readonly MetricsRun run = new();
    SinkSender sink = null!;

    public void Dispose() => run.Dispose();

    EngineHost host => run.host;

    /// <summary>
    /// One frame with the button down and one with it up, so a tap costs 0.2 s of game time.
    /// Without the release, the next tap would not be a new press.
    /// </summary>
    void Tap()
    {
        host.Input.SetMouse(new Vector2(200, 200), true);
        host.Step(1, Dt);
        host.Input.SetMouse(new Vector2(200, 200), false);
        host.Step(1, Dt);
    }

    /// <summary>Starts the client (taps made before it initialises), then keeps every later post in a sink.</summary>
    void StartClient(string defaultRules, int tapsBeforeInit = 0)
    {
        // The config must be set before the start, which fetches it.
        run.server.SetMetricsConfig(Document("", defaultRules));
        run.Start();
        for (int i = 0; i < tapsBeforeInit; i++) Tap();
        // The unanswered referrer is what holds initialisation back, so the early taps really do
        // come before it.
        Assert.False(VexaMetricsWrapper.initialized);
        AnswerReferrer(Referrer);
        Assert.True(host.RunUntil(() => VexaMetricsWrapper.initialized, 5f, Dt), "the client did not initialise");
        sink = new SinkSender();
        // Swapped only after initialisation, so the start events and any cached ones do not appear
        // in the sink.
        VexaMetricsWrapper.sender = sink;
    }

    JsonElement[] Sent(string name) => sink.Records().Where(r => r.GetProperty("ev").GetString() == name).ToArray();

    static string SessionRule(string pr = "", bool en = true) => Rule("session_start", en: en, pr: pr);

    /// <summary>
    /// `at` is the expected client time in seconds, or null if no session may start. The default is
    /// 3 taps and 5 s, and taps on both sides of initialisation add up, so 1 before and 2 after is
    /// enough.
    /// </summary>
    [Theory]
    [InlineData("default rule, three taps", "rule", 0, 3, 5.0)]
    [InlineData("two taps are not enough", "rule", 0, 2, null)]
    [InlineData("taps before initialisation count", "rule", 3, 0, 5.0)]
    [InlineData("a minClicks that is no number means 3", "x clicks", 1, 2, 5.0)]
    [InlineData("the rule's own numbers", "4 clicks, 8 s", 0, 4, 8.0)]
    [InlineData("no session rule", "none", 0, 5, null)]
    public void The_session_starts_once_the_rules_taps_and_time_are_reached(string what, string rule, int before, int after, double? at)
    {
        string rules = rule switch
        {
            "rule" => SessionRule(),
            "x clicks" => SessionRule("{\"k\":\"minClicks\",\"v\":\"x\"},{\"k\":\"minSessionLength\",\"v\":\"soon\"}"),
            "4 clicks, 8 s" => SessionRule("{\"k\":\"minClicks\",\"v\":\"4\"},{\"k\":\"minSessionLength\",\"v\":\"8,0\"}"),
            _ => Rule("app_open"),
        };
        StartClient(rules, before);
        for (int i = 0; i < after; i++) Tap();

        double? seen = null;
        // Goes on to 30 s even after the event was seen, so a second session start would be caught
        // by the `Single` check below.
        while (VexaMetricsWrapper.timer < 30)
        {
            host.Step(1, Dt);
            if (seen == null && Sent("session_start").Length > 0) seen = VexaMetricsWrapper.timer;
        }

        if (at == null) Assert.True(seen == null, what);
        else
        {
            // The event is noticed at the end of a frame, so it may come up to one `Dt` late. The
            // extra 1e-4 absorbs float error in the summed timer.
            Assert.True(seen >= at && seen < at + Dt + 1e-4, what + ": at " + seen);
            Assert.Single(Sent("session_start"));
        }
    }

    [Fact]
    public void A_refused_session_start_is_not_tried_again()
    {
        StartClient(SessionRule(en: false));
        for (int i = 0; i < 3; i++) Tap();
        // Ten seconds is well past the 5 s limit, so the start is due on many frames. The single
        // refusal line in the log shows that it was tried just once.
        host.StepSeconds(10, Dt);

        Assert.Empty(sink.bodies);
        Assert.Single(SdkLines(), l => l.StartsWith("VexaMetricsWrapper::CanSendEvent(VexaMetricsEvent) - session_start", StringComparison.Ordinal));
        // The flag is set even when the event is refused. Otherwise the client would try and log
        // again on every frame.
        Assert.True(VexaMetricsWrapper.instance!.sessionStartTracked);
    }

    [Fact]
    public void A_pause_reports_the_play_time_in_whole_seconds_unless_an_ad_is_on_screen()
    {
        StartClient(Rule("gameplay_time"));
        // Adds play time from before this run, so that `t`, the total, and `c`, the client's own
        // timer, have clearly different values.
        VexaWORKS.SavedData.Tick(125.7f);
        host.StepSeconds(3.35f, Dt);

        EngineHost.SetPaused(true);
        var record = Assert.Single(Sent("gameplay_time"));
        // The expected text comes from the live counters, because the stepped frames add to them
        // too. The cast cuts the fraction, so 125.7 would give 125 and not 126.
        Assert.Equal(((int)VexaWORKS.SavedData.total_play_time).ToString(), record.GetProperty("ep").GetProperty("t").GetString());
        Assert.Equal(((int)VexaMetricsWrapper.timer).ToString(), record.GetProperty("ep").GetProperty("c").GetString());
        // Guards the two checks above against passing with zeros.
        Assert.True(VexaWORKS.SavedData.total_play_time >= 125 && VexaMetricsWrapper.timer > 3);
        EngineHost.SetPaused(false);

        // A stand-in ad pauses the game; minimising the window under it changes nothing, and neither
        // does the ad's end while the window stays minimised. Only a pause with no ad reports.
        AdServices.state = AdServices.STATE_SHOWING_AD;
        EngineHost.SetPaused("ad", true);
        EngineHost.SetPaused("minimised", true);
        AdServices.state = AdServices.STATE_ENABLED;
        EngineHost.SetPaused("ad", false);
        // Pauses are held by name, so ending the ad leaves the game paused by `minimised`. No new
        // pause begins at that moment, and nothing is reported.
        Assert.True(EngineHost.isPaused);
        EngineHost.SetPaused("minimised", false);
        Assert.Single(Sent("gameplay_time"));

        EngineHost.SetPaused("minimised", true);
        Assert.Equal(2, Sent("gameplay_time").Length);
    }

    [Fact]
    public void An_exception_logged_before_initialisation_is_reported_after_it_with_the_scene_active_then()
    {
        run.server.SetMetricsConfig(Document("", Rule("crash", pr: "{\"k\":\"stacktrace_size\",\"v\":\"1000\"}")));
        // Subscribed before the client starts, so that an exception logged early is caught and
        // kept waiting.
        VexaMetricsWrapper.SubscribeCrashAndANR();
        run.Start();
        SceneTable.Register(1, "Town", _ => { });
        // Loading a scene would otherwise remove the client and its tools along with the old
        // scene, and nobody would be left to send the report.
        EngineObject.KeepAcrossLoads(VexaMetricsWrapper.instance!.sceneObject);
        EngineObject.KeepAcrossLoads(VexaTools.instance!.sceneObject);

        Log.Exception(new InvalidOperationException("early"));
        Log.Warning("a warning is no crash");
        Log.Error("nor is an error");
        // The scene changes after the exception but before the report. The expected `Town` shows
        // that the scene name is read when the report is made, not when the exception is logged.
        SceneManager.LoadScene(1);
        host.Step(2, Dt);
        AnswerReferrer(Referrer);
        Assert.True(host.RunUntil(() => VexaMetricsWrapper.initialized, 5f, Dt));
        run.DrainPosts();

        // `Single` also proves that the logged warning and error made no crash event.
        var crash = Assert.Single(run.ArrivedRecords(), r => r.GetProperty("ev").GetString() == "crash");
        Assert.StartsWith("InvalidOperationException: early\n", crash.GetProperty("ep").GetProperty("e").GetString());
        Assert.Equal("Town", crash.GetProperty("ep").GetProperty("s").GetString());
    }

    [Fact]
    public void Of_many_exceptions_before_initialisation_50_wait_and_one_warning_tells_of_the_rest()
    {
        run.server.SetMetricsConfig(Document("", Rule("crash")));
        VexaMetricsWrapper.SubscribeCrashAndANR();
        run.Start();

        for (int i = 0; i < 1000; i++) Log.Exception(new InvalidOperationException("crash " + i));
        AnswerReferrer(Referrer);
        Assert.True(host.RunUntil(() => VexaMetricsWrapper.initialized, 5f, Dt));
        run.DrainPosts();

        var crashes = run.ArrivedRecords().Where(r => r.GetProperty("ev").GetString() == "crash").ToArray();
        Assert.Equal(VexaMetricsWrapper.PENDING_CRASH_LIMIT, crashes.Length);
        // The posts may answer in any order; the first fifty are the ones that waited.
        var waited = crashes.Select(c => c.GetProperty("ep").GetProperty("e").GetString()!.Split('\n')[0]).Order(StringComparer.Ordinal);
        // Ordinal order puts `crash 10` before `crash 2`, so the expected list is sorted the same
        // way as the received one. The match shows that the earliest exceptions are kept and later
        // ones dropped.
        Assert.Equal(Enumerable.Range(0, VexaMetricsWrapper.PENDING_CRASH_LIMIT).Select(i => "InvalidOperationException: crash " + i).Order(StringComparer.Ordinal), waited);
        Assert.Single(run.sdk.Warnings, w => w.Contains("crash reports are waiting", StringComparison.Ordinal));
    }

    /// <summary>
    /// Fails in two ways at once: it logs an exception, which would set off another report, and
    /// then throws into the report in progress. It never calls `answer`.
    /// </summary>
    sealed class ThrowingSender : IVexaMetricsSender
    {
        public int posts;

        public void Post(string url, string body, Action<string> answer)
        {
            posts++;
            Log.Exception(new IOException("the post itself crashed"));
            throw new IOException("no way out");
        }
    }

    [Fact]
    public void A_crash_while_a_crash_is_reported_makes_no_new_report()
    {
        StartClient(Rule("crash"));
        VexaMetricsWrapper.SubscribeCrashAndANR();
        var sender = new ThrowingSender();
        VexaMetricsWrapper.sender = sender;

        Log.Exception(new InvalidOperationException("first"));
        // Ten more frames give a postponed second report the chance to appear before the posts are
        // counted.
        host.Step(10, Dt);

        Assert.Equal(1, sender.posts);
        Assert.Single(run.sdk.Warnings, w => w.StartsWith("VexaMetricsWrapper: a crash report could not be made: no way out", StringComparison.Ordinal));
    }

    [Fact]
    public void Crash_texts_leave_without_the_home_folder_and_a_huge_one_is_cut_first()
    {
        string home = OutsideText.homeFolder;
        // The folder is a static setting, so it is changed for this test only and restored in
        // `finally`.
        OutsideText.homeFolder = "/home/ann";
        try
        {
            // The configured stack size is far larger than either text, so the cut in the second
            // report comes from `CRASH_TEXT_LIMIT` and not from the rule.
            StartClient(Rule("crash", pr: "{\"k\":\"stacktrace_size\",\"v\":\"100000000\"}"));
            VexaMetricsWrapper.SubscribeCrashAndANR();

            Log.Exception(new InvalidOperationException("in /home/ann/.local/share/VexaTown/saved_data.json"));
            Log.Exception(new InvalidOperationException(new string('x', 1024 * 1024)));

            var texts = Sent("crash").Select(r => r.GetProperty("ep").GetProperty("e").GetString()!).ToArray();
            Assert.StartsWith("InvalidOperationException: in ~/.local/share/VexaTown/saved_data.json\n", texts[0]);
            Assert.DoesNotContain("/home/ann", texts[0]);
            Assert.Equal(VexaMetricsWrapper.CRASH_TEXT_LIMIT, texts[1].Length);
        }
        finally
        {
            OutsideText.homeFolder = home;
        }
    }

    [Fact]
    public void The_bridges_not_responding_event_reports_anr_without_parameters()
    {
        StartClient(Rule("anr"));
        VexaMetricsWrapper.SubscribeCrashAndANR();
        // Subscribing a second time must not add a second handler, or the event below would be
        // reported twice.
        VexaMetricsWrapper.SubscribeCrashAndANR();

        VexaTools.TryInvokeEvent(VexaTools.EVENT_ON_RECEIVED_ANR, "main thread blocked for 5 s");

        var anr = Assert.Single(Sent("anr"));
        // The text passed with the event is not forwarded, so the record has no `ep` key.
        Assert.False(anr.TryGetProperty("ep", out _));
    }
}
