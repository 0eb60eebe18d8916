/*
 * Checks behaviour that the adapters share: a full-screen ad that stops the game, a placement type
 * no adapter serves, and start-up from complete configuration documents. The first two cases
 * register adapters through NetworkRun, while the last fills the static AppConfig and registers
 * them directly. Each case takes a snapshot or sets its input, lets simulated time pass, then
 * compares counters, logs and unit states. Plugin means the IronSource plugin here, so the Kidoz
 * one is written by its own name.
 */
using Engine;
using Platform.AdNetworks;
using VexaWORKS;
using static Sdk.Tests.Ads.AdsRun;
using Plugin = Platform.AdNetworks.IronSource;

namespace Sdk.Tests.Ads.Networks;

/// <summary>The three adapters together over their stand-ins: a show that covers the game, odd configuration, and the shipped documents.</summary>
public sealed class StandInShowTests : IDisposable
{
    readonly NetworkRun run = new();

    public void Dispose() => run.Dispose();

    /// <summary>A scene behaviour: counts its frames and runs an action in its next one (as a game button would).</summary>
    sealed class SceneCounter : Behaviour
    {
        /// <summary>
        /// Stands still while the engine is paused, which is how the test sees that the game has
        /// stopped.
        /// </summary>
        public int updates;
        public Action? next;

        protected override void Update()
        {
            updates++;
            var action = next;
            // Cleared before the call, so the action runs once and may itself set a new one for
            // the next frame.
            next = null;
            action?.Invoke();
        }
    }

    [Fact]
    public void A_stand_in_ad_pauses_the_game_and_the_sdks_waits_until_closed_then_its_events_arrive_in_order()
    {
        var iron = run.IronSource();
        var scene = new SceneObject("Scene").AddComponent<SceneCounter>();
        run.Placement("watch_ad_button", Ad(7, "V", "video"));
        Plugin.switches.video_seconds = 30;
        run.Enable();
        run.Seconds(1.2);

        // The show starts inside a scene update rather than from the test, so the pause begins in
        // the middle of a frame, as with a real button press.
        scene.next = () => Assert.True(run.Show("watch_ad_button"));
        run.Frames(1);
        Assert.True(EngineHost.IsPausedFor(StandInAdScreen.PAUSE_REASON));
        int updates = scene.updates;
        // Two waits of the SDK are noted here; finding them unchanged after more than 30 seconds
        // of ad proves that they do not run down behind the screen.
        float fallback = iron.ad_failed_timeout, watchdog = AdServices.adShowingStateTimer;
        var screen = StandInAdScreen.current!;
        Assert.Equal(("ironSource", "Ad · watch_ad_button", "Reward in 30 s"), (screen.titleText, screen.placementText, screen.barText));

        // Before the end the back key and a tap where the cross will be do nothing.
        run.Escape();
        run.Tap(screen.closeRect);
        // One second more than the video's 30: the countdown runs on although the game is paused,
        // and the screen then stays up until it is tapped.
        run.Seconds(31);
        Assert.True(StandInAdScreen.isShowing);
        Assert.Equal((updates, fallback, watchdog), (scene.updates, iron.ad_failed_timeout, AdServices.adShowingStateTimer));
        Assert.Equal(AdServices.STATE_SHOWING_AD, AdServices.state);
        // The ad is on screen, yet its opened event has not reached the adapter; events wait until
        // the pause is over.
        Assert.DoesNotContain("IronSource Mediation: Event video ad opened", NetworkRun.SdkLines(SDKDebug.ServiceName.IronSourceMediation));
        Assert.Equal((true, "Reward earned!"), (screen.countdownEnded, screen.barText));

        // The same tap that did nothing earlier closes the ad now that the countdown has ended.
        run.Tap(screen.closeRect);
        Assert.False(EngineHost.isPaused);
        run.Frames(6);

        Assert.Equal(new[] { true }, run.results);
        Assert.Equal(new object?[] { true, false }, Plugin.calls.Named("onApplicationPause").Select(c => c[0]));
        // Each log line is cut to the text between its prefix and the next colon, and lines about
        // loading are left out. The reward shows up twice: once as the event arrives, and again
        // when the adapter handles it in its update, after the close.
        Assert.Equal(new[]
        {
            "Event video ad opened", "ImpressionSuccessEvent", "Event video ad gave reward", "Event video ad closed", "Event video ad gave reward in update",
        }, NetworkRun.SdkLines(SDKDebug.ServiceName.IronSourceMediation)
            .Where(l => (l.Contains("Event video", StringComparison.Ordinal) && !l.Contains("loaded", StringComparison.Ordinal)) || l.Contains("ImpressionSuccessEvent", StringComparison.Ordinal))
            .Select(l => l["IronSource Mediation: ".Length..].Split(':')[0]));
        Assert.True(scene.updates > updates);
    }

    [Theory]
    [InlineData(AdService.SERVICE_IRONSOURCE, SDKDebug.ServiceName.IronSourceMediation)]
    [InlineData(AdService.SERVICE_KIDOZ, SDKDebug.ServiceName.Kidoz)]
    [InlineData(AdService.SERVICE_SUPER_AWESOME, SDKDebug.ServiceName.SuperAwesome)]
    public void A_placement_of_a_type_the_adapter_does_not_serve_makes_no_plugin_call_and_no_log_line(int network, SDKDebug.ServiceName service)
    {
        if (network == AdService.SERVICE_IRONSOURCE) run.IronSource();
        else if (network == AdService.SERVICE_KIDOZ) run.Kidoz();
        else run.SuperAwesome();
        run.Placement("start_panel", Ad(network, "30471", "panel"));
        run.Enable();
        run.Frames(2); // the plugin's answers to the start-up
        // Counted after the start-up has settled, so only what the next five seconds add can make
        // the comparison fail.
        int sdkLines = NetworkRun.SdkLines(service).Length, engineLines = run.EngineLines.Length;
        // The sum covers all plugins, so the same check fits each row, whichever adapter it
        // registers.
        int pluginCalls = Plugin.calls.all.Count + Kidoz.calls.all.Count + SAInterstitialAd.player.calls.all.Count + SAVideoAd.player.calls.all.Count;

        run.Seconds(5);

        Assert.Equal((sdkLines, engineLines), (NetworkRun.SdkLines(service).Length, run.EngineLines.Length));
        Assert.Equal(pluginCalls, Plugin.calls.all.Count + Kidoz.calls.all.Count + SAInterstitialAd.player.calls.all.Count + SAVideoAd.player.calls.all.Count);
        // A unit left in the loading state would wait for an answer that no plugin call can bring.
        Assert.NotEqual(AdData.STATE_LOADING, NetworkRun.Unit(network, "panel").state);
    }

    [Theory]
    [InlineData("assets/app_config.android")]
    [InlineData("documents/com.vexaworks.vexatown.android.json")]
    public void The_shipped_configuration_sets_up_all_three_networks_for_the_games_placements(string document)
    {
        var data = AppConfig.MapDocument(File.ReadAllText(Path.Combine(AppContext.BaseDirectory, document)));
        AppConfig.info = data.info;
        AppConfig.ads = data.ads;
        AppConfig.settings = data.settings;
        AppConfig.ad_networks = data.ad_networks;
        // Registered directly, because the run.Kidoz kind of helper would put test keys beside the
        // networks of the document.
        IronSourceWrapper.RegisterAdService();
        KidozWrapper.RegisterAdService();
        SuperAwesomeWrapper.RegisterAdService();

        run.Enable();
        run.Seconds(1.2);

        Assert.Equal(new[] { "ironSource", "Kidoz", "SuperAwesome", "NoFill" }, AdServices.ad_services.Select(s => s.title));
        Assert.All(AdServices.ad_services, s => Assert.Equal(AdService.STATE_ENABLED, s.state));
        foreach (var keyword in new[] { "between_scenes", "watch_ad_button", "dressup_item", "reward_coins" })
        {
            var units = AdsRun.RealPlacements.Where(p => p.keyword!.keyword == keyword).Select(p => p.ad!).ToArray();
            // Sorting removes the placement order from the check; what counts is exactly one unit
            // each for networks 3, 4 and 7 per keyword.
            Assert.Equal(new[] { 3, 4, 7 }, units.Select(u => u.ad_network_id).OrderBy(i => i));
            Assert.All(units, u => Assert.Equal(keyword == "between_scenes" ? "interstitial" : "video", u.type));
        }
        Assert.All(AdsRun.RealUnits, u => Assert.Equal(AdData.STATE_LOADED, u.state));
        // At least one unit of network 3 must hold several ids joined by a semicolon, the form
        // that makes the adapter choose among them.
        Assert.Contains(AdsRun.RealUnits, u => u.ad_network_id == 3 && u.key.Contains(';'));
        Assert.True(AppConfig.settings!.super_awesome_skipable_ads);
        // Follows from the skip setting checked just above: true gives the button with a warning,
        // false would give Disabled.
        Assert.Equal(SAPlayer.CloseButton.WithWarning, SAVideoAd.player.closeButton);
        Assert.All(AdServices.ad_services.Where(s => s.service_id is 3 or 4), s => Assert.NotNull(s.ad_impression_rate));
    }
}
