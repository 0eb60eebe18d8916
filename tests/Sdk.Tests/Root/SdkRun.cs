using Engine;
using Firebase.Analytics;
using Microsoft.Extensions.Time.Testing;
using Platform.AdQuality;
using VexaWORKS;
using VexaWORKS.Utils.Debug.Console;
using Root = VexaWORKS.VexaWORKS;

namespace Sdk.Tests.RootTests;

/// <summary>
/// A clean SDK over a temporary data folder: every SDK static reset, the configuration hosts pointed
/// at a closed port, the engine log captured. Scenes are registered by the test before <see cref="Start"/>.
/// </summary>
public sealed class SdkRun : IDisposable
{
    /// <summary>
    /// The clock of the SDK's waits on the thread pool (the ad-quality answer and its fall-back, the
    /// test network's loads): it moves only when a test moves it, so how fast the machine runs the
    /// frames never decides what a test sees.
    /// </summary>
    public readonly FakeTimeProvider clock = new();
    public string Folder { get; }
    public EngineHost? host { get; private set; }
    readonly List<(string message, LogType type)> log = new();

    public SdkRun()
    {
        Folder = Path.Combine(Path.GetTempPath(), "vexa-sdk-" + Guid.NewGuid().ToString("N")[..8]);
        Directory.CreateDirectory(Folder);
        EngineHost.ResetStatics();
        ResetSdk();
        SoomlaWrapper.time = clock;
        IronSourceAdQuality.time = clock;
        TestAdsWrapper.time = clock;
        Settings.Reset();
        Prefs.DeleteAll();
        FirebaseAnalytics.ClearLoggedEvents();
        Application.persistentDataPath = Folder;
        Application.bundleIdentifier = "com.vexaworks.vexatown";
        Application.platform = RuntimePlatform.Android;
        Application.version = "1.0.0";
        Settings.Set(AppConfig.SETTING_CONFIG_URL_1, "http://127.0.0.1:9/config1/");
        Settings.Set(AppConfig.SETTING_CONFIG_URL_2, "http://127.0.0.1:9/config2/");
        Settings.Set(VexaMetricsWrapper.SETTING_METRICS_HOST, "http://127.0.0.1:9");
        Log.messageReceived += OnLog;
    }

    public static void ResetSdk() => SdkStatics.Reset();

    void OnLog(string message, string stack, LogType type)
    {
        lock (log) log.Add((message, type));
    }

    public string[] LogLines
    {
        get { lock (log) return log.Select(l => l.message).ToArray(); }
    }

    public string[] Warnings
    {
        get { lock (log) return log.Where(l => l.type == LogType.Warning).Select(l => l.message).ToArray(); }
    }

    public string[] Errors
    {
        get { lock (log) return log.Where(l => l.type is LogType.Error or LogType.Exception).Select(l => l.message).ToArray(); }
    }

    /// <summary>Starts the host at <paramref name="startScene"/> with the given start-up hooks.</summary>
    public EngineHost Start(int? startScene, params (string, Action)[] startup)
    {
        var options = new EngineHostOptions { DataPath = Folder, StartScene = startScene };
        options.Startup.AddRange(startup);
        host = new EngineHost(options);
        return host;
    }

    public void Dispose()
    {
        Log.messageReceived -= OnLog;
        VexaWORKS.SavedData.DrainWrites(TimeSpan.FromSeconds(10));
        host?.Dispose();
        ResetSdk();
        Prefs.DeleteAll();
        Settings.Reset();
        try { Directory.Delete(Folder, true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
    }
}
