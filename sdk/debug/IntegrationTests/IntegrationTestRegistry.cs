using Firebase.Analytics;
using Platform.AdNetworks;
using Platform.AdQuality;
using Singular;
using VexaWORKS.Ads;

namespace VexaWORKS;

/// <summary>
/// The test classes a list row may name, by full name, with their factories, and the adapter and
/// plugin classes linked into this build, by full name: what the tests find without scanning code.
/// </summary>
public static class IntegrationTestRegistry
{
    public static readonly string IRONSOURCE_WRAPPER = typeof(IronSourceWrapper).FullName!;
    public static readonly string KIDOZ_WRAPPER = typeof(KidozWrapper).FullName!;
    public static readonly string KIDOZ_PLUGIN = typeof(Kidoz).FullName!;
    public static readonly string SUPERAWESOME_WRAPPER = typeof(SuperAwesomeWrapper).FullName!;
    public static readonly string SUPERAWESOME_PLUGIN = typeof(AwesomeAds).FullName!;
    public static readonly string SOOMLA_WRAPPER = typeof(SoomlaWrapper).FullName!;
    public static readonly string SOOMLA_PLUGIN_CONFIG = typeof(ISAdQualityConfig).FullName!;
    public static readonly string VEXAADS_WRAPPER = typeof(VexaAdsWrapper).FullName!;
    public static readonly string VEXAADS_FACADE = typeof(VexaAds).FullName!;
    public static readonly string FIREBASE_WRAPPER = typeof(FirebaseWrapper).FullName!;
    public static readonly string FIREBASE_PLUGIN = typeof(FirebaseAnalytics).FullName!;
    public static readonly string SINGULAR_WRAPPER = typeof(SingularWrapper).FullName!;
    public static readonly string SINGULAR_PLUGIN = typeof(SingularSDK).FullName!;

    static readonly string[] linkedClasses =
    {
        IRONSOURCE_WRAPPER, KIDOZ_WRAPPER, KIDOZ_PLUGIN, SUPERAWESOME_WRAPPER, SUPERAWESOME_PLUGIN, SOOMLA_WRAPPER,
        SOOMLA_PLUGIN_CONFIG, VEXAADS_WRAPPER, VEXAADS_FACADE, FIREBASE_WRAPPER, FIREBASE_PLUGIN, SINGULAR_WRAPPER, SINGULAR_PLUGIN,
    };

    static readonly (string name, Func<IntegrationTest> make)[] testClasses =
    {
        (typeof(IronSourceTest).FullName!, () => new IronSourceTest()),
        (typeof(KidozTest).FullName!, () => new KidozTest()),
        (typeof(SuperAwesomeTest).FullName!, () => new SuperAwesomeTest()),
        (typeof(SoomlaTest).FullName!, () => new SoomlaTest()),
        (typeof(VexaAdsTest).FullName!, () => new VexaAdsTest()),
        (typeof(VexaMetricsTest).FullName!, () => new VexaMetricsTest()),
        (typeof(FirebaseAnalyticsTest).FullName!, () => new FirebaseAnalyticsTest()),
        (typeof(SingularTest).FullName!, () => new SingularTest()),
        (typeof(VexaWorksIntroTest).FullName!, () => new VexaWorksIntroTest()),
        (typeof(EngineAnalyticsTest).FullName!, () => new EngineAnalyticsTest()),
        (typeof(DummyTest).FullName!, () => new DummyTest()),
    };

    static readonly HashSet<string> linked = new(StringComparer.Ordinal);
    static readonly Dictionary<string, Func<IntegrationTest>> tests = new(StringComparer.Ordinal);

    static IntegrationTestRegistry() => Reset();

    /// <summary>A new instance of the test class of that full name, or none when this build has no such class.</summary>
    public static IntegrationTest? Create(string full_name) => tests.TryGetValue(full_name, out var make) ? make() : null;

    /// <summary>The class of that full name is linked into this build.</summary>
    public static bool IsLinked(string full_name) => linked.Contains(full_name);

    /// <summary>Adds a test class (tests of the framework).</summary>
    internal static void AddTestClass(string full_name, Func<IntegrationTest> make) => tests[full_name] = make;

    /// <summary>Plays a build without that class (tests).</summary>
    internal static void Unlink(string full_name) => linked.Remove(full_name);

    internal static void Reset()
    {
        linked.Clear();
        foreach (var name in linkedClasses) linked.Add(name);
        tests.Clear();
        foreach (var (name, make) in testClasses) tests[name] = make;
    }
}
