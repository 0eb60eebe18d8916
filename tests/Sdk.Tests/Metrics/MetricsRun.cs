using System.Text.Json;
using DevServer;
using Engine;
using Microsoft.Extensions.Time.Testing;
using Sdk.Tests.Config;
using Sdk.Tests.RootTests;
using VexaWORKS;
using VexaWORKS.Utils.Debug.Console;

namespace Sdk.Tests.Metrics;

/// <summary>
/// The event-service client over a temporary data folder: a scene with the native bridge and the
/// client, the dev server in-process on a free port (its clock fixed), the SDK debug log readable.
/// The bridge has no Android side here, so the install referrer arrives only when a test answers it.
/// </summary>
public sealed class MetricsRun : IDisposable
{
    public const long BaseTime = 1_700_000_000_000;

    public readonly SdkRun sdk = new();
    public readonly DevServerHost server;
    public readonly FakeTimeProvider clock = new(DateTimeOffset.FromUnixTimeMilliseconds(BaseTime));

    public MetricsRun()
    {
        server = ConfigRun.Sync(() => DevServerHost.StartAsync(0));
        server.Clock = clock;
        Settings.Set(VexaMetricsWrapper.SETTING_METRICS_HOST, server.BaseAddress);
    }

    public EngineHost host => sdk.host!;
    public string Folder => sdk.Folder;

    /// <summary>Runs after the saved data came up, before the scene wakes (A/B set-up, switches).</summary>
    public Action? BeforeScene { get; set; }

    /// <summary>A run of the SDK parts the client needs: saved data first, then the scene.</summary>
    /// <remarks>
    /// Unless <paramref name="waitForConfig"/> is false (an answer held by the slow switch), the download
    /// has ended before the first frame, so its answer is always handled in that frame, before the
    /// client's start (its start events, the referrer request).
    /// </remarks>
    public EngineHost Start(bool waitForConfig = true)
    {
        var h = sdk.Start(0,
            ("saved data", () => VexaWORKS.SavedData.Init()),
            ("test set-up", () => BeforeScene?.Invoke()),
            ("scene", () => SceneTable.Register(0, "Metrics", _ => BuildScene())));
        if (waitForConfig) WaitForDownload();
        h.Step(1, 0.25f);
        return h;
    }

    static void WaitForDownload()
    {
        var download = VexaMetricsWrapper.configDownload;
        Assert.NotNull(download);
        Assert.True(download!.Wait(TimeSpan.FromSeconds(20)), "the configuration download did not end");
    }

    static void BuildScene()
    {
        new SceneObject("VexaTools").AddComponent<VexaTools>();
        new SceneObject("VexaMetrics").AddComponent<VexaMetricsWrapper>();
    }

    /// <summary>Ends this run through the quit path and starts the next over the same folder, as a new process would.</summary>
    public EngineHost Restart()
    {
        host.Quit();
        host.Dispose();
        SdkRun.ResetSdk();
        Settings.Set(VexaMetricsWrapper.SETTING_METRICS_HOST, server.BaseAddress);
        return Start();
    }

    /// <summary>The Android side's answer to the referrer request (none: the answer without a source).</summary>
    public static void AnswerReferrer(string? text) => VexaTools.TryInvokeEvent(VexaTools.EVENT_ON_RECEIVED_INSTALL_REFERER, text);

    /// <summary>Waits for the configuration download (on the thread pool) and runs the frame that handles it.</summary>
    public void DeliverConfig(float dt = 0.25f)
    {
        WaitForDownload();
        host.Step(1, dt);
    }

    /// <summary>Waits until every post handed over has been answered, then runs a frame to log the answers.</summary>
    public void DrainPosts()
    {
        var http = Assert.IsType<VexaMetricsHttpSender>(VexaMetricsWrapper.sender);
        Assert.True(http.Drain(TimeSpan.FromSeconds(20)), "posts did not finish");
        host.Step(1);
    }

    /// <summary>Starts, serves <paramref name="document"/>, answers the referrer and runs until the client has initialised.</summary>
    public EngineHost StartInitialized(string document, string? referrer = "utm_source=store&utm_medium=organic")
    {
        var h = StartInitializedOrNot(document, referrer);
        Assert.True(VexaMetricsWrapper.initialized, "the client did not initialise");
        return h;
    }

    /// <summary>As <see cref="StartInitialized"/>, for documents or faults that keep the client from initialising.</summary>
    public EngineHost StartInitializedOrNot(string document, string? referrer = "utm_source=store&utm_medium=organic")
    {
        server.SetMetricsConfig(document);
        var h = Start();
        AnswerReferrer(referrer);
        DeliverConfig();
        return h;
    }

    /// <summary>The client's SDK debug lines, oldest first, without their colour tags.</summary>
    public static string[] SdkLines() =>
        ContentSDKDebugging.logQueue.Where(l => l.service_name == SDKDebug.ServiceName.VexaMetrics)
            .Reverse().Select(l => StripColour(l.message)).ToArray();

    public static string StripColour(string line)
    {
        if (!line.StartsWith("<color=#", StringComparison.Ordinal) || !line.EndsWith("</color>", StringComparison.Ordinal)) return line;
        int open = line.IndexOf('>');
        return line.Substring(open + 1, line.Length - open - 1 - "</color>".Length);
    }

    /// <summary>Every record that reached the server, in arrival order, as its "value" object.</summary>
    public JsonElement[] ArrivedRecords() =>
        server.MetricsPosts.SelectMany(p => JsonDocument.Parse(p.Body).RootElement.GetProperty("records").EnumerateArray()
            .Select(r => r.GetProperty("value").Clone()).ToArray()).ToArray();

    public string[] ArrivedNames() => ArrivedRecords().Select(r => r.GetProperty("ev").GetString()!).ToArray();

    /// <summary>A configuration document: <paramref name="customRules"/> and <paramref name="defaultRules"/> are the insides of the two lists.</summary>
    public static string Document(string customRules = "", string defaultRules = "", string extra = "") =>
        "{\"country\":\"DE\",\"trackingEndpoint\":\"{base}/track\",\"defaultEventsEnabled\":true,\"customEventsEnabled\":true,"
        + "\"maxSessionLength\":86400,\"value_schema\":\"test_schema\",\"platformId\":7,\"timestamp\":0"
        + (extra.Length > 0 ? "," + extra : "")
        + ",\"defaultEvents\":[" + defaultRules + "],\"customEvents\":[" + customRules + "]}";

    public static string Rule(string name, double p = 1.0, int mts = -1, int mp = -1, bool en = true, string pr = "") =>
        string.Create(System.Globalization.CultureInfo.InvariantCulture,
            $"{{\"ev\":\"{name}\",\"en\":{(en ? "true" : "false")},\"mts\":{mts},\"mp\":{mp},\"p\":{p}{(pr.Length > 0 ? ",\"pr\":[" + pr + "]" : "")}}}");

    /// <summary>Saved data as earlier runs left it: <paramref name="sessions"/> finished runs, then the given keys.</summary>
    public void PrepareSavedData(int sessions, params (string key, string value)[] pairs)
    {
        for (int i = 0; i < sessions; i++)
        {
            VexaWORKS.SavedData.Init();
            if (i == sessions - 1) foreach (var (key, value) in pairs) VexaWORKS.SavedData.SetString(key, value);
            VexaWORKS.SavedData.Save();
            Assert.True(VexaWORKS.SavedData.DrainWrites(TimeSpan.FromSeconds(10)));
            Prefs.Save();
            VexaWORKS.SavedData.ResetStatics();
        }
    }

    public void Dispose()
    {
        sdk.Dispose();
        ConfigRun.Sync(() => server.DisposeAsync().AsTask());
    }
}

/// <summary>A sender that keeps every body instead of posting it.</summary>
internal sealed class SinkSender : IVexaMetricsSender
{
    public readonly List<string> bodies = new();

    public void Post(string url, string body, Action<string> answer) => bodies.Add(body);

    public JsonElement[] Records() =>
        bodies.SelectMany(b => JsonDocument.Parse(b).RootElement.GetProperty("records").EnumerateArray()
            .Select(r => r.GetProperty("value").Clone()).ToArray()).ToArray();
}

/// <summary>The client initialised straight from a document: no download, no scene, posts kept by a sink.</summary>
internal static class DirectClient
{
    /// <summary>A host over the run's folder with the saved data up; frames move the clock.</summary>
    public static EngineHost Start(SdkRun sdk) => sdk.Start(null, ("saved data", () => VexaWORKS.SavedData.Init()));

    public static SinkSender Init(string document, double percentage = 0.5)
    {
        var sink = new SinkSender();
        VexaMetricsWrapper.sender = sink;
        VexaWORKS.SavedData.SetDouble(VexaMetricsWrapper.PERCENTAGE_KEY, percentage);
        VexaMetricsWrapper.installSourceLoaded = true;
        var routine = VexaMetricsWrapper.OnConfigLoaded(VexaMetricsWrapper.ParseConfig(document.Replace("{base}", "http://127.0.0.1:9")));
        for (int i = 0; routine.MoveNext(); i++) Assert.True(i < 10, "the initialisation waited");
        Assert.True(VexaMetricsWrapper.initialized);
        return sink;
    }

    /// <summary>The results the callback receives for one tracked custom event each.</summary>
    public static List<SendResult> Track(string name, int times, int parameters = 0, EventType type = EventType.customEvent)
    {
        var results = new List<SendResult>();
        for (int i = 0; i < times; i++)
        {
            Dictionary<string, string?>? map = parameters == 0 ? null : Enumerable.Range(0, parameters).ToDictionary(k => "k" + k, k => (string?)"v");
            VexaMetricsWrapper.TryTrackEvent(name, map, type, results.Add);
        }
        return results;
    }
}
