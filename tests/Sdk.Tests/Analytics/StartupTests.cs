/*
 * Checks what the SDK's start-up hooks leave behind once a host has run them. The test takes the
 * hooks from SdkStartup, puts saved data in front, starts a host with the list, and inspects the
 * static listener lists. It then starts a metrics client to see that an exception logged earlier
 * is still delivered.
 */
using System.Reflection;
using Engine;
using Sdk.Tests.Metrics;
using Sdk.Tests.RootTests;
using VexaWORKS;
using static Sdk.Tests.Metrics.MetricsRun;

namespace Sdk.Tests.Analytics;

public sealed class StartupTests : IDisposable
{
    readonly SdkRun sdk = new();

    public void Dispose() => sdk.Dispose();

    [Fact]
    public void Start_up_registers_the_hubs_listeners_the_frame_rate_listener_and_the_crash_report()
    {
        var hooks = new List<(string Name, Action Run)>();
        SdkStartup.AddTo(hooks);
        // Inserted at index 0 so that saved data is up before the SDK's own hooks run.
        hooks.Insert(0, ("saved data", () => VexaWORKS.SavedData.Init()));
        var host = sdk.Start(null, hooks.ToArray());

        Assert.Equal(["VexaMetricsAdTracker", "FirebaseAdTrackingListener", "SingularAdTracking"], AnalyticsHelper.onTrackAdImpressionEvents.Select(l => l.GetType().Name));
        Assert.Equal(["FirebaseAdTrackingListener", "SingularAdTracking"], AnalyticsHelper.onTrackAdDayImpressionEvents.Select(l => l.GetType().Name));
        // The field is private and static, so reflection is the way in. Renaming it makes GetField
        // return null and the test fail here.
        var sampler = typeof(FPSTrackerController).GetField("fps_tracker", BindingFlags.NonPublic | BindingFlags.Static)!.GetValue(null);
        Assert.IsType<FPSTrackerListener>(sampler);

        // Logged while no client exists, so the crash has to be held until the client below is
        // ready and a frame has run.
        Log.Exception(new InvalidOperationException("before the client"));
        var sink = DirectClient.Init(Document("", Rule("crash") + "," + Rule("fps", pr: "{\"k\":\"tracked_on\",\"v\":\"60\"}")));
        Assert.True(((FPSTrackerListener)sampler!).CanSendEvent());
        host.Step(1);
        // The fps rule is active and its listener may send, yet a single frame yields the crash
        // record alone.
        Assert.Equal(["crash"], sink.Records().Select(r => r.GetProperty("ev").GetString()));
    }
}
