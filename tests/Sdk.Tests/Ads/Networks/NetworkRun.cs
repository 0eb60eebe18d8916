/*
 * Gives the adapter tests one object to set up, run and inspect the mediation, on top of an
 * AdsRun. A test registers adapters with IronSource, Kidoz or SuperAwesome, adds placements and,
 * where age or consent matters, calls Privacy; then Enable starts it all and Seconds or Frames
 * moves it on. What happens is collected in metrics, impressions and results, while unit states
 * and log lines are read from static classes. Because the adapters, listeners and logs are static
 * too, two runs alive at once would mix their data.
 */
using System.Numerics;
using Engine;
using Platform.AdNetworks;
using VexaWORKS;
using Sdk.Tests.Config;
using VexaWORKS.Utils.Debug.Console;

namespace Sdk.Tests.Ads.Networks;

/// <summary>
/// The mediation with the real adapters over their stand-in plugins: adapters registered as at load
/// time with stand-in keys, the event service's load reports (<see cref="metrics"/>) and the impression
/// hub's listeners recorded, and taps for the stand-in ad screen.
/// </summary>
public sealed class NetworkRun : IDisposable
{
    public const string IRON_KEY = "isk-7f3a9c21";
    /// <summary>
    /// This pair goes into key1 and key2, which the adapter uses for users under the age limit.
    /// </summary>
    public const string KIDOZ_ID = "kidoz-dev-4411";
    public const string KIDOZ_TOKEN = "kidoz-token-93ab";

    /// <summary>
    /// Field initialisers run before the constructor body, so the AdsRun exists before the
    /// listeners are attached.
    /// </summary>
    public readonly AdsRun ads = new();
    public readonly MetricsRecorder metrics = new();
    /// <summary>
    /// An ad reported to both trackers gives two entries here, so tests filter by tracker or count
    /// with that in mind.
    /// </summary>
    public readonly List<(AnalyticsHelper.Trackers tracker, string type, string keyword, ImpressionData? record)> impressions = new();
    public readonly List<bool> results = new();

    public EngineHost host => ads.host;

    public NetworkRun()
    {
        VexaMetricsListener.SetListener(metrics);
        AnalyticsHelper.onTrackAdImpressionEvents.Add(new Impressions(AnalyticsHelper.Trackers.firebase, impressions));
        AnalyticsHelper.onTrackAdImpressionEvents.Add(new Impressions(AnalyticsHelper.Trackers.vexametrics, impressions));
    }

    public void Dispose()
    {
        // The listener goes first, so nothing that happens while the AdsRun is torn down is added
        // to metrics.
        VexaMetricsListener.SetListener(null);
        ads.Dispose();
    }

    public IronSourceWrapper IronSource(Action<AppConfigAdNetworkSettings>? tune = null)
    {
        IronSourceWrapper.RegisterAdService();
        ads.Network(AdService.SERVICE_IRONSOURCE, "ironSource", s =>
        {
            s.key1 = IRON_KEY;
            // The caller's changes come after the default key and can therefore replace it.
            tune?.Invoke(s);
        });
        // The adapter is taken as the last one waiting to be initialised, so this must run before
        // Enable. If another type stood last, the cast would throw.
        return (IronSourceWrapper)AdServices.unintialized_ad_services[^1];
    }

    public KidozWrapper Kidoz(Action<AppConfigAdNetworkSettings>? tune = null)
    {
        KidozWrapper.RegisterAdService();
        ads.Network(AdService.SERVICE_KIDOZ, "Kidoz", s =>
        {
            s.key1 = KIDOZ_ID;
            s.key2 = KIDOZ_TOKEN;
            tune?.Invoke(s);
        });
        return (KidozWrapper)AdServices.unintialized_ad_services[^1];
    }

    public SuperAwesomeWrapper SuperAwesome(Action<AppConfigAdNetworkSettings>? tune = null)
    {
        SuperAwesomeWrapper.RegisterAdService();
        ads.Network(AdService.SERVICE_SUPER_AWESOME, "SuperAwesome", s =>
        {
            s.key1 = "sa-app";
            tune?.Invoke(s);
        });
        return (SuperAwesomeWrapper)AdServices.unintialized_ad_services[^1];
    }

    public void Placement(string keyword, params AppConfigAd[] entries) => ads.Placement(keyword, entries);

    /// <summary>Privacy answers given as the privacy screen gives them, before the configuration is read.</summary>
    public static void Privacy(bool overAge, bool consent)
    {
        // Both answers are stored before PrivacySettingsCollected announces them; call this before
        // Enable, or the adapters start without them.
        AdServices.WaitForPrivacySettings(false);
        AdServices.SetAgeOverKidsProtectionLimit(overAge);
        AdServices.SetDataCollectionConsent(consent);
        AdServices.PrivacySettingsCollected();
    }

    public void Enable() => ads.Enable();

    public void Seconds(double seconds) => ads.Seconds(seconds);

    public void Frames(int frames = 1) => host.Step(frames);

    /// <summary>
    /// The return value says whether a show began; the completed flag is added to results when the
    /// callback comes.
    /// </summary>
    public bool Show(string keyword) => AdServices.ShowAd(new AdLocationKeyword(keyword), results.Add);

    /// <summary>
    /// Gives the first match and throws if there is none, so a test with two units of one network
    /// and type has to look through RealUnits itself.
    /// </summary>
    public static AdData Unit(int network, string type) => AdsRun.RealUnits.First(u => u.ad_network_id == network && u.type == type);

    /// <summary>The SDK log lines of one service, oldest first.</summary>
    public static string[] SdkLines(SDKDebug.ServiceName service) =>
        ContentSDKDebugging.logQueue.Where(l => l.service_name == service).Reverse().Select(l => l.message).ToArray();

    public string[] EngineLines => ads.sdk.LogLines;

    public void Tap(Rect rect)
    {
        // Press and release each get a frame of their own, since input set and cleared within one
        // frame would never be seen. A tap therefore costs two frames.
        var point = rect.center;
        host.Input.SetMouse(point, true);
        host.Step(1);
        host.Input.SetMouse(point, false);
        host.Step(1);
    }

    public void Escape()
    {
        host.Input.SetKey(KeyCode.Escape, true);
        host.Step(1);
        host.Input.SetKey(KeyCode.Escape, false);
        host.Step(1);
    }

    sealed class Impressions(AnalyticsHelper.Trackers tracker, List<(AnalyticsHelper.Trackers, string, string, ImpressionData?)> into) : IOnTrackAdImpressionEvent
    {
        public AnalyticsHelper.Trackers GetTracker() => tracker;

        /// <summary>
        /// The network title and the impression count are dropped; the tracker is stored with each
        /// entry because both recorders share one list.
        /// </summary>
        public void TrackAdImpressionEvent(string ad_network_title, string ad_type, string ad_impression_count, string keyword, ImpressionData? impression_data) =>
            into.Add((tracker, ad_type, keyword, impression_data));
    }
}
