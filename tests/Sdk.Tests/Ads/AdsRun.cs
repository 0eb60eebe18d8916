using Engine;
using Sdk.Tests.RootTests;
using VexaWORKS;

namespace Sdk.Tests.Ads;

/// <summary>
/// A clean SDK whose one scene object ticks the mediation every frame (so a paused host ticks
/// nothing) and passes pauses on, a configuration built in code, and the local clock tied to the
/// scripted real time.
/// </summary>
public sealed class AdsRun : IDisposable
{
    public static readonly DateTime ClockStart = new(2025, 3, 1, 12, 0, 0, DateTimeKind.Local);

    public readonly SdkRun sdk = new();
    public readonly EngineHost host;

    /// <summary>Ticks the mediation and hands pause and resume to the adapters, as the SDK root does.</summary>
    sealed class Driver : Behaviour
    {
        protected override void Update() => AdServices.Update();

        protected override void OnApplicationPause(bool paused) => AdServices.OnApllicationPause(paused);
    }

    public AdsRun()
    {
        host = sdk.Start(0, ("scenes", () => SceneTable.Register(0, "AdsTest", _ => new SceneObject("Driver").AddComponent<Driver>())));
        VexaWORKS.SavedData.Init();
        SystemUtils.now = () => ClockStart.AddSeconds(Time.realtimeAsDouble);
        AppConfig.info = new AppConfigInfo { country = "US" };
        AppConfig.settings = new AppConfigSettings { ads_enabled = true, rewarded_ads_enabled = true, interstitial_ads_enabled = true };
        AppConfig.ad_networks = new List<AppConfigAdNetwork>();
        AppConfig.ads = new List<AppConfigLocation>();
    }

    public AppConfigSettings settings => AppConfig.settings!;

    /// <summary>Registers an adapter at "load time" and lists its network, enabled, in the configuration.</summary>
    public FakeAdapter Adapter(int id, string title, Action<AppConfigAdNetworkSettings>? tune = null)
    {
        var adapter = new FakeAdapter(id);
        AdServices.unintialized_ad_services.Add(adapter);
        Network(id, title, tune);
        return adapter;
    }

    public AppConfigAdNetwork Network(int id, string title, Action<AppConfigAdNetworkSettings>? tune = null)
    {
        var network = new AppConfigAdNetwork { ad_network_id = id, title = title, settings = new AppConfigAdNetworkSettings { enabled = true } };
        tune?.Invoke(network.settings);
        AppConfig.ad_networks!.Add(network);
        return network;
    }

    public AppConfigLocation Placement(string keyword, params AppConfigAd[] ads)
    {
        var location = new AppConfigLocation { keyword = keyword, location_id = AppConfig.ads!.Count + 1, ad = ads.ToList() };
        AppConfig.ads.Add(location);
        return location;
    }

    public static AppConfigAd Ad(int network, string key, string type, int fill = 1, int priority = 1, bool enabled = true, int adId = 0, int campaign = 0) =>
        new() { ad_network_id = network, key = key, key_no_comp = key + "_nc", type = type, fill_rate = fill, priority = priority, enabled = enabled, ad_id = adId, campaign_id = campaign };

    /// <summary>Start-up, the configuration loaded, and the one frame that reads it.</summary>
    public void Enable()
    {
        AdServices.Init();
        AppConfig.state = AppConfig.STATE_LOADED;
        host.Step(1);
    }

    /// <summary>The console's restart: the configuration is read again at the next frame.</summary>
    public void Reread()
    {
        AdServices.state = AdServices.STATE_LOADING_CONFIG;
        host.Step(1);
    }

    public void Seconds(double seconds, float dt = 1f / 60f) => host.Step((int)Math.Round(seconds / dt), dt);

    /// <summary>The placements and units of configured networks (the no-fill ones left out).</summary>
    public static AdLocation[] RealPlacements => AdServices.ad_locations.Where(l => l.ad!.ad_network_id != AdService.SERVICE_NO_FILL).ToArray();

    public static AdData[] RealUnits => AdServices.unique_ads.Where(u => u.ad_network_id != AdService.SERVICE_NO_FILL).ToArray();

    public void Dispose()
    {
        SystemUtils.now = () => DateTime.Now;
        sdk.Dispose();
    }
}

/// <summary>A recording adapter whose loads and shows answer as a test tells it.</summary>
public sealed class FakeAdapter : AdService
{
    public enum LoadAnswer { Succeed, Fail, Silent, Throw }
    public enum ShowAnswer { Accept, Refuse, Throw, AcceptWithoutShowing }

    public LoadAnswer load = LoadAnswer.Succeed;
    public ShowAnswer show = ShowAnswer.Accept;
    public bool failInit;
    /// <summary>False plays an adapter that forgets the base's per-frame step (no show fallback).</summary>
    public bool keepFallback = true;
    public int inits;
    public readonly List<(string key, string type, float at)> loads = new();
    public readonly List<AdData> shows = new();

    public FakeAdapter(int id) => service_id = id;

    public override void Init()
    {
        inits++;
        if (failInit) throw new InvalidOperationException("no key", new ArgumentException("bad key", new FormatException("not hex")));
        state = STATE_ENABLED;
    }

    public override bool LoadAd(AdData ad, AdPreferences? prefs)
    {
        loads.Add((ad.key, ad.type, Time.realtimeSinceStartup));
        switch (load)
        {
            case LoadAnswer.Throw:
                throw new InvalidOperationException("load broke");
            case LoadAnswer.Succeed:
                ad.SetStartedLoading();
                SetAdLoaded(ad.key, ad.type);
                break;
            case LoadAnswer.Fail:
                ad.SetStartedLoading();
                SetAdFailedToLoad(ad.key, ad.type);
                break;
            default:
                ad.SetStartedLoading();
                break;
        }
        return true;
    }

    public override bool ShowAd(AdData ad)
    {
        switch (show)
        {
            case ShowAnswer.Refuse:
                shows.Add(ad);
                return false;
            case ShowAnswer.Throw:
                shows.Add(ad);
                throw new InvalidOperationException("show broke");
        }
        base.ShowAd(ad);
        shows.Add(ad);
        if (show == ShowAnswer.Accept) state = STATE_SHOWING_AD;
        return true;
    }

    public override void Update()
    {
        if (keepFallback) base.Update();
    }

    /// <summary>The network closes the ad: the unit is used up and the show ends.</summary>
    public void Close(bool completed)
    {
        var ad = ad_showing!;
        SetAdEmpty(ad.key, ad.type);
        AdCompleted(completed);
    }
}
