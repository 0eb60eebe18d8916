/*
 * Follows an ad unit through its load states: asking, loaded, failed, timed out and asked again.
 * OneUnit sets up one adapter with one interstitial, whose answer to a load is chosen by the test;
 * run.Enable() then starts the mediation, and stepping frames moves the waits on. FakeAdapter
 * notes the time of each request, so the retry rhythm is read from its loads list. The later tests
 * call AdData, an adapter and AdLocation directly, without running frames.
 */
using Engine;
using VexaWORKS;
using static Sdk.Tests.Ads.AdsRun;

namespace Sdk.Tests.Ads;

public sealed class AdLoadingTests : IDisposable
{
    readonly AdsRun run = new();

    public void Dispose() => run.Dispose();

    /// <summary>
    /// Enabling is left to the caller, so that the answer and the tuned settings are in place
    /// before the first load is asked for.
    /// </summary>
    FakeAdapter OneUnit(FakeAdapter.LoadAnswer answer, Action<AppConfigAdNetworkSettings>? tune = null)
    {
        var adapter = run.Adapter(7, "ironSource", tune);
        adapter.load = answer;
        run.Placement("between_scenes", Ad(7, "I", "interstitial"));
        return adapter;
    }

    /// <summary>Request times relative to the first one, in seconds.</summary>
    static double[] Relative(FakeAdapter adapter) => adapter.loads.Select(l => Math.Round(l.at - adapter.loads[0].at, 1)).ToArray();

    [Fact]
    public void Failed_loads_are_retried_after_3_6_and_12_s_of_frames()
    {
        var adapter = OneUnit(FakeAdapter.LoadAnswer.Fail);
        run.Enable();
        run.Seconds(25);

        // The waits of 3, 6 and 12 s add up to requests at 0, 3, 9 and 21 s. The next wait is 24 s
        // and would end at 45 s, well after the 25 s run here.
        Assert.Equal(new[] { 0.0, 3.0, 9.0, 21.0 }, Relative(adapter));
        var unit = RealUnits[0];
        Assert.Equal((AdData.STATE_EMPTY, 4), (unit.state, unit.attempt));
    }

    [Fact]
    public void A_unit_stops_asking_after_its_maximum_attempts()
    {
        var adapter = OneUnit(FakeAdapter.LoadAnswer.Fail, s => s.max_interstitial_attempts = 2);
        run.Enable();
        // With waits of 3 and 6 s a third request would be due at 9 s, so 120 s leave ample time
        // for one that must not come.
        run.Seconds(120, 0.25f);

        Assert.Equal(2, adapter.loads.Count);
        Assert.False(RealUnits[0].CanLoadAd());
    }

    [Fact]
    public void A_load_that_reports_nothing_counts_as_failed_after_10_s()
    {
        var adapter = OneUnit(FakeAdapter.LoadAnswer.Silent);
        run.Enable();
        var unit = RealUnits[0];
        run.Seconds(9.9);
        // A load under way does not count as an attempt; the number rises when the load has
        // failed.
        Assert.Equal((AdData.STATE_LOADING, 0), (unit.state, unit.attempt));

        run.Seconds(0.2);
        Assert.Equal((AdData.STATE_EMPTY, 1), (unit.state, unit.attempt));
        // The load time is in milliseconds and lies close to the 10 s limit, with some room for
        // the frame in which the limit is noticed.
        Assert.InRange(unit.load_time, 9950, 10150);

        run.Seconds(3);
        // 10 s until the silent load is given up plus the first retry wait of 3 s put the second
        // request at 13 s.
        Assert.Equal(new[] { 0.0, 13.0 }, Relative(adapter).Select(t => Math.Round(t)));
    }

    [Fact]
    public void A_loaded_unit_that_was_shown_and_emptied_is_asked_again_in_the_next_frame()
    {
        var adapter = OneUnit(FakeAdapter.LoadAnswer.Succeed);
        run.Enable();
        run.host.Step(2);
        var unit = RealUnits[0];
        Assert.Equal((AdData.STATE_LOADED, -1, 1), (unit.state, unit.attempt, adapter.loads.Count));

        Assert.True(AdServices.ShowAd(AdLocation.KEYWORD_BETWEEN_SCENES));
        adapter.Close(true);
        // A successful load had set the attempt to -1, so emptying the unit brings it to 0. The
        // wait for attempt 0 is 0 s, which is why the next request comes without delay.
        Assert.Equal((AdData.STATE_EMPTY, 0, 0.0), (unit.state, unit.attempt, unit.preload_timeout));
        run.host.Step(1); // ends the show
        run.host.Step(1);

        Assert.Equal(2, adapter.loads.Count);
    }

    [Fact]
    public void No_wait_runs_while_the_host_is_paused()
    {
        var adapter = OneUnit(FakeAdapter.LoadAnswer.Fail);
        run.Enable();
        var unit = RealUnits[0];
        run.Seconds(1);
        // About 2 s of the first 3 s wait are left here. The 30 s spent paused must not use them
        // up, and the 2.1 s after resuming then do.
        double left = unit.preload_timeout;

        EngineHost.SetPaused(true);
        run.Seconds(30);
        Assert.Equal(left, unit.preload_timeout);
        Assert.Single(adapter.loads);

        EngineHost.SetPaused(false);
        run.Seconds(2.1);
        Assert.Equal(2, adapter.loads.Count);
    }

    [Fact]
    public void A_throwing_load_is_logged_and_the_other_units_still_load()
    {
        var iron = run.Adapter(7, "ironSource");
        iron.load = FakeAdapter.LoadAnswer.Throw;
        var kidoz = run.Adapter(4, "Kidoz");
        // The throwing adapter's unit is listed first, so a loaded Kidoz unit shows that the
        // exception did not end the loading of the others.
        run.Placement("between_scenes", Ad(7, "I", "interstitial"), Ad(4, "K", "interstitial"));

        run.Enable();
        run.host.Step(1);

        Assert.Contains(run.sdk.Errors, e => e.StartsWith("Failed to load ad from ad service ID: ironSource with error: System.InvalidOperationException: load broke", StringComparison.Ordinal));
        Assert.Equal(AdData.STATE_LOADED, kidoz.ads[0].state);
    }

    /// <summary>
    /// From attempt 1 on the wait is 3 s doubled for each further attempt, so attempt 4 gives 3 x 2
    /// x 2 x 2 = 24 s. Zero and negative numbers give no wait.
    /// </summary>
    [Theory]
    [InlineData(0, 0)]
    [InlineData(1, 3)]
    [InlineData(2, 6)]
    [InlineData(3, 12)]
    [InlineData(4, 24)]
    [InlineData(-1, 0)]
    public void Retry_waits_double_from_3_s(int iteration, int seconds) => Assert.Equal(seconds, AdData.GetTimeoutLenght(iteration));

    [Fact]
    public void Unit_reports_reach_every_unit_of_the_type_with_the_key_or_any_key()
    {
        var adapter = new FakeAdapter(7);
        var units = new[] { ("A", "video"), ("B", "video"), ("A", "interstitial") }
            .Select(u => new AdData(7, u.Item1, "", u.Item2, null)).ToArray();
        adapter.ads.AddRange(units);

        // A null key stands for any key, but the type must still match: both videos become loaded
        // and the interstitial stays empty.
        adapter.SetAdLoaded(null, "video");
        Assert.Equal(new[] { AdData.STATE_LOADED, AdData.STATE_LOADED, AdData.STATE_EMPTY }, units.Select(u => u.state));

        adapter.SetAdCached("A", "interstitial");
        // Emptying the unit resets its state and leaves the cached mark alone, so IsReady is still
        // true although the state is empty.
        adapter.SetAdEmpty("A", "interstitial");
        Assert.True(units[2].is_ad_cached);
        Assert.True(units[2].IsReady);
        Assert.Equal(AdData.STATE_EMPTY, adapter.GetAdState("A", "interstitial"));
        Assert.Equal(AdData.STATE_LOADED, adapter.GetAdState("B", "video"));
        // -1 says that no unit has this key together with this type, as opposed to a unit that is
        // there and empty.
        Assert.Equal(-1, adapter.GetAdState("C", "video"));
        Assert.Equal(-1, adapter.GetAdState("A", "panel"));
    }

    [Fact]
    public void Keyword_lists_match_texts_exactly()
    {
        Assert.True(AdLocation.IsLocationForced("forced"));
        Assert.True(AdLocation.IsLocationForced("between_scenes"));
        Assert.False(AdLocation.IsLocationForced("Forced"));
        Assert.False(AdLocation.IsLocationForced("branch_end"));
        Assert.False(AdLocation.IsLocationForced(null));
        Assert.True(AdLocation.IsLocationSoft("movie_theater"));
        Assert.False(AdLocation.IsLocationSoft("between_scenes"));
        Assert.Equal(27, AdLocation.all_locations.Length);
        Assert.DoesNotContain(AdLocation.all_locations, k => k.keyword == "debug_console");
        // The same number with and without Distinct proves that no keyword text is listed twice.
        Assert.Equal(27, AdLocation.all_locations.Select(k => k.keyword).Distinct().Count());
    }
}
