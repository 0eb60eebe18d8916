/*
 * Tests the SuperAwesome adapter, which works with two static players, one for interstitials and
 * one for videos, each with its own switches and call log. Some tests let the players answer by
 * themselves as time passes; others set manual and raise each event by hand to control the order.
 * A raised event is followed by run.Frames before its effect is checked. The cases cover player
 * set-up, units with several ids or none, the moment each impression is sent, and which callbacks
 * may change anything.
 */
using Engine;
using Platform.AdNetworks;
using VexaWORKS;
using static Sdk.Tests.Ads.AdsRun;

namespace Sdk.Tests.Ads.Networks;

public sealed class SuperAwesomeWrapperTests : IDisposable
{
    readonly NetworkRun run = new();
    static SAPlayer interstitials => SAInterstitialAd.player;
    static SAPlayer videos => SAVideoAd.player;

    public void Dispose() => run.Dispose();

    [Theory]
    [InlineData(true, SAPlayer.CloseButton.WithWarning)]
    [InlineData(false, SAPlayer.CloseButton.Disabled)]
    public void Init_sets_both_players_up_and_the_videos_close_button_by_the_skip_setting(bool skippable, SAPlayer.CloseButton button)
    {
        // Must be set before Enable, since the video player gets its close button while the
        // adapter starts.
        run.ads.settings.super_awesome_skipable_ads = skippable;
        var awesome = run.SuperAwesome();

        run.Enable();

        Assert.Equal(AdService.STATE_ENABLED, awesome.state);
        Assert.Equal(new StandInCall("initSDK", true), Assert.Single(AwesomeAds.calls.all));
        // Compares the full list in order, so an added, missing or moved set-up call fails the
        // test.
        Assert.Equal(new[] { "setConfigurationProduction", "disableTestMode", "setOrientationLandscape", "setCallback" }, interstitials.calls.methods);
        Assert.Equal(button, videos.closeButton);
        Assert.Equal((true, false, true), (videos.production, videos.testMode, videos.landscape));
    }

    [Fact]
    public void A_unit_of_several_ids_loads_one_of_them_and_plays_the_first_that_has_an_ad()
    {
        interstitials.switches.manual = true;
        run.SuperAwesome();
        run.Placement("dressup_item", Ad(3, "30471;30472", "interstitial"));
        run.Enable();
        run.Frames(1);
        // Either id may be asked first, so the test takes the one that was and only requires that
        // it belongs to the unit.
        int asked = (int)Assert.Single(interstitials.calls.Named("load"))[0]!;
        Assert.Contains(asked, new[] { 30471, 30472 });

        // Only 30472 gets an ad, whichever id was asked. The unit still becomes loaded, and the
        // show must pass over 30471, though it stands first in the key.
        interstitials.SetLoaded(30472, true);
        interstitials.Raise(30472, SAEvent.adLoaded);
        run.Frames(1);
        Assert.Equal(AdData.STATE_LOADED, NetworkRun.Unit(3, "interstitial").state);
        var report = Assert.Single(run.metrics.adLoads);
        Assert.Equal(("SuperAwesome", "interstitial", true, null), (report.network, report.type, report.success, report.reason));

        Assert.True(run.Show("dressup_item"));
        Assert.Equal(30472, (int)Assert.Single(interstitials.calls.Named("play"))[0]!);
    }

    [Fact]
    public void A_unit_without_ids_for_the_users_age_fails_into_the_back_off_and_is_reported_once()
    {
        run.SuperAwesome(s =>
        {
            s.key1_no_comp = "sa-adult";
            s.allow_no_comp = true;
        });
        // Built by hand so that key_no_comp can be null: the network is set up for older users,
        // but this placement has no ids for them.
        run.Placement("dressup_item", new AppConfigAd { ad_network_id = 3, key = "30471", key_no_comp = null, type = "video", fill_rate = 1, priority = 1, enabled = true });
        NetworkRun.Privacy(overAge: true, consent: false);
        run.Enable();
        // The waits between asks are 3, 6 and 12 seconds, doubling each time. Thirty seconds
        // therefore hold four asks; at that pace a fifth would come at 45.
        run.Seconds(30);

        var unit = NetworkRun.Unit(3, "video");
        // Asked at 0, 3, 9 and 21 s: each time failed at once, with one log line in all.
        Assert.Equal((AdData.STATE_EMPTY, 4), (unit.state, unit.attempt));
        Assert.Single(run.ads.sdk.Errors, e => e.StartsWith("SuperAwesome: LoadAd exception: ", StringComparison.Ordinal));
        // The failure happens before the player is reached, as there is no id to pass to it.
        Assert.Empty(videos.calls.Named("load"));
    }

    [Fact]
    public void An_interstitials_outside_impression_goes_out_when_it_loads_after_a_show_and_its_event_service_impression_at_the_show()
    {
        // The rates need to be in place before the show, because the impression recorded there
        // must carry 0.004.
        run.ads.settings.ad_rates_by_ad_network = new[]
        {
            new AppConfigSettingsAdImpressionRateByNetwork { ad_service_id = 3, rates_by_country = new[] { new AppConfigAdImpressionRate { country = "all", interstitial = 0.004 } } },
        };
        run.SuperAwesome();
        run.Placement("dressup_item", Ad(3, "30471", "interstitial"));
        interstitials.switches.interstitial_seconds = 1;
        interstitials.switches.auto_close = true;
        run.Enable();
        run.Seconds(1.2);
        // Loaded before any show: the load report and the ad tracker, no Firebase or attribution impression.
        Assert.Equal(AdData.STATE_LOADED, NetworkRun.Unit(3, "interstitial").state);
        Assert.Empty(run.impressions);
        Assert.Single(run.metrics.adLoads);

        Assert.True(run.Show("dressup_item"));
        // Covers the one-second ad and its automatic close, but ends before the next load has been
        // reported.
        run.Seconds(2);
        Assert.Equal(new[] { true }, run.results);
        // Single over the whole list also proves that the Firebase impression has not been sent
        // yet.
        var atShow = Assert.Single(run.impressions);
        Assert.Equal((AnalyticsHelper.Trackers.vexametrics, "dressup_item", 0.004), (atShow.tracker, atShow.keyword, atShow.record!.value));

        run.Seconds(1.2); // emptied by the close, loaded again
        // The first entry is the one from the show, so skipping it leaves what the new load added:
        // one Firebase impression that still names the placement shown before.
        var atLoad = run.impressions.Skip(1).ToArray();
        Assert.Equal(new[] { (AnalyticsHelper.Trackers.firebase, "dressup_item") }, atLoad.Select(i => (i.tracker, i.keyword)));
    }

    [Theory]
    [InlineData(true, true)]
    [InlineData(false, false)]
    public void A_video_counts_as_completed_only_after_it_ended(bool ended, bool completed)
    {
        videos.switches.manual = true;
        run.SuperAwesome();
        run.Placement("dressup_item", Ad(3, "30481", "video"));
        run.Enable();
        // The two calls do different things: SetLoaded gives the player an ad to play, and the
        // event tells the adapter about it.
        videos.SetLoaded(30481, true);
        videos.Raise(30481, SAEvent.adLoaded);
        run.Frames(1);
        Assert.True(run.Show("dressup_item"));

        videos.Raise(30481, SAEvent.adShown);
        // The only difference between the rows. The close ends the show either way, and the result
        // is true only if adEnded came before it.
        if (ended) videos.Raise(30481, SAEvent.adEnded);
        videos.Raise(30481, SAEvent.adClosed);
        run.Frames(2);

        Assert.Equal(new[] { completed }, run.results);
        // The counter is 1 in both rows, so it counts videos shown and not rewards earned.
        Assert.Equal(1, AdServices.rewarded_videos_shown);
    }

    [Fact]
    public void Callbacks_outside_a_show_or_about_no_known_placement_change_nothing()
    {
        videos.switches.manual = true;
        var awesome = run.SuperAwesome();
        run.Placement("dressup_item", Ad(3, "30481", "video"));
        run.Enable();
        // Brings the unit to loaded, but no show is started, so none of the callbacks below
        // belongs to one.
        videos.Raise(30481, SAEvent.adLoaded);
        run.Frames(1);
        var unit = NetworkRun.Unit(3, "video");
        // Read beforehand because the check is that the saved total does not move, whatever it was
        // at the start.
        int events = VexaWORKS.SavedData.GetInt(AnalyticsHelper.TOTAL_ADS_FINISHED_KEY, 0);

        videos.Raise(30481, SAEvent.adClosed);
        videos.Raise(30481, SAEvent.adEnded);
        videos.Raise(30481, SAEvent.adFailedToShow);
        videos.Raise(30481, SAEvent.adShown);
        // C# lets an enum hold a number it does not define, so this sends an event code and a
        // placement id that are both unknown to the adapter.
        videos.Raise(SAPlayer.UNKNOWN_PLACEMENT_ID, (SAEvent)SAPlayer.UNKNOWN_EVENT_CODE);
        run.Frames(2);

        // The unit has to stay loaded: a stray close or failed show must not use up an ad that is
        // still waiting.
        Assert.Equal((AdService.STATE_ENABLED, AdData.STATE_LOADED, false), (awesome.state, unit.state, awesome.completed));
        Assert.Equal((events, 0), (VexaWORKS.SavedData.GetInt(AnalyticsHelper.TOTAL_ADS_FINISHED_KEY, 0), AdServices.total_shown));
        Assert.Empty(run.ads.sdk.Errors);
    }
}
