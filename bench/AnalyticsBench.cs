using BenchmarkDotNet.Attributes;
using Engine;
using Firebase.Analytics;
using Singular;
using VexaWORKS;

namespace Bench;

/// <summary>
/// The analytics work of one frame and of one shown ad. Per frame: the run-wide frame-rate sampler,
/// a location tracker while it measures, and the client's session check (initialised, rule present,
/// not yet reached); targets 0 B and under 1 us each. One shown ad through the hub to the event
/// service, Firebase and Singular (all initialised, the stand-ins recording in memory only, the
/// event service posting into a counting sink); target under 50 us.
/// </summary>
[MemoryDiagnoser]
public class AnalyticsBench
{
    const string Document =
        "{\"country\":\"DE\",\"trackingEndpoint\":\"http://127.0.0.1:9/track\",\"defaultEventsEnabled\":true,\"customEventsEnabled\":true,"
        + "\"maxSessionLength\":86400,\"value_schema\":\"bench_schema\",\"platformId\":1,\"timestamp\":1700000000000,\"defaultEvents\":["
        + "{\"ev\":\"session_start\",\"en\":true,\"mts\":-1,\"mp\":-1,\"p\":1.0,\"pr\":[{\"k\":\"minClicks\",\"v\":\"3\"},{\"k\":\"minSessionLength\",\"v\":\"5\"}]},"
        + "{\"ev\":\"ad_impression\",\"en\":true,\"mts\":-1,\"mp\":-1,\"p\":1.0}],\"customEvents\":[]}";

    EngineHost host = null!;
    string folder = "";
    Action trackerFrame = null!;
    Action sessionFrame = null!;
    SceneFPSTracker tracker = null!;
    readonly AdLocation placement = new() { keyword = new AdLocationKeyword("between_scenes") };
    readonly ImpressionData impression = new()
    {
        ad_platform = "ironSource", ad_source = "applovin", ad_unit_name = "rv", ad_format = "rewarded_video",
        ad_unit_id = "unit-1", impression_id = "imp-1", ad_placement = "between_scenes", currency = "eur", value = 0.0123,
    };

    [GlobalSetup]
    public void Setup()
    {
        EngineHost.ResetStatics();
        SdkStatics.Reset();
        Log.writeToStandardError = false;
        folder = Path.Combine(Path.GetTempPath(), "vexa-bench-analytics-" + Guid.NewGuid().ToString("N")[..8]);
        host = new EngineHost(new EngineHostOptions { DataPath = folder });
        SavedData.Init();
        SavedData.SetDouble(VexaMetricsWrapper.PERCENTAGE_KEY, 0.5);
        VexaMetricsBench.InitClient(Document, new VexaMetricsBench.CountingSink());
        host.Step(1, 1f / 60f);

        FPSTrackerController.Init();

        // Components on an inactive object: no start-up work, only the frame steps measured.
        var holder = new SceneObject("Bench analytics");
        holder.SetActive(false);
        tracker = holder.AddComponent<SceneFPSTracker>();
        tracker.measuringInProgress = true;
        trackerFrame = StepProbe.Own(tracker, "Update");
        var client = holder.AddComponent<VexaMetricsWrapper>();
        VexaMetricsWrapper.instance = client;
        sessionFrame = StepProbe.Own(client, "Update");
        sessionFrame();

        VexaMetricsAdTracker.Init();
        FirebaseAdTrackingListener.Init();
        SingularAdTracking.Init();
        FirebaseWrapper.firebase_initialized = true;
        FirebaseWrapper.analytics_enabled = true;
        FirebaseAnalytics.SetAnalyticsCollectionEnabled(true);
        SingularWrapper.initialized = true;
        // The stand-ins keep their records in memory only, so no file work is measured.
        Application.persistentDataPath = "";
    }

    [Benchmark]
    public void SamplerFrame() => FPSTrackerController.Update();

    [Benchmark]
    public void MeasuringLocationTrackerFrame()
    {
        trackerFrame();
        // Kept measuring: the 10 s never run out.
        tracker.measureTime = 0;
    }

    [Benchmark]
    public void SessionCheckFrame() => sessionFrame();

    [Benchmark]
    public void OneShownAdThroughAllTrackers()
    {
        AnalyticsHelper.TrackAdImpressions("ironSource", AdService.EVENT_SHOW, placement, AdData.TYPE_VIDEO, impression, AnalyticsHelper.ALL_TRACKERS);
        FirebaseAnalytics.ClearLoggedEvents();
        SingularSDK.Reset();
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        Application.persistentDataPath = folder;
        SavedData.DrainWrites(TimeSpan.FromSeconds(10));
        host.Dispose();
        SdkStatics.Reset();
        try { Directory.Delete(folder, true); } catch (IOException) { }
    }
}
