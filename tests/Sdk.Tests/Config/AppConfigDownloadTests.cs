/*
 * Runs AppConfig's download against a real dev server whose two base addresses act as the first
 * and second configuration host. Tests give the server a document and, where needed, a fault per
 * host, then start a ConfigRun and drive frames until a load is reported. The outcome is read from
 * the reported source, the applied settings, the cache files and the server's list of requests.
 * Timeouts are counted in frame time, so a test passes 30 seconds by stepping frames. Server start
 * and stop go through ConfigRun.Sync to keep the main thread from waiting on itself.
 */
using DevServer;
using Engine;
using Platform.AdQuality;
using VexaWORKS;

namespace Sdk.Tests.Config;

/// <summary>Downloads from the two configuration hosts of the dev server, on a loopback port of the system's choosing.</summary>
public class AppConfigDownloadTests : IDisposable
{
    const string Bundle = "com.vexaworks.vexatown";
    const string DocumentName = Bundle + ".android.json";
    readonly ConfigRun run;
    /// <summary>
    /// Assigned by Use; one test swaps it for another server, and Dispose stops whichever is
    /// current.
    /// </summary>
    DevServerHost server = null!;

    // The test thread is the engine's main thread, whose context runs posted work only at a frame:
    // the server is started and stopped on the thread pool, never awaited on that thread.
    public AppConfigDownloadTests()
    {
        run = new ConfigRun();
        // Port 0 asks the system for a free port. The run is created first because Use writes to
        // Settings.
        Use(ConfigRun.Sync(() => DevServerHost.StartAsync(0)));
    }

    public void Dispose()
    {
        // The run ends before the server, so no download is still being driven when the server
        // goes away.
        run.Dispose();
        ConfigRun.Sync(() => server.DisposeAsync().AsTask());
    }

    /// <summary>
    /// Has to be called before run.Start so that AppConfig picks up these addresses.
    /// </summary>
    void Use(DevServerHost host)
    {
        server = host;
        Settings.Set(AppConfig.SETTING_CONFIG_URL_1, server.ConfigBaseAddress(1));
        Settings.Set(AppConfig.SETTING_CONFIG_URL_2, server.ConfigBaseAddress(2));
    }

    /// <summary>
    /// The faults cover an error status, a body that is not JSON, a JSON document cut short and a
    /// dropped connection; each must lead to the second host in the same way.
    /// </summary>
    [Theory]
    [InlineData(ConfigFault.Http500)]
    [InlineData(ConfigFault.NotJson)]
    [InlineData(ConfigFault.Truncated)]
    [InlineData(ConfigFault.Drop)]
    public void When_the_first_host_fails_the_second_one_is_applied_once_and_cached(ConfigFault fault)
    {
        string document = ConfigRun.Document(country: "FR", productionAppId: "2024");
        server.SetConfigDocument(DocumentName, document);
        server.SetConfigFault(1, fault);
        int initialised = 0;

        run.Start();
        AppConfig.OnConfigInitialized += () => initialised++;
        run.RunUntil(() => run.metrics.configLoaded.Count > 0);
        // The XML file carries just the production app id, taken from the downloaded document:
        // 2024 here, not the 1591 sent in the request.
        string xml = "<?xml version=\"1.0\" encoding=\"utf-8\"?><data><settings><production_app_id>2024</production_app_id></settings></data>";
        run.WaitUntil(() => ConfigRun.ReadIfPresent(run.CacheJson) == document && ConfigRun.ReadIfPresent(run.CacheXml) == xml);
        // Extra frames after both files are written would reveal a second initialisation or a
        // further request.
        run.Frames(10);

        Assert.Equal(1, initialised);
        var (source, loadTime) = Assert.Single(run.metrics.configLoaded);
        Assert.Equal(AppConfig.config_urls[1], source);
        // The load time is whole milliseconds from the start of loading to the report, with the
        // fraction cut off: 0.25 s would give 250. It spans the failed first host as well.
        Assert.Equal((int)((run.metrics.reportedAt[0] - AppConfig.load_config_start_time) * 1000), loadTime);
        Assert.True(loadTime > 0);
        Assert.Single(run.LogLines, l => l == "Config failed to load");
        Assert.Contains("Config loaded from: " + AppConfig.config_urls[1], run.LogLines);
        Assert.Equal("FR", AppConfig.info!.country);
        Assert.Equal("2024", AppConfig.production_app_id);
        Assert.Equal(AppConfig.STATE_LOADED, AppConfig.state);
        // One request per host; neither is asked twice.
        Assert.Equal(2, server.ConfigRequests.Count);
    }

    [Theory]
    [InlineData(ConfigFault.Http500)]
    [InlineData(ConfigFault.NotJson)]
    [InlineData(ConfigFault.Truncated)]
    public void A_bad_answer_never_replaces_a_good_cache(ConfigFault fault)
    {
        string good = ConfigRun.Document(country: "DE");
        // Written before the start, so AppConfig finds a usable cache when both hosts have failed.
        File.WriteAllText(run.CacheJson, good);
        server.SetConfigDocument(DocumentName, ConfigRun.Document(country: "FR"));
        server.SetConfigFault(1, fault);
        server.SetConfigFault(2, fault);

        run.Start();
        run.RunUntil(() => run.metrics.configLoaded.Count > 0);
        run.Frames(30);

        Assert.Equal("cached", Assert.Single(run.metrics.configLoaded).source);
        Assert.Equal(2, server.ConfigRequests.Count);
        Assert.Equal("DE", AppConfig.info!.country);
        Assert.Equal(good, File.ReadAllText(run.CacheJson));
        // The cached copy was applied without being saved again, so no XML file appears beside it.
        Assert.False(File.Exists(run.CacheXml));
    }

    [Fact]
    public void A_slow_host_is_given_up_after_30_s_of_frames()
    {
        server.SetConfigDocument(DocumentName, ConfigRun.Document(country: "FR"));
        server.SetConfigFault(1, ConfigFault.Slow);

        run.Start();
        // 119 frames of 0.25 s make 29.75 s, still inside the limit. The next frame reaches
        // exactly 30 s and moves on to the second host. A quarter second has an exact binary form,
        // so no rounding error shifts the edge.
        run.Frames(119, 0.25f);
        Assert.Equal(0, AppConfig.url_index);
        Assert.Equal(AppConfig.STATE_LOADING, AppConfig.state);
        Assert.Empty(run.metrics.configLoaded);

        run.Frame(0.25f);
        Assert.Equal(1, AppConfig.url_index);
        run.RunUntil(() => run.metrics.configLoaded.Count > 0);
        Assert.Equal(AppConfig.config_urls[1], run.metrics.configLoaded[0].source);
    }

    [Fact]
    public void A_download_given_up_for_the_cached_copy_is_not_counted_again()
    {
        // The silent ad-quality service keeps the cached document unconfirmed, which holds the
        // state at loading for the rest of the test.
        IronSourceAdQuality.response = AdQualityResponse.Silent;
        File.WriteAllText(run.CacheJson, ConfigRun.Document("\"soomla_app_key\":\"k\",\"ads_enabled\":true"));
        server.SetConfigDocument(DocumentName, ConfigRun.Document(country: "FR"));
        server.SetConfigFault(1, ConfigFault.Slow);
        server.SetConfigFault(2, ConfigFault.Slow);

        run.Start();
        // 240 frames of 0.25 s are 60 s, or two time-outs of 30 s, one for each slow host. After
        // that the cached copy is taken.
        run.Frames(240, 0.25f);
        Assert.Equal("cached", Assert.Single(run.metrics.configLoaded).source);

        // The abandoned second download is still past its time-out while the service stays silent.
        run.Frames(20, 0.25f);
        // Two failures, one per host, although 5 more seconds have passed. Counting the abandoned
        // download again on each frame would raise this number and the fail counter.
        Assert.Equal(2, run.LogLines.Count(l => l == "Config failed to load"));
        Assert.Equal(1, AppConfig.app_config_fail_counter);
        Assert.Equal(AppConfig.STATE_LOADING, AppConfig.state);
    }

    [Fact]
    public void Requests_carry_the_language_and_the_production_app_id()
    {
        server.SetConfigDocument(DocumentName, ConfigRun.Document());
        // Set before the start because the language becomes part of the request; Spanish is sent
        // as es.
        Application.systemLanguage = SystemLanguage.Spanish;

        run.Start();
        run.RunUntil(() => run.metrics.configLoaded.Count > 0);

        // The first host answers properly, so the second must not be asked at all.
        var request = Assert.Single(server.ConfigRequests);
        Assert.Equal((1, DocumentName), (request.BaseNumber, request.DocumentName));
        Assert.Equal("es", request.Query["lang"]);
        Assert.Equal("1591", request.Query["production_app_id"]);
        Assert.Equal(AppConfig.config_urls[0], run.metrics.configLoaded[0].source);
    }

    [Fact]
    public void The_games_own_dev_document_is_served_and_applied()
    {
        // The server from the constructor is stopped before it is replaced, as Dispose stops only
        // the one held in the field.
        ConfigRun.Sync(() => server.DisposeAsync().AsTask());
        Use(ConfigRun.Sync(() => DevServerHost.StartAsync(0, Path.Combine(RepositoryRoot(), "tools", "devserver", "documents"))));

        run.Start();
        run.RunUntil(() => run.metrics.configLoaded.Count > 0);
        run.WaitUntil(() => File.Exists(run.CacheXml) && File.Exists(run.CacheJson)); // two files, written side by side

        Assert.Equal(AppConfig.config_urls[0], run.metrics.configLoaded[0].source);
        Assert.Equal(Bundle, AppConfig.info!.bundle_id);
        Assert.Equal("US", AppConfig.info.country);
        Assert.False(AppConfig.using_embeded_config);
        // The document points back at the server that served it.
        var served = File.ReadAllText(Path.Combine(RepositoryRoot(), "tools", "devserver", "documents", DocumentName)).Replace("{base}", server.BaseAddress);
        Assert.Equal(served, ConfigRun.ReadIfPresent(run.CacheJson));
        Assert.Equal(server.BaseAddress + "/adtracker", AppConfig.settings!.ad_tracker_link);
        Assert.Equal(server.BaseAddress + "/privacy/vexatown.html", AppConfig.settings.privacy_policy_link);
    }

    /// <summary>
    /// Walks up from the test's output folder until a folder contains the solution file, so the
    /// tests do not depend on the working directory. It throws when the root of the drive is passed
    /// without a match.
    /// </summary>
    static string RepositoryRoot()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
            if (File.Exists(Path.Combine(dir.FullName, "VexaTown.slnx"))) return dir.FullName;
        throw new DirectoryNotFoundException("repository root not found above " + AppContext.BaseDirectory);
    }
}
