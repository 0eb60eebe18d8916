/*
 * Exercises frame-rate reporting at two levels: a run-wide sampler whose listener turns chosen
 * minutes into "fps" events, and a scene tracker that measures one location after a delay. The
 * sampler tests go through a full MetricsRun with the dev server, or feed the listener by hand and
 * collect its events in a sink. The tracker tests step frames of a fixed length, so the expected
 * average is known beforehand. Results are read back from posted records, saved data, log lines or
 * the on-screen label.
 */
using System.Numerics;
using System.Text.Json;
using Engine;
using Engine.UI;
using Sdk.Tests.ConsoleTests;
using Sdk.Tests.RootTests;
using VexaWORKS;
using static Sdk.Tests.Metrics.MetricsRun;

namespace Sdk.Tests.Metrics;

public sealed class FrameRateTests
{
    /// <summary>Ticks the run-wide sampler each frame, as the SDK root does.</summary>
    sealed class SamplerDriver : Behaviour
    {
        protected override void Update() => FPSTrackerController.Update();
    }

    /// <summary>
    /// Puts the marks into the rule's pr list under tracked_on, as seconds parted by semicolons:
    /// "60;300" asks for reports at one and five minutes.
    /// </summary>
    static string FpsRule(string trackedOn) => Rule("fps", pr: "{\"k\":\"tracked_on\",\"v\":\"" + trackedOn + "\"}");

    [Fact]
    public void At_a_steady_60_fps_the_first_listed_minute_reaches_the_server_with_both_rates_60()
    {
        // The listener has to be in place before the client initialises, so it is set up before
        // the scene wakes.
        using var run = new MetricsRun { BeforeScene = FPSTrackerListener.Init };
        var host = run.StartInitialized(Document("", FpsRule("60;300")));
        FPSTrackerController.Init();
        new SceneObject("Sampler").AddComponent<SamplerDriver>();

        // 3600 frames of 1/60 s make 60 s, which reaches the first mark but not 300, so exactly
        // one "fps" record may arrive.
        host.Step(3600, 1f / 60f);
        run.DrainPosts();

        var fps = Assert.Single(run.ArrivedRecords(), r => r.GetProperty("ev").GetString() == "fps").GetProperty("ep");
        Assert.Equal("t=60 sf=60 mf=60", string.Join(" ", fps.EnumerateObject().Select(p => p.Name + "=" + p.Value.GetString())));
    }

    /// <summary>
    /// Marks are met strictly in list order. With "120;60" the sample at 60 is passed over while
    /// 120 is awaited, 120 is sent at 120, and the 60 mark is then met by the sample at 180.
    /// Entries that are not whole numbers, such as x and 2.5, are skipped.
    /// </summary>
    [Theory]
    [InlineData("60;300", true, "60,300")]
    [InlineData("120;60", false, "120,180")]   // one mark per minute: 60 is met only at the next one
    [InlineData("60; x ;2.5;180", true, "60,180")]
    [InlineData("", false, "")]
    [InlineData(null, true, "")]               // no setting at all
    public void The_listener_reports_the_listed_marks_each_once_in_list_order(string? trackedOn, bool madeBeforeInit, string reported)
    {
        using var sdk = new SdkRun();
        DirectClient.Start(sdk);
        string rule = trackedOn == null ? Rule("fps") : FpsRule(trackedOn);
        FPSTrackerListener listener = null!;
        if (madeBeforeInit) listener = new FPSTrackerListener();
        var sink = DirectClient.Init(Document("", rule));
        if (!madeBeforeInit) listener = new FPSTrackerListener();

        for (int minute = 1; minute <= 6; minute++)
            if (listener.CanSendEvent()) listener.Track(minute * 60, 58, 59);

        // The t field holds the time of the sample rather than the mark, which is how a mark of 60
        // can show up as 180.
        Assert.Equal(reported, string.Join(",", sink.Records().Select(r => r.GetProperty("ep").GetProperty("t").GetString())));
        // A listener made before the initialisation must leave no callback behind in the list.
        Assert.Empty(VexaMetricsWrapper.onInitialized);
    }

    [Fact]
    public void A_location_is_reported_once_per_installation_even_when_its_post_is_lost()
    {
        using var run = new MetricsRun { BeforeScene = BasePackageConnector.Register };
        // The server still lists a dropped post together with its fault, so the body can be
        // checked although the client gets no answer.
        run.server.SetFault(DevServer.DevServerHost.TrackRoute, "drop");
        var host = run.StartInitialized(Document("", Rule("fps_location")));
        new SceneObject("SceneFPSTracker").AddComponent<SceneFPSTracker>();

        host.StepSeconds(SceneFPSTracker.DEFAULT_DELAY + SceneFPSTracker.DEFAULT_MEASURE_DURATION + 0.5f, 1f / 30f);
        // The flag is read from the folder below, so the queued write must have reached the disk
        // first.
        Assert.True(VexaWORKS.SavedData.DrainWrites(TimeSpan.FromSeconds(10)));
        run.DrainPosts();

        var posted = run.server.MetricsPosts.Where(p => p.Body.Contains("fps_location", StringComparison.Ordinal)).ToArray();
        Assert.Equal("drop", Assert.Single(posted).Fault);
        var record = JsonDocument.Parse(posted[0].Body).RootElement.GetProperty("records")[0].GetProperty("value").GetProperty("ep");
        Assert.Equal(("Metrics", "30"), (record.GetProperty("n").GetString(), record.GetProperty("f").GetString()));
        Assert.Equal("1", VexaWORKS.SavedData.GetSavedData(run.Folder).ToDictionary()["tracked FPS_Metrics"]);
        Assert.Contains("FPS tracked successfully for 'Metrics'", run.sdk.LogLines);

        // The restart keeps the folder and with it the saved "tracked FPS_Metrics" key, which
        // stops the new tracker before it measures.
        host = run.Restart();
        var secondRun = new List<string>();
        Log.messageReceived += (message, _, _) => secondRun.Add(message);
        new SceneObject("SceneFPSTracker").AddComponent<SceneFPSTracker>();
        host.StepSeconds(20, 1f / 30f);
        run.DrainPosts();

        // The server's list spans both runs, so a single post means the second run added none.
        Assert.Single(run.server.MetricsPosts, p => p.Body.Contains("fps_location", StringComparison.Ordinal));
        Assert.Contains("FPS already tracked in 'Metrics'", secondRun);
        Assert.DoesNotContain(secondRun, l => l.StartsWith("Started measuring FPS", StringComparison.Ordinal));
    }

    [Fact]
    public void With_the_console_open_the_result_shows_top_right_for_10_s_and_nothing_is_saved()
    {
        using var run = new ConsoleRun();
        run.Unlock();
        var tracker = new SceneObject("SceneFPSTracker").AddComponent<SceneFPSTracker>();
        tracker.locationName = "Town";
        // The later tracker destroys itself with a warning, and the first goes on measuring.
        new SceneObject("Second").AddComponent<SceneFPSTracker>();

        run.host.StepSeconds(SceneFPSTracker.DEFAULT_DELAY + SceneFPSTracker.DEFAULT_MEASURE_DURATION + 0.2f, 1f / 60f);

        var label = tracker.debugText!;
        Assert.Equal("'Town' average FPS: 60. Measure duration: 10s.", label.text);
        Assert.True(label.sceneObject.activeInHierarchy);
        Assert.Equal(SceneFPSTracker.CONTAINER_NAME, label.transform.parent!.name);
        var rect = (RectTransform)label.transform;
        // Both anchors at (1, 1) pin the label to the top right corner; the offset then moves it
        // 230 left and 200 down.
        Assert.Equal((new Vector2(1, 1), new Vector2(1, 1), new Vector2(-230, -200)), (rect.anchorMin, rect.anchorMax, rect.anchoredPosition));
        Assert.Equal((30f, FontStyle.Bold, false), (label.fontSize, label.fontStyle, label.raycastTarget));
        Assert.Contains("'Town' average FPS: 60. Measure duration: 10s.", run.Lines(LogType.Log));
        Assert.Contains("Found another SceneFPSTracker instance, destroying this script...", run.Lines(LogType.Warning));
        Assert.False(VexaWORKS.SavedData.HasKey("tracked FPS_Town"));

        run.host.StepSeconds(SceneFPSTracker.DEFAULT_TEXT_SHOW_DURATION, 1f / 60f);
        Assert.False(label.sceneObject.activeInHierarchy);
    }
}
