/*
 * Runs whole shows through AdServices: whether a keyword may show, which placement is tried first,
 * what happens while the ad is up and how the completion callback is answered. A test registers
 * its placements, calls Ready() to enable the mediation and load the units, asks for a show and
 * steps frames. Closing an ad on the fake adapter changes the adapter alone; the mediation notices
 * it in a later frame and then calls back. Answers collect in results, so an empty list means that
 * no callback has run. Settings and adapter answers are set before the step that reads them.
 */
using Engine;
using Engine.Audio;
using Engine.UI;
using VexaWORKS;
using VexaWORKS.Utils.Debug.Console;
using static Sdk.Tests.Ads.AdsRun;

namespace Sdk.Tests.Ads;

public sealed class AdShowingTests : IDisposable
{
    readonly AdsRun run = new();
    readonly FakeAdapter iron;
    readonly List<bool> results = new();

    /// <summary>
    /// The adapter with id 7 is there in every test and is registered before the mediation is
    /// enabled; further networks are added by the tests that need them.
    /// </summary>
    public AdShowingTests() => iron = run.Adapter(7, "ironSource");

    public void Dispose() => run.Dispose();

    void Record(bool completed) => results.Add(completed);

    /// <summary>Enabled, with one frame for the first loads.</summary>
    void Ready()
    {
        run.Enable();
        run.host.Step(1);
    }

    /// <summary>Shows, waits, lets the network close the ad and the mediation notice it.</summary>
    void ShowAndClose(AdLocationKeyword keyword, double seconds = 1, bool completed = true)
    {
        // Keep the seconds below 5: the mediation ends a full-screen ad by itself after five
        // seconds of frames, as Frames_for_5_s_under_a_claimed_full_screen_ad_end_it_as_completed
        // shows, and the close would then come too late.
        Assert.True(AdServices.ShowAd(keyword, Record));
        run.Seconds(seconds);
        iron.Close(completed);
        run.host.Step(1);
    }

    [Fact]
    public void The_first_ad_delay_holds_back_forced_keywords_only()
    {
        run.settings.first_ad_delay = 30;
        run.Placement("between_scenes", Ad(7, "I", "interstitial"));
        run.Placement("watch_ad_button", Ad(7, "V", "video"));
        Ready();

        Assert.False(AdServices.ShowAd(AdLocation.KEYWORD_BETWEEN_SCENES, Record));
        Assert.True(AdServices.CanShowAd(AdLocation.KEYWORD_WATCH_AD_BUTTON, false));
        // 29.5 s are still inside the 30 s delay, and the next 0.6 s lead past it.
        run.Seconds(29.5);
        Assert.False(AdServices.CanShowAd(AdLocation.KEYWORD_BETWEEN_SCENES, false));
        run.Seconds(0.6);
        Assert.True(AdServices.ShowAd(AdLocation.KEYWORD_BETWEEN_SCENES, Record));
        // Neither the refused show nor the one that is still up has called back.
        Assert.Empty(results);
    }

    [Fact]
    public void After_any_full_screen_ad_forced_keywords_wait_the_next_ad_delay()
    {
        run.settings.next_ad_delay = 60;
        run.Placement("between_scenes", Ad(7, "I", "interstitial"));
        run.Placement("watch_ad_button", Ad(7, "V", "video"));
        Ready();

        // This keyword is not held back itself, yet its ad starts the 60 s wait for the forced
        // one. The wait is probed at about 59.5 s and again one second later.
        ShowAndClose(AdLocation.KEYWORD_WATCH_AD_BUTTON);
        run.host.Step(1);
        Assert.Equal(new[] { true }, results);
        Assert.False(AdServices.CanShowAd(AdLocation.KEYWORD_BETWEEN_SCENES, false));
        Assert.True(AdServices.CanShowAd(AdLocation.KEYWORD_WATCH_AD_BUTTON, false));
        run.Seconds(59.5);
        Assert.False(AdServices.CanShowAd(AdLocation.KEYWORD_BETWEEN_SCENES, false));
        run.Seconds(1);
        Assert.True(AdServices.CanShowAd(AdLocation.KEYWORD_BETWEEN_SCENES, false));
    }

    [Fact]
    public void A_forced_show_blocks_forced_for_its_own_interval_even_past_the_next_ad_delay()
    {
        run.settings.next_ad_delay = 10;
        run.settings.forced_video_ad_interval = 120;
        run.Placement("between_scenes", Ad(7, "I", "interstitial"));
        // KEYWORD_BRANCH_END is served by the placement named forced; the keyword's text differs
        // from the name of its constant.
        run.Placement("forced", Ad(7, "V", "video"));
        Ready();
        Assert.False(AdServices.CanShowAd(AdLocation.KEYWORD_BRANCH_END, false)); // the interval runs from the reading
        run.Seconds(120.5);

        ShowAndClose(AdLocation.KEYWORD_BRANCH_END, seconds: 2);
        // After 11 s the general delay of 10 s is over, which frees between_scenes, while the
        // interval of 120 s still blocks the forced video.
        run.Seconds(11);

        Assert.True(AdServices.CanShowAd(AdLocation.KEYWORD_BETWEEN_SCENES, false));
        Assert.False(AdServices.CanShowAd(AdLocation.KEYWORD_BRANCH_END, false));
        // This is about 119 s after the close but about 121 s after the show began, so the
        // interval is counted from the show and not from the close.
        run.Seconds(108);
        Assert.True(AdServices.CanShowAd(AdLocation.KEYWORD_BRANCH_END, false));
    }

    [Fact]
    public void The_paid_build_shows_only_soft_keywords()
    {
        run.Placement("between_scenes", Ad(7, "I", "interstitial"));
        run.Placement("movie_theater", Ad(7, "I", "interstitial"));
        Ready();
        // Set after Ready(), when both units are already loaded, so the refusal below comes from
        // the paid build and not from a missing ad.
        AppConfig.bundle_id_postfix = AppConfig.BUNDLE_ID_POSTFIX_FULL;

        Assert.False(AdServices.ShowAd(AdLocation.KEYWORD_BETWEEN_SCENES, Record));
        Assert.True(AdServices.ShowAd(AdLocation.KEYWORD_MOVIE_THEATER, Record));
    }

    [Fact]
    public void With_rewarded_ads_off_a_video_alone_is_refused_but_may_still_be_tried_beside_an_interstitial()
    {
        run.settings.rewarded_ads_enabled = false;
        run.Placement("watch_ad_button", Ad(7, "V", "video"));
        run.Placement("reward_coins", Ad(7, "V", "video", priority: 1), Ad(7, "I", "interstitial", priority: 2));
        Ready();

        Assert.False(AdServices.ShowAd(AdLocation.KEYWORD_WATCH_AD_BUTTON, Record));
        // The check looks at the placements together: the interstitial is enough to let the
        // keyword through. The selection does not drop the video afterwards, and its priority 1
        // puts it in front.
        Assert.True(AdServices.CanShowAd(AdLocation.KEYWORD_REWARD_COINS, false));
        Assert.Equal("video", AdServices.SelectLocations("reward_coins")[0].ad!.type);
    }

    [Fact]
    public void Fill_rates_1_and_3_pick_the_first_about_one_time_in_four()
    {
        run.Adapter(4, "Kidoz");
        // The interstitial placement also brings its no-fill placement; it takes no share.
        run.Placement("between_scenes", Ad(7, "I", "interstitial", fill: 1), Ad(4, "K", "interstitial", fill: 3));
        Ready();
        // A fixed seed makes the draws repeatable. The share of the first unit is 1 / (1 + 3) =
        // 0.25, about 1000 of 4000 draws, and the accepted range runs from 880 to 1120.
        Rng.InitState(20250301);

        int first = 0;
        for (int i = 0; i < 4000; i++)
            if (AdServices.SelectLocations("between_scenes")[0].ad!.ad_network_id == 7) first++;

        Assert.InRange(first / 4000.0, 0.22, 0.28);
    }

    [Fact]
    public void Placements_sort_by_priority_keeping_ties_and_put_no_fill_last()
    {
        foreach (var id in new[] { 3, 4 }) run.Adapter(id, "N" + id);
        // Fill rates of 0 take the random pick out, so the order comes from priority alone:
        // network 4 with 2 goes first, then 3 and 7, which tie at 5 and keep the order in which
        // they were added.
        run.Placement("between_scenes", Ad(3, "A", "interstitial", fill: 0, priority: 5), Ad(4, "B", "interstitial", fill: 0, priority: 2),
            Ad(7, "C", "interstitial", fill: 0, priority: 5));
        Ready();

        var order = AdServices.SelectLocations("between_scenes").Select(l => l.ad!.ad_network_id);

        Assert.Equal(new[] { 4, 3, 7, AdService.SERVICE_NO_FILL }, order);
    }

    [Fact]
    public void Campaign_priorities_17_17_7_are_used_up_in_order_and_then_the_random_pick_decides()
    {
        run.Adapter(17, "VexaAds");
        run.Adapter(3, "SuperAwesome");
        // Network 3 holds the whole fill rate, so a random pick gives 3. Any 17 or 7 in first
        // place must come from the priority list.
        run.Placement("between_scenes", Ad(3, "S", "interstitial", fill: 100), Ad(17, "H", "interstitial", fill: 0), Ad(7, "I", "interstitial", fill: 0));
        var priorities = new List<int> { 17, 17, 7 };
        run.settings.ad_priorities = new List<AppConfigAdPriorities> { new() { type = "interstitial", ad_networks = priorities } };
        Ready();

        // Each selection takes one entry off the list. ToArray makes the four calls run here,
        // once, before the list is checked.
        var firsts = Enumerable.Range(0, 4).Select(_ => AdServices.SelectLocations("between_scenes")[0].ad!.ad_network_id).ToArray();

        Assert.Equal(new[] { 17, 17, 7, 3 }, firsts);
        // The settings use this very list object, so the entries are gone from the configuration
        // too once they have been used.
        Assert.Empty(priorities);
    }

    [Fact]
    public void Only_the_no_fill_placement_ready_can_show_but_every_show_fails_without_a_callback()
    {
        // A load that reports nothing leaves the unit loading, so just the no-fill placement that
        // comes with the interstitial is ready.
        iron.load = FakeAdapter.LoadAnswer.Silent;
        run.Placement("between_scenes", Ad(7, "I", "interstitial"));
        Ready();

        // With false the no-fill placement counts as something to show, with true it does not. The
        // show itself fails either way, because the no-fill adapter refuses after logging its
        // line.
        Assert.True(AdServices.CanShowAd(AdLocation.KEYWORD_BETWEEN_SCENES, false));
        Assert.False(AdServices.CanShowAd(AdLocation.KEYWORD_BETWEEN_SCENES, true));
        Assert.False(AdServices.ShowAd(AdLocation.KEYWORD_BETWEEN_SCENES, Record));
        run.host.Step(3);
        Assert.Empty(results);
        Assert.Equal(AdServices.STATE_ENABLED, AdServices.state);
        Assert.Contains("NoFillWrapper::ShowAd Tracking event No Fill for 'between_scenes' location", run.sdk.LogLines);
    }

    [Fact]
    public void Refusing_and_throwing_adapters_pass_the_request_on_and_are_logged()
    {
        var kidoz = run.Adapter(4, "Kidoz");
        var awesome = run.Adapter(3, "SuperAwesome");
        // One adapter throws and one refuses. Both have to pass the request on to the next
        // placement in the order of priority.
        iron.show = FakeAdapter.ShowAnswer.Throw;
        kidoz.show = FakeAdapter.ShowAnswer.Refuse;
        run.Placement("between_scenes", Ad(7, "I", "interstitial", fill: 0, priority: 1), Ad(4, "K", "interstitial", fill: 0, priority: 2),
            Ad(3, "S", "interstitial", fill: 0, priority: 3));
        Ready();

        // In the first round the last adapter refuses too, so the whole show fails. In the second
        // it accepts, and the others have been asked again, which gives two calls for each
        // adapter.
        awesome.show = FakeAdapter.ShowAnswer.Refuse;
        Assert.False(AdServices.ShowAd(AdLocation.KEYWORD_BETWEEN_SCENES, Record));
        awesome.show = FakeAdapter.ShowAnswer.Accept;
        Assert.True(AdServices.ShowAd(AdLocation.KEYWORD_BETWEEN_SCENES, Record));

        Assert.Equal((2, 2, 2), (iron.shows.Count, kidoz.shows.Count, awesome.shows.Count));
        Assert.Same(awesome, AdServices.active_service);
        Assert.Equal(AdServices.STATE_SHOWING_AD, AdServices.state);
        // The error log names the adapter that threw, once per round.
        Assert.Equal(2, run.sdk.Errors.Count(e => e == "Failed to show ad from ad service ID: ironSource with error: show broke"));
        Assert.Contains("AdServices.ShowAd, service: 3, no_comp: False, data: False", run.sdk.LogLines);
        Assert.Same(AdServices.ad_locations[2], awesome.ad_showing!.ad_location);
        Assert.Empty(results);
    }

    [Fact]
    public void The_callback_runs_once_inside_the_showing_state_where_a_nested_request_is_refused()
    {
        run.Placement("between_scenes", Ad(7, "I", "interstitial"));
        Ready();
        var seen = new List<(bool completed, int state, bool nested, bool active)>();
        // The callback asks for another show while it runs. The mediation is still in the showing
        // state at that point, so the nested request is refused and its Record does not run.
        Assert.True(AdServices.ShowAd(AdLocation.KEYWORD_BETWEEN_SCENES, c =>
            seen.Add((c, AdServices.state, AdServices.ShowAd(AdLocation.KEYWORD_BETWEEN_SCENES, Record), AdServices.active_service == iron))));

        run.Seconds(1);
        Assert.Empty(seen);
        iron.Close(true);
        // Several frames follow the close, so a callback that ran more than once would leave more
        // than one entry in seen.
        run.host.Step(5);

        Assert.Equal(new[] { (true, AdServices.STATE_SHOWING_AD, false, true) }, seen);
        Assert.Equal(AdServices.STATE_ENABLED, AdServices.state);
        // The adapter is still active inside the callback and is let go afterwards, so code in a
        // callback can read active_service but later code cannot.
        Assert.Null(AdServices.active_service);
        Assert.Empty(results);
    }

    [Fact]
    public void A_throwing_callback_is_logged_and_the_mediation_goes_on()
    {
        run.Placement("between_scenes", Ad(7, "I", "interstitial"));
        Ready();
        Assert.True(AdServices.ShowAd(AdLocation.KEYWORD_BETWEEN_SCENES, _ => throw new InvalidOperationException("reward broke")));
        iron.Close(true);
        run.host.Step(3);

        Assert.Contains("AdServices.InvokeAdFinishedCallback: the completion callback failed: reward broke", run.sdk.Errors);
        Assert.Equal(AdServices.STATE_ENABLED, AdServices.state);
        // The stored callback is cleared although it threw, so it cannot be called again by a
        // later show.
        Assert.Null(AdServices.m_onAdFinishedCallback);
    }

    [Fact]
    public void The_watchdog_leaves_the_callback_stored_until_the_mediation_is_disabled()
    {
        // Keeps the end after five seconds of frames out of the way, so that the show stays up
        // until the watchdog acts.
        iron.keepFallback = false;
        run.Placement("between_scenes", Ad(7, "I", "interstitial"));
        Ready();
        Assert.True(AdServices.ShowAd(AdLocation.KEYWORD_BETWEEN_SCENES, Record));

        // At 59.5 s the show still stands, and one second later the watchdog has set the state
        // back. The callback and the active adapter are not touched by that.
        run.Seconds(59.5, 0.25f);
        Assert.Equal(AdServices.STATE_SHOWING_AD, AdServices.state);
        run.Seconds(1, 0.25f);
        Assert.Equal(AdServices.STATE_ENABLED, AdServices.state);
        Assert.Empty(results);
        Assert.NotNull(AdServices.m_onAdFinishedCallback);
        Assert.Same(iron, AdServices.active_service);

        // Disabling the mediation hands the waiting callback over with false, so the caller gets
        // an answer after all.
        AdServices.state = AdServices.STATE_DISABLED;
        run.host.Step(1);
        Assert.Equal(new[] { false }, results);
    }

    [Fact]
    public void The_listener_is_silent_while_a_full_screen_ad_is_up_or_the_game_sounds_are_muted()
    {
        run.Placement("between_scenes", Ad(7, "I", "interstitial"));
        Ready();
        Assert.Equal(1f, AudioListener.volume);

        Assert.True(AdServices.ShowAd(AdLocation.KEYWORD_BETWEEN_SCENES, Record));
        // The volume is set from the frame loop, so a frame has to run before the change can be
        // seen.
        run.host.Step(1);
        Assert.Equal(0f, AudioListener.volume);
        iron.Close(false);
        run.host.Step(2);
        Assert.Equal(1f, AudioListener.volume);

        // Muting silences the listener with no ad up, so a closed ad does not bring the sound back
        // while this flag is set.
        AdServices.game_sounds_muted = true;
        run.host.Step(1);
        Assert.Equal(0f, AudioListener.volume);
    }

    /// <summary>
    /// The rows lie on both sides of the reward time: 12 s are enough without a reward from the
    /// network, 8 s are not, and a reward makes the time irrelevant.
    /// </summary>
    [Theory]
    [InlineData(12, false, true)]  // up longer than the reward time
    [InlineData(8, false, false)]
    [InlineData(8, true, true)]    // rewarded by the network
    public void A_closed_ad_counts_as_completed_when_rewarded_or_up_longer_than_the_reward_time(double seconds, bool rewarded, bool completed)
    {
        run.Placement("watch_ad_button", Ad(7, "V", "video"));
        Ready();
        Assert.True(AdServices.ShowAd(AdLocation.KEYWORD_WATCH_AD_BUTTON, Record));
        // The network's ad covers the game: no frames, but the clock runs.
        EngineHost.SetPaused(true);
        // The pause also keeps the five-second count of frames from running. Otherwise an
        // unrewarded ad of 8 s would be ended as completed before it is closed.
        run.Seconds(seconds);
        EngineHost.SetPaused(false);
        iron.Close(rewarded);
        run.host.Step(1);

        Assert.Equal(new[] { completed }, results);
    }

    [Fact]
    public void A_completed_ad_is_shown_on_the_consoles_ads_tab()
    {
        run.Placement("watch_ad_button", Ad(7, "V", "video"));
        Ready();
        var console = new SceneObject("Console");
        var tab = console.AddComponent<ContentAds>();
        tab.last_ad_info = new SceneObject("Last Ad").AddComponent<Label>();
        console.AddComponent<VexaWORKS.Utils.Debug.Console.Console>().content_ads = tab;
        // The mediation reaches the tab through this static instance, so the console, its tab and
        // the label are wired by hand before the show.
        DebugConsole.instance = console.AddComponent<DebugConsole>();
        DebugConsole.instance.console = console.GetComponent<VexaWORKS.Utils.Debug.Console.Console>();
        iron.title = "ironSource";

        // Two seconds without a reward finish the show without earning anything, and the tab
        // reports it with Reward given: False.
        ShowAndClose(AdLocation.KEYWORD_WATCH_AD_BUTTON, seconds: 2, completed: false);

        Assert.Equal("Last completed ad info:\nAd network: ironSource\nAd type: video\nReward given: False\n", tab.last_ad_info.text);
    }

    [Fact]
    public void Frames_for_5_s_under_a_claimed_full_screen_ad_end_it_as_completed()
    {
        run.Placement("between_scenes", Ad(7, "I", "interstitial"));
        Ready();
        Assert.True(AdServices.ShowAd(AdLocation.KEYWORD_BETWEEN_SCENES, Record));

        // Frames that keep coming mean that no ad covers the game. 4.9 s are not enough to end the
        // show, 5.1 s are, and the caller gets true.
        run.Seconds(4.9);
        Assert.Empty(results);
        run.Seconds(0.2);

        Assert.Equal(new[] { true }, results);
        Assert.Equal(AdService.STATE_ENABLED, iron.state);
        Assert.Equal(AdServices.STATE_ENABLED, AdServices.state);
    }

    [Fact]
    public void A_show_that_never_enters_the_showing_state_does_not_hand_over_the_last_ads_flag()
    {
        run.Placement("watch_ad_button", Ad(7, "V", "video"));
        run.Placement("start_panel", Ad(7, "P", "panel"));
        Ready();
        // Leaves true as the last result, so that a flag carried over to the next show would be
        // visible.
        ShowAndClose(AdLocation.KEYWORD_WATCH_AD_BUTTON, completed: true);
        run.host.Step(1);

        // The adapter takes the request but does not enter its showing state, so there is no close
        // to report a result. The callback still runs in the next frame, with false.
        iron.show = FakeAdapter.ShowAnswer.AcceptWithoutShowing;
        Assert.True(AdServices.ShowAd(AdLocation.KEYWORD_START_PANEL, Record));
        run.host.Step(1);

        Assert.Equal(new[] { true, false }, results);
    }

    [Fact]
    public void An_in_game_show_answers_at_once_and_keeps_no_callback()
    {
        run.Placement("in_game", Ad(7, "G", "in_game"));
        Ready();
        // Inactive: the surface's own request when it is enabled is not what this test asks.
        var holder = new SceneObject("Surface");
        holder.SetActive(false);
        var surface = holder.AddComponent<InGameAdUnit>();

        // An in-game show is done as soon as the adapter accepts it. The mediation stays enabled,
        // and Record is neither stored nor called, so a caller must rely on the return value.
        Assert.True(AdServices.ShowAd(AdLocation.KEYWORD_IN_GAME, Record, new AdShowParameters { in_game_ad_unit = surface }));

        Assert.Equal(AdServices.STATE_ENABLED, AdServices.state);
        Assert.Null(AdServices.m_onAdFinishedCallback);
        Assert.Null(AdServices.active_service);
        // Six seconds are longer than the five after which a full-screen show would have been
        // ended with a callback.
        run.Seconds(6);
        Assert.Empty(results);

        // A destroyed surface is no in-game request: the show is full-screen.
        SceneObject.DestroyImmediate(surface.sceneObject);
        iron.show = FakeAdapter.ShowAnswer.Accept;
        // The parameters still hold a reference to the surface, but its scene object is destroyed.
        // The request therefore takes the full-screen path and moves the mediation into the
        // showing state.
        Assert.True(AdServices.ShowAd(AdLocation.KEYWORD_IN_GAME, Record, new AdShowParameters { in_game_ad_unit = surface }));
        Assert.Equal(AdServices.STATE_SHOWING_AD, AdServices.state);
    }

    [Fact]
    public void The_status_text_marks_loading_loaded_and_empty_units()
    {
        var kidoz = run.Adapter(4, "Kidoz");
        // The three networks give one unit in each state after the single frame of Ready():
        // ironSource loaded, Kidoz still loading and SuperAwesome failed and so empty.
        kidoz.load = FakeAdapter.LoadAnswer.Silent;
        var awesome = run.Adapter(3, "SuperAwesome");
        awesome.load = FakeAdapter.LoadAnswer.Fail;
        run.Placement("between_scenes", Ad(7, "I", "interstitial"), Ad(4, "K", "interstitial"));
        run.Placement("movie_theater", Ad(3, "S", "video"));
        Ready();

        // Lines follow the order in which the placements were registered, and each placement's ads
        // are followed by its no-fill entry, which counts as loaded. The marks are + for loaded, ?
        // for loading and - for empty.
        Assert.Equal("between_scenes: ironSource interstitial (<b><color=green>+</color></b>)\n"
            + "between_scenes: Kidoz interstitial (<b>?</b>)\n"
            + "between_scenes: NoFill interstitial (<b><color=green>+</color></b>)\n"
            + "movie_theater: SuperAwesome video (<b><color=red>-</color></b>)\n"
            + "movie_theater: NoFill video (<b><color=green>+</color></b>)\n", AdServices.GetAdsLog());
    }
}
