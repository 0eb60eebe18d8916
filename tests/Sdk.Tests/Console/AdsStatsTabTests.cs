/*
 * Runs the console's Ads and Stats tabs against the static AdServices mediation, with fake
 * adapters whose answers a test chooses. The constructor starts the host with a Driver in the
 * scene, fills AppConfig and unlocks the console. A test then declares adapters with Network and
 * ad units with Placement, and calls Enable only after that, since the mediation reads them when
 * it starts. From there each stepped frame ticks the mediation and refreshes the visible tab, so
 * timers run down a little between an action and its assertion.
 */
using Engine;
using Engine.UI;
using Sdk.Tests.Ads;
using VexaWORKS;
using VexaWORKS.Utils.Debug.Console;

namespace Sdk.Tests.ConsoleTests;

/// <summary>The Ads and Stats tabs over a mediation ticked every frame, with recording adapters.</summary>
public sealed class AdsStatsTabTests : IDisposable
{
    /// <summary>
    /// Not started here, because the scene is built during Start and BuildScene has to be set
    /// before it.
    /// </summary>
    readonly ConsoleRun run = new(start: false);

    /// <summary>Ticks the mediation, as the SDK root does.</summary>
    sealed class Driver : Behaviour
    {
        /// <summary>
        /// Ties the mediation to host.Step: one tick for each stepped frame, so its timers and
        /// state move on only when a test steps.
        /// </summary>
        protected override void Update() => AdServices.Update();
    }

    public AdsStatsTabTests()
    {
        run.BuildScene = _ => new SceneObject("Driver").AddComponent<Driver>();
        run.Start();
        // Filled in after run.Start(), which resets the SDK's statics first.
        AppConfig.info = new AppConfigInfo { country = "US" };
        // Two of these numbers come back in the timer test: first_ad_delay 60 is the wait that the
        // Stats tab counts down, and next_ad_delay 90 must return once the timers are restored.
        AppConfig.settings = new AppConfigSettings { ads_enabled = true, rewarded_ads_enabled = true, interstitial_ads_enabled = true, next_ad_delay = 90, first_ad_delay = 60, forced_video_ad_interval = 600 };
        // Empty lists and not null, as Network and Placement add to them without a check.
        AppConfig.ad_networks = new List<AppConfigAdNetwork>();
        AppConfig.ads = new List<AppConfigLocation>();
        run.Unlock();
    }

    public void Dispose() => run.Dispose();

    ContentAds ads => run.window.content_ads!;
    ContentStats stats => run.window.content_stats!;

    /// <summary>
    /// Queues a fake adapter and adds a configuration entry with the same id, which is what links
    /// the two. The adapter is returned so that the test can choose its load and show answers; do
    /// so before Enable, when loading begins.
    /// </summary>
    FakeAdapter Network(int id, string title, Action<AppConfigAdNetworkSettings>? tune = null)
    {
        var adapter = new FakeAdapter(id);
        AdServices.unintialized_ad_services.Add(adapter);
        var network = new AppConfigAdNetwork { ad_network_id = id, title = title, settings = new AppConfigAdNetworkSettings { enabled = true } };
        tune?.Invoke(network.settings);
        AppConfig.ad_networks!.Add(network);
        return adapter;
    }

    /// <summary>
    /// The count is read before the entry is added, so the first placement gets location id 1 and
    /// the second 2.
    /// </summary>
    static void Placement(string keyword, params AppConfigAd[] entries) =>
        AppConfig.ads!.Add(new AppConfigLocation { keyword = keyword, location_id = AppConfig.ads.Count + 1, ad = entries.ToList() });

    /// <summary>
    /// Init puts the mediation to waiting for the configuration, the state change supplies it, and
    /// the two frames let the mediation become enabled and the tab make its rows.
    /// </summary>
    void Enable()
    {
        AdServices.Init();
        AppConfig.state = AppConfig.STATE_LOADED;
        run.host.Step(2);
    }

    /// <summary>
    /// Usable only until the mediation is enabled, because the status row is removed then.
    /// </summary>
    string Status => ads.loading_app_config!.GetComponentInChildren<Label>()!.text;

    static string Text(AdServiceData row) => row.title_obj!.GetComponentInChildren<Label>()!.text;

    /// <summary>
    /// The configuration's state decides first: a failed one is reported even while the mediation
    /// still waits for it. Only with a loaded configuration does the mediation's own state choose
    /// the text.
    /// </summary>
    [Theory]
    [InlineData(AppConfig.STATE_LOADING, AdServices.STATE_DISABLED, ContentAds.TEXT_LOADING_CONFIG)]
    [InlineData(AppConfig.STATE_FAILED, AdServices.STATE_LOADING_CONFIG, ContentAds.TEXT_CONFIG_FAILED)]
    [InlineData(AppConfig.STATE_DISABLED, AdServices.STATE_DISABLED, ContentAds.TEXT_CONFIG_DISABLED)]
    [InlineData(AppConfig.STATE_LOADED, AdServices.STATE_DISABLED, ContentAds.TEXT_ADS_DISABLED)]
    [InlineData(AppConfig.STATE_LOADED, AdServices.STATE_WAITING_FOR_PRIVACY_SETTINGS, ContentAds.TEXT_LOADING_ADS)]
    public void Until_the_mediation_is_enabled_the_status_row_tells_why(int configState, int adState, string text)
    {
        AppConfig.state = configState;
        AdServices.state = adState;
        run.ShowTab("Ads");
        run.host.Step(1);
        Assert.Equal(text, Status);
        Assert.Empty(ads.ad_service_data);
        Assert.True(ads.waiting_for_app_config);
    }

    [Fact]
    public void Each_unit_but_no_fill_gets_a_row_with_its_limits_and_state()
    {
        var iron = Network(AdService.SERVICE_IRONSOURCE, "ironSource");
        // The silent answer keeps this unit loading while the other one loads, so both colours can
        // be seen at once. The limit of 3 is what the loads left are counted from.
        Network(AdService.SERVICE_KIDOZ, "Kidoz", s => s.max_rewarded_video_attempts = 3).load = FakeAdapter.LoadAnswer.Silent;
        Placement("between_scenes", AdsRun.Ad(7, "i1", AdData.TYPE_INTERSTITIAL));
        Placement("watch_ad_button", AdsRun.Ad(4, "k1", AdData.TYPE_VIDEO));
        run.ShowTab("Ads");
        Enable();

        Assert.False(ads.waiting_for_app_config);
        Assert.True(ads.loading_app_config == null);
        Assert.Equal("Age over kids protection limit: False\nConsent to collect data: False", ads.consent_age_info!.text);
        // Two configured units and the no-fill placements' units, which get no row.
        Assert.Contains(AdServices.unique_ads, u => u.ad_network_id == AdService.SERVICE_NO_FILL);
        Assert.Equal(2, ads.ad_service_data.Count);
        var (ironRow, kidozRow) = (ads.ad_service_data[0], ads.ad_service_data[1]);
        // This network was given no limit, so both counts read unlimited.
        Assert.Equal("ironSource, type: interstitial, max load attempts: unlimited, loads left: unlimited, next load: 0.00s.", Text(ironRow));
        Assert.Equal((AdServiceData.TEXT_LOADED, Color.green), (ironRow.ad_state_button_text!.text, ironRow.ad_state_button_image!.color));
        Assert.Equal((AdServiceData.TEXT_LOADING, Color.yellow), (kidozRow.ad_state_button_text!.text, kidozRow.ad_state_button_image!.color));

        // Three failed loads of three: nothing more this session.
        var kidoz = kidozRow.ad_data!;
        kidoz.state = AdData.STATE_EMPTY;
        kidoz.attempt = 3;
        run.host.Step(1);
        Assert.Equal("Kidoz, type: video, max load attempts: 3, loads left: 0, next load: next session.", Text(kidozRow));
        Assert.Equal((AdServiceData.TEXT_EMPTY, Color.white), (kidozRow.ad_state_button_text!.text, kidozRow.ad_state_button_image!.color));
        // One attempt of three leaves two loads, and the stepped frame takes about 0.02 s off the
        // 2.5 s wait, hence 2.48.
        kidoz.attempt = 1;
        kidoz.preload_timeout = 2.5;
        run.host.Step(1);
        Assert.EndsWith("loads left: 2, next load: 2.48s.", Text(kidozRow));
        Assert.Empty(iron.shows);
    }

    [Fact]
    public void A_loaded_unit_shows_through_its_own_adapter_at_the_console_placement()
    {
        var iron = Network(AdService.SERVICE_IRONSOURCE, "ironSource");
        var kidoz = Network(AdService.SERVICE_KIDOZ, "Kidoz");
        kidoz.load = FakeAdapter.LoadAnswer.Silent;
        // Both units share one placement, in this order, so row 0 is ironSource and row 1 is
        // Kidoz.
        Placement("between_scenes", AdsRun.Ad(7, "i1", AdData.TYPE_INTERSTITIAL), AdsRun.Ad(4, "k1", AdData.TYPE_INTERSTITIAL));
        run.ShowTab("Ads");
        Enable();
        // Pacing would refuse "between_scenes" now: the console does not ask the mediation.
        Assert.False(AdServices.CanShowAd(AdLocation.KEYWORD_BETWEEN_SCENES, false));

        // Kidoz never answered its load, so this press must reach no adapter and leave no service
        // active.
        run.Click(ads.ad_service_data[1].GetComponentsInChildren<Button>().Single(b => b.sceneObject.name == "ShowButton"));
        Assert.Empty(kidoz.shows);
        Assert.Null(AdServices.active_service);

        run.Click(ads.ad_service_data[0].GetComponentsInChildren<Button>().Single(b => b.sceneObject.name == "ShowButton"));
        Assert.Single(iron.shows);
        Assert.Same(iron, AdServices.active_service);
        // The console shows under a placement of its own, with zeros for its ids, rather than
        // under between_scenes, whose location id is 1.
        Assert.Equal("debug_console", iron.location_showing!.keyword!.keyword);
        Assert.Equal((0, 0, 0, 0.0, 0), (iron.location_showing.location_id, iron.location_showing.campaign_id, iron.location_showing.ad_id, iron.location_showing.fill_rate, iron.location_showing.priority));
        // The mediation did not start this show, so its state stays enabled and it holds no finish
        // callback.
        Assert.Equal(AdServices.STATE_ENABLED, AdServices.state);
        Assert.Null(AdServices.m_onAdFinishedCallback);

        // A refused show leaves the active service and the unit's placement as they were.
        iron.Close(true);
        // Cleared by hand, so that a service found active at the end could only come from the
        // refused show.
        AdServices.active_service = null;
        var unit = ads.ad_service_data[0].ad_data!;
        var placement = AdServices.ad_locations.First(l => l.ad == unit);
        // The first show used the console's placement; putting the configured one back gives the
        // last assertion something to compare with.
        unit.ad_location = placement;
        // Only a loaded unit is passed on to its adapter, as the Kidoz press showed, and this one
        // has just been shown.
        unit.SetLoaded();
        iron.show = FakeAdapter.ShowAnswer.Refuse;
        ads.ad_service_data[0].ShowAd();
        // The second entry proves that the adapter was really asked and that the refusal came from
        // it.
        Assert.Equal(2, iron.shows.Count);
        Assert.Null(AdServices.active_service);
        Assert.Same(placement, unit.ad_location);
    }

    /// <summary>
    /// The format drops a leading zero (0.5 reads .5) and rounds 12.345 to 12.35; zero and anything
    /// below it count as ready.
    /// </summary>
    [Theory]
    [InlineData(0.5, ".5")]
    [InlineData(12.345, "12.35")]
    [InlineData(0, "Ready To Show")]
    [InlineData(-3, "Ready To Show")]
    public void Pacing_waits_read_with_at_most_two_decimals(double seconds, string text) => Assert.Equal(text, ContentStats.TimerText(seconds));

    [Fact]
    public void Shortening_then_restoring_the_timers_ends_in_a_restart_whose_units_get_rows()
    {
        Network(AdService.SERVICE_IRONSOURCE, "ironSource");
        Placement("between_scenes", AdsRun.Ad(7, "i1", AdData.TYPE_INTERSTITIAL));
        Placement("watch_ad_button", AdsRun.Ad(7, "v1", AdData.TYPE_VIDEO));
        // Opened before Enable, so that the texts for a mediation not yet initialised can be seen.
        run.ShowTab("Stats");
        Assert.Equal("Forced Ads Timeout: AdServices Not Initialized", stats.text_forced_ads_timeout!.text);
        Assert.Equal("Total Ads Shown: AdServices Not Initialized", stats.text_total_ads_shown_counter!.text);
        Enable();
        AdServices.interstitials_shown = 2;
        AdServices.total_shown = 5;
        run.host.Step(1);
        // The 60 s first delay has lost a few frames by now; only the start of the number is
        // compared, so the exact frame length does not matter.
        Assert.StartsWith("Forced Ads Timeout: 59.9", stats.text_forced_ads_timeout.text);
        Assert.Equal("Interstitials Shown: 2", stats.text_interstitial_show_counter!.text);
        Assert.Equal("Total Ads Shown: 5", stats.text_total_ads_shown_counter.text);

        // The Ads tab made its rows for the configured units.
        run.ShowTab("Ads");
        // ToArray takes the units now; a lazy query would read the rows of a later moment and the
        // comparison at the end would prove nothing.
        var configured = ads.ad_service_data.Select(r => r.ad_data).ToArray();
        Assert.Equal(2, configured.Length);

        run.ShowTab("Stats");
        run.Click(run.window.content_stats!.GetComponentsInChildren<Button>().Single(b => b.sceneObject.name == "TimersButton"));
        Assert.Equal(ContentStats.TEXT_RESTORE, stats.shortened_timers_text!.text);
        Assert.Equal((1, 1), (AdServices.next_ad_delay, AdServices.forced_location_delay));
        // Shortening sets this wait to 5 s, and the frames stepped since then have taken a little
        // off.
        Assert.InRange(AdServices.forced_ads_timeout, 4.9, 5.0);
        Assert.Contains(AdServices.ad_services, s => s is TestAdsWrapper);

        // The Ads tab follows the test units, the status row stays gone.
        run.ShowTab("Ads");
        Assert.All(ads.ad_service_data, r => Assert.IsType<TestAdsWrapper>(r.ad_data!.ad_service));
        Assert.Equal(AdServices.unique_ads.Count(u => u.ad_network_id != AdService.SERVICE_NO_FILL), ads.ad_service_data.Count);

        run.ShowTab("Stats");
        // Called directly because a click steps frames, and a tick could carry the mediation past
        // the loading state asserted next.
        stats.SetInterstitialTimer();
        Assert.Equal(AdServices.STATE_LOADING_CONFIG, AdServices.state);
        Assert.Equal(ContentStats.TEXT_SHORTEN, stats.shortened_timers_text.text);
        run.ShowTab("Ads");
        // The frame stepped by ShowTab was enough to read the configured delay back in place of 1.
        Assert.Equal(90, AdServices.next_ad_delay);
        run.host.Step(1);
        Assert.Equal(AdServices.STATE_ENABLED, AdServices.state);
        var reread = ads.ad_service_data.Select(r => r.ad_data).ToArray();
        Assert.Equal(2, reread.Length);
        // The restart builds new unit objects: the rows must point at live units and at none of
        // those noted before the timers were shortened.
        Assert.All(reread, u => Assert.Contains(u, AdServices.unique_ads));
        Assert.All(reread, u => Assert.DoesNotContain(u, configured));
        Assert.True(ads.loading_app_config == null);
    }
}
