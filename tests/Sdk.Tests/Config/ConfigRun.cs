using Engine;
using Microsoft.Extensions.Time.Testing;
using Platform.AdQuality;
using Sdk.Tests.SavedData;
using VexaWORKS;

namespace Sdk.Tests.Config;

/// <summary>
/// One run of the SDK's configuration services over a temporary data folder, with clean statics,
/// a recorded metrics listener and a captured log. Frames are driven with scripted frame times.
/// </summary>
public sealed class ConfigRun : IDisposable
{
    public readonly SavedDataRun saved;
    public readonly MetricsRecorder metrics = new();
    readonly List<string> log = new();
    public readonly int mainThread = Environment.CurrentManagedThreadId;
    /// <summary>The clock of the ad-quality fall-back and of the plugin stand-in's answer: it moves only when a test says.</summary>
    public readonly FakeTimeProvider clock = new();

    EngineHost host => saved.Host;

    public ConfigRun()
    {
        saved = new SavedDataRun("-config");
        ResetServices();
        Log.messageReceived += OnLog;
    }

    public string Folder => saved.Folder;
    public string CacheJson => Path.Combine(Folder, AppConfig.CONFIG_FILE_NAME_JSON);
    public string CacheXml => Path.Combine(Folder, AppConfig.CONFIG_FILE_NAME_XML);

    public string[] LogLines
    {
        get { lock (log) return log.ToArray(); }
    }

    void OnLog(string message, string stack, LogType type)
    {
        lock (log) log.Add(message);
    }

    public void ResetServices()
    {
        MainThread.Pump();
        AppConfig.Reset();
        ABTesting.Reset();
        PrivacySettings.Reset();
        SoomlaWrapper.Reset();
        IronSourceAdQuality.Reset();
        SoomlaWrapper.time = clock;
        IronSourceAdQuality.time = clock;
        AdServices.state = AdServices.STATE_DISABLED;
        metrics.configLoaded.Clear();
        VexaMetricsListener.SetListener(metrics);
        Application.internetReachability = NetworkReachability.ReachableViaLocalAreaNetwork;
        Application.bundleIdentifier = "com.vexaworks.vexatown";
        Application.systemLanguage = SystemLanguage.English;
        // Closed ports unless a test points the hosts at its dev server.
        Settings.Set(AppConfig.SETTING_CONFIG_URL_1, "http://127.0.0.1:9/config1/");
        Settings.Set(AppConfig.SETTING_CONFIG_URL_2, "http://127.0.0.1:9/config2/");
    }

    /// <summary>The SDK's start-up for these services: saved data, the bootstrap's hook, the configuration, A/B.</summary>
    public void Start()
    {
        saved.Init();
        SoomlaWrapper.Init();
        AppConfig.Init();
        ABTesting.Init();
    }

    /// <summary>One engine frame of scripted time (posted work runs in it), then the configuration's per-frame step.</summary>
    public void Frame(float dt = 1f / 60)
    {
        host.Step(1, dt);
        AppConfig.Update();
    }

    public void Frames(int count, float dt = 1f / 60)
    {
        for (int i = 0; i < count; i++) Frame(dt);
    }

    /// <summary>Frames until the condition holds; a download in flight is waited for before each frame.</summary>
    public void RunUntil(Func<bool> condition, int maxFrames = 600, float dt = 1f / 60, bool waitForDownloads = true)
    {
        for (int i = 0; i < maxFrames; i++)
        {
            if (condition()) return;
            if (waitForDownloads) WaitForDownload();
            Frame(dt);
        }
        Assert.True(condition(), "condition not reached in " + maxFrames + " frames");
    }

    /// <summary>Waits, on the test's main thread, for work that another thread finishes.</summary>
    public static void Await(Task task) => Assert.True(task.Wait(TimeSpan.FromSeconds(20)), "background work did not end");

    /// <summary>Runs asynchronous work on the thread pool and blocks for it, so that none of its
    /// continuations wait for the main thread's next frame.</summary>
    public static T Sync<T>(Func<Task<T>> work)
    {
        var task = Task.Run(work);
        Await(task);
        return task.Result;
    }

    public static void Sync(Func<Task> work) => Await(Task.Run(work));

    public static void WaitForDownload()
    {
        var loader = AppConfig.config_loader;
        if (loader != null && !loader.isDone)
            Assert.True(loader.completion.Wait(TimeSpan.FromSeconds(20)), "download did not end");
    }

    /// <summary>Frames until the condition holds, for work that other threads finish (file writes).</summary>
    public void WaitUntil(Func<bool> condition)
    {
        var clock = System.Diagnostics.Stopwatch.StartNew();
        while (!condition())
        {
            Assert.True(clock.Elapsed < TimeSpan.FromSeconds(20), "condition not reached");
            Thread.Yield();
            Frame();
        }
    }

    public static string? ReadIfPresent(string path)
    {
        try { return File.Exists(path) ? File.ReadAllText(path) : null; }
        catch (IOException) { return null; }
    }

    /// <summary>A small valid document; <paramref name="settings"/> is the inside of its settings object.</summary>
    public static string Document(string settings = "\"ads_enabled\":true", string country = "US", string productionAppId = "1591") =>
        "{\"info\":{\"bundle_id\":\"com.vexaworks.vexatown\",\"production_app_id\":\"" + productionAppId + "\",\"country\":\"" + country
        + "\"},\"ads\":[],\"settings\":{" + settings + "},\"ad_networks\":[]}";

    /// <summary>Starts offline over a cached document and runs until it has been applied.</summary>
    public void StartFromCache(string document)
    {
        File.WriteAllText(CacheJson, document);
        Offline();
        Start();
        RunUntil(() => metrics.configLoaded.Count > 0, 10);
        Assert.Equal("cached", metrics.configLoaded[0].source);
    }

    public void Offline() => Application.internetReachability = NetworkReachability.NotReachable;

    public void Dispose()
    {
        Log.messageReceived -= OnLog;
        AppConfig.config_loader?.Abort();
        ResetServices();
        VexaMetricsListener.SetListener(null);
        saved.Dispose();
    }
}

public sealed class MetricsRecorder : IVexaMetricsBaseListener
{
    public readonly List<(string source, int loadTime)> configLoaded = new();
    /// <summary>The ad adapters' load reports.</summary>
    public readonly List<(int time, bool success, string? reason, int attempt, string network, string type)> adLoads = new();
    /// <summary>Engine real time at each report.</summary>
    public readonly List<float> reportedAt = new();

    public void TrackConfigLoaded(string source, int loadTime)
    {
        configLoaded.Add((source, loadTime));
        reportedAt.Add(Time.realtimeSinceStartup);
    }

    public void TrackFPS(int seconds, int fps_total, int fps_minute) { }
    public void TrackLocationFPS(string source, int fps) { }
    public void TrackException(string exception, string scene) { }
    public void TrackANR() { }
    public void TrackCustomEvent(string _eventName, string? _category, string? _action, string? _label, double? _value, Action<int>? _actionOnSent) { }
    public void TrackPageView(string _label, int? _timeSpent) { }
    public void TrackAdLoaded(int _adLoadTime, bool _adLoadSuccess, string? _loadFailReason, int _loadAttempt, string _adNetworkName, string _adFormat) =>
        adLoads.Add((_adLoadTime, _adLoadSuccess, _loadFailReason, _loadAttempt, _adNetworkName, _adFormat));
}

/// <summary>A random source that always draws the same share and the same index.</summary>
public sealed class FixedRandom(double share, int index = 0) : Random
{
    public override double NextDouble() => share;
    public override int Next(int maxValue) => Math.Min(index, maxValue - 1);
}
