/*
 * Measures one AdServices.Update call once the mediation has settled with its ads loaded. Setup
 * clears the static state, queues one instant adapter per network, builds a matching in-memory
 * configuration, then drives the mediation through Init and two updates. AdServices and AppConfig
 * are static, so the benchmark method needs no reference to what Setup made, and cleanup resets
 * the ad services for whatever runs next.
 */
using BenchmarkDotNet.Attributes;
using Engine;
using VexaWORKS;

namespace Bench;

/// <summary>
/// The mediation's per-frame step while enabled and idle: 4 adapters with 6 loaded units each (plus
/// the no-fill adapter and its 4 always-loaded units), so the step walks 5 adapters and 28 units.
/// </summary>
[MemoryDiagnoser]
public class AdServicesBench
{
    sealed class InstantAdapter : AdService
    {
        public InstantAdapter(int id) => service_id = id;

        public override void Init() => state = STATE_ENABLED;

        /// <summary>
        /// Answers inside the call, so a unit is already loaded when LoadAd returns and no pending
        /// request is left to disturb the measured steps.
        /// </summary>
        public override bool LoadAd(AdData ad, AdPreferences? prefs)
        {
            ad.SetStartedLoading();
            SetAdLoaded(ad.key, ad.type);
            return true;
        }
    }

    static readonly string[] keywords = { "between_scenes", "watch_ad_button", "dressup_item", "reward_coins" };
    /// <summary>
    /// Paired with keywords by index: units under between_scenes are interstitials, the others
    /// videos.
    /// </summary>
    static readonly string[] types = { "interstitial", "video", "video", "video" };

    [GlobalSetup]
    public void Setup()
    {
        AdServices.ResetStatics();
        int[] networks = { 3, 4, 7, 17 };
        AppConfig.settings = new AppConfigSettings { ads_enabled = true, rewarded_ads_enabled = true, interstitial_ads_enabled = true };
        AppConfig.ad_networks = new List<AppConfigAdNetwork>();
        AppConfig.ads = new List<AppConfigLocation>();
        foreach (int id in networks)
        {
            AdServices.unintialized_ad_services.Add(new InstantAdapter(id));
            AppConfig.ad_networks.Add(new AppConfigAdNetwork { ad_network_id = id, title = "Network" + id, settings = new AppConfigAdNetworkSettings { enabled = true } });
        }
        // The remainder of u by 4 picks the location: units 0 and 4 go to the first keyword, 1 and
        // 5 to the second, 2 to the third and 3 to the fourth.
        for (int k = 0; k < keywords.Length; k++)
        {
            var entries = new List<AppConfigAd>();
            // 6 units per network over the 4 keywords: 24 distinct units in all.
            foreach (int id in networks)
                for (int u = 0; u < 6; u++)
                    if (u % keywords.Length == k || (u >= keywords.Length && u - keywords.Length == k))
                        entries.Add(new AppConfigAd { ad_network_id = id, key = "unit" + id + "_" + u, type = types[k], fill_rate = 1, priority = 1, enabled = true });
            AppConfig.ads.Add(new AppConfigLocation { keyword = keywords[k], location_id = k + 1, ad = entries });
        }

        AdServices.Init();
        AppConfig.state = AppConfig.STATE_LOADED;
        AdServices.Update(); // reads the configuration
        AdServices.Update(); // first loads, answered at once
        // Stops the run rather than timing a half-started mediation: 4 networks x 6 units plus the
        // no-fill adapter's 4 make 28.
        if (AdServices.state != AdServices.STATE_ENABLED || AdServices.unique_ads.Count(u => u.state == AdData.STATE_LOADED) != 28)
            throw new InvalidOperationException("AdServicesBench: the mediation is not enabled with 28 loaded units");
    }

    [GlobalCleanup]
    public void Cleanup() => AdServices.ResetStatics();

    [Benchmark]
    public int UpdateEnabled()
    {
        AdServices.Update();
        return AdServices.state;
    }
}
