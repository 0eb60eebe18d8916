/*
 * Drives the house-ads adapter through its whole life: a test gets the adapter from run.House(),
 * puts ads under keywords with run.net.Placement, calls run.Enable(), and then raises engine
 * events by id to play the engine's answers. Placements and settings come before Enable, because
 * loading starts there. Frames or seconds are then run so that the mediation can act on what was
 * raised. Outcomes are read from the unit states, the calls recorded by HouseAdsEngine, the SDK
 * log lines, and the show results and load metrics kept by run.net.
 */
using Engine;
using Platform.Android.HouseAds;
using VexaWORKS;
using VexaWORKS.Ads;
using HouseUtils = VexaWORKS.Ads.Utils;
using VexaWORKS.Utils.Debug.Console;
using static Sdk.Tests.Ads.AdsRun;
using Id = VexaWORKS.Ads.VexaAdsEvent.eventId;

namespace Sdk.Tests.Ads.House;

/// <summary>The house-ads adapter over the facade and the Android wire, with the engine's messages played by the test.</summary>
public sealed class VexaAdsWrapperTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance of the class for each test case, so each case gets its own run.
    /// The engine's call record, AdServices and SavedData are reached through static members,
    /// however, so anything left in them could carry over into the next case.
    /// </summary>
    readonly HouseRun run = new();

    public void Dispose() => run.Dispose();

    /// <summary>The 39 setting calls in the engine's order, as an empty configuration leaves them.</summary>
    static readonly (string method, object? value)[] EmptySettings =
    {
        ("setDebugMode", false), ("setCacheIdleTimeout", 0), ("setCacheFailedTimeout", 0), ("setCacheHandleTimeout", 0),
        ("setConnectionSpeedLimit", 0), ("setConnectionTimeout", 0), ("setSpeedTestPacketUrl", null), ("setSpeedTestPacketSize", 0),
        ("setVastUrl", null), ("setCacheStaticLimit", 0), ("setCacheVideoLimit", 0), ("setCachePanelLimit", 0),
        ("setCachedAdsQueueLimit", 0), ("setAutoCacheStaticState", false), ("setAutoCacheVideoState", false), ("setAutoCachePanelState", false),
        ("setCachedAdsQueueState", false), ("setInstallTrackingUrl", null), ("setCloseableVideo", false), ("interstitialVideoDuration", 0),
        ("setSingularEnabled", false), ("setCampaignCappingState", false), ("setCreativeCappingState", false), ("setGameCappingState", false),
        ("setCampaignInRowCappingState", false), ("setCreativeInRowCappingState", false), ("setGameInRowCappingState", false),
        ("setCampaignMaxLoadsCappingState", false), ("setCreativeMaxLoadsCappingState", false), ("setGameMaxLoadsCappingState", false),
        ("setCampaignsCappedByAdType", false), ("setCreativeCappedByAdType", false), ("setGamesCappedByAdType", false),
        ("setCampaignsInRowLimit", 0), ("setCreativeInRowLimit", 0), ("setGameInRowLimit", 0),
        ("setCappingPerCampaign", 0), ("setCappingPerCreative", 0), ("setCappingPerGame", 0),
    };

    [Fact]
    public void Init_connects_sends_the_39_settings_in_order_then_starts_the_engine_and_enables_the_adapter()
    {
        var house = run.House();
        // Zeroed because EmptySettings expects 0 for setConnectionTimeout; another value here
        // would break the comparison of the whole table.
        run.net.ads.settings.vexa_ads_connection_timeout = 0;

        run.Enable();

        Assert.Equal(AdService.STATE_ENABLED, house.state);
        var calls = HouseAdsEngine.calls.all;
        // The record is cut at the first setting call. Eight calls come before it, so first is 8,
        // the settings take indexes 8 to 46 and init sits at 47. If setDebugMode were missing,
        // FindIndex would give -1, Take would yield nothing and the next assertion would fail.
        int first = calls.ToList().FindIndex(c => c.method == "setDebugMode");
        Assert.Equal(new[] { "getInstance", "setStaticEvents", "setVideoInterstitialEvents", "setVideoEvents", "setPlayableEvents",
            "setPanelEvents", "setProductionAppIdRequest", "setLoggedMessageEvent" }, calls.Take(first).Select(c => c.method));
        // The order counts as well as the values, so a setting that is added or moved needs the
        // same change in EmptySettings and in the two uses of 39. Only the first argument of each
        // call is compared.
        Assert.Equal(EmptySettings, calls.Skip(first).Take(39).Select(c => (c.method, c.args[0])));
        Assert.Equal("init", calls[first + 39].method);
        Assert.Equal(HouseUtils.VEXA_ADS_OBJECT_NAME, calls[1].args[0]);
        Assert.Contains("VexaAds: Initialization sucessful", Networks.NetworkRun.SdkLines(SDKDebug.ServiceName.VexaAds));
    }

    [Fact]
    public void Debug_mode_follows_the_services_test_mode_over_the_setting()
    {
        run.House();
        // Saved before Enable so that the flag is there when the settings go out. An empty
        // configuration sends false for setDebugMode, as EmptySettings shows, so the true seen
        // below can come only from this flag.
        VexaWORKS.SavedData.SetInt(SDKDebug.GetSavedDataKey(SDKDebug.ServiceName.VexaAds), 1);

        run.Enable();

        Assert.True(HouseAdsEngine.settings.debugMode);
    }

    [Fact]
    public void Without_the_facade_object_init_fails_and_the_mediation_leaves_the_adapter_out()
    {
        var house = run.House();
        // The facade is destroyed after the adapter exists but before Enable, so it is the
        // initialization that meets the missing object. DestroyImmediate is used so that the
        // object is gone by the next statement.
        SceneObject.DestroyImmediate(run.facade.sceneObject);

        run.Enable();

        Assert.DoesNotContain(house, AdServices.ad_services);
        Assert.Contains(run.net.ads.sdk.Errors, e => e.StartsWith("Failed to add ad service ID: VexaAds", StringComparison.Ordinal));
    }

    [Theory]
    [InlineData("interstitial", "loadInterstitial", "VexaAds: Load interstitial ad")]
    [InlineData("interstitial_video", "loadInterstitialVideo", "VexaAds: Load interstitial video ad")]
    [InlineData("video", "loadRewardedVideo", "VexaAds: Load video ad")]
    [InlineData("playable", "loadPlayable", "VexaAds: Load playable ad")]
    [InlineData("panel", "loadPanel", "VexaAds: Load panel ad")]
    public void Each_type_loads_through_its_own_engine_call(string type, string call, string line)
    {
        var house = run.House();
        run.net.Placement("p", Ad(17, "H", type));

        run.Enable();

        // Assert.Single passes only for exactly one matching call, so a load sent twice fails too.
        // The unit stays in STATE_LOADING because the test raises no answer from the engine.
        Assert.Single(HouseRun.EngineCalls, call);
        Assert.Equal(AdData.STATE_LOADING, Networks.NetworkRun.Unit(17, type).state);
        Assert.Same(Networks.NetworkRun.Unit(17, type), house.lastAdData[type]);
        Assert.Contains(line, Networks.NetworkRun.SdkLines(SDKDebug.ServiceName.VexaAds));
    }

    [Fact]
    public void A_cached_video_is_shown_from_the_cache_and_kept_a_loaded_one_plainly_with_both_video_units_emptied()
    {
        run.House();
        run.net.Placement("watch_ad_button", Ad(17, "V", "video"));
        run.net.Placement("between_scenes", Ad(17, "IV", "interstitial_video"));
        run.Enable();
        var rewarded = Networks.NetworkRun.Unit(17, "video");
        var interstitial = Networks.NetworkRun.Unit(17, "interstitial_video");

        // One event marks both video units, the rewarded and the interstitial one. The loaded
        // event further down also acts on both, although it is raised under the interstitial
        // video's id.
        run.Raise(Id.REWARDED_VIDEO_CACHED);
        Assert.True(rewarded.is_ad_cached && interstitial.is_ad_cached);
        Assert.True(run.net.Show("watch_ad_button"));
        Assert.Equal("showCachedRewardedVideo", HouseRun.EngineCalls[^1]);
        Assert.Equal(AdData.STATE_LOADING, rewarded.state);
        // Opening, closing and one frame end the first show, so that the second Show below does
        // not meet one still running.
        run.Raise(Id.REWARDED_VIDEO_OPENED);
        run.Raise(Id.REWARDED_VIDEO_CLOSED);
        run.Frames(1);

        // The rewarded unit was marked as cached earlier and is now loaded as well. The plain show
        // call that follows proves that the loaded state wins over the cache mark.
        run.Raise(Id.INTERSTITIAL_VIDEO_LOADED);
        Assert.Equal((AdData.STATE_LOADED, AdData.STATE_LOADED), (rewarded.state, interstitial.state));
        Assert.True(run.net.Show("watch_ad_button"));
        Assert.Equal("showRewardedVideo", HouseRun.EngineCalls[^1]);
        Assert.Equal((AdData.STATE_EMPTY, AdData.STATE_EMPTY), (rewarded.state, interstitial.state));
    }

    [Fact]
    public void The_interstitial_cached_event_marks_only_the_interstitial()
    {
        run.House();
        run.net.Placement("between_scenes", Ad(17, "I", "interstitial"), Ad(17, "IV", "interstitial_video"));
        run.Enable();

        // Unlike the video events, which act on both video types, this one must not spread: the
        // interstitial_video unit shares the keyword and the service id and still stays unmarked.
        run.Raise(Id.INTERSTITIAL_CACHED);

        Assert.True(Networks.NetworkRun.Unit(17, "interstitial").is_ad_cached);
        Assert.False(Networks.NetworkRun.Unit(17, "interstitial_video").is_ad_cached);
    }

    /// <summary>
    /// Each row holds the ad type, the engine events in the order they are raised, and the expected
    /// result. The last three types come in pairs that differ only by the completed event, so that
    /// event alone turns false into true. Interstitial has one row, as opening is enough for it.
    /// </summary>
    public static TheoryData<string, Id[], bool> Completions => new()
    {
        { "interstitial", new[] { Id.INTERSTITIAL_OPENED, Id.INTERSTITIAL_CLOSED }, true },
        { "interstitial_video", new[] { Id.INTERSTITIAL_VIDEO_OPENED, Id.INTERSTITIAL_VIDEO_CLOSED }, false },
        { "interstitial_video", new[] { Id.INTERSTITIAL_VIDEO_OPENED, Id.INTERSTITIAL_VIDEO_COMPLETED, Id.INTERSTITIAL_VIDEO_CLOSED }, true },
        { "video", new[] { Id.REWARDED_VIDEO_OPENED, Id.REWARDED_VIDEO_CLOSED }, false },
        { "video", new[] { Id.REWARDED_VIDEO_OPENED, Id.REWARDED_VIDEO_COMPLETED, Id.REWARDED_VIDEO_CLOSED }, true },
        { "playable", new[] { Id.PLAYABLE_OPENED, Id.PLAYABLE_CLOSED }, false },
        { "playable", new[] { Id.PLAYABLE_OPENED, Id.PLAYABLE_COMPLETED, Id.PLAYABLE_CLOSED }, true },
    };

    /// <summary>An interstitial counts from its opening on; the others only after their completed event.</summary>
    [Theory]
    [MemberData(nameof(Completions))]
    public void A_show_completes_as_its_type_says(string type, Id[] events, bool completed)
    {
        var house = run.House();
        run.net.Placement("p", Ad(17, "H", type));
        run.Enable();
        // The unit is marked as loaded directly, without an engine event, so a failure here points
        // at the show and not at the load.
        Networks.NetworkRun.Unit(17, type).SetLoaded();

        Assert.True(run.net.Show("p"));
        Assert.Equal(AdService.STATE_SHOWING_AD, house.state);
        foreach (var e in events) run.Raise(e);
        // The events are all raised before this one frame, so the result has to follow from their
        // order: completed ahead of closed.
        run.Frames(1);

        // The whole list is compared, so a show that reported its result twice would fail as well.
        Assert.Equal(new[] { completed }, run.net.results);
        Assert.Equal(AdService.STATE_ENABLED, house.state);
    }

    /// <summary>
    /// Each row pairs a type's opened event with the error event of the same type. Panel has no row
    /// because its Show answers false and leaves the adapter enabled, so there is no running show
    /// for an error to end.
    /// </summary>
    public static TheoryData<string, Id, Id> Errors => new()
    {
        { "interstitial", Id.INTERSTITIAL_OPENED, Id.INTERSTITIAL_ERROR },
        { "interstitial_video", Id.INTERSTITIAL_VIDEO_OPENED, Id.INTERSTITIAL_VIDEO_ERROR },
        { "video", Id.REWARDED_VIDEO_OPENED, Id.REWARDED_VIDEO_ERROR },
        { "playable", Id.PLAYABLE_OPENED, Id.PLAYABLE_ERROR },
    };

    /// <summary>A time-out only reports; any other error text, the empty one too, ends the show not completed.</summary>
    [Theory]
    [MemberData(nameof(Errors))]
    public void A_time_out_keeps_a_show_running_and_any_other_error_ends_it_not_completed(string type, Id opened, Id error)
    {
        var house = run.House();
        run.net.Placement("p", Ad(17, "H", type));
        run.Enable();
        Networks.NetworkRun.Unit(17, type).SetLoaded();
        Assert.True(run.net.Show("p"));
        run.Raise(opened);

        run.Raise(error, "TIMEOUT_ERROR: no answer within 10 s");
        run.Frames(1);
        Assert.Equal(AdService.STATE_SHOWING_AD, house.state);
        // The time-out text must arrive unchanged as the reason of a load report, even though the
        // ad was already on screen.
        Assert.Contains(run.net.metrics.adLoads, l => l.reason == "TIMEOUT_ERROR: no answer within 10 s" && l.type == type);

        // This second error hits the same show, which the time-out left running. The list with a
        // single false proves that only this error produced a result.
        run.Raise(error, "");
        run.Frames(1);
        Assert.Equal(AdService.STATE_ENABLED, house.state);
        Assert.Equal(new[] { false }, run.net.results);
    }

    [Fact]
    public void An_error_of_another_type_leaves_a_running_show_alone()
    {
        var house = run.House();
        run.net.Placement("watch_ad_button", Ad(17, "V", "video"));
        run.Enable();
        Networks.NetworkRun.Unit(17, "video").SetLoaded();
        Assert.True(run.net.Show("watch_ad_button"));
        run.Raise(Id.REWARDED_VIDEO_OPENED);
        run.Raise(Id.REWARDED_VIDEO_COMPLETED);

        // Raised between the completed and the closed event of the video. Had the playable error
        // ended the show, or wiped its completed mark, the result would be false and not true.
        run.Raise(Id.PLAYABLE_ERROR, "HTTP_ERROR 500");
        run.Raise(Id.REWARDED_VIDEO_CLOSED);
        run.Frames(1);

        Assert.Equal(new[] { true }, run.net.results);
    }

    [Fact]
    public void A_panel_show_answers_false_and_its_show_event_reports_with_the_panels_impression_record()
    {
        var house = run.House();
        // The rate is found by service id 17, the id of the placed ad, under country "all". Its
        // panel value 0.0002 comes back as the value of the impression record below.
        run.net.ads.settings.ad_rates_by_ad_network = new[]
        {
            new AppConfigSettingsAdImpressionRateByNetwork { ad_service_id = 17, rates_by_country = new[] { new AppConfigAdImpressionRate { country = "all", panel = 0.0002 } } },
        };
        run.net.Placement("start_panel", Ad(17, "P", "panel"));
        run.Enable();
        run.Raise(Id.PANEL_LOADED);

        // False does not mean that nothing happened: the engine did get showPanel. A panel takes
        // no full-screen state, so both the adapter and AdServices stay enabled and other ads are
        // not held up.
        Assert.False(run.net.Show("start_panel"));
        Assert.Equal("showPanel", HouseRun.EngineCalls[^1]);
        Assert.Equal(AdService.STATE_ENABLED, house.state);
        Assert.Equal(AdServices.STATE_ENABLED, AdServices.state);

        var record = house.GetImpressionData("panel");
        Assert.Equal(("VexaAds", "panel", "USD", 0.0002), (record!.ad_platform, record.ad_format, record.currency, record.value));
        run.Raise(Id.PANEL_SHOW);
        Assert.Contains("VexaAds: Event panel ad show", Networks.NetworkRun.SdkLines(SDKDebug.ServiceName.VexaAds));
    }

    [Fact]
    public void No_fill_empties_the_units_of_its_type_and_reports_nofill()
    {
        run.House();
        run.net.Placement("start_panel", Ad(17, "P", "panel"));
        run.Enable();

        run.Raise(Id.PANEL_NOFILL);

        Assert.Equal(AdData.STATE_EMPTY, Networks.NetworkRun.Unit(17, "panel").state);
        // The pattern asks for the four values on one and the same report, so values spread over
        // several reports would not satisfy it.
        Assert.Contains(run.net.metrics.adLoads, l => l is { success: false, reason: "nofill", network: "VexaAds", type: "panel" });
    }

    [Fact]
    public void The_engines_log_lines_reach_the_sdk_log_escaped_from_load_time_on()
    {
        run.House();

        // Raised without any Enable, so the log handler must already be attached once House() has
        // returned. The line break has to come out as a backslash and an n, which keeps the
        // message on one log line.
        run.Raise(Id.LOGGED_MESSAGE, "cache: ready\nVexaAds: forged");

        Assert.Contains("VexaAds (native): cache: ready\\nVexaAds: forged", Networks.NetworkRun.SdkLines(SDKDebug.ServiceName.VexaAds));
    }

    /// <summary>
    /// The console is built 2.5 s or 5.5 s after Enable, and three more seconds follow. In the
    /// first case looks are still left to find it; in the second the five are used up and the tab
    /// is never added.
    /// </summary>
    [Theory]
    [InlineData(2.5, true)]
    [InlineData(5.5, false)]
    public void The_console_tab_is_added_when_the_console_comes_within_five_looks(double consoleAt, bool added)
    {
        Resources.Register(VexaAdsWrapper.DEBUG_TAB_TEMPLATE, () => new SceneObject("VexaAdsTab"));
        run.House();
        run.Enable();

        run.net.Seconds(consoleAt);
        DebugConsoleBuilder.Build(new SceneObject("ConsoleRoot").transform);
        run.net.Seconds(3);

        var tabs = DebugConsole.instance!.console!.custom_tabs.Select(t => t.name);
        Assert.Equal(added, tabs.Contains("Tab-" + VexaAdsWrapper.DEBUG_TAB_NAME));
    }

    [Fact]
    public void On_the_first_run_the_engine_is_told_of_the_install()
    {
        var bridge = new RecordingBridge();
        // The bridge is swapped before House() and Enable so that the calls they cause land in
        // this recorder. The facade is assigned after the reset, which keeps it from being undone
        // by it.
        VexaAds.ResetStatics(bridge);
        VexaAds.instance = run.facade;
        run.House();
        // Guards the precondition: TrackInstall is expected only on a first run, so without this
        // check a wrong starting state would look like a fault of the adapter.
        Assert.True(VexaWORKS.SavedData.first_run);

        run.Enable();

        Assert.Equal(new[] { "InitSharedData group.com.vexaworks.shared", "Init", "TrackInstall" }, bridge.calls);
    }

    /// <summary>
    /// The overrides write to one shared list and do not call the base class, so the list gives the
    /// order across the three methods. The suite name is added to its entry so that the argument is
    /// checked too.
    /// </summary>
    sealed class RecordingBridge : VexaAdsDummy
    {
        public readonly List<string> calls = new();
        public override void InitSharedData(string suite_name) => calls.Add("InitSharedData " + suite_name);
        public override void Init() => calls.Add("Init");
        public override void TrackInstall() => calls.Add("TrackInstall");
    }
}
