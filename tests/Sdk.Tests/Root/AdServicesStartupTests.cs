/*
 * Checks how AdServices gets from start-up to its enabled or disabled state, using fake adapters
 * in place of real ad networks. Tests put adapters into the uninitialised list, write a
 * configuration with Configure, mark it as loaded and call Update, which does the actual start.
 * The adapters write their calls to one shared list, so the order across networks can be compared
 * as a whole. AdServices and AppConfig are static, and each test starts its own SdkRun and
 * disposes of it.
 */
using Engine;
using VexaWORKS;

namespace Sdk.Tests.RootTests;

public sealed class AdServicesStartupTests : IDisposable
{
    readonly SdkRun run = new();
    readonly List<string> calls = new();

    public AdServicesStartupTests()
    {
        // Starts the run without a scene, so the tests call AdServices.Init and Update themselves
        // and decide when each step happens.
        run.Start(null);
        VexaWORKS.SavedData.Init();
    }

    public void Dispose() => run.Dispose();

    /// <summary>
    /// Records Init, Update and pause calls under the name Fake plus its id, for example
    /// Fake7.Init. The id must match an ad_network_id in the configuration for the adapter to be
    /// started.
    /// </summary>
    sealed class FakeAdapter : AdService
    {
        readonly List<string> calls;
        public bool failInit;
        public FakeAdapter(int id, List<string> calls) { service_id = id; this.calls = calls; title = "Fake" + id; }
        public override void SetData(AppConfigAdNetwork data) { }
        public override void Init()
        {
            calls.Add(title + ".Init");
            // Thrown after the call is recorded, so a failed start still appears in the list. The
            // inner exception is there because the logged error includes its message too.
            if (failInit) throw new InvalidOperationException("no key", new ArgumentException("inner"));
        }
        public override void Update() => calls.Add(title + ".Update");
        public override void OnApplicationPause(bool paused) => calls.Add(title + ".Pause(" + paused + ")");
    }

    static AppConfigAdNetwork Network(int id, bool enabled = true, bool allowNoComp = false) =>
        new() { ad_network_id = id, settings = new AppConfigAdNetworkSettings { enabled = enabled, allow_no_comp = allowNoComp } };

    /// <summary>
    /// Replaces the settings, networks and ads together but leaves AppConfig.state alone. The
    /// caller sets STATE_LOADED afterwards, which allows a test to check that a filled but not yet
    /// loaded configuration is ignored.
    /// </summary>
    static void Configure(bool adsEnabled, params AppConfigAdNetwork[] networks)
    {
        AppConfig.settings = new AppConfigSettings { ads_enabled = adsEnabled, rewarded_ads_enabled = true, first_ad_delay = 30, next_ad_delay = 45, forced_video_ad_interval = 120 };
        AppConfig.ad_networks = networks.ToList();
        // One interstitial unit per network, so that every set-up network has something to load.
        AppConfig.ads = new List<AppConfigLocation>
        {
            new()
            {
                keyword = "between_scenes",
                location_id = 1,
                ad = networks.Select(n => new AppConfigAd { ad_network_id = n.ad_network_id, enabled = true, key = "k" + n.ad_network_id, type = "interstitial", fill_rate = 1 }).ToList(),
            },
        };
    }

    [Fact]
    public void Init_sets_the_start_gaps_and_waits_for_the_configuration_until_it_is_loaded()
    {
        AdServices.Init();
        Assert.Equal(AdServices.STATE_LOADING_CONFIG, AdServices.state);
        // The start gaps of 90 and 600 hold only until the configuration is read; then
        // next_ad_delay becomes 45 and forced_location_delay 120, the values from Configure.
        Assert.Equal(90, AdServices.next_ad_delay);
        Assert.Equal(600, AdServices.forced_location_delay);

        AdServices.unintialized_ad_services.Add(new FakeAdapter(7, calls));
        Configure(true, Network(7));
        // The configuration is already filled in, but its state is not STATE_LOADED, so repeated
        // updates must neither change the state nor start the adapter.
        for (int i = 0; i < 3; i++) AdServices.Update();
        Assert.Equal(AdServices.STATE_LOADING_CONFIG, AdServices.state);
        Assert.Empty(calls);

        AppConfig.state = AppConfig.STATE_LOADED;
        AdServices.Update();
        Assert.Equal(AdServices.STATE_ENABLED, AdServices.state);
        Assert.Equal(new[] { "Fake7.Init" }, calls);
        Assert.Equal(45, AdServices.next_ad_delay);
        Assert.Equal(120, AdServices.forced_location_delay);
        Assert.Contains("Initializing AdServices with age over False, age 1, data False", run.LogLines);
    }

    /// <summary>
    /// Enabled needs both the global switch and at least one enabled network; when either is
    /// missing, the same single Update ends in the disabled state.
    /// </summary>
    [Theory]
    [InlineData(false, true, AdServices.STATE_DISABLED)]   // ads switched off
    [InlineData(true, false, AdServices.STATE_DISABLED)]   // the only network disabled
    [InlineData(true, true, AdServices.STATE_ENABLED)]
    public void Reading_the_configuration_ends_disabled_or_enabled(bool adsEnabled, bool networkEnabled, int expected)
    {
        AdServices.unintialized_ad_services.Add(new FakeAdapter(4, calls));
        AdServices.Init();
        Configure(adsEnabled, Network(4, networkEnabled));
        AppConfig.state = AppConfig.STATE_LOADED;
        AdServices.Update();
        Assert.Equal(expected, AdServices.state);
    }

    [Fact]
    public void Networks_start_in_configuration_order_and_a_failing_one_is_logged_and_left_out()
    {
        var kidoz = new FakeAdapter(4, calls) { failInit = true };
        // Added as 3, 4, 7 but configured as 7, 4, 99, 3, so the result shows which order counts.
        // Network 99 has no adapter and is passed over without stopping the ones after it.
        AdServices.unintialized_ad_services.AddRange(new AdService[] { new FakeAdapter(3, calls), kidoz, new FakeAdapter(7, calls) });
        AdServices.Init();
        Configure(true, Network(7), Network(4), Network(99), Network(3));
        AppConfig.state = AppConfig.STATE_LOADED;

        AdServices.Update();

        Assert.Equal(new[] { "Fake7.Init", "Fake4.Init", "Fake3.Init" }, calls);
        // Network 4 threw in Init and is missing, while network 3 after it still started. The
        // no-fill service comes last, behind the configured networks.
        Assert.Equal(new[] { 7, 3, AdService.SERVICE_NO_FILL }, AdServices.ad_services.Select(s => s.service_id));
        Assert.Contains("Failed to add ad service ID: Fake4 with error: no key\nInner Exception: inner", run.Errors);

        // Cleared so that only calls after start-up are compared. The adapter that failed gets
        // neither updates nor pause calls.
        calls.Clear();
        AdServices.Update();
        AdServices.OnApllicationPause(true);
        Assert.Equal(new[] { "Fake7.Update", "Fake3.Update", "Fake7.Pause(True)", "Fake3.Pause(True)" }, calls);
    }

    [Fact]
    public void A_privacy_wait_holds_the_mediation_until_the_answers_are_collected_and_unlocked()
    {
        AdServices.unintialized_ad_services.Add(new FakeAdapter(7, calls));
        // Must come before Init, which picks its first state from this flag.
        AdServices.WaitForPrivacySettings(true);
        AdServices.Init();
        Assert.Equal(AdServices.STATE_WAITING_FOR_PRIVACY_SETTINGS, AdServices.state);
        Configure(true, Network(7));
        AppConfig.state = AppConfig.STATE_LOADED;

        AdServices.Update();
        AdServices.PrivacySettingsCollected();
        AdServices.Update();
        // Collected answers alone don't end the wait, even with the configuration loaded.
        // UnlockPrivacyInit is needed too, and the next Update then goes on to start the networks.
        Assert.Equal(AdServices.STATE_WAITING_FOR_PRIVACY_SETTINGS, AdServices.state);

        AdServices.UnlockPrivacyInit();
        AdServices.Update();
        Assert.Equal(AdServices.STATE_ENABLED, AdServices.state);
    }

    /// <summary>
    /// Both networks are enabled and have adapters, so allow_no_comp alone decides: with the age
    /// over the limit, network 3 is left out and network 7 starts. No unlock is needed here,
    /// because WaitForPrivacySettings was given false.
    /// </summary>
    [Fact]
    public void An_over_age_user_starts_only_networks_that_allow_it()
    {
        AdServices.unintialized_ad_services.AddRange(new AdService[] { new FakeAdapter(3, calls), new FakeAdapter(7, calls) });
        AdServices.WaitForPrivacySettings(false);
        AdServices.SetAgeOverKidsProtectionLimit(true);
        AdServices.PrivacySettingsCollected();
        AdServices.Init();
        Configure(true, Network(3, allowNoComp: false), Network(7, allowNoComp: true));
        AppConfig.state = AppConfig.STATE_LOADED;

        AdServices.Update();

        Assert.Equal(new[] { "Fake7.Init" }, calls);
        Assert.True(AdServices.age_over_kids_protection_limit);
    }

    [Fact]
    public void The_showing_state_returns_to_enabled_after_60_s_of_frames()
    {
        AdServices.state = AdServices.STATE_SHOWING_AD;
        AdServices.Update(); // arms the watchdog
        // 177 frames of a third of a second make 59 seconds, still inside the limit. The four
        // frames below bring it to 181, about 60.3 seconds, which is just past it.
        for (int i = 0; i < 59 * 3; i++)
        {
            run.host!.Step(1, 1f / 3f);
            AdServices.Update();
        }
        Assert.Equal(AdServices.STATE_SHOWING_AD, AdServices.state);
        for (int i = 0; i < 4; i++)
        {
            run.host!.Step(1, 1f / 3f);
            AdServices.Update();
        }
        Assert.Equal(AdServices.STATE_ENABLED, AdServices.state);
    }

    [Fact]
    public void Rewarded_ads_follow_the_configuration_then_the_state()
    {
        Assert.False(AdServices.RewardedAdsEnabled); // disabled before start-up
        AdServices.Init();
        Assert.True(AdServices.RewardedAdsEnabled);
        // Only the settings change here, not the state, so a configuration that switches rewarded
        // ads off wins over a state that would allow them.
        AppConfig.settings = new AppConfigSettings { rewarded_ads_enabled = false };
        Assert.False(AdServices.RewardedAdsEnabled);
    }
}
