/*
 * Checks which HTTP answers AppConfig accepts as a configuration and what it then caches. One test
 * server plays both configuration hosts under the paths /c1/ and /c2/, and Serve gives both the
 * same answer, so falling over to the second host cannot change the outcome. Tests start a
 * ConfigRun, drive frames until the metrics report a loaded configuration, and then look at the
 * source, the applied values and the cache files. The host addresses must be set before run.Start.
 */
using Engine;
using Platform.AdQuality;
using Tests.Shared;
using VexaWORKS;

namespace Sdk.Tests.Config;

/// <summary>What counts as a downloaded document: the status, the size and the first characters of the answer.</summary>
public sealed class AppConfigAnswerTests : IDisposable
{
    /// <summary>
    /// The document name and query exactly as AppConfig asks for them; if the language or the app
    /// id differs, the pages served under this path are not found.
    /// </summary>
    const string Query = "com.vexaworks.vexatown.android.json?lang=en&production_app_id=1591";
    readonly ConfigRun run = new();
    readonly TestHttpServer server = new();

    public AppConfigAnswerTests()
    {
        Settings.Set(AppConfig.SETTING_CONFIG_URL_1, server.Url("/c1/"));
        Settings.Set(AppConfig.SETTING_CONFIG_URL_2, server.Url("/c2/"));
    }

    public void Dispose()
    {
        run.Dispose();
        server.Dispose();
    }

    /// <summary>
    /// Calling it again replaces the earlier answer, which lets a test change what the hosts say in
    /// the middle of a run.
    /// </summary>
    void Serve(string body, int status = 200)
    {
        server.Page("/c1/" + Query, body, status);
        server.Page("/c2/" + Query, body, status);
    }

    /// <summary>
    /// The first four cases vary the lead before a valid document, and the last three send that
    /// same valid document with a status outside 2xx, so the status alone must cause the refusal.
    /// </summary>
    [Theory]
    [InlineData(200, "", true)]
    [InlineData(200, "\n\t  ", true)]
    [InlineData(200, "\uFEFF", true)]
    [InlineData(200, "\uFEFF \r\n", true)]
    [InlineData(404, "", false)]
    [InlineData(500, "", false)]
    [InlineData(302, "", false)]
    public void Only_a_2xx_answer_is_a_download_and_a_lead_of_white_space_or_a_BOM_is_the_same_document(int status, string lead, bool applied)
    {
        // ZZ marks the downloaded document and XX the packed one, so the country tells which was
        // applied.
        string document = ConfigRun.Document(country: "ZZ");
        Serve(lead + document, status);

        run.Start();
        run.RunUntil(() => run.metrics.configLoaded.Count > 0);
        // A few more frames would expose a second report, which Assert.Single below rejects.
        run.Frames(5);

        var source = Assert.Single(run.metrics.configLoaded).source;
        if (applied)
        {
            Assert.Equal(AppConfig.config_urls[0], source);
            Assert.Equal("ZZ", AppConfig.info!.country);
            // Kept as it came (a reader takes a byte-order mark for what it is).
            run.WaitUntil(() => ConfigRun.ReadIfPresent(run.CacheJson) == (lead + document).TrimStart('\uFEFF') && File.Exists(run.CacheXml));
        }
        else
        {
            // The error page's document is neither applied nor cached: the packed copy stands in.
            Assert.Equal("embedded", source);
            Assert.Equal("XX", AppConfig.info!.country);
            Assert.False(File.Exists(run.CacheJson));
            // Two refusals, one for each host.
            Assert.Equal(2, run.LogLines.Count(l => l.StartsWith("AppConfig: the answer from ", StringComparison.Ordinal)));
        }
    }

    [Theory]
    [InlineData(0, true)]
    [InlineData(1, false)]
    public void A_body_over_2_MB_is_a_failed_download(int over, bool applied)
    {
        string document = ConfigRun.Document(country: "ZZ");
        // White space after the document keeps it a document of exactly the size wanted.
        Serve(document + new string(' ', AppConfigRequest.MAX_BODY_BYTES - document.Length + over));

        run.Start();
        run.RunUntil(() => run.metrics.configLoaded.Count > 0);

        Assert.Equal(applied ? AppConfig.config_urls[0] : "embedded", run.metrics.configLoaded[0].source);
        if (!applied) Assert.Contains(run.LogLines, l => l.Contains("longer than 2097152 bytes", StringComparison.Ordinal));
    }

    [Fact]
    public void A_document_downloaded_while_another_awaits_confirmation_is_cached_for_the_next_start()
    {
        // The cached document waits for an ad-quality answer that never comes.
        IronSourceAdQuality.response = AdQualityResponse.Silent;
        string first = ConfigRun.Document("\"soomla_app_key\":\"k\",\"ads_enabled\":true", country: "DE");
        // Both hosts drop the connection, so the cached document is the only one available at the
        // start.
        server.Drop("/c1/" + Query).Drop("/c2/" + Query);
        run.StartFromCache(first);
        // Shows that the first document is still waiting; the rest of the test depends on that
        // state.
        Assert.True(AppConfig.initializing_app_config_data);

        // A later download (the retry after a failed state) brings a newer document.
        string newer = ConfigRun.Document(country: "FR");
        Serve(newer);
        // Reachability, the failed state and a retry time of 0 together make the next frame start
        // a new download without waiting out the retry delay.
        Application.internetReachability = NetworkReachability.ReachableViaLocalAreaNetwork;
        AppConfig.state = AppConfig.STATE_FAILED;
        AppConfig.retry_timeout = 0;
        run.Frame();
        run.WaitUntil(() => ConfigRun.ReadIfPresent(run.CacheJson) == newer);

        // The newer document went to the cache alone: DE stays in force for this run and no second
        // load is reported.
        Assert.Equal("DE", AppConfig.info!.country);
        Assert.Single(run.metrics.configLoaded);

        // Something that does not parse never replaces it.
        Serve("{\"info\":");
        AppConfig.state = AppConfig.STATE_FAILED;
        AppConfig.retry_timeout = 0;
        run.Frame();
        // There is no result to wait for when an answer is refused, so the test waits for the
        // download to end and runs ten frames to give a wrong write the chance to happen.
        ConfigRun.WaitForDownload();
        run.Frames(10);
        Assert.Equal(newer, File.ReadAllText(run.CacheJson));
    }

    [Fact]
    public void A_throwing_listener_in_the_apply_step_still_lets_the_configuration_load()
    {
        Serve(ConfigRun.Document());
        run.Start();
        Assert.Equal(ABTesting.STATE_INITIALIZING, ABTesting.state);
        // Three listeners throw at different points of the apply step: on the A/B state, on the
        // configuration and on its state.
        ABTesting.OnStateChanged += _ => throw new InvalidOperationException("A/B listener broke");
        AppConfig.OnConfigInitialized += () => throw new InvalidOperationException("config listener broke");
        AppConfig.OnStateChanged += _ => throw new InvalidOperationException("state listener broke");
        int initialised = 0;
        // Added after the throwing listener of the same event, so it is reached only if one
        // listener's exception does not stop the rest.
        AppConfig.OnConfigInitialized += () => initialised++;

        run.RunUntil(() => AppConfig.state == AppConfig.STATE_LOADED);

        Assert.Equal(1, initialised);
        Assert.Equal(ABTesting.STATE_DISABLED, ABTesting.state);
        Assert.True(PrivacySettings.privacy_settings_initialized);
        // The exception must end up in the log and not be swallowed silently.
        Assert.Contains(run.LogLines, l => l.Contains("A/B listener broke", StringComparison.Ordinal));
    }
}
