using Engine;
using Platform.Android;
using VexaWORKS.Ads;
using VexaWORKS.Utils.Debug.Console;

namespace VexaWORKS;

/// <summary>
/// The SDK's load-time registrations, in the order they must run before the first scene's objects
/// wake, and the intro scene at build index 0. The executable's start-up table runs these first.
/// </summary>
public static class SdkStartup
{
    public const int INTRO_BUILD_INDEX = 0;

    /// <summary>Appends the SDK's hooks to an engine start-up table.</summary>
    public static void AddTo(List<(string Name, Action Run)> startup)
    {
        startup.Add(("Android platform stand-in", AndroidPlatform.Register));
        startup.Add(("Debug console log capture", DebugConsole.CaptureLogs));
        // Ad-network and house-ads adapters join the mediation's uninitialised services here,
        // then the analytics listeners and the event-service connector.
        startup.Add(("ironSource adapter", IronSourceWrapper.RegisterAdService));
        startup.Add(("Kidoz adapter", KidozWrapper.RegisterAdService));
        startup.Add(("SuperAwesome adapter", SuperAwesomeWrapper.RegisterAdService));
        startup.Add(("House-ads adapter", VexaAdsWrapper.RegisterAdService));
        startup.Add(("Ad-quality bootstrap", SoomlaWrapper.Init));
        startup.Add(("Event-service connector", BasePackageConnector.Register));
        startup.Add(("Event-service crash and not-responding reports", VexaMetricsWrapper.SubscribeCrashAndANR));
        startup.Add(("Ad-impression listeners", RegisterAdImpressionListeners));
        startup.Add(("Frame-rate listener", FPSTrackerListener.Init));
        startup.Add(("Attribution start", SingularWrapper.AddInitEvent));
        startup.Add(("Intro scene", RegisterScenes));
    }

    static void RegisterAdImpressionListeners()
    {
        VexaMetricsAdTracker.Init();
        FirebaseAdTrackingListener.Init();
        SingularAdTracking.Init();
    }

    public static void RegisterScenes() => SceneTable.Register(INTRO_BUILD_INDEX, IntroScene.NAME, IntroScene.Build);
}
