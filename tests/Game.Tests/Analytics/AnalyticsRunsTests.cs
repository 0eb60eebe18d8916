/*
 * Plays the game twice against a local dev server over one data folder, then reads the SDK log
 * files, the posted event records and the log messages to tell events that come in each run from
 * those that come once. The constructor clears the statics and starts the server. PlayOneRun
 * clears them again at its end, so the second run behaves like a new launch that finds the first
 * one's saved data. Dispose lets pending writes finish before it deletes the folder.
 */
using System.Text.Json;
using DevServer;
using Engine;
using Platform.AdQuality;
using Singular;
using VexaWORKS;

namespace Game.Tests.Analytics;

/// <summary>Two whole runs of the game over one data folder with the dev server: the outside analytics services as a player's first two days see them.</summary>
public sealed class AnalyticsRunsTests : IDisposable
{
    /// <summary>
    /// A new folder for each test instance, so no earlier save can suppress the first_open event.
    /// </summary>
    readonly string folder = Path.Combine(Path.GetTempPath(), "vexa-analytics-" + Guid.NewGuid().ToString("N")[..8]);
    readonly DevServerHost server;
    /// <summary>
    /// Read and written under lock (lines), so messages logged from other threads cannot clash with
    /// the checks.
    /// </summary>
    readonly List<string> lines = new();
    EngineHost? host;

    public AnalyticsRunsTests()
    {
        Directory.CreateDirectory(folder);
        Reset();
        // Task.Run keeps the asynchronous start off the caller's synchronization context, so the
        // blocking Wait cannot deadlock on it.
        var start = Task.Run(() => DevServerHost.StartAsync(0, DocumentsFolder()));
        Assert.True(start.Wait(TimeSpan.FromSeconds(20)));
        server = start.Result;
    }

    public void Dispose()
    {
        host?.Dispose();
        // Queued writes must end before the folder goes, or one could still be writing into it.
        VexaWORKS.SavedData.DrainWrites(TimeSpan.FromSeconds(10));
        Reset();
        Assert.True(Task.Run(() => server.DisposeAsync().AsTask()).Wait(TimeSpan.FromSeconds(20)));
        // Deleting is best effort: a file that is still held open must not fail the test.
        try { Directory.Delete(folder, true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
    }

    static void Reset()
    {
        // Initialisation flags and settings are static, so without this a second run in the same
        // process would start out as already initialised.
        EngineHost.ResetStatics();
        SdkStatics.Reset();
        GameStatics.Reset();
        Settings.Reset();
    }

    static string DocumentsFolder()
    {
        // Climbs from the test binaries' folder until it meets the solution file, so the depth of
        // the build output does not matter.
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
            if (File.Exists(Path.Combine(dir.FullName, "VexaTown.slnx"))) return Path.Combine(dir.FullName, "tools", "devserver", "documents");
        throw new InvalidOperationException("repository root not found");
    }

    /// <summary>One run from the intro: 25 s on the start screen, then the quit path.</summary>
    void PlayOneRun()
    {
        // These addresses must be set again for each run, as Reset clears the settings.
        Settings.Set(AppConfig.SETTING_CONFIG_URL_1, server.ConfigBaseAddress(1));
        Settings.Set(AppConfig.SETTING_CONFIG_URL_2, server.ConfigBaseAddress(2));
        Settings.Set(VexaWORKS.SavedData.EVENT_HOST_SETTING, server.BaseAddress);
        Settings.Set(VexaMetricsWrapper.SETTING_METRICS_HOST, server.BaseAddress);
        var options = GameStartup.CreateOptions();
        options.DataPath = folder;
        host = new EngineHost(options);
        IronSourceAdQuality.response_delay = TimeSpan.Zero;
        Log.messageReceived += (m, _, _) => { lock (lines) lines.Add(m); };

        Assert.True(host.RunUntil(() => SceneManager.GetActiveScene().buildIndex == 1, 20f));
        Assert.True(host.RunUntil(() =>
        {
            // The downloads take real time on the thread pool; the frames wait for them.
            AppConfig.config_loader?.completion.Wait(TimeSpan.FromSeconds(10));
            VexaMetricsWrapper.configDownload?.Wait(TimeSpan.FromSeconds(10));
            Thread.Yield();
            return FirebaseWrapper.firebase_initialized && SingularWrapper.initialized && VexaMetricsWrapper.initialized;
        }, 20f), "Firebase " + FirebaseWrapper.firebase_initialized + ", Singular " + SingularWrapper.initialized + ", event service " + VexaMetricsWrapper.initialized);
        host.StepSeconds(25f);

        host.Quit();
        // Waits for the queued saves, so the next run finds them complete on disk.
        Assert.True(VexaWORKS.SavedData.DrainWrites(TimeSpan.FromSeconds(10)));
        host.Dispose();
        host = null;
        Reset();
    }

    /// <summary>
    /// Flattens the posts of both runs into event names: each body has a records array, and the
    /// name is at value.ev in each record.
    /// </summary>
    string[] ArrivedNames() =>
        server.MetricsPosts.SelectMany(p => JsonDocument.Parse(p.Body).RootElement.GetProperty("records").EnumerateArray()
            .Select(r => r.GetProperty("value").GetProperty("ev").GetString()!)).ToArray();

    [Fact]
    public void Both_adapters_start_each_run_first_open_and_the_start_screens_frame_rate_come_once_and_no_key_is_logged()
    {
        PlayOneRun();
        PlayOneRun();

        // Both runs write to the same log file, so a count of 2 means once per run and 1 means
        // once over both.
        var singular = File.ReadAllLines(Path.Combine(folder, SingularSDK.LOG_FILE));
        Assert.Equal(2, singular.Count(l => l.EndsWith(" Event app_open", StringComparison.Ordinal)));
        Assert.Equal(1, singular.Count(l => l.EndsWith(" Event first_open", StringComparison.Ordinal)));
        Assert.Equal(2, singular.Count(l => l.Contains(" SetCredentials key vex…, secret given", StringComparison.Ordinal)));
        lock (lines) Assert.Equal(2, lines.Count(l => l == "Firebase Analytics initialized"));
        Assert.Contains("[analytics collection on]", File.ReadAllText(Path.Combine(folder, Firebase.Analytics.FirebaseAnalytics.LOG_FILE)));

        var names = ArrivedNames();
        Assert.Equal(1, names.Count(n => n == "fps_location"));
        Assert.Equal(1, names.Count(n => n == "first_open"));
        Assert.Equal(2, names.Count(n => n == "app_open"));
        // Single also fails if more than one post carries the event.
        Assert.Contains("\"n\":\"StartScreen\"", server.MetricsPosts.Single(p => p.Body.Contains("fps_location", StringComparison.Ordinal)).Body);

        // The keys are read from the folder the server was started with, so the search below looks
        // for the values served to the game.
        var settings = JsonDocument.Parse(File.ReadAllText(Path.Combine(DocumentsFolder(), "com.vexaworks.vexatown.android.json"))).RootElement.GetProperty("settings");
        string key = settings.GetProperty("singular_api_key").GetString()!;
        string secret = settings.GetProperty("singular_api_secret").GetString()!;
        foreach (var file in Directory.EnumerateFiles(folder, "*", SearchOption.AllDirectories)
                     .Where(f => f.EndsWith(".log", StringComparison.Ordinal) || f.EndsWith(".txt", StringComparison.Ordinal)))
        {
            string text = File.ReadAllText(file);
            Assert.False(text.Contains(key, StringComparison.Ordinal) || text.Contains(secret, StringComparison.Ordinal), Path.GetFileName(file) + " names a key");
        }
        lock (lines) Assert.DoesNotContain(lines, l => l.Contains(key, StringComparison.Ordinal));
    }
}
