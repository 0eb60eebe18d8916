/*
 * Checks the test network by installing it over fake real networks and following single ads from
 * load to close. Most tests start with Install, which enables the mediation first and only then
 * calls AdServices.SetupTestAds. After that nothing moves unless a test steps frames through
 * TestAdsRun, which also carries the scripted clock along. A show is asked for through run.Show,
 * its card appears a frame later, and its result is read from run.results after a button closes
 * it. The mediation's state is static in AdServices, so each test's run is disposed when it ends.
 */
using Engine;
using VexaWORKS;
using static Sdk.Tests.Ads.AdsRun;

namespace Sdk.Tests.Ads.Networks;

public sealed class TestAdsWrapperTests : IDisposable
{
    readonly TestAdsRun run = new();

    public void Dispose() => run.Dispose();

    /// <summary>
    /// Takes the last placement with the keyword, so where a keyword is listed more than once the
    /// later entry counts. Throws when none has it.
    /// </summary>
    static AdData UnitOf(string keyword) => AdServices.ad_locations.Last(l => l.KeywordText == keyword).ad!;

    /// <summary>The test network installed over one placement of a network that never loads; its test unit.</summary>
    AdData Install(string keyword, string type)
    {
        // Set before Enable, so the real unit has not loaded when the test network takes over.
        run.Adapter(7, "ironSource").load = FakeAdapter.LoadAnswer.Silent;
        run.Placement(keyword, Ad(7, "U", type));
        run.Enable();
        AdServices.SetupTestAds();
        // Looked up only after the installation, because SetupTestAds puts new units in place; one
        // fetched earlier would not be the one that serves.
        return UnitOf(keyword);
    }

    /// <summary>The test network over "watch_ad_button" (a video), its unit loaded.</summary>
    AdData InstallVideo()
    {
        var unit = Install("watch_ad_button", "video");
        // The load takes half a second; the extra 0.1 s leaves frames for the result to reach the
        // main thread.
        run.Seconds(0.6);
        Assert.Equal(AdData.STATE_LOADED, unit.state);
        return unit;
    }

    /// <summary>
    /// Both placements are interstitials, so only the first gets a test unit and the second is left
    /// without a service.
    /// </summary>
    [Fact]
    public void Installing_serves_the_first_unit_of_each_type_only_and_keeps_the_real_loaded_units_for_one_show()
    {
        var iron = run.Adapter(7, "ironSource");
        var kidoz = run.Adapter(4, "Kidoz");
        run.Placement("watch_ad_button", Ad(7, "I", "interstitial"));
        run.Placement("reward_coins", Ad(4, "K", "interstitial"));
        run.Enable();
        run.Frames(1);
        // Both real units must be loaded before the installation, or the last part would have no
        // real ad left to show.
        Assert.All(RealUnits, u => Assert.Equal(AdData.STATE_LOADED, u.state));

        AdServices.SetupTestAds();

        Assert.Equal(AdServices.STATE_ENABLED, AdServices.state);
        var test = TestAdsRun.Wrapper;
        Assert.Same(test, AdServices.ad_services[^1]);
        Assert.Equal(("Test ads", AdService.SERVICE_TEST_ADS, AdService.STATE_ENABLED), (test.title, test.service_id, test.state));
        var first = UnitOf("watch_ad_button");
        var second = UnitOf("reward_coins");
        Assert.Equal(new[] { first }, AdServices.unique_ads);
        Assert.Equal(new[] { first }, test.ads);
        // The unit keeps the configuration's network id, key and type; only its adapter changes.
        Assert.Equal((7, "I", "interstitial", -1), (first.ad_network_id, first.key, first.type, first.max_attempts));
        Assert.Null(second.ad_service);
        Assert.DoesNotContain(first, iron.ads);

        run.Seconds(0.6);
        // A real network's report for every unit of a type reaches only its own units.
        kidoz.SetAdLoaded(null, "interstitial");
        // Half a minute gives a wrongly scheduled load time to appear; the second unit has no
        // service and stays empty.
        run.Seconds(30);
        Assert.Equal(AdData.STATE_LOADED, first.state);
        Assert.Equal(AdData.STATE_EMPTY, second.state);

        // The real unit Kidoz loaded before still serves its old placement, once.
        Assert.True(run.Show("reward_coins"));
        Assert.Single(kidoz.shows);
        kidoz.Close(true);
        run.Frames(2);
        Assert.Equal(new[] { true }, run.results);
        run.Seconds(30);
        // The one real ad is used up and is not loaded again, even after 30 s, so the placement
        // has nothing to offer.
        Assert.False(AdServices.CanShowAd(AdLocation.KEYWORD_REWARD_COINS, skipNoFill: true));
        Assert.Single(kidoz.shows);
    }

    /// <summary>
    /// Installs twice more while a card is up, which must neither end the running show nor lose its
    /// callback.
    /// </summary>
    [Fact]
    public void A_second_installation_replaces_the_first_and_a_card_it_had_up_still_closes_once()
    {
        var unit = InstallVideo();
        // Counted after the first installation, so an equal count later shows that the placements
        // were replaced and not added to.
        int placements = AdServices.ad_locations.Count;
        Assert.True(run.Show("watch_ad_button"));
        run.Frames(1);
        Assert.NotNull(run.Card);

        AdServices.SetupTestAds();
        AdServices.SetupTestAds();

        Assert.Single(AdServices.ad_services.OfType<TestAdsWrapper>());
        Assert.Equal(placements, AdServices.ad_locations.Count);
        Assert.Equal(AdServices.STATE_SHOWING_AD, AdServices.state);
        // Calls the click handler directly, so the close does not depend on pointer input or on a
        // frame passing first.
        run.CardButton(TestAdsBuilder.COMPLETED_BUTTON).onClick.Invoke();
        run.Frames(2);
        Assert.Equal(new[] { true }, run.results);
        run.Seconds(0.6);
        Assert.True(AdServices.CanShowAd(AdLocation.KEYWORD_WATCH_AD_BUTTON, false));
        Assert.NotSame(unit, UnitOf("watch_ad_button"));
    }

    /// <summary>
    /// Splits the half second into 499 ms and 1 ms to pin the exact moment at which the load ends.
    /// </summary>
    [Fact]
    public void A_load_ends_half_a_second_later_on_the_main_thread_with_its_report()
    {
        run.followHost = false;
        var unit = Install("watch_ad_button", "video");
        run.Frames(1);
        Assert.Equal(AdData.STATE_LOADING, unit.state);

        // Moves only the host's time, as the clock no longer follows it. The unit still loading
        // afterwards shows that the delay runs on the scripted clock.
        run.Seconds(0.5);
        run.clock.Advance(TimeSpan.FromMilliseconds(499));
        run.Frames(1);
        Assert.Equal(AdData.STATE_LOADING, unit.state);

        // The wait ends on a worker thread; the result waits there for the main thread's next frame.
        var worker = new Thread(() => run.clock.Advance(TimeSpan.FromMilliseconds(1)));
        worker.Start();
        // Joining makes sure the wait has ended before the state is read, so the unit still
        // loading can only mean that the result is queued for the main thread.
        worker.Join();
        Assert.Equal(AdData.STATE_LOADING, unit.state);
        Assert.Empty(run.net.metrics.adLoads);
        Assert.True(MainThread.pendingCount > 0);
        run.Frames(1);

        Assert.Equal(AdData.STATE_LOADED, unit.state);
        var report = Assert.Single(run.net.metrics.adLoads);
        Assert.Equal((unit.load_time, true, (string?)null, -1, "Test ads", "video"), report);
        // The upper bound leaves room for the single frames around the wait: 30 frames of 1/60 s
        // plus three more make 550 ms.
        Assert.InRange(report.time, 500, 560);
    }

    /// <summary>
    /// Each attempt lasts 10 s until the time-out and is followed by a growing pause: 0 + 10 + 3 =
    /// 13, 13 + 10 + 6 = 29, 29 + 10 + 12 = 51. The fourth attempt times out at 61 s, after the
    /// loop's 60 s.
    /// </summary>
    [Fact]
    public void A_banner_stays_loading_until_the_time_out_and_is_asked_again_after_3_6_and_12_s()
    {
        var unit = Install("scene_banner", "banner");

        var loadsAt = new List<double>();
        int before = unit.state;
        double start = Time.realtimeAsDouble;
        for (int i = 0; i < 60 * 60; i++)
        {
            run.Frames(1);
            // Records only the change into loading, not every frame spent in it. Rounding to whole
            // seconds absorbs the few frames by which a retry lags.
            if (unit.state == AdData.STATE_LOADING && before != AdData.STATE_LOADING) loadsAt.Add(Math.Round(Time.realtimeAsDouble - start));
            before = unit.state;
        }
        Assert.Equal(new double[] { 0, 13, 29, 51 }, loadsAt);
        Assert.Empty(run.net.metrics.adLoads);
    }

    /// <summary>
    /// The time the card was up can overrule the button: "not completed" gives false after 8 s but
    /// true after 12 s.
    /// </summary>
    [Theory]
    [InlineData(TestAdsBuilder.COMPLETED_BUTTON, 2.0, true)]
    [InlineData(TestAdsBuilder.NOT_COMPLETED_BUTTON, 8.0, false)]
    // Up longer than the reward time (10 s) counts as watched whatever the button.
    [InlineData(TestAdsBuilder.NOT_COMPLETED_BUTTON, 12.0, true)]
    public void A_tap_on_a_card_button_ends_the_show_and_the_unit_loads_again(string button, double seconds, bool completed)
    {
        var unit = InstallVideo();
        Assert.True(run.Show("watch_ad_button"));
        Assert.Equal(AdData.STATE_EMPTY, unit.state);
        // No card exists yet when the show is accepted; it comes up in the next frame.
        Assert.Null(run.Card);
        run.Frames(1);
        Assert.Equal(("watch_ad_button", "video"), run.Labels);
        Assert.Equal(AdService.STATE_SHOWING_AD, TestAdsRun.Wrapper.state);

        // Tap takes two frames, press and release, so they are taken off the wait: for 2.0 s the
        // wait is about 1.967 s and the release lands at 2.0 s.
        run.Seconds(seconds - 2.0 / 60);
        run.Tap(button);
        Assert.Null(run.Card);
        Assert.Equal(0, TestAdsRun.CardsAlive);
        run.Frames(1);

        Assert.Equal(new[] { completed }, run.results);
        Assert.Equal(AdServices.STATE_ENABLED, AdServices.state);
        Assert.Equal((1, 1), (AdServices.rewarded_videos_shown, AdServices.total_shown));
        // No ad event leaves for the tracker or the impression hub.
        Assert.Equal(0, VexaWORKS.SavedData.GetInt(AnalyticsHelper.TOTAL_ADS_FINISHED_KEY, 0));
        Assert.Empty(run.net.impressions);
        run.Seconds(0.55);
        Assert.Equal(AdData.STATE_LOADED, unit.state);
    }

    /// <summary>
    /// The watchdog acts between 59 s and 60.1 s. It frees the mediation but leaves the card up, so
    /// the later tap closes a show whose callback is already gone.
    /// </summary>
    [Fact]
    public void A_card_left_open_ends_by_the_watchdog_without_a_callback_and_a_later_tap_calls_none()
    {
        InstallVideo();
        Assert.True(run.Show("watch_ad_button"));
        run.Seconds(59);
        Assert.Equal(AdServices.STATE_SHOWING_AD, AdServices.state);
        run.Seconds(1.1);
        Assert.Equal(AdServices.STATE_ENABLED, AdServices.state);
        Assert.NotNull(run.Card);

        run.Tap(TestAdsBuilder.COMPLETED_BUTTON);
        run.Frames(2);
        Assert.Empty(run.results);
        Assert.Equal(AdService.STATE_ENABLED, TestAdsRun.Wrapper.state);
    }

    /// <summary>
    /// Without a placement there is no name to label the card with, so the adapter waits
    /// TRIES_LIMIT frames and then falls back to "undefined".
    /// </summary>
    [Fact]
    public void A_show_without_a_placement_reads_undefined_after_five_frames_and_still_closes()
    {
        var unit = InstallVideo();
        unit.ad_location = null;
        var test = TestAdsRun.Wrapper;
        // Goes to the adapter directly, past AdServices, so the outcome is read from the adapter's
        // own state and not from run.results.
        run.InFrame(() => Assert.True(test.ShowAd(unit)));

        run.Frames(TestAdsWrapper.TRIES_LIMIT);
        Assert.Null(run.Card);
        run.Frames(1);
        Assert.Equal(("undefined", "undefined"), run.Labels);

        run.Tap(TestAdsBuilder.NOT_COMPLETED_BUTTON);
        Assert.Equal((AdService.STATE_ENABLED, false), (test.state, test.ad_completed));
    }

    /// <summary>
    /// The completed video comes first on purpose: it leaves a true completion behind, which the
    /// panel's result would repeat if it were not reset.
    /// </summary>
    [Fact]
    public void A_panel_show_answers_true_puts_nothing_up_and_hands_no_stale_completion_on()
    {
        run.Adapter(7, "ironSource").load = FakeAdapter.LoadAnswer.Silent;
        run.Placement("watch_ad_button", Ad(7, "V", "video"));
        run.Placement("start_panel", Ad(7, "P", "panel"));
        run.Enable();
        AdServices.SetupTestAds();
        run.Seconds(0.6);
        Assert.True(run.Show("watch_ad_button"));
        run.Frames(1);
        run.Tap(TestAdsBuilder.COMPLETED_BUTTON);
        run.Frames(1);

        Assert.True(run.Show("start_panel"));
        Assert.True(run.overlay.showPanel);
        run.Frames(1);
        Assert.Null(run.Card);
        Assert.Equal(0, TestAdsRun.CardsAlive);
        // The panel reports false although the video before it reported true.
        Assert.Equal(new[] { true, false }, run.results);

        AdServices.HidePanelAd(false);
        Assert.False(run.overlay.showPanel);
    }

    /// <summary>
    /// The first close decides the result: "completed" is clicked first, so the two "not completed"
    /// calls after it change nothing.
    /// </summary>
    [Fact]
    public void Taps_on_a_closed_card_and_shows_while_a_card_is_up_are_absorbed()
    {
        var unit = InstallVideo();
        var test = TestAdsRun.Wrapper;
        Assert.True(run.Show("watch_ad_button"));
        run.Frames(1);
        var card = run.Card!;

        // One card at a time: the adapter refuses, the overlay keeps the card it has.
        Assert.False(test.ShowAd(unit));
        run.overlay.ShowAd("video", "other");
        Assert.Equal(("watch_ad_button", "video"), run.Labels);

        // Both buttons in one frame, then again on the card being destroyed: one close.
        var completed = run.CardButton(TestAdsBuilder.COMPLETED_BUTTON);
        var notCompleted = run.CardButton(TestAdsBuilder.NOT_COMPLETED_BUTTON);
        completed.onClick.Invoke();
        notCompleted.onClick.Invoke();
        // Calls the card's own handler, which can still be reached because the destroyed object
        // has not gone yet in this frame.
        card.GetComponentsInChildren<TestAdsEvents>()[0].CloseNotCompleted();
        run.Frames(2);
        Assert.Equal(new[] { true }, run.results);
        // The variable still holds its reference, so this passes only through the engine's ==
        // operator, which treats a destroyed object as null. Assert.Null would look at the
        // reference itself.
        Assert.True(card == null);
        Assert.Empty(run.net.ads.sdk.Errors);
    }
}
