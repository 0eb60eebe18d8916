using Engine;
using VexaWORKS;
using VexaWORKS.Utils.Debug.Console;
using Console = System.Console;

namespace Bench;

/// <summary>
/// The console's SDK tabs: one attempt of the fifteen integration tests (the four built-ins and
/// every package test of this build, their lines into the tab's rows), and a frame with the Ads tab
/// shown over 30 loaded unit rows against the same frame with the Versions tab shown.
/// `Bench console-tabs` prints the figures.
/// </summary>
public static class ConsoleTabsBench
{
    /// <summary>Loads every unit at once, so the rows stay as they are.</summary>
    sealed class LoadingAdapter : AdService
    {
        public LoadingAdapter(int id) => service_id = id;

        public override void Init() => state = STATE_ENABLED;

        /// <summary>
        /// Goes through started to loaded within one call, so a unit is never left pending between
        /// frames and the Ads tab's rows stop changing before they are measured.
        /// </summary>
        public override bool LoadAd(AdData ad, AdPreferences? prefs)
        {
            ad.SetStartedLoading();
            ad.SetLoaded();
            return true;
        }
    }

    /// <summary>Ticks the mediation, as the SDK root does.</summary>
    sealed class Driver : Behaviour
    {
        protected override void Update() => AdServices.Update();
    }

    /// <summary>
    /// Each name gets the prefix "VexaWORKS." in Start to form a test_class value. These eleven and
    /// the four built-ins make the fifteen tests, so a package test added to the build needs its
    /// name here too.
    /// </summary>
    static readonly string[] packageTests =
    {
        "IronSourceTest", "KidozTest", "SuperAwesomeTest", "SoomlaTest", "VexaAdsTest", "VexaMetricsTest",
        "FirebaseAnalyticsTest", "SingularTest", "VexaWorksIntroTest", "EngineAnalyticsTest", "DummyTest",
    };

    /// <summary>
    /// Returns a host that has already stepped two frames and shown the console. The caller owns
    /// both host and folder and has to pass them to StepProbe.Stop.
    /// </summary>
    static EngineHost Start(out string folder)
    {
        EngineHost.ResetStatics();
        Settings.Reset();
        Log.writeToStandardError = false;
        folder = StepProbe.Folder("tabs");
        // The JSON is joined by hand without escaping, which holds only while the names contain no
        // quotes or backslashes. Tests go in as test_class rows and SDK arguments as argument rows
        // of the same list.
        var rows = packageTests.Select(t => "{\"test_class\":\"VexaWORKS." + t + "\",\"enabled\":true}")
            .Concat(new[] { "singular", "firebase_analytics", "engine_analytics", "vexa_metrics", "ironsource_mediation_admob" }.Select(a => "{\"argument\":\"" + a + "\",\"enabled\":true}"));
        string list = "{\"data\":[" + string.Join(",", rows) + "]}";
        var options = new EngineHostOptions { DataPath = folder, StartScene = 5, ScreenWidth = 1280, ScreenHeight = 720 };
        // The index registered here has to match StartScene above, 5 in both places.
        options.Startup.Add(("Console scene", () => SceneTable.Register(5, "ConsoleTabsBench", _ =>
        {
            new SceneObject("EventSystem").AddComponent<Engine.UI.EventSystem>();
            DebugConsoleBuilder.Build(new SceneObject("VexaWORKS").transform);
            new SceneObject("Driver").AddComponent<Driver>();
        })));
        // Replaces the list's loader with one that returns the string built above, so the attempts
        // include no file or network access.
        options.Startup.Add(("Test list", () => IntegrationTestController.loadList = () => list));
        var host = new EngineHost(options);
        global::VexaWORKS.SavedData.Init();

        // 30 units of three networks, each on a placement of its own.
        AppConfig.settings = new AppConfigSettings { ads_enabled = true, rewarded_ads_enabled = true, interstitial_ads_enabled = true, soomla_app_key = "bench-soomla" };
        AppConfig.ad_networks = new List<AppConfigAdNetwork>();
        AppConfig.ads = new List<AppConfigLocation>();
        foreach (var (id, title) in new[] { (7, "ironSource"), (4, "Kidoz"), (3, "SuperAwesome") })
        {
            AdServices.unintialized_ad_services.Add(new LoadingAdapter(id));
            AppConfig.ad_networks.Add(new AppConfigAdNetwork { ad_network_id = id, title = title, settings = new AppConfigAdNetworkSettings { enabled = true, key1 = title + "-key" } });
        }
        // The remainder deals the units out evenly, ten to each network. For i = 4 it picks index
        // 1, so network 4 gets key "unit4" at location 5.
        for (int i = 0; i < 30; i++)
            AppConfig.ads.Add(new AppConfigLocation
            {
                keyword = "bench_" + i, location_id = i + 1,
                ad = new List<AppConfigAd> { new() { ad_network_id = new[] { 7, 4, 3 }[i % 3], key = "unit" + i, type = AdData.TYPE_PANEL, enabled = true, fill_rate = 1, priority = 1 } },
            });
        // The adapters, networks and placements are all in their lists before this call, and the
        // config is marked loaded only after it.
        AdServices.Init();
        AppConfig.state = AppConfig.STATE_LOADED;
        host.Step(2);
        DebugConsole.instance!.Show();
        return host;
    }

    /// <summary>
    /// Single throws when no tab or more than one has the name, so a renamed tab stops the run
    /// instead of measuring the wrong one. The two steps let the switch settle before frames are
    /// measured.
    /// </summary>
    static void Show(EngineHost host, string tab)
    {
        var window = DebugConsole.instance!.console!;
        window.ShowCustomTab(window.custom_tabs.Single(t => t.name == "Tab-" + tab));
        host.Step(2);
    }

    public static void Probe(int frames = 3000, int attempts = 2000)
    {
        var host = Start(out var folder);
        try
        {
            // Past the dummy test's 25 s, so every attempt runs the same path.
            host.StepSeconds(26f);
            var controller = DebugConsole.instance!.GetComponent<IntegrationTestController>()!;
            var tab = IntegrationTestController.Tab();
            // Warms up with as many attempts as it measures, so first-run costs and growing
            // buffers stay out of the average.
            var (bytes, us) = StepProbe.Measure(() => controller.RunAttempt(tab), attempts, warmup: attempts, top: 0);
            int rows = tab!.integration_test_entries.Count;
            // Counts newlines, since a split yields one piece more than there are separators:
            // "a\nb\n" gives three pieces and two lines.
            int lines = tab.integration_test_entries.Sum(r => r.full_text.Split('\n').Length - 1);
            Console.WriteLine($"integration tests: {controller.integration_tests.Count} tests, {rows} rows, {lines} lines of text; one attempt {us / 1000:F3} ms, {bytes / 1024:F1} KB");

            // Leaves out the no-fill service's entries, so the count covers the units set up in
            // Start.
            var units = AdServices.unique_ads.Count(u => u.ad_network_id != AdService.SERVICE_NO_FILL);
            Show(host, "Versions");
            var (b0, t0, c0) = ConsoleBench.MeasureFrames(host, frames);
            Show(host, "Ads");
            int adRows = DebugConsole.instance!.console!.content_ads!.ad_service_data.Count;
            var (b1, t1, c1) = ConsoleBench.MeasureFrames(host, frames);
            Console.WriteLine($"frame + 2D list, Versions tab: {b0:F1} B, {t0:F1} us, {c0} commands");
            Console.WriteLine($"frame + 2D list, Ads tab with {adRows} rows ({units} units, all loaded): {b1:F1} B, {t1:F1} us, {c1} commands ({t1 / t0:F2} x the Versions tab's frame)");
        }
        finally
        {
            // Runs even when a measurement throws, so the host and its folder do not outlive the
            // probe.
            StepProbe.Stop(host, folder);
        }
    }
}
