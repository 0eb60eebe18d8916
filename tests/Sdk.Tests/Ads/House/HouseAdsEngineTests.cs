/*
 * Runs the house-ads engine for real against a local dev server and checks what reaches the
 * facade, the cache folder and the server's request records. The constructor starts the server,
 * points a HouseRun at it and records the facade's ad events in one shared list. The cache and
 * fault tests call Start and then drive the facade directly, while the end-to-end tests call
 * Mediation and go through placements, adapter and facade. After each action Settle must run,
 * because the engine works in the background and its messages arrive only on a later frame.
 */
using System.Numerics;
using DevServer;
using Engine;
using Microsoft.Extensions.Time.Testing;
using Platform.AdNetworks;
using Platform.Android.HouseAds;
using Sdk.Tests.Config;
using VexaWORKS;
using VexaWORKS.Ads;
using static Sdk.Tests.Ads.AdsRun;
using Id = VexaWORKS.Ads.VexaAdsEvent.eventId;

namespace Sdk.Tests.Ads.House;

/// <summary>The house-ads engine stand-in against the dev server: campaigns, downloads and the cache, faults, and the shows end to end.</summary>
public sealed class HouseAdsEngineTests : IDisposable
{
    readonly DevServerHost server;
    readonly HouseRun run;
    /// <summary>
    /// Kept in order of arrival. Many tests compare the whole list, so an unexpected extra event
    /// fails them too.
    /// </summary>
    readonly List<(Id id, string text)> events = new();

    /// <summary>
    /// The server has to be up first, since its address is handed to the run. Manual mode is off,
    /// so the engine really downloads instead of only recording its calls.
    /// </summary>
    public HouseAdsEngineTests()
    {
        server = ConfigRun.Sync(() => DevServerHost.StartAsync(0));
        run = new HouseRun(manual: false, host: server.BaseAddress);
        foreach (Id id in Enum.GetValues<Id>())
        {
            // HouseRun.Receiver names these two apart from the per-type ad lists. Leaving them out
            // keeps log lines from upsetting the tests that compare the exact list of events.
            if (id is Id.PODUCTION_APP_ID_REQUEST or Id.LOGGED_MESSAGE) continue;
            Listen(id);
        }
    }

    /// <summary>
    /// The reverse of the set-up order: the run ends while the server is still there, and only then
    /// is the server shut down.
    /// </summary>
    public void Dispose()
    {
        run.Dispose();
        ConfigRun.Sync(() => server.DisposeAsync().AsTask());
    }

    /// <summary>
    /// Finds the facade's event by name through reflection. The event is static, hence the null
    /// target, and a name that matches no event fails at once in the constructor, before any test
    /// body runs.
    /// </summary>
    void Listen(Id id)
    {
        var field = typeof(VexaAds).GetEvent(ListName(id))!;
        field.AddEventHandler(null, new Action<VexaAdsEvent>(e => events.Add((e.id, e.text))));
    }

    /// <summary>
    /// Cuts the last eight characters without checking what they are, so a receiver called
    /// OnPanelShowCallback would give the event OnPanelShow. Each receiver and its event must keep
    /// to this naming.
    /// </summary>
    static string ListName(Id id) => HouseRun.Receiver(id)[..^"Callback".Length];

    /// <summary>Connects and starts the engine with the given cache settings (no auto-caching unless asked).</summary>
    void Start(int staticLimit = 2, bool autoCache = false, string target = "")
    {
        // The order matters: settings made before InitNativeBridge are lost, so the bridge comes
        // first. The target is set after Init, when targeting calls take effect at once. The 10
        // second connection timeout is the one the time-out test counts on.
        var facade = run.facade;
        facade.InitNativeBridge();
        facade.SetConnectionTimeout(10);
        facade.SetCacheStaticLimit(staticLimit);
        facade.SetAutoCacheStaticState(autoCache);
        facade.Init();
        if (target.Length > 0) facade.SetTargetAdCampaign(target);
        run.Settle();
    }

    /// <summary>
    /// Takes the full file name with its type prefix and extension, such as
    /// static_bakery-static.png, not the bare creative id that the events carry. The engine must
    /// have set its cache folder by then.
    /// </summary>
    string CacheFile(string creative) => Path.Combine(HouseAdsEngine.cacheFolder!, creative);

    /// <summary>
    /// With auto-caching on and room for two, a single load brings in two creatives: the one asked
    /// for is reported as loaded, the extra one as cached. The campaigns list is requested only
    /// once for both.
    /// </summary>
    [Fact]
    public void A_load_fetches_the_campaigns_and_the_creative_into_the_cache_then_sends_loaded_and_cached()
    {
        Start(staticLimit: 2, autoCache: true);

        run.facade.LoadInterstitial();
        run.Settle();

        Assert.Equal(new[] { (Id.INTERSTITIAL_LOADED, "bakery-static"), (Id.INTERSTITIAL_CACHED, "rocket-static") }, events);
        Assert.True(File.Exists(CacheFile("static_bakery-static.png")) && File.Exists(CacheFile("static_rocket-static.png")));
        var asked = Assert.Single(server.HouseAdsRequests, r => r.Path == DevServerHost.HouseAdsCampaignsPath);
        Assert.Equal("?bundle_id=com.vexaworks.vexatown&platform=android", asked.RawQuery);
    }

    /// <summary>
    /// Targeting one campaign makes all three loads pick the same creative, so the download count
    /// depends on the cache alone. It stays at 1 after the second load and becomes 2 once the file
    /// is gone, while every load still reports loaded.
    /// </summary>
    [Fact]
    public void A_cached_creative_is_not_fetched_again_one_deleted_from_the_cache_is()
    {
        Start(target: "cmp-bakery-01");

        run.facade.LoadInterstitial();
        run.Settle();
        run.facade.LoadInterstitial();
        run.Settle();
        Assert.Equal(1, server.HouseAdsDownloads("bakery-static.png"));

        File.Delete(CacheFile("static_bakery-static.png"));
        run.facade.LoadInterstitial();
        run.Settle();

        Assert.Equal(2, server.HouseAdsDownloads("bakery-static.png"));
        Assert.Equal(3, events.Count(e => e.id == Id.INTERSTITIAL_LOADED));
    }

    /// <summary>
    /// Two different targets put two creatives through a cache with room for one. The bakery file
    /// has to go when the ocean file arrives, and the engine's log has to name the file and the
    /// limit.
    /// </summary>
    [Fact]
    public void Past_its_limit_the_cache_lets_the_oldest_creative_go()
    {
        Start(staticLimit: 1, target: "cmp-bakery-01");
        run.facade.LoadInterstitial();
        run.Settle();

        run.facade.SetTargetAdCampaign("cmp-ocean-01");
        run.facade.LoadInterstitial();
        run.Settle();

        Assert.False(File.Exists(CacheFile("static_bakery-static.png")));
        Assert.True(File.Exists(CacheFile("static_ocean-static.png")));
        Assert.Contains("cache: static_bakery-static.png let go (static limit 1)", HouseAdsEngine.log);
    }

    /// <summary>
    /// Each row is the route to break, the fault mode, the expected event and its text. The same
    /// mode is listed for both routes where both can suffer it. An empty campaigns list is the odd
    /// one out: it is a no-fill with empty text, not an error.
    /// </summary>
    public static TheoryData<string, string, Id, string> Faults => new()
    {
        { DevServerHost.HouseAdsCampaignsRoute, "404", Id.INTERSTITIAL_ERROR, "HTTP_ERROR 404" },
        { DevServerHost.HouseAdsCampaignsRoute, "500", Id.INTERSTITIAL_ERROR, "HTTP_ERROR 500" },
        { DevServerHost.HouseAdsCampaignsRoute, "drop", Id.INTERSTITIAL_ERROR, "NETWORK_ERROR" },
        { DevServerHost.HouseAdsCampaignsRoute, "notjson", Id.INTERSTITIAL_ERROR, "PARSE_ERROR: the campaigns list is not JSON" },
        { DevServerHost.HouseAdsCampaignsRoute, "truncated", Id.INTERSTITIAL_ERROR, "PARSE_ERROR: the campaigns list is not JSON" },
        { DevServerHost.HouseAdsCampaignsRoute, "empty", Id.INTERSTITIAL_NOFILL, "" },
        { DevServerHost.HouseAdsCreativeRoute, "404", Id.INTERSTITIAL_ERROR, "HTTP_ERROR 404" },
        { DevServerHost.HouseAdsCreativeRoute, "drop", Id.INTERSTITIAL_ERROR, "NETWORK_ERROR" },
        { DevServerHost.HouseAdsCreativeRoute, "corrupt", Id.INTERSTITIAL_ERROR, "CREATIVE_ERROR" },
    };

    [Theory]
    [MemberData(nameof(Faults))]
    public void Each_server_fault_gives_its_event_and_nothing_is_cached(string route, string mode, Id expected, string text)
    {
        // Set before Start, so the fault is in place whenever the engine first asks for anything.
        server.SetFault(route, mode);
        Start();

        run.facade.LoadInterstitial();
        run.Settle();

        Assert.Equal(new[] { (expected, text) }, events);
        // The folder may not exist when nothing was ever saved, so a missing folder and an empty
        // one both count as nothing cached.
        Assert.Empty(Directory.Exists(HouseAdsEngine.cacheFolder!) ? Directory.GetFiles(HouseAdsEngine.cacheFolder!) : Array.Empty<string>());

        // The next load asks again and fills once the server is well.
        server.Faults.ClearAll();
        events.Clear();
        run.facade.LoadInterstitial();
        run.Settle();
        Assert.Equal(Id.INTERSTITIAL_LOADED, Assert.Single(events).id);
    }

    /// <summary>
    /// Time for the HTTP side comes from a fake clock, so the 10 second limit set in Start is
    /// passed by advancing 11 seconds, without a real wait.
    /// </summary>
    [Fact]
    public void A_creative_slower_than_the_time_out_gives_a_time_out_error()
    {
        var clock = new FakeTimeProvider();
        HouseAdsHttp.time = clock;
        Start();
        server.SetFault(DevServerHost.HouseAdsCreativeRoute, "slow");

        run.facade.LoadInterstitial();
        // The clock may move only once the server is holding the download. Advanced earlier, the
        // 11 seconds could pass before the request's time-out had begun, and it would then never
        // fire.
        Assert.True(SpinWait.SpinUntil(() => server.HouseAdsHeld > 0, TimeSpan.FromSeconds(20)), "the download never reached the server");
        clock.Advance(TimeSpan.FromSeconds(11));
        run.Settle();

        Assert.Equal(new[] { (Id.INTERSTITIAL_ERROR, "TIMEOUT_ERROR: no answer within 10 s") }, events);
    }

    [Fact]
    public void Without_the_server_the_engine_reports_a_network_error()
    {
        // Replaces the address given in the constructor, so the running dev server is bypassed. It
        // has to happen before Start.
        Settings.Set(HouseAdsEngine.HOST_SETTING, HouseRun.CLOSED_HOST);
        Start();

        run.facade.LoadPanel();
        run.Settle();

        Assert.Equal(new[] { (Id.PANEL_ERROR, "NETWORK_ERROR") }, events);
    }

    /// <summary>
    /// The first campaign carries the game's own bundle id, the second has an unknown creative type
    /// and the third an unusable campaign id. Only the fourth can fill the interstitial, with
    /// rocket-static, and as it offers just a static and a video creative, the playable gets a
    /// no-fill.
    /// </summary>
    [Fact]
    public void Campaigns_of_unknown_types_or_of_this_game_itself_are_skipped()
    {
        server.SetHouseAdsCampaigns("""
            {"campaigns": [
              {"campaign_id": "self", "title": "Vexa Town", "bundle_id": "com.vexaworks.vexatown", "creatives": [{"creative_id": "bakery-static", "type": "static"}]},
              {"campaign_id": "odd", "title": "Odd", "bundle_id": "com.example.odd", "creatives": [{"creative_id": "odd-1", "type": "hologram"}]},
              {"campaign_id": "../x", "creatives": [{"creative_id": "ocean-static", "type": "static"}]},
              {"campaign_id": "fine", "title": "Fine", "bundle_id": "com.example.fine", "creatives": [{"creative_id": "rocket-static", "type": "static"}, {"creative_id": "x", "type": "video"}]}
            ]}
            """);
        Start();

        run.facade.LoadInterstitial();
        run.facade.LoadPlayable();
        run.Settle();

        // Sorted by event id, so the result does not depend on which of the two loads answers
        // first.
        Assert.Equal(new[] { (Id.INTERSTITIAL_LOADED, "rocket-static"), (Id.PLAYABLE_NOFILL, "") }, events.OrderBy(e => e.id));
        Assert.Contains("campaign self promotes this game itself, skipped", HouseAdsEngine.log);
        Assert.Contains("creative odd-1 of an unknown type is skipped", HouseAdsEngine.log);
        Assert.Contains("a campaign without a usable campaign_id is skipped", HouseAdsEngine.log);
    }

    [Fact]
    public void Capping_one_show_per_campaign_moves_the_next_load_to_another_campaign()
    {
        // Connects ahead of Start because the capping settings would otherwise be dropped. Bakery
        // is still the target at the second load, so only its one counted show can explain the
        // move to ocean-static.
        run.facade.InitNativeBridge();
        run.facade.SetCampaignCappingState(true);
        run.facade.SetCappingPerCampaign(1);
        Start(target: "cmp-bakery-01");
        run.facade.LoadInterstitial();
        run.Settle();
        run.facade.ShowInterstitial();
        run.Settle();
        StandInAdScreen.Dismiss();

        run.facade.LoadInterstitial();
        run.Settle();

        Assert.Equal(new[] { "bakery-static", "ocean-static" }, events.Where(e => e.id == Id.INTERSTITIAL_LOADED).Select(e => e.text));
    }

    // ---- Shows end to end: mediation, adapter, facade, engine, server ----

    VexaAdsWrapper Mediation(params AppConfigAd[] placements)
    {
        // Adapter, network settings and placements must all be in place before Enable, which reads
        // the configuration and makes the first loads. A unit with key hi gets the placement
        // hi_place, the name the tests pass to Show. On return the loads have been settled, so a
        // test can show at once.
        var house = run.House();
        run.net.ads.settings.vexa_ads_connection_timeout = 10;
        run.net.ads.settings.vexa_ads_cache_static_limit = 2;
        foreach (var p in placements) run.net.Placement(p.key + "_place", p);
        run.Enable();
        run.Settle();
        return house;
    }

    void Tap(Rect rect) => run.net.Tap(rect);

    [Fact]
    public void A_house_interstitial_covers_the_game_in_pink_and_its_get_it_button_is_a_click_and_a_tracking_hit()
    {
        var house = Mediation(Ad(17, "hi", "interstitial"));
        Assert.Equal(AdData.STATE_LOADED, NetworkRun_Unit("interstitial").state);

        Assert.True(run.net.Show("hi_place"));
        run.Settle();
        var screen = StandInAdScreen.current!;
        Assert.NotNull(screen);
        Assert.Equal((Engine.UI.Palette.pink, "Bella's Bakery"), (screen.backdropColour, screen.titleText));
        Assert.True(EngineHost.isPaused);

        Tap(HouseAdsEngine.current!.getItRect);
        run.host.Step(200);
        Tap(screen.closeRect);
        run.Settle();

        Assert.Equal(new[] { true }, run.net.results);
        Assert.Equal(AdService.STATE_ENABLED, house.state);
        // The impression is the first hit and the click the second, which is why index 1 below is
        // the click's query.
        Assert.Equal(new[] { "impression", "click" }, server.HouseAdsHits.Select(h => h.Query["event"]));
        Assert.Equal(("cmp-bakery-01", "bakery-static", "interstitial"), (server.HouseAdsHits[1].Query["campaign_id"], server.HouseAdsHits[1].Query["creative_id"], server.HouseAdsHits[1].Query["ad_type"]));
    }

    [Fact]
    public void A_rewarded_video_plays_its_frames_and_counts_as_watched_at_its_end()
    {
        Mediation(Ad(17, "hv", "video"));

        Assert.True(run.net.Show("hv_place"));
        run.Settle();
        var screen = StandInAdScreen.current!;
        // Settle has already run some frames of the show, so a little of the 12 seconds may be
        // gone. Stepping 12.5 seconds afterwards passes the end in any case.
        Assert.InRange(screen.secondsLeft, 11.5, 12);
        Assert.True(screen.shownAd.rewarded);
        run.host.StepSeconds(12.5f);
        Tap(screen.closeRect);
        run.Settle();

        Assert.Equal(new[] { true }, run.net.results);
        Assert.Equal(new[] { "impression", "completion" }, server.HouseAdsHits.Select(h => h.Query["event"]));
    }

    [Fact]
    public void A_playable_completes_on_the_third_star_and_an_early_close_does_not_count()
    {
        Mediation(Ad(17, "hp", "playable"));
        Assert.True(run.net.Show("hp_place"));
        run.Settle();
        var show = HouseAdsEngine.current!;
        for (int i = 0; i < HouseAdsFullScreen.PLAYABLE_STARS; i++) Tap(show.StarRect(i));
        Tap(StandInAdScreen.current!.closeRect);
        run.Settle();
        Assert.Equal(new[] { true }, run.net.results);

        // The first show used up its unit. Clearing the results isolates the second outcome, and
        // the extra seconds and Settle let the mediation get another unit ready, without which the
        // next Show would not return true.
        run.net.results.Clear();
        run.net.Seconds(4);
        run.Settle();
        Assert.True(run.net.Show("hp_place"));
        run.Settle();
        // The current show is read again because this is a new one. One star followed by a close
        // gives false, where tapping them all gave true.
        Tap(HouseAdsEngine.current!.StarRect(0));
        Tap(StandInAdScreen.current!.closeRect);
        run.Settle();
        Assert.Equal(new[] { false }, run.net.results);
    }

    [Fact]
    public void The_panel_sits_beside_the_running_game_reports_when_drawn_and_tapped_and_goes_when_hidden()
    {
        run.net.ads.settings.ad_tracker_enabled = true;
        // Sends the tracker's pings to the same dev server, which keeps them in a list separate
        // from the engine's own hits.
        run.net.ads.settings.ad_tracker_link = server.BaseAddress + "/adtracker";
        Mediation(Ad(17, "pn", "panel"));
        AdServices.SetPanelAdOffset(new VexaWORKS.AdOffset(0, 120));

        // For a panel, false does not mean that nothing appeared: the panel is up right after, and
        // unlike a full-screen ad it leaves the game running.
        Assert.False(run.net.Show("pn_place"));
        run.Settle();

        var panel = HouseAdsPanel.current!;
        Assert.NotNull(panel);
        Assert.False(EngineHost.isPaused);
        // The offset of (0, 120) set above is added to the margins, so the panel rests 120 higher
        // than its default place and no further sideways.
        Assert.Equal(new Vector2(-HouseAdsPanel.MARGIN, HouseAdsPanel.BOTTOM_MARGIN + 120), panel.restingPosition);
        run.host.StepSeconds(0.5f);
        Assert.Contains(events, e => e.id == Id.PANEL_SHOW);

        // The event system is given one frame to start before the card is tapped.
        new SceneObject("EventSystem").AddComponent<Engine.UI.EventSystem>();
        run.Frames(1);
        Tap(panel.cardRect);
        run.Settle();
        Assert.Contains(events, e => e.id == Id.PANEL_CLICK);
        Assert.Equal(new[] { "impression", "click" }, server.HouseAdsHits.Select(h => h.Query["event"]));
        WaitForPings();
        Assert.Contains(server.AdTrackerHits, h => h.Query["action"] == "show" && h.Query["ad_type"] == "panel");

        AdServices.HidePanelAd(true);
        run.host.StepSeconds(0.5f);
        Assert.Null(HouseAdsPanel.current);
    }

    /// <summary>
    /// Tracker pings are not part of the engine's work that Settle waits for, so they need their
    /// own wait before the server's list is read. It gives up after 20 seconds.
    /// </summary>
    static void WaitForPings() => Assert.True(StatsTracker.WhenSent().Wait(TimeSpan.FromSeconds(20)), "the pings were not answered");

    /// <summary>
    /// 17 is the network id under which HouseRun.House lists the adapter, the same number the tests
    /// pass to Ad.
    /// </summary>
    static AdData NetworkRun_Unit(string type) => Networks.NetworkRun.Unit(17, type);
}
