/*
 * Drives the Kidoz adapter through the mediation and checks its start-up, load reports, show
 * results and impressions. Each test sets settings, privacy answers and plugin switches first,
 * because run.Enable starts the adapter and its loading with whatever stands then. Simulated time
 * moves only through run.Seconds and run.Frames, after which a test reads the calls the static
 * Plugin recorded, the unit states and the lists NetworkRun gathers.
 */
using Platform.AdNetworks;
using VexaWORKS;
using static Sdk.Tests.Ads.AdsRun;
using Plugin = Platform.AdNetworks.Kidoz;

namespace Sdk.Tests.Ads.Networks;

public sealed class KidozWrapperTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance of the class for each test case, so each InlineData row gets its
    /// own run, and Dispose ends it.
    /// </summary>
    readonly NetworkRun run = new();

    public void Dispose() => run.Dispose();

    [Theory]
    [InlineData(false, NetworkRun.KIDOZ_ID, NetworkRun.KIDOZ_TOKEN)]
    [InlineData(true, "kidoz-dev-adult", "kidoz-token-adult")]
    public void Init_starts_the_plugin_with_the_id_and_token_of_the_users_age(bool overAge, string id, string token)
    {
        // The lambda runs after run.Kidoz has filled key1 and key2, so both pairs are set and the
        // age answer alone picks one: false gives KIDOZ_ID, true gives kidoz-dev-adult.
        var kidoz = run.Kidoz(s =>
        {
            s.key1_no_comp = "kidoz-dev-adult";
            s.key2_no_comp = "kidoz-token-adult";
            s.allow_no_comp = true;
        });
        NetworkRun.Privacy(overAge, consent: false);

        run.Enable();

        Assert.Equal(AdService.STATE_ENABLED, kidoz.state);
        Assert.Equal((id, token), (Plugin.developerId, Plugin.securityToken));
        Assert.Contains("Kidoz: Init", NetworkRun.SdkLines(SDKDebug.ServiceName.Kidoz));
    }

    [Fact]
    public void Over_the_age_without_a_token_of_its_own_the_adapter_stays_disabled_and_asks_nothing()
    {
        var kidoz = run.Kidoz(s =>
        {
            s.key1_no_comp = "kidoz-dev-adult";
            s.key2_no_comp = "";
            s.allow_no_comp = true;
        });
        run.Placement("between_scenes", Ad(4, "K", "interstitial"));
        NetworkRun.Privacy(overAge: true, consent: true);

        run.Enable();
        run.Seconds(2);

        // The under-age id and token are still configured here, so a disabled adapter without
        // plugin calls shows that it does not fall back on that pair.
        Assert.Equal(AdService.STATE_DISABLED, kidoz.state);
        Assert.Empty(Plugin.calls.all);
    }

    [Theory]
    [InlineData(false, "nofill")]
    [InlineData(true, "failedToLoad")]
    public void A_failed_load_is_reported_while_the_unit_still_stands_as_loading_then_every_unit_of_the_type_fails(bool error, string reason)
    {
        run.Kidoz();
        run.Placement("between_scenes", Ad(4, "K1", "interstitial"));
        run.Placement("dressup_item", Ad(4, "K2", "interstitial"));
        Plugin.switches.fill = false;
        Plugin.switches.load_error = error;
        run.Enable();
        // Time for both units to be asked and answered, but not for a second ask, which would
        // raise the call count above 2.
        run.Seconds(1.2);

        // Both units asked; each answer reports the last unit asked as it stood before the answer
        // marked every interstitial unit failed (so the second one carries the first answer's mark).
        Assert.Equal(2, Plugin.calls.Named("loadInterstitialAd").Length);
        Assert.Equal(new (bool, string?, int)[] { (false, reason, 0), (false, reason, 1) }, run.metrics.adLoads.Select(l => (l.success, l.reason, l.attempt)));
        // Each of the two answers marks both units, so both end at attempt 2 although each was
        // asked only once.
        Assert.All(AdsRun.RealUnits, u => Assert.Equal((AdData.STATE_EMPTY, 2), (u.state, u.attempt)));
        Assert.All(Plugin.calls.Named("loadInterstitialAd"), c => Assert.Equal(false, c[0]));
    }

    [Theory]
    [InlineData("interstitial", true, true)]
    [InlineData("video", true, true)]
    [InlineData("video", false, false)]  // closed without reward done
    public void A_shown_ad_counts_as_completed_for_an_interstitial_and_for_a_video_only_with_its_reward(string type, bool reward, bool completed)
    {
        run.Kidoz();
        run.Placement("dressup_item", Ad(4, "K", type));
        Plugin.switches.interstitial_seconds = Plugin.switches.video_seconds = 2;
        Plugin.switches.auto_close = true;
        Plugin.switches.reward = reward;
        run.Enable();
        run.Seconds(1.2);

        // Show only tells whether a show began; the completed flag reaches run.results later,
        // through the callback.
        Assert.True(run.Show("dressup_item"));
        // The unit is used up as the show starts.
        Assert.Equal(AdData.STATE_EMPTY, NetworkRun.Unit(4, type).state);
        // Three seconds outlast the two-second ad, and auto_close then closes it without a tap.
        run.Seconds(3);

        Assert.Equal(new[] { completed }, run.results);
        // Two recorders write to run.impressions, so the check filters on one tracker before it
        // asks for a single entry.
        var shown = Assert.Single(run.impressions, i => i.tracker == AnalyticsHelper.Trackers.firebase);
        Assert.Equal(type, shown.type);
        Assert.Null(shown.record); // no impression rates configured
    }

    [Fact]
    public void Nothing_loaded_at_show_time_refuses_and_keeps_the_unit()
    {
        // In manual mode the test raises the plugin's events itself, which lets it announce an ad
        // that the plugin does not hold.
        Plugin.switches.manual = true;
        run.Kidoz();
        run.Placement("dressup_item", Ad(4, "K", "video"));
        run.Enable();
        Plugin.RaiseRewardedReady();
        run.Frames(1);
        var unit = NetworkRun.Unit(4, "video");
        Assert.Equal(AdData.STATE_LOADED, unit.state);

        Assert.False(run.Show("dressup_item"));
        // The refused show leaves the unit loaded and its attempt at -1, and the plugin is not
        // asked to show anything.
        Assert.Equal((AdData.STATE_LOADED, -1), (unit.state, unit.attempt));
        Assert.Empty(Plugin.calls.Named("showRewarded"));
    }

    [Fact]
    public void A_shown_ads_impression_carries_the_configured_rate_of_the_users_country()
    {
        run.ads.settings.ad_rates_by_ad_network = new[]
        {
            new AppConfigSettingsAdImpressionRateByNetwork
            {
                // The rate is found by network, so this id has to match the 4 given to the
                // placement below.
                ad_service_id = 4,
                rates_by_country = new[] { new AppConfigAdImpressionRate { country = "US;GB", video = 0.012 }, new AppConfigAdImpressionRate { country = "all", video = 0.006 } },
            },
        };
        run.Kidoz();
        run.Placement("dressup_item", Ad(4, "K", "video"));
        Plugin.switches.video_seconds = 1;
        Plugin.switches.auto_close = true;
        run.Enable();
        run.Seconds(1.2);
        Assert.True(run.Show("dressup_item"));
        run.Seconds(2);

        var record = Assert.Single(run.impressions, i => i.tracker == AnalyticsHelper.Trackers.firebase).record!;
        // The value is 0.012 from the "US;GB" entry and not 0.006 from "all", so a matching
        // country wins over the general rate.
        Assert.Equal(("Kidoz", "video", "USD", 0.012), (record.ad_platform, record.ad_format, record.currency, record.value));
    }
}
