/*
 * Checks how AdServices turns the app config into ad networks, placements (ad_locations) and the
 * ad units they share (unique_ads). A test fills the config through AdsRun or in AppConfig
 * directly, calls run.Enable to start a reading, and then compares the static lists and state of
 * AdServices with the counters of the fake adapters. Reread runs a further reading over the same
 * config. RealPlacements and RealUnits leave out the no-fill entries that a reading adds by
 * itself. The state is static, so each test has its own AdsRun and disposes it.
 */
using Engine;
using VexaWORKS;
using static Sdk.Tests.Ads.AdsRun;

namespace Sdk.Tests.Ads;

public sealed class AdConfigReadingTests : IDisposable
{
    readonly AdsRun run = new();

    public void Dispose() => run.Dispose();

    [Fact]
    public void A_disabled_network_is_never_set_up_and_its_placements_disappear()
    {
        var iron = run.Adapter(7, "ironSource");
        var kidoz = run.Adapter(4, "Kidoz", s => s.enabled = false);
        // The first placement lists both networks and loses only its Kidoz entry; the second lists
        // Kidoz alone and so vanishes completely.
        run.Placement("between_scenes", Ad(7, "I1", "interstitial"), Ad(4, "K1", "interstitial"));
        run.Placement("dressup_item", Ad(4, "K2", "video"));

        run.Enable();

        Assert.Equal(AdServices.STATE_ENABLED, AdServices.state);
        Assert.Equal(1, iron.inits);
        Assert.Equal(0, kidoz.inits);
        Assert.Equal(new[] { "I1" }, RealPlacements.Select(p => p.ad!.key));
        Assert.Empty(kidoz.ads);
        // The no-fill service is added by the reading itself and stands after the configured
        // network.
        Assert.Equal(new[] { 7, AdService.SERVICE_NO_FILL }, AdServices.ad_services.Select(s => s.service_id));
        Assert.Equal("ironSource", iron.title);
    }

    [Theory]
    [InlineData(false, false, true)]  // a child: every enabled network
    [InlineData(true, false, false)]  // over the age: only networks that allow it
    [InlineData(true, true, true)]
    public void Over_the_age_limit_a_network_is_used_only_when_it_allows_it(bool overAge, bool allowNoComp, bool setUp)
    {
        var iron = run.Adapter(7, "ironSource", s => s.allow_no_comp = allowNoComp);
        run.Placement("between_scenes", Ad(7, "I1", "interstitial"));
        // The age answer is complete before Enable, because the reading uses it to decide which
        // networks are set up.
        AdServices.WaitForPrivacySettings(false);
        AdServices.SetAgeOverKidsProtectionLimit(overAge);
        AdServices.PrivacySettingsCollected();

        run.Enable();

        Assert.Equal(setUp ? 1 : 0, iron.inits);
        // The refused network is the only one in the config, so nothing is left to serve ads and
        // the state ends as disabled.
        Assert.Equal(setUp ? AdServices.STATE_ENABLED : AdServices.STATE_DISABLED, AdServices.state);
    }

    [Fact]
    public void Units_are_shared_by_network_key_and_type_and_the_unit_keeps_the_last_placement()
    {
        var iron = run.Adapter(7, "ironSource", s => s.max_interstitial_attempts = 4);
        run.Placement("between_scenes", Ad(7, "K", "interstitial", adId: 1));
        // The config names three entries but only two distinct combinations of network, key and
        // type: K as interstitial, listed twice, and K as video. That gives three placements over
        // two units.
        run.Placement("forced", Ad(7, "K", "interstitial", adId: 2), Ad(7, "K", "video", adId: 3));

        run.Enable();

        var units = RealUnits;
        Assert.Equal(2, units.Length);
        Assert.Equal(3, RealPlacements.Length);
        Assert.Same(units[0], RealPlacements[0].ad);
        Assert.Same(units[0], RealPlacements[1].ad);
        // Both placements point to the same unit, but the unit points back to one only. The later
        // placement overwrites the earlier, so the id is 2 and not 1.
        Assert.Equal(2, units[0].ad_location!.ad_id);
        Assert.Equal(("video", 3), (units[1].type, units[1].ad_location!.ad_id));
        Assert.Equal(units, iron.ads);
        // The limit is taken from the network's settings by ad type: 4 was set for interstitials,
        // while the video unit, with no limit set, has -1.
        Assert.Equal(4, units[0].max_attempts);
        Assert.Equal(-1, units[1].max_attempts);
        Assert.Equal("K_nc", units[0].key_no_comp);
    }

    [Fact]
    public void A_network_without_an_adapter_is_skipped_with_one_log_line_and_its_units_are_dropped()
    {
        run.Adapter(7, "ironSource");
        // Network adds a config entry only, whereas Adapter also registers a fake adapter to serve
        // it.
        run.Network(42, "Adverty");
        run.Placement("between_scenes", Ad(42, "A", "interstitial"), Ad(7, "I", "interstitial"));

        run.Enable();
        // The extra update gives a repeated warning the chance to show up; Assert.Single below
        // then fails if the line was logged twice.
        AdServices.Update();

        Assert.Equal(AdServices.STATE_ENABLED, AdServices.state);
        Assert.Equal(new[] { "I" }, RealUnits.Select(u => u.key));
        Assert.Single(run.sdk.Warnings, w => w.Contains("network 42 (no adapter)"));
    }

    [Fact]
    public void All_networks_disabled_ends_disabled_though_a_no_fill_placement_would_exist()
    {
        run.Adapter(7, "ironSource", s => s.enabled = false);
        run.Placement("between_scenes", Ad(7, "I", "interstitial"));

        run.Enable();

        Assert.Equal(AdServices.STATE_DISABLED, AdServices.state);
        // No-fill does not count as a network: with no real one set up, even its own service is
        // absent, and ShowAd returns false.
        Assert.Empty(AdServices.ad_services);
        Assert.False(AdServices.ShowAd(AdLocation.KEYWORD_BETWEEN_SCENES));
    }

    [Fact]
    public void Of_two_priority_records_of_one_type_the_second_list_is_kept()
    {
        run.Adapter(7, "ironSource");
        run.Placement("between_scenes", Ad(7, "I", "interstitial"));
        // Kept in a variable so that Assert.Same can show that this very list is stored, replacing
        // the earlier one instead of being merged with it.
        var second = new List<int> { 17, 7 };
        run.settings.ad_priorities = new List<AppConfigAdPriorities>
        {
            new() { type = "interstitial", ad_networks = new List<int> { 3 } },
            new() { type = "interstitial", ad_networks = second },
            new() { type = "video", ad_networks = null },
        };

        run.Enable();

        Assert.Same(second, AdServices.ad_priorities["interstitial"]);
        // A record with a null network list leaves no entry at all, so a lookup by type never
        // meets a null list.
        Assert.False(AdServices.ad_priorities.ContainsKey("video"));
    }

    [Fact]
    public void A_throwing_set_up_is_logged_with_its_inner_exceptions_and_tried_again_at_the_next_reading()
    {
        var kidoz = run.Adapter(4, "Kidoz");
        kidoz.failInit = true;
        run.Placement("between_scenes", Ad(4, "K", "interstitial"));

        run.Enable();

        Assert.Equal(AdServices.STATE_DISABLED, AdServices.state);
        // The message holds the outer error and then one line for each nested exception, from the
        // outside in.
        Assert.Contains("Failed to add ad service ID: Kidoz with error: no key\nInner Exception: bad key\nInner Exception: not hex", run.sdk.Errors);

        kidoz.failInit = false;
        run.Reread();
        // The count includes the failed attempt, so 2 means one failure and one success. A network
        // whose set-up failed stays available to the next reading, unlike one already set up,
        // which is not initialised again.
        Assert.Equal(2, kidoz.inits);
        Assert.Equal(AdServices.STATE_ENABLED, AdServices.state);
    }

    [Fact]
    public void A_second_reading_rebuilds_placements_and_units_without_duplicates_or_a_second_set_up()
    {
        var iron = run.Adapter(7, "ironSource");
        // The video unit V is used by both placements, so the three entries here and in the next
        // line make only two units.
        run.Placement("between_scenes", Ad(7, "I", "interstitial"), Ad(7, "V", "video"));
        run.Placement("watch_ad_button", Ad(7, "V", "video"));
        run.Enable();
        // The tuple holds placements, units, units known to the adapter, and services. Tuples
        // compare by value, so one assertion after two more readings catches growth in any of the
        // four.
        var before = (AdServices.ad_locations.Count, AdServices.unique_ads.Count, iron.ads.Count, AdServices.ad_services.Count);

        run.Reread();
        run.Reread();

        Assert.Equal(AdServices.STATE_ENABLED, AdServices.state);
        Assert.Equal(before, (AdServices.ad_locations.Count, AdServices.unique_ads.Count, iron.ads.Count, AdServices.ad_services.Count));
        Assert.Equal((5, 4, 2, 2), before); // 3 placements + 2 no-fill; 2 units + 2 no-fill
        Assert.Single(AdServices.ad_services, s => s is NoFillWrapper);
        Assert.Equal(1, iron.inits);
    }

    [Fact]
    public void Bad_entries_are_skipped_with_one_log_line_and_the_rest_is_read()
    {
        var iron = run.Adapter(7, "ironSource");
        // Repeats an id already listed. The first entry wins: the adapter is set up once and keeps
        // the title "ironSource".
        run.Network(7, "ironSource again");
        AppConfig.ad_networks!.Add(new AppConfigAdNetwork { ad_network_id = 3, title = "no settings" });
        AppConfig.ads!.Add(new AppConfigLocation { keyword = "map_panel", location_id = 10, ad = null });
        // Its ad entry is valid, so the missing keyword alone is the reason to skip the placement.
        AppConfig.ads.Add(new AppConfigLocation { keyword = null, location_id = 11, ad = new List<AppConfigAd> { Ad(7, "X", "interstitial") } });
        var badKey = Ad(7, "Y", "interstitial");
        badKey.key = null;
        run.Placement("between_scenes", Ad(7, "T", "teleport"), badKey, Ad(7, "I", "interstitial", fill: -5));

        run.Enable();
        // Runs further frames after the reading so that a warning repeated per frame would be
        // counted below.
        run.host.Step(3);

        Assert.Equal(AdServices.STATE_ENABLED, AdServices.state);
        Assert.Equal(1, iron.inits);
        Assert.Equal("ironSource", iron.title);
        var placement = Assert.Single(RealPlacements);
        // The only surviving entry had a fill rate of -5, which is raised to 0 instead of causing
        // the entry to be skipped.
        Assert.Equal(("I", 0.0), (placement.ad!.key, placement.fill_rate));
        // The skipped entries share a single warning, so the loop looks for each reason inside one
        // line.
        var line = Assert.Single(run.sdk.Warnings, w => w.StartsWith("AdServices.ReadAppConfig: skipped", StringComparison.Ordinal));
        foreach (var part in new[] { "network 7 (listed twice)", "network 3 (no adapter)", "placement 10 (no ad list)", "placement 11 (no keyword)", "(unknown type)", "(no key)" })
            Assert.Contains(part, line);
        Assert.Empty(run.sdk.Errors);
    }

    [Fact]
    public void A_network_entry_without_settings_counts_as_enabled()
    {
        var iron = new FakeAdapter(7);
        // The adapter is registered by hand because run.Adapter would also give the network a
        // settings object, which has to be missing here.
        AdServices.unintialized_ad_services.Add(iron);
        AppConfig.ad_networks!.Add(new AppConfigAdNetwork { ad_network_id = 7, title = "ironSource" });
        run.Placement("between_scenes", Ad(7, "I", "interstitial"));

        run.Enable();

        Assert.Equal(1, iron.inits);
        Assert.Equal(AdServices.STATE_ENABLED, AdServices.state);
        // Without settings the attempt limit stays at -1, the same value a unit has when no limit
        // is set for its type.
        Assert.Equal(-1, iron.max_interstitial_attempts);
    }

    [Fact]
    public void No_fill_placements_follow_the_first_entry_of_video_and_interstitial_placements()
    {
        run.Adapter(7, "ironSource");
        // The first entry is disabled, yet the no-fill placement takes its id 4 and fill rate 2
        // from it and not from the enabled second entry.
        run.Placement("between_scenes", Ad(7, "I", "interstitial", enabled: false, adId: 4, fill: 2), Ad(7, "J", "interstitial"));
        run.Placement("watch_ad_button", Ad(7, "V", "video"));
        run.Placement("start_panel", Ad(7, "P", "panel"));

        run.Enable();

        var noFill = AdServices.ad_locations.Where(l => l.ad!.ad_network_id == AdService.SERVICE_NO_FILL).ToArray();
        // The panel placement is absent: only placements for video and interstitial ads get a
        // no-fill entry.
        Assert.Equal(new[] { "between_scenes", "watch_ad_button" }, noFill.Select(l => l.keyword!.keyword));
        Assert.Equal((4, 2.0, int.MaxValue), (noFill[0].ad_id, noFill[0].fill_rate, noFill[0].priority));
        Assert.All(noFill, l => Assert.Equal((AdData.STATE_LOADED, -1, "NoFill", ""), (l.ad!.state, l.ad.attempt, l.ad.ad_service!.title, l.ad.key)));
        Assert.Same(AdServices.ad_services[^1], noFill[0].ad!.ad_service);
    }

    /// <summary>
    /// The second column is the country text of the record that should win, or null when none
    /// applies. With the country LT, "us;lt" beats "ALL" although it comes later, which also shows
    /// that case is ignored and that lists are split at semicolons.
    /// </summary>
    public static TheoryData<string[], string?> RateCases => new()
    {
        { new[] { "US;GB", "all" }, "all" },
        { new[] { "US;GB", "ALL", "us;lt" }, "us;lt" },
        { new[] { "US;GB" }, null },
    };

    [Theory]
    [MemberData(nameof(RateCases))]
    public void Impression_rates_prefer_a_record_naming_the_country_then_all(string[] countries, string? expected)
    {
        var iron = run.Adapter(7, "ironSource");
        run.Placement("between_scenes", Ad(7, "I", "interstitial"));
        AppConfig.info!.country = "LT";
        run.settings.ad_rates_by_ad_network = new[]
        {
            new AppConfigSettingsAdImpressionRateByNetwork { ad_service_id = 4, rates_by_country = new[] { new AppConfigAdImpressionRate { country = "LT" } } },
            new AppConfigSettingsAdImpressionRateByNetwork
            {
                ad_service_id = 7,
                rates_by_country = countries.Select((c, i) => new AppConfigAdImpressionRate { country = c, video = i + 1 }).Append(new AppConfigAdImpressionRate()).ToArray(),
            },
        };

        run.Enable();

        Assert.Equal(expected, iron.ad_impression_rate?.country);
        Assert.Equal(expected != null, iron.TryGetImpressionRate("video", out double rate));
        // For "us;lt" at index 2 the rate is 3; for "all" at index 1 it is 2.
        if (expected != null) Assert.Equal(Array.IndexOf(countries, expected) + 1, rate);
        Assert.False(iron.TryGetImpressionRate("in_game", out _));
    }

    [Fact]
    public void A_blocker_holds_the_reading_back_and_a_disabled_mediation_calls_a_stored_callback_with_the_last_flag()
    {
        var blocker = new Blocker { block = true };
        AdServices.AddInitBlocker(blocker);
        run.Adapter(7, "ironSource");
        run.Placement("between_scenes", Ad(7, "I", "interstitial"));
        run.Enable();
        run.host.Step(2);
        // Two frames have passed and the state still waits at loading, because the blocker is
        // asked before the config is read.
        Assert.Equal(AdServices.STATE_LOADING_CONFIG, AdServices.state);
        Assert.False(AdServices.ad_services_initialized);

        blocker.block = false;
        // Changed while the reading is held back, so the reading that follows the release already
        // sees ads as disabled.
        run.settings.ads_enabled = false;
        var results = new List<bool>();
        AdServices.ad_completed = true;
        // A caller may still be waiting for an ad to finish when the mediation turns out to be
        // disabled. The stored callback then runs exactly once, with the current value of
        // ad_completed, so that caller is not left hanging.
        AdServices.m_onAdFinishedCallback = results.Add;
        run.host.Step(2);

        Assert.Equal(AdServices.STATE_DISABLED, AdServices.state);
        Assert.Equal(new[] { true }, results);
    }

    sealed class Blocker : IAdServiceInitBlocker
    {
        public bool block;
        public bool ShouldBlock() => block;
    }
}
