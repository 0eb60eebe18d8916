/*
 * Sends ad events through a FakeAdapter, and links straight through StatsTracker.CallUrl, to a
 * local DevServerHost and compares the raw query strings that the server recorded. The constructor
 * turns the tracker on and points its link at the server, so a test changes just the setting it is
 * about. Pings leave in the background: Hits() waits for them before it hands out the recorded
 * requests, which makes an empty result mean that nothing was sent. The counters in AdServices and
 * the saved total are checked beside the requests, because counting and sending follow different
 * rules. The last test watches the no-fill adapter, which logs but sends nothing.
 */
using DevServer;
using Engine;
using Sdk.Tests.Config;
using VexaWORKS;
using VexaWORKS.Utils.Debug.Console;

namespace Sdk.Tests.Ads;

public sealed class AdEventReportTests : IDisposable
{
    /// <summary>
    /// CallUrl puts these identity parameters at the end of a link that does not name them yet, so
    /// an expected query is the event's own part plus this text.
    /// </summary>
    const string Tail = "&platform=android&bundle_id=com.vexaworks.vexatown&app_version=1.0.0";

    readonly AdsRun run = new();
    readonly DevServerHost server;
    readonly FakeAdapter iron = new(7) { title = "ironSource" };
    readonly AdLocation placement;

    public AdEventReportTests()
    {
        // A constructor cannot await, so the start is run to its end here; the link below needs
        // the address of the started server.
        server = ConfigRun.Sync(() => DevServerHost.StartAsync(0));
        run.settings.ad_tracker_enabled = true;
        run.settings.ad_tracker_link = server.BaseAddress + "/adtracker";
        // The placement and its AdData refer to each other, so the ad is attached in a second
        // step. The values 12, K, between_scenes and 5 come back as ad_id, ad_key, ad_location and
        // ad_campaign_id.
        placement = new AdLocation { keyword = new AdLocationKeyword("between_scenes"), ad_id = 12, campaign_id = 5 };
        placement.ad = new AdData(7, "K", "", "interstitial", placement);
    }

    public void Dispose()
    {
        // xUnit builds a new instance of the class for every test, so the server and the run live
        // for one test and no hit carries over to the next.
        ConfigRun.Sync(() => server.DisposeAsync().AsTask());
        run.Dispose();
    }

    /// <summary>
    /// The total kept in SavedData, read as 0 while nothing has been stored under the key.
    /// </summary>
    static int SavedCount => VexaWORKS.SavedData.GetInt(AnalyticsHelper.TOTAL_ADS_FINISHED_KEY, 0);

    IReadOnlyList<AdTrackerHit> Hits()
    {
        // Without this wait a test could read the list before a ping has arrived, and Assert.Empty
        // would pass for the wrong reason. A test whose server withholds its answer must not come
        // through here, since it would fail after 20 s.
        Assert.True(StatsTracker.WhenSent().Wait(TimeSpan.FromSeconds(20)), "the pings were not answered");
        return server.AdTrackerHits;
    }

    [Fact]
    public void A_show_is_reported_with_its_count_placement_and_the_applications_identity()
    {
        // Starting from 2 makes the order visible: the show raises the total to 3 first, and the
        // link then carries ad_count=3.
        AdServices.total_shown = 2;

        iron.TrackEvent(AdService.EVENT_SHOW, placement, "interstitial", null, false);

        var hit = Assert.Single(Hits());
        Assert.Equal("?action=show&ad_network=ironSource&ad_network_id=7&ad_type=interstitial&ad_count=3&ad_id=12&ad_key=K"
            + "&ad_location=between_scenes&ad_campaign_id=5" + Tail, hit.RawQuery);
        Assert.Equal((3, 1, 1), (AdServices.total_shown, AdServices.interstitials_shown, SavedCount));
        Assert.Contains(ContentSDKDebugging.logQueue, l => l.service_name == SDKDebug.ServiceName.StatsTracker
            && l.message == "StatsTracker CallUrl (url: " + server.BaseAddress + "/adtracker" + hit.RawQuery + ")");
    }

    [Fact]
    public void Requests_are_reported_and_counted_only_with_request_tracking_on()
    {
        iron.TrackEvent(AdService.EVENT_REQUEST, placement, "interstitial", null, false);
        Assert.Empty(Hits());
        Assert.Equal(0, SavedCount);

        run.settings.ad_requests_tracker_enabled = true;
        // With no placement, the id, key, location and campaign parameters are left out instead of
        // being sent empty.
        iron.TrackEvent(AdService.EVENT_REQUEST, null, "interstitial", null, false);

        Assert.Equal("?action=request&ad_network=ironSource&ad_network_id=7&ad_type=interstitial" + Tail, Assert.Single(Hits()).RawQuery);
        Assert.Equal(1, SavedCount);
    }

    /// <summary>
    /// The last column is the expected number of shows. A panel show leaves the total at 0 and so
    /// sends ad_count=0, a video show raises it to 1 and sends ad_count=1, and a load sends no
    /// source although impression data is given.
    /// </summary>
    [Theory]
    [InlineData("click", "video", "&ad_source=unknown", 0)]        // counted as an event, not as a show
    [InlineData("show", "panel", "&ad_count=0&ad_source=a%20b%26c", 0)]
    [InlineData("show", "video", "&ad_count=1&ad_source=a%20b%26c", 1)]
    [InlineData("load", "video", "", 0)]
    public void Event_kinds_add_their_own_parameters_and_counters(string eventType, string adType, string middle, int shown)
    {
        var impression = new ImpressionData { ad_source = eventType == "click" ? "" : "a b&c" };

        iron.TrackEvent(eventType, null, adType, impression, false);

        Assert.Equal("?action=" + eventType + "&ad_network=ironSource&ad_network_id=7&ad_type=" + adType + middle + Tail, Assert.Single(Hits()).RawQuery);
        Assert.Equal((shown, shown), (AdServices.total_shown, AdServices.rewarded_videos_shown));
        // The saved total counts events of whatever kind, so it reaches 1 even in the rows where
        // the number of shows stays 0.
        Assert.Equal(1, SavedCount);
    }

    [Fact]
    public void Configured_texts_are_escaped_so_they_cannot_add_or_replace_parameters()
    {
        // These three texts hold & and =, and two of them spell real parameter names. Unescaped,
        // the title would bring a second platform and the keyword a second ad_id.
        iron.title = "a&platform=x";
        placement.keyword = new AdLocationKeyword("between scenes?&ad_id=99");
        placement.ad!.key = "k=1&2";

        iron.TrackEvent(AdService.EVENT_FINISHED, placement, "video", null, false);

        var hit = Assert.Single(Hits());
        Assert.Equal("a&platform=x", hit.Query["ad_network"]);
        Assert.Equal("android", hit.Query["platform"]);
        Assert.Equal("12", hit.Query["ad_id"]);
        Assert.Equal("k=1&2", hit.Query["ad_key"]);
        Assert.Equal("between scenes?&ad_id=99", hit.Query["ad_location"]);
        Assert.Contains("&ad_network=a%26platform%3Dx&", hit.RawQuery);
    }

    [Fact]
    public void A_link_with_a_query_gets_its_parameters_after_an_ampersand()
    {
        // The link has its own query already, so the first added parameter is joined with & and
        // src=game stays in front. EVENT_LOADED appears in the link as action=load.
        run.settings.ad_tracker_link = server.BaseAddress + "/adtracker?src=game";

        iron.TrackEvent(AdService.EVENT_LOADED, null, "video", null, false);

        Assert.Equal("?src=game&action=load&ad_network=ironSource&ad_network_id=7&ad_type=video" + Tail, Assert.Single(Hits()).RawQuery);
    }

    [Fact]
    public void Nothing_is_sent_with_the_tracker_off_an_empty_link_or_a_missing_text()
    {
        run.settings.ad_tracker_enabled = false;
        iron.TrackEvent(AdService.EVENT_SHOW, placement, "video", null, false);
        run.settings.ad_tracker_enabled = true;
        run.settings.ad_tracker_link = "";
        iron.TrackEvent(AdService.EVENT_SHOW, placement, "video", null, false);
        Assert.Equal(2, SavedCount); // both accepted and counted

        run.settings.ad_tracker_link = server.BaseAddress + "/adtracker";
        // The next three events lack an ad type, an event type and a network title in turn. They
        // are dropped before counting, unlike the two above, so both counters stay at 2.
        iron.TrackEvent(AdService.EVENT_SHOW, placement, null, null, false);
        iron.TrackEvent(null, placement, "video", null, false);
        iron.title = "";
        iron.TrackEvent(AdService.EVENT_SHOW, placement, "video", null, false);

        Assert.Empty(Hits());
        Assert.Equal((2, 2), (SavedCount, AdServices.total_shown));
        Assert.Empty(run.sdk.Errors);
    }

    [Fact]
    public void A_link_that_already_names_the_identity_is_sent_unchanged()
    {
        StatsTracker.CallUrl(server.BaseAddress + "/adtracker?action=x&platform=p&bundle_id=b&app_version=v");
        StatsTracker.CallUrl(server.BaseAddress + "/adtracker?x=1&platform=p&bundle_id=b&app_version=v");

        // The two pings are separate requests whose arrival order is not fixed, so the queries are
        // sorted before they are compared.
        Assert.Equal(new[] { "?action=x&platform=p&bundle_id=b&app_version=v", "?x=1&platform=p&bundle_id=b&app_version=v" },
            Hits().Select(h => h.RawQuery).Order());
    }

    [Fact]
    public void The_appended_identity_is_escaped_and_plain_values_read_the_same()
    {
        // Escaping turns the space into %20, & into %26 and = into %3D, which keeps the version a
        // single value once the server has parsed the query.
        Application.version = "1.0 beta&platform=x";

        StatsTracker.CallUrl(server.BaseAddress + "/adtracker?action=show");

        var hit = Assert.Single(Hits());
        Assert.Equal("?action=show&platform=android&bundle_id=com.vexaworks.vexatown&app_version=1.0%20beta%26platform%3Dx", hit.RawQuery);
        Assert.Equal(("android", "1.0 beta&platform=x"), (hit.Query["platform"], hit.Query["app_version"]));
    }

    [Theory]
    [InlineData("not a link?action=show")]
    [InlineData("")]
    [InlineData("file:///tmp/adtracker?action=show")]
    public void A_link_that_is_no_http_address_is_never_requested_and_logged_once(string link)
    {
        StatsTracker.CallUrl(link);

        Assert.Empty(Hits());
        var error = Assert.Single(run.sdk.Errors);
        // The logged address ends with the identity parameters, so the check for http or https
        // comes after they were appended.
        Assert.Equal("Error while requesting url: " + link + Tail + " with error: the link is not an absolute http or https address", error);
    }

    [Fact]
    public void A_slow_tracker_never_holds_the_game_up()
    {
        // With a five-minute answer the ping is still open when the assertions run, which proves
        // that TrackEvent came back without waiting for it.
        server.SlowDelay = TimeSpan.FromMinutes(5);
        server.SetFault("adtracker", "slow");

        iron.TrackEvent(AdService.EVENT_SHOW, placement, "video", null, false);

        Assert.False(StatsTracker.WhenSent().IsCompleted);
        // Reads the server's list directly, because Hits() would wait for an answer that does not
        // come in time.
        Assert.True(SpinWait.SpinUntil(() => server.AdTrackerHits.Count == 1, TimeSpan.FromSeconds(20)));
        Assert.Equal(1, AdServices.total_shown);
    }

    [Fact]
    public void A_failing_tracker_changes_nothing_for_the_game()
    {
        server.SetFault("adtracker", "500");
        iron.TrackEvent(AdService.EVENT_SHOW, placement, "video", null, false);
        server.SetFault("adtracker", "drop");
        iron.TrackEvent(AdService.EVENT_SHOW, placement, "video", null, false);

        // Both requests reached the server and were recorded, although one was answered with
        // status 500 and the other was dropped. Neither failure shows up in the error log or in
        // the counters.
        Assert.Equal(2, Hits().Count);
        Assert.Equal(2, AdServices.total_shown);
        Assert.Empty(run.sdk.Errors);
    }

    [Fact]
    public void The_no_fill_adapter_logs_at_most_once_per_10_s_and_10_times_a_run_and_reports_nothing()
    {
        var noFill = new NoFillWrapper { title = "NoFill" };
        var unit = new AdData(AdService.SERVICE_NO_FILL, "", "", "interstitial", placement);
        var logged = new List<double>();
        // The event outlives this test, so the handler is removed in the finally block even when
        // an assertion in the loop fails.
        Log.messageReceived += OnLog;
        void OnLog(string message, string stack, LogType type)
        {
            if (message.StartsWith("NoFillWrapper::ShowAd", StringComparison.Ordinal)) logged.Add(Time.unscaledTime);
        }
        try
        {
            // 800 frames of 0.25 s make 200 s. One line per 10 s would give about twenty lines, so
            // a count of ten shows that the limit per run holds as well.
            for (int frame = 0; frame < 800; frame++)
            {
                run.host.Step(1, 0.25f);
                Assert.False(noFill.ShowAd(unit));
            }
        }
        finally
        {
            Log.messageReceived -= OnLog;
        }

        Assert.Equal(10, logged.Count);
        Assert.Equal(0.25, logged[0]);
        // Time moves in steps of 0.25 s, so a line may come up to one frame after its 10 s are
        // over; 10.3 leaves room for that.
        Assert.All(logged.Zip(logged.Skip(1)), pair => Assert.InRange(pair.Second - pair.First, 10.0, 10.3));
        Assert.Empty(Hits());
        Assert.Equal(AdService.STATE_ENABLED, noFill.state);
    }
}
