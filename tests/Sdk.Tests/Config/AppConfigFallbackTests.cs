/*
 * Checks how the SDK picks a configuration when no host delivers one: two host addresses in turn,
 * then the cached file, then the packed asset, then a failed state with a timed retry. The tests
 * arrange the files and settings in a ConfigRun, call AppConfig.Init directly or through
 * run.Start, and then mostly drive frames by hand. AppConfig and its neighbours are static, so
 * files, settings and reachability must be in place before start-up. With quarter-second frames,
 * expected load times and retry moments follow from counting frames.
 */
using Engine;
using Platform.AdQuality;
using VexaWORKS;

namespace Sdk.Tests.Config;

/// <summary>Start-up and the fall-back chain without any configuration host.</summary>
public class AppConfigFallbackTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance for every test case, so each one gets its own folder and freshly
    /// reset statics, and Dispose resets them again for the next.
    /// </summary>
    readonly ConfigRun run = new();

    public void Dispose() => run.Dispose();

    /// <summary>
    /// The rows cover the derivation's edge cases: an id of "0" leaves production_app_id out of the
    /// query, ChineseSimplified falls back to lang=en, a leading "air." is dropped from the file
    /// name, and an identifier without dots gets the postfix ".free".
    /// </summary>
    [Theory]
    [InlineData("com.vexaworks.app.town.free", SystemLanguage.English, "1591", "com.vexaworks.app.town.free.android.json?lang=en&production_app_id=1591", AppConfig.ACCOUNT_VEXAWORKS, ".free")]
    [InlineData("com.corvane.kids.full", SystemLanguage.German, "0", "com.corvane.kids.full.android.json?lang=de", AppConfig.ACCOUNT_CORVANE, ".full")]
    [InlineData("com.glimandmossbabygames.farm", SystemLanguage.ChineseSimplified, "77", "com.glimandmossbabygames.farm.android.json?lang=en&production_app_id=77", AppConfig.ACCOUNT_GLIM_AND_MOSS, ".farm")]
    [InlineData("air.games.mintleaf.pony", SystemLanguage.French, "1591", "games.mintleaf.pony.android.json?lang=fr&production_app_id=1591", AppConfig.ACCOUNT_MINTLEAF, ".pony")]
    [InlineData("vexatown", SystemLanguage.English, "1591", "vexatown.android.json?lang=en&production_app_id=1591", AppConfig.ACCOUNT_VEXAWORKS, ".free")]
    public void Addresses_account_and_postfix_come_from_the_bundle_identifier(string bundle, SystemLanguage language,
        string productionAppId, string path, int account, string postfix)
    {
        Application.bundleIdentifier = bundle;
        Application.systemLanguage = language;
        // One address ends in a slash and the other does not; both must come out with exactly one
        // slash before the file name.
        Settings.Set(AppConfig.SETTING_CONFIG_URL_1, "http://127.0.0.1:9/first/");
        Settings.Set(AppConfig.SETTING_CONFIG_URL_2, "http://127.0.0.1:9/second");
        // Has to precede Init, which builds the query from the id known at that moment.
        AppConfig.production_app_id = productionAppId;

        AppConfig.Init();

        Assert.Equal(new[] { "http://127.0.0.1:9/first/" + path, "http://127.0.0.1:9/second/" + path }, AppConfig.config_urls);
        Assert.Equal(account, AppConfig.account);
        Assert.Equal(postfix, AppConfig.bundle_id_postfix);
        Assert.Equal("android", AppConfig.platform_name);
        // No frame has run since Init, so the first address is still loading whatever becomes of
        // the connection.
        Assert.Equal(AppConfig.STATE_LOADING, AppConfig.state);
        Assert.Equal(AppConfig.config_urls[0], AppConfig.config_loader!.url);
    }

    [Fact]
    public void Without_host_settings_the_download_goes_to_the_dev_servers_default_address()
    {
        // ConfigRun has set both hosts to closed ports, so the settings must be removed to reach
        // the built-in default address.
        Settings.Remove(AppConfig.SETTING_CONFIG_URL_1);
        Settings.Remove(AppConfig.SETTING_CONFIG_URL_2);
        // Created before the start so that it is already listening when the request goes out.
        using var outgoing = new global::Tests.Shared.OutgoingConnections();

        run.Start();
        ConfigRun.WaitForDownload();

        Assert.Contains(outgoing.Requests, r => r.StartsWith("http://127.0.0.1:8765/config1/com.vexaworks.vexatown.android.json", StringComparison.Ordinal));
    }

    [Fact]
    public void Offline_the_packed_copy_of_this_platform_is_the_one_applied()
    {
        var packed = Directory.CreateDirectory(Path.Combine(run.Folder, "packed")).FullName;
        // Each platform's file carries a different id, so the 701 asserted below can only come
        // from the Android one.
        File.WriteAllText(Path.Combine(packed, AppConfig.CONFIG_FILE_NAME_ANDROID), ConfigRun.Document(productionAppId: "701"));
        File.WriteAllText(Path.Combine(packed, AppConfig.CONFIG_FILE_NAME_IOS), ConfigRun.Document(productionAppId: "702"));
        File.WriteAllText(Path.Combine(packed, AppConfig.CONFIG_FILE_NAME_AMAZON), ConfigRun.Document(productionAppId: "703"));
        Resources.AssetsRoot = packed;
        run.Offline();

        run.Start();
        run.RunUntil(() => run.metrics.configLoaded.Count > 0, 10);

        Assert.Equal("embedded", run.metrics.configLoaded[0].source);
        Assert.Equal("701", AppConfig.production_app_id);
    }

    [Fact]
    public void Offline_with_a_cache_applies_the_cached_copy()
    {
        string document = ConfigRun.Document(country: "DE");
        File.WriteAllText(run.CacheJson, document);
        run.Offline();
        run.Start();

        run.Frames(2, 0.25f);

        // Offline, each frame gives up one host: two frames of 0.25 s make the 500 ms reported
        // here and the two failure lines counted below.
        Assert.Equal(new[] { ("cached", 500) }, run.metrics.configLoaded);
        Assert.Equal("DE", AppConfig.info!.country);
        Assert.True(AppConfig.settings!.ads_enabled);
        Assert.False(AppConfig.using_embeded_config);
        Assert.Equal(2, run.LogLines.Count(l => l == "Config failed to load"));
        Assert.Contains("Config loaded from: cached", run.LogLines);
        Assert.Contains("Config loaded: com.vexaworks.vexatown", run.LogLines);
        // The document does not mention rewarded_ads_enabled, so this logs the value a missing
        // setting takes.
        Assert.Contains("App config rewarded_ads_enabled: False", run.LogLines);
        Assert.Equal(AppConfig.STATE_LOADED, AppConfig.state);
        // Applying the cached copy must leave the file's content as it was.
        Assert.Equal(document, File.ReadAllText(run.CacheJson));
    }

    [Fact]
    public void The_applied_frame_time_cap_reaches_the_frame_time_utilities()
    {
        // The cap only takes effect once the document is applied, which StartFromCache waits for;
        // the 3 s frame after it is then cut to 2 s.
        run.StartFromCache(ConfigRun.Document("\"unscaled_delta_time_cap\":2"));
        run.Frame(3f);
        Assert.Equal(2f, VexaWORKS.Utils.TimeUtils.unscaled_delta_time);
    }

    [Fact]
    public void Offline_without_a_cache_applies_the_packed_copy_as_country_XX()
    {
        run.Offline();
        run.Start();
        var initialised = 0;
        // Subscribing after Start is early enough, because nothing is applied until frames run.
        AppConfig.OnConfigInitialized += () => initialised++;

        // The copy is applied in the second frame (500 ms); the third shows that it is not applied
        // again.
        run.Frames(3, 0.25f);

        Assert.Equal(new[] { ("embedded", 500) }, run.metrics.configLoaded);
        Assert.Equal(1, initialised);
        Assert.True(AppConfig.using_embeded_config);
        Assert.Equal("XX", AppConfig.info!.country);
        Assert.Equal("com.vexaworks.vexatown", AppConfig.info.bundle_id);
        Assert.Equal("1591", AppConfig.production_app_id);
        Assert.Equal(new[] { 7, 4, 3, 17 }, AppConfig.ad_networks!.Select(n => n.ad_network_id));
        Assert.Contains("Config loaded from: embedded", run.LogLines);
        // The packed copy is not written to the cache, so a later start cannot mistake it for a
        // downloaded document.
        Assert.False(File.Exists(run.CacheJson));
    }

    [Fact]
    public void With_nothing_to_apply_the_state_fails_and_a_new_download_starts_after_30_s()
    {
        // An empty asset folder, together with no cache file, removes both fall-backs.
        var empty = Directory.CreateDirectory(Path.Combine(run.Folder, "no-assets")).FullName;
        Resources.AssetsRoot = empty;
        var states = new List<int>();
        run.Offline();
        run.Start();
        // Added after Start, so the first change to loading is not recorded and the list begins
        // with the failure.
        AppConfig.OnStateChanged += states.Add;

        run.Frames(2, 0.25f);
        Assert.Equal(AppConfig.STATE_FAILED, AppConfig.state);
        // After the second host the index has wrapped to 0, so the retry begins with the first
        // host.
        Assert.Equal(0, AppConfig.url_index);
        Assert.Null(AppConfig.info);
        Assert.Empty(run.metrics.configLoaded);

        // The network is back from here on, yet the retry still waits out its delay.
        Application.internetReachability = NetworkReachability.ReachableViaLocalAreaNetwork;
        // 119 frames of 0.25 s are 29.75 s, just short of the delay; the single frame further down
        // completes 30 s.
        run.Frames(119, 0.25f);
        Assert.Equal(AppConfig.STATE_FAILED, AppConfig.state);
        Assert.Equal(1, run.LogLines.Count(l => l.StartsWith("Loading config: ", StringComparison.Ordinal) && l.EndsWith(AppConfig.config_urls[0], StringComparison.Ordinal)));

        run.Frame(0.25f);
        Assert.Equal(AppConfig.STATE_LOADING, AppConfig.state);
        Assert.Equal(AppConfig.config_urls[0], AppConfig.config_loader!.url);
        Assert.Equal(2, run.LogLines.Count(l => l == "Loading config: " + AppConfig.config_urls[0]));
        Assert.Equal(new[] { AppConfig.STATE_FAILED, AppConfig.STATE_LOADING }, states);
    }

    [Fact]
    public void A_cached_copy_that_does_not_map_falls_through_to_the_packed_copy_once()
    {
        // The JSON is well formed, but ads_enabled holds a string where a boolean is expected, so
        // the failure comes from mapping and not from parsing.
        File.WriteAllText(run.CacheJson, "{\"info\":{\"bundle_id\":\"x\"},\"settings\":{\"ads_enabled\":\"yes\"}}");
        run.Offline();
        run.Start();

        // Two frames more than the chain needs, so a repeated attempt would show up as a second
        // report or error line.
        run.Frames(4, 0.25f);

        Assert.Equal(new[] { ("embedded", 500) }, run.metrics.configLoaded);
        Assert.Single(run.LogLines, l => l.StartsWith("AppConfig: Failed to initialize AppConfig with error: ", StringComparison.Ordinal));
        Assert.Equal(AppConfig.STATE_LOADING, AppConfig.state); // the packed copy's ad-quality key waits for the service
    }

    [Fact]
    public void Once_a_document_is_applied_later_failures_keep_it()
    {
        // With an ad-quality key in the document, loading only completes when that service answers
        // or its time limit passes; a silent service leaves the limit as the only way out.
        IronSourceAdQuality.response = AdQualityResponse.Silent;
        File.WriteAllText(run.CacheJson, ConfigRun.Document("\"soomla_app_key\":\"k\",\"ads_enabled\":true"));
        run.Offline();
        run.Start();

        // Still offline for a minute of frames while the ad-quality service stays silent.
        run.Frames(240, 0.25f);
        // 240 frames are 60 s, twice the retry delay, but they do not move run.clock, so the time
        // limit has not run out and the state is still loading.
        Assert.Equal(AppConfig.STATE_LOADING, AppConfig.state);
        Assert.True(AppConfig.settings!.ads_enabled);
        Assert.Single(run.metrics.configLoaded);

        run.clock.Advance(TimeSpan.FromSeconds(5));
        // The time limit's work may finish on another thread, so it is awaited before the state is
        // read.
        ConfigRun.Await(SoomlaWrapper.timeout_task);
        Assert.Equal(AppConfig.STATE_LOADED, AppConfig.state);
        // Another offline minute after loading must not bring back a failure or a new download.
        run.Frames(240, 0.25f);
        Assert.Equal(AppConfig.STATE_LOADED, AppConfig.state);
    }

    [Fact]
    public void Outside_services_keys_never_reach_the_log()
    {
        // An immediate failure answer takes the service's error path, which must not log the key
        // either.
        IronSourceAdQuality.response = AdQualityResponse.Failure;
        IronSourceAdQuality.response_delay = TimeSpan.Zero;
        // The cached copy does not map (a wrong type beside a secret); the packed copy does.
        File.WriteAllText(run.CacheJson, ConfigRun.Document("\"singular_api_secret\":\"SECRET-BAD\",\"ads_enabled\":\"SECRET-BAD\""));
        var packed = Directory.CreateDirectory(Path.Combine(run.Folder, "packed")).FullName;
        File.WriteAllText(Path.Combine(packed, AppConfig.CONFIG_FILE_NAME_ANDROID), ConfigRun.Document(
            "\"soomla_app_key\":\"SECRET-AQ\",\"singular_api_key\":\"SECRET-SK\",\"singular_api_secret\":\"SECRET-SS\",\"ads_enabled\":true"));
        Resources.AssetsRoot = packed;
        run.Offline();
        run.Start();
        run.Frames(3, 0.25f);
        ConfigRun.Await(IronSourceAdQuality.last_response);
        // The answer's follow-up work is posted to the main thread and needs one more frame to
        // run.
        run.Frame();

        Assert.Equal(AppConfig.STATE_LOADED, AppConfig.state);
        // This and the next check prove that the secrets were really in use, so their absence from
        // the log means something.
        Assert.Equal("SECRET-AQ", IronSourceAdQuality.init_calls[0].appKey);
        Assert.Equal("SECRET-SS", AppConfig.settings!.singular_api_secret);
        Assert.Contains(run.LogLines, l => l.StartsWith("AppConfig: Failed to initialize AppConfig with error: ", StringComparison.Ordinal));
        // The cached copy puts a secret in the very field that fails to map, so an error text
        // quoting the offending value would be caught here.
        Assert.DoesNotContain(run.LogLines, l => l.Contains("SECRET", StringComparison.Ordinal));
    }
}
