using BenchmarkDotNet.Attributes;
using Engine;
using VexaWORKS;

namespace Bench;

/// <summary>
/// Main-thread cost of one event after the event-service client has initialised: the gate, the
/// record's context, the batch text, the debug lines and the hand-over to the sender (a counting
/// sink here, so no socket work is measured). Target: under 5 us.
/// </summary>
[MemoryDiagnoser]
public class VexaMetricsBench
{
    /// <summary>Counts the posts and sends nothing, so no socket work is measured.</summary>
    internal sealed class CountingSink : IVexaMetricsSender
    {
        public long posts;
        public void Post(string url, string body, Action<string> answer) => posts++;
    }

    const string Document =
        "{\"country\":\"DE\",\"trackingEndpoint\":\"http://127.0.0.1:9/track\",\"defaultEventsEnabled\":true,\"customEventsEnabled\":true,"
        + "\"maxSessionLength\":86400,\"value_schema\":\"bench_schema\",\"platformId\":1,\"timestamp\":1700000000000,"
        + "\"defaultEvents\":[],\"customEvents\":[{\"ev\":\"level_done\",\"en\":true,\"mts\":-1,\"mp\":-1,\"p\":1.0}]}";

    readonly Dictionary<string, string?> parameters = new() { ["c"] = "levels", ["a"] = "finished", ["l"] = "forest_3" };
    readonly CountingSink sink = new();
    EngineHost host = null!;
    string folder = "";

    [GlobalSetup]
    public void Setup()
    {
        EngineHost.ResetStatics();
        Log.writeToStandardError = false;
        folder = Path.Combine(Path.GetTempPath(), "vexa-bench-metrics-" + Guid.NewGuid().ToString("N")[..8]);
        host = new EngineHost(new EngineHostOptions { DataPath = folder });
        SavedData.Init();
        SavedData.SetDouble(VexaMetricsWrapper.PERCENTAGE_KEY, 0.5);
        InitClient(Document, sink);
    }

    /// <summary>Initialises the client from a document text without a download (no waits are pending).</summary>
    internal static void InitClient(string document, IVexaMetricsSender sender)
    {
        VexaMetricsWrapper.sender = sender;
        VexaMetricsWrapper.installSourceLoaded = true;
        var routine = VexaMetricsWrapper.OnConfigLoaded(VexaMetricsWrapper.ParseConfig(document));
        while (routine.MoveNext()) { }
        if (!VexaMetricsWrapper.initialized) throw new InvalidOperationException("the client did not initialise");
    }

    [Benchmark]
    public void TryTrackEventThreeParameters() => VexaMetricsWrapper.TryTrackEvent("level_done", parameters, EventType.customEvent);

    /// <summary>10,000 custom events (their parameters built each time), as one busy frame would track them.</summary>
    [Benchmark]
    [InvocationCount(4)]
    public void TenThousandCustomEvents()
    {
        for (int i = 0; i < 10_000; i++) VexaMetricsWrapper.TrackCustomEvent("level_done", "levels", "finished", "forest_3", null, null);
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        SavedData.DrainWrites(TimeSpan.FromSeconds(10));
        host.Dispose();
        try { Directory.Delete(folder, true); } catch (IOException) { }
    }
}
