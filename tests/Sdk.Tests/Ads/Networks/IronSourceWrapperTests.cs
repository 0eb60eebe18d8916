/*
 * Runs the ironSource adapter against a plugin that records its calls and can be steered from the
 * test. Plugin.switches sets how it answers, such as filling or failing loads; in manual mode the
 * test raises the events itself through IronSourceEvents. A test usually creates the adapter with
 * run.IronSource, places its ads, enables the mediation, lets frames or seconds pass and shows an
 * ad. It then reads the unit states, show results, load reports and impressions. The plugin's
 * calls and flags are static, so they are shared by whatever runs in the same test.
 */
using Engine;
using Platform.AdNetworks;
using VexaWORKS;
using static Sdk.Tests.Ads.AdsRun;
using Plugin = Platform.AdNetworks.IronSource;

namespace Sdk.Tests.Ads.Networks;

public sealed class IronSourceWrapperTests : IDisposable
{
    readonly NetworkRun run = new();

    public void Dispose() => run.Dispose();

    /// <summary>
    /// The expected metadata is written as key=value pairs parted by single spaces, in the order of
    /// sending. The test counts the pairs by splitting on spaces, so no value may contain one. A
    /// child gets 7 pairs here and 7 flags, 14 in all; an adult gets 13, without
    /// AdMob_MaxContentRating.
    /// </summary>
    const string ChildSet = "do_not_sell=true is_child_directed=true is_deviceid_optout=true AdMob_TFCD=true AdMob_TFUA=true "
        + "AdMob_MaxContentRating=MAX_AD_CONTENT_RATING_G Pangle_COPPA=1";
    const string ChildFlags = "EngineAds_coppa=true Vungle_coppa=true InMobi_AgeRestricted=true META_Mixed_Audience=true DT_IsChild=true DT_COPPA=true Mintegral_COPPA=true";
    const string AdultFlags = "EngineAds_coppa=false Vungle_coppa=false InMobi_AgeRestricted=false META_Mixed_Audience=false DT_IsChild=false DT_COPPA=false Mintegral_COPPA=false";

    /// <summary>
    /// The rows are a child without consent, an adult with consent and an adult without. Consent
    /// changes only the setConsent value and is_deviceid_optout between the two adult rows;
    /// do_not_sell stays true in all three.
    /// </summary>
    [Theory]
    [InlineData(false, false, false, ChildSet + " " + ChildFlags)]
    [InlineData(true, true, true, "do_not_sell=true is_child_directed=false is_deviceid_optout=false AdMob_TFCD=false AdMob_TFUA=false Pangle_COPPA=0 " + AdultFlags)]
    [InlineData(true, false, false, "do_not_sell=true is_child_directed=false is_deviceid_optout=true AdMob_TFCD=false AdMob_TFUA=false Pangle_COPPA=0 " + AdultFlags)]
    public void Init_sends_the_privacy_answers_then_the_segment_then_starts_with_the_key_of_the_users_age(bool overAge, bool consent, bool consentSent, string metaData)
    {
        var iron = run.IronSource(s =>
        {
            s.key1_no_comp = "isk-adult-5501";
            s.allow_no_comp = true;
        });
        NetworkRun.Privacy(overAge, consent);

        run.Enable();

        Assert.Equal(AdService.STATE_ENABLED, iron.state);
        // The readiness queries are left out because they do not belong to the start-up order;
        // counted in, they would shift the positions compared below.
        var calls = Plugin.calls.all.Where(c => c.method != "isInterstitialReady" && c.method != "isRewardedVideoAvailable").ToArray();
        // Gives the number of setMetaData calls from the expected text. For the child row that is
        // 14, so setConsent is call 0, the metadata are calls 1 to 14 and setSegment is call 15.
        int meta = metaData.Split(' ').Length;
        Assert.Equal(new[] { "setConsent" }.Concat(Enumerable.Repeat("setMetaData", meta)).Concat(new[] { "setSegment", "init", "validateIntegration" }),
            calls.Select(c => c.method));
        Assert.Equal(consentSent, calls[0][0]);
        Assert.Equal(metaData, string.Join(" ", calls.Skip(1).Take(meta).Select(c => c[0] + "=" + c[1])));
        Assert.Equal(overAge ? "isk-adult-5501" : NetworkRun.IRON_KEY, Plugin.appKey);
    }

    [Theory]
    [InlineData(1, "1", "1")]
    [InlineData(3, "0", "1")]
    [InlineData(4, "0", "0")]
    public void The_segment_marks_new_users_and_users_of_fewer_than_four_sessions(int session, string newUser, string under3)
    {
        // The run begins in session 1, so the loop is skipped for 1 and runs twice for 3. Despite
        // the name under3SessionsUser, the third session still counts as "1" and the fourth is the
        // first to give "0".
        for (int n = 2; n <= session; n++)
        {
            VexaWORKS.SavedData.Save();
            // Init reads back what was saved, so the writes have to be finished first; otherwise
            // the session number might not go up.
            Assert.True(VexaWORKS.SavedData.DrainWrites(TimeSpan.FromSeconds(10)));
            VexaWORKS.SavedData.Init();
        }
        Assert.Equal(session, VexaWORKS.SavedData.session_num);
        run.IronSource();

        run.Enable();

        var segment = Plugin.segment!;
        Assert.Equal((newUser, under3), (segment.customs["newUser"], segment.customs["under3SessionsUser"]));
        Assert.Equal((long)VexaWORKS.SavedData.first_launch_timestamp, segment.userCreationDate);
        Assert.True(segment.userCreationDate > 1_600_000_000);
    }

    [Fact]
    public void Without_the_key_of_the_users_age_the_adapter_stays_disabled_and_asks_nothing_of_the_plugin()
    {
        var iron = run.IronSource(s => s.key1 = null);
        run.Placement("between_scenes", Ad(7, "I", "interstitial"));

        run.Enable();
        // Two seconds leave room for a load or a readiness query, so the empty call list means
        // that the placed interstitial was not asked for either.
        run.Seconds(2);

        Assert.Equal(AdService.STATE_DISABLED, iron.state);
        Assert.Empty(Plugin.calls.all);
    }

    [Fact]
    public void The_app_key_reaches_the_plugin_and_no_log_line_which_shows_it_masked()
    {
        run.IronSource();
        run.Placement("watch_ad_button", Ad(7, "V", "video"));
        // A one-second video that closes by itself lets the test go through loading, showing and
        // closing, so the log lines of those steps are searched for the key as well, not only
        // those of the start.
        Plugin.switches.video_seconds = 1;
        Plugin.switches.auto_close = true;
        run.Enable();
        run.Seconds(1.5);
        Assert.True(run.Show("watch_ad_button"));
        run.Seconds(2);

        Assert.Equal(new[] { true }, run.results);
        Assert.Equal(NetworkRun.IRON_KEY, Plugin.appKey);
        var lines = NetworkRun.SdkLines(SDKDebug.ServiceName.IronSourceMediation).Concat(run.EngineLines).ToArray();
        Assert.Contains("IronSource Mediation: Initialized with app key: isk…", lines);
        Assert.DoesNotContain(lines, l => l.Contains(NetworkRun.IRON_KEY, StringComparison.Ordinal) || l.Contains("7f3a9c21", StringComparison.Ordinal));
    }

    /// <summary>An adapter over a plugin that answers nothing by itself: every event comes from the test.</summary>
    IronSourceWrapper Manual(string keyword, string type)
    {
        Plugin.switches.manual = true;
        // Both flags are set before Enable, so the unit counts as loaded by the first frame,
        // without a load request. Tests that use Manual can therefore call Show at once.
        Plugin.interstitialReady = Plugin.rewardedVideoAvailable = true;
        var iron = run.IronSource();
        run.Placement(keyword, Ad(7, "K", type));
        run.Enable();
        run.Frames(1);
        return iron;
    }

    /// <summary>
    /// The number is the time in seconds from the opening to the impression data, and -1 means that
    /// none arrives. Data at 0.3 s gives one report with it. Without data the report goes out after
    /// a second. Data at 1.5 s comes after that report, so a second one follows and the ad counts
    /// twice in interstitials_shown.
    /// </summary>
    [Theory]
    [InlineData(0.3, "with")]
    [InlineData(-1, "without")]
    [InlineData(1.5, "without with")]
    public void A_shown_ad_is_reported_with_its_impression_data_or_without_it_a_frame_and_a_second_after_it_opened(double impressionAt, string reports)
    {
        Manual("dressup_item", "interstitial");
        Assert.True(run.Show("dressup_item"));
        IronSourceEvents.RaiseInterstitialAdOpened();
        run.Frames(1);

        double at = 0;
        if (impressionAt > 0)
        {
            run.Seconds(impressionAt);
            at = impressionAt;
            IronSourceEvents.RaiseImpressionDataReady(new IronSourceImpressionData { auctionId = "a1", adNetwork = "unity", placement = "dressup_item", adUnit = "interstitial", revenue = 0.02 });
        }
        // Nothing without impression data before the second is up.
        if (impressionAt < 0) run.Seconds(0.9);
        if (impressionAt < 0) Assert.Empty(run.impressions);
        // Brings the time since the opening to about two seconds, for example 1.7 s more after
        // data at 0.3 s. Without data 0.9 s have already passed, and these two seconds carry the
        // test well beyond the limit.
        run.Seconds(2 - at);

        // The impressions are listed per tracker, so keeping a single tracker makes one entry
        // stand for one report.
        var shown = run.impressions.Where(i => i.tracker == AnalyticsHelper.Trackers.firebase).ToArray();
        Assert.Equal(reports, string.Join(" ", shown.Select(i => i.record == null ? "without" : "with")));
        Assert.Equal(shown.Length, AdServices.interstitials_shown);
        Assert.All(shown, i => Assert.Equal(("interstitial", "dressup_item"), (i.type, i.keyword)));
        var record = shown.Last().record;
        if (record != null)
            Assert.Equal(("a1", "IronSource", "unity", "USD", 0.02), (record.impression_id, record.ad_platform, record.ad_source, record.currency, record.value));
    }

    [Theory]
    [InlineData(2, true)]    // the reward event two frames after the close
    [InlineData(-1, false)]  // none: the fifth update after the close ends it
    public void A_rewarded_video_waits_a_few_frames_after_its_close_for_the_reward(int rewardAfterFrames, bool completed)
    {
        Manual("watch_ad_button", "video");
        Assert.True(run.Show("watch_ad_button"));
        IronSourceEvents.RaiseRewardedVideoAdOpened();
        IronSourceEvents.RaiseRewardedVideoAdClosed();
        run.Frames(1); // delivered: the wait's first update

        if (rewardAfterFrames > 0)
        {
            // For a value of 2 one more frame passes, the reward is raised and the next frame
            // delivers it. That is the third update of the wait, still within its five.
            run.Frames(rewardAfterFrames - 1);
            IronSourceEvents.RaiseRewardedVideoAdRewarded(new IronSourcePlacement("watch_ad_button", "coins", 1));
            run.Frames(1);
        }
        else
        {
            // These are updates two to four, during which the show must stay open. The single
            // frame after the check is the fifth and ends it as not completed.
            run.Frames(3);
            Assert.Empty(run.results);
            run.Frames(1);
        }

        Assert.Equal(new[] { completed }, run.results);
        Assert.Equal(AdData.STATE_EMPTY, NetworkRun.Unit(7, "video").state);
    }

    [Theory]
    [InlineData("interstitial", "video")]
    [InlineData("video", "interstitial")]
    public void A_close_empties_the_other_types_unit_when_the_plugin_no_longer_holds_its_ad(string shownType, string staleType)
    {
        Plugin.switches.manual = true;
        Plugin.interstitialReady = Plugin.rewardedVideoAvailable = true;
        run.IronSource();
        run.Placement("dressup_item", Ad(7, "K", shownType));
        run.Placement("reward_coins", Ad(7, "S", staleType));
        run.Enable();
        run.Frames(1);
        Assert.Equal(AdData.STATE_LOADED, NetworkRun.Unit(7, staleType).state);

        Assert.True(run.Show("dressup_item"));
        // The flag is dropped without raising any event, so the adapter can learn of the lost ad
        // only by asking the plugin when the other ad closes.
        if (staleType == "video") Plugin.rewardedVideoAvailable = false;
        else Plugin.interstitialReady = false;
        // Cleared after the show so that the load counted at the end can only be one that the
        // close brought about.
        Plugin.calls.Clear();
        if (shownType == "video") IronSourceEvents.RaiseRewardedVideoAdClosed();
        else IronSourceEvents.RaiseInterstitialAdClosed();
        // Six frames cover the wait for a late reward, which ends with the fifth update after a
        // video closes. An interstitial needs fewer.
        run.Frames(6);

        Assert.Single(run.results);
        // Emptied, it asks the plugin for a fresh ad at once.
        var stale = NetworkRun.Unit(7, staleType);
        // The attempt number stays 0, so losing the ad is not counted as a failed load, and the
        // new request is already out without the wait that follows a failure.
        Assert.Equal((AdData.STATE_LOADING, 0), (stale.state, stale.attempt));
        Assert.Single(Plugin.calls.Named(staleType == "video" ? "loadRewardedVideo" : "loadInterstitial"));
    }

    [Fact]
    public void A_unit_the_plugin_already_holds_is_loaded_at_once_without_a_request_or_a_load_report()
    {
        Manual("between_scenes", "interstitial");

        Assert.Equal(AdData.STATE_LOADED, NetworkRun.Unit(7, "interstitial").state);
        Assert.Empty(Plugin.calls.Named("loadInterstitial"));
        Assert.Empty(run.metrics.adLoads);
    }

    [Fact]
    public void Load_answers_mark_the_units_and_go_to_the_event_service_after_the_unit_is_marked()
    {
        run.IronSource();
        run.Placement("between_scenes", Ad(7, "I", "interstitial"));
        run.Placement("watch_ad_button", Ad(7, "V", "video"));
        Plugin.switches.fill = false;
        run.Enable();
        run.Seconds(1.2);

        // The reports are sorted by type so that the test does not depend on which load answers
        // first. The attempt number 1 in them shows that the failure was counted on the unit
        // before the report was sent.
        Assert.Equal(new (bool, string?, int, string)[] { (false, "failedToLoad_code_509", 1, "interstitial"), (false, "failedToLoad_code_509", 1, "video") },
            run.metrics.adLoads.Select(l => (l.success, l.reason, l.attempt, l.type)).OrderBy(l => l.type));
        Assert.All(AdsRun.RealUnits, u => Assert.Equal((AdData.STATE_EMPTY, 1), (u.state, u.attempt)));

        Plugin.switches.fill = true;
        run.Seconds(4.2); // the first retry waits 3 s, the load 1 s more
        Assert.All(AdsRun.RealUnits, u => Assert.Equal(AdData.STATE_LOADED, u.state));
        Assert.Equal(2, run.metrics.adLoads.Count(l => l.success && l.reason == null && l.network == "ironSource"));
    }

    [Fact]
    public void A_banner_loads_hidden_at_its_position_and_size_and_shows_without_a_full_screen_state()
    {
        run.IronSource();
        run.Placement("scene_banner", Ad(7, "B", "banner"));
        // Set before Enable because size and position are passed along with loadBanner, so a later
        // change would miss this load.
        AdServices.SetAdLoadPreferences(new AdPreferences { banner_position = AdPreferences.BOTTOM, banner_size = AdPreferences.SMART });
        run.Enable();
        run.Seconds(1.2);

        var load = Assert.Single(Plugin.calls.Named("loadBanner"));
        Assert.Equal((IronSourceBannerSize.SMART, IronSourceBannerPosition.BOTTOM), ((IronSourceBannerSize)load[0]!, (IronSourceBannerPosition)load[1]!));
        // The banner must be hidden after it was requested, not before. A hideBanner that never
        // came has index -1 and fails here as well.
        Assert.True(Plugin.calls.methods.ToList().IndexOf("hideBanner") > Plugin.calls.methods.ToList().IndexOf("loadBanner"));
        Assert.Equal(AdData.STATE_LOADED, NetworkRun.Unit(7, "banner").state);

        Assert.True(run.Show("scene_banner"));
        Assert.True(Plugin.bannerShown);
        // Showing a banner leaves the adapter enabled, unlike a full-screen ad, which would put it
        // into a showing state.
        Assert.Equal(AdService.STATE_ENABLED, AdServices.ad_services[0].state);
    }

    [Fact]
    public void Malformed_answers_are_absorbed_a_second_close_changes_nothing_and_the_show_still_ends_once()
    {
        run.IronSource();
        run.Placement("dressup_item", Ad(7, "I", "interstitial"));
        Plugin.switches.malformed = true;
        Plugin.switches.load_error = true;
        run.Enable();
        run.Seconds(1.2);
        // A load error from the malformed plugin still gives a usable reason, with the code
        // reported as -1.
        Assert.Equal("failedToLoad_code_-1", Assert.Single(run.metrics.adLoads).reason);

        Plugin.switches.load_error = false;
        Plugin.switches.interstitial_seconds = 1;
        Plugin.switches.auto_close = true;
        // Covers the three-second wait before the retry and the one second of the load. The
        // switches for the show are set first, so they are in place when the ad opens.
        run.Seconds(4.2);
        Assert.Equal(AdData.STATE_LOADED, NetworkRun.Unit(7, "interstitial").state);
        Assert.True(run.Show("dressup_item"));
        run.Seconds(3);

        Assert.Equal(new[] { true }, run.results);
        var record = Assert.Single(run.impressions, i => i.tracker == AnalyticsHelper.Trackers.firebase).record!;
        // Broken impression data does not drop the report: the value falls back to 0 and the
        // source to an empty text, while the platform name is still filled in.
        Assert.Equal((0.0, "", "IronSource"), (record.value, record.ad_source, record.ad_platform));
        Assert.Equal(1, AdServices.interstitials_shown);
        // The second close arrives when no show is running, so it is logged and dropped. That is
        // why the results hold one entry and the interstitial is counted once.
        Assert.Contains("IronSource Mediation: Interstitial closed while no ad is showing, ignored", NetworkRun.SdkLines(SDKDebug.ServiceName.IronSourceMediation));
        Assert.Empty(run.ads.sdk.Errors);
    }
}
